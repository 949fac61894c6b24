using System.Diagnostics;
using IdleAngel.Engine;
using IdleAngel.Game.App;
using IdleAngel.Game.Equipment;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Bench.Equipment;

/// <summary>
/// The equipment's two heavy actions in the game scene, on a store where every item of every kind
/// holds 1,000 copies: a 55-item draw (pool rebuilt and shuffled, picks, writes, the totals, the
/// open draw screen's refresh) and a compose-all of one kind (every grade's compositions, the
/// totals, the refresh). Game-logic time and bytes allocated, against the same run's baseline:
/// the bare pool work of a draw on a plain list, and the 2 ms goal. Then the same on the durable
/// store on this disk, each action with the one commit its tick ends with.
/// </summary>
public static class EquipBench
{
    private const float Frame = 1f / 60f;
    private const int Rounds = 200;
    private const double GoalMs = 2.0;

    public static int Run()
    {
        GamePlatform.Audio = new SilentAudio();
        var memory = new MemoryPreferenceStore();
        Measure("memory store", memory, Rounds);

        var dir = Path.Combine(Path.GetTempPath(), "idle-angel-equip-bench-" + Environment.ProcessId);
        try
        {
            using var sqlite = new SqlitePreferenceStore(dir);
            Measure("durable store (SQLite, WAL)", sqlite, Rounds / 4);
        }
        finally
        {
            GamePlatform.Preferences = new MemoryPreferenceStore();
            Directory.Delete(dir, recursive: true);
        }
        return 0;
    }

    private static void Measure(string storeName, IPreferenceStore store, int rounds)
    {
        GamePlatform.Preferences = store;
        EventManagerReset();
        var app = new GameApp();
        app.Start(skipStart: true);
        app.Tick(Frame);
        var scene = app.Scene!;
        var manager = EquipManager.Instance!;
        manager.rng = new Random(11);
        FillEveryItem(1000);
        store.Commit();
        var data = DataController.Instance;
        data.dia = int.MaxValue;
        // The draw screen is open: its 60 cells and 4 level widgets refresh on every draw.
        scene.Find("Button_Gatcha")!.GetComponent<global::IdleAngel.Engine.UI.Button>()!.PerformClick();
        app.Tick(Frame);

        // Warm-up: JIT, the pool's list, the store's verdict cache.
        for (var i = 0; i < 20; i++)
            Draw(manager, app);

        var drawMs = new double[rounds];
        var drawBytes = 0L;
        for (var r = 0; r < rounds; r++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            GatchaButton.Draw(EquipKind.Ring, GatchaButton.LargeCost, 55, 11);
            // The end of the tick makes the draw durable: one commit for all its writes.
            store.Commit();
            drawMs[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            drawBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Finish(manager, app);
        }

        var composeMs = new double[Math.Max(4, rounds / 10)];
        var composeBytes = 0L;
        for (var r = 0; r < composeMs.Length; r++)
        {
            FillEveryItem(1000);
            store.Commit();
            manager.composeKey = "sword";
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            // The routine's own work: every grade's compositions, then the totals and the refresh.
            for (var g = 0; g < EquipKind.LastGrade; g++)
                manager.ComposeGrade(EquipKind.Sword, g);
            manager.SetEquipAvility();
            EventManager.Instance.UpdateEquipUI();
            store.Commit();
            composeMs[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            composeBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The same compose-all as the player runs it: the routine behind the loading panel, over frames.
        FillEveryItem(1000);
        manager.ComposeAll();
        var frames = 0;
        while (manager.IsComposing && frames < 100)
        {
            app.Tick(Frame);
            frames++;
        }

        // One composition per frame, as a plain routine would: the frames the loading panel would stay up.
        var single = 0L;
        var carry = 0L;
        for (var g = 0; g < EquipKind.LastGrade; g++)
        {
            carry = (1000 + carry) / 5;
            single += carry;
        }

        var baselineMs = BarePoolMs();
        var draw = Median(drawMs);
        var compose = Median(composeMs);
        Console.WriteLine($"equipment ({storeName}): 55-item draw, game logic: median {draw:F3} ms, max {drawMs.Max():F3} ms, {drawBytes / rounds} bytes allocated per draw; " +
            $"baseline bare pool rebuild + shuffle + 55 picks on a List<int> {baselineMs:F3} ms, ratio {draw / baselineMs:F1}x; goal {GoalMs} ms, ratio {draw / GoalMs:F2}");
        Console.WriteLine($"equipment ({storeName}): compose-all over 1,000 copies of every sword grade, game logic: median {compose:F3} ms, max {composeMs.Max():F3} ms, " +
            $"{composeBytes / composeMs.Length} bytes allocated; ratio to the goal {compose / GoalMs:F2}; the routine itself took {frames} frames behind the loading panel " +
            $"(one composition per frame: {single} frames, {single / 60.0:F0} s)");
        scene.Unload();
        Scene.Current = null;
    }

    private static void Draw(EquipManager manager, GameApp app)
    {
        GatchaButton.Draw(EquipKind.Ring, GatchaButton.LargeCost, 55, 11);
        Finish(manager, app);
    }

    // Plays the presentation out and closes the result screen, so the next draw is allowed.
    private static void Finish(EquipManager manager, GameApp app)
    {
        for (var f = 0; f < 600 && manager.IsPresenting; f++)
            app.Tick(Frame);
        manager.CloseGatchaPanel2();
        DataController.Instance.dia = int.MaxValue;
    }

    private static void FillEveryItem(int copies)
    {
        foreach (var kind in EquipKind.All)
        {
            for (var g = 0; g < EquipKind.Grades; g++)
            {
                SmartSecurity.SetInt(kind.CountKey(g), copies);
                SmartSecurity.SetInt(kind.HaveKey(g), 1);
            }
        }
    }

    private static double BarePoolMs()
    {
        var table = new[] { 3000, 5000, 7000, 8000, 8700, 9200, 9600, 9800, 9900, 9977, 9997, 10000 };
        var pool = new List<int>(10000);
        var picks = new List<int>(55);
        var random = new Random(5);
        var times = new double[2000];
        for (var r = 0; r < times.Length; r++)
        {
            var start = Stopwatch.GetTimestamp();
            pool.Clear();
            var grade = 0;
            for (var p = 0; p < 10000; p++)
            {
                while (grade < 11 && p >= table[grade])
                    grade++;
                pool.Add(grade);
            }
            for (var n = pool.Count; n >= 2; n--)
            {
                var j = random.Next(n);
                (pool[j], pool[n - 1]) = (pool[n - 1], pool[j]);
            }
            picks.Clear();
            for (var n = 0; n < 55; n++)
                picks.Add(pool[random.Next(10000)]);
            times[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return Median(times);
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static void EventManagerReset() => EventManager.ClearAllHandlers();
}
