/*
 * Offers one server the steady request mix of many simulated players and reports throughput,
 * errors and latency percentiles. RunAsync opens the connections, starts one Player loop per
 * player and sleeps through five seconds of warm-up plus the measured time. Each Player starts a
 * Sequence for every schedule entry that falls due, and the Sequence queues its requests one by
 * one on the shared RawHttp. Each job carries the shared Latencies, and the Result is read from
 * there once the players have ended or 15 more seconds have passed.
 */
using System.Diagnostics;
using System.Globalization;

namespace IdleAngel.Bench.Server;

/// <summary>
/// Simulated players, each making the game's requests at the game's own periods with random
/// phases (<see cref="Traffic.Schedule"/>); like the game, a poll does not wait for the previous
/// one. This is the rate the game offers, not what the server can serve: see <see cref="CapacityRun"/>.
/// </summary>
internal static class LoadRun
{
    public sealed record Result(double Offered, double Served, double P50, double P99, double P999, long Errors, long LateSends);

    public static async Task<Result> RunAsync(string backend, Uri baseAddress, Traffic traffic, int connections, TimeSpan duration)
    {
        var players = traffic.Players;
        Console.WriteLine($"\n[{backend}] game rate: {players:N0} players, {connections} connections, {duration.TotalSeconds:0} s measured");
        await using var http = await RawHttp.ConnectAsync(baseAddress, connections);
        using var stop = new CancellationTokenSource();
        var start = Stopwatch.GetTimestamp();
        var from = start + 5 * Stopwatch.Frequency;
        // Sized for the expected requests plus 30 % over the duration and two spare seconds; the
        // cap of 200 million keeps the cast to int in range. The two timestamps bound the measured
        // window, which opens after the warm-up.
        var stats = new Latencies((int)Math.Min(200_000_000L, (long)(players * Traffic.PlayerRate * 1.3 * (duration.TotalSeconds + 2))),
            from, from + (long)(duration.TotalSeconds * Stopwatch.Frequency));

        async Task Player(int player, Random rng)
        {
            // Each entry's first due time is drawn from its own period: one that repeats every 60
            // s starts somewhere in 0 to 60 s. The seed is the player number, so the phases repeat
            // from run to run.
            var next = Traffic.Schedule.Select(p => p.Seconds * rng.NextDouble()).ToArray();
            var running = new List<Task>();
            while (!stop.IsCancellationRequested)
            {
                var soonest = next.Min();
                var wait = TimeSpan.FromSeconds(soonest) - Stopwatch.GetElapsedTime(start);
                if (wait > TimeSpan.Zero)
                {
                    try
                    {
                        await Task.Delay(wait, stop.Token);
                    }
                    catch (OperationCanceledException)
                    {
                        break;
                    }
                }
                for (var i = 0; i < Traffic.Schedule.Length; i++)
                {
                    // Entries due within half a millisecond of the soonest share this wake-up:
                    // with 12.0000 s soonest, 12.0004 goes now and 12.0010 waits for the next
                    // pass.
                    if (next[i] > soonest + 0.0005)
                        continue;
                    // Taken from the schedule, not from the moment of waking, so a late wake-up
                    // does not push the player's later requests back.
                    var due = start + (long)(next[i] * Stopwatch.Frequency);
                    next[i] += Traffic.Schedule[i].Seconds;
                    running.Add(Sequence(player, Traffic.Schedule[i].Requests, due));
                }
                running.RemoveAll(t => t.IsCompleted);
            }
            await Task.WhenAll(running);
        }

        async Task Sequence(int player, Kind[] kinds, long due)
        {
            // A visit's later requests are due when the one before them has answered.
            foreach (var k in kinds)
            {
                // The connection's worker completes this; without the asynchronous option the rest
                // of the sequence could run inside that worker and hold up its next request.
                var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                http.Send(new RawHttp.Job(traffic.Request(k, player), k, due, stats, done));
                await done.Task;
                due = Stopwatch.GetTimestamp();
            }
        }

        var all = Enumerable.Range(1, players).Select(p => Task.Run(() => Player(p, new Random(p)))).ToArray();
        await Task.Delay(TimeSpan.FromSeconds(5) + duration);
        stop.Cancel();
        await Task.WhenAny(Task.WhenAll(all), Task.Delay(TimeSpan.FromSeconds(15)));

        var measured = stats.Seconds;
        var served = stats.Served;
        var result = new Result(players * Traffic.PlayerRate, served, stats.Percentile(0.5), stats.Percentile(0.99), stats.Percentile(0.999), stats.Errors, stats.LateSends);
        Console.WriteLine($"[{backend}] game rate: {F0(served)} req/s served of {F0(result.Offered)} offered, errors {result.Errors}, "
            + $"p50 {F2(result.P50)} ms, p99 {F2(result.P99)} ms ({F2(result.P99 / 50)}x the 50 ms bound), p99.9 {F2(result.P999)} ms");
        Console.WriteLine($"[{backend}] by kind (req/s, p50/p99 ms): " + string.Join(", ", Traffic.Kinds.Select(k =>
            $"{k} {F0(stats.PerKind(k) / measured)} {F2(stats.Percentile(0.5, k))}/{F2(stats.Percentile(0.99, k))}")));
        return result;
    }

    internal static string F0(double v) => v.ToString("N0", CultureInfo.InvariantCulture);

    internal static string F2(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
