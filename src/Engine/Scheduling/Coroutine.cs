namespace IdleAngel.Engine.Scheduling;

/// <summary>A running routine; <see cref="Stop"/> ends it before its next step.</summary>
public sealed class Coroutine
{
    internal Coroutine(Behaviour? owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Behaviour? Owner { get; }
    internal IEnumerator<Wait> Routine { get; }
    internal Wait Current;
    internal double ResumeAt;
    internal long ReadyFrame;

    public bool IsDone { get; internal set; }

    public void Stop() => IsDone = true;
}

/// <summary>A pending delayed or repeating call; <see cref="Stop"/> cancels it.</summary>
public sealed class TimerHandle
{
    internal TimerHandle(Behaviour? owner, Action action, double due, double interval, bool realtime)
    {
        Owner = owner;
        Action = action;
        Due = due;
        Interval = interval;
        Realtime = realtime;
    }

    internal Behaviour? Owner { get; }
    internal Action Action { get; }
    internal double Due;
    internal double Interval;
    internal bool Realtime { get; }
    internal long Sequence;

    public bool IsCancelled { get; internal set; }
    public bool IsRepeating => Interval > 0;

    public void Stop() => IsCancelled = true;
}
