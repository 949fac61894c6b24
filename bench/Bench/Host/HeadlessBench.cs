using System.Diagnostics;
using IdleAngel.Game.App;
using IdleAngel.Game.App.Automation;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;

namespace IdleAngel.Bench.Host;

/// <summary>
/// One hour of game time headless, as `--headless --run 3600` runs it: wall time against the hour
/// (the speed-up), and bytes allocated per frame on the game thread. Per field: the game scene as
/// it stands, and the effects test field.
/// </summary>
public static class HeadlessBench
{
    public static int Run()
    {
        GamePlatform.Preferences = new MemoryPreferenceStore();
        Console.WriteLine("field      game s   wall ms   speed-up (game/wall)   bytes/frame");
        foreach (var field in new[] { Fields.Game, "test" })
        {
            Measure(field, 60); // warm-up: JIT and pools
            var (wall, bytes, frames) = Measure(field, 3600);
            Console.WriteLine($"{field,-8} {3600,8} {wall,9:F0} {3600_000 / Math.Max(wall, 0.001),21:F0}x {(double)bytes / frames,13:F1}");
        }
        return 0;
    }

    private static (double WallMs, long Bytes, long Frames) Measure(string field, double seconds)
    {
        var app = new GameApp();
        Fields.Start(app, field);
        var session = new AutomationSession(app, seconds, null, _ => { }, Console.Error.WriteLine);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        session.RunHeadless();
        return (watch.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytes, session.Frames);
    }
}
