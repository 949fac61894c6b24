namespace IdleAngel.Engine.Scheduling;

/// <summary>
/// Delayed and repeating calls and coroutines of one scene. Timers carry their remainder:
/// a repeating call due three times inside one long frame fires three times, each in order of its due time.
/// Everything owned by a behaviour stops when that behaviour is disabled or destroyed.
/// </summary>
public sealed class Scheduler
{
    private readonly Scene _scene;
    private readonly PriorityQueue<TimerHandle, (double, long)> _scaled = new();
    private readonly PriorityQueue<TimerHandle, (double, long)> _real = new();
    private readonly List<TimerHandle> _timers = new();
    private readonly List<Coroutine> _coroutines = new();
    private long _sequence;
    private double _now, _realNow;

    internal Scheduler(Scene scene) => _scene = scene;

    public int ActiveCoroutines => _coroutines.Count;

    public TimerHandle Invoke(Behaviour? owner, Action action, float delay, float interval, bool realtime)
    {
        var now = realtime ? _scene.Time.RealTime : _scene.Time.Time;
        var h = new TimerHandle(owner, action, now + Math.Max(0f, delay), interval, realtime) { Sequence = ++_sequence };
        (realtime ? _real : _scaled).Enqueue(h, (h.Due, h.Sequence));
        _timers.Add(h);
        return h;
    }

    public void CancelInvoke(Behaviour owner, Action? action)
    {
        foreach (var t in _timers)
            if (t.Owner == owner && (action is null || t.Action == action))
                t.IsCancelled = true;
    }

    public bool IsInvoking(Behaviour owner, Action action)
    {
        foreach (var t in _timers)
            if (!t.IsCancelled && t.Owner == owner && t.Action == action)
                return true;
        return false;
    }

    /// <summary>Starts a routine and runs it up to its first wait at once.</summary>
    public Coroutine StartCoroutine(Behaviour? owner, IEnumerator<Wait> routine)
    {
        var c = new Coroutine(owner, routine);
        if (Step(c))
            _coroutines.Add(c);
        return c;
    }

    public void StopCoroutines(Behaviour owner)
    {
        foreach (var c in _coroutines)
            if (c.Owner == owner)
                c.IsDone = true;
    }

    internal void StopOwned(Behaviour owner)
    {
        StopCoroutines(owner);
        CancelInvoke(owner, null);
    }

    internal void Clear()
    {
        foreach (var t in _timers)
            t.IsCancelled = true;
        foreach (var c in _coroutines)
            c.IsDone = true;
        _timers.Clear();
        _coroutines.Clear();
        _scaled.Clear();
        _real.Clear();
    }

    /// <summary>Fires due timers, then resumes coroutines whose wait is over.</summary>
    internal void Advance(double now, double realNow)
    {
        _now = now;
        _realNow = realNow;
        var fired = Fire(_scaled, now) | Fire(_real, realNow);
        if (fired)
            _timers.RemoveAll(static t => t.IsCancelled);

        if (_coroutines.Count == 0)
            return;
        var frame = _scene.Time.FrameCount;
        var removed = false;
        // Index loop: routines started from inside a step join the list and are checked next tick.
        var count = _coroutines.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _coroutines[i];
            if (c.IsDone)
            {
                removed = true;
                continue;
            }
            if (!IsReady(c, frame))
                continue;
            if (!Step(c))
                removed = true;
        }
        if (removed)
            _coroutines.RemoveAll(static c => c.IsDone);
    }

    private bool Fire(PriorityQueue<TimerHandle, (double, long)> queue, double now)
    {
        var any = false;
        while (queue.TryPeek(out var h, out var key) && key.Item1 <= now + 1e-9)
        {
            queue.Dequeue();
            if (h.IsCancelled)
            {
                any = true;
                continue;
            }
            if (h.Owner is { } owner && (owner.Destroyed || !owner.IsActiveAndEnabled))
            {
                h.IsCancelled = true;
                any = true;
                continue;
            }
            if (h.Interval > 0)
            {
                h.Due += h.Interval;
                h.Sequence = ++_sequence;
                queue.Enqueue(h, (h.Due, h.Sequence));
            }
            else
            {
                h.IsCancelled = true;
                any = true;
            }
            h.Action();
        }
        return any;
    }

    private bool IsReady(Coroutine c, long frame)
    {
        if (c.Owner is { } owner && (owner.Destroyed || !owner.IsActiveAndEnabled))
        {
            c.IsDone = true;
            return false;
        }
        var w = c.Current;
        return w.Kind switch
        {
            WaitKind.NextFrame => frame >= c.ReadyFrame,
            WaitKind.Seconds => _now >= c.ResumeAt - 1e-9,
            WaitKind.Realtime => _realNow >= c.ResumeAt - 1e-9,
            WaitKind.Until => w.Condition!(),
            WaitKind.Task => w.Task!.IsCompleted,
            WaitKind.Routine => w.Routine!.IsDone,
            _ => true,
        };
    }

    /// <summary>Runs a routine to its next wait; false when it has finished.</summary>
    private bool Step(Coroutine c)
    {
        if (c.IsDone)
            return false;
        bool more;
        try
        {
            more = c.Routine.MoveNext();
        }
        catch (Exception e)
        {
            // A failing routine ends alone; the game loop goes on, as the engines we model do.
            EngineLog.Write($"Coroutine of {c.Owner?.GetType().Name ?? "scene"} failed: {e}");
            more = false;
        }
        if (!more)
        {
            c.IsDone = true;
            return false;
        }
        var w = c.Routine.Current;
        c.Current = w;
        switch (w.Kind)
        {
            case WaitKind.Seconds:
                c.ResumeAt = _scene.Time.Time + w.Amount;
                break;
            case WaitKind.Realtime:
                c.ResumeAt = _scene.Time.RealTime + w.Amount;
                break;
            case WaitKind.NextFrame:
                c.ReadyFrame = _scene.Time.FrameCount + 1;
                break;
        }
        return true;
    }
}
