/*
 * Checks which monster the spawner makes, when it makes the next one, how many hit points it gets,
 * and how the buttons and the hit point bar follow the fight. The stage, dungeon or floor is
 * written into Data before the install, because the first monster is chosen from it. Tests then
 * destroy monsters, kill them or raise MonsterDie and HuntBoss, and run just enough frames for the
 * spawner to answer. A second class, at the end, measures where a walking monster stops in front
 * of the hero.
 */
using IdleAngel.Game.Combat;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Combat;

public sealed class SpawnTests : CombatSceneFixture
{
    // (huntIndex, map list)
    [Theory]
    [InlineData(0, 0)]
    [InlineData(999, 0)]
    [InlineData(1000, 1)]
    [InlineData(2500, 2)]
    [InlineData(3999, 3)]
    [InlineData(4000, 4)]
    [InlineData(5999, 5)]
    public void The_spawner_makes_one_monster_from_the_current_maps_list(int huntIndex, int map)
    {
        // Below stage 6000 the list is huntIndex / 1000 in whole numbers: 999 gives 0, 1000 gives
        // 1 and 5999 gives 5.
        Data.huntIndex = huntIndex;
        Install();

        // The kind is drawn from the list, so ten monsters are tried. Each must stay the only one
        // while it lives, and destroying it must bring another within two frames.
        for (var i = 0; i < 10; i++)
        {
            var monsters = LivingMonsters();
            Assert.Single(monsters);
            Assert.Contains(monsters[0].Owner.TemplateName, Parts.Spawner.MapMonsters[map]);
            Run(0.2f);
            Assert.Same(monsters[0], LivingMonsters().Single());
            Scene.Destroy(monsters[0].Owner);
            Run(2 * Frame);
        }
    }

    [Fact]
    public void Monsters_that_left_the_field_come_back_as_fresh_fights_hit_once_per_strike()
    {
        Install();
        OneStrikeKills();

        RunUntil(() => MonsterDies.Count >= 40, 60f);
        // Weak strikes from here on, so that the next monster survives a hit. SetDamage recomputes
        // the totals from the changed base value.
        Data.damage = 1f;
        Data.SetDamage();
        Run(0.6f);
        var monster = LivingMonsters().Single();
        var hitsBefore = monster.damageCount;

        EventManager.Instance.PlayerAttack(false);

        // The stage counter stops at 10, although at least 40 monsters have died.
        Assert.Equal(10, Data.huntMonsters);
        Assert.False(monster.isDead);
        Assert.True(monster.Owner.Collider!.Enabled);
        // One hit lowers damageCount by 0.0001. A reused monster that still listened to the attack
        // event from an earlier life would be hit more than once here.
        Assert.Equal(hitsBefore - 0.0001f, monster.damageCount);
        // Only as many are made as are on the field and falling at one time (3 seconds of kills).
        var made = 0;
        // Hidden objects are counted too, so this is the number ever made that still exist. At
        // most 15 for 40 kills shows that bodies are reused.
        Scene.Walk(o => made += o.TemplateName == "Monster0" ? 1 : 0, includeInactive: true);
        Assert.InRange(made, 1, 15);
    }

    [Fact]
    public void From_stage_6000_each_monster_comes_from_a_map_drawn_anew()
    {
        Data.huntIndex = 6000;
        Install();
        var kinds = new HashSet<string>();

        for (var i = 0; i < 60; i++)
        {
            // The kind is noted before the monster is destroyed, and two frames are enough for its
            // successor.
            kinds.Add(LivingMonsters().Single().Owner.TemplateName!);
            Scene.Destroy(LivingMonsters().Single().Owner);
            Run(2 * Frame);
        }

        Assert.True(kinds.Count >= 5, string.Join(",", kinds));
    }

    [Theory]
    [InlineData(false, 0, 0, "DungeonMonster0")]
    [InlineData(false, 11, 0, "DungeonMonster11")]
    [InlineData(true, 0, 42, "TowerMonster42")]
    public void Dungeons_and_the_tower_make_their_own_monster(bool tower, int dungeon, int floor, string template)
    {
        // Set for the tower as well. With isInfinityTower on, the floor names the template;
        // otherwise dungeonIndex does.
        Data.isDungeon = true;
        Data.isInfinityTower = tower;
        Data.dungeonIndex = dungeon;
        Data.infinityTowerIndex = floor;
        Install();

        Assert.Equal(template, LivingMonsters().Single().Owner.TemplateName);
    }

