/*
 * Checks the desktop HTTP client against a real server on the loopback address, so that sockets,
 * timeouts and encoding are exercised. The timed request reports its outcome in an HttpResult,
 * which keeps transport failure apart from a bad status. The plain get and the form post return
 * just text, and every failure tested here reaches their caller as an empty string. Tests set the
 * server's Respond function, send requests, then compare the results with what the server
 * recorded.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using IdleAngel.Game.Platform;

namespace IdleAngel.Game.Tests.ServerLink;

public class DesktopHttpClientTests
{
    /// <summary>
    /// AddressProblem returns null for an address that may be used. Plain http passes for a
    /// loopback name or address in IPv4 or IPv6, but not for a private network address such as
    /// 10.0.0.5. Another scheme is refused even to loopback, and so is a relative address.
    /// </summary>
    [Theory]
    [InlineData("https://game.example.com/valdor/im_chat.php", true)]
    [InlineData("http://127.0.0.1:5080/valdor/im_chat.php", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://[::1]:5080/", true)]
    [InlineData("http://game.example.com/valdor/im_chat.php", false)]
    [InlineData("http://10.0.0.5/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("valdor/im_chat.php", false)]
    public void Https_is_required_except_to_loopback(string url, bool allowed) =>
        Assert.Equal(allowed, DesktopHttpClient.AddressProblem(url) is null);

    [Fact]
    public async Task Plain_http_to_another_host_is_refused_with_a_clear_error_and_sends_nothing()
    {
        var logged = new List<string>();
        using var client = new DesktopHttpClient(log: logged.Add);

        var timed = await client.GetTimedAsync("http://game.example.com/valdor/im_chat.php", TimeSpan.FromSeconds(1));
        var plain = await client.GetTextAsync("http://game.example.com/valdor/gift.php");
        var post = await client.PostFormAsync("http://game.example.com/valdor/rankUp.php", [new("name", "kim")]);

        Assert.False(timed.Success);
        Assert.Contains("https", timed.Error);
        Assert.Equal(("", ""), (plain, post));
        // One log line per refused request. For the plain get and the post, which return only
        // empty text, the log is where the reason shows.
        Assert.Equal(3, logged.Count);
    }

    [Fact]
    public async Task Timed_get_reports_status_and_body_and_plain_get_reads_errors_as_empty()
    {
        await using var server = new LoopbackServer
        {
            Respond = r => r.Target.Contains("bad") ? (503, "maintenance") : (200, "기존유저@김@dev"),
        };
        using var client = new DesktopHttpClient();

        var ok = await client.GetTimedAsync(server.BaseAddress + "valdor/smart_user.php?google_id=x", TimeSpan.FromSeconds(5));
        var bad = await client.GetTimedAsync(server.BaseAddress + "bad", TimeSpan.FromSeconds(5));
        var plainOk = await client.GetTextAsync(server.BaseAddress + "valdor/check_user.php");
        var plainBad = await client.GetTextAsync(server.BaseAddress + "bad");

        Assert.Equal(new HttpResult(true, 200, "기존유저@김@dev", null), ok);
        // A 503 is still a completed exchange, so TransportOk stays true and the body is kept
        // while Success is false.
        Assert.Equal((true, 503, "maintenance", false), (bad.TransportOk, bad.Status, bad.Body, bad.Success));
        Assert.Equal(("기존유저@김@dev", ""), (plainOk, plainBad));
        // The requests were awaited one after another, so index 0 is the first one; its query must
        // arrive unchanged.
        Assert.Equal("/valdor/smart_user.php?google_id=x", server.Requests[0].Target);
    }

    [Fact]
    public async Task Timed_get_gives_up_after_its_timeout()
    {
        await using var server = new LoopbackServer { Respond = _ => null };
        // The plain get takes its limit from the constructor and the timed get from its own
        // argument, so both are set short here to keep the test quick.
        using var client = new DesktopHttpClient(plainTimeout: TimeSpan.FromMilliseconds(300));

        var timed = await client.GetTimedAsync(server.BaseAddress + "valdor/im_chat.php", TimeSpan.FromMilliseconds(300));
        var plain = await client.GetTextAsync(server.BaseAddress + "valdor/gift.php");

        Assert.False(timed.TransportOk);
        Assert.Contains("timed out", timed.Error);
        Assert.Equal("", plain);
    }

    [Fact]
    public async Task Nothing_listening_is_a_transport_failure()
    {
        // Port 0 makes the system pick a free port. Stopping the listener releases it, which
        // leaves an address where a connection is refused. The port has to be read before Stop,
        // while the listener is still bound.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var url = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/";
        probe.Stop();
        using var client = new DesktopHttpClient();

        var timed = await client.GetTimedAsync(url, TimeSpan.FromSeconds(5));

        Assert.False(timed.TransportOk);
        Assert.NotNull(timed.Error);
        Assert.Equal("", await client.PostFormAsync(url, [new("a", "b")]));
    }

    [Fact]
    public async Task Post_sends_a_utf8_urlencoded_form_in_order()
    {
        await using var server = new LoopbackServer { Respond = _ => (200, "데이터 저장 성공") };
        using var client = new DesktopHttpClient();

        // The last value holds a space, a plus, an ampersand and an equals sign, each of which has
        // a meaning of its own in a form body.
        var answer = await client.PostFormAsync(server.BaseAddress + "valdor/save_data.php",
            [new("google_id", "g1"), new("string_data", "nick║김◙"), new("float_data", "gold║1E→20◙ a+b&c=d")]);

        Assert.Equal("데이터 저장 성공", answer);
        var request = server.Requests.Single();
        Assert.Equal("POST", request.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", request.Headers["content-type"]);
        // Splitting before decoding works only if & and = inside values were escaped. UrlDecode
        // also turns a bare + into a space, so the plus in a+b survives only when it was sent as
        // %2B.
        var pairs = Encoding.UTF8.GetString(request.Body).Split('&')
            .Select(p => p.Split('=')).Select(kv => (kv[0], WebUtility.UrlDecode(kv[1])));
        Assert.Equal([("google_id", "g1"), ("string_data", "nick║김◙"), ("float_data", "gold║1E→20◙ a+b&c=d")], pairs);
    }

    [Fact]
    public async Task Redirects_are_not_followed()
    {
        await using var server = new LoopbackServer { Respond = _ => (302, "") };
        using var client = new DesktopHttpClient();

        var timed = await client.GetTimedAsync(server.BaseAddress, TimeSpan.FromSeconds(5));

        // The 302 itself is handed back as an unsuccessful result, and the server must have seen a
        // single request.
        Assert.Equal((302, false), (timed.Status, timed.Success));
        Assert.Single(server.Requests);
    }
}
