/*
 * Checks what a killed monster leaves behind: a drop that jumps and falls, with coins, stones and
 * one soul as its children. The early tests instantiate a template directly and step the scene to
 * bracket each part's lifetime. The later ones spawn through KillDropPool and require a pooled
 * drop to behave like a new one, frame by frame, while objects are reused only once they are free.
 * Children are looked up before time runs, since they can be gone afterwards.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Physics;
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Shell;

namespace IdleAngel.Game.Tests.Combat;

public sealed class DropTests : ShellSceneFixture
{
    public DropTests()
    {
        Install();
        Scene.Tick(0.02f);
    }

    private SceneObject Hero(Vector2 at)
    {
        var hero = Scene.CreateObject("Hero");
        hero.Layer = DropGold.HeroLayer;
        hero.Position = at;
        hero.Collider = new Collider(new Vector2(1f, 2f), default, isTrigger: false);
        return hero;
    }

    [Theory]
    [InlineData(EffectTemplates.NomalGold, 5, 0)]
    [InlineData(EffectTemplates.NomalReinforce, 4, 3)]
    [InlineData(EffectTemplates.BossGold, 10, 0)]
    [InlineData(EffectTemplates.BossReinforce, 8, 6)]
    public void Each_drop_holds_its_coins_stones_and_a_soul(string template, int coins, int stones)
    {
        var drop = Scene.Instantiate(template, new Vector2(5f, 0f));

        Assert.Equal(coins, drop.Children.Count(c => c.Name == "Coin"));
        Assert.Equal(stones, drop.Children.Count(c => c.Name == "Stone"));
        Assert.Equal("Soul", Assert.Single(drop.Children, c => c.Tag == Soul.SoulTag).Name);
    }

    [Fact]
    public void A_drop_jumps_up_and_falls_back_to_where_it_was_made()
    {
        var drop = Scene.Instantiate(EffectTemplates.NomalGold, new Vector2(5f, 0f));
        var highest = 0f;
        // 100 ticks of 0.02 s make 2 s, enough for the whole jump and still short of the roughly 3
        // s life of an untouched drop.
        for (var i = 0; i < 100; i++)
        {
            Scene.Tick(0.02f);
            highest = MathF.Max(highest, drop.Position.Y);
        }

        Assert.InRange(highest, 0.5f, 1.5f);
        Assert.Equal(0f, drop.Position.Y, 3);
        Assert.InRange(drop.Position.X, 5f - 1.5f, 5f + 1.5f);
    }

    [Fact]
    public void Touching_the_hero_removes_the_drop_a_tenth_of_a_second_later()
    {
        Hero(new Vector2(0f, 0f));
        var drop = Scene.Instantiate(EffectTemplates.NomalGold, new Vector2(0f, 0f));
        Scene.Tick(0.02f);
        Scene.Tick(0.02f);
        Assert.True(drop.GetComponent<DropGold>()!.Touched);

        // The touch only starts a delay of 0.1 s: the drop survives the first 0.06 s and is gone
        // after 0.12 s.
        Run(0.06f);
        Assert.False(drop.IsDestroyed);
        Run(0.06f);
        Assert.True(drop.IsDestroyed);
    }

    [Fact]
    public void Touching_anything_but_the_hero_leaves_the_drop_and_an_unreached_drop_goes_after_its_longest_life()
    {
        var other = Scene.CreateObject("Monster");
        other.Layer = 8;
        other.Collider = new Collider(new Vector2(1f, 2f), default, isTrigger: false);
        var drop = Scene.Instantiate(EffectTemplates.NomalGold, Vector2.Zero);

        // Contact with another layer must not start the short delay, so the drop lives on until
        // its own limit, between 2.9 and 3.1 s.
        Run(2.9f);
        Assert.False(drop.IsDestroyed);
        Assert.False(drop.GetComponent<DropGold>()!.Touched);
        Run(0.2f);
        Assert.True(drop.IsDestroyed);
    }

    [Fact]
    public void Coins_fly_up_and_are_gone_after_two_seconds()
    {
        var drop = Scene.Instantiate(EffectTemplates.NomalGold, Vector2.Zero);
        var coins = drop.Children.Where(c => c.Name == "Coin").ToList();
        Run(0.1f);
        Assert.All(coins, c => Assert.True(c.Position.Y > 0.1f));

        // With the first 0.1 s this makes 1.96 s, just short of the two-second life; the next run
        // passes it.
        Run(1.86f);
        Assert.All(coins, c => Assert.False(c.IsDestroyed));
        Run(0.1f);
        Assert.All(coins, c => Assert.True(c.IsDestroyed));
    }

    // (hero running, dashing, expected drift in x per second)
    [Theory]
    [InlineData(true, false, -12f)]
    [InlineData(true, true, -12f)]
    [InlineData(false, true, -40f)]
    [InlineData(false, false, 0f)]
    public void The_soul_drifts_with_the_field_and_goes_after_two_seconds(bool running, bool dashing, float perSecond)
    {
        var data = DataController.Instance;
        // The running rows are worked out for this speed. Running wins over dashing: with both
        // flags set the drift is -12, not -40.
        data.SetSpeed(); // 1.5 with no ring and no buff
        data.isRunning = running;
        data.dashAttack = dashing;
        var drop = Scene.Instantiate(EffectTemplates.NomalGold, new Vector2(10f, 0f));
        var soul = drop.Children.Single(c => c.Tag == Soul.SoulTag);
        Scene.Tick(0.02f);
        // Start is taken after the first tick, so the distance covers exactly the 0.5 s that
        // follow: running gives -12 × 0.5 = 6 units to the left.
        var start = soul.Position;

        Run(0.5f);
        Assert.Equal(start.X + perSecond * 0.5f, soul.Position.X, 2);
        Assert.Equal(start.Y, soul.Position.Y, 3); // the jumping drop does not carry it

        // The soul's age is 1.92 s after this run and 2.12 s after the next, on either side of its
        // two seconds.
        Run(1.4f);
        Assert.False(soul.IsDestroyed);
        Run(0.2f);
        Assert.True(soul.IsDestroyed);
    }
    // Position of the drop, its first coin and its soul in each frame; "-" once gone.
    private List<string> Film(Func<SceneObject> spawn)
    {
        // Reseeding before each spawn gives each film the same random throws; without it two films
        // could differ for no other reason than the generator's state.
        Rng.Seed(99);
        var drop = spawn();
        var coin = drop.Children.First(c => c.Name == "Coin");
        var soul = drop.Children.Single(c => c.Tag == Soul.SoulTag);
        var frames = new List<string>();
        // 170 ticks of 0.02 s make 3.4 s, longer than an untouched drop lives, so a pooled drop is
        // back and free when the next film starts.
        for (var i = 0; i < 170; i++)
        {
            Scene.Tick(0.02f);
            frames.Add(Shot(drop) + Shot(coin) + Shot(soul));
        }
        return frames;

        // Testing for activity rather than destruction lets a destroyed part and one put back in
        // the pool give the same "-".
        static string Shot(SceneObject o) => o.ActiveInHierarchy ? $"{o.Position.X:F3},{o.Position.Y:F3};" : "-;";
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pooled_drop_plays_like_a_new_one_each_time_it_is_handed_out(bool heroTouches)
    {
        if (heroTouches)
            Hero(new Vector2(3f, 0f));
        var at = new Vector2(3f, 0f);
        var fresh = Film(() => Scene.Instantiate(EffectTemplates.BossReinforce, at));

        SceneObject? first = null;
        var pooled = Film(() => first = KillDropPool.Spawn(Scene, EffectTemplates.BossReinforce, at));
        SceneObject? second = null;
        var reused = Film(() => second = KillDropPool.Spawn(Scene, EffectTemplates.BossReinforce, at));

        Assert.Equal(fresh, pooled);
        Assert.Equal(fresh, reused);
        Assert.Same(first, second);
        Assert.Equal(1, Scene.FindObjectOfType<KillDropPool>()!.Created);
        // Frame 20 is 0.42 s in: a touched drop is already gone, an untouched one is still on the
        // field.
        Assert.Equal(heroTouches, fresh[20].StartsWith("-;", StringComparison.Ordinal)); // touched: gone after 0.1 s
        Assert.Equal("-;-;-;", reused[^1]);
    }

    [Fact]
    public void A_collected_soul_goes_at_once_and_a_busy_drop_is_never_handed_out_twice()
    {
        var first = KillDropPool.Spawn(Scene, EffectTemplates.NomalGold, Vector2.Zero);
        var soul = first.Children.Single(c => c.Tag == Soul.SoulTag);
        Run(0.1f);
        Soul.Collect(soul);
        // A pooled soul is switched off but kept, because its drop will be handed out again with
        // it; the plain soul at the end of the test is destroyed instead.
        Assert.False(soul.ActiveSelf);
        Assert.False(soul.IsDestroyed);

        // The first drop is only 0.1 s old. Losing its soul does not make it free, so the pool has
        // to create a second one.
        var second = KillDropPool.Spawn(Scene, EffectTemplates.NomalGold, Vector2.Zero);
        Assert.NotSame(first, second);
        // Now both drops have outlived their 3.1 s, and the next two requests must return these
        // same two, in either order, with the created count still at 2.
        Run(3.1f);
        var again = new[] { KillDropPool.Spawn(Scene, EffectTemplates.NomalGold, Vector2.Zero), KillDropPool.Spawn(Scene, EffectTemplates.NomalGold, Vector2.Zero) };
        Assert.Contains(first, again);
        Assert.Contains(second, again);
        Assert.Equal(2, Scene.FindObjectOfType<KillDropPool>()!.Created);

        var plain = Scene.Instantiate(EffectTemplates.NomalGold, Vector2.Zero);
        var plainSoul = plain.Children.Single(c => c.Tag == Soul.SoulTag);
        Soul.Collect(plainSoul);
        Scene.Tick(0.02f);
        Assert.True(plainSoul.IsDestroyed);
    }
}