    [Fact]
    public void A_floor_past_the_last_one_makes_no_monster_instead_of_failing()
    {
        Data.isDungeon = true;
        Data.isInfinityTower = true;
        // Floors count from 0, so Count is the first index past the end.
        Data.infinityTowerIndex = TowerFloors.Count;
        Install();
        Run(0.5f);

        Assert.Empty(LivingMonsters());
    }

    [Fact]
    public void A_field_reset_clears_the_field_and_spawns_again_half_a_second_later()
    {
        Install();
        var first = LivingMonsters().Single();

        // An ordinary death event, 0, leaves the monster on the field alone; the 1 raised below is
        // what clears it.
        EventManager.Instance.MonsterDie(0);
        Run(2 * Frame);
        Assert.Same(first, LivingMonsters().Single());

        EventManager.Instance.MonsterDie(1);
        Run(2 * Frame);
        Assert.False(first.Owner.ActiveInHierarchy);
        Assert.Empty(LivingMonsters());
        // Two frames and 0.4 s are still short of the half second delay; 0.15 s more goes past it.
        Run(0.4f);
        Assert.Empty(LivingMonsters());
        Run(0.15f);
        Assert.Single(LivingMonsters());
    }

    [Fact]
    public void A_retreat_leaves_the_stage_complete_and_ordinary_monsters_keep_coming()
    {
        Data.huntIndex = 200;
        Data.isLoopHunting = true;
        Install();
        EventManager.Instance.HuntBoss(true);
        // Outlasts the half second for which the field stays empty after a boss fight starts or is
        // given up.
        Run(0.6f);
        var boss = LivingMonsters().Single();
        Run(Frame);
        Assert.Equal(2f * (100f + MathF.Pow(200, 3.9f) / 10f), boss.hp);

        EventManager.Instance.HuntBoss(false);
        Run(0.6f);
        var ordinary = LivingMonsters().Single();
        Run(Frame);

        // Retreating ends only the boss fight. The stage stays complete, so the boss can be called
        // again without ten new kills, and hit points drop back from double to normal.
        Assert.True(Data.isLoopHunting);
        Assert.False(Data.isSubBoss);
        Assert.Equal(100f + MathF.Pow(200, 3.9f) / 10f, ordinary.hp);
    }

    // (isLoopHunting, isSubBoss, isDungeon, boss shown, retreat shown, flame shown)
    [Theory]
    [InlineData(false, false, false, true, false, false)]
    [InlineData(true, true, false, false, true, false)]
    [InlineData(true, false, false, true, false, true)]
    public void The_buttons_follow_the_stage_state(bool loop, bool subBoss, bool dungeon, bool boss, bool retreat, bool flame)
    {
        // The buttons are made before the install so that they are in the scene when the combat
        // parts are set up. The flame hangs under the boss button and burns only when the stage is
        // complete and no boss fight is on.
        var bossButton = Scene.CreateObject("BossButton");
        var runButton = Scene.CreateObject("RunButton");
        var fire = Scene.CreateObject("FireObject", bossButton);
        Data.isLoopHunting = loop;
        Data.isSubBoss = subBoss;
        Data.isDungeon = dungeon;
        Install();
        Run(Frame);

        Assert.Equal(boss, bossButton.ActiveSelf);
        Assert.Equal(retreat, runButton.ActiveSelf);
        Assert.Equal(flame, fire.ActiveSelf);
    }

