/*
 * Runs the server benchmark from the command line and turns the results into an exit code. For
 * each backend, RunAsync creates a throwaway database, seeds it, starts the server as a child
 * process and passes its address to LoadRun and CapacityRun; MillionRun then gets a fresh database
 * of its own. NewDatabaseAsync and DropDatabaseAsync are a pair: the connection string returned by
 * the first is all the second needs to find what to remove. Percentile, Ms and the option parser
 * BenchOptions serve the PVP benchmark as well.
 */
using System.Globalization;
using IdleAngel.GameServer;
using IdleAngel.GameServer.Storage;
using IdleAngel.GameServer.Tests;
using Npgsql;

namespace IdleAngel.Bench.Server;

/// <summary>
/// The game server run as its own process, loaded from this one over loopback, on SQLite and
/// PostgreSQL: first at the rate the game's players offer, then at rising rates until it no
/// longer holds (its capacity), then ranks with a million stored players. Bounded in time and
/// count; stops by itself.
/// </summary>
internal static class ServerBench
{
    private const string Help = """
        server benchmark options:
          --backend sqlite|postgres|both   (default both; PostgreSQL from --pg or IDLEANGEL_TEST_PG, see tools/pg-test)
          --duration SECONDS               measured time of the game-rate run (default 60; 5 s warm-up before it)
          --clients N                      simulated players (default 10000)
          --connections N                  client connections to the server (default 512)
          --step-seconds SECONDS           measured time of each capacity step (default 5; 1 s warm-up)
          --from RATE / --factor F         first capacity step and the factor between steps (default 10000 / 1.25)
          --players N                      stored players for the rank figures (default 1000000)
          --uploads RATE                   rank uploads per second during the rank figures (default 2000)
          --skip-load / --skip-capacity / --skip-million   leave a part out
        """;

    /// <summary>Settings of the server process. The chat's channel limit is lifted: the runs offer
    /// more messages than a readable chat takes, and measure the server, not the chat's policy.</summary>
    internal static string[] ServerArgs(params string[] more) =>
        ["--GameServer:Chat:ChannelMessages=100000000", "--Logging:LogLevel:Default=Information", .. more];

    /// <summary>
    /// Returns 0 when everything that ran met its limits and 1 otherwise. A missed limit does not
    /// stop the run; the remaining parts and backends still follow.
    /// </summary>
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
        var duration = TimeSpan.FromSeconds(o.Int("duration", 60));
        var clients = o.Int("clients", 10_000);
        var connections = o.Int("connections", 512);
        var stepTime = TimeSpan.FromSeconds(o.Int("step-seconds", 5));
        var from = o.Int("from", 10_000);
        // Read with the invariant culture, so 1.25 means the same whatever the machine's language
        // settings.
        var factor = double.Parse(o.Get("factor", "1.25"), CultureInfo.InvariantCulture);
        var players = o.Int("players", 1_000_000);
        var uploads = o.Int("uploads", 2_000);

