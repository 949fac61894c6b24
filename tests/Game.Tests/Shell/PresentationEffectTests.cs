/*
 * Runs small presentation components one at a time in a bare scene and checks their motion and
 * timing: shake, timed removal, flipbook, slash angle, burst, spawner and skill drift. Make
 * creates an object and sets its components up, then the test advances the clock with Run or
 * single ticks and reads the object's state. The times are chosen to fall between two events, so a
 * step of the clock cannot decide the outcome.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Game.Shell.Effects;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Shell;

public sealed class PresentationEffectTests : ShellSceneFixture
{
    /// <summary>
    /// The component's fields are set inside Scene.Build, before the first tick, so the component
    /// does not run with its defaults. The object is assigned in the callback, hence the null
    /// placeholder.
    /// </summary>
    private SceneObject Make(string name, Action<SceneObject>? build = null)
    {
        SceneObject o = null!;
        Scene.Build(() =>
        {
            o = Scene.CreateObject(name);
            build?.Invoke(o);
        });
        return o;
    }

    /// <summary>
    /// The small tolerance allows for rounding at the edge of the radius, and the moved flag keeps
    /// a shake that does nothing from passing. The position is set before Shake, which takes it as
    /// the place to return to.
    /// </summary>
    [Fact]
    public void A_shake_stays_within_its_radius_and_returns_to_where_it_began()
    {
        var o = Make("Rig", r => r.AddComponent<ShakeObject>());
        o.LocalPosition = new Vector2(10, 20);
        var shake = o.GetComponent<ShakeObject>()!;
        Run(0.02f);
        shake.Shake();
        var moved = false;
        for (var i = 0; i < 10; i++)
        {
            Scene.Tick(0.02f);
            var d = Vector2.Distance(o.LocalPosition, new Vector2(10, 20));
            Assert.True(d <= ShakeObject.Radius + 1e-4f);
            moved |= d > 0;
        }
        Assert.True(moved);
        Run(0.2f);
        Assert.Equal(new Vector2(10, 20), o.LocalPosition);
    }

    /// <summary>
    /// The second call takes the displaced position as its origin, so the object comes to rest
    /// there and not where the first shake began.
    /// </summary>
    [Fact]
    public void A_shake_called_again_rests_where_the_object_stood_then()
    {
        var o = Make("Rig", r => r.AddComponent<ShakeObject>());
        var shake = o.GetComponent<ShakeObject>()!;
        Run(0.02f);
        shake.Shake();
        Run(0.1f);
        var during = o.LocalPosition;
        shake.Shake();
        Assert.Equal(during, shake.originPos);
        Run(0.5f);
        Assert.Equal(during, o.LocalPosition);
    }

    /// <summary>
    /// Zero switches the removal off instead of removing at once. The 2 s run is well past the 0.5
    /// s of the other case.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, true)]
    public void Self_destruct_removes_after_its_time_and_never_at_zero(float seconds, bool gone)
    {
        var o = Make("Effect", e => e.AddComponent<SelfDestruct>().selfdestruct_in = seconds);
        Run(2f);
        Assert.Equal(gone, o.IsDestroyed);
    }

    /// <summary>
    /// After the third frame the sequence wraps to the first, so four steps from a give b, c, a, b.
    /// </summary>
    [Fact]
    public void A_flipbook_of_three_frames_steps_0_1_2_0_at_24_a_second()
    {
        var o = Make("Flip", f =>
        {
            f.Sprite = new SpriteRenderer();
            f.AddComponent<Animation_seq>().frames = ["a", "b", "c"];
        });
        // The first frame at start, then one step each 1/24 s.
        Scene.Tick(0.001f);
        var shown = new List<string> { o.Sprite!.Material!.MainTex! };
        for (var i = 0; i < 4; i++)
        {
            Scene.Tick(1f / 24f);
            shown.Add(o.Sprite.Material.MainTex!);
        }
        Assert.Equal(["a", "b", "c", "a", "b"], shown);
    }

    /// <summary>
    /// The angle is drawn each time the object is shown, so it is hidden and shown 300 times. There
    /// are 64 possible angles, and both ends of the range have to turn up. X and Y are set to 5 and
    /// 7 so that a lost value would be noticed.
    /// </summary>
    [Fact]
    public void A_slash_turns_to_a_whole_angle_from_minus_32_to_31_keeping_x_and_y()
    {
        var angles = new HashSet<float>();
        var o = Make("Slash", s =>
        {
            s.Rotation = new Vector3(5, 7, 0);
            s.AddComponent<SlashRotation>();
        });
        for (var i = 0; i < 300; i++)
        {
            o.SetActive(false);
            o.SetActive(true);
            Assert.Equal((5f, 7f), (o.Rotation.X, o.Rotation.Y));
            Assert.InRange(o.Rotation.Z, -32f, 31f);
            Assert.Equal(MathF.Round(o.Rotation.Z), o.Rotation.Z);
            angles.Add(o.Rotation.Z);
        }
        Assert.Contains(-32f, angles);
        Assert.Contains(31f, angles);
    }

    /// <summary>
    /// Equal minimum and maximum force takes the chance out of the push, and zero gravity leaves it
    /// as the only motion. The pieces lie at -0.5 and 0.5, so outward means further left for one
    /// and further right for the other.
    /// </summary>
    [Fact]
    public void A_burst_pushes_its_fragments_out_and_shrinks_them_to_nothing()
    {
        var o = Make("Burst", b =>
        {
            var e = b.AddComponent<CellExplosion>();
            e.minForce = e.maxForce = 10f;
            e.radious = 5f;
            e.timer = 0.5f;
            foreach (var x in new[] { -0.5f, 0.5f })
            {
                var piece = Scene.CreateObject("Piece", b);
                piece.LocalPosition = new Vector2(x, 0);
                piece.AddComponent<FragmentBody>().Gravity = 0;
            }
        });
        Run(0.1f);
        Assert.True(o.Children[0].LocalPosition.X < -0.5f);
        Assert.True(o.Children[1].LocalPosition.X > 0.5f);
        // Long past the 0.5 s timer, so the shrinking has finished and the scale is exactly zero.
        Run(3f);
        Assert.All(o.Children, c => Assert.Equal(Vector2.Zero, c.Scale));
    }

    /// <summary>
    /// Copies come at 0.5, 1.5 and 2.5 s and live for 1.5 s each. That gives one at 0.6 s, two at
    /// 1.6 s and still two at 2.6 s, because the first went at 2.0 s.
    /// </summary>
    [Fact]
    public void The_spawner_makes_a_copy_every_interval_and_removes_each_after_its_delay()
    {
        Scene.Templates.Register("Spark", s => s.Sprite = new SpriteRenderer());
        var spawner = Make("Spawner", s =>
        {
            var i = s.AddComponent<ObjectInstance>();
            i.template = "Spark";
            i.StartTime = 0.5f;
            i.RepeatTime = 1f;
            i.DestroyTimeDelay = 1.5f;
        });
        spawner.LocalPosition = new Vector2(3, 4);
        int Copies() => Scene.Roots.Count(r => r.Name.StartsWith("Spark", StringComparison.Ordinal) && !r.IsDestroyed);
        Run(0.6f);
        Assert.Equal(1, Copies());
        Assert.Equal(new Vector2(3, 4), Scene.Roots.First(r => r.Name.StartsWith("Spark", StringComparison.Ordinal)).Position);
        Run(1f);
        Assert.Equal(2, Copies());
        Run(1f);
        // The first is gone 1.5 s after it came.
        Assert.Equal(2, Copies());
    }

    /// <summary>
    /// Half a second shown and one second hidden exceed the delay of 1 s together, yet the object
    /// remains. Showing it again starts the count from zero, so it goes within the next 1.1 s.
    /// </summary>
    [Fact]
    public void Timed_removal_counts_from_each_showing()
    {
        var o = Make("Effect", e => e.AddComponent<DestroyObject>().delay = 1f);
        Run(0.5f);
        o.SetActive(false);
        Run(1f);
        Assert.False(o.IsDestroyed);
        o.SetActive(true);
        Run(1.1f);
        Assert.True(o.IsDestroyed);
    }

    /// <summary>
    /// At move speed 1.5 one second of running drifts 12 units to the left. With neither running
    /// nor dashing the effect stays at -12. A dash moves it even when the field is not running, and
    /// faster: 20 units in half a second, to -32.
    /// </summary>
    [Fact]
    public void A_skill_effect_drifts_left_with_the_running_field_and_stands_still_otherwise()
    {
        var data = DataController.Instance;
        data.totalMoveSpeed = 1.5f;
        var o = Make("Skill", s => s.AddComponent<EffectMove>());
        data.isRunning = true;
        Run(1f);
        Assert.Equal(-12f, o.LocalPosition.X, 1);
        data.isRunning = false;
        data.dashAttack = false;
        Run(1f);
        Assert.Equal(-12f, o.LocalPosition.X, 1);
        data.dashAttack = true;
        Run(0.5f);
        Assert.Equal(-32f, o.LocalPosition.X, 1);
    }
}
