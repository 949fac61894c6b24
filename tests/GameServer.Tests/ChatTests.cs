/*
 * Checks the chat channel through chatUp.php and im_chat.php: who may post, how a line is built,
 * how many lines stay and when a sender is refused. Send carries the rank and colour a client
 * claims, while the expected lines follow from the account and ranking the server holds; Lines
 * cuts the log apart for comparison. Apart from the colour table, tests run on a TestServer of
 * their own for each backend. Those that depend on bans or rate windows use a FakeTime, so that
 * they can step past a limit without waiting.
 */
using IdleAngel.GameServer.Operator;
using IdleAngel.GameServer.Services;
using static IdleAngel.GameServer.Tests.Client;

namespace IdleAngel.GameServer.Tests;

public class ChatTests
{
    public static TheoryData<string> Backend => Backends.Each();

    /// <summary>
    /// The rank and colour are only what the client claims. A null googleId leaves the parameter
    /// out altogether, to post without naming an account.
    /// </summary>
    private static string Send(string nick, string rank, string content, string color, string? googleId) =>
        $"valdor/chatUp.php?name={Q(nick)}&rank={Q(rank)}&content={Q(content)}&color_code={color}" + (googleId is null ? "" : "&google_id=" + googleId);

    /// <summary>
    /// Each line ends with the separator, so the last piece is empty and dropped:
    /// "a&lt;br/&gt;b&lt;br/&gt;" gives a and b, and an empty log gives no lines.
    /// </summary>
    private static string[] Lines(string log) => log.Split("<br/>")[..^1];