        Console.WriteLine($"server benchmark: {Environment.ProcessorCount} cores shared by the server process and this load generator; {LoadAverage()}");
        var failed = false;
        var summary = new List<string>();
        foreach (var backend in backends)
        {
            if (backend == "postgres" && string.IsNullOrWhiteSpace(pg))
            {
                Console.WriteLine("postgres: skipped, no connection string (export IDLEANGEL_TEST_PG=\"$(tools/pg-test)\" or pass --pg)");
                // A backend that was asked for but could not run counts as a failure, so the exit
                // code does not pass it over.
                failed = true;
                continue;
            }
            // The load and capacity runs share one database and one server process, so it is set
            // up if either of them is wanted.
            if (!o.Flag("skip-load") || !o.Flag("skip-capacity"))
            {
                var cs = await NewDatabaseAsync(backend, pg);
                // This store only prepares the data and is closed before the server opens the same
                // database.
                await using (var store = StoreFactory.Create(cs, "", new SqliteSettings()))
                {
                    await store.MigrateAsync();
                    await store.SeedSyntheticPlayersAsync(clients);
                }
                var traffic = new Traffic(clients);
                await using (var server = await ChildServer.StartAsync(cs, ServerArgs("--GameServer:Ranking:CacheMilliseconds=1000")))
                {
                    LoadRun.Result? game = null;
                    if (!o.Flag("skip-load"))
                    {
                        game = await LoadRun.RunAsync(backend, server.BaseAddress, traffic, connections, duration);
                        // Three limits, each enough to fail: any error, less than 97 % of the
                        // offered rate served, or a p99 of 50 ms or more. With 10,000 offered,
                        // 9,700 served passes and 9,699 fails.
                        failed |= game.Errors > 0 || game.Served < 0.97 * game.Offered || game.P99 >= 50;
                    }
                    (CapacityRun.Step? Held, CapacityRun.Step? Failed) capacity = (null, null);
                    if (!o.Flag("skip-capacity"))
                    {
                        capacity = await CapacityRun.RunAsync(backend, server.BaseAddress, traffic, connections, from, factor, stepTime, 2_000_000);
                        // Fails if not even the first step held or, when the game rate was
                        // measured too, if the highest rate held lies below it. With the load run
                        // skipped, any held step is enough.
                        failed |= capacity.Held is null || (game is not null && capacity.Held.Offered < game.Offered);
                    }
                    summary.Add(Summary(backend, game, capacity.Held, capacity.Failed));
                }
                // Comes after the block that owns the server, so the process has been disposed
                // before its database is removed.
                await DropDatabaseAsync(cs);
            }
            if (!o.Flag("skip-million"))
            {
                // A database of its own, since this part stores a different number of players and
                // its ranks must not include those of the load runs.
                var cs = await NewDatabaseAsync(backend, pg);
                failed |= !await MillionRun.RunAsync(backend, cs, players, uploads);
                await DropDatabaseAsync(cs);
            }
        }
        // The summary lines are kept until all backends are done, so they stand together below the
        // long output of the runs.
        if (summary.Count > 0)
        {
            Console.WriteLine($"\nsummary (the server in its own process; the load generator shares the machine; {LoadAverage()}):");
            foreach (var line in summary)
                Console.WriteLine(line);
        }
        return failed ? 1 : 0;
    }

    /// <summary>
    /// Turns Stopwatch ticks into milliseconds: at 10,000,000 ticks per second, 25,000 ticks print
    /// as 2.50.
    /// </summary>
    internal static string Ms(double ticks) => (ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Nearest rank over the first count values, which must be sorted ascending: of 5 values, p =
    /// 0.5 takes the third and p = 0.99 the fifth. A count of 0 gives 0.
    /// </summary>
    internal static double Percentile(long[] sorted, int count, double p) =>
        count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * count) - 1, 0, count - 1)];

    /// <summary>Other work on the machine moves every figure; it is printed beside them.</summary>
    private static string LoadAverage()
    {
        // The file exists on Linux only; elsewhere the missing file or folder raises a kind of
        // IOException and the text says unknown.
        try
        {
            var f = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"load average {f[0]} {f[1]} {f[2]}";
        }
        catch (IOException)
        {
            return "load average unknown";
        }
    }

    /// <summary>
    /// Builds one line from the parts that ran; a null leaves its part out. The comparison with the
    /// game rate needs both figures, so it appears only when the load run took place too.
    /// </summary>
    private static string Summary(string backend, LoadRun.Result? game, CapacityRun.Step? held, CapacityRun.Step? failed)
    {
        var parts = new List<string> { $"  {backend,-8}" };
        if (game is not null)
            parts.Add($"game rate {LoadRun.F0(game.Served)} req/s (p99 {LoadRun.F2(game.P99)} ms)");
        if (held is not null)
        {
            parts.Add($"capacity {LoadRun.F0(held.Offered)} req/s held (p99 {LoadRun.F2(held.P99)} ms)"
                + (game is not null ? $" = {held.Offered / game.Offered:0.0}x the game rate" : ""));
        }
        if (failed is not null)
            parts.Add($"not held at {LoadRun.F0(failed.Offered)} (p99 {LoadRun.F2(failed.P99)} ms, errors {failed.Errors})");
        return string.Join(" | ", parts);
    }

    /// <summary>
    /// Creates an empty database that no other run shares and returns its connection string: for
    /// SQLite a file in a new temporary folder, for PostgreSQL a new schema in the given database.
    /// </summary>
    internal static async Task<string> NewDatabaseAsync(string backend, string pg)
    {
        if (backend == "sqlite")
        {
            var dir = Path.Combine(Path.GetTempPath(), "ia-server-bench", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            return "Data Source=" + Path.Combine(dir, "bench.db");
        }
        // The random part has only lower-case hex digits, so the name can stand unquoted in the
        // SQL here and in the DROP.
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(pg))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // With the schema as search path, unqualified table names resolve inside it, and
        // DropDatabaseAsync reads from it which schema to drop.
        return new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ToString();
    }

    /// <summary>
    /// Deletes everything under the connection string, so it must be given one made by
    /// NewDatabaseAsync, after the store and the server using it are closed.
    /// </summary>
    internal static async Task DropDatabaseAsync(string cs)
    {
        if (StoreFactory.IsPostgres(cs))
        {
            var csb = new NpgsqlConnectionStringBuilder(cs);
            var schema = csb.SearchPath;
            // The schema name has been read by now; the connection that drops it no longer needs
            // it as its search path.
            csb.SearchPath = null;
            await using var c = new NpgsqlConnection(csb.ToString());
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        else
        {
            // Relies on the string starting with exactly this prefix and holding nothing after the
            // path, as NewDatabaseAsync builds it.
            var file = cs["Data Source=".Length..];
            NpgsqlConnection.ClearAllPools();
            // Pooled connections keep the database file open after they are closed, and on Windows
            // an open file would make the delete fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // Removes the whole folder, which holds just this database, so any side files SQLite
            // left next to it go too.
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }
    }

}

/// <summary>
/// Looks options up in the raw arguments on each call, as "--name value" pairs or bare "--name"
/// flags; nothing is parsed beforehand, and an unknown option is ignored without a message.
/// </summary>
internal sealed class BenchOptions(string[] args)
{
    public string Get(string name, string fallback)
    {
        // The first occurrence wins when an option is repeated. A name in last place has no value
        // after it and gives the fallback.
        var i = Array.IndexOf(args, "--" + name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

    /// <summary>
    /// The fallback takes the same route through text as a given value. Only plain digits with an
    /// optional sign parse: "10000" works, while "10,000" throws a FormatException.
    /// </summary>
    public int Int(string name, int fallback) => int.Parse(Get(name, fallback.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);

    public bool Flag(string name) => args.Contains("--" + name);

    /// <summary>The backends --backend names: sqlite, postgres, or both (the default).</summary>
    public string[] Backends => Get("backend", "both") switch
    {
        "both" => ["sqlite", "postgres"],
        var b => [b],
    };

    /// <summary>The PostgreSQL connection string: --pg, else IDLEANGEL_TEST_PG.</summary>
    public string Postgres => Get("pg", Environment.GetEnvironmentVariable("IDLEANGEL_TEST_PG") ?? "");
}
