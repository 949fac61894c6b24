using System.Globalization;

namespace IdleAngel.Game.State;

/// <summary>
/// The quest counters in the protected store: six daily ones ("dailyQuest" + n, −1 once claimed,
/// cleared at the server day change) and twelve repeat ones ("repeatQuest" + n, never reset).
/// The places that do the counted actions advance them through here, so a counter stops at the
/// end of the int range instead of wrapping round.
/// </summary>
public static class QuestCounter
{
    public const int DailyCount = 6;
    public const int RepeatCount = 12;

    /// <summary>What a daily counter holds once its reward was taken.</summary>
    public const int Claimed = -1;

    public const string DailyRewardKey = "dailyQuestReward";

    private static readonly string[] DailyKeys = Keys("dailyQuest", DailyCount);
    private static readonly string[] RepeatKeys = Keys("repeatQuest", RepeatCount);

    public static string DailyKey(int n) => DailyKeys[n];

    public static string RepeatKey(int n) => RepeatKeys[n];

    public static int Daily(int n) => SmartSecurity.GetInt(DailyKeys[n]);

    public static int Repeat(int n) => SmartSecurity.GetInt(RepeatKeys[n]);

    /// <summary>Daily quest <paramref name="n"/> counts <paramref name="amount"/> more, unless it was claimed today.</summary>
    public static void AddDaily(int n, int amount = 1)
    {
        var key = DailyKeys[n];
        var value = SmartSecurity.GetInt(key);
        if (value != Claimed)
            SmartSecurity.SetInt(key, Add(value, amount));
    }

    /// <summary>Repeat quest <paramref name="n"/> counts <paramref name="amount"/> more.</summary>
    public static void AddRepeat(int n, int amount = 1)
    {
        var key = RepeatKeys[n];
        SmartSecurity.SetInt(key, Add(SmartSecurity.GetInt(key), amount));
    }

    /// <summary>A new server day: the six daily quests and the all-six bonus start over.</summary>
    public static void ResetDaily()
    {
        SmartSecurity.SetInt(DailyRewardKey, 0);
        foreach (var key in DailyKeys)
            SmartSecurity.SetInt(key, 0);
    }

    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held at the ends of the int range.</summary>
    public static int Add(int value, long amount) => (int)Math.Clamp(value + amount, int.MinValue, int.MaxValue);

    private static string[] Keys(string prefix, int count)
    {
        var keys = new string[count];
        for (var i = 0; i < count; i++)
            keys[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }
}