    [Theory, MemberData(nameof(Backend))]
    public async Task Lines_carry_the_badge_and_colour_of_the_rank_the_server_holds_whatever_the_client_claims(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        Assert.NotEmpty(ChatText(await s.GetTextAsync("valdor/im_chat.php")));
        await RegisterAsync(s, "g0", "top");
        await RegisterAsync(s, "g1", "ab");
        await RegisterAsync(s, "g2", "cd");
        // 900 against 500 puts g1 in second place; g2 uploads nothing and so has no rank.
        await s.PostTextAsync("valdor/rankUp.php", StageUpload("g0", "top", 900, 0));
        await s.PostTextAsync("valdor/rankUp.php", StageUpload("g1", "ab", 500, 0));

        // The claims of 57, nothing and 1 must all be ignored. Markup in the content is removed,
        // even an unclosed <b>, while a plain # stays.
        await s.GetTextAsync(Send("ab", "57", "hello", "5BFFA7", "g1"));
        await s.GetTextAsync(Send("ab", "", "<color=#FF0000><size=90>big</size></color> # ok", "A2A2A2", "g1"));
        await s.GetTextAsync(Send("cd", "1", "<b>claimed", "FFFF00", "g2"));

        Assert.Equal(
        [
            "<color=#FFFF00>[★2위★]</color> <color=#AFFFFB><ab></color> hello",
            "<color=#FFFF00>[★2위★]</color> <color=#AFFFFB><ab></color> big # ok",
            "<color=#A2A2A2>[-위]</color> <color=#AFFFFB><cd></color> claimed",
        ], Lines(await s.GetTextAsync("valdor/im_chat.php")));
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task A_player_below_the_listed_rows_has_no_rank_as_the_list_shows_none(string backend)
    {
        // The list shows two rows. The uploads differ only in their last number, 10, 9 and 8, so
        // p1 is second and p2, in third place, falls outside the list and gets no rank.
        await using var s = await TestServer.StartAsync(backend, new Dictionary<string, string?> { ["GameServer:Ranking:Rows"] = "2" });
        for (var i = 0; i < 3; i++)
        {
            await RegisterAsync(s, $"g{i}", $"p{i}");
            await s.PostTextAsync("valdor/rankUp.php", StageUpload($"g{i}", $"p{i}", 100, 10 - i));
        }

        await s.GetTextAsync(Send("p1", "2", "second", "FFFF00", "g1"));
        await s.GetTextAsync(Send("p2", "3", "third", "FFFF00", "g2"));

        Assert.Equal(
        [
            "<color=#FFFF00>[★2위★]</color> <color=#AFFFFB><p1></color> second",
            "<color=#A2A2A2>[-위]</color> <color=#AFFFFB><p2></color> third",
        ], Lines(await s.GetTextAsync("valdor/im_chat.php")));
    }

    /// <summary>
    /// Tests both ends of each band: 1 to 3, 4 to 10, 11 to 100 and 101 to 1000. From 1001 on the
    /// colour is the same as for a player without a rank.
    /// </summary>
    [Theory]
    [InlineData(null, "A2A2A2")]
    [InlineData(1, "FFFF00")]
    [InlineData(3, "FFFF00")]
    [InlineData(4, "00FFFF")]
    [InlineData(10, "00FFFF")]
    [InlineData(11, "5BFFA7")]
    [InlineData(100, "5BFFA7")]
    [InlineData(101, "FFC200")]
    [InlineData(1000, "FFC200")]
    [InlineData(1001, "A2A2A2")]
    public void The_colour_follows_the_games_table_of_ranks(int? rank, string color) =>
        Assert.Equal(color, ChatService.RankColor(rank));

    [Theory, MemberData(nameof(Backend))]
    public async Task A_client_rank_of_minus_one_stays_the_players_line_and_only_the_operator_posts_notices(string backend)
    {
        await using var s = await TestServer.StartAsync(backend, new Dictionary<string, string?> { ["GameServer:Chat:SyncMilliseconds"] = "50" });
        await RegisterAsync(s, "g1", "ab");
        // A claimed rank of -1 gives a line without a badge that still carries the nickname, so a
        // player cannot produce the [공지] (notice) prefix this way.
        await s.GetTextAsync(Send("ab", "-1", "님이 LLL급 검를 뽑으셨습니다.", "00FFFF", "g1"));
        // The tool runs beside the server on the same configuration, so the notice reaches the
        // server only through what it reads in each sync. The two words are joined by a space.
        Assert.Equal(0, await OperatorTool.RunAsync(["notice", "점검", "안내"], TextWriter.Null, TextWriter.Null, s.OperatorConfiguration()));

        // The server picks the notice up within its sync period; a loaded machine can take seconds.
        string log = "";
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // Polls until the notice shows. If the time runs out the loop just ends, and the
        // comparison below fails with the log as it stands.
        while (!log.Contains("[공지]") && DateTime.UtcNow < deadline)
        {
            await Task.Delay(20);
            log = await s.GetTextAsync("valdor/im_chat.php");
        }
        Assert.Equal(
        [
            "<color=#FF0078><ab>님이 LLL급 검를 뽑으셨습니다.</color>",
            "<color=#FF0078>[공지] 점검 안내</color>",
        ], Lines(log));
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task The_log_keeps_the_configured_number_of_lines(string backend)
    {
        // The flood limit is set far above the five messages sent, so only the line limit can
        // shorten the log.
        await using var s = await TestServer.StartAsync(backend, new Dictionary<string, string?> { ["GameServer:Chat:Lines"] = "3", ["GameServer:Chat:FloodMessages"] = "100" });
        await RegisterAsync(s, "g1", "ab");
        for (var i = 0; i < 5; i++)
            await s.GetTextAsync(Send("ab", "1", "m" + i, "FFFF00", "g1"));

        var expected = new[] { "m2", "m3", "m4" };
        // The content has no spaces, so the last word of a line is the message itself.
        Assert.Equal(expected, Lines(await s.GetTextAsync("valdor/im_chat.php")).Select(l => l.Split(' ')[^1]));
        // After a restart the lines can no longer come from the old process's memory, and the same
        // three must be given.
        await s.RestartAsync();
        Assert.Equal(expected, Lines(await s.GetTextAsync("valdor/im_chat.php")).Select(l => l.Split(' ')[^1]));
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task The_sender_must_own_the_nickname(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await RegisterAsync(s, "g1", "ab");
        await RegisterAsync(s, "g2", "cd");
        var before = await s.GetTextAsync("valdor/im_chat.php");

        // Refused when the account owns another nickname and also when no account is given; the
        // unchanged log shows that neither message got in.
        Assert.Equal(400, (await s.GetAsync(Send("ab", "1", "hi", "FFFF00", "g2"))).Status);
        Assert.Equal(400, (await s.GetAsync(Send("ab", "1", "hi", "FFFF00", null))).Status);
        Assert.Equal(before, await s.GetTextAsync("valdor/im_chat.php"));
    }

    /// <summary>
    /// Pairs each backend with zero and one earlier line, so that the old read is once empty and
    /// once not.
    /// </summary>
    public static IEnumerable<object[]> EarlierLines => Backends.Cross([[0], [1]]);

    // The log's background read can begin before a post and end after it: the post must stay,
    // also when the read found no line at all (the first post of a new server).
    [Theory, MemberData(nameof(EarlierLines))]
    public async Task A_log_read_from_before_a_post_does_not_take_the_post_away(string backend, int earlier)
    {
        // A still clock: the server's own periodic read stays out of the way.
        await using var s = await TestServer.StartAsync(backend, time: new FakeTime(DateTimeOffset.UnixEpoch.AddDays(20000)));
        await RegisterAsync(s, "g1", "ab");
        for (var i = 0; i < earlier; i++)
            await s.GetTextAsync(Send("ab", "1", "첫째", "FFFF00", "g1"));
        // Taken before the second post and handed to Replace after it, which stands for a slow
        // background read without needing real timing.
        var readBeforeThePost = await s.Store.ChatSinceAsync(0, 100);
        await s.GetTextAsync(Send("ab", "1", "둘째", "FFFF00", "g1"));

        s.Service<Services.ChatService>().Replace(readBeforeThePost);

        var lines = (await s.GetTextAsync("valdor/im_chat.php")).Split("<br/>");
        Assert.Equal(earlier + 1, lines.Count(l => l.EndsWith(" 첫째", StringComparison.Ordinal) || l.EndsWith(" 둘째", StringComparison.Ordinal)));
        // The piece after the last separator is empty, so the newest line is the second from the
        // end.
        Assert.EndsWith(" 둘째", lines[^2], StringComparison.Ordinal);
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task The_flood_limit_bans_an_account_for_the_ban_time(string backend)
    {
        var time = new FakeTime(DateTimeOffset.UnixEpoch.AddDays(20000));
        await using var s = await TestServer.StartAsync(backend, time: time);
        await RegisterAsync(s, "g1", "ab");
        await RegisterAsync(s, "g2", "cd");

        // Four at the end of one client tick window and five in the next: what an honest client can send.
        for (var i = 0; i < 9; i++)
            Assert.Equal(200, (await s.GetAsync(Send("ab", "1", "m" + i, "FFFF00", "g1"))).Status);
        // The tenth message within the same moment goes over the limit and starts the ban; g2 can
        // still post, so the ban belongs to the account alone.
        Assert.Equal(429, (await s.GetAsync(Send("ab", "1", "flood", "FFFF00", "g1"))).Status);
        Assert.Equal(200, (await s.GetAsync(Send("cd", "1", "other", "FFFF00", "g2"))).Status);

        // Refused at 179 seconds and accepted at 181, so the ban ends between the two, and the
        // attempts made during it do not extend it.
        time.Advance(TimeSpan.FromSeconds(179));
        Assert.Equal(429, (await s.GetAsync(Send("ab", "1", "still", "FFFF00", "g1"))).Status);
        // The ban is kept with the account, not in the process.
        await s.RestartAsync();
        Assert.Equal(429, (await s.GetAsync(Send("ab", "1", "after restart", "FFFF00", "g1"))).Status);
        time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(200, (await s.GetAsync(Send("ab", "1", "back", "FFFF00", "g1"))).Status);
        var log = await s.GetTextAsync("valdor/im_chat.php");
        // Messages answered with 429 must not appear in the log either.
        Assert.DoesNotContain("flood", log);
        Assert.DoesNotContain("still", log);
    }

    /// <summary>Many accounts behind one address share one address's share of the channel; other
    /// addresses still get theirs, and the channel as a whole takes no more than its rate.</summary>
    [Theory, MemberData(nameof(Backend))]
    public async Task Accounts_behind_one_address_share_its_part_of_the_channel(string backend)
    {
        var time = new FakeTime(DateTimeOffset.UnixEpoch.AddDays(20000));
        // The account limit is raised so that ten accounts can register from one address, and the
        // loopback exemption is off so that the limits also apply to requests from the test's own
        // machine.
        await using var s = await TestServer.StartAsync(backend, new Dictionary<string, string?>
        {
            ["GameServer:RateLimit:ExemptLoopback"] = "false",
            ["GameServer:Accounts:NewPerAddress"] = "100",
            ["GameServer:Chat:ChannelMessages"] = "8",
            ["GameServer:Chat:ChannelWindowSeconds"] = "10",
            ["GameServer:Chat:AddressMessages"] = "3",
        }, time);
        const string crowd = "203.0.113.9";
        for (var i = 0; i < 10; i++)
            await RegisterFromAsync(s, crowd, $"c{i}", $"crowd{i}");
        string[] others = ["198.51.100.1", "198.51.100.2", "198.51.100.3"];
        for (var i = 0; i < others.Length; i++)
            await RegisterFromAsync(s, others[i], $"o{i}", $"solo{i}");

        // Ten different accounts post once each, so only a limit on their shared address can stop
        // them after three.
        var crowdSent = new List<int>();
        for (var i = 0; i < 10; i++)
            crowdSent.Add((await s.GetFromAsync(crowd, Send($"crowd{i}", "-", "spam" + i, "A2A2A2", $"c{i}"))).Status);
        // Each address that joins gets an equal part of what the channel takes (eight in ten
        // seconds), never more than three; the channel stops at eight.
        var soloSent = new List<int>();
        foreach (var (address, i) in others.Select((a, i) => (a, i)))
        {
            for (var m = 0; m < 2; m++)
                soloSent.Add((await s.GetFromAsync(address, Send($"solo{i}", "-", $"hi{i}{m}", "A2A2A2", $"o{i}"))).Status);
        }

        // With four addresses present, each one's part is 8 / 4 = 2, so both messages of a solo
        // sender fit it. The crowd's 3 and the first 5 solo messages fill the channel's 8, and the
        // sixth is refused.
        Assert.Equal([200, 200, 200, 429, 429, 429, 429, 429, 429, 429], crowdSent);
        Assert.Equal([200, 200, 200, 200, 200, 429], soloSent);
        Assert.Equal(8, Lines(await s.GetTextAsync("valdor/im_chat.php")).Length);

        // Eleven seconds are past the ten-second window, so crowd9, refused before, can now post.
        time.Advance(TimeSpan.FromSeconds(11));
        Assert.Equal(200, (await s.GetFromAsync(crowd, Send("crowd9", "-", "later", "A2A2A2", "c9"))).Status);
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task A_foreign_host_header_neither_hides_nor_invents_the_servers_domain(string backend)
    {
        await using var s = await TestServer.StartAsync(backend, new Dictionary<string, string?> { ["GameServer:ServerDomain"] = "idleangel.test" });
        await RegisterAsync(s, "g1", "ab");

        // Sets the Host header by hand, so the request claims a domain other than the one
        // configured.
        async Task<int> SendWithHost(string host, string content)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, Send("ab", "-", content, "A2A2A2", "g1"));
            request.Headers.Host = host;
            using var r = await s.Http.SendAsync(request);
            return (int)r.StatusCode;
        }

        // The configured name is refused as a subdomain and in other letter case, although Host
        // names another server. The third message repeats a domain from its own Host and is
        // accepted, so the header has no say.
        Assert.Equal(400, await SendWithHost("evil.example", "cafe.idleangel.test 로 와"));
        Assert.Equal(400, await SendWithHost("evil.example", "IdleAngel.Test"));
        Assert.Equal(200, await SendWithHost("game.other.test", "other.test 는 상관없음"));
        var log = await s.GetTextAsync("valdor/im_chat.php");
        Assert.DoesNotContain("idleangel", log, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("other.test 는 상관없음", log);
    }

    /// <summary>
    /// Demands exactly 성공, so that a duplicate name or a registration limit fails here with its
    /// answer and not later as a puzzling chat refusal.
    /// </summary>
    internal static async Task RegisterFromAsync(TestServer s, string address, string googleId, string nick)
    {
        var (status, body) = await s.GetFromAsync(address, $"valdor/smart_user.php?name={Q(nick)}&google_id={Q(googleId)}&inside_id=dev{googleId}");
        Assert.True(status == 200 && body == "성공", $"register {nick} from {address}: {status} {body}");
    }
}
