using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Game.Combat;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>
/// One of the two PVP fighters. Neither is controlled: its attack animation calls the four strikes
/// at its strike frames, each strike raises its event, and the other fighter takes the hit,
/// computed with the striker's stats, added to the striker's total and shown as a damage number
/// over the fighter hit. Lives on the fighter's body, beside its skeletal animation.
/// </summary>
public abstract class PvpFighter : Behaviour
{
    public const float SkillHitInterval = 0.1f;
    public const float BurstResetDelay = 0.5f;
    public const int BurstSize = 6;

    /// <summary>World units between two numbers of a burst, and from the feet to the first.</summary>
    public const float NumberStep = 0.7f;
    public const float NumberBase = 0.5f;

    /// <summary>The impact effect's jitter step, scaled to our fighters.</summary>
    public const float SparkStep = 0.25f;

    /// <summary>Base of a normal hit this fighter receives.</summary>
    public float damage;

    /// <summary>Base of a critical hit this fighter receives.</summary>
    public float criDamage;

    /// <summary>Hits received in the current burst, 0 to 6.</summary>
    public int count;

    /// <summary>Depth of the next damage number; newer numbers lie in front.</summary>
    public float damageCount;

    /// <summary>Where the impact of a received hit shows.</summary>
    public SceneObject? HitPosition;

    /// <summary>The companion effect, shown from the fighter's first strike on.</summary>
    public SceneObject? AngelEffect;

    /// <summary>Where this fighter's skill effects appear, from its own position (at the opponent).</summary>
    public Vector2 SkillPosition;

    /// <summary>The strike shadow of the third strike.</summary>
    public Animator? ShadowAnimator;

    /// <summary>The skeletal animation whose strike frames call the strikes.</summary>
    public Animator? SkeletonAnimation;

    /// <summary>The lowest factor of a received hit, and its critical chance in 1/10,000.</summary>
    public float MinDamageRatio = 0.7f;
    public int CriticalChance;

    /// <summary>Chances of this fighter's own extra hits, in 1/1,000.</summary>
    public float Skill1Chance;
    public float Skill2Chance;

    private readonly Action<string, string> _onAnimationEvent;
    private readonly EventManager.EventWithInt _hit;
    private readonly Action _resetCount;
    private readonly Action _skill1Hit;
    private readonly Action _skill2Hit;
    private TimerHandle _reset;
    private bool _listening;

    protected PvpFighter()
    {
        _onAnimationEvent = OnAnimationEvent;
        _hit = Hit;
        _resetCount = ResetCount;
        _skill1Hit = Skill1Hit;
        _skill2Hit = Skill2Hit;
    }

    /// <summary>Pool names of the two skill effects.</summary>
    protected abstract string Skill1Effect { get; }
    protected abstract string Skill2Effect { get; }

    /// <summary>The enemy faces left: its effects are mirrored.</summary>
    protected abstract bool FacesLeft { get; }

    /// <summary>Raises this fighter's strike event.</summary>
    protected abstract void Raise(int index);

    protected abstract void Listen(EventManager.EventWithInt hit);

    protected abstract void StopListening(EventManager.EventWithInt hit);

    /// <summary>The total a received hit adds to: the damage the other fighter has dealt.</summary>
    protected abstract ref float Total(PVPManager manager);

    /// <summary>Sets the received-hit bases and the chances from the two fighters' stats.</summary>
    protected abstract void SetUp(PvpStats own, PvpStats opponent);

    protected override void Awake()
    {
        SkeletonAnimation ??= Owner.GetComponent<Animator>();
        if (SkeletonAnimation is not null)
            SkeletonAnimation.EventRaised += _onAnimationEvent;
    }

    protected override void OnDestroy()
    {
        if (SkeletonAnimation is not null)
            SkeletonAnimation.EventRaised -= _onAnimationEvent;
        if (_listening)
            StopListening(_hit);
        _listening = false;
    }

    /// <summary>The match starts: the bases from both records, the totals at zero, the stack at the bottom.</summary>
    protected override void OnEnable()
    {
        var manager = PVPManager.Instance;
        var opponent = manager?.Opponent;
        SetUp(PvpStats.Own(DataController.Instance), opponent?.Stats ?? default);
        if (manager is not null)
            Total(manager) = 0f;
        count = 0;
        damageCount = 0f;
        if (!_listening)
        {
            Listen(_hit);
            _listening = true;
        }
    }

    protected override void OnDisable()
    {
        AngelEffect?.SetActive(false);
        if (_listening)
            StopListening(_hit);
        _listening = false;
    }

    // ------------------------------------------------------------------ strikes

    /// <summary>The down-slash: a hit, and with the skill-1 chance its two extra hits.</summary>
    public void Attack1()
    {
        Sound(0);
        AngelEffect?.SetActive(true);
        Raise(0);
        if (Skill1Chance > Rng.Range(0, 1000))
        {
            Raise(1);
            ShowSkill(Skill1Effect);
        }
    }

    public void Attack2()
    {
        Sound(0);
        Raise(0);
    }

    public void Attack3()
    {
        Sound(3);
        Raise(0);
        if (ShadowAnimator?.GetComponent<OneShotEffect>() is { } shadow)
            shadow.Play();
        else
            ShadowAnimator?.TryPlay("ShadowAni");
    }

