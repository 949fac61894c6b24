using System.Globalization;
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Engine.UI;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Combat;

/// <summary>
/// The hero's strike animation and what hangs on it: the strike frames raise the hits, and it owns
/// the hearts, experience and level with their displays. Every physics step it keeps the running
/// and dashing flags current from its own detection boxes.
/// </summary>
public sealed class AttackEvent : Behaviour
{
    public const int MaxLevel = 99;

    /// <summary>Half-extents of the far detection box, around this object.</summary>
    public Vector3 DistantSize = new(6, 6, 6);

    /// <summary>Half-extents of the near detection box, around this object.</summary>
    public Vector3 NearSize = new(3, 3, 3);

    /// <summary>The strike animation ("run", "run2", "Attack_1", "Attack_2"); its speed is the time scale.</summary>
    public Animator? SkeletonAnimation;

    public Animator? ShadowAnimator;
    public Animator? HitAnimator;
    public Animator? HeartAni;

    /// <summary>Played in order on every heal, 0.1 seconds apart.</summary>
    public readonly List<OneShotEffect> HealEffects = new();

    public Label? HeartText;
    public Slider? ExpSlider;
    public Label? ExpText;
    public Label? LevelText;
    public Label? NickText;
    public Label? LevelUpText;
    public Image? RankBadge;
    public SceneObject? LevelUpPanel;

    /// <summary>Experience needed to finish the current level (level² × 50).</summary>
    public int exp;

    private int _shownGathered = -1;
    private int _shownExp = -1;
    private Label? _shownOn;

    /// <summary>Where extra-hit effects appear, from the hero's position: in front of him, where the monster stands.</summary>
    public Vector2 SkillPosition = new(1.2f, 0f);

    public const float HealStep = 0.1f;

    // "0/5" .. "5/5": the heart text changes on every blow and heal, so it is never built anew.
    private static readonly string[] HeartTexts = ["0/5", "1/5", "2/5", "3/5", "4/5", "5/5"];

    private readonly EventManager.Event _monsterAttack;
    private readonly EventManager.EventWithInt _monsterDie;
    private readonly EventManager.EventWithInt _updateUiOnDie;
    private readonly EventManager.Event _heal;
    private readonly EventManager.EventWithInt _getExp;
    private readonly Action<string, string> _onAnimationEvent;
    private readonly Action _playNextHeal;
    private bool _subscribed;
    private int _healIndex;
    private int _shownLevel = int.MinValue;
    private TimerHandle _healing;

    public AttackEvent()
    {
        _monsterAttack = MonsterAttack;
        _monsterDie = MonsterDie;
        _updateUiOnDie = UpdateUIOnDie;
        _heal = Heal;
        _getExp = GetExp;
        _onAnimationEvent = OnAnimationEvent;
        _playNextHeal = PlayNextHeal;
    }

    public static int Threshold(int level) => level * level * 50;

    protected override void Awake()
    {
        SkeletonAnimation ??= Owner.GetComponent<Animator>();
        if (SkeletonAnimation is not null)
            SkeletonAnimation.EventRaised += _onAnimationEvent;
    }

    protected override void Start()
    {
        var data = DataController.Instance;
        // The totals are derived, not stored: work them out once so the first strikes and steps
        // do not wait for the first equipment pass or clock tick.
        data.SetDamage();
        data.SetSpeed();
        exp = Threshold(data.level);
        SetExpUI(data);
        data.nowHp = data.hp;
        SetHeartText(data);
        if (NickText is not null)
            NickText.Text = SmartSecurity.GetString("nick");

        EventManager.MonsterAttackEvent += _monsterAttack;
        EventManager.MonsterDieEvent += _monsterDie;
        EventManager.MonsterDieEvent += _updateUiOnDie;
        EventManager.DungeonMonsterDieEvent += _heal;
        EventManager.GetExpEvent += _getExp;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (SkeletonAnimation is not null)
            SkeletonAnimation.EventRaised -= _onAnimationEvent;
        if (!_subscribed)
            return;
        EventManager.MonsterAttackEvent -= _monsterAttack;
        EventManager.MonsterDieEvent -= _monsterDie;
        EventManager.MonsterDieEvent -= _updateUiOnDie;
        EventManager.DungeonMonsterDieEvent -= _heal;
        EventManager.GetExpEvent -= _getExp;
        _subscribed = false;
    }

