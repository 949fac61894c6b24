using IdleAngel.Engine;

namespace IdleAngel.Game.ServerLink;

/// <summary>
/// The game's one connection to its server. The host sets it once the server is known (the
/// embedded one has started, or a remote address was configured); until then <see cref="Api"/>
/// is null and callers treat the server as unreachable.
/// </summary>
public static class GameServerLink
{
    private static ServerApi? _api;

    public static ServerApi? Api => _api;

    /// <summary>Raised on the game thread when the connection becomes available.</summary>
    public static event Action<ServerApi>? Ready;

    /// <summary>Installs the connection; safe from any thread, takes effect on the game thread.</summary>
    public static void Connect(ServerApi api) => MainThread.Post(() =>
    {
        _api = api;
        Ready?.Invoke(api);
    });

    internal static void Reset() => _api = null;
}
