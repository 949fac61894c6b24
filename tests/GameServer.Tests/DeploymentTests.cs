using System.Globalization;
using IdleAngel.GameServer.Services;
using Npgsql;
using static IdleAngel.GameServer.Tests.Client;

namespace IdleAngel.GameServer.Tests;

/// <summary>
/// Three server processes on one PostgreSQL database, as behind a load balancer: whichever one
/// answers, the chat, the flood ban, the rankings, the limits and the daily settlement are the
/// same, and the settlement runs once.
/// </summary>
public class DeploymentTests
{
    private const int CacheMs = 1000;
    private const int AccountRequests = 20;

    /// <summary>A posted line reaches the other processes' logs this quickly: by the database's
    /// announcement, long before the fallback re-read (set to ten minutes here) would bring it.</summary>
    private const int ChatLagMs = 5000;

    /// <summary>Time for three processes to start and take the uploads before the settlement, even
    /// on a loaded machine; the test waits for the settlement, so this is most of its length.</summary>
    private static readonly TimeSpan BeforeTheSettlement = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task Three_processes_on_one_database_answer_as_one_server()
    {
        if (!Backends.All.Contains(Backends.Postgres))
            return;
        var cs = await Backends.NewDatabaseAsync(Backends.Postgres);
        var settleAt = DateTimeOffset.UtcNow + BeforeTheSettlement;
        string[] settings =
        [
            $"--GameServer:Ranking:CacheMilliseconds={CacheMs}",
            "--GameServer:Settlement:Enabled=true",
            "--GameServer:Settlement:Time=" + settleAt.ToString("HH:mm:ss", CultureInfo.InvariantCulture),
            "--GameServer:Clock:TimeZone=UTC",
            "--GameServer:RateLimit:ExemptLoopback=false",
            $"--GameServer:RateLimit:AccountRequests={AccountRequests}",
            // The chat must travel by the database's announcements, not by the fallback re-read.
            "--GameServer:Chat:SyncMilliseconds=600000",
            // The ban counts messages over all three however slowly this machine sends them.
            "--GameServer:Chat:FloodWindowSeconds=600",
        ];
        var started = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => ChildServer.StartAsync(cs, settings)));
        var http = started.Select(s => new HttpClient { BaseAddress = s.BaseAddress, Timeout = TimeSpan.FromSeconds(30) }).ToArray();
        try
        {
            var allAlive = await WaitForProcessesAsync(cs, 3);

            // Each player registers and uploads through a different process, from an address of its own.
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal("성공", await Send(http[i], i, $"valdor/smart_user.php?name=p{i}&google_id=g{i}&inside_id=dev{i}"));
                Assert.Equal("성공", await Post(http[i], i, "valdor/rankUp.php", StageUpload($"g{i}", $"p{i}", 1000 * (i + 1), 0)));
                Assert.Equal("성공", await Post(http[(i + 1) % 3], i, "valdor/pvp_rankUp.php", PvpUpload($"g{i}", $"p{i}", 5 * (i + 1))));
            }
            var uploaded = DateTimeOffset.UtcNow;
            Assert.True(uploaded < settleAt, $"the processes took more than {BeforeTheSettlement.TotalSeconds} s to start and take the uploads");

            // Rankings: every process lists every upload within the cache's age, and the same list.
            var lists = await EachWithinAsync(http, "valdor/im_smart.php", body => Rows(body).Length == 3, uploaded);
            Assert.Equal(["p2", "p1", "p0"], Rows(lists[0]).Select(r => r.Split('@')[1]));
            Assert.All(lists, l => Assert.Equal(lists[0], l));

            // Chat: a line posted through one process is in every process's log, badged by the shared ranking.
            Assert.Equal("성공", await Send(http[1], 0, Chat("p0", "g0", "hello from one")));
            var logs = await EachWithinAsync(http, "valdor/im_chat.php", body => body.Contains("hello from one"), DateTimeOffset.UtcNow, ChatLagMs);
            Assert.Contains("<color=#FFFF00>[★3위★]</color> <color=#AFFFFB><p0></color> hello from one", logs[0]);
            Assert.All(logs, l => Assert.Equal(logs[0], l));

            // Flood ban: counted over all three, and held by all three.
            var flood = new List<string>();
            for (var m = 0; m < 10; m++)
                flood.Add(await Status(http[m % 3], 1, Chat("p1", "g1", "flood" + m)));
            Assert.Equal([.. Enumerable.Repeat("200", 9), "429"], flood);
            foreach (var h in http)
                Assert.Equal("429", await Status(h, 1, Chat("p1", "g1", "banned")));
            logs = await EachWithinAsync(http, "valdor/im_chat.php", body => body.Contains("flood8"), DateTimeOffset.UtcNow, ChatLagMs);
            Assert.All(logs, l => Assert.DoesNotContain("flood9", l));
            Assert.All(logs, l => Assert.DoesNotContain("banned", l));
            Assert.All(logs, l => Assert.Equal(logs[0], l));

            // Request limits: one account's requests spread over the three count once.
            var knowsAll = allAlive + Housekeeping.Beat + TimeSpan.FromMilliseconds(500);
            if (DateTimeOffset.UtcNow < knowsAll)
                await Task.Delay(knowsAll - DateTimeOffset.UtcNow);
            // The requests must fall in one limit window; a run that a slow machine stretched over
            // the window's end is made again, early in the window it reached, for another account.
            int? admitted = null;
            for (var attempt = 0; admitted is null && attempt < 3; attempt++)
            {
                await EarlyInAWindowAsync();
                var window = LimitWindow();
                var count = 0;
                for (var r = 0; r < 3 * AccountRequests; r++)
                {
                    if (await Status(http[r % 3], 2, $"valdor/check_user.php?google_id=limited{attempt}") == "200")
                        count++;
                }
                if (LimitWindow() == window)
                    admitted = count;
            }
            Assert.Equal(AccountRequests, admitted);

            // Settlement: once, by one process, and every process answers its rewards.
            var wait = settleAt.AddSeconds(2.5) - DateTimeOffset.UtcNow;
            if (wait > TimeSpan.Zero)
                await Task.Delay(wait);
            using (var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60)))
            {
                while (!started.Any(s => s.Output.Contains("PVP settlement")))
                    await Task.Delay(100, deadline.Token);
            }
            for (var i = 0; i < 3; i++)
            {
                foreach (var h in http)
                    Assert.Equal((3 - i).ToString(CultureInfo.InvariantCulture), await Send(h, i, $"valdor/get_user_rank.php?google_id=g{i}"));
            }
            await EachWithinAsync(http, "valdor/pvp_user_data.php", body => Rows(body).All(r => r.Split('@')[19] == "0"), DateTimeOffset.UtcNow);
            await Task.Delay(Housekeeping.Beat);
            Assert.Equal(1, started.Sum(s => s.Output.Split('\n').Count(l => l.Contains("PVP settlement"))));
        }
        finally
        {
            foreach (var h in http)
                h.Dispose();
            foreach (var s in started)
                await s.DisposeAsync();
            await Backends.DropDatabaseAsync(cs);
        }
    }

    private static string Chat(string nick, string googleId, string content) =>
        $"valdor/chatUp.php?name={nick}&rank=1&content={Q(content)}&color_code=FFFF00&google_id={googleId}";

    // Each player sits behind its own address, as the proxy on this machine reports it.
    private static HttpRequestMessage From(int player, HttpMethod method, string path) =>
        new(method, path) { Headers = { { "X-Forwarded-For", $"198.51.100.{player + 1}" } } };

    private static async Task<string> Status(HttpClient h, int player, string path)
    {
        using var r = await h.SendAsync(From(player, HttpMethod.Get, path));
        return ((int)r.StatusCode).ToString(CultureInfo.InvariantCulture);
    }

    private static async Task<string> Send(HttpClient h, int player, string path)
    {
        using var r = await h.SendAsync(From(player, HttpMethod.Get, path));
        var body = await r.Content.ReadAsStringAsync();
        Assert.True(r.IsSuccessStatusCode, $"{path}: {(int)r.StatusCode} {body}");
        return body;
    }

    private static async Task<string> Post(HttpClient h, int player, string path, Dictionary<string, string> form)
    {
        using var request = From(player, HttpMethod.Post, path);
        request.Content = new FormUrlEncodedContent(form);
        using var r = await h.SendAsync(request);
        var body = await r.Content.ReadAsStringAsync();
        Assert.True(r.IsSuccessStatusCode, $"{path}: {(int)r.StatusCode} {body}");
        return body;
    }

    /// <summary>Polls every process until its answer shows <paramref name="done"/>, and fails
    /// when one serves an older answer to a request sent more than <paramref name="lagMs"/> (by
    /// default, what the cached lists may lag) after <paramref name="since"/>. Counted from the
    /// sending, so the time a loaded machine takes over the answer itself is not held against it.</summary>
    private static async Task<string[]> EachWithinAsync(HttpClient[] http, string path, Func<string, bool> done, DateTimeOffset since, int lagMs = CacheMs + 250)
    {
        var bodies = new string[http.Length];
        for (var i = 0; i < http.Length; i++)
        {
            while (true)
            {
                var sent = DateTimeOffset.UtcNow;
                bodies[i] = await http[i].GetStringAsync(path);
                if (done(bodies[i]))
                    break;
                var late = sent - since;
                Assert.True(late < TimeSpan.FromMilliseconds(lagMs), $"process {i} served an older {path} to a request sent {late.TotalMilliseconds:0} ms after the change:\n{bodies[i]}");
                await Task.Delay(50);
            }
        }
        return bodies;
    }

    private static async Task<DateTimeOffset> WaitForProcessesAsync(string cs, int count)
    {
        await using var c = new NpgsqlConnection(cs);
        await c.OpenAsync();
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (true)
        {
            await using var cmd = new NpgsqlCommand("SELECT COUNT(*) FROM server_processes", c);
            if (Convert.ToInt32(await cmd.ExecuteScalarAsync(deadline.Token)) >= count)
                return DateTimeOffset.UtcNow;
            await Task.Delay(100, deadline.Token);
        }
    }

    private static long LimitWindow() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 10_000;

    /// <summary>Waits for the first half of a ten-second limit window, so a run of requests stays in one.</summary>
    private static async Task EarlyInAWindowAsync()
    {
        var into = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() % 10_000;
        if (into > 5_000)
            await Task.Delay(TimeSpan.FromMilliseconds(10_000 - into + 50));
    }
}
