using IdleAngel.Engine.Physics;
using IdleAngel.Engine.Scheduling;

namespace IdleAngel.Engine;

/// <summary>
/// Game logic attached to a <see cref="SceneObject"/>.
/// <para>Lifecycle, in order, for every behaviour:</para>
/// <list type="number">
/// <item><see cref="Awake"/> once, when the behaviour is added to an object that is active in the scene,
/// or at the object's first activation. Objects built together (a template, a scene) are all created
/// before any of them is awoken.</item>
/// <item><see cref="OnEnable"/> each time the behaviour becomes enabled and its object active (right after Awake the first time).</item>
/// <item><see cref="Start"/> once, at the start of the next tick, before the behaviour's first update.
/// At that moment every object built with it exists and is awake, and nobody has updated yet.</item>
/// <item>The per-tick calls, in the order of the tick below.</item>
/// <item><see cref="OnApplicationPause"/> when the host goes to the background (true) and returns (false), between ticks.</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed while enabled; its timers and coroutines stop at once.</item>
/// <item><see cref="OnDestroy"/> once, at the end of the tick in which the object was destroyed (only if it was awoken).</item>
/// </list>
/// <para>One tick (<see cref="Scene.Tick"/>), phase by phase:</para>
/// <list type="number">
/// <item>Posted work: what other threads handed over with <see cref="MainThread.Post"/> (server answers,
/// file results), in the order posted; work posted meanwhile waits for the next tick.</item>
/// <item>Objects created since the last tick join the update lists; then <see cref="Start"/> of every
/// behaviour not yet started, in the order they were enabled (objects a Start creates start in the same phase).</item>
/// <item>UI input: the pointer events, back key and typed text queued by the host since the last tick,
/// in the order they happened; button, slider and text-box handlers run here. A layer shown that took
/// the back key (<see cref="UI.UiSystem.TakeBackKey"/>) gets the press first, and then nothing else sees it.</item>
/// <item>Fixed steps: one per 0.02 s of scaled time elapsed, each <see cref="FixedUpdate"/> of every
/// behaviour and then trigger contacts (<see cref="OnTriggerEnter"/>, <see cref="OnTriggerStay"/>,
/// <see cref="OnTriggerExit"/>). At most 64 steps run in one tick; time beyond them is carried to
/// the next tick, and only a backlog over 64 steps (1.28 s, reached only by a time scale too high
/// for the frame rate) is dropped and counted in <see cref="GameTime.DroppedFixedSeconds"/>.</item>
/// <item><see cref="Update"/>, after the clock moved on by the frame's scaled time.</item>
/// <item>Due timers (<see cref="Invoke"/>, <see cref="InvokeRepeating"/>), in order of due time and,
/// for the same due time, of scheduling; a repeating call fires once for each interval crossed.
/// Then coroutines whose wait is over, in the order they were started; a routine behind the clock
/// steps again until its next wait lies ahead.</item>
/// <item><see cref="LateUpdate"/>.</item>
/// <item>Destroys requested during the tick: <see cref="OnDisable"/> and <see cref="OnDestroy"/>.</item>
/// <item>Per-frame input flags clear, and <see cref="Scene.AfterTick"/> is raised (the host commits the
/// player's stored values there).</item>
/// </list>
/// <para>Within a phase, behaviours run in the order they were added to their objects, counted over
/// the whole scene (a template's or a scene's build adds them in the order it makes them). Objects
/// created during a tick join the lists at the next tick; destroyed objects leave at the end of the tick.</para>
/// <para>Errors: an exception thrown from any of these callbacks, a timer, a coroutine step, a
/// contact handler, a UI handler or posted work is written to <see cref="Scene.Log"/> with the
/// object's name and the behaviour's type, and the tick goes on to its end (late updates, destroys,
/// input reset). The failing call alone is lost: a coroutine ends, a repeating call and an update
/// run again at their next turn.</para>
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;

    public SceneObject Owner { get; internal set; } = null!;

    public Scene Scene => Owner.Scene;

    public GameTime Time => Owner.Scene.Time;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroyed;

    // Heads of the lists of timers and routines this behaviour owns, so stopping them walks only its own.
    internal TimerEntry? OwnedTimers;
    internal RoutineEntry? OwnedRoutines;

    /// <summary>Whether this behaviour is switched on; it runs only while its object is active too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            Owner?.Scene.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, awake and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && Awoken && !Destroyed && Owner.ActiveInHierarchy;

    public bool IsDestroyed => Destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Overridden flags tell the scene which per-tick lists this behaviour needs, so idle objects cost nothing.</summary>
    internal bool WantsUpdate, WantsFixedUpdate, WantsLateUpdate, WantsTriggers;

    // ---- timers and coroutines owned by this behaviour ----
    // Pass delegates kept in fields: a method group converted at each call allocates.

    public TimerHandle Invoke(Action action, float delay) => Scene.Scheduler.Invoke(this, action, delay, -1f, false);

    public TimerHandle InvokeRepeating(Action action, float delay, float interval) => Scene.Scheduler.Invoke(this, action, delay, interval, false);

    /// <summary>Like <see cref="InvokeRepeating"/> but counted in real seconds, unaffected by the time scale.</summary>
    public TimerHandle InvokeRepeatingRealtime(Action action, float delay, float interval) => Scene.Scheduler.Invoke(this, action, delay, interval, true);

    /// <summary>Cancels this behaviour's pending calls of <paramref name="action"/>, or all of them when null.</summary>
    public void CancelInvoke(Action? action = null) => Scene.Scheduler.CancelInvoke(this, action);

    public bool IsInvoking(Action action) => Scene.Scheduler.IsInvoking(this, action);

    public Coroutine StartCoroutine(IEnumerator<Wait> routine) => Scene.Scheduler.StartCoroutine(this, routine);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Called as the behaviour's own, beside StartCoroutine.")]
    public void StopCoroutine(Coroutine coroutine) => coroutine.Stop();

    public void StopAllCoroutines() => Scene.Scheduler.StopCoroutines(this);

    // ---- conveniences mirroring the object ----

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public T AddComponent<T>() where T : Behaviour, new() => Owner.AddComponent<T>();

    public void Destroy(SceneObject target, float delay = 0f) => Scene.Destroy(target, delay);
}
