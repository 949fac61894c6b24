using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>
/// A match result the server has not confirmed: the server day it belongs to, the score the server
/// held before it and the score it should hold now. Kept in the protected store, so neither a
/// failed upload nor closing the game loses it; it is sent again at the next upload only while
/// the server still holds exactly the old score, so a result never counts twice.
/// </summary>
public readonly record struct PvpUnsent(int Day, int Base, int Score)
{
    public const string DayKey = "pvpUnsentDay";
    public const string BaseKey = "pvpUnsentBase";
    public const string ScoreKey = "pvpUnsentScore";

    /// <summary>A server day as month × 100 + day of month (1 to 1231); 0 is none.</summary>
    public static int DayOf(int month, int day) => month * 100 + day;

    /// <summary>The unsent result of <paramref name="day"/>; one of another day is dropped (its settlement is over).</summary>
    public static PvpUnsent? Of(int day)
    {
        var stored = SmartSecurity.GetInt(DayKey);
        if (stored == 0)
            return null;
        if (stored != day)
        {
            Clear();
            return null;
        }
        return new PvpUnsent(stored, SmartSecurity.GetInt(BaseKey), SmartSecurity.GetInt(ScoreKey));
    }

    public static void Keep(PvpUnsent unsent)
    {
        SmartSecurity.SetInt(DayKey, unsent.Day);
        SmartSecurity.SetInt(BaseKey, unsent.Base);
        SmartSecurity.SetInt(ScoreKey, unsent.Score);
    }

    public static void Clear()
    {
        if (SmartSecurity.GetInt(DayKey) != 0)
            SmartSecurity.SetInt(DayKey, 0);
    }
}
