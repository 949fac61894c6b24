using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.Physics;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Combat;

/// <summary>
/// One enemy on the field: takes its hit points from where the hero is, walks in with the scenery,
/// strikes the hero every 2 seconds while touching him, takes a hit from every strike, and on
/// death pays out (field), counts toward the run (dungeon, tower) or advances the stage (boss).
/// </summary>
public sealed class Monster : Behaviour
{
    /// <summary>Hit points of a monster in each dungeon, by dungeon index.</summary>
    public static readonly float[] DungeonMonsterHp =
        [1.0e5f, 6.0e6f, 5.0e8f, 3.0e9f, 5.0e10f, 8.0e11f, 4.0e12f, 1.2e13f, 3.0e13f, 6.0e13f, 1.5e14f, 5.0e14f];

    public const float AttackInterval = 2f;
    public const float SkillHitInterval = 0.1f;
    public const float BurstResetDelay = 0.5f;
    public const float RemoveDelay = 3f;
    public const float SparkStep = 0.25f;

    public float hp;
    public float nowHp;

    /// <summary>Where the monster is drawn; moved each frame.</summary>
    public Vector2 MovePosition;

    /// <summary>Where hit sparks appear (the monster itself when unset).</summary>
    public SceneObject? HitPosition;

    /// <summary>The monster's animation ("Idle", "Attack", "Dead").</summary>
    public Animator? SkeletonAnimation;

    /// <summary>The part scaled up for a boss.</summary>
    public SceneObject? MonsterScale;

    public bool isDead;
    public bool isCollide;

    /// <summary>Hits taken in the current half-second burst (places the damage numbers).</summary>
    public int count;

    public string BossReinforce = "BossReinforce";
    public string BossGold = "BossGold";
    public string NomalReinforce = "NomalReinforce";
    public string NomalGold = "NomalGold";

    /// <summary>Base hit points of this kind.</summary>
    public float monsterHp = 100f;

    /// <summary>Depth of the next damage number, so later numbers draw in front.</summary>
    public float damageCount;

    private readonly EventManager.EventWithBool _hitEvent;
    private readonly Action<string, string> _onAnimationEvent;
    private readonly Action<string> _onAnimationCompleted;
    // The timed calls of a fight, made once: scheduling a kept delegate costs nothing.
    private readonly Action _resetCount;
    private readonly Action _skillHit;
    private readonly Action _attackOnce;
    private readonly Action _remove;
    private bool _subscribed;

    // A dead monster waits a moment before it leaves the field; hiding it stops that wait.
    private bool _leaving;
    private bool _removalStopped;
    private TimerHandle _burstReset;
    private TimerHandle _attacking;

    /// <summary>The spawner that made this monster and takes it back when it leaves the field.</summary>
    internal MonsterSpawn? Spawner;

    public Monster()
    {
        _hitEvent = HitEvent;
        _onAnimationEvent = OnAnimationEvent;
        _onAnimationCompleted = OnAnimationCompleted;
        _resetCount = ResetCount;
        _skillHit = SkillHit;
        _attackOnce = SetAnimationAttack;
        _remove = Remove;
    }

    /// <summary>The hit points this monster gets at the hero's current place.</summary>
    public float MaxHpFor(DataController data)
    {
        // Indices out of their tables (a damaged store) get the nearest floor or the first dungeon, never a crash or infinity.
        if (data.isDungeon && data.isInfinityTower)
            return TowerFloors.Hp(data.infinityTowerIndex);
        if (data.isDungeon)
            return DungeonMonsterHp[(uint)data.dungeonIndex < (uint)DungeonMonsterHp.Length ? data.dungeonIndex : 0];
        var fieldHp = monsterHp + MathF.Pow(data.huntIndex, 3.9f) / 10f;
        return data.isLoopHunting && data.isSubBoss ? fieldHp * 2f : fieldHp;
    }

    protected override void Awake()
    {
        SkeletonAnimation ??= Owner.GetComponentInChildren<Animator>(includeInactive: true);
        if (SkeletonAnimation is not null)
        {
            SkeletonAnimation.EventRaised += _onAnimationEvent;
            SkeletonAnimation.Completed += _onAnimationCompleted;
        }
    }

    /// <summary>
    /// Each showing starts a fresh fight: the spawner reuses monsters that have left the field, so
    /// everything a fight changes is set again here rather than in a one-time start (the timers of
    /// the last fight stopped when it was hidden).
    /// </summary>
    protected override void OnEnable()
    {
        // A dying monster shown again goes on falling, it does not start a new fight: one that leaves
        // a hidden spawner (the tower hides it at the guardian's death) is shown on the field at once;
        // one whose field was hidden while it fell (a PVP match hides it) finishes leaving now.
        if (_leaving)
        {
            if (_removalStopped)
            {
                _removalStopped = false;
                Invoke(_remove, 0f);
            }
            return;
        }
        isDead = false;
        isCollide = false;
        count = 0;
        damageCount = 0f;
        if (Owner.Collider is { } collider)
            collider.Enabled = true;
        if (MonsterScale is not null)
            MonsterScale.Scale = Vector2.One;
        if (SkeletonAnimation is not null)
            SkeletonAnimation.Speed = 1f;

        var data = DataController.Instance;
        hp = MaxHpFor(data);
        if (data.isLoopHunting && data.isSubBoss && !data.isDungeon && MonsterScale is not null)
            MonsterScale.Scale = new Vector2(1.5f, 1.5f);
        nowHp = hp;
        HpSliderManager.Find(Scene)?.SetHpOnEnable(hp);
        MovePosition = Owner.Position;
        if (!_subscribed)
        {
            EventManager.PlayerAttackEvent += _hitEvent;
            _subscribed = true;
        }
        SetIdleAnimation();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        if (_leaving)
            _removalStopped = true;
    }

