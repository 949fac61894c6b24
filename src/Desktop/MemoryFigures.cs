using System.Text.Json;

namespace IdleAngel.Desktop;

/// <summary>
/// With IDLE_ANGEL_MEMORY_FIGURES set, every dump of a windowed run is followed by a <c>memory</c>
/// line: the runtime's heap, the code compiled so far, the textures and font pages held. The memory
/// benchmark reads it beside the process's own maps to tell what grows over a long play.
/// </summary>
internal static class MemoryFigures
{
    public static bool Wanted { get; } = Environment.GetEnvironmentVariable("IDLE_ANGEL_MEMORY_FIGURES") is { Length: > 0 };

    /// <summary>Read on the game thread, where the output is written.</summary>
    public static Func<(long Bytes, int Count)>? Textures { get; set; }

    public static Func<int>? FontPages { get; set; }

    public static Action<string> Following(Action<string> output) => line =>
    {
        output(line);
        if (line.StartsWith("{\"event\":\"dump\"", StringComparison.Ordinal))
            output(Line());
    };

    private static string Line()
    {
        var gc = GC.GetGCMemoryInfo();
        var (textureBytes, textures) = Textures?.Invoke() ?? (0, 0);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("event", "memory");
            w.WriteNumber("gcHeapMb", Mb(gc.HeapSizeBytes));
            w.WriteNumber("gcCommittedMb", Mb(gc.TotalCommittedBytes));
            w.WriteNumber("gcFragmentedMb", Mb(gc.FragmentedBytes));
            w.WriteNumber("gcCount", GC.CollectionCount(0));
            w.WriteNumber("gen2", GC.CollectionCount(2));
            w.WriteNumber("gcPauseMs", Math.Round(GC.GetTotalPauseDuration().TotalMilliseconds, 1));
            w.WriteNumber("jitMethods", System.Runtime.JitInfo.GetCompiledMethodCount());
            w.WriteNumber("jitIlKb", System.Runtime.JitInfo.GetCompiledILBytes() / 1024);
            w.WriteNumber("textureMb", Mb(textureBytes));
            w.WriteNumber("textures", textures);
            w.WriteNumber("fontPages", FontPages?.Invoke() ?? 0);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static double Mb(long bytes) => Math.Round(bytes / 1048576.0, 1);
}
