using System.Net;

namespace IdleAngel.Game.ServerLink;

/// <summary>
/// Where the game server lives and how this build identifies itself to it. Fixed for a build;
/// the host may override any value (e.g. to point at a deployed HTTPS server).
/// </summary>
public sealed record ServerSettings
{
    /// <summary>The account id every request carries in a debug build instead of the signed-in user's.</summary>
    public const string DefaultTestId = "93803735x";

    /// <summary>The embedded server on this machine; plain http is allowed only to loopback.</summary>
    public const string LocalBaseAddress = "http://127.0.0.1:5080/";

    /// <summary>Base address ending in "/": the clock page itself; scripts lie under "valdor/".</summary>
    public string BaseAddress { get; init; } = LocalBaseAddress;

    /// <summary>
    /// Text that marks the hosting's error or maintenance pages. Null derives it from the base
    /// address (<see cref="DomainOf"/>); empty disables the test.
    /// </summary>
    public string? DomainName { get; init; }

    /// <summary>A debug build does not sign in and sends <see cref="TestId"/> as its player id.</summary>
    public bool DebugBuild { get; init; }

    public string TestId { get; init; } = DefaultTestId;

    public TimeSpan TimedRequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public static ServerSettings Default { get; } = new();

    /// <summary>The domain name the error-page test looks for.</summary>
    public string ServerDomain => DomainName ?? DomainOf(BaseAddress);

    /// <summary>
    /// The host without its first label ("api.example.com" gives "example.com"). A host whose rest
    /// would be a bare top-level label keeps its whole name, so "example.com" is not cut to "com",
    /// which would match ordinary words in chat. IP addresses and single-label hosts give "".
    /// </summary>
    public static string DomainOf(string baseAddress)
    {
        if (!Uri.TryCreate(baseAddress, UriKind.Absolute, out var uri))
            return "";
        var host = uri.IdnHost;
        if (IPAddress.TryParse(host.Trim('[', ']'), out _))
            return "";
        var dot = host.IndexOf('.');
        if (dot < 0)
            return "";
        var rest = host[(dot + 1)..];
        return rest.Contains('.') ? rest : host;
    }

    /// <summary>
    /// A clear reason why these settings cannot be used, or null when they can: the base address must
    /// be absolute, end in "/", and use HTTPS unless it is the loopback server.
    /// </summary>
    public string? Problem()
    {
        if (!Uri.TryCreate(BaseAddress, UriKind.Absolute, out var uri))
            return $"The server base address '{BaseAddress}' is not an absolute URL.";
        if (!BaseAddress.EndsWith('/'))
            return $"The server base address '{BaseAddress}' must end in '/'.";
        if (uri.Scheme == Uri.UriSchemeHttps)
            return null;
        if (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)
            return null;
        return $"The server base address '{BaseAddress}' must use https (plain http is only allowed to the loopback server).";
    }

    /// <summary>Reads overrides from the environment: IDLEANGEL_SERVER_URL, IDLEANGEL_SERVER_DOMAIN, IDLEANGEL_DEBUG_BUILD, IDLEANGEL_TEST_ID.</summary>
    public ServerSettings WithEnvironment(Func<string, string?>? getVariable = null)
    {
        getVariable ??= Environment.GetEnvironmentVariable;
        var result = this;
        if (getVariable("IDLEANGEL_SERVER_URL") is { Length: > 0 } url)
            result = result with { BaseAddress = url };
        if (getVariable("IDLEANGEL_SERVER_DOMAIN") is { } domain)
            result = result with { DomainName = domain };
        if (getVariable("IDLEANGEL_DEBUG_BUILD") is { Length: > 0 } debug)
            result = result with { DebugBuild = debug is "1" || debug.Equals("true", StringComparison.OrdinalIgnoreCase) };
        if (getVariable("IDLEANGEL_TEST_ID") is { Length: > 0 } testId)
            result = result with { TestId = testId };
        return result;
    }
}
