using System.Buffers;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using IdleAngel.Engine.Physics;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Engine.UI;

namespace IdleAngel.Engine;

/// <summary>
/// One loaded scene: its objects, its clock, its scheduler, its physics and UI.
/// The host drives it with <see cref="Tick"/>; see <see cref="Behaviour"/> for the order of calls.
/// </summary>
public sealed class Scene
{
    /// <summary>Fixed steps one tick runs at most; the rest of the elapsed time waits for the next ticks.</summary>
    public const int MaxFixedStepsPerTick = 64;

    private readonly List<SceneObject> _roots = new();
    private readonly List<Behaviour> _all = new();
    private readonly List<Behaviour> _update = new();
    private readonly List<Behaviour> _fixed = new();
    private readonly List<Behaviour> _late = new();
    private readonly List<Behaviour> _pause = new();
    private readonly List<Behaviour> _pendingAdd = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<SceneObject> _toDestroy = new();
    private readonly Action<object?> _destroyLater;
    private readonly Action<Exception> _postedWorkFailed;
    private int _buildDepth;
    private bool _dirtyLists;

    private static readonly ConcurrentDictionary<Type, (bool update, bool fixedUpdate, bool late, bool triggers, bool pause)> Overrides = new();

    public Scene(string name = "Scene", int buildIndex = 0, TemplateLibrary? templates = null, InputState? input = null)
    {
        Name = name;
        BuildIndex = buildIndex;
        Templates = templates ?? new TemplateLibrary();
        Input = input ?? new InputState();
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Camera = new Camera();
        Managers = new ManagerLookup(this);
        _runContext = RunContext.Current;
        _run = RunContext.Get<RunScene>();
        _destroyLater = target => Destroy((SceneObject)target!);
        _postedWorkFailed = e => ReportError(null, "posted work", e);
    }

    /// <summary>
    /// The scene the game is in, for code that has no object to ask (the managers' static
    /// <c>Instance</c>). One per run (see <see cref="RunContext"/>); a scene becomes current when it
    /// is loaded, built or ticked, and stops being current when it is unloaded.
    /// </summary>
    public static Scene? Current
    {
        get => RunContext.Get<RunScene>().Scene;
        set => RunContext.Get<RunScene>().Scene = value;
    }

    private sealed class RunScene
    {
        public Scene? Scene;
    }

    private readonly RunScene _run;
    private readonly object _runContext;

    public string Name { get; }
    public int BuildIndex { get; }
    public GameTime Time { get; } = new();
    public Scheduler Scheduler { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public Camera Camera { get; }
    public TemplateLibrary Templates { get; }
    public InputState Input { get; }
    public IReadOnlyList<SceneObject> Roots => _roots;
    public bool IsUnloaded { get; private set; }

    /// <summary>The scene's managers, found by type.</summary>
    public ManagerLookup Managers { get; }

    /// <summary>The scene manager that loaded this scene, if any.</summary>
    public SceneManager? SceneManager { get; internal set; }

    /// <summary>Counts the changes that can make a lookup find what it missed before: behaviours joining, objects switched on.</summary>
    internal long Version = 1;

    /// <summary>Raised once per tick after everything ran, for hosts and tests that watch the scene.</summary>
    public event Action? AfterTick;

    /// <summary>Where the scene reports callbacks that threw; the platform's debug log unless a host or test sets its own.</summary>
    public Action<string> Log { get; set; } = EngineLog.Write;

    /// <summary>Callbacks that threw in this scene so far (each was logged, and the tick went on).</summary>
    public int Errors { get; private set; }

    /// <summary>The error policy: log with the object's name, count, and let the caller go on.</summary>
    internal void ReportError(Behaviour? b, string what, Exception e)
    {
        Errors++;
        var who = b is null ? $"scene {Name}" : $"{b.Owner?.Name ?? "(no object)"} ({b.GetType().Name})";
        try
        {
            Log($"{who}: {what} failed: {e}");
        }
        catch (Exception)
        {
            // A broken log must not take the tick down with it.
        }
    }

    // ---------------------------------------------------------------- objects

    /// <summary>Creates an empty object at the root (or under <paramref name="parent"/>), active.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent is null)
            _roots.Add(o);
        else
            o.SetParentInternal(parent);
        o.SetActiveInHierarchy(o.ComputeActiveInHierarchy());
        return o;
    }

