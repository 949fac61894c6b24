using System.Diagnostics;
using System.Globalization;
using IdleAngel.GameServer;
using IdleAngel.GameServer.Storage;
using Npgsql;

namespace IdleAngel.Bench.Server;

/// <summary>
/// Load on the game server over loopback, at the rates the game makes its requests, against
/// SQLite and PostgreSQL; then list and own-rank answers with a million stored players.
/// Bounded in time and count; stops by itself.
/// </summary>
internal static class ServerBench
{
    private const string Help = """
        server benchmark options:
          --backend sqlite|postgres|both   (default both; PostgreSQL from --pg or IDLEANGEL_TEST_PG, see tools/pg-test)
          --duration SECONDS               measured load time (default 60; 5 s warm-up before it)
          --clients N                      simulated players (default 10000)
          --connections N                  client connections to the server (default 1000)
          --players N                      stored players for the list figure (default 1000000)
          --skip-load / --skip-million     run one part only
        """;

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
        var connections = o.Int("connections", 1000);
        var players = o.Int("players", 1_000_000);

        Console.WriteLine($"server benchmark: {Environment.ProcessorCount} cores, GC {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")}");
        var failed = false;
        foreach (var backend in backends)
        {
            if (backend == "postgres" && string.IsNullOrWhiteSpace(pg))
            {
                Console.WriteLine("postgres: skipped, no connection string (export IDLEANGEL_TEST_PG=\"$(tools/pg-test)\" or pass --pg)");
                failed = true;
                continue;
            }
            if (!o.Flag("skip-load"))
                failed |= !await LoadRun.RunAsync(backend, await NewDatabaseAsync(backend, pg), clients, connections, duration);
            if (!o.Flag("skip-million"))
                failed |= !await MillionRun.RunAsync(backend, await NewDatabaseAsync(backend, pg), players);
        }
        return failed ? 1 : 0;
    }

    internal static async Task<string> NewDatabaseAsync(string backend, string pg)
    {
        if (backend == "sqlite")
        {
            var dir = Path.Combine(Path.GetTempPath(), "ia-server-bench", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            return "Data Source=" + Path.Combine(dir, "bench.db");
        }
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(pg))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ToString();
    }

    internal static async Task DropDatabaseAsync(string cs)
    {
        if (StoreFactory.IsPostgres(cs))
        {
            var csb = new NpgsqlConnectionStringBuilder(cs);
            var schema = csb.SearchPath;
            csb.SearchPath = null;
            await using var c = new NpgsqlConnection(csb.ToString());
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        else
        {
            var file = cs["Data Source=".Length..];
            NpgsqlConnection.ClearAllPools();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }
    }

    internal static async Task<RunningServer> StartServerAsync(string cs, Dictionary<string, string?> settings)
    {
        var o = new ServerHostOptions { ConnectionString = cs };
        o.Settings["GameServer:Settlement:Enabled"] = "false";
        o.Settings["Logging:LogLevel:Default"] = "Warning";
        foreach (var (k, v) in settings)
            o.Settings[k] = v;
        return await ServerHost.StartAsync(o);
    }

    internal static string Ms(double ticks) => (ticks * 1000.0 / Stopwatch.Frequency).ToString("0.00", CultureInfo.InvariantCulture);

    internal static double Percentile(long[] sorted, int count, double p) =>
        count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * count) - 1, 0, count - 1)];
}

internal sealed class BenchOptions(string[] args)
{
    public string Get(string name, string fallback)
    {
        var i = Array.IndexOf(args, "--" + name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }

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
