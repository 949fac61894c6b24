using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Combat;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>
/// The game scene's clock, its tick half: once a second it counts the buff durations, the skill
/// cooldowns and the two advert cooldowns down and the seconds played today up, ends the buffs,
/// starts the archangel mode and the judgement sword by themselves when automatic skills are on,
/// and keeps the skill buttons' covers and countdown labels current. A skill start restarts the
/// tick from its first beat. The server half (time away, the minute check, reminders, the review
/// prompt) is in TimeManager.Clock.cs.
/// </summary>
public sealed partial class TimeManager : Behaviour
{
    /// <summary>Guard against an impossible archangel time (a damaged or foreign save): it clears the timers.</summary>
    public const int ImpossibleAngelSeconds = 40;

    /// <summary>The daily quest that counts the seconds played.</summary>
    public const int PlayTimeQuest = 3;

    /// <summary>Per skill 1 to 4, the cover shown while the skill is not running.</summary>
    public SceneObject?[] NoUseSkillPanels = new SceneObject?[4];

    /// <summary>Remaining run time of skills 1 to 3.</summary>
    public Label?[] DurationTexts = new Label?[3];

    /// <summary>Per skill 1 to 4, the highlight shown while the skill runs.</summary>
    public SceneObject?[] ActiveEffecfs = new SceneObject?[4];

    /// <summary>Cooldown covers of skills 3 and 4.</summary>
    public SceneObject?[] CooltimePanels = new SceneObject?[2];

    /// <summary>Cooldown seconds of skills 3 and 4.</summary>
    public Label?[] CooltimeTexts = new Label?[2];

    private readonly Action _timeForOneSec;
    private readonly Action _swordSkillDuration;
    private readonly Action _swordSkillSound;
    private readonly EventManager.Event _resetTimeStart;
    private readonly EventManager.Event _startSwordSkill;
    private readonly Action _checkTime;
    private readonly Action _reviewCheck;
    private bool _subscribed;

    public TimeManager()
    {
        _timeForOneSec = TimeForOneSec;
        _swordSkillDuration = SwordSkillDuration;
        _swordSkillSound = SwordSkillSound;
        _resetTimeStart = ResetTimeStart;
        _startSwordSkill = StartSwordSKill;
        _checkTime = CheckTime;
        _reviewCheck = ReviewCheck;
    }

    /// <summary>Ticks since the last memory reclaim, 0 to 599.</summary>
    public int gcTime;

