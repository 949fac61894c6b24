using System.Diagnostics;
using IdleAngel.Desktop.Art;

namespace IdleAngel.Bench.Art;

/// <summary>
/// Start-up cost of the generated art and sound: the first generation in the process (cold: JIT
/// included), the best of five warm ones, and as a baseline copying the same pixel bytes once (what
/// loading them from a cache could at best cost). Sounds: synthesis time against their play time.
/// </summary>
public static class ArtBench
{
    public static int Run()
    {
        var cold = ArtLibrary.Create();
        var warm = Enumerable.Range(0, 5).Select(_ => ArtLibrary.Create().GenerationTime.TotalMilliseconds).Min();
        var pictures = cold.Where(kv => !cold.Aliases.Contains(kv.Key)).Select(kv => kv.Value.Rgba).ToList();
        var bytes = pictures.Sum(p => (long)p.Length);
        var copy = Stopwatch.StartNew();
        foreach (var p in pictures)
            _ = p.AsSpan().ToArray();
        var copyMs = copy.Elapsed.TotalMilliseconds;
        Console.WriteLine($"art: {pictures.Count} pictures ({cold.Count} names), {bytes / 1e6:F1} MB, {Environment.ProcessorCount} cores");
        Console.WriteLine($"  cold {cold.GenerationTime.TotalMilliseconds,7:F0} ms   warm {warm,7:F0} ms   copy baseline {copyMs,6:F1} ms   warm/copy {warm / Math.Max(copyMs, 0.001),6:F1}x");

        var sounds = new SoundLibrary();
        var watch = Stopwatch.StartNew();
        sounds.WarmUp();
        var synthMs = watch.Elapsed.TotalMilliseconds;
        var playMs = sounds.Keys.Sum(k => sounds.Duration(k)) * 1000;
        Console.WriteLine($"sound: {sounds.Count} clips, {playMs / 1000:F1} s of audio synthesised in {synthMs:F0} ms ({playMs / synthMs:F0}x real time)");
        return 0;
    }
}
