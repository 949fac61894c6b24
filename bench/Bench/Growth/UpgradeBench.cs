using System.Diagnostics;
using IdleAngel.Bench.Field;
using IdleAngel.Engine;
using IdleAngel.Game.App;
using IdleAngel.Game.Growth;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Bench.Growth;

/// <summary>
/// The attack upgrade held down for 60 s of game time with gold for every level, in the whole game
/// scene (the fight goes on beside it), headless on a memory store: levels bought, the game logic
/// of each frame against the same scene's frames with nothing held (measured in the same run), and
/// the heap bytes one purchase costs.
/// </summary>
public static class UpgradeBench
{
    private const float Frame = 1f / 60f;
    private const int Seconds = 60;
    private const int Frames = Seconds * 60;

    public static int Run()
    {
        Console.WriteLine("upgrade: the attack upgrade held for 60 s of game time, gold for every level; the whole game scene, headless, memory store");
        // The first round warms the runtime up; the second is the one reported.
        Measure(report: false);
        Measure(report: true);
        return 0;
    }

    private static void Measure(bool report)
    {
        var store = new CountingStore();
        GamePlatform.Preferences = store;
        EventManager.ClearAllHandlers();
        var log = 0;
        EngineLog.Sink = _ => log++;
        // Far more gold than 20000 levels cost, so no press is ever refused.
        new DataController().gold = 1e30f;

        var app = new GameApp();
        app.Start(skipStart: true);
        Rng.Seed(7);
        for (var i = 0; i < 120; i++)
            app.Tick(Frame);
        var scene = app.Scene!;
        var attack = scene.FindObjectOfType<DamageUpgrade>()!;
        var button = attack.BuyButton!.Rect.Center;

        // Baseline: the same scene for the same time with nothing pressed.
        var (quietTicks, quietBytes, _) = RunFrames(app, store);
        GC.Collect();

        var levelsBefore = DataController.Instance.damageLevel;
        var gold = DataController.Instance.gold;
        scene.Input.PointerDown(button);
        var (heldTicks, heldBytes, writes) = RunFrames(app, store);
        scene.Input.PointerUp(button);
        app.Tick(Frame);
        var bought = DataController.Instance.damageLevel - levelsBefore;
        app.Scene?.Unload();
        if (!report)
            return;

        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        static long P(long[] sorted, double q) => sorted[(int)(sorted.Length * q)];
        var held = (long[])heldTicks.Clone();
        var quiet = (long[])quietTicks.Clone();
        Array.Sort(held);
        Array.Sort(quiet);
        var heldTotal = heldBytes.Sum();
        var quietTotal = quietBytes.Sum();
        Console.WriteLine($"  levels bought in {Seconds} s: {bought} (one 0.5 s after the press, then one every 0.01 s: {(Seconds - 0.5) / 0.01 + 1:F0} expected); gold at the start {gold:G3}");
        Console.WriteLine($"  game logic per frame, held: p50 {Ms(P(held, 0.5)):F4} ms, p99 {Ms(P(held, 0.99)):F4} ms, max {Ms(held[^1]):F3} ms (goal p99 < 1 ms)");
        Console.WriteLine($"  game logic per frame, nothing held (baseline): p50 {Ms(P(quiet, 0.5)):F4} ms, p99 {Ms(P(quiet, 0.99)):F4} ms; held / baseline at p99: {(double)P(held, 0.99) / Math.Max(1, P(quiet, 0.99)):F1}x");
        var perPurchase = bought == 0 ? 0 : (heldTotal - quietTotal) / (double)bought;
        var writesPerPurchase = bought == 0 ? 0 : (double)writes / bought;
        var hash = HashTextBytes();
        Console.WriteLine($"  heap bytes per purchase: {perPurchase:F0} (held {heldTotal / 1e3:F0} kB, baseline {quietTotal / 1e3:F0} kB over {Frames} frames); of which the hash texts of its {writesPerPurchase:F2} protected writes ({hash} B each): {writesPerPurchase * hash:F0} B; the rest is the new label texts");
        if (log > 0)
            Console.WriteLine($"  debug log lines during the run: {log}");
    }

    /// <summary>What one stored hash text costs: the store keeps text, so every protected write makes one.</summary>
    private static long HashTextBytes()
    {
        var n = Convert.ToHexStringLower(stackalloc byte[16]).Length;
        var before = GC.GetAllocatedBytesForCurrentThread();
        n += Convert.ToHexStringLower(stackalloc byte[16]).Length;
        return n > 0 ? GC.GetAllocatedBytesForCurrentThread() - before : 0;
    }

    private static (long[] Ticks, long[] Bytes, int ProtectedWrites) RunFrames(GameApp app, CountingStore store)
    {
        var ticks = new long[Frames];
        var bytes = new long[Frames];
        var writes = store.ProtectedWrites;
        for (var i = 0; i < Frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            app.Tick(Frame);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return (ticks, bytes, store.ProtectedWrites - writes);
    }
}