    protected override void Start()
    {
        OnResume();
        GamePlatform.Notifications?.CancelAll();
        EventManager.StartSkillEvent += _resetTimeStart;
        EventManager.SwordAOEEvent += _startSwordSkill;
        _subscribed = true;
        if (SmartSecurity.GetInt(IsReviewKey) == 0)
            InvokeRepeating(_reviewCheck, ReviewCheckInterval, ReviewCheckInterval);
        SwordSkillDuration();
        // The tick does not wait for the server's clock: the time away it pays leaves out what was played.
        StartOneSecondTick();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed)
            return;
        EventManager.StartSkillEvent -= _resetTimeStart;
        EventManager.SwordAOEEvent -= _startSwordSkill;
        _subscribed = false;
    }

    /// <summary>Runs the tick at once and then every second.</summary>
    public void StartOneSecondTick() => InvokeRepeating(_timeForOneSec, 0f, 1f);

    public void StopOneSecondTick() => CancelInvoke(_timeForOneSec);

    /// <summary>A skill started: the tick starts over, so its countdown shows at once and stays in step.</summary>
    public void ResetTimeStart()
    {
        StopOneSecondTick();
        StartOneSecondTick();
    }

    /// <summary>The judgement sword started: the tick starts over, the swords sound, and the button shows it running for a moment.</summary>
    public void StartSwordSKill()
    {
        ResetTimeStart();
        CancelInvoke(_swordSkillSound);
        CancelInvoke(_swordSkillDuration);
        InvokeRepeating(_swordSkillSound, 0f, 0.1f);
        Invoke(_swordSkillDuration, SwordShownSeconds(DataController.Instance.skill_4_level));
        NoUseSkillPanels[3]?.SetActive(false);
        ActiveEffecfs[3]?.SetActive(true);
    }

    /// <summary>How long the judgement sword shows as running: (level + 5) ÷ 10 × 1.5 seconds, as long as its swords fall.</summary>
    public static float SwordShownSeconds(int level) => (level + 5) / 10f * 1.5f;

    /// <summary>One beat of the swords' sound, every 0.1 s while they fall.</summary>
    public void SwordSkillSound() => SoundManager.Instance?.SwordSound();

    /// <summary>The swords have fallen: silence, and the button shows the skill as not running.</summary>
    public void SwordSkillDuration()
    {
        CancelInvoke(_swordSkillSound);
        NoUseSkillPanels[3]?.SetActive(true);
        ActiveEffecfs[3]?.SetActive(false);
    }

    /// <summary>The one-second tick: the daily play-time quest and the skills, in the clock's order.</summary>
    public void TimeForOneSec()
    {
        var data = DataController.Instance;
        if (data.diaAdsCooltime > 0)
            data.diaAdsCooltime--;
        if (data.pvpAdsCooltime > 0)
            data.pvpAdsCooltime--;
        QuestCounter.AddDaily(PlayTimeQuest);
        CountDownBuff(data, speed: true);
        CountDownBuff(data, speed: false);
        CountDownAngel(data);
        CountDownCooldown(data, angel: true);
        CountDownCooldown(data, angel: false);
        GuardAngelTime(data);
        if (++gcTime >= 600)
        {
            // Every ten minutes: hand back what the runtime holds free, if it finds that worth doing.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Optimized, blocking: false);
            gcTime = 0;
        }
    }

    // Values are written only when they change: an idle timer stays at -1 without a store write a second.
    private void CountDownBuff(DataController data, bool speed)
    {
        var index = speed ? 0 : 1;
        var left = speed ? data.skill_1_duration : data.skill_2_duration;
        if (left <= 0)
        {
            if (speed)
            {
                if (data.speedBuffEnable != 0)
                    data.speedBuffEnable = 0;
                if (left != -1)
                    data.skill_1_duration = -1;
            }
            else
            {
                if (data.damageBuffEnable != 1)
                    data.damageBuffEnable = 1;
                if (left != -1)
                    data.skill_2_duration = -1;
            }
            NoUseSkillPanels[index]?.SetActive(true);
            ActiveEffecfs[index]?.SetActive(false);
            SetText(DurationTexts[index], "");
            if (speed)
                data.SetSpeed();
            else
                data.SetDamage();
            return;
        }
        NoUseSkillPanels[index]?.SetActive(false);
        ActiveEffecfs[index]?.SetActive(true);
        if (speed)
            data.skill_1_duration = left - 1;
        else
            data.skill_2_duration = left - 1;
        SetText(DurationTexts[index], string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", left / 60, left % 60));
    }

    private void CountDownAngel(DataController data)
    {
        var left = data.skill_3_duration;
        if (left <= 0)
        {
            if (left != -1)
                data.skill_3_duration = -1;
            NoUseSkillPanels[2]?.SetActive(true);
            ActiveEffecfs[2]?.SetActive(false);
            SetText(DurationTexts[2], "");
            return;
        }
        NoUseSkillPanels[2]?.SetActive(false);
        ActiveEffecfs[2]?.SetActive(true);
        data.skill_3_duration = left - 1;
        SetText(DurationTexts[2], left.ToString("0", CultureInfo.InvariantCulture));
    }

    private void CountDownCooldown(DataController data, bool angel)
    {
        var index = angel ? 0 : 1;
        var left = angel ? data.skill_3_coolTime : data.skill_4_coolTime;
        if (left <= 0)
        {
            if (left != -1)
            {
                if (angel)
                    data.skill_3_coolTime = -1;
                else
                    data.skill_4_coolTime = -1;
            }
            CooltimePanels[index]?.SetActive(false);
            if (AutoSkill.IsOn && !data.isPvp && SkillManager.Instance is { } skills)
            {
                if (angel)
                    skills.SetAngel();
                else
                    skills.StartSwordAOE();
            }
            return;
        }
        CooltimePanels[index]?.SetActive(true);
        if (angel)
            data.skill_3_coolTime = left - 1;
        else
            data.skill_4_coolTime = left - 1;
        SetText(CooltimeTexts[index], left.ToString("0", CultureInfo.InvariantCulture));
    }

    private static void GuardAngelTime(DataController data)
    {
        if (data.skill_3_duration < ImpossibleAngelSeconds)
            return;
        data.skill_3_duration = 0;
        data.skill_3_coolTime = 0;
        data.skill_4_coolTime = 0;
        data.diaAdsCooltime = 0;
        data.pvpAdsCooltime = 0;
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
