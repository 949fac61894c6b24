using System.Diagnostics;
using System.Globalization;
using IdleAngel.GameServer.Storage;

namespace IdleAngel.Bench.Server;

/// <summary>
/// Ranking answers with a million stored players, built from the database on every request
/// (the answer cache off), and the client's own-rank search over the list it gets. The baseline
/// is the version answer, which touches nothing.
/// </summary>
internal static class MillionRun
{
    public static async Task<bool> RunAsync(string backend, string cs, int players)
    {
        Console.WriteLine($"\n[{backend}] ranking answers with {players:N0} stored players (answer cache off)");
        await using var server = await ServerBench.StartServerAsync(cs, new Dictionary<string, string?> { ["GameServer:Ranking:CacheMilliseconds"] = "0" });
        var store = (SqlGameStore)server.Services.GetService(typeof(IGameStore))!;
        var seed = Stopwatch.StartNew();
        await store.SeedSyntheticPlayersAsync(players);
        Console.WriteLine($"[{backend}] seeded {players:N0} accounts with stage and PVP rows in {seed.Elapsed.TotalSeconds:0.0} s");

        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        var rng = new Random(7);
        const int rounds = 300;
        var baseline = await Measure(http, rounds, _ => "valdor/update_check.php");
        var query = new long[rounds];
        for (var i = 0; i < rounds; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            _ = await store.StageListRowsAsync(1000);
            query[i] = Stopwatch.GetTimestamp() - t0;
        }
        Array.Sort(query);
        var format = new long[rounds];
        var top = await store.StageListRowsAsync(1000);
        for (var i = 0; i < rounds; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            _ = System.Text.Encoding.UTF8.GetBytes(IdleAngel.GameServer.Services.Answers.FormatList("stage", top));
            format[i] = Stopwatch.GetTimestamp() - t0;
        }
        Array.Sort(format);
        string stageBody = "";
        var stage = await Measure(http, rounds, _ => "valdor/im_smart.php", b => stageBody = b);
        var pvp = await Measure(http, rounds, _ => "valdor/pvp_user_data.php");
        var reward = await Measure(http, rounds, _ => "valdor/get_user_rank.php?google_id=seed" + rng.Next(1, players + 1).ToString(CultureInfo.InvariantCulture));

        // The client's own-rank search over the list answer, for players on it and off it.
        var rows = stageBody.Split('#')[2..^1];
        var search = new long[rounds];
        for (var i = 0; i < rounds; i++)
        {
            var nick = i % 2 == 0 ? rows[rng.Next(rows.Length)].Split('@')[1] : "absent";
            var t0 = Stopwatch.GetTimestamp();
            var before = stageBody.Replace("@" + nick + "@", "|").Split('|')[0];
            _ = before.Split('#')[^1];
            search[i] = Stopwatch.GetTimestamp() - t0;
        }
        Array.Sort(search);

        var ok = true;
        void Line(string name, long[] t, bool checkBound)
        {
            var median = ServerBench.Percentile(t, t.Length, 0.5);
            var medianMs = median * 1000.0 / Stopwatch.Frequency;
            var ratio = median / Math.Max(1.0, ServerBench.Percentile(baseline, baseline.Length, 0.5));
            Console.WriteLine($"[{backend}] {name,-34} median {ServerBench.Ms(median),7} ms, p99 {ServerBench.Ms(ServerBench.Percentile(t, t.Length, 0.99)),7} ms, {ratio,6:0.0}x baseline, {(medianMs / 5).ToString("0.00", CultureInfo.InvariantCulture)}x the 5 ms bound");
            if (checkBound && medianMs >= 5)
                ok = false;
        }
        Line("version answer (baseline)", baseline, false);
        Line("stage query alone (store)", query, false);
        Line("stage list formatting alone", format, false);
        Line($"stage list ({rows.Length} rows, {stageBody.Length / 1024} KiB)", stage, true);
        Line("pvp list", pvp, true);
        Line("own reward rank (get_user_rank)", reward, true);
        Line("client own-rank search in list", search, true);
        await server.DisposeAsync();
        await ServerBench.DropDatabaseAsync(cs);
        return ok;
    }

    private static async Task<long[]> Measure(HttpClient http, int rounds, Func<int, string> path, Action<string>? keep = null)
    {
        for (var i = 0; i < 20; i++)
            await http.GetStringAsync(path(i));
        var t = new long[rounds];
        for (var i = 0; i < rounds; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            var body = await http.GetStringAsync(path(i));
            t[i] = Stopwatch.GetTimestamp() - t0;
            keep?.Invoke(body);
        }
        Array.Sort(t);
        return t;
    }
}
