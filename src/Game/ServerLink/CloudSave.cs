using System.Security.Cryptography;
using System.Text;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Stages;
using IdleAngel.Game.State;

namespace IdleAngel.Game.ServerLink;

/// <summary>One value of a cloud save, as it will be written back through the protected store.</summary>
public readonly record struct SaveEntry(string Key, int Int, float Float, string? String);

/// <summary>
/// A stored save that has been read completely and found whole: every list entry and the summary
/// are in their form, so adopting it cannot stop half-way on bad data.
/// </summary>
public sealed record CheckedSave(
    string Date,
    IReadOnlyList<SaveEntry> Ints,
    IReadOnlyList<SaveEntry> Floats,
    IReadOnlyList<SaveEntry> Strings,
    string Nickname,
    int StageIndex,
    int Level,
    IReadOnlyList<int> WornGrades)
{
    public int EntryCount => Ints.Count + Floats.Count + Strings.Count;
}

/// <summary>
/// The cloud save: the whole protected store as the five save fields, and back. Building reads
/// the three key registries and the raw stored values; reading checks every field before anything
/// is written; adopting replaces the whole local store in one commit with a new device id.
/// </summary>
public static class CloudSave
{
    public const string DeviceIdKey = "inside_id";
    public const string NicknameKey = "nick";

    /// <summary>The 30 characters of device ids.</summary>
    public const string DeviceIdAlphabet = "012457BEGJKLPQTVWXabdeiknopuyz";

    public const int DeviceIdLength = 12;

    /// <summary>Equipment grade names of the offer, by worn index plus one.</summary>
    public static readonly string[] EquipLevels =
    [
        "미착용", "D", "C", "B", "A", "AA", "AAA", "S", "SS", "SSS", "L", "LL", "LLL", "U", "UU", "UUU",
    ];

    private const char Entry = ServerProtocol.SaveEntryEnd;
    private const char KeyValue = ServerProtocol.SaveKeyValue;

    /// <summary>The keys of one type's registry, in order of first write.</summary>
    public static List<string> RegistryKeys(IPreferenceStore store, string type)
    {
        var registry = store.GetString(type + "_smart_name", "");
        if (type == "string")
            registry = registry.Replace("《" + DeviceIdKey + "》", "", StringComparison.Ordinal);
        if (registry.Length == 0)
            return [];
        var keys = (registry + "ꂊ").Replace("》ꂊ", "", StringComparison.Ordinal).Replace("《", "", StringComparison.Ordinal).Split('》');
        return [.. keys];
    }

    /// <summary>The four lists of the save from the store as it stands (the player id is added when sending).</summary>
    public static SavePayload Build(IPreferenceStore store)
    {
        var ints = new StringBuilder();
        foreach (var key in RegistryKeys(store, "int"))
            ints.Append(key).Append(KeyValue).Append(ServerProtocol.IntText(store.GetInt(key, 0))).Append(Entry);
        var floats = new StringBuilder();
        foreach (var key in RegistryKeys(store, "float"))
            floats.Append(key).Append(KeyValue).Append(ServerProtocol.FloatText(store.GetFloat(key, 0f))).Append(Entry);
        var strings = new StringBuilder();
        foreach (var key in RegistryKeys(store, "string"))
            strings.Append(key).Append(KeyValue).Append(store.GetString(key, "")).Append(Entry);
        return new SavePayload(ints.ToString(), ServerProtocol.EscapeFloatList(floats.ToString()), strings.ToString(), Summary());
    }

    /// <summary>Nickname, furthest stage, level and the four worn items plus one, "◙" between them.</summary>
    public static string Summary()
    {
        var d = DataController.Instance;
        return string.Join(Entry,
            SmartSecurity.GetString(NicknameKey),
            ServerProtocol.IntText(d.lastHuntIndex),
            ServerProtocol.IntText(d.level),
            ServerProtocol.IntText(d.mySwordIndex + 1),
            ServerProtocol.IntText(d.myRingIndex + 1),
            ServerProtocol.IntText(d.myPendantIndex + 1),
            ServerProtocol.IntText(d.myEarringIndex + 1));
    }

