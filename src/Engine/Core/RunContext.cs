namespace IdleAngel.Engine;

/// <summary>
/// What one running game keeps beside its scenes: the state the game treats as process-wide (the
/// scene it is in, work posted to its thread, its random numbers, its debug log, and on the game's
/// side the platform's stand-ins and the event handlers). A run flows with the code that drives
/// it: the host's thread and every task started from it see the same run, so two games in one
/// process (tests side by side) never see each other's state.
/// <para>A flow that has no run gets a fresh one on first use. Make that happen on the thread that
/// drives the game, before it starts other tasks (<see cref="Ensure"/>; creating a
/// <see cref="Scene"/> does it too): a run first touched inside a task stays there.</para>
/// </summary>
public static class RunContext
{
    private static readonly AsyncLocal<Slots?> Flow = new();
    private static int _typeCount;

    // The run of the scene this thread is ticking: the hot path of a tick skips the flow lookup.
    [ThreadStatic]
    private static Slots? _ticking;

    /// <summary>The run's one <typeparamref name="T"/>, made on first use.</summary>
    public static T Get<T>() where T : class, new()
    {
        var slots = _ticking ?? Flow.Value ?? Begin();
        var index = Slot<T>.Index;
        var items = Volatile.Read(ref slots.Items);
        if (index < items.Length && items[index] is T found)
            return found;
        lock (slots)
        {
            items = slots.Items;
            if (index >= items.Length)
            {
                Array.Resize(ref items, Math.Max(index + 1, items.Length * 2));
                Volatile.Write(ref slots.Items, items);
            }
            if (items[index] is not T made)
                items[index] = made = new T();
            return made;
        }
    }

    /// <summary>Starts a fresh run for the calling code and whatever it starts from now on.</summary>
    public static void BeginFresh() => Begin();

    /// <summary>Makes sure the calling code has a run, so that the tasks it starts next share it.</summary>
    public static void Ensure()
    {
        if (Flow.Value is null)
            Begin();
    }

    /// <summary>The calling code's run, for a scene to remember the run it belongs to.</summary>
    internal static object Current => Flow.Value ?? Begin();

    /// <summary>Runs the rest of this thread's work, until <see cref="Leave"/>, in <paramref name="run"/>.</summary>
    internal static object? Enter(object run)
    {
        var outer = _ticking;
        _ticking = (Slots)run;
        return outer;
    }

    internal static void Leave(object? outer) => _ticking = (Slots?)outer;

    private static Slots Begin()
    {
        var slots = new Slots();
        Flow.Value = slots;
        return slots;
    }

    private sealed class Slots
    {
        public object?[] Items = new object?[16];
    }

    // One index per type for the life of the process; the values live in each run's slots.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _typeCount) - 1;
    }
}
