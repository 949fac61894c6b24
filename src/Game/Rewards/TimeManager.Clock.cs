using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>
/// The game scene's clock, its server half: time away paid as the offline reward when the scene
/// starts and whenever the game comes back, the minute read of the server's clock with the new
/// day and the hot-time windows, the reminders scheduled while the game is away, and the one
/// review prompt. The server's clock is the only source of the date.
/// </summary>
public sealed partial class TimeManager
{
    public const string LastPlayDateKey = "lastPlayDate";
    public const string LastPlayBootKey = "lastPlayBoot";
    public const string LastPlayUptimeKey = "lastPlayUptime";
    public const string IsReviewKey = "isReview";
    public const string IsNotificationKey = "isNotification";

    public const float MinuteCheckInterval = 60f;
    public const float ReviewCheckInterval = 60f;

    /// <summary>Seconds to wait before asking the clock again when it could not be read.</summary>
    public const float ClockRetrySeconds = 10f;

    private sealed class LaunchAway
    {
        public int? Seconds;
    }

    /// <summary>
    /// Set by the launcher: the first reading of this run takes the last play to have been that
    /// many seconds ago, so that the offline reward and the new day can be tried out.
    /// </summary>
    public static int? AwaySeconds
    {
        get => RunContext.Get<LaunchAway>().Seconds;
        set => RunContext.Get<LaunchAway>().Seconds = value;
    }

    public SceneObject? CompensationPanel;
    public Label? RewardGoldText;
    public Label? RewardReinforceText;
    public Slider? RewardTimeSlider;
    public Label? RewardTimeText;

    public readonly string title_short = "천사 휴식 보상";
    public readonly string content_short = " 골드를 모았습니다. 지금 접속해서 보상을 받으세요.";
    public readonly string title_specify = "천사 핫타임 이벤트";
    public readonly string content_specify = "2시간 내에 접속 시 다이아 500개 지급!!";
    public readonly string pvp_reward_title = "PVP 보상 지급 완료!";
    public readonly string pvp_reward_content = "지금 접속하고 선물함을 확인하세요!";

    public SceneObject? ReviewPanel;

    /// <summary>The device's clock for the reminders' times of day; tests set it.</summary>
    public Func<DateTime> LocalNow = () => DateTime.Now;

    private Coroutine _compensation;

    // Scene time of the last mark written in this scene; the game ran from then on.
    private double? _markRealTime;

    // A minute check that started before the last reward was counted must not move the mark back.
    private int _markEpoch;

    private static DataController Data => DataController.Instance;

    /// <summary>The server's base address, where the clock page is.</summary>
    public static string _url => GameServerLink.Api?.Settings.BaseAddress ?? "";

    /// <summary>
    /// Counts the time away again from a fresh reading: the minute check waits for it, so that it
    /// cannot move the last play's mark first. The tick runs on: the game ran all along.
    /// </summary>
    public void OnResume()
    {
        StopCoroutine(_compensation);
        CancelInvoke(_checkTime);
        _compensation = StartCoroutine(OfflineCompensation());
    }

    protected override void OnApplicationPause(bool paused)
    {
        var notifications = GamePlatform.Notifications;
        notifications?.CancelAll();
        if (!paused)
        {
            OnResume();
            return;
        }
        // A stored switch out of its range reads as its default: allowed.
        if (notifications is null || !Shell.Settings.GameSettings.NotificationsAllowed)
            return;
        var gold = Data.FormatAmount(Data.GetGold() * 28800f / 10f);
        notifications.Schedule(TimeSpan.FromMinutes(480), title_short, gold + content_short, "diamond");
        var now = LocalNow();
        ScheduleAt(notifications, now, now.Date.AddHours(12), title_specify, content_specify);
        ScheduleAt(notifications, now, now.Date.AddHours(18), title_specify, content_specify);
        if (Data.score > 0)
            ScheduleAt(notifications, now, now.Date.AddMinutes(1), pvp_reward_title, pvp_reward_content);
    }

    private static void ScheduleAt(INotifications notifications, DateTime now, DateTime at, string title, string text)
    {
        var delay = at - now;
        if (delay > TimeSpan.Zero)
            notifications.Schedule(delay, title, text, "diamond");
    }

