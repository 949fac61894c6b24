using System.Diagnostics;
using static IdleAngel.Bench.Server.LoadRun;

namespace IdleAngel.Bench.Server;

/// <summary>
/// What the server can serve: the game's mix of requests offered at a fixed rate (open loop: a
/// request is sent when it is due, whether or not earlier ones have answered), raised step by step
/// until p99 passes the bound or a request fails; the highest step held is the capacity. Latency is
/// counted from when a request was due, so a server that falls behind shows it.
/// </summary>
internal static class CapacityRun
{
    public const double P99BoundMs = 20;

    public sealed record Step(double Offered, double Served, double P50, double P99, long Errors, long LateSends)
    {
        public bool Held => Errors == 0 && P99 <= P99BoundMs && Served >= 0.97 * Offered;
    }

    public static async Task<(Step? Held, Step? Failed)> RunAsync(string backend, Uri baseAddress, Traffic traffic, int connections,
        double from, double factor, TimeSpan stepTime, double ceiling)
    {
        Console.WriteLine($"\n[{backend}] capacity: the game's mix at rising rates, {stepTime.TotalSeconds:0} s each, until p99 > {P99BoundMs:0} ms or errors");
        await using var http = await RawHttp.ConnectAsync(baseAddress, connections);
        // Unmeasured: the server's code is compiled and its caches filled before the first step.
        await StepAsync(http, traffic, from, stepTime);
        Step? held = null;
        Step? failed = null;
        for (var rate = from; rate <= ceiling; rate *= factor)
        {
            var step = await TryAsync(backend, http, traffic, rate, stepTime);
            if (!step.Held)
            {
                failed = step;
                break;
            }
            held = step;
        }
        // Two halvings of the gap between the last step held and the first one failed.
        for (var i = 0; i < 2 && held is not null && failed is not null; i++)
        {
            var step = await TryAsync(backend, http, traffic, (held.Offered + failed.Offered) / 2, stepTime);
            if (step.Held)
                held = step;
            else
                failed = step;
        }
        return (held, failed);
    }

    /// <summary>A step, and once more if it did not hold: on a shared machine one bad second of
    /// someone else's work should not end the climb.</summary>
    private static async Task<Step> TryAsync(string backend, RawHttp http, Traffic traffic, double rate, TimeSpan stepTime)
    {
        var step = await StepAsync(http, traffic, rate, stepTime);
        Print(backend, step);
        if (step.Held)
            return step;
        step = await StepAsync(http, traffic, rate, stepTime);
        Print(backend, step);
        return step;
    }

    private static void Print(string backend, Step s) =>
        Console.WriteLine($"[{backend}]   offered {F0(s.Offered),9} req/s: served {F0(s.Served),9}, p50 {F2(s.P50),6} ms, p99 {F2(s.P99),7} ms, "
            + $"errors {s.Errors}, sent over 5 ms late {s.LateSends} -> {(s.Held ? "held" : "not held")}");

    private static async Task<Step> StepAsync(RawHttp http, Traffic traffic, double rate, TimeSpan stepTime)
    {
        var warm = TimeSpan.FromSeconds(1);
        var threads = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        var start = Stopwatch.GetTimestamp();
        var measureFrom = start + (long)(warm.TotalSeconds * Stopwatch.Frequency);
        var end = start + (long)((stepTime + warm).TotalSeconds * Stopwatch.Frequency);
        var stats = new Latencies((int)(rate * stepTime.TotalSeconds * 1.2) + 1000, measureFrom, end);
        var dispatchers = Enumerable.Range(0, threads).Select(t =>
        {
            var thread = new Thread(() => Dispatch(t))
            {
                IsBackground = true,
                Name = "load " + t,
            };
            thread.Start();
            return thread;
        }).ToArray();

        // Each dispatcher sends its share of the rate at evenly spaced due times.
        void Dispatch(int t)
        {
            var rng = new Random(1000 + t);
            var interval = Stopwatch.Frequency * threads / rate;
            var due = start + interval * t / threads;
            while (due < end)
            {
                var now = Stopwatch.GetTimestamp();
                while (due <= now && due < end)
                {
                    var kind = traffic.Draw(rng.NextDouble());
                    http.Send(new RawHttp.Job(traffic.Request(kind, rng.Next(1, traffic.Players + 1)), kind, (long)due, stats));
                    due += interval;
                }
                Thread.Sleep(1);
            }
        }

        foreach (var d in dispatchers)
            d.Join();
        // What was due in the measured span is answered before the figures are read.
        await http.DrainAsync();
        return new Step(rate, stats.Served, stats.Percentile(0.5), stats.Percentile(0.99), stats.Errors, stats.LateSends);
    }
}
