/*
 * Checks the floating damage numbers of a fight: their text, critical icon, animation, lifetime
 * and reuse through the object pool. The constructor installs the shell and ticks once; each
 * display test then asks the combat text manager for a number and reads it back with Shown. The
 * last two tests need no number on screen: they hold the text cache against the number format it
 * stands in for, first on chosen pairs and then on random values.
 */
using IdleAngel.Engine;
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Shell;

namespace IdleAngel.Game.Tests.Combat;

public sealed class DamageTextTests : ShellSceneFixture
{
    public DamageTextTests()
    {
        Install();
        Scene.Tick(0.02f);
    }

    /// <summary>
    /// The newest number is the layer's last child, so call this right after spawning, before
    /// another number is added.
    /// </summary>
    private DamageText Shown() => Shell.CombatText.Layer.Children[^1].GetComponent<DamageText>()!;

    [Fact]
    public void A_number_shows_its_formatted_text_at_the_point_given_and_returns_after_its_life()
    {
        Shell.CombatText.DamageText(1.5f, 2.2f, -0.0001f, 12345f, false);
        var number = Shown();

        Assert.True(number.Owner.ActiveInHierarchy);
        Assert.Equal(CombatTextManager.DamageTextName, number.Owner.Name);
        Assert.Equal("1만 2345", number.text.Text);
        Assert.Equal(new System.Numerics.Vector2(1.5f, 2.2f), number.WorldPosition);
        Assert.Equal(-0.0001f, number.Depth);
        Assert.False(number.CriticalIcon?.ActiveSelf ?? false);

        // The two runs bracket the lifetime: still up after 0.44 s, back under the pool after 0.48
        // s.
        Run(0.44f);
        Assert.True(number.Owner.ActiveInHierarchy);
        Run(0.04f);
        Assert.False(number.Owner.ActiveSelf);
        Assert.Same(Shell.Pool.Owner, number.Owner.Parent);
        Assert.Contains(number.Owner, Shell.Pool.GetPoolItem(CombatTextManager.DamageTextName)!.poolList);
    }

    [Theory]
    [InlineData(0.3f, false, "")]
    [InlineData(0.3f, true, "")]
    [InlineData(0f, false, "0")]
    [InlineData(1234f, true, "1234")]
    [InlineData(123456789f, false, "1억 2345만")]
    [InlineData(100005000f, true, "1억")]
    public void Text_and_icon_follow_the_number_format_and_the_critical_flag(float damage, bool critical, string text)
    {
        // Digits group by ten thousand and at most the two highest groups show: 123456789 gives 1억
        // 2345만 and loses its last four digits. An empty group is left out, so 100005000 is just
        // 1억. A fraction such as 0.3 gives no text, while exact zero gives "0".
        Shell.CombatText.DamageText(0f, 1f, 0f, damage, critical);
        var number = Shown();

        Assert.Equal(critical ? CombatTextManager.CriticalDamageTextName : CombatTextManager.DamageTextName, number.Owner.Name);
        Assert.Equal(text, number.text.Text);
        Assert.Equal(critical, number.CriticalIcon?.ActiveInHierarchy ?? false);
    }

    [Theory]
    [InlineData(0, DamageText.DefaultState)]
    [InlineData(1, DamageText.FaintState)]
    public void The_faint_setting_picks_the_faint_animation(int damageAlpha, string state)
    {
        SmartSecurity.SetInt(CombatTextManager.DamageAlphaKey, damageAlpha);
        Shell.CombatText.DamageText(0f, 1f, 0f, 50f, false);

        Assert.Equal(state, Shown().Ani.CurrentState);
    }

    [Fact]
    public void A_number_rises_and_fades_and_later_numbers_draw_in_front()
    {
        Shell.CombatText.DamageText(0f, 1f, 0f, 50f, false);
        var first = Shown();
        var startY = first.text.Owner.Rect!.AnchoredPosition.Y;
        // After 0.4 s the first number is still alive, so the second request has to take another
        // object from the pool.
        Run(0.4f);
        Shell.CombatText.DamageText(0f, 1f, -0.0001f, 60f, true);

        Assert.True(first.text.Owner.Rect!.AnchoredPosition.Y < startY); // screen y points down
        Assert.True(first.text.Color.Alpha < 0.5f);
        Assert.Same(Shell.CombatText.Layer.Children[^1], Shown().Owner);
        Assert.NotSame(first, Shown());
    }

    [Fact]
    public void A_busy_fight_reuses_the_same_numbers()
    {
        // One number every 0.05 s with a life under half a second keeps about ten alive at once.
        // Of the 200 requests 67 are critical and 133 are not, yet the created counts end at 20
        // and 30, so returned objects must be serving again.
        for (var i = 0; i < 200; i++)
        {
            Shell.CombatText.DamageText(0f, 1f, 0f, 1000f + i, i % 3 == 0);
            Scene.Tick(0.05f);
        }

        Assert.Equal(30, Shell.Pool.GetPoolItem(CombatTextManager.DamageTextName)!.Created);
        Assert.Equal(20, Shell.Pool.GetPoolItem(CombatTextManager.CriticalDamageTextName)!.Created);
    }

    // Values the key must tell apart or must join: each pair's texts agree exactly when the keys do.
    [Theory]
    [InlineData(12345f, 12345.4f)]
    [InlineData(12345f, 12346f)]
    [InlineData(123456789f, 123459999f)]
    [InlineData(100000000f, 100009999f)]
    [InlineData(99999.5f, 100000f)]
    [InlineData(0.3f, 0.49f)]
    [InlineData(0.3f, 0f)]
    [InlineData(-5f, 5f)]
    [InlineData(2e7f, 2.0001e7f)]
    [InlineData(3.4e38f, 3.39e38f)]
    [InlineData(1e20f, 1.00001e20f)]
    public void The_text_cache_keys_exactly_what_the_number_format_looks_at(float a, float b)
    {
        var data = DataController.Instance;
        var cache = new DamageTextCache();

        Assert.Equal(data.FormatNumberTwo(a), cache.Get(a, data));
        Assert.Equal(data.FormatNumberTwo(b), cache.Get(b, data));
        DamageTextCache.TryKey(a, out var ka);
        DamageTextCache.TryKey(b, out var kb);
        // The expected result comes from the format itself, because float rounding moves some
        // pairs: 123459999f is stored as 123460000, not as the number typed.
        Assert.Equal(data.FormatNumberTwo(a) == data.FormatNumberTwo(b), ka == kb);
    }

    [Fact]
    public void The_text_cache_agrees_with_the_number_format_over_a_wide_random_range()
    {
        var data = DataController.Instance;
        var cache = new DamageTextCache(capacity: 64);
        var random = new Random(7);
        for (var i = 0; i < 5000; i++)
        {
            // Magnitudes run from 1 to just under 1e38, inside the float range, with either sign;
            // the fixed seed repeats the same values on each run.
            var value = (float)(Math.Pow(10, random.NextDouble() * 38) * (random.Next(2) == 0 ? 1 : -1));
            Assert.Equal(data.FormatNumberTwo(value), cache.Get(value, data));
            // The second request asks for the value just served, so a stored text is compared as
            // well as a newly made one.
            Assert.Equal(data.FormatNumberTwo(value), cache.Get(value, data));
        }
        // 5000 values against a capacity of 64 show that the limit holds while the answers stay
        // right.
        Assert.True(cache.Count <= 64);
    }
}
