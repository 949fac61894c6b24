/*
 * Pins the order and timing of behaviour callbacks as a scene is built, ticked, paused, restarted
 * and unloaded, along with singleton lookup and template building. Recorder writes its callbacks
 * as label.name entries to a list, and tests share one list between recorders to compare the order
 * across objects. The tests drive time by calling Tick with chosen frame lengths; while the total
 * stays below 0.02 s no fixed step is due, which keeps FixedUpdate out of the exact lists. Awake
 * and OnEnable come when a build closes or an object is activated, Start waits for a tick, and a
 * requested destruction waits for the end of one.
 */
using IdleAngel.Engine;
using IdleAngel.Engine.Physics;

namespace IdleAngel.Engine.Tests;

/// <summary>
/// Log and Label are read at the moment of a callback, so they must be set before the entries a
/// test wants to see. Until then entries go to the recorder's own list under an empty label.
/// </summary>
public sealed class Recorder : Behaviour
{
    public List<string> Log { get; set; } = new();
    public string Label { get; set; } = "";
    public Action<Recorder>? OnStart { get; set; }
    public Action<Recorder>? OnUpdate { get; set; }

    private void Add(string what) => Log.Add($"{Label}.{what}");
    protected internal override void Awake() => Add("Awake");
    protected internal override void OnEnable() => Add("OnEnable");
    protected internal override void Start()
    {
        Add("Start");
        // The hook runs after the entry is written, so whatever it logs comes later in the list.
        OnStart?.Invoke(this);
    }
    protected internal override void FixedUpdate() => Add("FixedUpdate");
    protected internal override void Update()
    {
        Add("Update");
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Add("LateUpdate");
    protected internal override void OnDisable() => Add("OnDisable");
    protected internal override void OnDestroy() => Add("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Add($"Pause({paused})");
}

public class LifecycleTests
{
    [Fact]
    public void Objects_built_together_are_all_awake_before_any_starts_and_start_before_any_updates()
    {
        var scene = new Scene();
        var log = new List<string>();
        // Build holds Awake back until the callback returns, which leaves time to set Log and
        // Label on both recorders first.
        scene.Build(() =>
        {
            var a = scene.CreateObject("a").AddComponent<Recorder>();
            a.Log = log; a.Label = "a";
            var b = scene.CreateObject("b").AddComponent<Recorder>();
            b.Log = log; b.Label = "b";
            Assert.Empty(log); // nobody awoken while the build is open
        });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, log);
        log.Clear();

        // The tick is one whole fixed step long, so FixedUpdate appears too, between the Starts
        // and the Updates. A phase goes through both objects before the next phase begins.
        scene.Tick(GameTime.FixedDeltaTime);
        Assert.Equal(new[] { "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, log);
    }

    [Fact]
    public void A_restarted_object_starts_again_after_its_next_activation_and_not_before()
    {
        var scene = new Scene();
        var log = new List<string>();
        var root = scene.CreateObject("root");
        var a = root.AddComponent<Recorder>();
        a.Log = log; a.Label = "a";
        var b = scene.CreateObject("child", root).AddComponent<Recorder>();
        b.Log = log; b.Label = "b";
        // Ticks of 0.005 s add up to 0.015 s by the time the full list is compared below, still
        // short of a 0.02 s step, so that list has no FixedUpdate.
        scene.Tick(0.005f);
        root.SetActive(false);
        log.Clear();

        // Restart runs nothing by itself on an inactive object. It makes Start due again, to run
        // in the first tick after activation; Awake is not repeated.
        scene.Restart(root);
        scene.Tick(0.005f);
        Assert.Empty(log);
        root.SetActive(true);
        Assert.Equal(new[] { "a.OnEnable", "b.OnEnable" }, log);
        log.Clear();
        scene.Tick(0.005f);
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, log);
        log.Clear();
        scene.Tick(0.005f);
        Assert.DoesNotContain("a.Start", log);
    }

    [Fact]
    public void Object_created_during_update_starts_next_tick_and_destroy_happens_at_end_of_tick()
    {
        var scene = new Scene();
        var log = new List<string>();
        Recorder? made = null;
        var destroyRequested = false;
        var spawner = scene.CreateObject("spawner").AddComponent<Recorder>();
        // The spawner logs to its own list, so the shared one holds only the late object's entries
        // and the "created" marker. Its first update builds the object and its second asks for the
        // destruction.
        spawner.OnUpdate = _ =>
        {
            if (made is null)
            {
                scene.Build(() =>
                {
                    made = scene.CreateObject("late").AddComponent<Recorder>();
                    made.Log = log;
                    made.Label = "c";
                });
                log.Add("created");
            }
            else if (!destroyRequested)
            {
                scene.Destroy(made.Owner);
                destroyRequested = true;
                Assert.False(made.Owner.IsDestroyed); // still there until the tick ends
            }
        };

        scene.Tick(0.005f);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "created" }, log); // awake at once, no update in the tick it was made

        // The spawner updates before the object it made, so the destroy request is already in when
        // c.Update and c.LateUpdate run. The object still finishes its tick before OnDisable and
        // OnDestroy.
        scene.Tick(0.005f);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "created", "c.Start", "c.Update", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" }, log);
        Assert.True(made!.Owner.IsDestroyed);
        Assert.Null(scene.Find("late"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_timers_and_coroutines()
    {
        var scene = new Scene();
        var log = new List<string>();
        var parent = scene.CreateObject("parent");
        var rec = scene.CreateObject("child", parent).AddComponent<Recorder>();
        rec.Log = log; rec.Label = "r";
        scene.Tick(0.001f);
        var fired = 0;
        // Due at 0.1 s and again at 0.2 s after this point. The 0.15 s tick crosses only the
        // first, and the 0.3 s tick would cross more if the timer outlived the deactivation.
        rec.InvokeRepeating(() => fired++, 0.1f, 0.1f);
        scene.Tick(0.15f);
        Assert.Equal(1, fired);

        parent.SetActive(false);
        Assert.Contains("r.OnDisable", log);
        scene.Tick(0.3f);
        Assert.Equal(1, fired);
        Assert.DoesNotContain("r.Update", log.Skip(log.IndexOf("r.OnDisable")));

        // Reactivation calls OnEnable again within SetActive, but Start has already run and is not
        // repeated.
        parent.SetActive(true);
        Assert.Equal("r.OnEnable", log[^1]);
        Assert.Equal(1, log.Count(l => l == "r.Start"));
    }

    [Fact]
    public void Behaviour_on_inactive_object_awakes_at_first_activation()
    {
        var scene = new Scene();
        var log = new List<string>();
        var o = scene.CreateObject("o");
        o.SetActive(false);
        // On an inactive object Awake has not run when AddComponent returns, so setting Log
        // afterwards still catches it.
        var r = o.AddComponent<Recorder>();
        r.Log = log; r.Label = "r";
        Assert.Empty(log);
        o.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, log);
    }

    [Fact]
    public void Pause_and_unload_reach_behaviours()
    {
        var scene = new Scene();
        var log = new List<string>();
        var r = scene.CreateObject("o").AddComponent<Recorder>();
        r.Log = log; r.Label = "r";
        scene.Tick(0.01f);
        log.Clear();
        scene.ApplicationPause(true);
        scene.ApplicationPause(false);
        scene.Unload();
        Assert.Equal(new[] { "r.Pause(True)", "r.Pause(False)", "r.OnDisable", "r.OnDestroy" }, log.Where(l => !l.EndsWith("Update")).ToArray());
    }

    [Fact]
    public void Fixed_steps_run_at_fifty_hertz_and_carry_the_remainder()
    {
        var scene = new Scene();
        var r = scene.CreateObject("o").AddComponent<Recorder>();
        // A frame of about 0.0167 s is shorter than a 0.02 s step, so without the carried
        // remainder no fixed step would ever run. Carried over, one second of frames gives 1 /
        // 0.02 = 50 steps.
        for (var i = 0; i < 60; i++)
            scene.Tick(1f / 60f);
        Assert.Equal(50, r.Log.Count(l => l.EndsWith("FixedUpdate")));
        // The dot matters: with an empty label the entries read ".Update" and ".FixedUpdate", and
        // only the first ends in ".Update".
        Assert.Equal(60, r.Log.Count(l => l.EndsWith(".Update")));
    }

    public sealed class Manager : Singleton<Manager> { }

    [Fact]
    public void Singleton_finds_the_active_instance_or_logs_its_absence()
    {
        var lines = new List<string>();
        // The sink and the current scene are reached through static members, so the finally block
        // puts them back before other tests use them.
        var old = EngineLog.Sink;
        EngineLog.Sink = lines.Add;
        try
        {
            var scene = new Scene();
            Scene.Current = scene;
            Assert.Null(Manager.Instance);
            Assert.Equal("There's no active Manager in this scene", Assert.Single(lines));
            var m = scene.CreateObject("m").AddComponent<Manager>();
            Assert.Same(m, Manager.Instance);
            var other = new Scene();
            Scene.Current = other;
            Assert.Null(Manager.Instance); // a new scene forgets the old instance
        }
        finally
        {
            EngineLog.Sink = old;
            Scene.Current = null;
        }
    }

    [Fact]
    public void Template_instances_are_built_whole_before_awake()
    {
        var scene = new Scene();
        var seen = new List<int>();
        // If Awake ran inside AddComponent, it would count 0 children and write to the component's
        // own list. Held back until the template is built, it sees "part" and adds 1 to the shared
        // list.
        scene.Templates.Register("pair", root =>
        {
            root.AddComponent<ChildCounter>().Seen = seen;
            scene.CreateObject("part", root);
        });
        var o = scene.Instantiate("pair", new System.Numerics.Vector2(2, 3));
        Assert.Equal(new[] { 1 }, seen);
        Assert.Equal(new System.Numerics.Vector2(2, 3), o.Position);
        Assert.Equal("pair", o.TemplateName);
    }

    public sealed class ChildCounter : Behaviour
    {
        public List<int> Seen { get; set; } = new();
        protected internal override void Awake() => Seen.Add(Owner.Children.Count);
    }
}
