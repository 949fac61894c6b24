using System.Diagnostics.Tracing;
using IdleAngel.Engine;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Bench.Field;

/// <summary>
/// Where the field's heap bytes go: the runtime's allocation samples (one per ~100 KB) by type,
/// over many game hours of the hero who kills with every strike.
/// </summary>
public static class FieldAllocations
{
    public static int Run(string[] args)
    {
        var hours = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 20;
        var counting = new CountingStore();
        GamePlatform.Preferences = counting;
        EventManager.ClearAllHandlers();
        EngineLog.Sink = _ => { };
        var stored = new DataController();
        stored.damage = 1e9f;
        stored.autoBoss = true;
        var app = new GameApp();
        app.Start(skipStart: true);
        Rng.Seed(7);
        for (var i = 0; i < 60 * 600; i++)
            app.Tick(1f / 60f);

        // Kill frames alone: their bytes and the protected writes in them.
        var kills = 0;
        EventManager.GetExpEvent += _ => kills++;
        long killBytes = 0, killWrites = 0, killCount = 0, otherBytes = 0;
        for (var i = 0; i < 216000; i++)
        {
            var k = kills;
            var w = counting.ProtectedWrites;
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            app.Tick(1f / 60f);
            var b = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (kills > k)
            {
                killBytes += b;
                killWrites += counting.ProtectedWrites - w;
                killCount += kills - k;
            }
            else
            {
                otherBytes += b;
            }
        }
        Console.WriteLine($"one hour: {killCount} kills, {(double)killBytes / killCount:F0} B and {(double)killWrites / killCount:F1} protected writes per kill frame; other frames {otherBytes} B");

        using var listener = new AllocationListener();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < hours * 216000; i++)
            app.Tick(1f / 60f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        listener.Dispose();

        Console.WriteLine($"field allocations: {hours} game hours, {bytes / 1e6:F1} MB, {listener.Samples} samples of ~100 KB");
        foreach (var (type, count) in listener.ByType.OrderByDescending(p => p.Value))
            Console.WriteLine($"  {count,5}  {type}");
        return 0;
    }

    private sealed class CountingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();
        public int ProtectedWrites;

        public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

        public void SetString(string key, string value)
        {
            if (key.EndsWith("_encryption_check", StringComparison.Ordinal))
                ProtectedWrites++;
            _inner.SetString(key, value);
        }

        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
    }

    private sealed class AllocationListener : EventListener
    {
        public readonly Dictionary<string, int> ByType = new();
        public int Samples;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
                return;
            var index = e.PayloadNames!.IndexOf("TypeName");
            var type = index >= 0 ? e.Payload[index]?.ToString() ?? "?" : "?";
            lock (ByType)
            {
                ByType[type] = ByType.GetValueOrDefault(type) + 1;
                Samples++;
            }
        }
    }
}
