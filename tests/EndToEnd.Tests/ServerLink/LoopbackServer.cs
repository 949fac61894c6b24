using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.GameServer;
using IdleAngel.GameServer.Operator;
using IdleAngel.GameServer.Storage;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace IdleAngel.EndToEnd.Tests.ServerLink;

/// <summary>
/// The real game server on a free loopback port over a SQLite file in a fresh temp folder, and
/// the real desktop HTTP client talking to it. One per test class; every request is bounded by
/// the client's own deadlines, so a hung server fails a test instead of holding it.
/// </summary>
public class LoopbackServer : IAsyncLifetime
{
    /// <summary>Deadline of every request in these tests: a loopback answer takes milliseconds, on a
    /// loaded machine seconds; a server that hangs still fails the test instead of holding it.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    private static int _names;
    private readonly TimeProvider? _time;
    private RunningServer? _server;

    public LoopbackServer()
    {
    }

    /// <param name="time">The server's clock; null = the system's.</param>
    protected LoopbackServer(TimeProvider? time) => _time = time;

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "ia-e2e", Guid.NewGuid().ToString("N"));

    public string ConnectionString => "Data Source=" + Path.Combine(Folder, "server.db");

    public DesktopHttpClient Http { get; } = new(plainTimeout: RequestTimeout, log: _ => { });

    /// <summary>Settings of this server; a class may add its own before the server starts.</summary>
    public Dictionary<string, string?> Settings { get; } = new()
    {
        // A cached list would hide the row a test has just written.
        ["GameServer:Ranking:CacheMilliseconds"] = "0",
        // Tests run the settlement themselves, through the operator tool.
        ["GameServer:Settlement:Enabled"] = "false",
        ["GameServer:Chat:SyncMilliseconds"] = "100",
        ["Logging:LogLevel:Default"] = "Warning",
    };

    public Uri BaseAddress => Running.BaseAddress;

    /// <summary>The domain name the clients take for the hosting's error pages; null = derived
    /// from the base address (nothing, for a loopback address).</summary>
    public string? DomainName { get; protected init; }

    private RunningServer Running => _server ?? throw new InvalidOperationException("the server has not started");

    internal IGameStore Store => Running.Services.GetRequiredService<IGameStore>();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Folder);
        var o = new ServerHostOptions { DataDirectory = Folder, ConnectionString = ConnectionString, TimeProvider = _time };
        foreach (var (k, v) in Settings)
            o.Settings[k] = v;
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        _server = await ServerHost.StartAsync(o, cts.Token);
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        if (_server is not null)
            await _server.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The client settings of a release build pointing at this server.</summary>
    public ServerSettings ClientSettings(bool debugBuild = false) => new()
    {
        BaseAddress = BaseAddress.ToString(),
        DomainName = DomainName,
        DebugBuild = debugBuild,
        TimedRequestTimeout = RequestTimeout,
    };

    /// <summary>A game client signed in as <paramref name="playerId"/>.</summary>
    public ServerApi Client(string playerId, List<string>? log = null) =>
        new(ClientSettings(), Http, new FixedSignIn(playerId), post: a => a(), log: s => log?.Add(s));

    /// <summary>A client of a debug build: no sign-in, the fixed test id.</summary>
    public ServerApi DebugClient() => new(ClientSettings(debugBuild: true), Http, signIn: null, post: a => a(), log: _ => { });

    /// <summary>A nickname no other test of this run has used: a letter, then five letters or digits.</summary>
    public static string NewNickname(char first = 'p')
    {
        var n = Interlocked.Increment(ref _names);
        const string digits = "0123456789abcdefghijklmnopqrstuvwxyz";
        var name = new char[6];
        name[0] = first;
        for (var i = 5; i >= 1; i--, n /= 36)
            name[i] = digits[n % 36];
        return new string(name);
    }

    public static string NewPlayerId() => LocalSignIn.NewId();

    public static string NewDeviceId() => Guid.NewGuid().ToString("N")[..12];

    /// <summary>A player the server holds: registered with a fresh nickname and device id.</summary>
    public async Task<Player> RegisteredPlayerAsync(string? nickname = null)
    {
        var player = new Player(this, NewPlayerId(), nickname ?? NewNickname(), NewDeviceId());
        Assert.Equal(RegisterOutcome.Registered, await player.Api.RegisterAsync(player.Nickname, player.DeviceId));
        return player;
    }

    /// <summary>Runs an operator command against this server's database, as the operator would.</summary>
    public async Task<string> OperatorAsync(params string[] args)
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>(Settings)
        {
            ["ConnectionStrings:" + GameServerApp.ConnectionStringName] = ConnectionString,
        }).Build();
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await OperatorTool.RunAsync(args, output, error, config);
        Assert.True(code == 0, $"operator {string.Join(' ', args)} failed ({code}): {error}{output}");
        return output.ToString();
    }

    public sealed class FixedSignIn(string userId) : ISignIn
    {
        public void Activate() { }
        public void Authenticate(Action<bool> done) => done(true);
        public bool IsSignedIn => true;
        public string UserId => userId;
    }
}

public sealed record Player(LoopbackServer Server, string Id, string Nickname, string DeviceId)
{
    public ServerApi Api { get; } = Server.Client(Id);
}

/// <summary>A server clock that stands still at one moment.</summary>
public sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
