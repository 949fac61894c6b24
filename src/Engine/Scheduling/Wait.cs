namespace IdleAngel.Engine.Scheduling;

public enum WaitKind : byte
{
    NextFrame,
    Seconds,
    Realtime,
    Until,
    Task,
    Routine,
}

/// <summary>
/// What a coroutine waits for. A struct, so yielding allocates nothing; converted to the
/// clock's units in one place, the scheduler.
/// </summary>
public readonly struct Wait
{
    public WaitKind Kind { get; }
    public float Amount { get; }
    public Func<bool>? Condition { get; }
    public Task? Task { get; }
    public Coroutine Routine { get; }

    private Wait(WaitKind kind, float amount = 0, Func<bool>? condition = null, Task? task = null, Coroutine routine = default)
    {
        Kind = kind;
        Amount = amount;
        Condition = condition;
        Task = task;
        Routine = routine;
    }

    public static Wait NextFrame => default;

    /// <summary>
    /// Scaled seconds: stretched by the time scale. Counted from when the routine's previous timed
    /// wait was due (not from the late frame that noticed it), so a loop of waits keeps time like a
    /// repeating call; 0 or less waits one frame.
    /// </summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Real seconds, unaffected by the time scale; carried over like <see cref="Seconds"/>.</summary>
    public static Wait Realtime(float seconds) => new(WaitKind.Realtime, seconds);

    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    public static Wait While(Func<bool> condition) => new(WaitKind.Until, condition: () => !condition());

    /// <summary>A pending request: the coroutine resumes on the game thread once the task has completed.</summary>
    public static Wait For(Task task) => new(WaitKind.Task, task: task);

    public static Wait For(Coroutine routine) => new(WaitKind.Routine, routine: routine);
}
