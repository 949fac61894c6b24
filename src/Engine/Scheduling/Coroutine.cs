namespace IdleAngel.Engine.Scheduling;

/// <summary>
/// A running routine. A small value naming one use of a pooled slot: once the routine has ended
/// the slot is reused, and the old handle reads as done and stops nothing.
/// </summary>
public readonly record struct Coroutine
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

}

/// <summary>
/// A pending delayed or repeating call. Like <see cref="Coroutine"/> a value naming one use of a
/// pooled slot, so scheduling costs no allocation; a handle whose call has run or been stopped
/// reads as not pending and stops nothing.
/// </summary>
public readonly record struct TimerHandle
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

}

/// <summary>A slot in its owner's list of timers or routines, so stopping an owner's walks only its own.</summary>
internal abstract class OwnedSlot<T> where T : OwnedSlot<T>
{
    public T? NextOwned, PreviousOwned;

    public void Link(ref T? head)
    {
        NextOwned = head;
        if (head is not null)
            head.PreviousOwned = (T)this;
        head = (T)this;
    }

    public void Unlink(ref T? head)
    {
        if (PreviousOwned is { } previous)
            previous.NextOwned = NextOwned;
        else
            head = NextOwned;
        if (NextOwned is { } next)
            next.PreviousOwned = PreviousOwned;
        NextOwned = PreviousOwned = null;
    }
}

/// <summary>A pooled timer slot; its generation moves on each time it is given back.</summary>
internal sealed class TimerEntry(Scheduler scheduler) : OwnedSlot<TimerEntry>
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

    public bool InHeap => HeapIndex >= 0;
}

/// <summary>A pooled routine slot.</summary>
internal sealed class RoutineEntry : OwnedSlot<RoutineEntry>
{
    public int Generation;
    public Behaviour? Owner;
    public IEnumerator<Wait>? Routine;
    public Wait Current;
    public double ResumeAt;
    public long ReadyFrame;
    public bool Done;
}
