/*
 * Tests the request limits per address and per account, the limit on new accounts, and how several
 * processes share one limit. The server tests run on a FakeTime that begins exactly at a window's
 * start, so a count changes windows only when the test advances the clock. Requests name their
 * client address in a forwarded header, which lets one test play many clients. Most tests set
 * small limits through Limits, while the last two server tests take Defaults and so measure the
 * shipped values. SharedLimiter is tested without a server, on an in-memory pool.
 */
using IdleAngel.GameServer.Services;
using static IdleAngel.GameServer.Tests.Client;

namespace IdleAngel.GameServer.Tests;

public class LimitTests
{
    public static TheoryData<string> Backend => Backends.Each();

    // Windows are fixed ten-second spans of the clock; this one starts a window.
    private static FakeTime WindowStart() => new(DateTimeOffset.UnixEpoch.AddDays(20000));

    /// <summary>
    /// Sets 4 requests per address and 3 per account in ten seconds, two different numbers so that
    /// a refusal shows which count ran out. Pairs passed in more get the GameServer: prefix and
    /// replace a default with the same key.
    /// </summary>
    private static Dictionary<string, string?> Limits(params (string Key, string Value)[] more)
    {
        var d = new Dictionary<string, string?>
        {
            ["GameServer:RateLimit:ExemptLoopback"] = "false",
            ["GameServer:RateLimit:WindowSeconds"] = "10",
            ["GameServer:RateLimit:AddressRequests"] = "4",
            ["GameServer:RateLimit:AccountRequests"] = "3",
        };
        foreach (var (k, v) in more)
            d["GameServer:" + k] = v;
        return d;
    }

    /// <summary>
    /// Sends one request at a time, waiting for each answer. The position of a 429 in the result
    /// therefore tells how many requests were let through before it.
    /// </summary>
    private static async Task<int[]> Times(int n, Func<Task<(int Status, string Body)>> request)
    {
        var statuses = new int[n];
        for (var i = 0; i < n; i++)
            statuses[i] = (await request()).Status;
        return statuses;
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task Polls_count_per_address_and_an_accounts_requests_count_per_account(string backend)
    {
        var time = WindowStart();
        await using var s = await TestServer.StartAsync(backend, Limits(), time);
        const string office = "203.0.113.1";
        await ChatTests.RegisterFromAsync(s, office, "g1", "ab");
        await ChatTests.RegisterFromAsync(s, office, "g2", "cd");
        // The two registrations were requests too. Moving on one full window gives the counts
        // below a fresh start.
        time.Advance(TimeSpan.FromSeconds(10));

        Assert.Equal(new[] { 200, 200, 200, 200, 429 }, await Times(5, () => s.GetFromAsync(office, "valdor/im_chat.php")));
        // The office's polls used up its address; its players' own requests are theirs.
        Assert.Equal(new[] { 200, 200, 200, 429 }, await Times(4, () => s.GetFromAsync(office, "valdor/check_user.php?google_id=g1")));
        // The office address is used up and so is g1, yet g2 still gets its answer: a request that
        // carries an account is charged to that account, not to the address.
        Assert.Equal(200, (await s.GetFromAsync(office, "valdor/check_user.php?google_id=g2")).Status);
        Assert.Equal(200, (await s.GetFromAsync("198.51.100.7", "valdor/im_chat.php")).Status);
        // The ranking list carries no account, so it draws on the same address count that the chat
        // polls have emptied.
        var (status, body) = await s.GetFromAsync(office, "valdor/im_smart.php");
        Assert.Equal(429, status);
        Assert.DoesNotContain('\n', body);

        // The next window starts both the address count and the account count again from zero.
        time.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(200, (await s.GetFromAsync(office, "valdor/im_chat.php")).Status);
        Assert.Equal(200, (await s.GetFromAsync(office, "valdor/check_user.php?google_id=g1")).Status);
    }

    [Theory]
    [InlineData("127.0.0.1, ::1", "203.0.113.1", true)]
    [InlineData("127.0.0.1, ::1", "203.0.113.1, 127.0.0.1", true)]
    [InlineData("none", "203.0.113.1", false)]
    [InlineData("10.0.0.0/8", "203.0.113.1", false)]
    public async Task A_forwarded_address_counts_only_when_a_trusted_proxy_sends_it(string trusted, string firstClient, bool apart)
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite, Limits(("TrustedProxies", trusted)), WindowStart());

        Assert.Equal(new[] { 200, 200, 200, 200, 429 }, await Times(5, () => s.GetFromAsync(firstClient, "valdor/im_chat.php")));

