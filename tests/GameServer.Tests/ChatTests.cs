using IdleAngel.GameServer.Operator;
using static IdleAngel.GameServer.Tests.Client;

namespace IdleAngel.GameServer.Tests;

public class ChatTests
{
    public static TheoryData<string> Backend => Backends.Each();

    private static string Send(string nick, string rank, string content, string color, string? googleId) =>
        $"valdor/chatUp.php?name={Q(nick)}&rank={Q(rank)}&content={Q(content)}&color_code={color}" + (googleId is null ? "" : "&google_id=" + googleId);

    [Theory, MemberData(nameof(Backend))]
    public async Task Lines_carry_the_rank_badge_and_colour_and_lose_their_tags(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        Assert.NotEmpty(ChatText(await s.GetTextAsync("valdor/im_chat.php")));
        await RegisterAsync(s, "g1", "ab");

        await s.GetTextAsync(Send("ab", "2", "hello", "FFFF00", "g1"));
        await s.GetTextAsync(Send("ab", "57", "<color=#FF0000><size=90>big</size></color> # ok", "5BFFA7", "g1"));
        await s.GetTextAsync(Send("ab", "-", "<b>x", "A2A2A2", "g1"));

        var lines = (await s.GetTextAsync("valdor/im_chat.php")).Split("<br/>");
        Assert.Equal(
        [
            "<color=#FFFF00>[★2위★]</color> <color=#AFFFFB><ab></color> hello",
            "<color=#5BFFA7>[57위]</color> <color=#AFFFFB><ab></color> big # ok",
            "<color=#A2A2A2>[-위]</color> <color=#AFFFFB><ab></color> x",
            "",
        ], lines);
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task A_client_rank_of_minus_one_stays_the_players_line_and_only_the_operator_posts_notices(string backend)
    {
        await using var s = await TestServer.StartAsync(backend, new Dictionary<string, string?> { ["GameServer:Chat:SyncMilliseconds"] = "50" });
        await RegisterAsync(s, "g1", "ab");
        await s.GetTextAsync(Send("ab", "-1", "님이 LLL급 검를 뽑으셨습니다.", "FF0078", "g1"));
        Assert.Equal(0, await OperatorTool.RunAsync(["notice", "점검", "안내"], TextWriter.Null, TextWriter.Null, s.OperatorConfiguration()));

        string log = "";
        for (var i = 0; i < 100 && !log.Contains("[공지]"); i++)
        {
            await Task.Delay(20);
            log = await s.GetTextAsync("valdor/im_chat.php");
        }
        Assert.Equal(
        [
            "<color=#FF0078><ab>님이 LLL급 검를 뽑으셨습니다.</color>",
            "<color=#FF0078>[공지] 점검 안내</color>",
            "",
        ], log.Split("<br/>"));
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task The_log_keeps_the_configured_number_of_lines(string backend)
    {
        await using var s = await TestServer.StartAsync(backend, new Dictionary<string, string?> { ["GameServer:Chat:Lines"] = "3", ["GameServer:Chat:FloodMessages"] = "100" });
        await RegisterAsync(s, "g1", "ab");
        for (var i = 0; i < 5; i++)
            await s.GetTextAsync(Send("ab", "1", "m" + i, "FFFF00", "g1"));

        var expected = new[] { "m2", "m3", "m4" };
        Assert.Equal(expected, (await s.GetTextAsync("valdor/im_chat.php")).Split("<br/>")[..^1].Select(l => l.Split(' ')[^1]));
        await s.RestartAsync();
        Assert.Equal(expected, (await s.GetTextAsync("valdor/im_chat.php")).Split("<br/>")[..^1].Select(l => l.Split(' ')[^1]));
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task The_sender_must_own_the_nickname(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await RegisterAsync(s, "g1", "ab");
        await RegisterAsync(s, "g2", "cd");
        var before = await s.GetTextAsync("valdor/im_chat.php");

        Assert.Equal(400, (await s.GetAsync(Send("ab", "1", "hi", "FFFF00", "g2"))).Status);
        Assert.Equal(400, (await s.GetAsync(Send("ab", "1", "hi", "FFFF00", null))).Status);
        Assert.Equal(before, await s.GetTextAsync("valdor/im_chat.php"));
    }

    // The log's background read can begin before a post and end after it: the post must stay.
    [Theory, MemberData(nameof(Backend))]
    public async Task A_log_read_from_before_a_post_does_not_take_the_post_away(string backend)
    {
        // A still clock: the server's own periodic read stays out of the way.
        await using var s = await TestServer.StartAsync(backend, time: new FakeTime(DateTimeOffset.UnixEpoch.AddDays(20000)));
        await RegisterAsync(s, "g1", "ab");
        await s.GetTextAsync(Send("ab", "1", "첫째", "FFFF00", "g1"));
        var readBeforeThePost = await s.Store.ChatSinceAsync(0, 100);
        await s.GetTextAsync(Send("ab", "1", "둘째", "FFFF00", "g1"));

        s.Service<Services.ChatService>().Replace(readBeforeThePost);

        var lines = (await s.GetTextAsync("valdor/im_chat.php")).Split("<br/>");
        Assert.Equal(2, lines.Count(l => l.EndsWith(" 첫째", StringComparison.Ordinal) || l.EndsWith(" 둘째", StringComparison.Ordinal)));
        Assert.EndsWith(" 둘째", lines[^2], StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_flood_limit_bans_an_account_for_the_ban_time()
    {
        var time = new FakeTime(DateTimeOffset.UnixEpoch.AddDays(20000));
        await using var s = await TestServer.StartAsync(Backends.Sqlite, time: time);
        await RegisterAsync(s, "g1", "ab");
        await RegisterAsync(s, "g2", "cd");

        // Four at the end of one client tick window and five in the next: what an honest client can send.
        for (var i = 0; i < 9; i++)
            Assert.Equal(200, (await s.GetAsync(Send("ab", "1", "m" + i, "FFFF00", "g1"))).Status);
        Assert.Equal(429, (await s.GetAsync(Send("ab", "1", "flood", "FFFF00", "g1"))).Status);
        Assert.Equal(200, (await s.GetAsync(Send("cd", "1", "other", "FFFF00", "g2"))).Status);

        time.Advance(TimeSpan.FromSeconds(179));
        Assert.Equal(429, (await s.GetAsync(Send("ab", "1", "still", "FFFF00", "g1"))).Status);
        time.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(200, (await s.GetAsync(Send("ab", "1", "back", "FFFF00", "g1"))).Status);
        Assert.DoesNotContain("flood", await s.GetTextAsync("valdor/im_chat.php"));
    }
}