    // (tower, dungeon, floor, huntIndex, boss fight, hit points)
    [Theory]
    [InlineData(false, false, 0, 0, false, 100f)]
    [InlineData(false, false, 0, 100, false, 6309673.4f)]
    [InlineData(false, false, 0, 100, true, 12619346.9f)]
    [InlineData(true, false, 0, 0, false, 1000000f)]
    [InlineData(true, false, 10, 0, false, 1.40746784e8f)]
    [InlineData(false, true, 3, 0, false, 3.0e9f)]
    [InlineData(false, true, 11, 500, true, 5.0e14f)]
    public void Hit_points_follow_the_heros_place(bool tower, bool dungeon, int index, int huntIndex, bool bossFight, float hp)
    {
        var data = DataController.Instance;
        data.isDungeon = tower || dungeon;
        data.isInfinityTower = tower;
        // Both indexes get the same number, so the two flags alone decide which one counts. Tower
        // floor 10 fits 1,000,000 × 1.64^10, about 140.7 million.
        data.infinityTowerIndex = index;
        data.dungeonIndex = index;
        data.huntIndex = huntIndex;
        data.isLoopHunting = bossFight;
        data.isSubBoss = bossFight;

        var actual = new Monster().MaxHpFor(data);

        // The tolerance is a ten-thousandth of the expected value, as a fixed one would not suit
        // numbers from 100 up to 5.0e14.
        Assert.Equal(hp, actual, hp * 1e-4f);
    }

    [Fact]
    public void The_hit_point_bar_trails_each_hit_and_hides_when_the_monster_dies()
    {
        Install();
        HoldStill();
        var bar = Parts.HpSlider;
        // A round maximum of 1000 makes the 500 damage below exactly half the bar.
        bar.SetHpOnEnable(1000f);
        Run(Frame);
        Assert.False(bar.HpSliderObject!.ActiveSelf); // unhurt

        bar.OnDamaged(500f);
        Run(Frame);
        Assert.True(bar.HpSliderObject.ActiveSelf);
        Assert.Equal(500f, bar.HpSlider!.Value);
        // The front bar jumps to the new value at once, while the trailing one shrinks by 0.012 of
        // its length in the first frame and 0.014 in the second, so it speeds up. Within a second
        // it has caught up.
        Assert.Equal(1f - 0.012f, bar.FollowHpSlider!.FillAmount, 4);
        Run(Frame);
        Assert.Equal(1f - 0.012f - 0.014f, bar.FollowHpSlider.FillAmount, 4);
        Run(1f);
        Assert.True(bar.followNowHp <= 500f);

        EventManager.Instance.MonsterDie(0);
        Run(Frame);
        Assert.False(bar.HpSliderObject.ActiveSelf);
    }
}

/// <summary>
/// Uses the real walk of a spawned monster towards the hero, at a normal and a slow frame rate. The
/// install runs in the constructor, so each case begins with a fresh field.
/// </summary>
public class MonsterApproachTests : CombatSceneFixture
{
    public MonsterApproachTests() => Install();

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 20f)] // a slow frame: the monster walks over a unit in one step
    public void A_walking_monster_stops_where_it_touches_the_hero_and_never_passes_him(float frame)
    {
        // Monsters come from the right, so the hero's front is the right edge of his collider. It
        // is measured once and serves as the limit for the whole walk.
        var heroFront = Parts.Hero.Collider!.Max.X;
        Monster? first = null;
        // The loop limits are seconds divided by the frame length, so both rates get the same game
        // time: about 180 ticks at 1/60 and 60 at 1/20.
        for (var i = 0; i < (int)(3f / frame) && first is null; i++)
        {
            Scene.Tick(frame);
            first = LivingMonsters().FirstOrDefault();
        }
        Assert.NotNull(first);
        for (var i = 0; i < (int)(2f / frame) && !first.isCollide; i++)
        {
            Scene.Tick(frame);
            // Checked after each tick, so a monster that jumps past the hero and is then put back
            // would still be caught. The 0.05 allows the slight overlap that counts as touching.
            Assert.True(first.Owner.Collider!.Min.X >= heroFront - 0.05f, $"monster at {first.Owner.Position.X} passed the hero's front {heroFront}");
        }
        Assert.True(first.isCollide, $"at {first.Owner.Position.X}, collider min {first.Owner.Collider!.Min.X}, hero front {heroFront}, dead {first.isDead}, monsters {LivingMonsters().Count}");
        Assert.InRange(first.Owner.Collider!.Min.X, heroFront - 0.05f, heroFront);
    }
}
