using IdleAngel.Engine;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.GameServer;

namespace IdleAngel.Desktop;

/// <summary>
/// Connects the game to its server: a remote one when IDLEANGEL_SERVER_URL names it, otherwise the
/// embedded server, started in the background on a free loopback port with its data in the profile.
/// The window never waits for it; requests made before it is up read as "no connection".
/// </summary>
internal sealed class ServerConnection : IAsyncDisposable
{
    private Task<RunningServer?>? _embedded;

    private ServerConnection() { }

    public static ServerConnection Start(string profileDirectory, IHttpClient http, ISignIn signIn, Action<string> log)
    {
        // The server task hands the connection to this game's thread, so it must share this game's run.
        RunContext.Ensure();
        var connection = new ServerConnection();
        var settings = ServerSettings.Default.WithEnvironment();
        if (Environment.GetEnvironmentVariable("IDLEANGEL_SERVER_URL") is { Length: > 0 })
        {
            if (settings.Problem() is { } problem)
                log($"IdleAngel: {problem} Playing without the server.");
            else
                GameServerLink.Connect(new ServerApi(settings, http, signIn));
            return connection;
        }
        connection._embedded = Task.Run(async () =>
        {
            try
            {
                var options = new ServerHostOptions
                {
                    DataDirectory = Path.Combine(profileDirectory, "server"),
                    Port = 0,
                };
                // The player's console is not the server operator's log.
                options.Settings["Logging:LogLevel:Default"] = "Warning";
                var server = await ServerHost.StartAsync(options);
                GameServerLink.Connect(new ServerApi(settings with { BaseAddress = server.BaseAddress.ToString() }, http, signIn));
                return server;
            }
            catch (Exception e)
            {
                // The game plays on without its server; the social screens say so.
                log($"IdleAngel: the local game server did not start: {e.GetBaseException().Message}");
                return null;
            }
        });
        return connection;
    }

    /// <summary>
    /// Waits until the embedded server is up (or failed), at most <paramref name="timeout"/>. A
    /// headless run does so before its first frame: its game seconds pass far faster than the
    /// server starts, and an hour of play would otherwise go by before the first answer.
    /// </summary>
    public void WaitUntilUp(TimeSpan timeout) => _embedded?.Wait(timeout);

    public async ValueTask DisposeAsync()
    {
        if (_embedded is null)
            return;
        var server = await _embedded.ConfigureAwait(false);
        if (server is not null)
            await server.DisposeAsync().ConfigureAwait(false);
    }
}
