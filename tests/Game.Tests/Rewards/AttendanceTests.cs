/*
 * Checks the attendance board: what each of its 30 cells pays, how cells look, how claims are
 * made, and when the notification dot is lit. Cells count from 0, and Data.lastAttendance holds
 * the index of the last day reached, with -1 for none. A claim is remembered in the store as
 * AttendanceCheck plus the cell number. Tests set both before StartQuiet, then open the board and
 * touch cells, reading the effect from Data, the notice and the sound count.
 */
using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Rewards;

public sealed class AttendanceTests : RewardSceneFixture
{
    /// <summary>
    /// The cases agree with a pattern on the cell's last digit: diamonds, keys and coupons take
    /// turns, so cell 17 pays keys as 7 mod 3 = 1. Cells 9, 19 and 29 break it with 1000, 2000 and
    /// 3000 diamonds.
    /// </summary>
    [Theory]
    [InlineData(0, "Attendance/dia", 100, Currency.Dia, "다이아 100개 획득")]
    [InlineData(1, "Attendance/key", 2, Currency.ContentsKey, "입장권 2개 획득")]
    [InlineData(2, "Attendance/relicCoupon", 2, Currency.RelicCoupon, "유물 뽑기권 2개 획득")]
    [InlineData(9, "Attendance/dia", 1000, Currency.Dia, "다이아 1000개 획득")]
    [InlineData(10, "Attendance/dia", 100, Currency.Dia, "다이아 100개 획득")]
    [InlineData(17, "Attendance/key", 2, Currency.ContentsKey, "입장권 2개 획득")]
    [InlineData(19, "Attendance/dia", 2000, Currency.Dia, "다이아 2000개 획득")]
    [InlineData(22, "Attendance/relicCoupon", 2, Currency.RelicCoupon, "유물 뽑기권 2개 획득")]
    [InlineData(28, "Attendance/relicCoupon", 2, Currency.RelicCoupon, "유물 뽑기권 2개 획득")]
    [InlineData(29, "Attendance/dia", 3000, Currency.Dia, "다이아 3000개 획득")]
    public void Each_cell_pays_what_the_board_shows(int cell, string sprite, int amount, Currency currency, string notice)
    {
        Assert.Equal(new AttendanceReward(sprite, amount, currency, notice), AttendanceBoard.Reward(cell));
    }

    private CheckPanel Cell(int i) => Component<CheckPanel>("CheckPanel" + i);

    /// <summary>
    /// Focus marks a day that can be claimed and the stamp one already claimed; a day ahead has
    /// neither.
    /// </summary>
    private (bool Focus, bool Stamp) Look(int i) => (Cell(i).FocusPanel!.ActiveSelf, Cell(i).GetCheckPanel!.ActiveSelf);

    [Fact]
    public void Reached_days_wait_with_a_highlight_claimed_ones_carry_the_stamp_and_days_ahead_show_neither()
    {
        Data.lastAttendance = 3;
        SmartSecurity.SetInt("AttendanceCheck1", 1);
        // A flag left on a day ahead (a restored store) still shows as claimed.
        SmartSecurity.SetInt("AttendanceCheck7", 1);
        StartQuiet();
        Open("Button_Attendance");

        Assert.Equal((true, false), Look(0));
        Assert.Equal((false, true), Look(1));
        Assert.Equal((true, false), Look(3));
        Assert.Equal((false, false), Look(4));
        Assert.Equal((false, true), Look(7));
        // Labels count from 1, so cell 9 reads as day 10.
        Assert.Equal(("10", "1000", "ui/Attendance/dia"), (Cell(9).DayText!.Text, Cell(9).RewardText!.Text, Cell(9).RewardImage!.Sprite));
    }

    [Fact]
    public void A_reached_day_pays_once_in_any_order_and_days_ahead_pay_nothing()
    {
        Data.lastAttendance = 4;
        StartQuiet();
        Open("Button_Attendance");

        Touch("CheckPanel4");
        Assert.Equal(("입장권 2개 획득", 2, 1), (Notice, Data.contentsKey, UpgradeSounds));
        Touch("CheckPanel0");
        Assert.Equal((100, (false, true)), (Data.dia, Look(0)));
        // Each claim raises tutorial quest event 0 and adds one to the daily quest counter, hence
        // two of both.
        Assert.Equal([0, 0], TutoQuests);
        Assert.Equal(2, SmartSecurity.GetInt("dailyQuest0"));

        // A claimed cell, then two cells ahead of day 4: totals, sounds and the last notice must
        // all stay as they were.
        Touch("CheckPanel0");
        Touch("CheckPanel5");
        Touch("CheckPanel29");
        Assert.Equal((100, 2, 0, 2), (Data.dia, Data.contentsKey, Data.relicCoupon, UpgradeSounds));
        Assert.Equal("다이아 100개 획득", Notice);
        Assert.Equal((false, false), Look(5));
    }

    [Fact]
    public void A_double_tap_within_one_frame_pays_once()
    {
        Data.lastAttendance = 0;
        StartQuiet();
        Open("Button_Attendance");

        // Both touches land before the next frame, so the claim has to be recorded at once and not
        // when the board is redrawn.
        Touch("CheckPanel0", times: 2);

        Assert.Equal((100, 1), (Data.dia, UpgradeSounds));
    }

    [Fact]
    public void A_taken_daily_quest_stays_taken()
    {
        Data.lastAttendance = 0;
        // -1 marks the quest's reward as taken. Adding the claim to it would give 0 and open the
        // quest again.
        SmartSecurity.SetInt("dailyQuest0", -1);
        StartQuiet();
        Open("Button_Attendance");

        Touch("CheckPanel0");

        Assert.Equal(-1, SmartSecurity.GetInt("dailyQuest0"));
    }

    /// <summary>
    /// In the last case the flag belongs to cell 5, which is ahead, so cell 0 still waits and the
    /// dot is lit. With "0,2" the gap at cell 1 is enough.
    /// </summary>
    [Theory]
    [InlineData(-1, "", false)]
    [InlineData(2, "0,1,2", false)]
    [InlineData(2, "0,2", true)]
    [InlineData(29, "", true)]
    [InlineData(0, "5", true)]
    public void The_attendance_dot_is_lit_while_a_reached_day_waits(int reached, string claimed, bool lit)
    {
        Data.lastAttendance = reached;
        // Empty entries are removed because splitting "" would otherwise yield one blank day and
        // write a key with no number.
        foreach (var day in claimed.Split(',', StringSplitOptions.RemoveEmptyEntries))
            SmartSecurity.SetInt("AttendanceCheck" + day, 1);
        StartQuiet();
        // A little over a second of frames, to give the dot time to be refreshed.
        Step(70);

        Assert.Equal(lit, Shown("NotiDot1"));
        Assert.Equal(lit, AttendanceBoard.AnyClaimable());
    }
}