    /// <summary>Reads the server's clock, pays the time away and starts the minute check and the tick.</summary>
    private IEnumerator<Wait> OfflineCompensation()
    {
        ServerClock now;
        while (true)
        {
            var read = ReadClock();
            yield return Wait.For(read);
            if (read.Result is { } clock)
            {
                now = clock;
                break;
            }
            // Nothing is paid or reset on a clock that cannot be read; the timers wait for it.
            yield return Wait.Realtime(ClockRetrySeconds);
        }

        if (AwaySeconds is { } away)
        {
            AwaySeconds = null;
            StartAsIfAway(now, away);
        }

        var data = Data;
        if (data.lastPlayTime != 0)
        {
            var mark = ReadMark();
            var uptime = GamePlatform.Uptime.Read();
            var year = LocalNow().Year;
            var elapsed = TimeAway.Elapsed(mark, now, uptime, year);
            // Away is only what the game did not run: since a mark of this scene's, or since the
            // scene started, the tick counted the timers and the hero played.
            elapsed -= (int)(Time.RealTime - (_markRealTime ?? 0));
            // The time away is spent as soon as it is counted: a later retry cannot count it again.
            if (TimeAway.Check(mark, now, uptime, year) is var reading and not ClockReading.Plausible)
                Absorb(now, reading);
            else
                WriteMark(now);
            if (elapsed > 0)
            {
                SetCoolTime(elapsed);
                Offer(elapsed);
            }
        }

        InvokeRepeating(_checkTime, 0f, MinuteCheckInterval);
    }

    /// <summary>
    /// The reward for <paramref name="elapsed"/> seconds away: gold as one kill at the furthest stage
    /// every 5 seconds, stones at the relics' drop chance, for at most 8 hours; null up to a minute.
    /// </summary>
    public static (float Gold, int Stones, int Seconds)? OfflinePay(DataController data, int elapsed)
    {
        var stoneChance = SmartSecurity.GetInt("relic_up_7") * 5;
        var stonesPerDrop = SmartSecurity.GetInt("relic_up_8");
        if (elapsed > TimeAway.Cap - 1)
            return (data.GetLastGold() * TimeAway.Cap / 5f, (int)(stoneChance / 1000f * (stonesPerDrop * TimeAway.Cap + TimeAway.Cap) / 5f), TimeAway.Cap);
        if (elapsed <= 60)
            return null;
        return (data.GetLastGold() * elapsed / 5f, (int)(stoneChance / 1000f * (elapsed * (stonesPerDrop + 1)) / 5f), elapsed);
    }

    /// <summary>Fills and shows the reward panel for <paramref name="elapsed"/> seconds away (nothing up to a minute).</summary>
    private void Offer(int elapsed)
    {
        var data = Data;
        if (OfflinePay(data, elapsed) is not var (gold, stones, shown))
            return;
        var minutes = shown == TimeAway.Cap ? 480 : shown / 60;
        data.compensationGold = gold;
        data.compensationReinforceStone = stones;
        if (RewardGoldText is not null)
            RewardGoldText.Text = data.FormatAmount(gold) + " G";
        if (RewardReinforceText is not null)
            RewardReinforceText.Text = data.FormatAmount(stones);
        if (RewardTimeSlider is not null)
            RewardTimeSlider.Value = shown;
        if (RewardTimeText is not null)
            RewardTimeText.Text = "휴식 시간 : " + minutes.ToString(CultureInfo.InvariantCulture) + "분";
        CompensationPanel?.SetActive(true);
    }

    /// <summary>Shortens every running duration and cooldown by the time away.</summary>
    public void SetCoolTime(int rewardTime)
    {
        if (rewardTime <= 0)
            return;
        var data = Data;
        data.skill_1_duration -= rewardTime;
        data.skill_2_duration -= rewardTime;
        data.skill_3_duration -= rewardTime;
        data.skill_3_coolTime -= rewardTime;
        data.skill_4_coolTime -= rewardTime;
        data.diaAdsCooltime -= rewardTime;
        data.pvpAdsCooltime -= rewardTime;
    }

    /// <summary>The minute check: a new month, a new server day, the hot-time windows.</summary>
    public void CheckTime() => StartCoroutine(AttendanceChack());

    private IEnumerator<Wait> AttendanceChack()
    {
        var epoch = _markEpoch;
        var read = ReadClock();
        yield return Wait.For(read);
        if (read.Result is not { } now)
            yield break;
        if (epoch != _markEpoch)
            yield break; // the reward's reading came after this one's: it has done this minute's work
        if (TimeAway.Check(ReadMark(), now, GamePlatform.Uptime.Read(), LocalNow().Year) is var reading and not ClockReading.Plausible)
        {
            Absorb(now, reading);
            yield break;
        }
        var data = Data;
        if (now.Month != data.lastLoginMonth)
            data.lastLoginMonth = now.Month;
        if (now.Day != data.lastLogin)
            NewDay(now.Day);

        var window = HotTimeWindow(now);
        if (window != 0 && window != data.notiReward)
        {
            data.notiReward = window;
            data.dia += 500;
            NotiManager.Instance?.SetNoti("[이벤트] 다이아 500개 획득");
        }
        WriteMark(now);
    }

