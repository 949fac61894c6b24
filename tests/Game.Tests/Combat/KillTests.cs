/*
 * Checks what a kill sets off: the gold, stones and experience paid, the events raised, the stage
 * counters and the place where the drop appears. A typical test writes the hero's state into Data
 * and SmartSecurity, installs the combat scene, makes strikes deadly with OneStrikeKills and runs
 * frames until a death event arrives. The state goes in before the install, so the first monster
 * already belongs to the wanted stage, boss fight or dungeon. Results are read from Data and from
 * lists filled by event handlers.
 */
using IdleAngel.Game.Combat;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Combat;

public sealed class KillTests : CombatSceneFixture
{
    /// <summary>
    /// Filled at the moment of the event, so a test sees what Data held when the credit was
    /// announced. A list with one entry also proves that the kill was credited once.
    /// </summary>
    private readonly List<float> _creditedGold = new();
    private readonly List<int> _creditedStones = new();

    public KillTests()
    {
        // Stands in for the main display, which credits the kill when GetGold is raised.
        EventManager.GetGoldEvent += i =>
        {
            // Zero announces gold and another number announces stones. An ordinary field kill
            // raises 0 and then 1, even when no stone dropped, which is why a zero can land in the
            // stone list.
            if (i == 0)
                _creditedGold.Add(Data.getGold);
            else
                _creditedStones.Add(Data.getreinforceStone);
        };
    }

    // (huntIndex, gold upgrade level, relic_up_1, costume worn, gold of the kill, experience)
    [Theory]
    [InlineData(0, 0, 0, 0, 50f, 1)]
    [InlineData(1101, 0, 0, 0, 4454f, 12)]
    [InlineData(1101, 10, 2, 0, 5790.2f, 12)]
    [InlineData(1101, 10, 2, 3, 17370.6f, 12)]
    [InlineData(25999, 100, 0, 1, 624276f, 260)]
    public void A_field_kill_pays_the_stage_gold_times_its_factors_and_the_stage_experience(
        int huntIndex, int dropGoldLevel, int goldRelic, int costume, float gold, int exp)
    {
        // Row three by hand: stage 1101 is worth 4454 gold, and the factor is 1 + 10 × 0.01 + 2 ×
        // 0.1 = 1.3, which gives 5790.2. A costume triples that to 17370.6. Experience is 1101 /
        // 100 + 1 = 12 in whole numbers, so it rises by one each hundred stages.
        Data.huntIndex = huntIndex;
        Data.dropGoldLevel = dropGoldLevel;
        SmartSecurity.SetInt("relic_up_1", goldRelic);
        Data.myCostumeIndex = costume;
        Data.level = 50; // far from a level-up, so the experience gathered is the gain
        Install();
        OneStrikeKills();

        RunUntil(() => MonsterDies.Count > 0);

        // The literal from the row is compared to one decimal, while the product recomputed below
        // must match exactly. Float rounding depends on the order of the factors, so a reordered
        // formula could miss by the last digit.
        Assert.Equal(gold, Data.getGold, 1);
        var expected = DataController.GoldAt(huntIndex) * (1f + dropGoldLevel * 0.01f + goldRelic * 0.1f) * (costume != 0 ? 3f : 1f);
        Assert.Equal(expected, Data.getGold);
        Assert.Equal([expected], _creditedGold);
        Assert.Equal([0], _creditedStones);
        Assert.Equal(exp, Data.exp);
        Assert.Equal([0], MonsterDies);
        Assert.Equal([0], GetExps);
        // Gold is announced before stones, and the kill raises each event once.
        Assert.Equal([0, 1], GetGolds);
        Assert.Equal([3], TutoQuests);
        Assert.Equal(1, Data.huntMonsters);
        Assert.Equal(huntIndex, Data.huntIndex);
    }

    [Fact]
    public void The_hero_runs_until_a_monster_is_in_reach_then_strikes_it_down()
    {
        Parts = CombatInstaller.Install(Scene, Field);
        OneStrikeKills();
        // With the spawner off there is no monster to reach, so the hero can only run. Switching
        // it on again later gives him his first target.
        Parts.Spawner.Owner.SetActive(false);
        Run(0.1f);
        Assert.True(Data.isRunning);
        Assert.False(Parts.Player.isAttack);
        Assert.Equal("run", Parts.AttackEvent.SkeletonAnimation!.CurrentState);
        Assert.Equal(1.5f, Parts.AttackEvent.SkeletonAnimation.Speed);

        Parts.Spawner.Owner.SetActive(true);

        // Reaching a monster changes three things together: the running flag drops, the player
        // animator goes to its attack state, and the skeleton changes from "run" at speed 1.5 to
        // "Attack_1" at 1.2.
        RunUntil(() => Parts.Player.isAttack);
        Assert.False(Data.isRunning);
        Assert.Equal(Player.ContinuousAttack, Parts.Player.PlayerAnimator!.CurrentState);
        Assert.Equal("Attack_1", Parts.AttackEvent.SkeletonAnimation.CurrentState);
        Assert.Equal(1.2f, Parts.AttackEvent.SkeletonAnimation.Speed);

        RunUntil(() => MonsterDies.Count > 0);
        // The body is looked for among the children of the spawner's parent, because a dying
        // monster is moved out of the spawner's own group. Its collider is off, so it can't be
        // struck again while it falls.
        var dead = Parts.Spawner.Owner.Parent!.Children.Select(c => c.GetComponent<Monster>()).Single(m => m is { isDead: true })!;
        Assert.Equal("Dead", dead.SkeletonAnimation!.CurrentState);
        Assert.False(dead.Owner.Collider!.Enabled);

        // The dead one has left the group, so the next monster comes at once while it falls.
        Run(0.1f);
        Assert.Single(LivingMonsters());
        Assert.False(LivingMonsters()[0].isDead);
        Run(3f);
        // Gone from the field after 3 seconds, kept hidden for a later fight.
        Assert.False(dead.Owner.ActiveInHierarchy);
        // The body has also left the field object, so it no longer stands beside the spawner.
        Assert.NotSame(Parts.Spawner.Owner.Parent, dead.Owner.Parent);
    }

