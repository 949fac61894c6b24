/*
 * Each measurement prints one line of figures beside its goal or counterpart, and none of them
 * fails the run when a goal is missed. Run installs a SQLite store in a temporary directory as
 * GamePlatform.Preferences, and the protected reads and writes go through that static property.
 * The measurements therefore share it: one that swaps in another store has to put the previous one
 * back before the next starts. The kill measurement first plays the game against a recording
 * store, then replays the recorded entries into SQLite under two commit schemes. Event handlers
 * are static as well, so they are cleared around the code that adds them.
 */
using System.Diagnostics;
using IdleAngel.Engine;
using IdleAngel.Game.App;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Bench.State;

/// <summary>
/// Protected reads against plain dictionary reads, durable protected writes on this disk, the
/// commit of one kill's writes per tick against one transaction per protected write (as each
/// write used to be), and the allocation of raising an event to 100 subscribers.
/// </summary>
public static class StoreBench
{
    private const int Reads = 5_000_000;
    private const int Writes = 5_000;

    public static int Run()
    {
        // The process id keeps two benchmarks running at once out of each other's directory.
        string dir = Path.Combine(Path.GetTempPath(), "idle-angel-bench-" + Environment.ProcessId);
        try
        {
            // Declared inside the try, so the store is disposed before the finally block deletes
            // the directory that holds its files.
            using var store = new SqlitePreferenceStore(dir);
            GamePlatform.Preferences = store;
            MeasureReads();
            MeasureWrites(dir);
            MeasureKillTick(store);
            MeasureEvents();
        }
        finally
        {
            // The SQLite store is already disposed here, so the static property must stop pointing
            // at it.
            GamePlatform.Preferences = new MemoryPreferenceStore();
            Directory.Delete(dir, recursive: true);
        }
        return 0;
    }

    private static void MeasureReads()
    {
        // Exactly eight keys: the loops below pick one with i & 7, which yields 0 to 7 without the
        // cost of a division.
        string[] keys = ["huntIndex", "dia", "level", "reinforceStone", "skill_1_level", "damageLevel", "pvpCount", "exp"];
        var plain = new Dictionary<string, int>();
        for (int i = 0; i < keys.Length; i++)
        {
            plain[keys[i]] = i * 1000 + 7;
            SmartSecurity.SetInt(keys[i], i * 1000 + 7);
        }

        // Adds up what is read so that the JIT cannot drop the reads as unused; GC.KeepAlive at
        // the end makes the sum count as used.
        long sink = 0;
        for (int round = 0; round < 2; round++) // the first round warms up the JIT
        {
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < Reads; i++)
                sink += plain[keys[i & 7]];
            double plainNs = watch.Elapsed.TotalNanoseconds / Reads;

            // Holds the starting count until the loop ends, then is overwritten with the
            // difference.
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
            // Stores the value together with its protection data in the memory store, so the reads
            // below find a complete entry.
            SmartSecurity.SetInt("dia", 5);
            const int checks = 500_000;
            watch.Restart();
            for (int i = 0; i < checks; i++)
            {
                // Writes straight to the store, past SmartSecurity, alternating 5 and 6, so from
                // the second pass on each read meets a value that differs from the previous one.
                memory.SetInt("dia", 5 + (i & 1));
                sink += SmartSecurity.GetInt("dia", 0);
            }
            double md5Ns = watch.Elapsed.TotalNanoseconds / checks;
            // The next round and the later measurements need the SQLite store again.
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
        // Untimed writes to a key of their own, so the first-call costs of SetInt fall outside the
        // timed loop.
        for (int i = 0; i < 200; i++)
            SmartSecurity.SetInt("gold_bench", i);

        var store = GamePlatform.Preferences;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Writes; i++)
        {
            SmartSecurity.SetInt("huntIndex", i);
            // Committing after each write puts the cost of a whole transaction into the average.
            store.Commit();
        }
        double intMs = watch.Elapsed.TotalMilliseconds / Writes;

        watch.Restart();
        for (int i = 0; i < Writes; i++)
        {
            SmartSecurity.SetFloat("gold", i * 1.5f);
            store.Commit();
        }
        double floatMs = watch.Elapsed.TotalMilliseconds / Writes;

