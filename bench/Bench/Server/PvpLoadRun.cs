using System.Diagnostics;
using System.Globalization;
using IdleAngel.GameServer;
using IdleAngel.GameServer.Storage;
using IdleAngel.GameServer.Tests;

namespace IdleAngel.Bench.Server;

/// <summary>
/// The PVP traffic of 10,000 players at the game's own rates, against SQLite and PostgreSQL. One
/// round of a player is what the game sends for one match: the menu's reads when it opens (the
/// clock page, the PVP list, the record with "pvp_my_score.php"), and the result's two uploads
/// ("pvp_my_score.php", then "pvp_rankUp.php" with the new score); the menu opens again after
/// every match. Two paces: the tickets' own (five from the advert every ten minutes, so a round
/// every 120 s), and the peak, every player fighting match after match (a round every 14 s: the VS
/// screen, the transitions, the 10-second match and the slow-motion end). The server runs in its
/// own process, as it is deployed. Bounded in time; stops by itself.
/// </summary>
internal static class PvpLoadRun
{
    private const string Help = """
        server-pvp benchmark options:
          --backend sqlite|postgres|both   (default both; PostgreSQL from --pg or IDLEANGEL_TEST_PG, see tools/pg-test)
          --duration SECONDS               measured time of each pace (default 30; 5 s warm-up before it)
          --clients N                      simulated players (default 10000)
          --connections N                  client connections to the server (default 1000)
        """;

    private enum Kind { Clock, List, MyScore, ResultScore, RankUp }

    private static readonly Kind[] Round = [Kind.Clock, Kind.List, Kind.MyScore, Kind.ResultScore, Kind.RankUp];

    /// <summary>Where the match sits in a round: after the menu's reads, the match itself takes this long.</summary>
    private const double MatchSeconds = 13.5;

