namespace IdleAngel.GameServer.Tests;

// The ranking uploads as the game posts them; the server load benchmark compiles this file in too,
// so its traffic is the same requests the tests check.
internal static partial class Client
{
    // A sword, two accessories and an empty ring slot: both uploads carry the same worn equipment.
    private static readonly (string Key, string Value)[] Equipment =
    [
        ("sword_index", "3"),
        ("sword_up_count", "1"),
        ("ring_index", "-1"),
        ("ring_up_count", "0"),
        ("pendant_index", "2"),
        ("pendant_up_count", "4"),
        ("earring_index", "5"),
        ("earring_up_count", "6"),
    ];

    public static Dictionary<string, string> StageUpload(string googleId, string nick, int stage, int damageLevel, int level = 10) => Form(
    [
        ("name", nick),
        ("stage", stage.ToString()),
        ("stage_rank", stage + damageLevel.ToString("D5")),
        .. Equipment,
        ("level", level.ToString()),
        ("skin_index", "1"),
        ("google_id", googleId),
    ]);

    public static Dictionary<string, string> PvpUpload(string googleId, string nick, int score, int playTime = 3600, int level = 12) => Form(
    [
        ("google_id", googleId),
        ("name", nick),
        ("level", level.ToString()),
        ("total_damage", "1.234568E15"),
        ("critical_damage", "1.5"),
        ("critical_per", "650"),
        ("attack_speed", "1.44"),
        ("attack_per_level", "7"),
        ("skill_attack_per1", "12.7"),
        ("skill_attack_per2", "3"),
        .. Equipment,
        ("score", score.ToString()),
        ("skin_index", "2"),
        ("score_time", score + playTime.ToString("D5")),
    ]);

    // In the order given, which is the order the game sends them in.
    private static Dictionary<string, string> Form((string Key, string Value)[] fields)
    {
        var form = new Dictionary<string, string>(fields.Length);
        foreach (var (key, value) in fields)
            form.Add(key, value);
        return form;
    }
}