    /// <summary>Creates a UI object with a rectangle under <paramref name="parent"/> (or the canvas root).</summary>
    public SceneObject CreateUiObject(string name, SceneObject? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Rect = new RectTransform(o);
        return o;
    }

    /// <summary>
    /// Builds several objects as one unit: nobody is awoken until the outermost build ends,
    /// so behaviours may look each other up in Awake.
    /// </summary>
    public void Build(Action build)
    {
        _run.Scene = this;
        _buildDepth++;
        try
        {
            build();
        }
        finally
        {
            _buildDepth--;
            if (_buildDepth == 0)
                FinishBuild();
        }
    }

    public SceneObject Instantiate(Template template, Vector2 position, SceneObject? parent = null)
    {
        SceneObject? root = null;
        Build(() =>
        {
            root = CreateObject(template.Name, parent);
            root.TemplateName = template.Name;
            root.Position = position;
            template.BuildInto(root);
        });
        return root!;
    }

    public SceneObject Instantiate(string templateName, Vector2 position, SceneObject? parent = null)
        => Instantiate(Templates.Get(templateName), position, parent);

    /// <summary>Destroys the object and its children at the end of the tick (or after <paramref name="delay"/> seconds).</summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        if (target.IsDestroyed || target.DestroyRequested)
            return;
        if (delay > 0f)
        {
            Scheduler.Invoke(_destroyLater, target, delay);
            return;
        }
        target.DestroyRequested = true;
        _toDestroy.Add(target);
    }

    /// <summary>
    /// Lets every behaviour of <paramref name="root"/> and its children run Start again, as a newly
    /// made object would: at the next tick after its next activation. For pools that hand out the
    /// same objects again; call it while the object is inactive.
    /// </summary>
    public void Restart(SceneObject root)
    {
        if (root.IsDestroyed)
            return;
        var list = root.BehaviourList;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            b.Started = false;
            if (b.EnabledCalled && !_pendingStart.Contains(b))
                _pendingStart.Add(b);
        }
        var children = root.ChildList;
        for (var i = 0; i < children.Count; i++)
            Restart(children[i]);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var b in _all)
            if (b is T t && !b.Destroyed && !b.Owner.DestroyRequested && (includeInactive || b.Owner.ActiveInHierarchy))
                return t;
        foreach (var b in _pendingAdd)
            if (b is T t && !b.Destroyed && (includeInactive || b.Owner.ActiveInHierarchy))
                return t;
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var b in _all)
            if (b is T t && !b.Destroyed && !b.Owner.DestroyRequested && (includeInactive || b.Owner.ActiveInHierarchy))
                results.Add(t);
        foreach (var b in _pendingAdd)
            if (b is T t && !b.Destroyed && (includeInactive || b.Owner.ActiveInHierarchy))
                results.Add(t);
    }

    /// <summary>Finds an active object by name anywhere in the scene (a path "a/b" walks down from a root).</summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        var slash = name.IndexOf('/');
        if (slash > 0)
        {
            var first = name[..slash];
            foreach (var r in _roots)
                if (r.Name == first && (includeInactive || r.ActiveInHierarchy))
                    return r.Find(name[(slash + 1)..]);
            return null;
        }
        foreach (var r in _roots)
        {
            var f = FindIn(r, name, includeInactive);
            if (f is not null)
                return f;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveInHierarchy)
            return null;
        if (o.Name == name && !o.DestroyRequested)
            return o;
        foreach (var c in o.ChildList)
        {
            var f = FindIn(c, name, includeInactive);
            if (f is not null)
                return f;
        }
        return null;
    }

    /// <summary>Walks every object, depth first in draw order.</summary>
    public void Walk(Action<SceneObject> visit, bool includeInactive = false)
    {
        for (var i = 0; i < _roots.Count; i++)
            WalkIn(_roots[i], visit, includeInactive);
    }

    private static void WalkIn(SceneObject o, Action<SceneObject> visit, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveInHierarchy)
            return;
        visit(o);
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
            WalkIn(children[i], visit, includeInactive);
    }

    // ---------------------------------------------------------------- the tick

    /// <summary>Advances the scene by <paramref name="realDeltaSeconds"/> of real time, in the run it was made in.</summary>
    public void Tick(float realDeltaSeconds)
    {
        var outer = RunContext.Enter(_runContext);
        try
        {
            TickInRun(realDeltaSeconds);
        }
        finally
        {
            RunContext.Leave(outer);
        }
    }

    private void TickInRun(float realDeltaSeconds)
    {
        if (IsUnloaded)
            return;
        var t = Time;
        var real = Math.Clamp(realDeltaSeconds, 0f, t.MaximumDeltaTime);
        var scaled = real * t.TimeScale;
        t.UnscaledDeltaTime = real;
        t.FrameCount++;
        _run.Scene = this;

        MainThread.Drain(_postedWorkFailed);
        MergePending();
        RunStarts();
        Ui.ProcessInput();

        t.FixedAccumulator += scaled;
        var steps = 0;
        t.InFixedStep = true;
        t.DeltaTime = GameTime.FixedDeltaTime;
        while (t.FixedAccumulator >= GameTime.FixedDeltaTime - 1e-7 && steps < MaxFixedStepsPerTick)
        {
            t.FixedAccumulator -= GameTime.FixedDeltaTime;
            steps++;
            RunPhase(_fixed, Phase.FixedUpdate);
            Physics.StepTriggers();
        }
        // What the cap left waits for the next ticks; only a backlog no tick could catch up is dropped, and counted.
        const double maxBacklog = MaxFixedStepsPerTick * (double)GameTime.FixedDeltaTime;
        if (t.FixedAccumulator > maxBacklog)
        {
            t.DroppedFixedSeconds += t.FixedAccumulator - maxBacklog;
            t.FixedAccumulator = maxBacklog;
        }
        t.InFixedStep = false;

        t.DeltaTime = scaled;
        t.Time += scaled;
        t.RealTime += real;

        RunPhase(_update, Phase.Update);

        Scheduler.Advance(t.Time, t.RealTime);

        RunPhase(_late, Phase.LateUpdate);

        ProcessDestroys();
        Input.EndFrame();
        AfterTick?.Invoke();
    }

    /// <summary>Tells every behaviour that the app went to the background (true) or came back (false).</summary>
    public void ApplicationPause(bool paused)
    {
        _run.Scene = this;
        MergePending();
        for (var i = 0; i < _pause.Count; i++)
        {
            var b = _pause[i];
            if (!b.IsActiveAndEnabled)
                continue;
            try
            {
                b.OnApplicationPause(paused);
            }
            catch (Exception e)
            {
                ReportError(b, nameof(Behaviour.OnApplicationPause), e);
            }
        }
    }

    /// <summary>Destroys every object: OnDisable and OnDestroy run; timers and coroutines stop.</summary>
    public void Unload()
    {
        if (IsUnloaded)
            return;
        foreach (var r in _roots.ToArray())
            Destroy(r);
        ProcessDestroys();
        Scheduler.Clear();
        IsUnloaded = true;
        if (_run.Scene == this)
            _run.Scene = null;
    }

    // ---------------------------------------------------------------- internals

    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);
    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal void OnBehaviourAdded(Behaviour b)
    {
        var flags = Overrides.GetOrAdd(b.GetType(), ScanOverrides);
        b.WantsUpdate = flags.update;
        b.WantsFixedUpdate = flags.fixedUpdate;
        b.WantsLateUpdate = flags.late;
        b.WantsTriggers = flags.triggers;
        if (flags.triggers)
            b.Owner.TriggerListeners++;
        _pendingAdd.Add(b);
        Version++;
        if (_buildDepth == 0)
            ApplyState(b);
    }

    private static (bool, bool, bool, bool, bool) ScanOverrides(Type type)
    {
        bool Has(string name, params Type[] args)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, args, null);
            return m is not null && m.DeclaringType != typeof(Behaviour);
        }
        return (Has("Update"), Has("FixedUpdate"), Has("LateUpdate"),
            Has("OnTriggerEnter", typeof(Collider)) || Has("OnTriggerStay", typeof(Collider)) || Has("OnTriggerExit", typeof(Collider)),
            Has("OnApplicationPause", typeof(bool)));
    }

    private void FinishBuild()
    {
        // Collect first so that objects created by Awake calls are handled once, after this batch.
        // Rented, not copied: Awake may build again and re-enter here.
        var count = _pendingAdd.Count;
        var batch = ArrayPool<Behaviour>.Shared.Rent(count);
        _pendingAdd.CopyTo(batch);
        for (var i = 0; i < count; i++)
            if (!batch[i].Destroyed)
                ApplyState(batch[i]);
        ArrayPool<Behaviour>.Shared.Return(batch, clearArray: true);
    }

    internal void RefreshActive(SceneObject root)
    {
        if (root.IsDestroyed)
            return;
        Propagate(root);
    }

    private void Propagate(SceneObject o)
    {
        Version++;
        var now = o.ComputeActiveInHierarchy();
        o.SetActiveInHierarchy(now);
        if (_buildDepth == 0)
        {
            var list = o.BehaviourList;
            for (var i = 0; i < list.Count; i++)
                ApplyState(list[i]);
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
            Propagate(children[i]);
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (_buildDepth == 0)
            ApplyState(b);
    }

    /// <summary>Brings one behaviour's lifecycle in line with its enabled flag and its object's activity.</summary>
    private void ApplyState(Behaviour b)
    {
        if (b.Destroyed)
            return;
        var objectActive = b.Owner.ActiveInHierarchy && !b.Owner.IsDestroyed;
        if (objectActive && !b.Awoken)
        {
            b.Awoken = true;
            Call(b, CallKind.Awake);
        }
        var live = objectActive && b.Enabled && b.Awoken && !b.Destroyed;
        if (live && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            Call(b, CallKind.OnEnable);
            if (!b.Started && !_pendingStart.Contains(b))
                _pendingStart.Add(b);
        }
        else if (!live && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Scheduler.StopOwned(b);
            Call(b, CallKind.OnDisable);
        }
    }

    private enum Phase : byte
    {
        FixedUpdate,
        Update,
        LateUpdate,
    }

    /// <summary>
    /// One per-tick call for every behaviour of a list. The try block wraps the whole loop, not each
    /// call, so the loop runs at full speed; after a failure it goes on with the next behaviour.
    /// </summary>
    private void RunPhase(List<Behaviour> list, Phase phase)
    {
        var i = 0;
        while (i < list.Count)
        {
            try
            {
                for (; i < list.Count; i++)
                {
                    var b = list[i];
                    if (!b.Started || !b.EnabledCalled || b.Destroyed)
                        continue;
                    switch (phase)
                    {
                        case Phase.FixedUpdate:
                            b.FixedUpdate();
                            break;
                        case Phase.Update:
                            b.Update();
                            break;
                        default:
                            b.LateUpdate();
                            break;
                    }
                }
            }
            catch (Exception e)
            {
                ReportError(list[i], phase.ToString(), e);
                i++;
            }
        }
    }

    private enum CallKind : byte
    {
        Awake,
        OnEnable,
        Start,
        OnDisable,
        OnDestroy,
    }

    /// <summary>A lifecycle call under the error policy, so a failing Awake cannot leave a build or a destroy half done.</summary>
    private void Call(Behaviour b, CallKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallKind.Awake:
                    b.Awake();
                    break;
                case CallKind.OnEnable:
                    b.OnEnable();
                    break;
                case CallKind.Start:
                    b.Start();
                    break;
                case CallKind.OnDisable:
                    b.OnDisable();
                    break;
                default:
                    b.OnDestroy();
                    break;
            }
        }
        catch (Exception e)
        {
            ReportError(b, kind.ToString(), e);
        }
    }

    private void MergePending()
    {
        if (_pendingAdd.Count > 0)
        {
            foreach (var b in _pendingAdd)
            {
                if (b.Destroyed)
                    continue;
                _all.Add(b);
                if (b.WantsUpdate) _update.Add(b);
                if (b.WantsFixedUpdate) _fixed.Add(b);
                if (b.WantsLateUpdate) _late.Add(b);
                if (b.WantsTriggers) Physics.RegisterListener(b);
                if (Overrides[b.GetType()].pause) _pause.Add(b);
            }
            _pendingAdd.Clear();
        }
        if (_dirtyLists)
        {
            _all.RemoveAll(static b => b.Destroyed);
            _update.RemoveAll(static b => b.Destroyed);
            _fixed.RemoveAll(static b => b.Destroyed);
            _late.RemoveAll(static b => b.Destroyed);
            _pause.RemoveAll(static b => b.Destroyed);
            Physics.Compact();
            _dirtyLists = false;
        }
    }

    private void RunStarts()
    {
        // Start may create objects whose own Start must still run before anyone updates.
        var guard = 0;
        while (_pendingStart.Count > 0 && guard++ < 16)
        {
            var count = _pendingStart.Count;
            var batch = ArrayPool<Behaviour>.Shared.Rent(count);
            _pendingStart.CopyTo(batch);
            _pendingStart.Clear();
            for (var i = 0; i < count; i++)
            {
                var b = batch[i];
                if (b.Started || b.Destroyed || !b.IsActiveAndEnabled)
                    continue;
                b.Started = true;
                Call(b, CallKind.Start);
            }
            ArrayPool<Behaviour>.Shared.Return(batch, clearArray: true);
            MergePending();
        }
    }

    private void ProcessDestroys()
    {
        var guard = 0;
        while (_toDestroy.Count > 0 && guard++ < 16)
        {
            var count = _toDestroy.Count;
            var batch = ArrayPool<SceneObject>.Shared.Rent(count);
            _toDestroy.CopyTo(batch);
            _toDestroy.Clear();
            for (var i = 0; i < count; i++)
                DestroyNow(batch[i]);
            ArrayPool<SceneObject>.Shared.Return(batch, clearArray: true);
        }
    }

    private void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        o.DetachFromParent();
        DestroyTree(o);
        _dirtyLists = true;
    }

    private void DestroyTree(SceneObject o)
    {
        o.IsDestroyed = true;
        o.SetActiveInHierarchy(false);
        foreach (var b in o.BehaviourList)
        {
            if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                Call(b, CallKind.OnDisable);
            }
            Scheduler.StopOwned(b);
            if (b.Awoken)
                Call(b, CallKind.OnDestroy);
            if (b.WantsTriggers && !b.Destroyed)
                o.TriggerListeners--;
            b.Destroyed = true;
        }
        var children = o.ChildList;
        var count = children.Count;
        if (count > 0)
        {
            var copy = ArrayPool<SceneObject>.Shared.Rent(count);
            children.CopyTo(copy);
            for (var i = 0; i < count; i++)
                DestroyTree(copy[i]);
            ArrayPool<SceneObject>.Shared.Return(copy, clearArray: true);
        }
        Physics.Untrack(o);
    }
}
