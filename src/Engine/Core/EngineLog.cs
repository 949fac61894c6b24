namespace IdleAngel.Engine;

/// <summary>The platform's debug log. Nothing written here reaches the player.</summary>
public static class EngineLog
{
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    public static void Write(string line) => Sink(line);
}
