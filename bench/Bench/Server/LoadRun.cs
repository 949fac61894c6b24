using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using IdleAngel.GameServer.Storage;
using IdleAngel.GameServer.Tests;

namespace IdleAngel.Bench.Server;

/// <summary>
/// Simulated players, each polling the chat every second and making the game's other requests
/// at the game's own periods, with random phases: the stage list for the chat's own rank every
/// 60 s, a rank upload per boss kill (about every 30 s), a chat message every 300 s, a PVP menu
/// visit (list, score, result) every 300 s, and the autosave (device check and save) every 600 s.
/// </summary>
internal static class LoadRun
{
    private enum Kind { ChatPoll, StageList, RankUp, Chat, PvpList, PvpScore, PvpRankUp, DeviceCheck, Save }

    private sealed record Periodic(double Seconds, Kind[] Requests);

    private static readonly Periodic[] Schedule =
    [
        new(1, [Kind.ChatPoll]),
        new(60, [Kind.StageList]),
        new(30, [Kind.RankUp]),
        new(300, [Kind.Chat]),
        new(300, [Kind.PvpList, Kind.PvpScore, Kind.PvpRankUp]),
        new(600, [Kind.DeviceCheck, Kind.Save]),
    ];

    private sealed class Stats(int capacity)
    {
        public readonly long[] Latencies = new long[capacity];
        public readonly byte[] Kinds = new byte[capacity];
        public int Count;
        public long Errors;
        public long Dropped;
        public readonly long[] PerKind = new long[Enum.GetValues<Kind>().Length];
        public volatile bool Measuring;

        public void Record(Kind kind, long ticks, bool ok)
        {
            if (!Measuring)
                return;
            if (!ok)
                Interlocked.Increment(ref Errors);
            Interlocked.Increment(ref PerKind[(int)kind]);
            var i = Interlocked.Increment(ref Count) - 1;
            if (i < Latencies.Length)
            {
                Latencies[i] = ticks;
                Kinds[i] = (byte)kind;
            }
            else
                Interlocked.Increment(ref Dropped);
        }
    }

    public static async Task<bool> RunAsync(string backend, string cs, int clients, int connections, TimeSpan duration)
    {
        Console.WriteLine($"\n[{backend}] load: {clients} players, {connections} connections, {duration.TotalSeconds:0} s measured");
        await using var server = await ServerBench.StartServerAsync(cs, new Dictionary<string, string?>());
        var store = (SqlGameStore)server.Services.GetService(typeof(IGameStore))!;
        // Synthetic players "p1".."pN" with google ids "seed1".."seedN", ranked already.
        await store.SeedSyntheticPlayersAsync(clients);

        using var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.None,
            UseProxy = false,
        };
        using var http = new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        var saveBody = SaveBody();

        var stats = new Stats((int)Math.Min(200_000_000L, (long)(clients * 1.3 * (duration.TotalSeconds + 2))));
        using var stop = new CancellationTokenSource();
        var inflight = new List<Task>();
        var warmup = TimeSpan.FromSeconds(5);
        var start = Stopwatch.GetTimestamp();

        async Task Fire(int player, Kind kind)
        {
            var t0 = Stopwatch.GetTimestamp();
            var ok = false;
            try
            {
                using var req = Request(kind, player, saveBody);
                using var res = await http.SendAsync(req, HttpCompletionOption.ResponseContentRead);
                ok = res.IsSuccessStatusCode;
            }
            catch (Exception)
            {
            }
            stats.Record(kind, Stopwatch.GetTimestamp() - t0, ok);
        }

