/*
 * Tests how a scene finds its manager behaviours by class or interface, keeps a found one, and
 * creates one on demand. The lookup tests change the scene between calls by deactivating,
 * destroying or activating objects, to show when an answer is kept and when it is looked up
 * afresh. The last test runs two engine contexts on separate threads and checks that their static
 * state does not mix.
 */
namespace IdleAngel.Engine.Tests;

public interface IShown
{
}

public sealed class Shown : Behaviour, IShown
{
}

public class ManagerLookupTests
{
    [Fact]
    public void A_found_manager_is_kept_while_it_lives_then_looked_up_again()
    {
        var scene = new Scene();
        var first = scene.CreateObject("first").AddComponent<Shown>();
        scene.CreateObject("second").AddComponent<Shown>();

        Assert.Same(first, scene.Managers.Get<Shown>());
        Assert.Same(first, scene.Managers.Get<IShown>()); // by interface too
        // Deactivation alone does not end the kept answer; only the destruction below does, and
        // that takes a tick to happen. A tick of zero length is enough.
        first.Owner.SetActive(false);
        Assert.Same(first, scene.Managers.Get<Shown>()); // kept, as a singleton keeps its instance

        scene.Destroy(first.Owner);
        scene.Tick(0f);
        Assert.Equal("second", scene.Managers.Get<Shown>()!.Owner.Name);
    }

    [Fact]
    public void A_miss_is_found_once_the_manager_joins_or_is_switched_on()
    {
        var scene = new Scene();
        Assert.Null(scene.Managers.Get<Shown>());

        var holder = scene.CreateObject("holder");
        holder.SetActive(false);
        var made = holder.AddComponent<Shown>();
        Assert.Null(scene.Managers.Get<Shown>());
        Assert.Same(made, scene.Managers.Get<Shown>(includeInactive: true));

        // A second scene covers the other way out of a miss: the component is there from the
        // start, and switching its object on must undo the earlier null.
        var other = new Scene();
        var hidden = other.CreateObject("hidden");
        hidden.SetActive(false);
        var late = hidden.AddComponent<Shown>();
        Assert.Null(other.Managers.Get<Shown>());
        hidden.SetActive(true);
        Assert.Same(late, other.Managers.Get<Shown>());
    }

    [Fact]
    public void Get_or_create_makes_one_named_object_and_finds_an_inactive_one()
    {
        var scene = new Scene();
        var made = scene.Managers.GetOrCreate<Shown>("Shown");
        Assert.Same(made, scene.Managers.GetOrCreate<Shown>("Shown"));
        Assert.Equal("Shown", Assert.Single(scene.Roots).Name);

        // An inactive instance counts as existing here, unlike for a plain Get, so no second root
        // object is made.
        var other = new Scene();
        var placed = other.CreateObject("placed");
        placed.SetActive(false);
        var inactive = placed.AddComponent<Shown>();
        Assert.Same(inactive, other.Managers.GetOrCreate<Shown>("Shown"));
        Assert.Single(other.Roots);
    }

    [Fact]
    public async Task Runs_side_by_side_keep_their_own_scene_log_posted_work_and_random_numbers()
    {
        // The first meeting makes both runs finish their setup before either ticks, the second
        // makes both tick before either reads its results. With one shared current scene, both
        // results would carry the same name.
        using var both = new Barrier(2);
        string RunOne(int seed)
        {
            RunContext.BeginFresh();
            var scene = new Scene(seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Scene.Current = scene;
            var lines = new List<string>();
            EngineLog.Sink = lines.Add;
            Rng.Seed(seed);
            var posted = 0;
            MainThread.Post(() => posted++);
            // A task started by the run belongs to it.
            Task.Run(() => EngineLog.Write("from a task of " + Scene.Current!.Name)).Wait();
            both.SignalAndWait();
            scene.Tick(0.01f);
            both.SignalAndWait();
            return $"{Scene.Current!.Name} {Rng.Range(0, 1000000)} {posted} {string.Join(",", lines)}";
        }

        // LongRunning asks for a thread outside the pool's usual workers, as both runs block at
        // the barrier and must be running at the same time.
        var a = Task.Factory.StartNew(() => RunOne(1), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => RunOne(2), TaskCreationOptions.LongRunning);

        var results = await Task.WhenAll(a, b);

        // The expected number is the first draw of a Random with the run's own seed, so Rng must
        // follow that sequence untouched by the other run.
        Assert.Equal($"1 {new Random(1).Next(0, 1000000)} 1 from a task of 1", results[0]);
        Assert.Equal($"2 {new Random(2).Next(0, 1000000)} 1 from a task of 2", results[1]);
    }
}
