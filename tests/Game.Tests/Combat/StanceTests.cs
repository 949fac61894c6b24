using System.Numerics;
using IdleAngel.Game.Combat;

namespace IdleAngel.Game.Tests.Combat;

public sealed class StanceTests : CombatSceneFixture
{
    public StanceTests()
    {
        Install();
        HoldStill();
    }

    /// <summary>A monster standing still at <paramref name="distance"/> right of the hero.</summary>
    private Monster StandingMonster(float distance)
    {
        var monster = PlaceMonster(1e9f);
        monster.Enabled = false;
        monster.Owner.Position = Parts.Hero.Position + new Vector2(distance, 0f);
        return monster;
    }

    // (distance to the monster, running, dashing)
    [Theory]
    [InlineData(20f, true, true)]
    [InlineData(5f, false, true)] // far only: the hero dashes at it
    [InlineData(2f, false, false)]
    public void Every_physics_step_sets_running_and_dashing_from_the_two_boxes(float distance, bool running, bool dashing)
    {
        StandingMonster(distance);
        Run(0.1f);

        Assert.Equal(running, Data.isRunning);
        Assert.Equal(dashing, Data.dashAttack);
    }

    // (totalMoveSpeed, equipAttackSpeed, archangel seconds, archangel speed level, state, time scale)
    [Theory]
    [InlineData(1.5f, 0f, -1, 0, 20f, "run", 1.5f)]
    [InlineData(1.8f, 0f, -1, 0, 20f, "run", 1.8f)]
    [InlineData(2.5f, 0f, -1, 0, 20f, "run", 3f)]
    [InlineData(2.5f, 0f, 5, 0, 20f, "run2", 3f)]
    [InlineData(1.5f, 300f, -1, 0, 2f, "Attack_1", 1.5f)]
    [InlineData(1.5f, 300f, 5, 50, 2f, "Attack_2", 2.25f)]
    public void The_strike_animation_and_its_speed_follow_the_stance(
        float moveSpeed, float attackSpeed, int archangel, int archangelLevel, float distance, string state, float scale)
    {
        Data.skill_3_duration = archangel;
        Data.skill_3_attackSpeed_level = archangelLevel;
        Data.equipAttackSpeed = attackSpeed;
        Data.totalMoveSpeed = moveSpeed;
        StandingMonster(distance);
        Run(0.1f);

        var skeleton = Parts.AttackEvent.SkeletonAnimation!;
        Assert.Equal(state, skeleton.CurrentState);
        Assert.Equal(scale, skeleton.Speed, 4);
    }

    [Fact]
    public void Contact_starts_the_attack_loop_and_the_end_of_a_dash_with_nothing_far_ends_it()
    {
        var player = Parts.Player;
        player.PlayerAnimator!.Enabled = false; // its dash frames are called by hand here
        var monster = StandingMonster(0.5f);
        Run(0.1f);
        Assert.True(player.isAttack);
        Assert.True(Data.isNearMonster);

        player.MoveBackgroundWithAttack();
        player.MoveBackgroundWithAttack();
        Assert.Equal(2, player.slashIndex);
        Assert.True(Data.dashAttack);

        // Something still far: the dash ends, the attack goes on.
        player.EndMoveBackgroundWithAttack();
        Assert.True(player.isAttack);
        Assert.False(Data.dashAttack);

        monster.Owner.Collider!.Enabled = false;
        player.MoveBackgroundWithAttack(); // nothing far: no dash, no sound
        Assert.Equal(2, player.slashIndex);
        player.EndMoveBackgroundWithAttack();
        Assert.False(player.isAttack);
        Assert.Equal(0, player.slashIndex);
        Assert.True(Data.isRunning);
        Assert.False(Data.isNearMonster);
        Assert.Equal(Player.Run, player.PlayerAnimator.CurrentState);
    }

    [Fact]
    public void The_strike_timeline_raises_the_four_patterns_in_order_once_a_loop()
    {
        var raised = new List<string>();
        StandingMonster(2f);
        Run(0.1f);
        var skeleton = Parts.AttackEvent.SkeletonAnimation!;
        skeleton.EventRaised += (name, _) => raised.Add(name);
        skeleton.Enabled = true;
        skeleton.Play("Attack_1");

        // One loop of 24 frames at 12 fps and time scale 1.2 lasts 1.67 s; the last strike is at 1.46 s.
        Run(1.6f);

        Assert.Equal(["Attack1", "Attack2", "Attack3", "Attack4"], raised);
    }
}
