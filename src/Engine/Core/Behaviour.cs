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
/// <item>Per tick: <see cref="FixedUpdate"/> for each 50 Hz step that elapsed, then trigger contacts
/// (<see cref="OnTriggerEnter"/>, <see cref="OnTriggerStay"/>, <see cref="OnTriggerExit"/>),
/// then <see cref="Update"/>, then due timers and coroutines, then <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnApplicationPause"/> when the host goes to the background (true) and returns (false).</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed while enabled; its timers and coroutines stop.</item>
/// <item><see cref="OnDestroy"/> once, at the end of the tick in which the object was destroyed (only if it was awoken).</item>
/// </list>
/// Objects created during a tick join the update lists at the next tick; destroyed objects leave at the end of the tick.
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

    public TimerHandle Invoke(Action action, float delay) => Scene.Scheduler.Invoke(this, action, delay, -1f, false);

    public TimerHandle InvokeRepeating(Action action, float delay, float interval) => Scene.Scheduler.Invoke(this, action, delay, interval, false);

    /// <summary>Like <see cref="InvokeRepeating"/> but counted in real seconds, unaffected by the time scale.</summary>
    public TimerHandle InvokeRepeatingRealtime(Action action, float delay, float interval) => Scene.Scheduler.Invoke(this, action, delay, interval, true);

    /// <summary>Cancels this behaviour's pending calls of <paramref name="action"/>, or all of them when null.</summary>
    public void CancelInvoke(Action? action = null) => Scene.Scheduler.CancelInvoke(this, action);

    public bool IsInvoking(Action action) => Scene.Scheduler.IsInvoking(this, action);

    public Coroutine StartCoroutine(IEnumerator<Wait> routine) => Scene.Scheduler.StartCoroutine(this, routine);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Called as the behaviour's own, beside StartCoroutine.")]
    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    public void StopAllCoroutines() => Scene.Scheduler.StopCoroutines(this);

    // ---- conveniences mirroring the object ----

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public T AddComponent<T>() where T : Behaviour, new() => Owner.AddComponent<T>();

    public void Destroy(SceneObject target, float delay = 0f) => Scene.Destroy(target, delay);
}