    /// <summary>The spin-slash: a hit, and with the skill-2 chance its three extra hits.</summary>
    public void Attack4()
    {
        Sound(2);
        Raise(0);
        if (Skill2Chance > Rng.Range(0, 1000))
        {
            Raise(2);
            ShowSkill(Skill2Effect);
        }
    }

    private static void Sound(int index) => Shell.SoundManager.Instance?.SlashSound(index);

    private void ShowSkill(string itemName)
    {
        var item = CombatShell.PopFromPool(itemName);
        if (item is null)
            return;
        item.Position = Owner.Position + SkillPosition;
        if (item.Sprite is { } sprite)
            sprite.FlipX = FacesLeft;
        item.SetActive(true);
    }

    // ------------------------------------------------------------------ received hits

    /// <summary>A strike of the other fighter: 0 a plain hit, 1 the down-slash's burst, 2 the spin-slash's.</summary>
    public void Hit(int index)
    {
        switch (index)
        {
            case 1:
                Skill_1_Hit();
                break;
            case 2:
                Skill_2_Hit();
                break;
            default:
                HitEvent(0);
                break;
        }
    }

    /// <summary>Two critical hits, 0.1 seconds apart.</summary>
    public void Skill_1_Hit()
    {
        HitEvent(1);
        Invoke(_skill1Hit, SkillHitInterval);
    }

    /// <summary>Three critical hits, 0.1 seconds apart.</summary>
    public void Skill_2_Hit()
    {
        HitEvent(2);
        Invoke(_skill2Hit, SkillHitInterval);
        Invoke(_skill2Hit, 2 * SkillHitInterval);
    }

    private void Skill1Hit() => HitEvent(1);

    private void Skill2Hit() => HitEvent(2);

    /// <summary>Computes one received hit, books it to the striker and shows its number.</summary>
    public void HitEvent(int kind)
    {
        var normal = damage * Rng.Range(MinDamageRatio, 1f);
        var critical = criDamage * Rng.Range(MinDamageRatio, 1f);

        var spark = CombatShell.PopFromPool(Combat.Effects.DamageEffect.PoolName);
        if (spark is not null)
        {
            var at = (HitPosition ?? Owner).Position;
            spark.Position = new Vector2(at.X + Rng.Range(-1, 2) * SparkStep, at.Y + Rng.Range(0, 2) * SparkStep);
            spark.SetActive(true);
        }

        if (count == BurstSize)
        {
            _reset.Stop();
            count = 0;
            _reset = Invoke(_resetCount, BurstResetDelay);
        }
        else if (count == 0)
        {
            _reset = Invoke(_resetCount, BurstResetDelay);
        }

        var isCritical = kind != 0 || Rng.Range(0, 10000) < CriticalChance;
        var amount = isCritical ? critical : normal;
        var manager = PVPManager.Instance;
        if (manager is not null)
            Total(manager) += amount;

        var feet = Owner.Position;
        CombatShell.DamageText(feet.X, feet.Y + count % BurstSize * NumberStep + NumberBase, damageCount, amount, isCritical);
        count++;
        damageCount -= 0.0001f;
        manager?.UpdateUIOnAttack();
    }

    public void ResetCount() => count = 0;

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

/// <summary>The player's fighter: struck by the opponent's record, striking with the player's own chances.</summary>
public sealed class PVP_Player : PvpFighter
{
    protected override string Skill1Effect => CombatLayers.Skill1Tag;
    protected override string Skill2Effect => CombatLayers.Skill2Tag;
    protected override bool FacesLeft => false;

    protected override void Raise(int index) => EventManager.Instance.PlayerPvpAttack(index);

    protected override void Listen(EventManager.EventWithInt hit) => EventManager.EnemyPvpAttackEvent += hit;

    protected override void StopListening(EventManager.EventWithInt hit) => EventManager.EnemyPvpAttackEvent -= hit;

    protected override ref float Total(PVPManager manager) => ref manager.EnemyDamage;

    protected override void SetUp(PvpStats own, PvpStats opponent)
    {
        damage = opponent.TotalAttack;
        criDamage = opponent.CriticalAttack;
        MinDamageRatio = opponent.MinDamageRatio;
        CriticalChance = opponent.CriticalChance;
        Skill1Chance = own.Skill1Chance;
        Skill2Chance = own.Skill2Chance;
    }
}

/// <summary>The opponent's fighter: struck by the player's stats, striking with its record's chances.</summary>
public sealed class PVP_Enemy : PvpFighter
{
    /// <summary>Pool name of the opponent's down-slash effect, a holy burst.</summary>
    public const string Skill3 = "Skill3";

    protected override string Skill1Effect => Skill3;
    protected override string Skill2Effect => CombatLayers.Skill2Tag;
    protected override bool FacesLeft => true;

    protected override void Raise(int index) => EventManager.Instance.EnemyPvpAttack(index);

    protected override void Listen(EventManager.EventWithInt hit) => EventManager.PlayerPvpAttackEvent += hit;

    protected override void StopListening(EventManager.EventWithInt hit) => EventManager.PlayerPvpAttackEvent -= hit;

    protected override ref float Total(PVPManager manager) => ref manager.playerDamage;

    protected override void SetUp(PvpStats own, PvpStats opponent)
    {
        damage = own.TotalAttack;
        criDamage = own.CriticalAttack;
        MinDamageRatio = own.MinDamageRatio;
        CriticalChance = own.CriticalChance;
        Skill1Chance = opponent.Skill1Chance;
        Skill2Chance = opponent.Skill2Chance;
    }
}
