/*
 * Loads the game server's chat endpoints with many simulated players and reports latency, server
 * CPU and memory. For each backend RunAsync creates a database, RunOneAsync seeds it, starts the
 * server as a child process and waits until it answers, and the database is dropped at the end.
 * One task per player loop sends requests through a shared HttpClient and records them in a shared
 * Stats, which keeps samples only while Measuring is set. The loaded phase is reported first,
 * since the polls-only phase that follows adds to the same lists.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using IdleAngel.GameServer;
using IdleAngel.GameServer.Storage;
using Npgsql;

namespace IdleAngel.Bench.Server;

/// <summary>
/// The chat path on its own: 10,000 players poll the log once a second (each poll waits for its
/// answer, as the game's does) while 100 of them post a message once every 5 s, against the real
/// server in a process of its own, so its CPU and memory are its own. Then a phase with polls
/// only, in which PostgreSQL's counters show whether an unchanged log costs a database read.
/// Loopback only, bounded in time, stops by itself.
/// </summary>
internal static class ChatLoadRun
{
    private const string Help = """
        chat benchmark options (server-chat):
          --backend sqlite|postgres|both   (default both; PostgreSQL from --pg or IDLEANGEL_TEST_PG, see tools/pg-test)
          --duration SECONDS               measured load time (default 30; 5 s warm-up before it)
          --pollers N                      players polling once a second (default 10000)
          --posters N                      of them, players posting once every 5 s (default 100)
          --connections N                  client connections to the server (default 1000)
        """;

    /// <summary>
    /// Returns 0 when each backend ran and held its load, and 1 when the server build is missing, a
    /// backend was skipped or one did not hold. One backend's result does not stop the next from
    /// running.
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
        var duration = TimeSpan.FromSeconds(o.Int("duration", 30));
        var pollers = o.Int("pollers", 10_000);
        // Posters are the first of the pollers, so their number is capped at the number of players
        // seeded; 100 posters with 40 pollers becomes 40.
        var posters = Math.Min(pollers, o.Int("posters", 100));
        var connections = o.Int("connections", 1000);
        // Checked before a database is created, so a missing build leaves nothing to clean up.
        if (ServerDll() is not { } dll)
        {
            Console.WriteLine("server-chat: build the server first (./server builds it): src/GameServer/bin/Release/net10.0/IdleAngel.GameServer.dll not found");
            return 1;
        }
        Console.WriteLine($"chat benchmark: {Environment.ProcessorCount} cores; {pollers} players polling every 1 s, {posters} posting every 5 s; the server in its own process");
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
            try
            {
                failed |= !await RunOneAsync(backend, cs, dll, pollers, posters, connections, duration);
            }
            finally
            {
                // Runs after an exception too, so the database made for this run does not outlive
                // it.
                await ServerBench.DropDatabaseAsync(cs);
            }
        }
        return failed ? 1 : 0;
    }

    /// <summary>
    /// The values index the arrays in Stats, and RunOneAsync and PollOnlyAsync use a literal 0 for
    /// polls, so the order must stay.
    /// </summary>
    private enum Kind { Poll, Post }

    private sealed class Stats
    {
        /// <summary>
        /// Room for 1,048,576 polls and 4,096 posts before a list has to grow. The defaults need
        /// about 300,000 polls and 600 posts in 30 s, plus about 100,000 polls in the polls-only
        /// phase.
        /// </summary>
        public readonly List<long>[] Latencies = [new(1 << 20), new(1 << 12)];
        public readonly long[] Errors = new long[2];
        public volatile bool Measuring;

        /// <summary>
        /// Called from many tasks at once, hence the lock and the interlocked count. A failed
        /// request adds its latency as well as an error, so request counts and percentiles include
        /// failures.
        /// </summary>
        public void Record(Kind kind, long ticks, bool ok)
        {
            if (!Measuring)
                return;
            var list = Latencies[(int)kind];
            lock (list)
                list.Add(ticks);
            if (!ok)
                Interlocked.Increment(ref Errors[(int)kind]);
        }
    }

    /// <summary>
    /// Returns whether the poll load held; false as well when the server never answered.
    /// </summary>
    private static async Task<bool> RunOneAsync(string backend, string cs, string dll, int pollers, int posters, int connections, TimeSpan duration)
    {
        Console.WriteLine($"\n[{backend}] chat load: {duration.TotalSeconds:0} s measured");
        // The schema and the players (see Traffic.Names), made by the server's own store.
        await using (var store = StoreFactory.Create(cs, "", new SqliteSettings()))
        {
            await store.MigrateAsync();
            await store.SeedSyntheticPlayersAsync(pollers);
        }
        // Disposing a SQLite connection returns it to a pool that keeps the file open, so the
        // pools are emptied before the server process opens the same database.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

        var port = FreePort();
        using var server = StartServer(dll, cs, port);
        var baseAddress = new Uri($"http://127.0.0.1:{port}/");
        // All players share these connections, and a request that finds none free waits inside the
        // client, a wait its measured latency includes. With the defaults, 10,000 polls a second
        // over 1,000 connections leave each one about 100 ms per poll.
        using var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = connections,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.None,
            UseProxy = false,
        };
        using var http = new HttpClient(handler) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(10) };
        if (!await WaitUpAsync(http, server))
            return false;

        var stats = new Stats();
        using var stop = new CancellationTokenSource();
        var posting = true;
        var start = Stopwatch.GetTimestamp();

        // Times one request from just before sending until its body is read. Any exception, the 10
        // s timeout included, counts as a failed request, so a player's loop goes on. Requests
        // that end after the stop are not recorded, since the cancellation itself may have ended
        // them.
        async Task Fire(Kind kind, string path)
        {
            var t0 = Stopwatch.GetTimestamp();
            var ok = false;
            try
            {
                using var res = await http.GetAsync(path, HttpCompletionOption.ResponseContentRead, stop.Token);
                ok = res.IsSuccessStatusCode;
                await res.Content.ReadAsByteArrayAsync(stop.Token);
            }
            catch (Exception)
            {
            }
            if (!stop.IsCancellationRequested)
                stats.Record(kind, Stopwatch.GetTimestamp() - t0, ok);
        }

        // Sends one player's requests at phase, phase + period and so on, measured from the common
        // start, with at most one in flight. A late answer delays the next request but does not
        // shift the schedule: with phase 0.3 and period 1, an answer arriving at 1.8 s lets the
        // request due at 1.3 go at once, and the one due at 2.3 is on time again. While active()
        // is false the loop keeps its timing and sends nothing.
        async Task Loop(double period, double phase, Func<bool> active, Func<Task> request)
        {
            var next = phase;
            while (!stop.IsCancellationRequested)
            {
                var wait = TimeSpan.FromSeconds(next) - Stopwatch.GetElapsedTime(start);
                if (wait > TimeSpan.Zero)
                {
                    try
                    {
                        await Task.Delay(wait, stop.Token);
                    }
                    catch (OperationCanceledException)
                    {
                        return;
                    }
                }
                next += period;
                if (active())
                    await request();
            }
        }

        // Random phases spread the polls over the second and the posts over 5 s, instead of
        // sending them in one burst.
        var rng = new Random(12);
        var tasks = new List<Task>();
        for (var p = 1; p <= pollers; p++)
            tasks.Add(Task.Run(() => Loop(1, rng.NextDouble(), () => true, () => Fire(Kind.Poll, "valdor/im_chat.php"))));
        // Posting runs in a loop of its own, so a poster also polls, and a slow post does not hold
        // back its polls. By default 100 posters every 5 s make 20 posts a second.
        for (var p = 1; p <= posters; p++)
        {
            // A for loop has one variable for all its passes, so the lambda needs this copy;
            // capturing p would let posters read a later number.
            var n = p;
            var (nick, gid) = Traffic.Names(n);
            var message = 0;
            tasks.Add(Task.Run(() => Loop(5, rng.NextDouble() * 5, () => posting, () =>
                Fire(Kind.Post, $"valdor/chatUp.php?name={nick}&rank={n}&content={Uri.EscapeDataString("안녕 hello " + ++message)}&color_code=5BFFA7&google_id={gid}"))));
        }

        // Warm-up: requests already flow, but Record drops them until Measuring is set.
        await Task.Delay(TimeSpan.FromSeconds(5));
        // Process caches its figures, so each reading needs a Refresh first. The CPU time used
        // before this point is subtracted later.
        server.Refresh();
        var cpu0 = server.TotalProcessorTime;
        var wall0 = Stopwatch.GetTimestamp();
        stats.Measuring = true;
        long peak = 0;
        var until = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
        {
            await Task.Delay(500);
            server.Refresh();
            // The highest of samples taken every 500 ms; a shorter peak between two samples is not
            // seen.
            peak = Math.Max(peak, server.WorkingSet64);
        }
        stats.Measuring = false;
        server.Refresh();
        var cpu = (server.TotalProcessorTime - cpu0).TotalSeconds;
        var measured = Stopwatch.GetElapsedTime(wall0).TotalSeconds;
        var privateBytes = server.PrivateMemorySize64;
        Report(backend, stats, measured, cpu, peak, privateBytes);
        // Holds when no poll failed and at least 90% of the due polls were made: for 10,000
        // pollers, 9,000 a second, or 270,000 in 30 s. Failed posts show in the report but do not
        // decide the result.
        var ok = stats.Errors[0] == 0 && stats.Latencies[0].Count / measured >= pollers * 0.9;

        // Polls only: the log no longer changes, so every answer is the prebuilt one.
        posting = false;
        // Gives posts already sent time to finish, so the log is at rest when the counters are
        // first read.
        await Task.Delay(TimeSpan.FromSeconds(2));
        await PollOnlyAsync(backend, cs, stats);

        stop.Cancel();
        // Waits for the loops to notice the stop, but no longer than 15 s, so a stuck request
        // cannot hang the benchmark.
        await Task.WhenAny(Task.WhenAll(tasks), Task.Delay(TimeSpan.FromSeconds(15)));
        server.Kill(entireProcessTree: true);
        await server.WaitForExitAsync();
        return ok;
    }

    /// <summary>
    /// Prints the loaded phase. The arrays are sorted first because percentiles are read by
    /// position. As an example of the CPU figures, 60 CPU seconds over 30 s are 2.00 cores, which
    /// is 25% of 8 cores, and over 300,000 requests 200 µs each.
    /// </summary>
    private static void Report(string backend, Stats stats, double seconds, double cpuSeconds, long peakWorkingSet, long privateBytes)
    {
        string Line(Kind kind)
        {
            var l = stats.Latencies[(int)kind].ToArray();
            Array.Sort(l);
            return $"{kind.ToString().ToLowerInvariant()}s {l.Length} ({(l.Length / seconds).ToString("0", CultureInfo.InvariantCulture)}/s), p50 {ServerBench.Ms(ServerBench.Percentile(l, l.Length, 0.5))} ms, p99 {ServerBench.Ms(ServerBench.Percentile(l, l.Length, 0.99))} ms, errors {stats.Errors[(int)kind]}";
        }
        var all = stats.Latencies[0].Concat(stats.Latencies[1]).ToArray();
        Array.Sort(all);
        Console.WriteLine($"[{backend}] all requests {(all.Length / seconds).ToString("0", CultureInfo.InvariantCulture)} req/s, p50 {ServerBench.Ms(ServerBench.Percentile(all, all.Length, 0.5))} ms, p99 {ServerBench.Ms(ServerBench.Percentile(all, all.Length, 0.99))} ms");
        Console.WriteLine($"[{backend}] {Line(Kind.Poll)}");
        Console.WriteLine($"[{backend}] {Line(Kind.Post)}");
        Console.WriteLine($"[{backend}] server process: CPU {(cpuSeconds / seconds).ToString("0.00", CultureInfo.InvariantCulture)} cores of {Environment.ProcessorCount} ({(cpuSeconds / seconds / Environment.ProcessorCount * 100).ToString("0", CultureInfo.InvariantCulture)}%), {(cpuSeconds * 1e6 / Math.Max(1, all.Length)).ToString("0", CultureInfo.InvariantCulture)} µs of CPU per request; memory: peak working set {peakWorkingSet / 1048576} MB, private {privateBytes / 1048576} MB");
    }

    /// <summary>
    /// Measures 10 s without posts and sets the database's transactions against the polls answered.
    /// If 100,000 polls come with 12 transactions, the line shows 0.0001 per poll; a read for each
    /// poll would show about 1.
    /// </summary>
    private static async Task PollOnlyAsync(string backend, string cs, Stats stats)
    {
        // The list still holds the loaded phase, so only its growth from here counts.
        var before = stats.Latencies[0].Count;
        stats.Measuring = true;
        var counters0 = await PostgresTransactionsAsync(cs);
        var wall = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(10));
        stats.Measuring = false;
        var elapsed = wall.Elapsed.TotalSeconds;
        int polls;
        lock (stats.Latencies[0])
            polls = stats.Latencies[0].Count - before;
        // The statistics collector publishes a backend's counts within about a second.
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        var counters1 = await PostgresTransactionsAsync(cs);
        if (counters0 is { } a && counters1 is { } b)
        {
            // Two of them are these two reads of the counters.
            var transactions = b - a - 2;
            Console.WriteLine($"[{backend}] polls only, {elapsed:0} s: {polls} polls of the unchanged log, {transactions} database transactions in all ({(double)transactions / Math.Max(1, polls):0.0000} per poll; the server re-reads the log once a second to see other processes' lines)");
        }
        else
        {
            Console.WriteLine($"[{backend}] polls only, {elapsed:0} s: {polls} polls of the unchanged log (SQLite keeps no statement counters; the poll answers from the server's prebuilt text)");
        }
    }

    /// <summary>
    /// Commits and rollbacks of the connected database since its statistics were last reset, so
    /// only the difference of two readings means anything. Null for SQLite, which makes the caller
    /// print the line without counters.
    /// </summary>
    private static async Task<long?> PostgresTransactionsAsync(string cs)
    {
        if (!StoreFactory.IsPostgres(cs))
            return null;
        await using var c = new NpgsqlConnection(cs);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT xact_commit + xact_rollback FROM pg_stat_database WHERE datname = current_database()", c);
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Starts the server on the loopback address and configures it through environment variables,
    /// where a double underscore separates configuration sections. Server garbage collection is
    /// switched on, which affects the memory and CPU figures reported.
    /// </summary>
    private static Process StartServer(string dll, string cs, int port)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add($"http://127.0.0.1:{port}");
        info.Environment["ConnectionStrings__GameServer"] = cs;
        info.Environment["GameServer__Settlement__Enabled"] = "false";
        info.Environment["Logging__LogLevel__Default"] = "Warning";
        info.Environment["DOTNET_gcServer"] = "1";
        var p = Process.Start(info) ?? throw new InvalidOperationException("cannot start the server");
        // Output is read and dropped: a redirected pipe that nobody empties fills up and blocks
        // the server on its next write.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
                Console.Error.WriteLine("server: " + line);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Asks for the chat log every 200 ms until it gets a success status, for up to 30 s, and gives
    /// up early if the process has exited. A refused connection only means that the server is not
    /// listening yet.
    /// </summary>
    private static async Task<bool> WaitUpAsync(HttpClient http, Process server)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline && !server.HasExited)
        {
            try
            {
                using var r = await http.GetAsync("valdor/im_chat.php");
                if (r.IsSuccessStatusCode)
                    return true;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(200);
        }
        Console.WriteLine("server-chat: the server did not come up");
        return false;
    }

    /// <summary>
    /// Port 0 makes the system pick an unused port. The listener is closed on return, so the server
    /// can bind to that number.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>The server program the solution builds, next to this benchmark's sources.</summary>
    private static string? ServerDll()
    {
        // Climbs from the benchmark's own output directory to the first one holding the solution
        // file. The search ends there: without a Release build of the server the result is null,
        // and directories further up are not tried.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "IdleAngel.sln")))
                continue;
            var path = Path.Combine(d.FullName, "src", "GameServer", "bin", "Release", "net10.0", "IdleAngel.GameServer.dll");
            return File.Exists(path) ? path : null;
        }
        return null;
    }
}
