using IdleAngel.Game.Platform;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.ServerLink;

namespace IdleAngel.Game.Tests.Rewards;

public class TimeAwayTests
{
    private static int S(string time) => ServerProtocol.ParseTimeOfDay(time)!.Value;

    private static ServerClock At(int month, int day, string time) => new(month, day, S(time) / 3600, S(time));

    // Mark: time of day and date (month × 100 + day, 0 unknown); reading; seconds away.
    [Theory]
    [InlineData("10:00:00", 513, 5, 13, "10:01:00", 60)]
    [InlineData("10:00:00", 513, 5, 13, "10:01:01", 61)]
    [InlineData("23:50:00", 513, 5, 14, "00:10:00", 1200)] // midnight passed
    [InlineData("23:50:00", 0, 5, 14, "00:10:00", 1200)] // without the date: a time below the mark's
    [InlineData("10:00:00", 513, 5, 14, "12:00:00", 7200)] // 26 hours: only the 2 over the whole day
    [InlineData("10:00:00", 513, 5, 14, "10:00:00", 86400)] // the very second, a day later
    [InlineData("10:00:00", 0, 5, 14, "10:00:00", 86400)]
    [InlineData("10:00:00", 513, 5, 13, "10:00:00", 0)] // the very second, the same day
    [InlineData("10:00:00", 513, 5, 13, "09:00:00", 0)] // the clock was set back
    [InlineData("10:00:00", 513, 5, 12, "23:00:00", 0)]
    [InlineData("23:00:00", 1231, 1, 1, "01:00:00", 7200)] // the year turns
    [InlineData("23:50:00", 230, 3, 1, "00:10:00", 1200)] // a date that cannot be: read without it
    public void Time_away_counts_from_the_last_reading_of_the_servers_clock(string mark, int date, int month, int day, string now, int away) =>
        Assert.Equal(away, TimeAway.Elapsed(new PlayMark(S(mark), date, "", 0), At(month, day, now), null, 2026));

    [Theory]
    [InlineData("boot-a", 1000, 3600 + 1000, 3602)] // the clock moved 5 hours on while 1 hour passed
    [InlineData("boot-a", 1000, 30000 + 1000, 18000)] // more uptime than the clocks say: the clocks hold
    [InlineData("boot-b", 1000, 2000, 18000)] // the computer started again: nothing to compare with
    public void On_the_same_start_of_the_computer_time_away_is_never_more_than_its_uptime(string boot, long markUptime, long nowUptime, int away)
    {
        var mark = new PlayMark(S("10:00:00"), 513, "boot-a", markUptime);

        Assert.Equal(away, TimeAway.Elapsed(mark, At(5, 13, "15:00:00"), new Uptime(boot, nowUptime), 2026));
    }

    [Theory]
    [InlineData(5, 13, "13:00:00", 10800, "10:00:00", 5, 13)]
    [InlineData(5, 13, "01:00:00", 10800, "22:00:00", 5, 12)]
    [InlineData(3, 1, "00:00:00", 1, "23:59:59", 2, 28)]
    public void A_start_as_if_away_puts_the_last_play_that_long_before_the_reading(int month, int day, string now, int away, string mark, int markMonth, int markDay) =>
        Assert.Equal((S(mark), markMonth, markDay), TimeAway.Before(At(month, day, now), away, 2026));

    [Theory]
    [InlineData(513, "boot-a", 1000, 5, 13, "11:00:00", 4600, ClockReading.Plausible)]
    [InlineData(513, "boot-a", 1000, 5, 13, "09:59:59", 4600, ClockReading.Back)]
    [InlineData(513, "boot-a", 1000, 5, 14, "11:00:00", 4600, ClockReading.Ahead)]
    [InlineData(513, "boot-b", 1000, 5, 14, "11:00:00", 4600, ClockReading.Plausible)] // started again: no uptime to go by
    [InlineData(0, "boot-a", 1000, 5, 13, "09:00:00", 4600, ClockReading.Plausible)] // no date to go by
    public void A_reading_is_trusted_when_it_follows_the_last_one_by_the_time_the_computer_has_run(
        int date, string boot, long markUptime, int month, int day, string now, long uptime, ClockReading reading) =>
        Assert.Equal(reading, TimeAway.Check(new PlayMark(S("10:00:00"), date, "boot-a", markUptime), At(month, day, now), new Uptime(boot, uptime), 2026));
}