        // Another client behind the same proxy: counted apart only if the proxy is believed.
        Assert.Equal(apart ? 200 : 429, (await s.GetFromAsync("198.51.100.7", "valdor/im_chat.php")).Status);
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task One_address_may_make_only_so_many_new_accounts_in_the_window(string backend)
    {
        var time = WindowStart();
        await using var s = await TestServer.StartAsync(backend, new Dictionary<string, string?>
        {
            ["GameServer:RateLimit:ExemptLoopback"] = "false",
            ["GameServer:Accounts:NewPerAddress"] = "3",
            ["GameServer:Accounts:NewWindowMinutes"] = "60",
        }, time);
        const string home = "203.0.113.1";
        for (var i = 0; i < 3; i++)
            await ChatTests.RegisterFromAsync(s, home, $"g{i}", $"p{i}");

        // The fourth new account within the hour is refused, and the next line makes sure that the
        // refusal created nothing.
        Assert.Equal(429, (await s.GetFromAsync(home, "valdor/smart_user.php?name=p3&google_id=g3&inside_id=dev3")).Status);
        Assert.DoesNotContain("기존유저", await s.GetTextAsync("valdor/smart_user.php?google_id=g3"));
        // Renaming an own account is no new account.
        await ChatTests.RegisterFromAsync(s, home, "g0", "newp0");
        // The count belongs to the address: another one can still register while home is shut out.
        await ChatTests.RegisterFromAsync(s, "198.51.100.7", "g4", "p4");

        // 61 minutes is just past the 60-minute window, so the g3 refused above can now be
        // created.
        time.Advance(TimeSpan.FromMinutes(61));
        await ChatTests.RegisterFromAsync(s, home, "g3", "p3");
    }

    /// <summary>Three processes over one pool: however a balancer spreads a client's requests, the
    /// three together admit the limit and no more.</summary>
    [Theory]
    [InlineData(60, false, 60)]
    [InlineData(60, true, 50)]
    [InlineData(7, false, 7)]
    [InlineData(1200, true, 1000)]
    public async Task Processes_sharing_a_database_admit_one_limit_between_them(int limit, bool sticky, int admitted)
    {
        var now = 1_000_000L;
        // Counts are kept per key and window, so a new window finds no entry and starts at zero
        // without any clearing.
        var pool = new Dictionary<(string, long), int>();
        // Plays the part of the shared database: it grants the chunk asked for, cut to what is
        // left under the cap. With a cap of 60 and 55 taken, a chunk of 10 gets 5, and the next
        // one gets 0. Reading and adding happen under one lock, since two callers seeing the same
        // count could together exceed the cap.
        Task<int> Reserve(string key, long window, int chunk, int cap, CancellationToken ct)
        {
            lock (pool)
            {
                var taken = pool.GetValueOrDefault((key, window));
                var granted = Math.Max(0, Math.Min(chunk, cap - taken));
                pool[(key, window)] = taken + granted;
                return Task.FromResult(granted);
            }
        }
        var processes = Enumerable.Range(0, 3).Select(_ => new SharedLimiter(10_000, () => now, () => 3, Reserve)).ToArray();

        // Tries three times as many requests as the limit allows. Spread in turn over the
        // processes, they are admitted up to the exact limit. Sent to one process alone, they stop
        // at five sixths of it: 50 of 60, or 1000 of 1200.
        async Task<int> Run()
        {
            var n = 0;
            for (var i = 0; i < limit * 3; i++)
            {
                if (await processes[sticky ? 0 : i % 3].TryAcquireAsync("a:g1", limit, CancellationToken.None))
                    n++;
            }
            return n;
        }

        Assert.Equal(admitted, await Run());
        // The limiters read now through the lambda, so this moves all three into the next window,
        // where the same number must be admitted again.
        now += 10_000;
        Assert.Equal(admitted, await Run());
    }

    /// <summary>
    /// Leaves the limits at their shipped values and ends only the exemption for loopback, from
    /// where the tests connect.
    /// </summary>
    private static readonly Dictionary<string, string?> Defaults = new() { ["GameServer:RateLimit:ExemptLoopback"] = "false" };

    private static string Chat(string nick, string googleId, string content) =>
        $"valdor/chatUp.php?name={nick}&rank=-&content={Q(content)}&color_code=A2A2A2&google_id={googleId}";

