using IdleAngel.Engine;

namespace IdleAngel.Game.ServerLink;

/// <summary>
/// The game's one connection to its server. The host sets it once the server is known (the
/// embedded one has started, or a remote address was configured); until then <see cref="Api"/>
/// is null and callers treat the server as unreachable.
/// </summary>
public static class GameServerLink
{
    // One connection per run of the game (see RunContext).
    private sealed class Link
    {
        public ServerApi? Api;
        public Action<ServerApi>? Ready;
    }

    private static Link Run => RunContext.Get<Link>();

    public static ServerApi? Api => Run.Api;

    /// <summary>Raised on the game thread when the connection becomes available.</summary>
    public static event Action<ServerApi>? Ready { add => Run.Ready += value; remove => Run.Ready -= value; }

    /// <summary>Installs the connection; safe from any thread started by the game, takes effect on the game thread.</summary>
    public static void Connect(ServerApi api)
    {
        var link = Run;
        MainThread.Post(() =>
        {
            link.Api = api;
            link.Ready?.Invoke(api);
        });
    }

    internal static void Reset() => Run.Api = null;
}
