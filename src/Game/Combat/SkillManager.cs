using IdleAngel.Engine;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Combat;

/// <summary>
/// Starts the four active skills: the speed and damage buffs (bought for diamonds), the archangel
/// mode and the judgement sword (free, on a cooldown). Durations and cooldowns are whole seconds in
/// the store; the clock's one-second tick counts them down and ends the buffs.
/// </summary>
public sealed class SkillManager : Singleton<SkillManager>
{
    public const int BuffPrice = 50;
    public const int BuffSeconds = 1800;
    public const int BuffSecondsPerLevel = 30;
    public const int MaxBuffLevel = 60;
    public const int Cooldown = 60;
    public const int AngelSeconds = 10;

    public const string NotEnoughDia = "다이아가 부족합니다.";
    public const string Bought = "구매 완료";
    public const string OnCooldown = "쿨타임 입니다.";

    /// <summary>The buy panel of the speed buff.</summary>
    public SceneObject? SpeedUpSkillPanel;

    /// <summary>The buy panel of the damage buff.</summary>
    public SceneObject? DamageUpSkillPanel;

    /// <summary>The judgement sword's effect, with its two bursts of swords.</summary>
    public SwordAOE? SwordAOE;

    /// <summary>Shown while the archangel mode runs.</summary>
    public SceneObject? AngelEffect;

    private readonly Action _tick;

    public SkillManager() => _tick = SkillTimeForOneSec;

    protected override void Start() => InvokeRepeating(_tick, 0f, 1f);

    /// <summary>Shows the angel aura exactly while the archangel mode runs.</summary>
    public void SkillTimeForOneSec() => AngelEffect?.SetActive(DataController.Instance.skill_3_duration >= 0);

    public void SpeedBuffSkill() => BuyBuff(speed: true);

    public void DamageBuffSkill() => BuyBuff(speed: false);

    /// <summary>
    /// 50 diamonds for 30 minutes more of the buff, 30 seconds longer per purchase made before, up
    /// to 60 purchases. Buying again while it runs extends it.
    /// </summary>
    private void BuyBuff(bool speed)
    {
        var data = DataController.Instance;
        var dia = data.dia;
        if (dia < BuffPrice)
        {
            NotiManager.Instance?.SetNoti(NotEnoughDia);
            SoundManager.Instance?.MenuSound();
            return;
        }
        var level = speed ? data.skill_1_level : data.skill_2_level;
        var added = BuffSeconds + BuffSecondsPerLevel * level;
        // The buff first, the diamonds last: a purchase cut short never charges without the buff.
        if (speed)
        {
            data.skill_1_duration = Extended(data.skill_1_duration, added);
            data.speedBuffEnable = 2;
            if (level < MaxBuffLevel)
                data.skill_1_level = level + 1;
        }
        else
        {
            data.skill_2_duration = Extended(data.skill_2_duration, added);
            data.damageBuffEnable = 2;
            if (level < MaxBuffLevel)
                data.skill_2_level = level + 1;
        }
        data.dia = dia - BuffPrice;
        var events = EventManager.Instance;
        events.StartSkill();
        if (!speed)
            data.SetDamage();
        NotiManager.Instance?.SetNoti(Bought);
        events.TutoQuest(speed ? 10 : 11);
        if (speed)
            data.SetSpeed();
        SoundManager.Instance?.UpgradeSound();
        events.UpdateUI();
    }

    // However many purchases pile up, the time left never wraps round to "ended".
    private static int Extended(int seconds, int added) => (int)Math.Min(int.MaxValue, (long)seconds + added);

    /// <summary>The archangel mode: ten seconds and one more per duration level of the faster strikes.</summary>
    public void SetAngel()
    {
        var data = DataController.Instance;
        if (data.skill_3_coolTime >= 0)
        {
            NotiManager.Instance?.SetNoti(OnCooldown);
            return;
        }
        data.skill_3_duration = data.skill_3_level + AngelSeconds;
        data.skill_3_coolTime = CooldownSeconds();
        // The aura's own rhythm starts over with the skill: hidden now, shown by the tick at once.
        // It starts after the clock's restart (StartSkill), so in a beat they share the clock has
        // already ended the mode and the aura goes with it.
        CancelInvoke(_tick);
        AngelEffect?.SetActive(false);
        SoundManager.Instance?.AngelSound();
        EventManager.Instance.StartSkill();
        InvokeRepeating(_tick, 0f, 1f);
        data.SetDamage();
    }

    /// <summary>The judgement sword: two bursts of (level + 5) swords each, whose contacts are skill hits.</summary>
    public void StartSwordAOE()
    {
        var data = DataController.Instance;
        if (data.skill_4_coolTime >= 0)
        {
            NotiManager.Instance?.SetNoti(OnCooldown);
            return;
        }
        data.skill_4_coolTime = CooldownSeconds();
        if (SwordAOE is not null)
        {
            SwordAOE.SetCycleCount(data.skill_4_level + 5);
            SwordAOE.Play();
        }
        EventManager.Instance.SwordAOE();
    }

    /// <summary>Both skills cool down for a minute, a second less per level of the skill mastery book.</summary>
    public static int CooldownSeconds() => Cooldown - SmartSecurity.GetInt("relic_up_5");

    public void ShowSpeedUpPanel(bool isShow) => ShowPanel(SpeedUpSkillPanel, DamageUpSkillPanel, isShow);

    public void ShowDamageUpPanel(bool isShow) => ShowPanel(DamageUpSkillPanel, SpeedUpSkillPanel, isShow);

    private static void ShowPanel(SceneObject? panel, SceneObject? other, bool isShow)
    {
        if (isShow)
        {
            other?.SetActive(false);
            panel?.SetActive(true);
            panel?.SetAsLastSibling();
        }
        else
        {
            panel?.SetActive(false);
        }
        SoundManager.Instance?.MenuSound();
    }
}
