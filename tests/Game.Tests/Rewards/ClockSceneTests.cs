/*
 * Checks what TimeManager does with the server's clock: rest rewards for time away, timers, the
 * daily reset, hot-time diamonds, reminders and the review prompt. LastPlayedAt stores when the
 * player was last seen, Clock sets what the server answers, and Begin starts the scene so that the
 * first reading compares the two. Later readings come from running MinuteCheckInterval or from an
 * ApplicationPause pair. FakeUptime stands beside the server clock and lets a test make the two
 * disagree, while RecordingNotifications keeps the scheduled reminders. The platform services and
 * TimeManager.AwaySeconds are shared by all tests, so Dispose puts them back.
 */
using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.ServerLink;

namespace IdleAngel.Game.Tests.Rewards;

public sealed class ClockSceneTests : ServerSceneFixture
{
    /// <summary>
    /// Field initializers run before any constructor body, the base class's included, so this and
    /// the uptime field below hold what was in place before the fixture changed anything.
    /// </summary>
    private readonly INotifications? _previousNotifications = GamePlatform.Notifications;
    private readonly RecordingNotifications _notes = new();
    private readonly IUptimeClock _previousUptime = GamePlatform.Uptime;
    private readonly FakeUptime _uptime = new();

    public ClockSceneTests()
    {
        GamePlatform.Notifications = _notes;
        GamePlatform.Uptime = _uptime;
        ServeClock();
    }

    /// <summary>A player who last played on 13 May at 10:00:00, furthest stage 1101 (4454 gold a kill).</summary>
    private void LastPlayedAt(string time = "10:00:00", int date = 513)
    {
        Data.lastPlayTime = ServerProtocol.ParseTimeOfDay(time)!.Value;
        SmartSecurity.SetInt(TimeManager.LastPlayDateKey, date);
        Data.lastLogin = date % 100;
        Data.lastLoginMonth = date / 100;
        Data.lastHuntIndex = 1101;
    }

    /// <summary>Starts the scene and lets the first reading, minute check and tick run.</summary>
    private void Begin()
    {
        Start();
        Step(3);
    }

    private bool Offered => Shown(RewardsInstaller.CompensationPanelName);

    private TimeManager Manager => Scene.FindObjectOfType<TimeManager>()!;

