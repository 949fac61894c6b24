/*
 * Runs the full game headless on a counting memory store and prints what its frames allocate, in
 * two stages on one running scene. After a warm-up, one hour is split into kill frames and other
 * frames by the thread's allocated bytes. With the argument "handlers", the event delegates are
 * then replaced by measuring wrappers for a further hour and the run ends there. Otherwise a
 * runtime event listener samples allocations by type over the requested hours. The wrappers go in
 * only after the first hour, so its figures are free of their cost.
 */
using System.Diagnostics.Tracing;
using IdleAngel.Engine;
using IdleAngel.Game.App;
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
        // When arguments are given, the first must be a whole number of hours, so the word
        // "handlers" goes after it, as in "20 handlers".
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
        // Ten game minutes, 36000 frames, keep start-up work and much of the first-time
        // compilation out of the counts below.
        for (var i = 0; i < 60 * 600; i++)
            app.Tick(1f / 60f);

        // Kill frames alone: their bytes and the protected writes in them.
        var kills = 0;
        EventManager.GetExpEvent += _ => kills++;
        long killBytes = 0, killWrites = 0, killCount = 0, otherBytes = 0;
        // 216000 frames are one hour at 60 a second. The counters are read before each tick and
        // compared after it, so a frame with two kills adds its bytes once and 2 to killCount.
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

        if (args.Contains("handlers"))
        {
            // Wrapping has to wait until the scene has subscribed its handlers, because one added
            // later would run unmeasured.
            HandlerBytes.Wrap();
            for (var i = 0; i < 216000; i++)
                app.Tick(1f / 60f);
            Console.WriteLine("one hour, bytes per call of each game event handler (inclusive of events it raises):");
            foreach (var (key, (calls, total)) in HandlerBytes.Totals.OrderByDescending(p => p.Value.Bytes))
                Console.WriteLine($"  {total / Math.Max(1, calls),6} B x {calls,6}  {key}");
            return 0;
        }

        using var listener = new AllocationListener();
        // This total covers the current thread alone, while the listener's samples come from the
        // whole process, so the two need not match exactly.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < hours * 216000; i++)
            app.Tick(1f / 60f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Detaches the listener before ByType is enumerated; the second Dispose at the end of the
        // using scope does no harm.
        listener.Dispose();

        Console.WriteLine($"field allocations: {hours} game hours, {bytes / 1e6:F1} MB, {listener.Samples} samples of ~100 KB");
        foreach (var (type, count) in listener.ByType.OrderByDescending(p => p.Value))
            Console.WriteLine($"  {count,5}  {type}");
        return 0;
    }

    /// <summary>Wraps every handler of the run's events to count what each call allocates.</summary>
    private static class HandlerBytes
    {
        public static readonly Dictionary<string, (long Calls, long Bytes)> Totals = new();

        public static long Start() => GC.GetAllocatedBytesForCurrentThread();

        /// <summary>
        /// Reads the byte counter before touching the dictionary. A missing key starts from (0, 0),
        /// so two calls of 40 and 60 bytes leave (2, 100).
        /// </summary>
        public static void Stop(string key, long start)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            var t = Totals.GetValueOrDefault(key);
            Totals[key] = (t.Calls + 1, t.Bytes + bytes);
            // The dictionary's own growth is not the handler's.
        }

        /// <summary>
        /// Swaps each delegate in a public field of the handlers object for a chain of compiled
        /// wrappers, one per subscriber, in the same order.
        /// </summary>
        public static void Wrap()
        {
            var handlers = RunContext.Get<EventManager.Handlers>();
            foreach (var field in typeof(EventManager.Handlers).GetFields())
            {
                if (!typeof(Delegate).IsAssignableFrom(field.FieldType) || field.GetValue(handlers) is not Delegate current)
                    continue;
                Delegate? combined = null;
                foreach (var d in current.GetInvocationList())
                {
                    var key = field.Name + " -> " + d.Method.DeclaringType?.Name + "." + d.Method.Name;
                    // Entered at zero so that a handler that is not called still gets a report
                    // line. Two subscribers with the same key share one entry.
                    Totals[key] = (0, 0);
                    var invoke = field.FieldType.GetMethod("Invoke")!;
                    var parameters = invoke.GetParameters().Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType)).ToArray();
                    var start = System.Linq.Expressions.Expression.Variable(typeof(long));
                    // The wrapper runs Start, the subscriber, then Stop. GetMethod without flags
                    // finds public methods only, so Start and Stop must stay public. Stop returns
                    // nothing, so the block fits delegates that return void.
                    var body = System.Linq.Expressions.Expression.Block(new[] { start },
                        System.Linq.Expressions.Expression.Assign(start, System.Linq.Expressions.Expression.Call(typeof(HandlerBytes).GetMethod(nameof(Start))!)),
                        System.Linq.Expressions.Expression.Invoke(System.Linq.Expressions.Expression.Constant(d), parameters),
                        System.Linq.Expressions.Expression.Call(typeof(HandlerBytes).GetMethod(nameof(Stop))!, System.Linq.Expressions.Expression.Constant(key), start));
                    var wrapper = System.Linq.Expressions.Expression.Lambda(field.FieldType, body, parameters).Compile();
                    combined = Delegate.Combine(combined, wrapper);
                }
                field.SetValue(handlers, combined);
            }
        }
    }

    private sealed class AllocationListener : EventListener
    {
        public readonly Dictionary<string, int> ByType = new();
        public int Samples;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The base constructor reports sources that already exist through this method. Verbose
            // is needed because allocation ticks are not raised at lower levels.
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime adds a version suffix to the event name.
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
                return;
            var index = e.PayloadNames!.IndexOf("TypeName");
            var type = index >= 0 ? e.Payload[index]?.ToString() ?? "?" : "?";
            // Events can arrive on a thread other than the one running the game loop.
            lock (ByType)
            {
                ByType[type] = ByType.GetValueOrDefault(type) + 1;
                Samples++;
            }
        }
    }
}