        async Task Player(int player, Random rng)
        {
            var next = Schedule.Select(p => p.Seconds * rng.NextDouble()).ToArray();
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
                for (var i = 0; i < Schedule.Length; i++)
                {
                    if (next[i] > soonest + 0.0005)
                        continue;
                    next[i] += Schedule[i].Seconds;
                    // Like the game, a poll does not wait for the previous one.
                    running.Add(Sequence(player, Schedule[i].Requests));
                }
                running.RemoveAll(t => t.IsCompleted);
            }
            await Task.WhenAll(running);
        }

        async Task Sequence(int player, Kind[] kinds)
        {
            foreach (var k in kinds)
                await Fire(player, k);
        }

        var players = Enumerable.Range(1, clients).Select(p => Task.Run(() => Player(p, new Random(p)))).ToArray();
        await Task.Delay(warmup);
        stats.Measuring = true;
        var measuredFrom = Stopwatch.GetTimestamp();
        await Task.Delay(duration);
        stats.Measuring = false;
        var measured = Stopwatch.GetElapsedTime(measuredFrom);
        stop.Cancel();
        await Task.WhenAny(Task.WhenAll(players), Task.Delay(TimeSpan.FromSeconds(15)));

        var n = Math.Min(stats.Count, stats.Latencies.Length);
        var byKind = Enum.GetValues<Kind>().Select(k =>
        {
            var l = Enumerable.Range(0, n).Where(i => stats.Kinds[i] == (byte)k).Select(i => stats.Latencies[i]).ToArray();
            Array.Sort(l);
            return $"{k} {ServerBench.Ms(ServerBench.Percentile(l, l.Length, 0.5))}/{ServerBench.Ms(ServerBench.Percentile(l, l.Length, 0.99))}";
        }).ToArray();
        Array.Sort(stats.Latencies, 0, n);
        var rps = stats.Count / measured.TotalSeconds;
        var p50 = ServerBench.Percentile(stats.Latencies, n, 0.50);
        var p99 = ServerBench.Percentile(stats.Latencies, n, 0.99);
        var p999 = ServerBench.Percentile(stats.Latencies, n, 0.999);
        var p99ms = p99 * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"[{backend}] requests {stats.Count}, {rps.ToString("0", CultureInfo.InvariantCulture)} req/s ({(rps / 10_000).ToString("0.00", CultureInfo.InvariantCulture)}x the 10,000 req/s target), errors {stats.Errors}");
        Console.WriteLine($"[{backend}] latency p50 {ServerBench.Ms(p50)} ms, p99 {ServerBench.Ms(p99)} ms ({(p99ms / 50).ToString("0.00", CultureInfo.InvariantCulture)}x the 50 ms bound), p99.9 {ServerBench.Ms(p999)} ms");
        Console.WriteLine($"[{backend}] by kind: " + string.Join(", ", Enum.GetValues<Kind>().Select(k => $"{k} {(stats.PerKind[(int)k] / measured.TotalSeconds).ToString("0", CultureInfo.InvariantCulture)}/s")));
        Console.WriteLine($"[{backend}] p50/p99 ms by kind: " + string.Join(", ", byKind));
        await server.DisposeAsync();
        await ServerBench.DropDatabaseAsync(cs);
        return stats.Errors == 0 && rps >= 10_000 && p99ms < 50;
    }

    private static HttpRequestMessage Request(Kind kind, int p, byte[] saveBody)
    {
        var nick = "p" + p.ToString(CultureInfo.InvariantCulture);
        var gid = "seed" + p.ToString(CultureInfo.InvariantCulture);
        return kind switch
        {
            Kind.ChatPoll => new(HttpMethod.Get, "valdor/im_chat.php"),
            Kind.StageList => new(HttpMethod.Get, "valdor/im_smart.php"),
            Kind.PvpList => new(HttpMethod.Get, "valdor/pvp_user_data.php"),
            Kind.DeviceCheck => new(HttpMethod.Get, "valdor/check_user.php?google_id=" + gid),
            Kind.Chat => new(HttpMethod.Get, $"valdor/chatUp.php?name={nick}&rank=57&content=hello%20world&color_code=5BFFA7&google_id={gid}"),
            Kind.RankUp => Post("valdor/rankUp.php", Client.StageUpload(gid, nick, stage: 1234, damageLevel: 42, level: 40)),
            Kind.PvpScore => Post("valdor/pvp_my_score.php", Client.PvpUpload(gid, nick, score: 15, level: 40)),
            Kind.PvpRankUp => Post("valdor/pvp_rankUp.php", Client.PvpUpload(gid, nick, score: 15, level: 40)),
            Kind.Save => new(HttpMethod.Post, "valdor/save_data.php")
            {
                Content = new ByteArrayContent(Encoding.ASCII.GetBytes("google_id=" + gid + "&").Concat(saveBody).ToArray())
                {
                    Headers = { { "Content-Type", "application/x-www-form-urlencoded" } },
                },
            },
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    private static HttpRequestMessage Post(string path, Dictionary<string, string> form) =>
        new(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(form) };

    /// <summary>A save about the size of a real one: a few hundred keys per list.</summary>
    private static byte[] SaveBody()
    {
        var ints = new StringBuilder();
        var floats = new StringBuilder();
        for (var i = 0; i < 300; i++)
            ints.Append(CultureInfo.InvariantCulture, $"key{i}║{i * 37}◙");
        for (var i = 0; i < 40; i++)
            floats.Append(CultureInfo.InvariantCulture, $"fkey{i}║{i * 1.5}◙");
        var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["int_data"] = ints.ToString(),
            ["float_data"] = floats.ToString().Replace("+", "→"),
            ["string_data"] = "nick║p1◙use_gift_code║gift_code:00000◙",
            ["user_data"] = "p1◙1234◙40◙4◙3◙0◙6",
        });
        return form.ReadAsByteArrayAsync().GetAwaiter().GetResult();
    }
}
