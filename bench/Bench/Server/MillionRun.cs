/*
 * Times the rank answers of a child server over a large seeded database while a background task
 * keeps uploading new stage results. RunAsync seeds the store, starts the server on the same
 * database, learns from the stage list which players are on it, and then runs one measurement
 * after another, some over HTTP and some directly on the store. Measure returns sorted times,
 * which Median and Percentile rely on. The settlement is timed last, with the uploads still
 * running; the load is then stopped and the figures are printed and judged against the bound.
 */
using System.Diagnostics;
using System.Globalization;
using IdleAngel.GameServer.Storage;
using IdleAngel.GameServer.Tests;
using static IdleAngel.Bench.Server.LoadRun;

namespace IdleAngel.Bench.Server;

/// <summary>
/// Ranks with a million stored players while rank uploads keep moving them: each figure is the
/// whole answer over loopback from the server process, the rank computed as the request asks for it.
/// The chat badge's rank is counted on every message from the ranking index, at most as far as the
/// listed rows; the ranking screen's own rank is the client's search in a freshly built list (both timed); the
/// reward rank is kept, computed by the daily settlement, which is timed too. The baseline is the
/// version answer, which touches nothing.
/// </summary>
internal static class MillionRun
{
    private const int Rounds = 300;
    private const double BoundMs = 5;

