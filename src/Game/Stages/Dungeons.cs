using System.Globalization;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Stages;

/// <summary>
/// The twelve dungeons: names, unlock stages, pay per kill, difficulty stars, and the rules of a
/// run's length and pay. Pure functions over the stored values, so the rules are testable alone.
/// </summary>
public static class Dungeons
{
    public const int Count = 12;

    /// <summary>Seconds a run lasts before the hourglass relic adds to it.</summary>
    public const int BaseSeconds = 30;

    /// <summary>The menu's base of the magic-stone pay: dungeon d pays this × d + this × (d + 1) per kill.</summary>
    public const int MagicalStone = 30;

    public const string NoTicketNotice = "입장권이 부족합니다";
    public const string RefundNotice = "입장권 1개가 환급되었습니다";
    public const string NoRecordNotice = "몬스터 1마리 이상 처치 후 소탕할 수 있습니다";

    /// <summary>Shown when a dungeon or the tower is asked for while the hero is already inside one.</summary>
    public const string InsideNotice = "지금은 입장할 수 없습니다";

    public static readonly string[] Names =
    [
        "해골 던전 1", "해골 던전 2", "해골 던전 3", "골렘의 신전 1", "골렘의 신전 2", "골렘의 신전 3", "골렘의 신전 4",
        "망령 던전 1", "망령 던전 2", "망령 던전 3", "망령 던전 4", "망령 던전 5",
    ];

    /// <summary>The furthest stage (<c>lastHuntIndex</c>) that opens each dungeon.</summary>
    public static readonly int[] UnlockStages = [0, 100, 300, 500, 1000, 2000, 3000, 4000, 5000, 6000, 8000, 10000];

    /// <summary>Reinforce stones per kill.</summary>
    public static readonly int[] Rewards = [10, 20, 30, 50, 70, 90, 120, 150, 180, 210, 250, 300];

    /// <summary>Star slots of each dungeon: one per dungeon of its kind (skeletons 3, golems 4, wraiths 5).</summary>
    public static readonly int[] MaxStars = [3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 5, 5];

    /// <summary>Filled stars: the dungeon's place within its kind.</summary>
    public static readonly int[] StarCounts = [1, 2, 3, 1, 2, 3, 4, 1, 2, 3, 4, 5];

    // Store keys made once: the kill path and the menus read them without building strings.
    private static readonly string[] RecordKeys = Make(i => "dungeonMonsterCount" + i.ToString(CultureInfo.InvariantCulture));
    private static readonly string[] LockTexts = Make(LockTextOf);

    private static string[] Make(Func<int, string> make)
    {
        var texts = new string[Count];
        for (var i = 0; i < Count; i++)
            texts[i] = make(i);
        return texts;
    }

    public static bool IsValid(int d) => (uint)d < Count;

    /// <summary>A dungeon index brought into the table (a bad one reads as the first dungeon).</summary>
    public static int Clamp(int d) => IsValid(d) ? d : 0;

    /// <summary>Magic stones per kill: 60 × d + 30.</summary>
    public static int MagicalStonesPerKill(int d) => MagicalStone * d + MagicalStone * (d + 1);

    public static bool IsUnlocked(int d, int lastHuntIndex) => lastHuntIndex >= UnlockStages[d];

    /// <summary>"dungeonMonsterCount" + d: the kills of the latest finished run.</summary>
    public static string RecordKey(int d) => RecordKeys[d];

    /// <summary>The stored record of dungeon d; a value below 0 from a damaged store reads as 0.</summary>
    public static int Record(int d) => Math.Max(0, SmartSecurity.GetInt(RecordKeys[d]));

    /// <summary>The lock cover's text: the field level of the stage before the unlock stage, and when it opens.</summary>
    public static string LockText(int d) => LockTexts[d];

    private static string LockTextOf(int d)
    {
        var h = Math.Max(0, UnlockStages[d] - 1);
        return StagePosition.ShownMapName(h) + " " + StagePosition.ShownLevel(h).ToString(CultureInfo.InvariantCulture) + "\n클리어 시 입장 가능";
    }

    /// <summary>The card behind the chosen dungeon: one per kind.</summary>
    public static string BackgroundImage(int d) => d < 3 ? "ui/Dungeon/d1" : d < 7 ? "ui/Dungeon/d2" : "ui/Dungeon/d3";

    /// <summary>The monster of dungeon d, as the spawner makes it and the menu shows it.</summary>
    public static string MonsterArt(int d) => "dmonster" + d.ToString(CultureInfo.InvariantCulture);

    /// <summary>Seconds of a run: 30 plus the hourglass relic's level (held inside the range a timer counts).</summary>
    public static int RunSeconds() => (int)Math.Clamp((long)BaseSeconds + RelicLevels.DungeonExtraSeconds, 0, int.MaxValue);

    /// <summary>The pay of <paramref name="kills"/> kills at <paramref name="perKill"/> each, held inside the 32-bit range of the purse.</summary>
    public static int Pay(int perKill, int kills) => (int)Math.Clamp((long)perKill * Math.Max(0, kills), 0, int.MaxValue);

    /// <summary>
    /// Pays a run or a sweep of dungeon <paramref name="d"/> with <paramref name="kills"/> kills: magic
    /// stones and reinforce stones. Returns what was paid.
    /// </summary>
    public static (int Magic, int Reinforce) PayKills(DataController data, int d, int kills)
    {
        var magic = Pay(MagicalStonesPerKill(d), kills);
        var reinforce = Pay(Rewards[d], kills);
        data.magicalStone = Payout.Add(data.magicalStone, magic);
        data.reinforceStone = Payout.Add(data.reinforceStone, reinforce);
        return (magic, reinforce);
    }

    /// <summary>The quests a dungeon or tower entry, or a sweep, counts: the daily entry quest and the repeat one.</summary>
    public static void CountEntry()
    {
        QuestCounter.AddDaily(1);
        QuestCounter.AddRepeat(8);
    }
}
