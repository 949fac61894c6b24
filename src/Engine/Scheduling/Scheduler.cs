namespace IdleAngel.Engine.Scheduling;

/// <summary>
/// Delayed and repeating calls and coroutines of one scene. Both carry their remainder: a
/// repeating call due three times inside one long frame fires three times, in order of its due
/// times, and a routine's next timed wait counts from when its last one was due, stepping again in
/// the same tick while it is behind. Everything owned by a behaviour stops when that behaviour is
/// disabled or destroyed. Timers and routines live in pooled slots named by small handle values,
/// so scheduling allocates nothing once the pools have grown (a routine's iterator is the caller's).
/// </summary>
public sealed class Scheduler
{
    private const double Epsilon = 1e-9;

    private readonly Scene _scene;
    private readonly TimerHeap _scaled = new();
    private readonly TimerHeap _real = new();
    private readonly Stack<TimerEntry> _freeTimers = new();
    private readonly List<RoutineEntry> _routines = new();
    private readonly Stack<RoutineEntry> _freeRoutines = new();
    private long _sequence;

    internal Scheduler(Scene scene) => _scene = scene;

    public int ActiveCoroutines => _routines.Count;

    /// <summary>Calls pending on the scaled and real clocks.</summary>
    public int PendingTimers => _scaled.Count + _real.Count;

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> seconds, then every
    /// <paramref name="interval"/> seconds when that is above 0. Pass a delegate kept in a field:
    /// a method group converted anew at each call is an allocation of the caller's.
    /// </summary>
    public TimerHandle Invoke(Behaviour? owner, Action action, float delay, float interval, bool realtime)
    {
        ArgumentNullException.ThrowIfNull(action);
        var e = Rent(owner, delay, interval, realtime);
        e.Action = action;
        return new TimerHandle(e);
    }

    /// <summary>An unowned one-shot call with an argument, so the engine's own delayed work needs no closure.</summary>
    internal TimerHandle Invoke(Action<object?> action, object? state, float delay)
    {
        var e = Rent(null, delay, 0f, false);
        e.StateAction = action;
        e.State = state;
        return new TimerHandle(e);
    }

    private TimerEntry Rent(Behaviour? owner, float delay, float interval, bool realtime)
    {
        var e = _freeTimers.Count > 0 ? _freeTimers.Pop() : new TimerEntry(this);
        var now = realtime ? _scene.Time.RealTime : _scene.Time.Time;
        // NaN and negative delays mean "at the next firing"; a NaN interval means no repeat.
        e.Due = now + (delay > 0f ? delay : 0f);
        e.Interval = interval > 0f ? interval : 0f;
        e.Realtime = realtime;
        e.Sequence = ++_sequence;
        e.Owner = owner;
        if (owner is not null)
            e.Link(ref owner.OwnedTimers);
        (realtime ? _real : _scaled).Push(e);
        return e;
    }

    internal void Cancel(TimerEntry e)
    {
        if (!e.InHeap)
            return;
        (e.Realtime ? _real : _scaled).Remove(e);
        Release(e);
    }

    private void Release(TimerEntry e)
    {
        if (e.Owner is { } owner)
            e.Unlink(ref owner.OwnedTimers);
        e.Owner = null;
        e.Action = null;
        e.StateAction = null;
        e.State = null;
        e.Generation++;
        _freeTimers.Push(e);
    }