    protected override void FixedUpdate()
    {
        var data = DataController.Instance;
        var far = Player.Detect(Owner, DistantSize);
        var near = Player.Detect(Owner, NearSize);
        if (far)
        {
            data.isRunning = false;
            data.dashAttack = !near;
            SetAttackSetting(data);
        }
        else if (!near)
        {
            data.isRunning = true;
            SetAttackSetting(data);
            data.dashAttack = true;
        }
    }

    // The heal effects, one per step of 0.1 s; a new heal starts the row again.
    private void PlayNextHeal()
    {
        if (_healIndex < HealEffects.Count)
            HealEffects[_healIndex].Play();
        if (++_healIndex >= HealEffects.Count)
            _healing.Stop();
    }

    /// <summary>Picks the strike or run animation and its speed from the flags and the archangel mode.</summary>
    public void SetAttackSetting(DataController data)
    {
        if (SkeletonAnimation is null)
            return;
        var archangel = data.skill_3_duration >= 0;
        string state;
        float speed;
        if (data.isRunning)
        {
            state = archangel ? "run2" : "run";
            var move = data.totalMoveSpeed;
            speed = move > 2f ? 3f : move;
        }
        else
        {
            speed = data.equipAttackSpeed / 1000f + 1.2f;
            if (archangel)
            {
                state = "Attack_2";
                speed *= data.skill_3_attackSpeed_level / 100f + 1f;
            }
            else
            {
                state = "Attack_1";
            }
        }
        SkeletonAnimation.TryPlay(state, restart: false);
        SkeletonAnimation.Speed = speed;
    }

    /// <summary>The down-slash: a hit, and with the pendant's chance the falling blade's two skill hits.</summary>
    public void Attack1()
    {
        EventManager.Instance.PlayerAttack(false);
        CombatShell.SlashSound(0);
        var data = DataController.Instance;
        if (data.equipSkillPercent_1 + data.skill_5_level > Rng.Range(0, 1000))
            ShowSkill(CombatLayers.Skill1Tag);
    }

    public void Attack2()
    {
        EventManager.Instance.PlayerAttack(false);
        CombatShell.SlashSound(0);
    }

    public void Attack3()
    {
        EventManager.Instance.PlayerAttack(false);
        CombatShell.SlashSound(3);
        ShadowAnimator?.TryPlay("ShadowAni");
    }

    /// <summary>The spin-slash: a hit, and with the earring's chance the whirlwind's three skill hits.</summary>
    public void Attack4()
    {
        EventManager.Instance.PlayerAttack(false);
        CombatShell.SlashSound(2);
        var data = DataController.Instance;
        if (data.equipSkillPercent_2 + data.skill_6_level > Rng.Range(0, 1000))
            ShowSkill(CombatLayers.Skill2Tag);
    }

    private void ShowSkill(string itemName)
    {
        var item = CombatShell.PopFromPool(itemName);
        if (item is null)
            return;
        item.Position = Owner.Position + SkillPosition;
        item.SetActive(true);
    }

    /// <summary>A monster's blow landed: one heart less; at none the hero dies and stands up again.</summary>
    public void MonsterAttack()
    {
        var data = DataController.Instance;
        var hearts = data.nowHp - 1;
        data.nowHp = hearts;
        HeartAni?.TryPlay("hitPlayer");
        SetHeartText(data);
        HitAnimator?.TryPlay("PlayerEffect");
        if (hearts > 0)
            return;
        data.nowHp = data.hp;
        SetHeartText(data);
        EventManager.Instance.PlayerDie();
    }