    protected override void Update()
    {
        if (isCollide && !isDead)
            return;
        var data = DataController.Instance;
        var speed = data.isRunning ? data.totalMoveSpeed : 5f;
        MovePosition.X -= Time.DeltaTime * 7.2f * speed;
        if (!isDead)
            StopAtHero();
        Owner.Position = MovePosition;
    }

    /// <summary>
    /// Contacts are seen once per physics step, and a monster walks up to 0.7 units in one: without
    /// this it would walk into the hero, or past him, before it notices him.
    /// </summary>
    private const float ContactDepth = 0.02f;

    private void StopAtHero()
    {
        if (Owner.Collider is not { } own)
            return;
        var center = MovePosition + own.Offset;
        if (Scene.Physics.OverlapBoxFirst(center, own.Size, 1 << CombatLayers.Hero) is not { } hero)
            return;
        // A hair inside the hero's box, so the contact is seen at the next physics step.
        var touchX = hero.Max.X + own.Size.X * 0.5f - own.Offset.X - ContactDepth;
        if (MovePosition.X < touchX)
            MovePosition.X = touchX;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isDead)
            return;
        var o = other.Owner;
        if (o.Layer == CombatLayers.Hero)
        {
            if (isCollide)
                return;
            isCollide = true;
            // The first blow at once, then one every 2 seconds.
            _attacking = InvokeRepeating(_attackOnce, AttackInterval, AttackInterval);
            SetAnimationAttack();
        }
        else if (o.Layer == CombatLayers.Skill)
        {
            switch (o.Tag)
            {
                case CombatLayers.SkillTag:
                    HitEvent(true);
                    break;
                case CombatLayers.Skill1Tag:
                    StartSkillHits(2);
                    break;
                case CombatLayers.Skill2Tag:
                    StartSkillHits(3);
                    break;
            }
        }
    }

    /// <summary>A series of skill hits 0.1 seconds apart, the first at once; each contact runs its own series.</summary>
    private void StartSkillHits(int hits)
    {
        HitEvent(true);
        if (isDead)
            return;
        for (var i = 1; i < hits; i++)
            Invoke(_skillHit, i * SkillHitInterval);
    }

    private void SkillHit() => HitEvent(true);

    private void ResetCount() => count = 0;

    /// <summary>One hit on this monster: a strike of the hero (false) or a skill contact (true).</summary>
    public void HitEvent(bool isSkill)
    {
        if (isDead)
            return;
        var data = DataController.Instance;

        var low = 0.7f + data.minDamageLevel / 2000f;
        var f1 = Rng.Range(low, 1f);
        var f2 = Rng.Range(low, 1f);

        var spark = CombatShell.PopFromPool("DamageEffect");
        if (spark is not null)
        {
            // A whole-step jitter, scaled to the size of our monsters.
            var at = (HitPosition ?? Owner).Position;
            spark.Position = new Vector2(at.X + Rng.Range(-1, 2) * SparkStep, at.Y + Rng.Range(0, 2) * SparkStep);
            spark.SetActive(true);
        }

        if (count == 6)
        {
            count = 0;
            _burstReset.Stop();
            _burstReset = Invoke(_resetCount, BurstResetDelay);
        }
        else if (count == 0)
        {
            _burstReset.Stop();
            _burstReset = Invoke(_resetCount, BurstResetDelay);
        }

        bool critical;
        float damage;
        if (isSkill)
        {
            critical = true;
            damage = data.totalCriticalDamage * f2;
        }
        else
        {
            var r = Rng.Range(0, 10000);
            critical = r < 500 + 5 * data.criticalPerLevel + 150 * SmartSecurity.GetInt("relic_up_3");
            damage = critical ? data.totalCriticalDamage * f2 : data.totalDamage * f1;
        }
        HpSliderManager.Find(Scene)?.OnDamaged(damage);

        nowHp -= damage;

        // Numbers stack upward from the monster's feet, six to a burst.
        var feet = Owner.Position;
        CombatShell.DamageText(feet.X, feet.Y + count % 6 * 0.7f + 0.8f, damageCount, damage, critical);

        count++;
        damageCount -= 0.0001f;

        if (nowHp > 0)
            return;
        Die(data);
    }

    private void Die(DataController data)
    {
        _attacking.Stop();
        CancelInvoke(_skillHit);
        Unsubscribe();
        if (Owner.Collider is { } collider)
            collider.Enabled = false;
        isDead = true;
        if (SkeletonAnimation is not null)
        {
            SkeletonAnimation.Speed = 1.5f;
            SkeletonAnimation.Play("Dead");
        }

        var events = EventManager.Instance;
        if (data.isDungeon && data.isInfinityTower)
        {
            events.TowerMonsterDie();
        }
        else if (data.isDungeon)
        {
            var o = Rng.Range(0, 100);
            data.dungeonMonsterCount += o < RelicLevels.DungeonDoubleKillPercent ? 2 : 1;
            events.DungeonMonsterDie();
        }
        else
        {
            PayFieldKill(data, events);
        }

        // A boss kill resets the field, which has already taken this monster off it.
        if (!Owner.ActiveSelf)
            return;
        // Leaving the spawner's group at once lets the next monster come while this one falls.
        var group = Owner.Parent;
        _leaving = true;
        if (group is not null)
            Owner.SetParent(group.Parent);
        Invoke(_remove, RemoveDelay);
    }

    private void PayFieldKill(DataController data, EventManager events)
    {
        // Taken now: a boss kill, or a boss fight its kill starts, takes this monster off the field
        // below, and the drop still belongs where it fell.
        var fellAt = Owner.Position;
        var gold = data.GetGold() * (1f + data.dropGoldLevel * 0.01f + SmartSecurity.GetInt("relic_up_1") * 0.1f);
        if (data.myCostumeIndex != 0)
            gold *= 3f;
        data.getGold = gold;

        var boss = data.isLoopHunting && data.isSubBoss;
        string drop;
        if (Rng.Range(0, 1000) < 5 * SmartSecurity.GetInt("relic_up_7"))
        {
            data.getreinforceStone = SmartSecurity.GetInt("relic_up_8") + 1;
            drop = boss ? BossReinforce : NomalReinforce;
        }
        else
        {
            data.getreinforceStone = 0;
            drop = boss ? BossGold : NomalGold;
        }

        int questCode, dieCode;
        if (boss)
        {
            data.huntMonsters = 0;
            var stage = data.huntIndex;
            if (stage <= 25998)
            {
                stage++;
                data.huntIndex = stage;
                QuestCounter.AddRepeat(6);
                if (stage > data.lastHuntIndex)
                    data.lastHuntIndex = stage;
                StageLink.SetRanking(Scene);
            }
            data.getGold *= 3f;
            data.getreinforceStone *= 3;
            data.isLoopHunting = false;
            data.isSubBoss = false;
            questCode = 5;
            dieCode = 1;
        }
        else if (data.isLoopHunting)
        {
            if (data.autoBoss)
                events.HuntBoss(true);
            questCode = 3;
            dieCode = 0;
        }
        else
        {
            var kills = data.huntMonsters + 1;
            data.huntMonsters = kills;
            if (kills > 9)
            {
                data.isLoopHunting = true;
                if (data.autoBoss)
                    events.HuntBoss(true);
            }
            questCode = 3;
            dieCode = 0;
        }

        events.TutoQuest(questCode);
        events.MonsterDie(dieCode);
        events.GetExp(dieCode);
        StageLink.SetIndexs(Scene);
        if (Scene.Templates.Contains(drop))
            KillDropPool.Spawn(Scene, drop, fellAt);
        events.GetGold(0);
        events.GetGold(1);
    }

    /// <summary>Back in its spawner's keeping: the next showing is a new fight.</summary>
    internal void Kept()
    {
        _leaving = false;
        _removalStopped = false;
    }

    /// <summary>The "Attack" animation reached its strike frame: the hero loses a heart.</summary>
    public void Attack() => EventManager.Instance.MonsterAttack();

    public void SetAnimationAttack()
    {
        if (!isDead)
            SkeletonAnimation?.TryPlay("Attack");
    }

    public void SetIdleAnimation()
    {
        if (!isDead)
            SkeletonAnimation?.TryPlay("Idle");
    }

    private void OnAnimationEvent(string eventName, string state)
    {
        if (eventName == "Attack" && !isDead)
            Attack();
    }

    private void OnAnimationCompleted(string state)
    {
        if (state == "Attack")
            SetIdleAnimation();
    }

    /// <summary>Takes the monster off the field: back to its spawner for the next fight, or destroyed.</summary>
    public void Remove()
    {
        _leaving = false;
        _removalStopped = false;
        if (Spawner is { IsDestroyed: false } spawner)
            spawner.Release(this);
        else
            Scene.Destroy(Owner);
    }

    private void Unsubscribe()
    {
        if (!_subscribed)
            return;
        EventManager.PlayerAttackEvent -= _hitEvent;
        _subscribed = false;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (SkeletonAnimation is not null)
        {
            SkeletonAnimation.EventRaised -= _onAnimationEvent;
            SkeletonAnimation.Completed -= _onAnimationCompleted;
        }
    }
}