    /// <summary>
    /// Three hours are 10800 s, at one kill in 5 s 2160 kills: 2160 × 4454 = 9620640 gold, and 2160
    /// × 50 / 1000 = 108 drops of 3 stones make 324. Twelve hours are paid as eight, 28800 s, but
    /// the timers lose the full 43200 s.
    /// </summary>
    [Theory]
    [InlineData("13:00:00", 10800, "휴식 시간 : 180분", "962만 640 G", "324", -1, 9198, -7201)]
    [InlineData("22:00:00", 28800, "휴식 시간 : 480분", "2565만 5040 G", "864", -1, -1, -39601)]
    public void Time_away_is_paid_up_to_eight_hours_and_shortens_every_running_timer_by_all_of_it(
        string back, int slider, string minutes, string gold, string stones, int speedBuff, int angelCooldown, int diaCooldown)
    {
        LastPlayedAt();
        SmartSecurity.SetInt("relic_up_7", 10); // 50 in a thousand kills drop stones
        SmartSecurity.SetInt("relic_up_8", 2); // 3 stones a drop
        Data.skill_1_duration = 5000;
        Data.skill_3_coolTime = 20000;
        Data.diaAdsCooltime = 3600;
        Clock(5, 13, back);

        Begin();

        Assert.True(Offered);
        Assert.Equal(minutes, Text("RewardTimeText"));
        Assert.Equal(gold, Text("RewardGoldText"));
        Assert.Equal(stones, Text("RewardReinforceText"));
        Assert.Equal(slider, Object("RewardTimeSlider").GetComponent<Slider>()!.Value);
        Assert.Equal(1, Played(Upgrade));
        // The first tick at the start, the time away, and one tick more.
        Run(1);
        // The angel cooldown goes 20000 - 1 - 10800 - 1 = 9198. The speed buff runs out and stops
        // at -1, while the diamond cooldown keeps its negative result, 3600 - 1 - 10800 = -7201,
        // which the later tick no longer changes.
        Assert.Equal((speedBuff, angelCooldown, diaCooldown), (Data.skill_1_duration, Data.skill_3_coolTime, Data.diaAdsCooltime));

        Tap(RewardsInstaller.GetRewardButtonName);
        Assert.False(Offered);
        Assert.Equal(gold, Data.FormatNumberTwo(Data.gold) + " G");
        Assert.Equal(stones, Data.reinforceStone.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal("휴식 보상을 획득했습니다", Notice);
    }

    [Fact]
    public void The_double_claim_pays_the_offer_twice_at_once()
    {
        LastPlayedAt();
        Clock(5, 13, "11:00:00");
        Begin();

        Tap(RewardsInstaller.DoubleRewardButtonName);

        // An hour is 720 kills, so the offer is 3206880 gold and the double claim pays 6413760.
        Assert.Equal(2 * 4454f * 3600 / 5, Data.gold);
        Assert.Equal("휴식 보상(x2)을 획득했습니다", Notice);
    }

    [Fact]
    public void The_back_key_leaves_the_offer_open_for_its_buttons_and_asks_nothing_behind_it()
    {
        LastPlayedAt();
        Clock(5, 13, "11:00:00");
        Begin();

        // Pressed twice, so that a first press which only closes something cannot hide a second
        // one that would ask to quit.
        for (var press = 0; press < 2; press++)
        {
            Scene.Input.PressBack();
            Step();
        }

        Assert.True(Offered);
        Assert.False(Shown("QuitPanel"));
        Tap(RewardsInstaller.GetRewardButtonName);
        Assert.Equal(4454f * 3600 / 5, Data.gold);
    }

    /// <summary>
    /// The limit is strict: exactly 60 s away gives no offer, and 61 s gives one that shows the
    /// whole minute.
    /// </summary>
    [Theory]
    [InlineData("10:01:00", false)]
    [InlineData("10:01:01", true)]
    public void A_minute_away_is_not_paid_and_a_second_more_is(string back, bool offered)
    {
        LastPlayedAt();
        Clock(5, 13, back);

        Begin();

        Assert.Equal(offered, Offered);
        if (offered)
            Assert.Equal("휴식 시간 : 1분", Text("RewardTimeText"));
    }

    [Fact]
    public void An_unreadable_clock_pays_and_resets_nothing_until_it_answers_and_a_return_then_pays_no_more()
    {
        LastPlayedAt();
        // The day before the server's date, so that a reset made without a reading would show. The
        // login day may move to 13 only once the clock answers.
        Data.lastLogin = 12;
        Data.skill_3_coolTime = 500;
        ClockText = null;

        Begin();
        Run(5);
        Assert.False(Offered);
        // Only the tick has counted: nothing is shortened by time away, no day has changed.
        Assert.Equal((494, 12, 1), (Data.skill_3_coolTime, Data.lastLogin, Data.rouletteCount));

        // The server answers: the routine asks again by itself.
        Clock(5, 13, "13:00:00");
        Run(TimeManager.ClockRetrySeconds);
        Assert.True(Offered);
        // Three hours by the clock, less the seconds the game ran meanwhile.
        Assert.Equal("휴식 시간 : 179분", Text("RewardTimeText"));
        Tap(RewardsInstaller.GetRewardButtonName);
        var paid = Data.gold;
        Assert.Equal(13, Data.lastLogin);

        // Coming back a moment later counts from this reading, not from 10:00 again.
        Clock(5, 13, "13:00:30");
        Scene.ApplicationPause(true);
        Scene.ApplicationPause(false);
        Step();
        Assert.False(Offered);
        Assert.Equal(paid, Data.gold);
    }

    [Fact]
    public void Losing_and_regaining_focus_while_the_game_runs_on_pays_nothing_and_shortens_nothing()
    {
        LastPlayedAt();
        Clock(5, 13, "11:00:00");
        Begin();
        Tap(RewardsInstaller.GetRewardButtonName);
        Data.diaAdsCooltime = 3000;

        Clock(5, 13, "11:01:00");
        // Lets a minute check take a reading at 11:01:00, so at most 50 s lie between it and the
        // return.
        Run(TimeManager.MinuteCheckInterval); // the game runs on in the background
        Run(50);
        Clock(5, 13, "11:01:50");
        Scene.ApplicationPause(true);
        Scene.ApplicationPause(false);
        Step(3);

        Assert.False(Offered);
        // About 110 ticks bring 3000 down to 2890. Taking the 50 s off once more as time away
        // would leave about 2840.
        Assert.InRange(Data.diaAdsCooltime, 2888, 2891); // counted by the tick alone
    }

    [Fact]
    public void A_clock_set_back_pays_nothing_and_shortens_nothing()
    {
        LastPlayedAt("10:00:00");
        Data.skill_3_coolTime = 500;
        Clock(5, 13, "09:00:00");

        Begin();

        Assert.False(Offered);
        // One less for the first tick; the negative difference of an hour must not lengthen the
        // cooldown either.
        Assert.Equal(499, Data.skill_3_coolTime);
    }

    [Fact]
    public void A_clock_set_forward_a_day_pays_only_the_time_that_passed_and_no_days_allowances()
    {
        LastPlayedAt("10:00:00", 513);
        // The same boot name in the stored and the current reading makes the two uptimes
        // comparable, so their difference of 3600 s can overrule the 25 hours the clock claims.
        SmartSecurity.SetString(TimeManager.LastPlayBootKey, "boot-1");
        SmartSecurity.SetInt(TimeManager.LastPlayUptimeKey, 5000);
        Data.rouletteCount = 0;
        Data.skill_3_coolTime = 500;
        _uptime.Now = new Uptime("boot-1", 5000 + 3600); // an hour has passed; the clock says a day and an hour
        Clock(5, 14, "11:00:00");

        Begin();

        Assert.True(Offered);
        Assert.Equal("휴식 시간 : 60분", Text("RewardTimeText"));
        // The login day follows the clock to 14, but the roulette stays used up and no attendance
        // day is reached, because the time that really passed does not account for a new day.
        Assert.Equal((0, 14, -1), (Data.rouletteCount, Data.lastLogin, Data.lastAttendance));

        // Back to the true date: nothing of the day that was skipped comes again.
        _uptime.Now = new Uptime("boot-1", 5000 + 3700);
        Clock(5, 13, "11:01:40");
        Run(TimeManager.MinuteCheckInterval);
        Assert.Equal((0, 14), (Data.rouletteCount, Data.lastLogin));
        Clock(5, 14, "00:00:10"); // the true midnight: that day was seen already
        _uptime.Now = new Uptime("boot-1", 5000 + 3700 + 46110);
        Run(TimeManager.MinuteCheckInterval);
        Assert.Equal((0, 14), (Data.rouletteCount, Data.lastLogin));
    }

    [Fact]
    public void A_clock_set_forward_into_hot_time_pays_no_diamonds()
    {
        LastPlayedAt("10:00:00", 513);
        SmartSecurity.SetString(TimeManager.LastPlayBootKey, "boot-1");
        SmartSecurity.SetInt(TimeManager.LastPlayUptimeKey, 5000);
        // Only 30 s have passed since 10:00 by uptime, though the clock already says noon.
        _uptime.Now = new Uptime("boot-1", 5030);
        Clock(5, 13, "12:00:00");

        Begin();
        // Both clocks now advance together by a minute. Agreement from here on must not turn the
        // earlier jump into a payment.
        _uptime.Now = new Uptime("boot-1", 5090);
        Clock(5, 13, "12:01:00");
        Run(TimeManager.MinuteCheckInterval);

        Assert.Equal(0, Data.dia);
        Assert.False(Offered);
    }

    /// <summary>
    /// Every allowance starts at a value other than its reset value, so each one checked below has
    /// to be written by the day change.
    /// </summary>
    [Fact]
    public void A_new_server_day_advances_attendance_and_resets_the_daily_allowances()
    {
        LastPlayedAt("22:00:00", 512);
        Data.rouletteCount = 0;
        Data.contentsKey = 3;
        Data.pvpCount = 0;
        Data.pvpCount2 = 40;
        Data.notiReward = 2;
        SmartSecurity.SetInt("dailyQuest2", 7);
        SmartSecurity.SetInt("dailyQuestReward", 1);
        SmartSecurity.SetInt("KeyCount", 10);
        Clock(5, 13, "08:00:00");
        var refreshes = 0;
        EventManager.UpdateUIEvent += () => refreshes++;

        Begin();

        // Attendance moves from -1 to 0, which opens the first cell.
        Assert.Equal((0, 13, 5), (Data.lastAttendance, Data.lastLogin, Data.lastLoginMonth));
        Assert.Equal((1, 5, 5, 0, 0), (Data.rouletteCount, Data.contentsKey, Data.pvpCount, Data.pvpCount2, Data.notiReward));
        Assert.Equal((0, 0, 0), (SmartSecurity.GetInt("dailyQuest2"), SmartSecurity.GetInt("dailyQuestReward"), SmartSecurity.GetInt("KeyCount")));
        Assert.True(refreshes > 0);
        // The reading becomes the new last play time, from which the next absence is counted.
        Assert.Equal(ServerProtocol.ParseTimeOfDay("08:00:00"), Data.lastPlayTime);
    }

    /// <summary>
    /// Index 29 is the last cell. Moving on without a claim would lose its reward, so the index and
    /// the other flags stay; after the claim the index returns to 0 and the flags are cleared.
    /// </summary>
    [Theory]
    [InlineData(0, 29, 1)] // unclaimed: the 30th day waits
    [InlineData(1, 0, 0)] // claimed: a new cycle with every cell open again
    public void The_thirtieth_attendance_day_holds_until_claimed(int claimed, int next, int otherCell)
    {
        LastPlayedAt("22:00:00", 512);
        Data.lastAttendance = 29;
        SmartSecurity.SetInt("AttendanceCheck29", claimed);
        SmartSecurity.SetInt("AttendanceCheck3", 1);
        Clock(5, 13, "08:00:00");

        Begin();

        Assert.Equal(next, Data.lastAttendance);
        Assert.Equal(otherCell, SmartSecurity.GetInt("AttendanceCheck3"));
        Tap("Button_Attendance");
        Step();
        Assert.Equal($"출석 보상 ( {next + 1} / 30 )", Text("AttendanceText"));
    }

    [Fact]
    public void Each_hot_time_window_pays_500_diamonds_once_a_day()
    {
        // One minute before the reading, too short for a rest offer, so the notice checked below
        // comes from the hot time.
        LastPlayedAt("12:29:00");
        Clock(5, 13, "12:30:00");
        Begin();
        Assert.Equal(500, Data.dia);
        Assert.Equal("[이벤트] 다이아 500개 획득", Notice);

        // Still in the window that has paid, so nothing is added; 18:10 falls in the evening
        // window and pays on its own.
        Clock(5, 13, "13:59:00");
        Run(TimeManager.MinuteCheckInterval);
        Assert.Equal(500, Data.dia);

        Clock(5, 13, "18:10:00");
        Run(TimeManager.MinuteCheckInterval);
        Assert.Equal(1000, Data.dia);
    }

    [Fact]
    public void A_new_month_with_the_same_day_number_is_not_a_new_day()
    {
        // 5 April, against a server date of 5 May. The day numbers are equal, so the allowances
        // stay used while the stored month still moves on.
        LastPlayedAt("10:00:00", 405);
        Data.rouletteCount = 0;
        Clock(5, 5, "10:00:00");

        Begin();

        Assert.Equal((5, 5, 0), (Data.lastLoginMonth, Data.lastLogin, Data.rouletteCount));
    }

    [Fact]
    public void Going_away_schedules_the_reminders_that_are_still_ahead_and_coming_back_cancels_them()
    {
        LastPlayedAt();
        Data.huntIndex = 1101; // 4454 gold a kill: 8 hours of kills at a tenth
        Data.score = 3;
        Clock(5, 13, "10:00:30");
        Begin();
        // Reminders are timed from the device's local clock and not from the server's 10:00:30.
        // From 09:00 the windows at 12:00 and 18:00 are 3 and 9 hours ahead.
        Manager.LocalNow = () => new DateTime(2026, 5, 13, 9, 0, 0);

        Scene.ApplicationPause(true);

        // The gold in the first text is 28800 s × 0.1 kills × 4454 = 12827520, half the rate of
        // the rest reward.
        Assert.Equal(
        [
            (TimeSpan.FromHours(8), "천사 휴식 보상", "1282만 7520 골드를 모았습니다. 지금 접속해서 보상을 받으세요."),
            (TimeSpan.FromHours(3), "천사 핫타임 이벤트", "2시간 내에 접속 시 다이아 500개 지급!!"),
            (TimeSpan.FromHours(9), "천사 핫타임 이벤트", "2시간 내에 접속 시 다이아 500개 지급!!"),
        ], _notes.Pending);

        Scene.ApplicationPause(false);
        Assert.Empty(_notes.Pending);

        // With notifications switched off in the settings, going away again must schedule none.
        SmartSecurity.SetInt(TimeManager.IsNotificationKey, 0);
        Scene.ApplicationPause(true);
        Assert.Empty(_notes.Pending);
    }

    [Fact]
    public void The_review_prompt_shows_once_within_a_minute_of_tutorial_step_21()
    {
        Clock(5, 13, "10:00:00");
        Begin();
        // More than one minute check passes below step 21, so the prompt is seen to wait for the
        // step and not just for time.
        Run(61);
        Assert.False(Shown(RewardsInstaller.ReviewPanelName));

        Data.tutoQuestIndex = 21;
        Run(60);
        Assert.True(Shown(RewardsInstaller.ReviewPanelName));
        // The flag is stored as the prompt appears, whatever the player answers, and keeps it from
        // coming back in the two minutes run below.
        Assert.Equal(1, SmartSecurity.GetInt(TimeManager.IsReviewKey));

        Tap("ReviewLaterButton");
        Run(120);
        Assert.False(Shown(RewardsInstaller.ReviewPanelName));
    }

    [Fact]
    public void The_back_key_puts_the_review_prompt_off_without_asking_to_quit()
    {
        Clock(5, 13, "10:00:00");
        Data.tutoQuestIndex = 21;
        Begin();
        Run(60);
        Assert.True(Shown(RewardsInstaller.ReviewPanelName));

        // The prompt takes the key for itself: it closes, and the same press must not reach the
        // question about quitting.
        Scene.Input.PressBack();
        Step();

        Assert.False(Shown(RewardsInstaller.ReviewPanelName));
        Assert.False(Shown("QuitPanel"));
    }

    [Fact]
    public void A_start_as_if_away_pays_that_time_and_passes_the_day()
    {
        LastPlayedAt("23:00:00", 512);
        Data.rouletteCount = 0;
        Clock(5, 13, "01:00:00");
        // Has to be set before the scene starts. The clock alone would give two hours, from 23:00
        // to 01:00, so the 180 minutes come from this value.
        TimeManager.AwaySeconds = 3 * 3600;

        Begin();

        Assert.True(Offered);
        Assert.Equal("휴식 시간 : 180분", Text("RewardTimeText"));
        Assert.Equal(1, Data.rouletteCount);
        // The value is used once and cleared, so a later reading does not pay it again.
        Assert.Null(TimeManager.AwaySeconds);
    }

    public override void Dispose()
    {
        // A test that fails before the scene has used the value would otherwise pass it on to the
        // next one.
        TimeManager.AwaySeconds = null;
        GamePlatform.Notifications = _previousNotifications;
        GamePlatform.Uptime = _previousUptime;
        base.Dispose();
    }
}

internal sealed class FakeUptime : IUptimeClock
{
    /// <summary>
    /// Null unless a test sets it, meaning no uptime is known; the tests that leave it so work from
    /// the server's clock alone.
    /// </summary>
    public Uptime? Now { get; set; }

    public Uptime? Read() => Now;
}

internal sealed class RecordingNotifications : INotifications
{
    /// <summary>
    /// Holds what would still be delivered, in the order scheduled, since CancelAll empties it. The
    /// icon is not kept, so no test can check it here.
    /// </summary>
    public List<(TimeSpan Delay, string Title, string Text)> Pending { get; } = [];

    public void Schedule(TimeSpan delay, string title, string text, string icon) => Pending.Add((delay, title, text));

    public void CancelAll() => Pending.Clear();
}
