namespace IdleAngel.Engine;

/// <summary>The platform's debug log. Nothing written here reaches the player.</summary>
public static class EngineLog
{
    private sealed class RunSink
    {
        public Action<string> Sink = line => Console.Error.WriteLine(line);
    }

    /// <summary>Where the run's log lines go; standard error unless the host or a test says otherwise.</summary>
    public static Action<string> Sink
    {
        get => RunContext.Get<RunSink>().Sink;
        set => RunContext.Get<RunSink>().Sink = value;
    }

    public static void Write(string line) => Sink(line);
}