    /// <summary>
    /// Reads every field of a stored save; null with the reason when any part is not in its form
    /// (a cut-off answer, a value that is not a number, a summary without its seven values).
    /// </summary>
    public static CheckedSave? Check(StoredSave save, out string problem)
    {
        problem = "";
        var ints = ReadList(save.IntData, "int", ref problem, (string v, out SaveEntry e, string key) =>
        {
            var ok = ServerProtocol.TryParseInt(v, out var n);
            e = new SaveEntry(key, n, 0f, null);
            return ok;
        });
        var floats = ReadList(ServerProtocol.UnescapeFloatList(save.FloatData), "float", ref problem, (string v, out SaveEntry e, string key) =>
        {
            var ok = ServerProtocol.TryParseFloat(v, out var f);
            e = new SaveEntry(key, 0, f, null);
            return ok;
        });
        var strings = ReadList(save.StringData, "string", ref problem, (string v, out SaveEntry e, string key) =>
        {
            e = new SaveEntry(key, 0, 0f, v);
            return true;
        });
        if (ints is null || floats is null || strings is null)
            return null;

        var summary = save.UserData.Split(Entry);
        if (summary.Length != 7)
        {
            problem = $"the summary has {summary.Length} values, not 7";
            return null;
        }
        var numbers = new int[6];
        for (var i = 0; i < 6; i++)
        {
            if (!ServerProtocol.TryParseInt(summary[i + 1], out numbers[i]))
            {
                problem = $"summary value {i + 1} is not an integer";
                return null;
            }
        }
        if (numbers[0] is < StagePosition.MinIndex or > StagePosition.MaxIndex)
        {
            problem = $"the stage {numbers[0]} is out of range";
            return null;
        }
        for (var i = 2; i < 6; i++)
        {
            if ((uint)numbers[i] >= EquipLevels.Length)
            {
                problem = $"summary value {i + 1} is not an equipment grade";
                return null;
            }
        }
        return new CheckedSave(save.Date, ints, floats, strings, summary[0], numbers[0], numbers[1], numbers[2..]);
    }

    private delegate bool ParseValue(string value, out SaveEntry entry, string key);

    private static List<SaveEntry>? ReadList(string list, string name, ref string problem, ParseValue parse)
    {
        if (problem.Length > 0)
            return null;
        if (list.Length == 0)
            return [];
        if (list[^1] != Entry)
        {
            problem = $"the {name} list does not end with {Entry}: it was cut off";
            return null;
        }
        var pieces = list.Split(Entry);
        var entries = new List<SaveEntry>(pieces.Length - 1);
        for (var i = 0; i < pieces.Length - 1; i++)
        {
            var piece = pieces[i];
            var cut = piece.IndexOf(KeyValue);
            if (cut <= 0)
            {
                problem = $"entry {i + 1} of the {name} list has no key";
                return null;
            }
            var key = piece[..cut];
            if (!parse(piece[(cut + 1)..], out var entry, key))
            {
                problem = $"the {name} value of '{key}' is not a number";
                return null;
            }
            entries.Add(entry);
        }
        return entries;
    }

    /// <summary>
    /// What the offer shows: the save's date, furthest stage, nickname, level and the grades worn.
    /// </summary>
    public static string OfferText(CheckedSave save) =>
        "저장된 날짜 : " + save.Date
        + "\n\n최고 진행 스테이지 : " + StagePosition.FieldBanner(save.StageIndex)
        + "\n닉네임 : " + save.Nickname
        + "\n레벨 : " + ServerProtocol.IntText(save.Level)
        + "\n착용 무기 등급 : " + EquipLevels[save.WornGrades[0]]
        + "\n착용 반지 등급 : " + EquipLevels[save.WornGrades[1]]
        + "\n착용 펜던트 등급 : " + EquipLevels[save.WornGrades[2]]
        + "\n착용 귀걸이 등급 : " + EquipLevels[save.WornGrades[3]];

    /// <summary>12 characters drawn uniformly from the device-id alphabet.</summary>
    public static string NewDeviceId()
    {
        Span<char> id = stackalloc char[DeviceIdLength];
        for (var i = 0; i < id.Length; i++)
            id[i] = DeviceIdAlphabet[RandomNumberGenerator.GetInt32(DeviceIdAlphabet.Length)];
        return new string(id);
    }

    /// <summary>Makes and stores a new device id (the protected string "inside_id").</summary>
    public static string SetLocalId()
    {
        var id = NewDeviceId();
        SmartSecurity.SetString(DeviceIdKey, id);
        return id;
    }

    /// <summary>
    /// Replaces the whole local store with the save and a new device id, all within one tick, so
    /// that the tick's one commit makes it durable: a game killed meanwhile keeps the old store or
    /// has the new one, never a mix. Returns the new id.
    /// </summary>
    public static string Adopt(CheckedSave save)
    {
        var store = GamePlatform.Preferences;
        {
            Shell.Saves.SaveBook.KeepBeforeWipe("taking the cloud save");
            store.DeleteAll();
            var id = SetLocalId();
            foreach (var e in save.Ints)
                SmartSecurity.SetInt(e.Key, e.Int);
            foreach (var e in save.Floats)
                SmartSecurity.SetFloat(e.Key, e.Float);
            foreach (var e in save.Strings)
            {
                // Never saved; one in the answer must not replace the id just made.
                if (e.Key != DeviceIdKey)
                    SmartSecurity.SetString(e.Key, e.String!);
            }
            return id;
        }
    }
}
