/*
 * Checks the pool that lends out scene objects by name and takes them back, and the timer that
 * returns an item by itself. BuildPool registers a template, fills an entry and wakes the pool;
 * the tests then pop and push items and look at the queue, the Created count, the parent and the
 * active flag. A popped item arrives hidden and its borrower shows it, while a push hides it
 * again.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.Tests.Shell;

namespace IdleAngel.Game.Tests.Combat;

public sealed class ObjectPoolTests : ShellSceneFixture
{
    /// <summary>
    /// Counts how often its object was enabled, which reveals an item that was shown while the pool
    /// was being filled.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
    }

    private ObjectPool BuildPool(int count)
    {
        Scene.Templates.Register("Thing", root => root.AddComponent<Marker>());
        ObjectPool pool = null!;
        // The entry is added inside the Build call, so it is there when the pool wakes. The
        // template has to be registered before that, because waking already makes the items.
        Scene.Build(() =>
        {
            pool = Scene.CreateObject("ObjectPool").AddComponent<ObjectPool>();
            pool.AddEntry("Thing", count);
        });
        return pool;
    }

    [Fact]
    public void Waking_makes_the_items_in_advance_as_hidden_named_children_that_never_ran()
    {
        var pool = BuildPool(3);

        var entry = pool.GetPoolItem("Thing")!;
        Assert.Equal(3, entry.poolList.Count);
        Assert.All(pool.Owner.Children, item =>
        {
            Assert.Equal("Thing", item.Name);
            Assert.Equal("Thing", item.TemplateName);
            Assert.False(item.ActiveSelf);
            // Zero enables means the items were made hidden, not shown for a moment and then
            // switched off.
            Assert.Equal(0, item.GetComponent<Marker>()!.Enables);
        });
    }

    [Fact]
    public void Items_come_back_first_in_first_out_and_the_same_object_is_reused()
    {
        var pool = BuildPool(2);
        var first = pool.PopFromPool("Thing")!;
        var second = pool.PopFromPool("Thing")!;
        Assert.NotSame(first, second);
        Assert.False(first.ActiveSelf); // the caller shows it

        first.SetActive(true);
        Assert.True(pool.PushToPool("Thing", first));
        Assert.False(first.ActiveSelf);
        Assert.Same(pool.Owner, first.Parent);

        // Both items were out, so the queue holds only the one just returned. Created stays at 2,
        // which proves that no third object was made.
        Assert.Same(first, pool.PopFromPool("Thing"));
        Assert.Equal(2, pool.GetPoolItem("Thing")!.Created);
    }

    [Fact]
    public void A_dry_entry_makes_one_more_item_instead_of_failing()
    {
        var pool = BuildPool(1);
        var a = pool.PopFromPool("Thing");
        var b = pool.PopFromPool("Thing");

        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        // Created counts what the entry has ever made, including items now lent out: one in
        // advance and one on demand.
        Assert.Equal(2, pool.GetPoolItem("Thing")!.Created);
    }

    [Fact]
    public void Pushing_puts_the_item_under_the_parent_given()
    {
        var pool = BuildPool(1);
        var holder = Scene.CreateObject("Holder");
        var item = pool.PopFromPool("Thing")!;

        pool.PushToPool("Thing", item, holder);

        Assert.Same(holder, item.Parent);
        // The parent is only a place in the scene. The item is queued under its entry all the same
        // and can be popped again.
        Assert.Same(item, pool.PopFromPool("Thing"));
    }

    [Theory]
    [InlineData("thing")]
    [InlineData("Thing ")]
    [InlineData("Nothing")]
    public void An_unknown_name_yields_nothing_and_a_warning_and_leaves_the_item_alone(string name)
    {
        var pool = BuildPool(1);
        var outsider = Scene.CreateObject("Outsider");

        // Names match exactly: another case or a trailing space is enough to miss. The pop and the
        // push each log one warning, hence two below.
        Assert.Null(pool.PopFromPool(name));
        Assert.False(pool.PushToPool(name, outsider));

        Assert.Equal([ObjectPool.NoMatchWarning, ObjectPool.NoMatchWarning], Log);
        Assert.True(outsider.ActiveSelf);
        Assert.Null(outsider.Parent);
        Assert.Single(pool.GetPoolItem("Thing")!.poolList);
    }

    [Fact]
    public void An_entry_added_after_waking_is_filled_at_once()
    {
        var pool = BuildPool(1);
        Scene.Templates.Register("Other", _ => { });
        pool.AddEntry("Other", 4);

        Assert.Equal(4, pool.GetPoolItem("Other")!.poolList.Count);
    }

    [Fact]
    public void A_pool_timer_sends_its_item_back_after_its_life_and_every_showing_gets_a_full_life()
    {
        Scene.Templates.Register("Timed", root =>
        {
            var timer = root.AddComponent<PoolTimer>();
            timer.poolItemName = "Timed";
            timer.lifeTime = 1f;
        });
        ObjectPool pool = null!;
        Scene.Build(() =>
        {
            pool = Scene.CreateObject("ObjectPool").AddComponent<ObjectPool>();
            pool.AddEntry("Timed", 1);
        });
        var item = pool.PopFromPool("Timed")!;
        item.SetActive(true);
        // The first showing uses 0.6 of the 1 second. If the countdown carried on, the second
        // showing would end after 0.4 s; still being visible at 0.96 s proves a fresh start, and
        // 1.06 s is past the full life.
        Run(0.6f);
        pool.PushToPool("Timed", item); // back early by another route
        item = pool.PopFromPool("Timed")!;
        item.SetActive(true);

        Run(0.96f);
        Assert.True(item.ActiveSelf);
        Run(0.1f);
        Assert.False(item.ActiveSelf);
        Assert.Same(item, pool.GetPoolItem("Timed")!.poolList.Peek());
    }
}
