using System.Diagnostics;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.Bench.State;

/// <summary>
/// Protected reads against plain dictionary reads, durable protected writes on this disk, and
/// the allocation of raising an event to 100 subscribers.
/// </summary>
public static class StoreBench
{
    private const int Reads = 5_000_000;
    private const int Writes = 5_000;

    public static int Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "idle-angel-bench-" + Environment.ProcessId);
        try
        {
            using var store = new SqlitePreferenceStore(dir);
            GamePlatform.Preferences = store;
            MeasureReads();
            MeasureWrites(dir);
            MeasureEvents();
        }
        finally
        {
            GamePlatform.Preferences = new MemoryPreferenceStore();
            Directory.Delete(dir, recursive: true);
        }
        return 0;
    }

    private static void MeasureReads()
    {
        string[] keys = ["huntIndex", "dia", "level", "reinforceStone", "skill_1_level", "damageLevel", "pvpCount", "exp"];
        var plain = new Dictionary<string, int>();
        for (int i = 0; i < keys.Length; i++)
        {
            plain[keys[i]] = i * 1000 + 7;
            SmartSecurity.SetInt(keys[i], i * 1000 + 7);
        }

        long sink = 0;
        for (int round = 0; round < 2; round++) // the first round warms up the JIT
        {
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Reads; i++)
                sink += plain[keys[i & 7]];
            double plainNs = watch.Elapsed.TotalNanoseconds / Reads;

            long allocated = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (int i = 0; i < Reads; i++)
                sink += SmartSecurity.GetInt(keys[i & 7], 0);
            double protectedNs = watch.Elapsed.TotalNanoseconds / Reads;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

            // The first read after any change recomputes the MD5: what one full check costs
            // (an in-memory store here, so the change itself costs next to nothing).
            var durable = GamePlatform.Preferences;
            var memory = new MemoryPreferenceStore();
            GamePlatform.Preferences = memory;
            SmartSecurity.SetInt("dia", 5);
            const int checks = 500_000;
            watch.Restart();
            for (int i = 0; i < checks; i++)
            {
                memory.SetInt("dia", 5 + (i & 1));
                sink += SmartSecurity.GetInt("dia", 0);
            }
            double md5Ns = watch.Elapsed.TotalNanoseconds / checks;
            GamePlatform.Preferences = durable;

            if (round == 1)
            {
                Console.WriteLine($"protected read (GetInt, verified): {protectedNs:F1} ns, plain Dictionary<string,int> read: {plainNs:F1} ns, ratio {protectedNs / plainNs:F1}x (goal <= 10x), allocated {allocated / (double)Reads:F2} B/read");
                Console.WriteLine($"protected read whose hash must be recomputed (after a change): {md5Ns:F0} ns");
            }
        }
        GC.KeepAlive(sink);
    }

    private static void MeasureWrites(string dir)
    {
        for (int i = 0; i < 200; i++)
            SmartSecurity.SetInt("gold_bench", i);

        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Writes; i++)
            SmartSecurity.SetInt("huntIndex", i);
        double intMs = watch.Elapsed.TotalMilliseconds / Writes;

        watch.Restart();
        for (int i = 0; i < Writes; i++)
            SmartSecurity.SetFloat("gold", i * 1.5f);
        double floatMs = watch.Elapsed.TotalMilliseconds / Writes;

        var drive = new DriveInfo(Path.GetPathRoot(dir)!);
        Console.WriteLine($"protected write (value + hash + salt index, one WAL commit, synchronous=NORMAL): SetInt {intMs:F4} ms, SetFloat {floatMs:F4} ms (goal < 0.2 ms), on {dir} ({drive.DriveFormat})");
    }

    private static void MeasureEvents()
    {
        var hub = new EventManager();
        int calls = 0;
        for (int i = 0; i < 100; i++)
        {
            EventManager.UpdateUIEvent += () => calls++;
            EventManager.GetGoldEvent += index => calls += index;
        }
        hub.UpdateUI();
        hub.GetGold(1);

        const int raises = 10_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < raises; i++)
        {
            hub.UpdateUI();
            hub.GetGold(1);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"raising an event with 100 subscribers: {bytes / (2.0 * raises):F2} B allocated per raise (goal 0), {calls} handler calls");
        EventManager.ClearAllHandlers();
    }
}