    /// <summary>The hot-time window of a reading: 1 at midday (12 and 13 o'clock), 2 in the evening (18 and 19), else 0.</summary>
    private static int HotTimeWindow(ServerClock now) => now.Hour is 12 or 13 ? 1 : now.Hour is 18 or 19 ? 2 : 0;

    /// <summary>
    /// A reading that does not follow from the last one by time passing: the clock was set forward
    /// (further than the computer's uptime has run) or back. The clock's marks move to it, but the
    /// day and hot-time window it shows count as seen already: a day reached by setting the clock
    /// forward brings no day's allowances, and one left by setting it back does not come again.
    /// </summary>
    private void Absorb(ServerClock now, ClockReading reading)
    {
        var data = Data;
        if (reading == ClockReading.Ahead)
        {
            data.lastLoginMonth = now.Month;
            data.lastLogin = now.Day;
        }
        if (HotTimeWindow(now) is var window and not 0)
            data.notiReward = window;
        WriteMark(now);
    }

    private static void NewDay(int day)
    {
        var data = Data;
        var attendance = data.lastAttendance;
        if (attendance != 29)
        {
            data.lastAttendance = attendance + 1;
        }
        else if (SmartSecurity.GetInt("AttendanceCheck29") == 1)
        {
            data.lastAttendance = 0;
            for (var i = 0; i < 30; i++)
                SmartSecurity.SetInt("AttendanceCheck" + i.ToString(CultureInfo.InvariantCulture), 0);
        }

        QuestCounter.ResetDaily();

        data.rouletteCount = 1;
        data.contentsKey += 2;
        data.pvpCount = 5;
        data.pvpCount2 = 0;
        data.notiReward = 0;
        data.score = 0;
        SmartSecurity.SetInt("KeyCount", 0);

        data.lastLogin = day;
        EventManager.Instance.UpdateUI();
    }

    /// <summary>Shows the review prompt once, within a minute of reaching tutorial step 21.</summary>
    public void ReviewCheck()
    {
        if (SmartSecurity.GetInt(IsReviewKey) != 0 || Data.tutoQuestIndex != 21)
            return;
        SmartSecurity.SetInt(IsReviewKey, 1);
        ReviewPanel?.SetActive(true);
    }

    /// <summary>The clock page, or null when it cannot be read (no server, an error page, another form).</summary>
    private static async Task<ServerClock?> ReadClock()
    {
        if (GameServerLink.Api is not { } api)
            return null;
        var answer = await api.GetClockAsync().ConfigureAwait(false);
        return answer.IsErrorPage ? null : answer.Clock;
    }

    private static PlayMark ReadMark() => new(
        Data.lastPlayTime,
        SmartSecurity.GetInt(LastPlayDateKey),
        SmartSecurity.GetString(LastPlayBootKey),
        SmartSecurity.GetInt(LastPlayUptimeKey));

    /// <summary>Records the reading as the last play: time of day, date and the computer's uptime.</summary>
    private void WriteMark(ServerClock now)
    {
        _markEpoch++;
        _markRealTime = Time.RealTime;
        {
            Data.lastPlayTime = now.SecondsOfDay;
            SmartSecurity.SetInt(LastPlayDateKey, PlayMark.DateOf(now));
            if (GamePlatform.Uptime.Read() is { } uptime && uptime.Seconds <= int.MaxValue)
            {
                SmartSecurity.SetString(LastPlayBootKey, uptime.BootId);
                SmartSecurity.SetInt(LastPlayUptimeKey, (int)uptime.Seconds);
            }
            else
            {
                SmartSecurity.SetInt(LastPlayUptimeKey, 0);
            }
        }
    }

    /// <summary>Moves the last play <paramref name="away"/> seconds before the reading, with its day.</summary>
    private void StartAsIfAway(ServerClock now, int away)
    {
        var (seconds, month, day) = TimeAway.Before(now, away, LocalNow().Year);
        var data = Data;
        // 0 means "never played": a last play at midnight sharp is taken one second later.
        data.lastPlayTime = seconds == 0 ? 1 : seconds;
        SmartSecurity.SetInt(LastPlayDateKey, month * 100 + day);
        SmartSecurity.SetInt(LastPlayUptimeKey, 0);
        if (month != now.Month || day != now.Day)
        {
            data.lastLogin = day;
            data.lastLoginMonth = month;
        }
    }
}