        var drive = new DriveInfo(Path.GetPathRoot(dir)!);
        Console.WriteLine($"protected write (value + hash + salt index, one WAL commit, synchronous=NORMAL): SetInt {intMs:F4} ms, SetFloat {floatMs:F4} ms (goal < 0.2 ms), on {dir} ({drive.DriveFormat})");
    }

    /// <summary>One store entry as the game wrote it: a value, a hash, a salt index or a registry.</summary>
    private readonly record struct Entry(string Key, byte Kind, int Int, float Float, string? Text);

    /// <summary>Records every entry the game writes, for the benchmark to write again.</summary>
    private sealed class RecordingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();
        public readonly List<Entry> Written = new();

        /// <summary>
        /// Reads come from the inner store, so the game sees its own writes; reads and deletions
        /// are not recorded, only the three setters are.
        /// </summary>
        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();

        public void SetInt(string key, int value)
        {
            // Kind is 0 for int, 1 for float and 2 for string; Write switches on it to choose the
            // setter, and the other value fields stay unused.
            Written.Add(new Entry(key, 0, value, 0f, null));
            _inner.SetInt(key, value);
        }

        public void SetFloat(string key, float value)
        {
            Written.Add(new Entry(key, 1, 0, value, null));
            _inner.SetFloat(key, value);
        }

        public void SetString(string key, string value)
        {
            Written.Add(new Entry(key, 2, 0, 0f, value));
            _inner.SetString(key, value);
        }
    }

    /// <summary>The store entries of the first tick with a kill in the game scene.</summary>
    private static List<Entry> KillTickEntries()
    {
        var previous = GamePlatform.Preferences;
        var recording = new RecordingStore();
        GamePlatform.Preferences = recording;
        // Handlers left from earlier code would otherwise react to this game's events.
        EventManager.ClearAllHandlers();
        var app = new GameApp();
        app.Start(skipStart: true);
        var kills = 0;
        EventManager.GetExpEvent += _ => kills++;
        List<Entry> tick = [];
        // Stops after the first tick that raises GetExpEvent, or after 36,000 ticks (600 game
        // seconds at 60 per second); without a kill, the last tick's entries are returned.
        for (int i = 0; i < 60 * 600 && kills == 0; i++)
        {
            // Emptied before each tick, so the list holds one tick's writes only; the result is a
            // copy because this list is reused.
            recording.Written.Clear();
            app.Tick(1f / 60f);
            tick = [.. recording.Written];
        }
        // Unloaded while the recorder is still installed, so anything the scene stores on the way
        // out stays out of the benchmark's database.
        app.Scene?.Unload();
        EventManager.ClearAllHandlers();
        Scene.Current = null;
        GamePlatform.Preferences = previous;
        return tick;
    }

    private static void Write(IPreferenceStore store, Entry e, int round)
    {
        // A new value each round, so every statement changes the file.
        switch (e.Kind)
        {
            case 0:
                // Salt indexes are replayed as recorded while other ints shift by the round: a
                // recorded 40 in round 5003 is written as 5043. Strings are also repeated
                // unchanged.
                store.SetInt(e.Key, e.Key.EndsWith("_used_key", StringComparison.Ordinal) ? e.Int : e.Int + round);
                break;
            case 1:
                store.SetFloat(e.Key, e.Float + round);
                break;
            default:
                store.SetString(e.Key, e.Text!);
                break;
        }
    }

    private static void MeasureKillTick(SqlitePreferenceStore store)
    {
        var entries = KillTickEntries();
        // A protected write stores one salt index, as its last entry, so these keys both count the
        // writes and mark where each ends.
        int protectedWrites = entries.Count(e => e.Key.EndsWith("_used_key", StringComparison.Ordinal));
        const int ticks = 5000;

        // Each protected write (value, registry, hash, salt index) ended in its own transaction.
        double PerWrite(int round)
        {
            var watch = Stopwatch.StartNew();
            for (int t = 0; t < ticks; t++)
            {
                foreach (var e in entries)
                {
                    // Numbers the ticks across passes: pass 3, tick 10 gives 15010, a value no
                    // other timed pass uses.
                    Write(store, e, round * ticks + t);
                    if (e.Key.EndsWith("_used_key", StringComparison.Ordinal))
                        store.Commit();
                }
                // Commits whatever entries follow the last salt index.
                store.Commit();
            }
            return watch.Elapsed.TotalMicroseconds / ticks;
        }

        // Writes the same entries as PerWrite, so the two times differ only in how often they
        // commit.
        double PerTick(int round)
        {
            var watch = Stopwatch.StartNew();
            for (int t = 0; t < ticks; t++)
            {
                foreach (var e in entries)
                    Write(store, e, round * ticks + t);
                store.Commit();
            }
            return watch.Elapsed.TotalMicroseconds / ticks;
        }

        double perWrite = 0, perTick = 0;
        for (int round = 0; round < 3; round++) // the first round warms up; the other two alternate
        {
            // Passes are numbered 0 to 5 over the three rounds; each round overwrites both
            // results, so the third is the one reported.
            perWrite = PerWrite(2 * round);
            perTick = PerTick(2 * round + 1);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int t = 0; t < 1000; t++)
        {
            foreach (var e in entries)
                Write(store, e, t);
            store.Commit();
        }
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0;
        Console.WriteLine($"a kill's tick ({protectedWrites} protected writes, {entries.Count} store entries): one commit per tick {perTick:F1} us, one transaction per protected write {perWrite:F1} us (the earlier way), ratio {perWrite / perTick:F1}x; the store allocates {bytes:F0} B per tick");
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
        // One raise of each event before counting keeps first-call allocations out of the result.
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
        // Each pass raises two events, hence the division by twice the number of raises.
        Console.WriteLine($"raising an event with 100 subscribers: {bytes / (2.0 * raises):F2} B allocated per raise (goal 0), {calls} handler calls");
        EventManager.ClearAllHandlers();
    }
}
