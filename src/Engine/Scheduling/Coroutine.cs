namespace IdleAngel.Engine.Scheduling;

/// <summary>
/// A running routine. A small value naming one use of a pooled slot: once the routine has ended
/// the slot is reused, and the old handle reads as done and stops nothing.
/// </summary>
public readonly struct Coroutine : IEquatable<Coroutine>
{
    private readonly RoutineEntry? _entry;
    private readonly int _generation;

    internal Coroutine(RoutineEntry entry)
    {
        _entry = entry;
        _generation = entry.Generation;
    }

    /// <summary>Ended, stopped, or never started (the default handle).</summary>
    public bool IsDone => _entry is not { } e || e.Generation != _generation || e.Done;

    /// <summary>Ends the routine before its next step; nothing when it has already ended.</summary>
    public void Stop()
    {
        if (!IsDone)
            _entry!.Done = true;
    }

    public bool Equals(Coroutine other) => _entry == other._entry && _generation == other._generation;
    public override bool Equals(object? obj) => obj is Coroutine c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(_entry, _generation);
    public static bool operator ==(Coroutine a, Coroutine b) => a.Equals(b);
    public static bool operator !=(Coroutine a, Coroutine b) => !a.Equals(b);
}

/// <summary>
/// A pending delayed or repeating call. Like <see cref="Coroutine"/> a value naming one use of a
/// pooled slot, so scheduling costs no allocation; a handle whose call has run or been stopped
/// reads as not pending and stops nothing.
/// </summary>
public readonly struct TimerHandle : IEquatable<TimerHandle>
{
    private readonly TimerEntry? _entry;
    private readonly int _generation;

    internal TimerHandle(TimerEntry entry)
    {
        _entry = entry;
        _generation = entry.Generation;
    }

    /// <summary>The call is still to come (for a repeating call: it has not been stopped).</summary>
    public bool IsPending => _entry is { } e && e.Generation == _generation && e.InHeap;

    public bool IsRepeating => IsPending && _entry!.Interval > 0;

    /// <summary>Scaled (or for a realtime call, real) time of the next call; NaN when not pending.</summary>
    public double DueTime => IsPending ? _entry!.Due : double.NaN;

    /// <summary>Cancels the call; nothing when it has already run or been stopped.</summary>
    public void Stop()
    {
        if (IsPending)
            _entry!.Scheduler.Cancel(_entry);
    }

    public bool Equals(TimerHandle other) => _entry == other._entry && _generation == other._generation;
    public override bool Equals(object? obj) => obj is TimerHandle t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(_entry, _generation);
    public static bool operator ==(TimerHandle a, TimerHandle b) => a.Equals(b);
    public static bool operator !=(TimerHandle a, TimerHandle b) => !a.Equals(b);
}

/// <summary>A pooled timer slot; its generation moves on each time it is given back.</summary>
internal sealed class TimerEntry(Scheduler scheduler)
{
    public readonly Scheduler Scheduler = scheduler;
    public int Generation;
    public Behaviour? Owner;
    public Action? Action;
    public Action<object?>? StateAction;
    public object? State;
    public double Due;
    public double Interval;
    public bool Realtime;
    public long Sequence;
    public int HeapIndex = -1;
    public TimerEntry? NextOwned, PreviousOwned;

    public bool InHeap => HeapIndex >= 0;
}

/// <summary>A pooled routine slot.</summary>
internal sealed class RoutineEntry
{
    public int Generation;
    public Behaviour? Owner;
    public IEnumerator<Wait>? Routine;
    public Wait Current;
    public double ResumeAt;
    public long ReadyFrame;
    public bool Done;
    public RoutineEntry? NextOwned, PreviousOwned;
}