    public static async Task<bool> RunAsync(string backend, string cs, int players, int uploadRate)
    {
        Console.WriteLine($"\n[{backend}] own ranks with {players:N0} stored players, under {uploadRate:N0} rank uploads/s");
        await using var store = StoreFactory.Create(cs, "", new GameServer.SqliteSettings());
        // The tables must exist before the seeding, and both must be done before the server
        // process opens the same database.
        await store.MigrateAsync();
        var seed = Stopwatch.StartNew();
        await store.SeedSyntheticPlayersAsync(players);
        Console.WriteLine($"[{backend}] seeded {players:N0} accounts with stage and PVP rows in {seed.Elapsed.TotalSeconds:0.0} s");

        // Every list answer is built from the database: the cost of a fresh one is what is timed.
        await using var server = await ChildServer.StartAsync(cs, ServerBench.ServerArgs("--GameServer:Ranking:CacheMilliseconds=0"));
        using var http = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        // The uploads have a connection pool of their own, so the timed requests do not queue
        // behind them for a connection.
        using var uploads = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = server.BaseAddress };
        // The second field of a row, without its first character, is the player number in hex: a
        // letter followed by 1F gives player 31. The chat and rank measurements pick their listed
        // players from this array, read once before the uploads start.
        var listed = Rows(await http.GetStringAsync("valdor/im_smart.php")).Select(r => int.Parse(r.Split('@')[1][1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToArray();
        var rng = new Random(7);
        // Draws until it hits a player outside the list, so there must be more stored players than
        // listed ones. The list is the one read at the start, even if uploads have moved players
        // since.
        int Unlisted()
        {
            while (true)
            {
                var p = rng.Next(1, players + 1);
                if (Array.IndexOf(listed, p) < 0)
                    return p;
            }
        }

        using var stop = new CancellationTokenSource();
        long uploaded = 0, uploadErrors = 0;
        var load = Task.Run(async () =>
        {
            var urng = new Random(11);
            var sw = Stopwatch.StartNew();
            var sent = 0L;
            var inflight = new List<Task>();
            while (!stop.IsCancellationRequested)
            {
                // Paced by elapsed time, not by the delay below: at 2,000 per second, 20 uploads
                // must have gone out after 10 ms, so a delay that oversleeps is made up in a
                // burst.
                while (sent < sw.Elapsed.TotalSeconds * uploadRate)
                {
                    sent++;
                    var p = urng.Next(1, players + 1);
                    var (nick, gid) = Traffic.Names(p);
                    var form = Client.StageUpload(gid, nick, urng.Next(0, 26000), urng.Next(0, 20001), level: 1 + urng.Next(99));
                    inflight.Add(Upload(form));
                }
                inflight.RemoveAll(t => t.IsCompleted);
                await Task.Delay(1);
            }
            await Task.WhenAll(inflight);
        });

        async Task Upload(Dictionary<string, string> form)
        {
            try
            {
                using var r = await uploads.PostAsync("valdor/rankUp.php", new FormUrlEncodedContent(form));
                // Uploads finish on several threads at once, so both counters change only through
                // Interlocked. A refused answer and a thrown exception count alike as errors.
                Interlocked.Increment(ref r.IsSuccessStatusCode ? ref uploaded : ref uploadErrors);
            }
            catch (Exception)
            {
                Interlocked.Increment(ref uploadErrors);
            }
        }

        // Lets the upload load get going before anything is timed; the uploads of these two
        // seconds are left out of the reported rate.
        await Task.Delay(2000);
        var uploadsFrom = Interlocked.Read(ref uploaded);
        var measuring = Stopwatch.StartNew();
        var baseline = await Measure(Rounds, _ => http.GetStringAsync("valdor/update_check.php"));
        // A counter of its own, because Measure passes negative numbers to its warm-up calls and
        // those would give a negative index.
        var nextListed = 0;
        // Each message from another account: the flood limit is not what is measured.
        var chatListed = await Measure(Rounds, i => Chat(http, listed[nextListed++ % listed.Length], i));
        var chatUnlisted = await Measure(Rounds, i => Chat(http, Unlisted(), i));
        // Asks the store from this process, without HTTP or the server, to show how much of the
        // chat answer is the rank itself.
        var rankListed = await Measure(Rounds, _ => store.StageRankAsync(listed[rng.Next(listed.Length)], 1000));
        var rankUnlisted = await Measure(Rounds, _ => store.StageRankAsync(Unlisted(), 1000));
        var stageBody = "";
        // Also leaves the last answer in stageBody, which the search and the printed size use, so
        // this has to run before them.
        var list = await Measure(Rounds, async _ => stageBody = await http.GetStringAsync("valdor/im_smart.php"));
        // The client's own-rank search over the list it got, for players on it and below it.
        var search = await Measure(Rounds, i =>
        {
            var nick = Traffic.Names(i % 2 == 0 ? listed[rng.Next(listed.Length)] : Unlisted()).Nick;
            // The nick's mark becomes a bar, the text is cut there, and what follows the last # is
            // the rank. For nick x, "a#b#7@x@c#" becomes "a#b#7|c#", then "a#b#7", then "7". A
            // nick that is not listed leaves the text uncut, so the whole body is searched and
            // split.
            return Task.FromResult(stageBody.Replace("@" + nick + "@", "|").Split('|')[0].Split('#')[^1]);
        });
        var listQuery = await Measure(Rounds, _ => store.StageListRowsAsync(1000));
        var pvp = await Measure(Rounds, _ => http.GetStringAsync("valdor/pvp_user_data.php"));
        var reward = await Measure(Rounds, _ => http.GetStringAsync("valdor/get_user_rank.php?google_id=seed" + rng.Next(1, players + 1).ToString(CultureInfo.InvariantCulture)));
        // Read before the settlement, so the upload rate covers only the request and store
        // measurements.
        var uploadRateSeen = (Interlocked.Read(ref uploaded) - uploadsFrom) / measuring.Elapsed.TotalSeconds;
        var settle = Stopwatch.StartNew();
        // Run once, not in rounds, and before the stop, so it competes with the uploads like the
        // other figures.
        var (_, rewarded) = await store.SettlePvpAsync("bench", force: true);
        var settleMs = settle.Elapsed.TotalMilliseconds;
        stop.Cancel();
        // Waits for the uploads still in flight, so the error count is final when it is printed
        // and judged.
        await load;

        var ok = true;
        var baseMedian = Median(baseline);
        void Line(string name, double[] ms, bool bound)
        {
            var median = Median(ms);
            Console.WriteLine($"[{backend}] {name,-58} median {F2(median),7} ms, p99 {F2(Percentile(ms, 0.99)),7} ms, {median / baseMedian,6:0.0}x baseline"
                + (bound ? $", {F2(median / BoundMs)}x the {BoundMs:0} ms bound" : ""));
            // Only lines with a bound can fail the run, and they are judged by the median; the p99
            // is printed but decides nothing.
            ok &= !bound || median < BoundMs;
        }
        Line("version answer (baseline)", baseline, false);
        Line("chat message, sender on the list (rank computed)", chatListed, true);
        Line("chat message, sender below the list (rank computed: \"-\")", chatUnlisted, true);
        Line("  of which the rank alone, on the list (store)", rankListed, false);
        Line("  of which the rank alone, below the list (store)", rankUnlisted, false);
        Line($"stage list built fresh ({listed.Length} rows, {stageBody.Length / 1024} KiB)", list, true);
        Line("  of which the rows alone (store)", listQuery, false);
        Line("client's own-rank search in that list", search, true);
        Line("pvp list built fresh", pvp, true);
        Line("reward rank (get_user_rank: kept, from the settlement)", reward, true);
        Console.WriteLine($"[{backend}] daily settlement of {players:N0} players (computes every reward rank): {settleMs / 1000:0.00} s, {rewarded:N0} rewarded");
        Console.WriteLine($"[{backend}] rank uploads meanwhile: {F0(uploadRateSeen)}/s, errors {Interlocked.Read(ref uploadErrors)}");
        await server.DisposeAsync();
        return ok && Interlocked.Read(ref uploadErrors) == 0;
    }

    private static async Task<string> Chat(HttpClient http, int p, int i)
    {
        var (nick, gid) = Traffic.Names(p);
        using var r = await http.GetAsync($"valdor/chatUp.php?name={nick}&rank=-&content=bench{i}&color_code=A2A2A2&google_id={gid}");
        // A refused message ends the run with the server's answer in the error; otherwise quick
        // refusals would be timed as if they were rank answers.
        if (!r.IsSuccessStatusCode)
            throw new InvalidOperationException($"chatUp for {nick} answered {(int)r.StatusCode}: {await r.Content.ReadAsStringAsync()}");
        return await r.Content.ReadAsStringAsync();
    }

    private static string[] Rows(string body)
    {
        // The first two pieces and the last are not rows: "a#b#r1#r2#z" gives r1 and r2. A body
        // with fewer than three pieces gives no rows.
        var pieces = body.Split('#');
        return pieces.Length < 3 ? [] : pieces[2..^1];
    }

    private static async Task<double[]> Measure<T>(int rounds, Func<int, Task<T>> call)
    {
        // Twenty calls go untimed, numbered -1 to -20, so connections and first-use costs stay out
        // of the figures. The calls run strictly one after another, and an exception from any of
        // them ends the measurement.
        for (var i = 0; i < 20; i++)
            await call(-1 - i);
        var t = new double[rounds];
        for (var i = 0; i < rounds; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            await call(i);
            t[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(t);
        return t;
    }

    private static double Median(double[] sorted) => Percentile(sorted, 0.5);

    /// <summary>
    /// Nearest rank, on times already sorted ascending: of 300 values the median is the 150th, at
    /// index 149. The clamp keeps p = 0 on the first value, and an empty array gives 0.
    /// </summary>
    private static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