    public static async Task<int> RunAsync(string[] args)
    {
        var o = new BenchOptions(args);
        if (o.Flag("help"))
        {
            Console.WriteLine(Help);
            return 0;
        }
        var backends = o.Backends;
        var pg = o.Postgres;
        var duration = TimeSpan.FromSeconds(o.Int("duration", 30));
        var clients = o.Int("clients", 10_000);
        var connections = o.Int("connections", 1000);
        Console.WriteLine($"server-pvp benchmark: {clients} players, {connections} connections, {Environment.ProcessorCount} cores");
        var failed = false;
        foreach (var backend in backends)
        {
            if (backend == "postgres" && string.IsNullOrWhiteSpace(pg))
            {
                Console.WriteLine("postgres: skipped, no connection string (export IDLEANGEL_TEST_PG=\"$(tools/pg-test)\" or pass --pg)");
                failed = true;
                continue;
            }
            var cs = await ServerBench.NewDatabaseAsync(backend, pg);
            await using (var store = StoreFactory.Create(cs, "", new SqliteSettings()))
            {
                await store.MigrateAsync();
                await store.SeedSyntheticPlayersAsync(clients);
            }
            // The server in its own process, as it is deployed; the list answer is cached for a second.
            await using (var server = await ChildServer.StartAsync(cs, ServerBench.ServerArgs("--GameServer:Ranking:CacheMilliseconds=1000")))
            {
                using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = connections, UseProxy = false };
                using var http = new HttpClient(handler) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
                failed |= !await PaceAsync(backend, "tickets' pace, a round every 120 s", http, clients, 120, duration);
                failed |= !await PaceAsync(backend, "peak, match after match, a round every 14 s", http, clients, 14, duration);
            }
            await ServerBench.DropDatabaseAsync(cs);
        }
        return failed ? 1 : 0;
    }

    private static async Task<bool> PaceAsync(string backend, string pace, HttpClient http, int clients, double roundSeconds, TimeSpan duration)
    {
        var latencies = new List<long>[Round.Length];
        for (var k = 0; k < latencies.Length; k++)
            latencies[k] = new List<long>(1 << 16);
        long errors = 0;
        var measuring = false;
        using var stop = new CancellationTokenSource();
        var start = Stopwatch.GetTimestamp();

        async Task Send(int player, Kind kind, int score)
        {
            var t0 = Stopwatch.GetTimestamp();
            var ok = false;
            try
            {
                using var req = Request(kind, player, score);
                using var res = await http.SendAsync(req, HttpCompletionOption.ResponseContentRead);
                ok = res.IsSuccessStatusCode;
            }
            catch (Exception)
            {
            }
            if (!Volatile.Read(ref measuring))
                return;
            if (!ok)
                Interlocked.Increment(ref errors);
            var list = latencies[(int)kind];
            lock (list)
                list.Add(Stopwatch.GetTimestamp() - t0);
        }

        async Task Player(int player, Random rng)
        {
            // Rounds run on from before the start, so the traffic is at its steady rate from the first second.
            var next = roundSeconds * (rng.NextDouble() - 1);
            var match = Math.Min(MatchSeconds, roundSeconds * 0.9);
            var score = 0;
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    // The menu's reads one after the other, the match, then the result's two uploads.
                    if (next >= 0)
                    {
                        await Until(next);
                        await Send(player, Kind.Clock, score);
                        await Send(player, Kind.List, score);
                        await Send(player, Kind.MyScore, score);
                    }
                    await Until(next + match);
                    await Send(player, Kind.ResultScore, score);
                    score += 5;
                    await Send(player, Kind.RankUp, score);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
                next += roundSeconds;
            }
        }

        async Task Until(double seconds)
        {
            var wait = TimeSpan.FromSeconds(seconds) - Stopwatch.GetElapsedTime(start);
            if (wait > TimeSpan.Zero)
                await Task.Delay(wait, stop.Token);
        }

        var players = Enumerable.Range(1, clients).Select(p => Task.Run(() => Player(p, new Random(p)))).ToArray();
        await Task.Delay(TimeSpan.FromSeconds(5));
        Volatile.Write(ref measuring, true);
        var from = Stopwatch.GetTimestamp();
        await Task.Delay(duration);
        Volatile.Write(ref measuring, false);
        var measured = Stopwatch.GetElapsedTime(from).TotalSeconds;
        stop.Cancel();
        await Task.WhenAny(Task.WhenAll(players), Task.Delay(TimeSpan.FromSeconds(15)));

        var inv = CultureInfo.InvariantCulture;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        var p99Ms = ServerBench.Percentile(all, all.Length, 0.99) * 1000.0 / Stopwatch.Frequency;
        var expected = clients * Round.Length / roundSeconds;
        var rate = all.Length / measured;
        Console.WriteLine($"\n[{backend}] {pace}");
        Console.WriteLine(string.Create(inv, $"[{backend}] requests {all.Length}, {rate:F0} req/s ({rate / expected:F2}x the {expected:F0} req/s the players ask for), errors {errors}"));
        Console.WriteLine(string.Create(inv, $"[{backend}] latency p50 {ServerBench.Ms(ServerBench.Percentile(all, all.Length, 0.5))} ms, p99 {ServerBench.Ms(ServerBench.Percentile(all, all.Length, 0.99))} ms ({p99Ms / 50:F2}x the 50 ms bound)"));
        Console.WriteLine($"[{backend}] p50/p99 ms by kind: " + string.Join(", ", Round.Select(k =>
        {
            var l = latencies[(int)k].Order().ToArray();
            return $"{k} {ServerBench.Ms(ServerBench.Percentile(l, l.Length, 0.5))}/{ServerBench.Ms(ServerBench.Percentile(l, l.Length, 0.99))}";
        })));
        return errors == 0 && p99Ms < 50;
    }

    private static HttpRequestMessage Request(Kind kind, int p, int score)
    {
        var (nick, gid) = Traffic.Names(p);
        return kind switch
        {
            Kind.Clock => new(HttpMethod.Get, "/"),
            Kind.List => new(HttpMethod.Get, "valdor/pvp_user_data.php"),
            Kind.MyScore or Kind.ResultScore => Post("valdor/pvp_my_score.php", Client.PvpUpload(gid, nick, score: score, level: 40)),
            Kind.RankUp => Post("valdor/pvp_rankUp.php", Client.PvpUpload(gid, nick, score: score, level: 40)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    private static HttpRequestMessage Post(string path, Dictionary<string, string> form) =>
        new(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(form) };
}
