using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;

namespace IdleAngel.Game.Rewards;

/// <summary>
/// The moment of the last reading of the server's clock: its time of day (0 = never), its date
/// as month × 100 + day (0 = not known), and the computer's uptime then.
/// </summary>
public readonly record struct PlayMark(int SecondsOfDay, int Date, string Boot, long Uptime)
{
    public static int DateOf(ServerClock clock) => clock.Month * 100 + clock.Day;
}

/// <summary>What a reading of the server's clock says against the last one.</summary>
public enum ClockReading
{
    /// <summary>As far as can be told, time has simply passed.</summary>
    Plausible,
    /// <summary>The clock stands before the last reading: it was set back.</summary>
    Back,
    /// <summary>More time has passed by the clock than by the computer's uptime: it was set forward.</summary>
    Ahead,
}

/// <summary>How long the player was away, as the offline reward counts it.</summary>
public static class TimeAway
{
    public const int Day = 86400;

    /// <summary>The reward pays for at most 8 hours.</summary>
    public const int Cap = 28800;

    /// <summary>Seconds the two clocks may differ in reading the same moment.</summary>
    public const int UptimeSlack = 2;

    /// <summary>
    /// Seconds from the mark to the reading, between 1 and a day: a day or more away counts only
    /// what is over the whole days, and a reading in the very second of the mark a day later counts
    /// a full day. 0 when the server's clock stands before the mark (it was set back). With the
    /// mark's date known the days between are counted; without it, a time of day below the mark's
    /// means midnight passed. On the same boot of the computer the time away is never more than its
    /// uptime says, so a clock set forward pays nothing extra.
    /// </summary>
    public static int Elapsed(PlayMark mark, ServerClock now, Uptime? uptime, int year)
    {
        long away;
        if (mark.Date > 0 && Dated(mark, now, year) is { } dated)
        {
            if (dated < 0)
                return 0;
            away = dated;
        }
        else
        {
            away = now.SecondsOfDay - mark.SecondsOfDay;
            if (away < 1)
                away += Day;
        }
        if (uptime is { } u && mark.Uptime > 0 && u.BootId == mark.Boot && u.Seconds >= mark.Uptime)
            away = Math.Min(away, u.Seconds - mark.Uptime + UptimeSlack);
        if (away <= 0)
            return 0;
        return (int)((away - 1) % Day) + 1;
    }

    /// <summary>Whether the reading follows from the mark by time passing (see <see cref="ClockReading"/>).</summary>
    public static ClockReading Check(PlayMark mark, ServerClock now, Uptime? uptime, int year)
    {
        if (mark.SecondsOfDay == 0 || mark.Date <= 0 || Dated(mark, now, year) is not { } dated)
            return ClockReading.Plausible;
        if (dated < 0)
            return ClockReading.Back;
        if (uptime is { } u && mark.Uptime > 0 && u.BootId == mark.Boot && u.Seconds >= mark.Uptime
            && dated > u.Seconds - mark.Uptime + UptimeSlack)
            return ClockReading.Ahead;
        return ClockReading.Plausible;
    }

    // Seconds between the two server moments; the year turns only from December to January.
    private static long? Dated(PlayMark mark, ServerClock now, int year)
    {
        var lastMonth = mark.Date / 100;
        var lastDay = mark.Date % 100;
        var lastYear = lastMonth == 12 && now.Month == 1 ? year - 1 : year;
        if (!IsDate(lastYear, lastMonth, lastDay) || !IsDate(year, now.Month, now.Day))
            return null;
        var last = new DateTime(lastYear, lastMonth, lastDay).AddSeconds(mark.SecondsOfDay);
        var current = new DateTime(year, now.Month, now.Day).AddSeconds(now.SecondsOfDay);
        return (long)(current - last).TotalSeconds;
    }

    private static bool IsDate(int year, int month, int day) =>
        month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month);

    /// <summary>The mark of a moment <paramref name="seconds"/> before the reading (for a start "as if away").</summary>
    public static (int SecondsOfDay, int Month, int Day) Before(ServerClock now, long seconds, int year)
    {
        var current = IsDate(year, now.Month, now.Day)
            ? new DateTime(year, now.Month, now.Day).AddSeconds(now.SecondsOfDay)
            : new DateTime(year, 1, 1).AddSeconds(now.SecondsOfDay);
        var then = current.AddSeconds(-seconds);
        return ((int)then.TimeOfDay.TotalSeconds, then.Month, then.Day);
    }
}