    // (relic_up_7, relic_up_8, stones of the kill)
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(200, 0, 1)]
    [InlineData(200, 4, 5)]
    public void Stones_drop_with_the_relic_chance_and_amount(int chanceRelic, int amountRelic, int stones)
    {
        // The amount relic adds to a base of one stone: 0 gives 1 and 4 gives 5. Without the
        // chance relic there is no drop, so an amount of 5 still yields 0.
        SmartSecurity.SetInt("relic_up_7", chanceRelic);
        SmartSecurity.SetInt("relic_up_8", amountRelic);
        Install();
        OneStrikeKills();

        RunUntil(() => MonsterDies.Count > 0);

        Assert.Equal(stones, Data.getreinforceStone);
        Assert.Equal([stones], _creditedStones);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_tenth_kill_completes_the_stage_and_with_auto_boss_starts_the_boss_fight(bool autoBoss, int bossFights)
    {
        // One kill short of a complete stage, so the single kill below brings the count to 10.
        Data.huntMonsters = 9;
        Data.autoBoss = autoBoss;
        Install();
        OneStrikeKills();

        RunUntil(() => MonsterDies.Count > 0);

        Assert.Equal(10, Data.huntMonsters);
        // Completing the stage sets isLoopHunting with or without auto boss; only isSubBoss and
        // the HuntBoss event depend on the setting.
        Assert.True(Data.isLoopHunting);
        Assert.Equal(bossFights, HuntBosses.Count);
        Assert.Equal(autoBoss, Data.isSubBoss);
        // The boss fight clears the field with MonsterDie(1) before the kill's own MonsterDie(0).
        Assert.Equal(autoBoss ? [1, 0] : [0], MonsterDies);
    }

    [Fact]
    public void The_boss_fight_brings_a_boss_with_twice_the_hit_points_at_one_and_a_half_size()
    {
        Data.huntIndex = 100;
        Data.isLoopHunting = true;
        Install();
        var ordinary = LivingMonsters().Single();
        // A frame passes before the hit points are read. For stage 100 they are 100 + 100^3.9 /
        // 10, about 6,309,673.
        Run(Frame);
        var ordinaryHp = ordinary.hp;
        Assert.Equal(100f + MathF.Pow(100, 3.9f) / 10f, ordinaryHp);
        Assert.Equal(1f, ordinary.MonsterScale!.Scale.X);

        EventManager.Instance.HuntBoss(true);
        Assert.True(Data.isSubBoss);
        Assert.Equal([1], MonsterDies);
        // The field reset waits half a second before it spawns again; the two extra frames let the
        // new monster appear and set itself up.
        Run(0.5f + 2 * Frame);

        var boss = LivingMonsters().Single(); // the same kind, reused: the fight is set up anew
        Assert.Equal(ordinaryHp * 2f, boss.hp);
        // Current hit points must be refilled along with the maximum, or a reused monster would
        // start the boss fight already hurt.
        Assert.Equal(boss.hp, boss.nowHp);
        Assert.Equal(1.5f, boss.MonsterScale!.Scale.X);
        Assert.False(Parts.Spawner.BossButton?.ActiveSelf ?? false);
    }

    // (huntIndex before, after, rank uploads); the experience is that of the stage the win moved to.
    [Theory]
    [InlineData(1101, 1102, 1)]
    [InlineData(1199, 1200, 1)]
    [InlineData(25998, 25999, 1)]
    [InlineData(25999, 25999, 0)]
    public void A_boss_kill_advances_the_stage_pays_triple_and_starts_the_rank_upload(int before, int after, int uploads)
    {
        // Both flags are set by hand so that the first monster is already the boss. In the last
        // row 25999 is the final stage: the win still resets the counters and pays, but moves no
        // stage, uploads no rank and adds nothing to repeatQuest6.
        Data.huntIndex = before;
        Data.lastHuntIndex = before;
        Data.huntMonsters = 10;
        Data.isLoopHunting = true;
        Data.isSubBoss = true;
        Data.level = 50;
        // The spy stands in the scene before the kill, so the win finds an uploader to call.
        var uploader = Scene.CreateObject("Ranking").AddComponent<RankUploadSpy>();
        Install();
        OneStrikeKills();

        RunUntil(() => MonsterDies.Count > 0);

        Assert.Equal(after, Data.huntIndex);
        Assert.Equal(after, Data.lastHuntIndex);
        Assert.Equal(uploads, uploader.Uploads);
        Assert.Equal(uploads, SmartSecurity.GetInt("repeatQuest6"));
        Assert.Equal(0, Data.huntMonsters);
        Assert.False(Data.isLoopHunting);
        Assert.False(Data.isSubBoss);
        // Gold belongs to the stage just beaten, experience to the one reached. From 1199 to 1200
        // the experience is (12 + 1) × 2 = 26, where the old stage would give 24, so this row
        // tells the two apart.
        Assert.Equal(DataController.GoldAt(before) * 3f, Data.getGold);
        Assert.Equal((after / 100 + 1) * 2, Data.exp);
        Assert.Equal([1], MonsterDies);
        Assert.Equal([1], GetExps);
        Assert.Equal([5], TutoQuests);
    }

    [Fact]
    public void A_boss_kill_behind_the_furthest_stage_leaves_the_furthest_stage_alone()
    {
        // A replayed stage: huntIndex moves on to 501, and lastHuntIndex may only grow, so it
        // stays at 900.
        Data.huntIndex = 500;
        Data.lastHuntIndex = 900;
        Data.isLoopHunting = true;
        Data.isSubBoss = true;
        Install();
        OneStrikeKills();

        RunUntil(() => MonsterDies.Count > 0);

        Assert.Equal(501, Data.huntIndex);
        Assert.Equal(900, Data.lastHuntIndex);
    }

    // (boss fight, auto boss at the tenth kill)
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_kill_drop_appears_where_the_monster_fell(bool boss, bool autoBossAtTenth)
    {
        Data.isLoopHunting = boss;
        Data.isSubBoss = boss;
        Data.huntMonsters = autoBossAtTenth ? 9 : 0;
        Data.autoBoss = autoBossAtTenth;
        System.Numerics.Vector2? fell = null;
        // Subscribed before the spawner, so it runs before the field reset of a boss kill or of a boss fight starting.
        EventManager.MonsterDieEvent += _ => fell ??= Parts.Spawner.Owner.Children
            .Select(c => c.GetComponent<Monster>()).Single(m => m is { isDead: true })!.Owner.Position;
        Install();
        OneStrikeKills();

        RunUntil(() => MonsterDies.Count > 0);

        var drop = Scene.FindObjectOfType<IdleAngel.Game.Combat.Effects.DropGold>()!;
        // The drop follows the kind of monster killed. A tenth kill that starts a boss fight still
        // leaves the ordinary gold, although isSubBoss is already set by then.
        Assert.Equal(boss ? "BossGold" : "NomalGold", drop.Owner.TemplateName);
        Assert.Equal(fell!.Value.X, drop.Owner.Position.X, 3);
        Assert.Equal(fell.Value.Y, drop.Owner.Position.Y, 3);
    }

    [Theory]
    [InlineData(false, 3, 0, 1)]
    [InlineData(true, 3, 0, 1)]
    [InlineData(false, 4, 100, 2)]
    public void A_dungeon_or_tower_kill_pays_nothing_and_counts_toward_the_run(bool tower, int dungeon, int relic2, int counted)
    {
        // The tower is a special case of a dungeon, so isDungeon is set for it too and
        // isInfinityTower picks the branch.
        Data.isDungeon = true;
        Data.isInfinityTower = tower;
        Data.dungeonIndex = dungeon;
        SmartSecurity.SetInt("relic_up_2", relic2);
        var towerDies = 0;
        EventManager.TowerMonsterDieEvent += () => towerDies++;
        Install();
        OneStrikeKills();

        // The wait covers both counters, as a tower kill raises only the tower event and a dungeon
        // kill only the dungeon event.
        RunUntil(() => DungeonDies + towerDies > 0);

        Assert.Equal(tower ? 1 : 0, towerDies);
        Assert.Equal(tower ? 0 : 1, DungeonDies);
        // A kill counts once, or twice in the row with relic_up_2 at 100. The tower leaves this
        // counter at 0.
        Assert.Equal(tower ? 0 : counted, Data.dungeonMonsterCount);
        Assert.Empty(GetGolds);
        Assert.Empty(GetExps);
        Assert.Equal(0, Data.huntMonsters);
        Assert.Equal(0, Data.exp);
    }

    /// <summary>
    /// Derives from Behaviour so that it can be added to a scene object, and counts the calls
    /// instead of uploading.
    /// </summary>
    private sealed class RankUploadSpy : IdleAngel.Engine.Behaviour, IStageRankUploader
    {
        public int Uploads;

        public void SetRanking() => Uploads++;
    }
}
