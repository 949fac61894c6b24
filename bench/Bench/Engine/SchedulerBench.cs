using System.Diagnostics;
using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;

namespace IdleAngel.Bench.Engine;

/// <summary>
/// What owned timers and routines cost, and whether they keep time: heap bytes of a one-shot call,
/// a repeating call and a routine against a plain field deadline measured in the same run, and the
/// number of times a 0.125 s routine loop runs against the matching repeating call at 60 and 3 fps.
/// </summary>
public static class SchedulerBench
{
    private const int Calls = 100_000;

    public static int Run()
    {
        Console.WriteLine("scheduler: owned timers and routines on one behaviour, headless scene");
        MeasureCosts();
        MeasureDrift(60);
        MeasureDrift(3);
        return 0;
    }

    private sealed class Host : Behaviour
    {
        public int Fired;
        public double DueAt = -1;
        public readonly Action Fire;

        public Host() => Fire = () => Fired++;

        // The hand-rolled form the combat code used: a due time checked every frame.
        protected override void Update()
        {
            if (DueAt >= 0 && Time.Time >= DueAt)
            {
                DueAt = -1;
                Fired++;
            }
        }
    }

    private static IEnumerator<Wait> OneStep()
    {
        yield return Wait.Seconds(0.01f);
    }

    private static void MeasureCosts()
    {
        var scene = new Scene("SchedulerBench");
        var host = scene.CreateObject("host").AddComponent<Host>();
        scene.Tick(0.001f);

        // Each round: schedule, then one frame in which it is due and runs.
        (double Bytes, double Ns) Measure(Action schedule)
        {
            for (var i = 0; i < 1000; i++)
            {
                schedule();
                scene.Tick(0.02f);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < Calls; i++)
            {
                schedule();
                scene.Tick(0.02f);
            }
            var ns = watch.Elapsed.TotalNanoseconds / Calls;
            return ((GC.GetAllocatedBytesForCurrentThread() - before) / (double)Calls, ns);
        }

        var tick = Measure(() => { });
        var field = Measure(() => host.DueAt = host.Time.Time + 0.01);
        var invoke = Measure(() => host.Invoke(host.Fire, 0.01f));
        var routine = Measure(() => host.StartCoroutine(OneStep()));

        // The iterator object is the caller's, made by the compiler for each call of OneStep.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Calls; i++)
            OneStep().Dispose();
        var iterator = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Calls;

        // A repeating call that fires every frame: its steady cost per firing.
        host.InvokeRepeating(host.Fire, 0f, 0.02f);
        for (var i = 0; i < 1000; i++)
            scene.Tick(0.02f);
        before = GC.GetAllocatedBytesForCurrentThread();
        var repeatWatch = Stopwatch.StartNew();
        for (var i = 0; i < Calls; i++)
            scene.Tick(0.02f);
        var repeatNs = repeatWatch.Elapsed.TotalNanoseconds / Calls - tick.Ns;
        var repeatBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Calls;
        host.CancelInvoke();

        // Cancelling pending calls, as every disable of a pooled object does.
        for (var i = 0; i < 16; i++)
            host.Invoke(host.Fire, 100f);
        before = GC.GetAllocatedBytesForCurrentThread();
        var cancelWatch = Stopwatch.StartNew();
        for (var i = 0; i < Calls; i++)
        {
            host.Invoke(host.Fire, 100f);
            host.CancelInvoke(host.Fire);
        }
        var cancelNs = cancelWatch.Elapsed.TotalNanoseconds / Calls;
        var cancelBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Calls;
        scene.Tick(0.02f);

        Console.WriteLine($"  one frame with nothing due: {tick.Ns:F0} ns, {tick.Bytes:F1} B");
        Console.WriteLine($"  hand-rolled field deadline (baseline): {field.Bytes:F1} B, {field.Ns - tick.Ns:F0} ns beyond the frame");
        Console.WriteLine($"  Invoke (one-shot, cached delegate) and its firing: {invoke.Bytes:F1} B, {invoke.Ns - tick.Ns:F0} ns beyond the frame (goal 0 B, like the field)");
        Console.WriteLine($"  StartCoroutine and its one step: {routine.Bytes:F1} B, of which the caller's iterator {iterator:F1} B, so the scheduler's part {routine.Bytes - iterator:F1} B (goal 0); {routine.Ns - tick.Ns:F0} ns beyond the frame");
        Console.WriteLine($"  a repeating call firing every frame: {repeatBytes:F1} B, {repeatNs:F0} ns per firing");
        Console.WriteLine($"  Invoke then CancelInvoke with 16 others pending: {cancelBytes:F1} B, {cancelNs:F0} ns");
        GC.KeepAlive(host.Fired);
        scene.Unload();
    }

    private sealed class Counter : Behaviour
    {
        public int Timer;
        public int Loop;
        public readonly Action Count;

        public Counter() => Count = () => Timer++;

        public IEnumerator<Wait> Every(float seconds)
        {
            while (true)
            {
                yield return Wait.Seconds(seconds);
                Loop++;
            }
        }
    }

    /// <summary>A routine looping on a 0.125 s wait against InvokeRepeating at 0.125 s over ten minutes.</summary>
    private static void MeasureDrift(int fps)
    {
        const float period = 0.125f;
        const int seconds = 600;
        var scene = new Scene("Drift");
        scene.Time.MaximumDeltaTime = 1f;
        var counter = scene.CreateObject("counter").AddComponent<Counter>();
        scene.Tick(0f);
        counter.InvokeRepeating(counter.Count, period, period);
        counter.StartCoroutine(counter.Every(period));
        var frame = 1f / fps;
        for (var i = 0; i < seconds * fps; i++)
            scene.Tick(frame);
        var expected = seconds / period;
        Console.WriteLine($"  {fps} fps, {seconds} s, a {period} s period ({expected:F0} due): repeating call {counter.Timer}, routine loop {counter.Loop}, routine/timer {(double)counter.Loop / counter.Timer:F3} (goal 1.000)");
        scene.Unload();
    }
}
