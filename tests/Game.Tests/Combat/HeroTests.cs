/*
 * Checks the hero's side of combat on a real scene: hearts and death, healing, experience, strike
 * patterns with their extra skill hits, critical chance and angel mode. Most tests set the saved
 * data, call Install to start everyone, then HoldStill so that no automatic strike or spawn
 * disturbs the count. They then raise an event or call a strike directly and step time in frames.
 * Monsters placed by hand get a few frames to start and touch the hero before the first strike.
 * Tests of chance repeat an action 20000 times and accept a narrow band.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Physics;
using IdleAngel.Game.Combat;
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Combat;

public sealed class HeroTests : CombatSceneFixture
{
    [Fact]
    public void Five_contact_blows_two_seconds_apart_kill_the_hero_who_stands_up_at_five_hearts()
    {
        Data.huntIndex = 1234;
        Data.autoBoss = true;
        Install();
        Data.damage = 0f; // the monster cannot die, so nothing heals the hero
        Data.SetDamage();
        var hearts = new List<int>();
        var blowTimes = new List<double>();
        EventManager.MonsterAttackEvent += () =>
        {
            // The blow has already been applied when this runs: the first reads 4, and the fifth
            // reads 5 because death has refilled the hearts by then.
            hearts.Add(Data.nowHp);
            blowTimes.Add(Scene.Time.Time);
        };

        RunUntil(() => PlayerDies > 0, 15f);

        Assert.Equal(5, MonsterAttacks);
        Assert.Equal([4, 3, 2, 1, 5], hearts);
        for (var i = 1; i < blowTimes.Count; i++)
            Assert.Equal(2.0, blowTimes[i] - blowTimes[i - 1], 1);
        Assert.Equal(5, Data.nowHp);
        Assert.Equal("5/5", Parts.AttackEvent.HeartText!.Text);

        // Death on the field: one stage back, the stage counts as complete, auto boss off, the field cleared.
        Assert.Equal(1233, Data.huntIndex);
        Assert.True(Data.isLoopHunting);
        Assert.False(Data.isSubBoss);
        Assert.False(Data.autoBoss);
        Assert.False(Parts.Spawner.isInitMonster);
        // Two frames let the removal of the old monsters go through; within the next 1.5 s the
        // spawner sets down a single new one.
        Run(2 * Frame);
        Assert.Empty(LivingMonsters());
        Run(1.5f);
        Assert.Single(LivingMonsters());
    }

    [Fact]
    public void Dying_on_the_first_stage_stays_there_and_marks_it_complete()
    {
        Install();
        EventManager.Instance.PlayerDie();

        // Death normally steps back one stage, but stage 0 has none before it, so the index stays
        // at 0 and does not go negative.
        Assert.Equal(0, Data.huntIndex);
        Assert.True(Data.isLoopHunting);
    }

    [Fact]
    public void Dying_in_a_dungeon_leaves_the_stage_and_the_field_alone()
    {
        Data.huntIndex = 300;
        // This flag alone separates the case from a death on the field, where stage 300 would
        // become 299 and the spawner would stop.
        Data.isDungeon = true;
        Install();
        EventManager.Instance.PlayerDie();

        Assert.Equal(300, Data.huntIndex);
        Assert.False(Data.isLoopHunting);
        Assert.True(Parts.Spawner.isInitMonster);
    }

    [Fact]
    public void Any_kill_heals_the_hero_completely_and_plays_the_heal_effects_in_turn()
    {
        Install();
        // The spawner and the strike timeline must be still, as a stray blow or kill would change
        // the hearts counted below.
        HoldStill();
        EventManager.Instance.MonsterAttack();
        EventManager.Instance.MonsterAttack();
        Assert.Equal(3, Data.nowHp);
        Assert.Equal("3/5", Parts.AttackEvent.HeartText!.Text);

        EventManager.Instance.MonsterDie(0);

        Assert.Equal(5, Data.nowHp);
        Assert.Equal("5/5", Parts.AttackEvent.HeartText.Text);
        var heals = Parts.AttackEvent.HealEffects;
        Assert.All(heals, h => Assert.False(h.Owner.ActiveSelf));
        // The effects are staggered: none at the moment of the kill, the first after about 0.1 s,
        // and all of them 0.2 s later.
        Run(0.1f + Frame);
        Assert.True(heals[0].Owner.ActiveSelf);
        Assert.False(heals[1].Owner.ActiveSelf);
        Run(0.2f);
        Assert.All(heals, h => Assert.True(h.Owner.ActiveSelf));
    }

    // (level, gathered exp, huntIndex, boss, level after, exp after, level-ups)
    [Theory]
    [InlineData(1, 49, 0, 0, 2, 0, 1)]
    [InlineData(1, 0, 0, 0, 1, 1, 0)]
    [InlineData(3, 440, 1101, 1, 4, 14, 1)]
    [InlineData(1, 0, 25000, 0, 2, 201, 1)] // 251 is past two thresholds: still one level per kill
    [InlineData(98, 480199, 0, 0, 99, 0, 1)]
    [InlineData(99, 7, 5000, 0, 99, 7, 0)]
    public void Experience_raises_at_most_one_level_per_kill_and_pays_the_level_rewards(
        int level, int exp, int huntIndex, int boss, int levelAfter, int expAfter, int levelUps)
    {
        // The rows fit a gain of 1 + huntIndex / 100 in whole numbers, doubled for a boss: stage
        // 1101 with a boss gives (1 + 11) × 2 = 24. At level 3 the threshold is 450, so 440 + 24
        // leaves 14 at level 4. At level 99 nothing is gained.
        Data.level = level;
        Data.exp = exp;
        Data.huntIndex = huntIndex;
        Data.dia = 7;
        var updates = 0;
        // Counting starts before Install, so the final count of 1 also shows that starting the
        // scene raises no UI update.
        EventManager.UpdateUIEvent += () => updates++;
        Install();
        HoldStill();

        EventManager.Instance.GetExp(boss);

        Assert.Equal(levelAfter, Data.level);
        Assert.Equal(expAfter, Data.exp);
        Assert.Equal(7 + 100 * levelUps, Data.dia);
        Assert.Equal(levelUps, Data.relicCoupon);
        Assert.Equal(2 * levelUps, Data.contentsKey);
        Assert.Equal(levelUps, SmartSecurity.GetInt("repeatQuest5"));
        Assert.Equal(levelUps == 1, Parts.AttackEvent.LevelUpPanel!.ActiveSelf);
        Assert.Equal(1, updates);
        // The exp field of AttackEvent holds the threshold of the current level; the experience
        // gathered so far is in Data.exp.
        Assert.Equal(AttackEvent.Threshold(levelAfter), Parts.AttackEvent.exp);
        Assert.Equal(levelAfter.ToString(), Parts.AttackEvent.LevelText!.Text);
        if (levelUps == 1)
            Assert.Equal(levelAfter.ToString(), Parts.AttackEvent.LevelUpText!.Text);
    }

    // (level, gathered exp, badge, exp text, slider max, slider value)
    [Theory]
    [InlineData(1, 12, "ui/Rank1", "12 / 50", 50f, 12f)]
    [InlineData(19, 0, "ui/Rank1", "0 / 18050", 18050f, 0f)]
    [InlineData(20, 5, "ui/Rank2", "5 / 20000", 20000f, 5f)]
    [InlineData(50, 5, "ui/Rank3", "5 / 125000", 125000f, 5f)]
    [InlineData(99, 5, "ui/Rank1", "MAX", 100f, 100f)] // at the top the badge is left as it was
    public void The_experience_display_shows_badge_bar_and_text(int level, int exp, string badge, string text, float max, float value)
    {
        // The thresholds in the rows equal 50 × level²: 50 × 19² = 18050 and 50 × 20² = 20000. The
        // badge changes at levels 20 and 50, and level 99 shows a full bar of 100 instead of a
        // threshold.
        Data.level = level;
        Data.exp = exp;
        var parts = Install();

        Assert.Equal(badge, parts.AttackEvent.RankBadge!.Sprite);
        Assert.Equal(text, parts.AttackEvent.ExpText!.Text);
        Assert.Equal(max, parts.AttackEvent.ExpSlider!.MaxValue);
        Assert.Equal(value, parts.AttackEvent.ExpSlider.Value);
    }

    // (pattern, pendant chance, skill 5, earring chance, skill 6, hits the monster takes)
    [Theory]
    [InlineData(1, 1000f, 0, 0f, 0, 3)]
    [InlineData(1, 0f, 1000, 0f, 0, 3)]
    [InlineData(1, 0f, 0, 1000f, 1000, 1)]
    [InlineData(2, 1000f, 1000, 1000f, 1000, 1)]
    [InlineData(3, 1000f, 1000, 1000f, 1000, 1)]
    [InlineData(4, 0f, 0, 1000f, 0, 4)]
    [InlineData(4, 0f, 0, 0f, 1000, 4)]
    [InlineData(4, 1000f, 1000, 0f, 0, 1)]
    public void Strike_patterns_hit_once_and_the_down_and_spin_slash_add_their_skill_hits(
        int pattern, float pendant, int skill5, float earring, int skill6, int hits)
    {
        Data.skill_5_level = skill5;
        Data.skill_6_level = skill6;
        Install();
        HoldStill();
        // A chance of 1000 is certain, and either source is enough alone: the pendant or skill 5
        // for pattern 1, the earring or skill 6 for pattern 4.
        Data.equipSkillPercent_1 = pendant;
        Data.equipSkillPercent_2 = earring;
        var monster = PlaceMonster(1e20f);
        Run(3 * Frame);

        var attack = Parts.AttackEvent;
        switch (pattern)
        {
            case 1: attack.Attack1(); break;
            case 2: attack.Attack2(); break;
            case 3: attack.Attack3(); break;
            default: attack.Attack4(); break;
        }
        // The delayed skill hits need about 0.2 s to land, so 0.5 s covers the whole series.
        Run(0.5f);

        // Each hit lowers damageCount by 0.0001, so -0.0003 reads as 3 hits: the strike and two
        // skill hits. Pattern 4 adds three, for a total of 4.
        Assert.Equal(hits, (int)MathF.Round(-monster.damageCount * 10000f));
    }

    [Fact]
    public void Skill_hits_are_always_critical_and_come_a_tenth_of_a_second_apart()
    {
        Data.minDamageLevel = 600; // damage factors of exactly 1
        Install();
        HoldStill();
        // With damage 1 and critical damage 1000 the loss of hit points tells the two kinds apart.
        // Whole numbers of this size are exact in a float, so the differences can be compared for
        // equality.
        Data.totalDamage = 1f;
        Data.totalCriticalDamage = 1000f;
        Data.equipSkillPercent_2 = 1000f;
        var monster = PlaceMonster(1e6f);
        Run(3 * Frame);
        var start = monster.nowHp;

        Parts.AttackEvent.Attack4();
        var strike = start - monster.nowHp;
        // The strike itself may or may not be critical, so its loss is measured first and added to
        // each later expectation.
        Assert.True(strike is 1f or 1000f);
        Run(2 * Frame);
        Assert.Equal(strike + 1000f, start - monster.nowHp);
        Run(0.1f);
        Assert.Equal(strike + 2000f, start - monster.nowHp);
        Run(0.1f);
        Assert.Equal(strike + 3000f, start - monster.nowHp);
        // A further second shows that the series ends after three hits.
        Run(1f);
        Assert.Equal(strike + 3000f, start - monster.nowHp);
    }

    /// <summary>A monster that survives anything, touching a hero whose spin-slash always brings the whirlwind.</summary>
    private Monster WhirlwindTarget()
    {
        Data.minDamageLevel = 600;
        Install();
        HoldStill();
        Data.equipSkillPercent_2 = 1000f;
        // Near 1e12 neighbouring floats are 65536 apart and small damage would vanish in nowHp, so
        // the tests using this monster count hits through damageCount.
        var monster = PlaceMonster(1e12f);
        Run(3 * Frame);
        return monster;
    }

    [Fact]
    public void Each_extra_hit_contact_runs_its_own_series()
    {
        var monster = WhirlwindTarget();

        Parts.AttackEvent.Attack4();
        // At 0.05 s the first series still has hits to come. If the second contact restarted a
        // shared timer, some of the eight hits would be lost.
        Run(0.05f);
        Parts.AttackEvent.Attack4(); // a second whirlwind while the first is still hitting
        Run(0.3f);

        // Two strikes and two series of three skill hits, each series 0.2 s long.
        Assert.Equal(8, (int)MathF.Round(-monster.damageCount * 10000f));
    }

    [Fact]
    public void A_slow_frame_lands_every_skill_hit_it_spans()
    {
        var monster = WhirlwindTarget();

        Parts.AttackEvent.Attack4();
        // The series needs 0.2 s and this frame lasts 0.33 s. All three skill hits must land in
        // it, which with the strike makes 4; one hit per frame would give fewer.
        Scene.Tick(1f / 3f); // the contact and both later hits fall inside this one frame

        Assert.Equal(4, (int)MathF.Round(-monster.damageCount * 10000f));
    }

    [Fact]
    public void The_extra_hit_chance_is_in_tenths_of_a_percent()
    {
        Install();
        HoldStill();
        // 50 tenths of a percent are 5%, and skill level 20 adds 2%, so a blade should appear in
        // about 7% of the strikes.
        Data.equipSkillPercent_1 = 50f;
        Data.skill_5_level = 20;
        var shown = 0;
        var pool = Scene.FindObjectOfType<ObjectPool>()!;
        // No time passes inside the loop, so a shown blade would not go back by itself and could
        // be counted again on the next round.
        for (var i = 0; i < 20000; i++)
        {
            Parts.AttackEvent.Attack1();
            // A shown blade is out of the idle list; send it straight back.
            foreach (var item in pool.Owner.Children)
                if (item.Name == CombatLayers.Skill1Tag && item.ActiveSelf)
                {
                    shown++;
                    pool.PushToPool(CombatLayers.Skill1Tag, item);
                }
        }

        Assert.InRange(shown / 20000f, 0.06f, 0.08f);
    }

    [Fact]
    public void A_critical_strike_chance_follows_the_upgrade_and_the_relic()
    {
        Data.criticalPerLevel = 100; // 5% + 100 × 0.05%
        SmartSecurity.SetInt("relic_up_3", 3); // + 3 × 1.5%
        Data.minDamageLevel = 600;
        Install();
        HoldStill();
        Data.totalDamage = 1f;
        Data.totalCriticalDamage = 3f;
        // Even 20000 critical hits of 3 take only 60000 of the million hit points, so the monster
        // outlives the loop.
        var monster = PlaceMonster(1e6f);
        Run(3 * Frame);
        // Thousands of hits in one frame: keep sparks and numbers (and the log of their absence) out of it.
        Scene.Destroy(Scene.Find("ObjectPool")!);
        EngineLog.Sink = _ => { };
        Run(Frame);

        var criticals = 0;
        for (var i = 0; i < 20000; i++)
        {
            var before = monster.nowHp;
            monster.HitEvent(false);
            // A loss of exactly 3 marks a critical hit, as a normal one takes 1.
            if (before - monster.nowHp == 3f)
                criticals++;
        }

        // 5% + 5% + 4.5% makes 14.5%, and the band allows one point either way.
        Assert.InRange(criticals / 20000f, 0.135f, 0.155f);
    }

    [Fact]
    public void A_full_soul_gauge_turns_angel_mode_on_with_the_next_soul_and_drains_in_about_seven_seconds()
    {
        Install();
        HoldStill();
        var gauge = Parts.PlayerObject;
        // One soul short of full. The first soul brings the gauge to 200 and raises nothing; the
        // second one switches the mode on.
        gauge.value = 199f;
        Run(Frame);

        Soul();
        Run(2 * Frame);
        Assert.Equal(200f, gauge.value);
        Assert.Empty(ChangeAngels);

        Soul();
        Run(2 * Frame);
        Assert.Equal([true], ChangeAngels);
        Assert.True(Data.isAngel);
        Assert.Equal(Player.AngelRun, Parts.Player.PlayerAnimator!.CurrentState);
        Assert.Equal(AngelSkin.Skin, Parts.AttackEvent.SkeletonAnimation!.Skin);

        // Souls do not feed the gauge while angel mode is on.
        var during = gauge.value;
        gauge.Tap();
        Assert.Equal(during, gauge.value);

        // The gauge empties at about 30 per second, 200 / 30 = 6.7 s, so the mode is still on
        // after 6.4 s and off after 6.8 s.
        Run(6.4f);
        Assert.True(Data.isAngel);
        Run(0.4f);
        Assert.Equal([true, false], ChangeAngels);
        Assert.False(Data.isAngel);
        Assert.Equal(0f, gauge.value);
        Assert.Equal("default", Parts.AttackEvent.SkeletonAnimation.Skin);
    }

    [Fact]
    public void Angel_mode_switches_an_attacking_hero_to_the_angel_attack_at_once()
    {
        Install();
        OneStrikeKills();
        // With no attack power the monster survives, so the hero is still attacking when the mode
        // changes.
        Data.damage = 0f;
        Data.SetDamage();
        RunUntil(() => Parts.Player.isAttack);

        // No tick follows before the checks: the animation must change inside the event itself, in
        // both directions.
        EventManager.Instance.ChangeAngel(true);

        Assert.True(Parts.Player.isAttack);
        Assert.Equal(Player.AngelAttack, Parts.Player.PlayerAnimator!.CurrentState);

        EventManager.Instance.ChangeAngel(false);
        Assert.Equal(Player.ContinuousAttack, Parts.Player.PlayerAnimator.CurrentState);
    }

    [Fact]
    public void Taps_on_the_field_keep_angel_mode_on_while_their_gauge_stays_above_160()
    {
        Install();
        HoldStill();
        var taps = CombatInstaller.AddTapScreen(Scene, Canvas);
        Run(Frame);

        // Each tap adds 5, so 32 taps give exactly 160, which is the limit and not yet above it.
        for (var i = 0; i < 32; i++)
            Tap();
        Run(Frame);
        Assert.Empty(ChangeAngels); // 160 is not above 160

        Tap();
        Tap();
        Run(2 * Frame);
        Assert.Equal([true], ChangeAngels);
        // Switching on fills the gauge to 200 although the taps had only brought it to about 170;
        // the range allows for the draining of the frames just run.
        Assert.InRange(taps.value, 198f, 200f);

        // (200 - 160) / 30 per second = 1.33 s.
        Run(1.2f);
        Assert.Equal([true], ChangeAngels);
        Run(0.3f);
        Assert.Equal([true, false], ChangeAngels);
        Assert.Equal(0f, taps.value);
    }

    private void Tap()
    {
        Scene.Input.PointerDown(new Vector2(360, 700));
        Scene.Input.PointerUp(new Vector2(360, 700));
        // A step of zero seconds delivers the press and release without letting the gauge drain
        // between taps.
        Scene.Tick(0f);
    }

    /// <summary>
    /// Sets down a trigger with the soul tag on top of the hero. It is collected only when the
    /// scene next steps, so the caller has to run some frames afterwards.
    /// </summary>
    private void Soul()
    {
        var soul = Scene.CreateObject("Soul");
        soul.Tag = CombatLayers.SoulTag;
        soul.Layer = 13;
        soul.Position = Parts.PlayerObject.Owner.Position + new Vector2(0f, 1f);
        soul.Collider = new Collider(new Vector2(0.4f, 0.4f), default, isTrigger: true);
    }
}
