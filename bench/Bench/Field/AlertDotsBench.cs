using System.Diagnostics;
using IdleAngel.Game.App;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell.Hud;
using IdleAngel.Game.State;

namespace IdleAngel.Bench.Field;

/// <summary>
/// The alert dots' recompute (every second and on each UpdateNoti): time and heap bytes of one
/// CheckNoti in the game scene, against one read of a plain dictionary value as the baseline of
/// what a store read is worth, with nothing changed between calls (goal: under 0.1 ms, 0 B).
/// </summary>
public static class AlertDotsBench
{
    private const int Calls = 20_000;

    public static void Run()
    {
        var previous = GamePlatform.Preferences;
        GamePlatform.Preferences = new MemoryPreferenceStore();
        try
        {
            var app = new GameApp();
            app.Start(skipStart: true);
            for (var i = 0; i < 600; i++)
                app.Tick(1f / 60f);
            var ui = UIManager.Instance!;
            for (var i = 0; i < 1000; i++)
                ui.CheckNoti();

            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < Calls; i++)
                ui.CheckNoti();
            clock.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var perCall = clock.Elapsed.TotalMilliseconds / Calls;

            // Baseline: the same number of reads (about 60 per recompute) from a plain dictionary.
            var plain = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var k = 0; k < 60; k++)
                plain["key" + k] = k;
            var keys = plain.Keys.ToArray();
            var sum = 0L;
            var baseline = Stopwatch.StartNew();
            for (var i = 0; i < Calls; i++)
                foreach (var key in keys)
                    sum += plain[key];
            baseline.Stop();
            var basePerCall = baseline.Elapsed.TotalMilliseconds / Calls;

            Console.WriteLine("alert dots: CheckNoti of the thirteen dots in the game scene, nothing changed between calls");
            Console.WriteLine($"  {perCall * 1000:F2} us per recompute (goal under 100 us), {(double)bytes / Calls:F2} B per recompute (goal 0); " +
                $"60 plain dictionary reads take {basePerCall * 1000:F2} us ({perCall / Math.Max(1e-9, basePerCall):F1}x){(sum < 0 ? "" : "")}");
            Console.WriteLine($"  lit now: {string.Join(", ", Enumerable.Range(0, AlertDots.Count).Where(i => ui.DotStates[i]).Select(i => AlertDots.Names[i]))}");
            app.Scene?.Unload();
        }
        finally
        {
            GamePlatform.Preferences = previous;
        }
    }
}
