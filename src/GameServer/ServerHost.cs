using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Logging.Console;

namespace IdleAngel.GameServer;

/// <summary>How the desktop game (or a test) starts a server inside its own process.</summary>
public sealed class ServerHostOptions
{
    /// <summary>Folder of the SQLite file; empty = the user's data folder.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>Loopback port; 0 picks a free one.</summary>
    public int Port { get; set; }

    /// <summary>Optional database connection string (PostgreSQL "Host=..." or SQLite "Data Source=...").</summary>
    public string? ConnectionString { get; set; }

    /// <summary>Further configuration keys, e.g. "GameServer:Chat:Lines" = "100".</summary>
    public IDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>();

    /// <summary>The clock of the server; tests pass one they can move.</summary>
    public TimeProvider? TimeProvider { get; set; }
}

/// <summary>A server started by <see cref="ServerHost"/>; disposing it stops it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _disposed;

    internal RunningServer(WebApplication app, Uri baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The base address, ending in "/": the clock page; scripts lie under "valdor/".</summary>
    public Uri BaseAddress { get; }

    public IServiceProvider Services => _app.Services;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}

public static class ServerHost
{
    public static async Task<RunningServer> StartAsync(ServerHostOptions o, CancellationToken ct = default)
    {
        // Slim: plain HTTP on loopback needs no HTTPS, HTTP/3 or IIS parts, and a game that hosts
        // the server should not pay for them in start-up time and memory.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            // Not the host program's working folder: its appsettings.json is not ours.
            ContentRootPath = AppContext.BaseDirectory,
        });
        var overrides = new Dictionary<string, string?>(o.Settings);
        if (!string.IsNullOrWhiteSpace(o.DataDirectory))
            overrides["GameServer:DataDirectory"] = o.DataDirectory;
        if (!string.IsNullOrWhiteSpace(o.ConnectionString))
            overrides["ConnectionStrings:" + GameServerApp.ConnectionStringName] = o.ConnectionString;
        builder.Configuration.AddInMemoryCollection(overrides);
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, o.Port));
        // The host program owns SIGINT and SIGTERM (it stops this server as part of its own end),
        // and its stdout: whatever the server logs goes to stderr.
        builder.Services.AddSingleton<IHostLifetime, HostedByProgramLifetime>();
        builder.Services.Configure<ConsoleLoggerOptions>(c => c.LogToStandardErrorThreshold = LogLevel.Trace);

        var app = await GameServerApp.BuildAsync(builder, o.TimeProvider, ct);
        try
        {
            await app.StartAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(address).Port;
        return new RunningServer(app, new Uri($"http://127.0.0.1:{port}/"));
    }
}

/// <summary>A lifetime that leaves the process's signals to the program the server runs inside.</summary>
internal sealed class HostedByProgramLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
