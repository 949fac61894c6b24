/*
 * Checks the ServerSettings record: its defaults, the domain name derived from the base address,
 * the Problem check and the overrides from environment variables.
 */
using IdleAngel.Game.ServerLink;

namespace IdleAngel.Game.Tests.ServerLink;

public class ServerSettingsTests
{
    [Fact]
    public void Defaults_point_at_the_loopback_server_with_the_fixed_test_id()
    {
        var s = ServerSettings.Default;

        Assert.Equal(("http://127.0.0.1:5080/", false, "93803735x"), (s.BaseAddress, s.DebugBuild, s.TestId));
        Assert.Equal(TimeSpan.FromSeconds(10), s.TimedRequestTimeout);
        // Problem returns null for usable settings and otherwise a value that says what is wrong.
        Assert.Null(s.Problem());
        // No domain name on loopback: the error-page test is off rather than matching everything.
        Assert.Equal("", s.ServerDomain);
    }

    /// <summary>
    /// Dropping the first label turns game.example.com into example.com, but a host of two labels
    /// stays whole, since "com" alone would match far too many pages. Local hosts, IP addresses and
    /// unreadable texts give "", which turns the error-page test off.
    /// </summary>
    [Theory]
    [InlineData("https://api.idleangel.example.com/", "idleangel.example.com")]
    [InlineData("https://game.example.com/", "example.com")]
    [InlineData("https://example.com/", "example.com")]
    [InlineData("http://localhost:5080/", "")]
    [InlineData("http://127.0.0.1:5080/", "")]
    [InlineData("http://[::1]:5080/", "")]
    [InlineData("not a url", "")]
    public void Domain_name_is_the_host_without_its_first_label(string baseAddress, string domain) =>
        Assert.Equal(domain, ServerSettings.DomainOf(baseAddress));

    [Fact]
    public void An_explicit_domain_name_wins()
    {
        // Without DomainName this address would give example.com.
        var s = new ServerSettings { BaseAddress = "https://game.example.com/", DomainName = "hosting.example.net" };

        Assert.Equal("hosting.example.net", s.ServerDomain);
    }

    /// <summary>
    /// The three refused addresses fail for one reason each: plain http to a remote host, no final
    /// slash, and no scheme.
    /// </summary>
    [Theory]
    [InlineData("https://game.example.com/", true)]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://game.example.com/", false)]
    [InlineData("https://game.example.com", false)]
    [InlineData("game.example.com/", false)]
    public void Base_address_must_end_in_slash_and_use_https_off_loopback(string baseAddress, bool usable) =>
        Assert.Equal(usable, new ServerSettings { BaseAddress = baseAddress }.Problem() is null);

    [Fact]
    public void Environment_overrides_the_defaults()
    {
        var env = new Dictionary<string, string>
        {
            ["IDLEANGEL_SERVER_URL"] = "https://game.example.com/",
            ["IDLEANGEL_DEBUG_BUILD"] = "true",
            ["IDLEANGEL_TEST_ID"] = "t-2",
        };

        // The lookup returns null for a variable that is not set, and the default then stays.
        // ServerDomain follows the overridden address.
        var s = ServerSettings.Default.WithEnvironment(env.GetValueOrDefault);

        Assert.Equal(("https://game.example.com/", true, "t-2", "example.com"), (s.BaseAddress, s.DebugBuild, s.TestId, s.ServerDomain));
        // With nothing set the result must equal the defaults by value.
        Assert.Equal(ServerSettings.Default, ServerSettings.Default.WithEnvironment(_ => null));
    }
}