    public void MonsterDie(int index) => Heal();

    /// <summary>Every kill, boss fight start or stage change heals the hero completely.</summary>
    public void Heal()
    {
        var data = DataController.Instance;
        data.nowHp = data.hp;
        SetHeartText(data);
        if (HealEffects.Count == 0)
            return;
        _healing.Stop();
        _healIndex = 0;
        _healing = InvokeRepeating(_playNextHeal, HealStep, HealStep);
    }

    public void UpdateUI()
    {
        var data = DataController.Instance;
        SetHeartText(data);
        SetExpUI(data);
    }

    private void UpdateUIOnDie(int index) => UpdateUI();

    /// <summary>Experience of a field kill (index 1 for a boss), and at most one level per kill.</summary>
    public void GetExp(int index)
    {
        var data = DataController.Instance;
        var level = data.level;
        if (level < MaxLevel)
        {
            exp = Threshold(level);
            var gain = data.huntIndex / 100 + 1;
            if (index == 1)
                gain *= 2;
            var gathered = data.exp + gain;
            if (gathered >= exp)
            {
                level++;
                data.level = level;
                gathered -= exp;
                exp = Threshold(level);
                if (LevelUpText is not null)
                    LevelUpText.Text = level.ToString(CultureInfo.InvariantCulture);
                data.dia += 100;
                data.relicCoupon += 1;
                data.contentsKey += 2;
                if (LevelUpPanel is not null)
                {
                    LevelUpPanel.SetActive(false);
                    LevelUpPanel.SetActive(true);
                }
                QuestCounter.AddRepeat(5);
                CombatShell.LevelUpSound();
            }
            data.exp = gathered;
        }
        EventManager.Instance.UpdateUI();
        SetExpUI(data);
    }

    private void SetExpUI(DataController data)
    {
        var level = data.level;
        if (level < MaxLevel)
        {
            if (RankBadge is not null)
                RankBadge.Sprite = level < 20 ? "ui/Rank1" : level < 50 ? "ui/Rank2" : "ui/Rank3";
            SetLevelText(level);
            var gathered = data.exp;
            if (ExpSlider is not null)
            {
                ExpSlider.MaxValue = exp;
                ExpSlider.Value = gathered;
            }
            // Rebuilt only when a number changed: every kill refreshes this line twice.
            if (ExpText is not null && (gathered != _shownGathered || exp != _shownExp || ExpText != _shownOn))
            {
                _shownOn = ExpText;
                _shownGathered = gathered;
                _shownExp = exp;
                ExpText.Text = string.Create(CultureInfo.InvariantCulture, $"{gathered} / {exp}");
            }
        }
        else
        {
            SetLevelText(level);
            if (ExpSlider is not null)
            {
                ExpSlider.MaxValue = 100;
                ExpSlider.Value = 100;
            }
            if (ExpText is not null)
            {
                _shownExp = -1;
                ExpText.Text = "MAX";
            }
        }
    }

    // The level changes rarely and the display refreshes on every kill: only a new level is written.
    private void SetLevelText(int level)
    {
        if (LevelText is null || level == _shownLevel)
            return;
        _shownLevel = level;
        LevelText.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    private void SetHeartText(DataController data)
    {
        if (HeartText is null)
            return;
        var hearts = data.nowHp;
        HeartText.Text = (uint)hearts < (uint)HeartTexts.Length ? HeartTexts[hearts] : hearts.ToString(CultureInfo.InvariantCulture) + "/5";
    }

    private void OnAnimationEvent(string eventName, string state)
    {
        switch (eventName)
        {
            case nameof(Attack1):
                Attack1();
                break;
            case nameof(Attack2):
                Attack2();
                break;
            case nameof(Attack3):
                Attack3();
                break;
            case nameof(Attack4):
                Attack4();
                break;
        }
    }
}