    public void CancelInvoke(Behaviour owner, Action? action)
    {
        var e = owner.OwnedTimers;
        while (e is not null)
        {
            var next = e.NextOwned;
            if (action is null || e.Action == action)
                Cancel(e);
            e = next;
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the scene scheduler's API; the owner's list happens to hold the answer.")]
    public bool IsInvoking(Behaviour owner, Action action)
    {
        for (var e = owner.OwnedTimers; e is not null; e = e.NextOwned)
            if (e.Action == action)
                return true;
        return false;
    }

    /// <summary>Starts a routine and runs it up to its first wait at once.</summary>
    public Coroutine StartCoroutine(Behaviour? owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = _freeRoutines.Count > 0 ? _freeRoutines.Pop() : new RoutineEntry();
        c.Owner = owner;
        c.Routine = routine;
        c.Done = false;
        if (owner is not null)
            c.Link(ref owner.OwnedRoutines);
        _routines.Add(c);
        var handle = new Coroutine(c);
        Step(c, WaitKind.NextFrame, 0);
        return handle;
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the scene scheduler's API; the owner's list happens to hold the answer.")]
    public void StopCoroutines(Behaviour owner)
    {
        for (var c = owner.OwnedRoutines; c is not null; c = c.NextOwned)
            c.Done = true;
    }

    internal void StopOwned(Behaviour owner)
    {
        StopCoroutines(owner);
        CancelInvoke(owner, null);
    }

    internal void Clear()
    {
        while (_scaled.Count > 0)
            Release(_scaled.Pop());
        while (_real.Count > 0)
            Release(_real.Pop());
        foreach (var c in _routines)
            c.Done = true;
        Compact();
    }

    /// <summary>Fires due timers in order of due time, then steps routines whose wait is over, in the order they were started.</summary>
    internal void Advance(double now, double realNow)
    {
        Fire(_scaled, now);
        Fire(_real, realNow);
        if (_routines.Count == 0)
            return;
        var frame = _scene.Time.FrameCount;
        var removed = false;
        // Index loop over the routines of the tick's start: one started by a step runs its first
        // step at once and its next ones from the next tick on.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _routines[i];
            if (!c.Done && IsOrphaned(c))
                c.Done = true;
            if (c.Done)
            {
                removed = true;
                continue;
            }
            if (!IsReady(c, frame))
            {
                removed |= c.Done;
                continue;
            }
            // A timed wait resumes from the moment it was due, so a routine behind the clock
            // steps again now, as a repeating call fires again.
            while (Step(c, c.Current.Kind, c.ResumeAt) && IsTimedWaitOver(c) && !IsOrphaned(c))
            {
            }
            removed |= c.Done;
        }
        if (removed)
            Compact();
    }

    private void Fire(TimerHeap heap, double now)
    {
        while (heap.Count > 0)
        {
            var e = heap.Peek();
            if (e.Due > now + Epsilon)
                return;
            heap.Pop();
            var owner = e.Owner;
            if (owner is not null && (owner.Destroyed || !owner.IsActiveAndEnabled))
            {
                Release(e);
                continue;
            }
            var action = e.Action;
            var stateAction = e.StateAction;
            var state = e.State;
            if (e.Interval > 0)
            {
                e.Due += e.Interval;
                e.Sequence = ++_sequence;
                heap.Push(e);
            }
            else
            {
                Release(e);
            }
            try
            {
                if (action is not null)
                    action();
                else
                    stateAction!(state);
            }
            catch (Exception ex)
            {
                _scene.ReportError(owner, "timer " + (action ?? (Delegate?)stateAction)?.Method.Name, ex);
            }
        }
    }

    private static bool IsOrphaned(RoutineEntry c) => c.Owner is { } owner && (owner.Destroyed || !owner.IsActiveAndEnabled);

    private bool IsTimedWaitOver(RoutineEntry c) => c.Current.Kind switch
    {
        WaitKind.Seconds => _scene.Time.Time >= c.ResumeAt - Epsilon,
        WaitKind.Realtime => _scene.Time.RealTime >= c.ResumeAt - Epsilon,
        _ => false,
    };

    private bool IsReady(RoutineEntry c, long frame)
    {
        var w = c.Current;
        switch (w.Kind)
        {
            case WaitKind.NextFrame:
                return frame >= c.ReadyFrame;
            case WaitKind.Seconds or WaitKind.Realtime:
                return IsTimedWaitOver(c);
            case WaitKind.Until:
                try
                {
                    return w.Condition!();
                }
                catch (Exception e)
                {
                    _scene.ReportError(c.Owner, "coroutine wait condition", e);
                    End(c);
                    return false;
                }
            case WaitKind.Task:
                return w.Task!.IsCompleted;
            case WaitKind.Routine:
                return w.Routine.IsDone;
            default:
                return true;
        }
    }

    /// <summary>
    /// Runs a routine to its next wait; false when it has ended. <paramref name="resumedFrom"/> and
    /// <paramref name="dueAt"/> tell which wait it leaves and when that was due, so a following wait
    /// on the same clock counts from there.
    /// </summary>
    private bool Step(RoutineEntry c, WaitKind resumedFrom, double dueAt)
    {
        if (c.Done)
            return false;
        bool more;
        try
        {
            more = c.Routine!.MoveNext();
        }
        catch (Exception e)
        {
            // The routine cannot go on past its exception; it ends alone and the tick goes on.
            _scene.ReportError(c.Owner, "coroutine", e);
            more = false;
        }
        if (!more)
        {
            End(c);
            return false;
        }
        var w = c.Routine!.Current;
        if (w.Kind is WaitKind.Seconds or WaitKind.Realtime && !(w.Amount > 0f))
            w = Wait.NextFrame; // a zero wait is one frame, never a loop within the tick
        c.Current = w;
        switch (w.Kind)
        {
            case WaitKind.Seconds:
                c.ResumeAt = (resumedFrom == WaitKind.Seconds ? dueAt : _scene.Time.Time) + w.Amount;
                break;
            case WaitKind.Realtime:
                c.ResumeAt = (resumedFrom == WaitKind.Realtime ? dueAt : _scene.Time.RealTime) + w.Amount;
                break;
            case WaitKind.NextFrame:
                c.ReadyFrame = _scene.Time.FrameCount + 1;
                break;
        }
        return true;
    }

    private void End(RoutineEntry c)
    {
        c.Done = true;
        var routine = c.Routine;
        c.Routine = null;
        try
        {
            routine?.Dispose(); // runs the routine's finally blocks
        }
        catch (Exception e)
        {
            _scene.ReportError(c.Owner, "coroutine", e);
        }
    }

    /// <summary>Gives the slots of ended routines back, keeping the others in their order.</summary>
    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var c = _routines[i];
            if (!c.Done)
            {
                _routines[kept++] = c;
                continue;
            }
            if (c.Routine is not null)
                End(c);
            if (c.Owner is { } owner)
                c.Unlink(ref owner.OwnedRoutines);
            c.Owner = null;
            c.Current = default;
            c.Generation++;
            _freeRoutines.Push(c);
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    /// <summary>A binary min-heap on (due time, sequence) that knows each entry's place, so a cancel removes at once.</summary>
    private sealed class TimerHeap
    {
        private TimerEntry[] _items = new TimerEntry[16];

        public int Count { get; private set; }

        public TimerEntry Peek() => _items[0];

        public void Push(TimerEntry e)
        {
            if (Count == _items.Length)
                Array.Resize(ref _items, Count * 2);
            _items[Count] = e;
            e.HeapIndex = Count;
            Count++;
            Up(e.HeapIndex);
        }

        public TimerEntry Pop()
        {
            var top = _items[0];
            RemoveAt(0);
            return top;
        }

        public void Remove(TimerEntry e) => RemoveAt(e.HeapIndex);

        private void RemoveAt(int index)
        {
            var e = _items[index];
            Count--;
            if (index != Count)
            {
                var last = _items[Count];
                _items[index] = last;
                last.HeapIndex = index;
                _items[Count] = null!;
                Down(index);
                Up(last.HeapIndex);
            }
            else
            {
                _items[Count] = null!;
            }
            e.HeapIndex = -1;
        }

        private static bool Before(TimerEntry a, TimerEntry b) => a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);

        private void Up(int i)
        {
            while (i > 0)
            {
                var parent = (i - 1) >> 1;
                if (!Before(_items[i], _items[parent]))
                    return;
                Swap(i, parent);
                i = parent;
            }
        }

        private void Down(int i)
        {
            while (true)
            {
                var left = 2 * i + 1;
                if (left >= Count)
                    return;
                var smallest = left + 1 < Count && Before(_items[left + 1], _items[left]) ? left + 1 : left;
                if (!Before(_items[smallest], _items[i]))
                    return;
                Swap(i, smallest);
                i = smallest;
            }
        }

        private void Swap(int a, int b)
        {
            (_items[a], _items[b]) = (_items[b], _items[a]);
            _items[a].HeapIndex = a;
            _items[b].HeapIndex = b;
        }
    }
}