    /// <summary>With the shipped limits: a hundred players behind one address poll the chat every
    /// second and make their own requests, and a player who chats as fast as the game lets him
    /// without banning himself, uploads after every boss and starts the game is never refused.</summary>
    [Fact]
    public async Task Honest_players_never_meet_the_shipped_limits_even_a_hundred_behind_one_address()
    {
        var time = WindowStart();
        await using var s = await TestServer.StartAsync(Backends.Sqlite, Defaults, time);
        const string office = "203.0.113.1";
        await ChatTests.RegisterFromAsync(s, office, "g0", "p0");
        var refused = new List<string>();
        // Collects refusals instead of failing at the first one, so that the final assertion shows
        // which requests were refused and at what time.
        async Task Expect(string path)
        {
            var (status, body) = await s.GetFromAsync(office, path);
            if (status != 200)
                refused.Add($"{time.GetUtcNow():HH:mm:ss} {path}: {status} {body}");
        }

        foreach (var path in new[] { "valdor/smart_user.php?google_id=g0", "valdor/check_user.php?google_id=g0", "valdor/load_data.php?google_id=g0",
            "valdor/get_user_rank.php?google_id=g0", "valdor/gift.php", "valdor/coupon.php", "" })
        {
            await Expect(path);
        }
        // Each ten-second window sees 1000 polls from the one address, 10 account checks, 8 chat
        // messages and 5 rank uploads.
        for (var second = 0; second < 30; second++)
        {
            for (var player = 0; player < 100; player++)
                await Expect("valdor/im_chat.php");
            await Expect($"valdor/check_user.php?google_id=g{second % 100}");
            // Four messages in each five-second tick: the most that never bans the sender.
            if (second % 5 < 4)
                await Expect(Chat("p0", "g0", "말" + second));
            if (second % 2 == 0)
            {
                var (status, body) = await PostFrom(s, office, "valdor/rankUp.php", StageUpload("g0", "p0", 100 + second, 1));
                if (status != 200)
                    refused.Add($"rankUp: {status} {body}");
            }
            time.Advance(TimeSpan.FromSeconds(1));
        }
        // The most the game lets out in ten seconds: four late in one five-second tick, four in the
        // next and five early in the one after, whose fifth bans the sender in the game.
        time.Advance(TimeSpan.FromSeconds(14));
        foreach (var (count, wait) in new[] { (4, 1000), (4, 5000), (5, 0) })
        {
            for (var m = 0; m < count; m++)
            {
                await Expect(Chat("p0", "g0", $"burst{count}{m}"));
                time.Advance(TimeSpan.FromMilliseconds(150));
            }
            // wait measures from the step's first message, and the 150 ms after each message are
            // already spent. The first step begins at 44 seconds, uses 600 ms and adds 400, which
            // puts the second at 45 seconds, the start of a tick.
            time.Advance(TimeSpan.FromMilliseconds(wait - 150 * count));
        }

        Assert.Empty(refused);
    }

    /// <summary>The attack that was found: from one address, twenty fresh accounts each sending as
    /// fast as their flood limit allows. Most of the log survives it.</summary>
    [Fact]
    public async Task A_crowd_of_new_accounts_behind_one_address_cannot_push_the_log_out()
    {
        var time = WindowStart();
        await using var s = await TestServer.StartAsync(Backends.Sqlite, Defaults, time);
        // Fifty honest lines, each from an address and account of its own, so that none of them
        // meets a limit.
        for (var i = 0; i < 50; i++)
        {
            var address = $"198.51.100.{i + 1}";
            await ChatTests.RegisterFromAsync(s, address, $"h{i}", $"ok{i}");
            Assert.Equal(200, (await s.GetFromAsync(address, Chat($"ok{i}", $"h{i}", "line" + i))).Status);
        }
        time.Advance(TimeSpan.FromSeconds(10));

        const string attacker = "203.0.113.66";
        var accounts = new List<int>();
        // Refused sign-ups are skipped, and only accounts that exist go on to send. Of the twenty
        // tried, ten get through.
        for (var i = 0; i < 20; i++)
        {
            if ((await s.GetFromAsync(attacker, $"valdor/smart_user.php?name=sp{i}&google_id=x{i}&inside_id=dev{i}")).Status == 200)
                accounts.Add(i);
        }
        var sent = 0;
        // Nine rounds of 300 ms take 2.7 seconds, so the spam stays inside one ten-second window.
        // Ten accounts make 90 attempts, of which 13 are accepted.
        for (var round = 0; round < 9; round++)
        {
            foreach (var i in accounts)
            {
                if ((await s.GetFromAsync(attacker, Chat($"sp{i}", $"x{i}", "★1위★ spam"))).Status == 200)
                    sent++;
            }
            time.Advance(TimeSpan.FromMilliseconds(300));
        }

        Assert.Equal(10, accounts.Count);
        Assert.Equal(13, sent);
        var log = await s.GetTextAsync("valdor/im_chat.php");
        // The 13 accepted messages cost the log 13 of its 50 honest lines, which leaves 37. The
        // match runs up to the line break, so line1 can't be found inside line10.
        Assert.Equal(37, Enumerable.Range(0, 50).Count(i => log.Contains($"<ok{i}></color> line{i}<br/>")));
    }

    /// <summary>
    /// Puts the address on this one request and not on the shared client, whose other requests
    /// would otherwise carry it too. Returns the status unchecked, because a refusal is a result
    /// that the caller wants to report.
    /// </summary>
    private static async Task<(int Status, string Body)> PostFrom(TestServer s, string address, string path, Dictionary<string, string> form)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(form) };
        request.Headers.Add("X-Forwarded-For", address);
        using var r = await s.Http.SendAsync(request);
        return ((int)r.StatusCode, await r.Content.ReadAsStringAsync());
    }
}
