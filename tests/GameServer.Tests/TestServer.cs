using System.Net.Http.Headers;
using System.Text;
using IdleAngel.GameServer.Storage;
using Microsoft.Extensions.Configuration;
using Npgsql;

namespace IdleAngel.GameServer.Tests;

/// <summary>The two back ends every store-touching test runs against.</summary>
public static class Backends
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>PostgreSQL runs unless IDLEANGEL_NO_PG=1 opts out explicitly; a missing
    /// IDLEANGEL_TEST_PG then fails the PostgreSQL cases with the reason.</summary>
    public static IEnumerable<string> All =>
        Environment.GetEnvironmentVariable("IDLEANGEL_NO_PG") == "1" ? [Sqlite] : [Sqlite, Postgres];

    public static TheoryData<string> Each()
    {
        var data = new TheoryData<string>();
        foreach (var b in All)
            data.Add(b);
        return data;
    }

    /// <summary>Every case of a table once per back end, the back end first.</summary>
    public static IEnumerable<object[]> Cross(IEnumerable<object[]> cases) =>
        from b in All from c in cases select new object[] { b }.Concat(c).ToArray();

    /// <summary>A fresh, empty database: a temp SQLite file or a new PostgreSQL schema.</summary>
    public static async Task<string> NewDatabaseAsync(string backend)
    {
        if (backend == Sqlite)
        {
            var dir = Path.Combine(Path.GetTempPath(), "ia-server-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            return "Data Source=" + Path.Combine(dir, "server.db");
        }
        var pg = Environment.GetEnvironmentVariable("IDLEANGEL_TEST_PG");
        if (string.IsNullOrWhiteSpace(pg))
        {
            throw new InvalidOperationException(
                "IDLEANGEL_TEST_PG is not set, so the PostgreSQL cases cannot run. Start one with "
                + "`export IDLEANGEL_TEST_PG=\"$(tools/pg-test)\"`, or set IDLEANGEL_NO_PG=1 to leave them out on purpose.");
        }
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(pg))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        // Many test servers run at once against one cluster: each keeps a small pool.
        return new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 20 }.ToString();
    }

    public static async Task DropDatabaseAsync(string connectionString)
    {
        if (!Storage.StoreFactory.IsPostgres(connectionString))
            return;
        var csb = new NpgsqlConnectionStringBuilder(connectionString);
        var schema = csb.SearchPath!;
        csb.SearchPath = null;
        csb.Pooling = false;
        await using var c = new NpgsqlConnection(csb.ToString());
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c);
        await cmd.ExecuteNonQueryAsync();
    }
}

/// <summary>A real server on a loopback port over one database, with a client for it.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private RunningServer _server;
    private readonly Dictionary<string, string?> _settings;

    public string ConnectionString { get; }
    public HttpClient Http { get; private set; }
    public FakeTime? Time { get; }

    private TestServer(RunningServer server, string connectionString, Dictionary<string, string?> settings, FakeTime? time)
    {
        _server = server;
        ConnectionString = connectionString;
        _settings = settings;
        Time = time;
        Http = NewClient(server);
    }

    public Uri BaseAddress => _server.BaseAddress;

    internal IGameStore Store => (IGameStore)_server.Services.GetService(typeof(IGameStore))!;

    internal T Service<T>() where T : class => (T)_server.Services.GetService(typeof(T))!;

    public static async Task<TestServer> StartAsync(string backend, IDictionary<string, string?>? settings = null, FakeTime? time = null) =>
        await StartOverAsync(await Backends.NewDatabaseAsync(backend), settings, time);

    /// <summary>A server over a database the test has prepared.</summary>
    public static async Task<TestServer> StartOverAsync(string connectionString, IDictionary<string, string?>? settings = null, FakeTime? time = null)
    {
        var all = new Dictionary<string, string?>
        {
            // Caching would hide a just-written row from the next read in a test.
            ["GameServer:Ranking:CacheMilliseconds"] = "0",
            ["GameServer:Settlement:Enabled"] = "false",
        };
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>())
            all[k] = v;
        return new TestServer(await Start(connectionString, all, time), connectionString, all, time);
    }

    private static async Task<RunningServer> Start(string cs, Dictionary<string, string?> settings, FakeTime? time)
    {
        var o = new ServerHostOptions { ConnectionString = cs, TimeProvider = time };
        foreach (var (k, v) in settings)
            o.Settings[k] = v;
        return await ServerHost.StartAsync(o);
    }

    private static HttpClient NewClient(RunningServer s) => new() { BaseAddress = s.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>Stops the server and starts a new one over the same database.</summary>
    public async Task RestartAsync()
    {
        Http.Dispose();
        await _server.DisposeAsync();
        _server = await Start(ConnectionString, _settings, Time);
        Http = NewClient(_server);
    }

    /// <summary>Configuration the operator tool reads to reach the same database.</summary>
    public IConfiguration OperatorConfiguration() =>
        new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>(_settings)
        {
            ["ConnectionStrings:GameServer"] = ConnectionString,
        }).Build();

    public async Task<(int Status, string Body)> GetAsync(string pathAndQuery)
    {
        using var r = await Http.GetAsync(pathAndQuery);
        return ((int)r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    /// <summary>A request as a proxy on this machine passes it on for a client at <paramref name="address"/>.</summary>
    public async Task<(int Status, string Body)> GetFromAsync(string address, string pathAndQuery)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, pathAndQuery);
        request.Headers.Add("X-Forwarded-For", address);
        using var r = await Http.SendAsync(request);
        return ((int)r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    public async Task<string> GetTextAsync(string pathAndQuery)
    {
        var (status, body) = await GetAsync(pathAndQuery);
        Assert.True(status == 200, $"GET {pathAndQuery} answered {status}: {body}");
        return body;
    }

    public async Task<(int Status, string Body)> PostAsync(string path, IEnumerable<KeyValuePair<string, string>> form)
    {
        using var content = new FormUrlEncodedContent(form);
        using var r = await Http.PostAsync(path, content);
        return ((int)r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    public async Task<string> PostTextAsync(string path, IEnumerable<KeyValuePair<string, string>> form)
    {
        var (status, body) = await PostAsync(path, form);
        Assert.True(status == 200, $"POST {path} answered {status}: {body}");
        return body;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _server.DisposeAsync();
        await Backends.DropDatabaseAsync(ConnectionString);
    }
}

/// <summary>A clock the test moves by hand.</summary>
public sealed class FakeTime(DateTimeOffset start) : TimeProvider
{
    private long _ticks = start.UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public override long GetTimestamp() => Interlocked.Read(ref _ticks);

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}
