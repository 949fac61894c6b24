using IdleAngel.Game.ServerLink;

namespace IdleAngel.EndToEnd.Tests.ServerLink;

/// <summary>"chatUp.php" and "im_chat.php": a message comes back in the log as the sender's own echo showed it.</summary>
public sealed class ChatTests(ChatServer server) : IClassFixture<ChatServer>
{
    /// <summary>The message colour of a stage rank, as the chat picks it.</summary>
    private static string ColourOf(string rank) =>
        !int.TryParse(rank, out var r) || r < 1 ? "A2A2A2"
        : r <= 3 ? "FFFF00"
        : r <= 10 ? "00FFFF"
        : r <= 100 ? "5BFFA7"
        : r <= 1000 ? "FFC200"
        : "A2A2A2";

    [Theory]
    [InlineData("2")]
    [InlineData("55")]
    [InlineData("-")]
    [InlineData("")]
    public async Task A_message_shows_the_rank_the_server_holds_not_the_one_the_client_claims(string claimed)
    {
        var player = await server.RegisteredPlayerAsync();
        var message = "안녕 #" + player.Nickname;

        await player.Api.ChatUpAsync(player.Nickname, claimed, message, ColourOf(claimed));

        // Without a stage row the player has no rank: grey, [-위].
        var lines = await LinesAsync(player.Api);
        Assert.Contains("<color=#A2A2A2>[-위]</color> <color=#AFFFFB><" + player.Nickname + "></color> " + message, lines);
    }

    [Fact]
    public async Task The_log_is_one_text_of_lines_each_ending_in_a_break_shown_oldest_first()
    {
        var player = await server.RegisteredPlayerAsync();
        await player.Api.ChatUpAsync(player.Nickname, "-", "첫째 " + player.Nickname, "A2A2A2");
        await player.Api.ChatUpAsync(player.Nickname, "-", "둘째 " + player.Nickname, "A2A2A2");

        var poll = await player.Api.GetChatLogAsync();

        Assert.Equal(ChatOutcome.Log, poll.Outcome);
        Assert.EndsWith("<br/>", poll.Raw, StringComparison.Ordinal);
        var lines = poll.Text.Split('\n');
        Assert.Equal(poll.Raw.Split("<br/>").Length - 1, lines.Length);
        Assert.DoesNotContain("<br/>", poll.Text, StringComparison.Ordinal);
        var first = Array.FindIndex(lines, l => l.EndsWith("첫째 " + player.Nickname, StringComparison.Ordinal));
        var second = Array.FindIndex(lines, l => l.EndsWith("둘째 " + player.Nickname, StringComparison.Ordinal));
        Assert.True(first >= 0 && second == first + 1, $"lines {first} and {second} in:\n{poll.Text}");
    }

    [Theory]
    [InlineData("<color=#FF0000>빨강</color> <b>굵게</b> <size=80>크게</size>", "빨강 굵게 크게")]
    [InlineData("줄<br/>바꿈", "줄바꿈")]
    [InlineData("하트 <3", "하트 3")]
    [InlineData("c>d", "cd")]
    [InlineData("1+1=2 & 100% ?/#~", "1+1=2 & 100% ?/#~")]
    public async Task A_message_arrives_as_typed_except_that_rich_text_is_stripped_so_it_cannot_restyle_the_chat(string sent, string shown)
    {
        var player = await server.RegisteredPlayerAsync();

        await player.Api.ChatUpAsync(player.Nickname, "-", sent, "A2A2A2");

        var lines = await LinesAsync(player.Api);
        Assert.Contains("<color=#A2A2A2>[-위]</color> <color=#AFFFFB><" + player.Nickname + "></color> " + shown, lines);
    }

    [Fact]
    public async Task The_rank_the_chat_finds_in_the_stage_ranking_gives_the_messages_badge()
    {
        var player = await server.RegisteredPlayerAsync();
        await player.Api.RankUpAsync(new StageRankUpload(player.Nickname, 25999, 20000, WornEquipment.None, 99, 0));

        var rank = ServerProtocol.OwnChatRank((await player.Api.GetStageRankingAsync()).Body, player.Nickname);
        Assert.NotEqual("-", rank);
        await player.Api.ChatUpAsync(player.Nickname, rank, "랭커", ColourOf(rank));

        var lines = await LinesAsync(player.Api);
        Assert.Contains(lines, l => l.StartsWith("<color=#" + ColourOf(rank) + ">[", StringComparison.Ordinal)
            && l.Contains(rank + "위", StringComparison.Ordinal)
            && l.EndsWith("<" + player.Nickname + "></color> 랭커", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_draw_notice_follows_the_senders_name_in_the_notice_colour()
    {
        var player = await server.RegisteredPlayerAsync();

        await player.Api.ChatUpAsync(player.Nickname, "-1", "님이 LLL급 천사의 검를 뽑으셨습니다.", "FF0078");

        Assert.Contains("<color=#FF0078><" + player.Nickname + ">님이 LLL급 천사의 검를 뽑으셨습니다.</color>", await LinesAsync(player.Api));
    }

    [Fact]
    public async Task An_operator_notice_reaches_the_players_poll()
    {
        var api = server.Client(LoopbackServer.NewPlayerId());
        var text = "서버 점검 안내 " + LoopbackServer.NewNickname('n');

        await server.OperatorAsync("notice", text);

        // The server picks up what the operator tool wrote within its sync period (a loaded
        // machine can take seconds over it).
        var expected = "<color=#FF0078>[공지] " + text + "</color>";
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (!(await LinesAsync(api)).Contains(expected))
            await Task.Delay(50, deadline.Token);
    }

    [Theory]
    [InlineData("공식 카페는 cafe." + ChatServer.Domain + " 입니다")]
    [InlineData(ChatServer.Domain)]
    public async Task A_message_holding_the_servers_domain_name_is_refused_so_the_chat_stays_up(string message)
    {
        var player = await server.RegisteredPlayerAsync();

        await player.Api.ChatUpAsync(player.Nickname, "-", message, "A2A2A2");

        // The game takes any answer holding the domain name for the hosting's error page.
        var poll = await player.Api.GetChatLogAsync();
        Assert.Equal(ChatOutcome.Log, poll.Outcome);
        Assert.DoesNotContain(player.Nickname, poll.Raw, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_domain_kept_out_of_the_chat_is_the_configured_one_whatever_host_the_sender_names()
    {
        var player = await server.RegisteredPlayerAsync();
        using var http = new HttpClient { Timeout = LoopbackServer.RequestTimeout };

        async Task<bool> SendAs(string host, string message)
        {
            var url = ServerProtocol.ChatUpUrl(server.BaseAddress.ToString(), player.Nickname, "-", message, "A2A2A2", player.Id);
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            request.Headers.Host = host;
            using var answer = await http.SendAsync(request);
            return answer.IsSuccessStatusCode;
        }

        Assert.False(await SendAs("game.other.test", "cafe." + ChatServer.Domain + " " + player.Nickname));
        Assert.True(await SendAs("game.other.test", "play.other.test " + player.Nickname));

        var poll = await player.Api.GetChatLogAsync();
        Assert.Equal(ChatOutcome.Log, poll.Outcome);
        Assert.Contains("play.other.test " + player.Nickname, poll.Raw, StringComparison.Ordinal);
        Assert.DoesNotContain(ChatServer.Domain + " " + player.Nickname, poll.Raw, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_message_under_someone_elses_nickname_is_refused()
    {
        var victim = await server.RegisteredPlayerAsync();
        var cheat = await server.RegisteredPlayerAsync();
        var stranger = server.Client(LoopbackServer.NewPlayerId());

        await cheat.Api.ChatUpAsync(victim.Nickname, "1", "사칭 " + cheat.Nickname, "FFFF00");
        await stranger.ChatUpAsync(victim.Nickname, "1", "사칭 " + cheat.Nickname, "FFFF00");

        Assert.DoesNotContain(await LinesAsync(victim.Api), l => l.Contains("사칭 " + cheat.Nickname, StringComparison.Ordinal));
    }

    private static async Task<string[]> LinesAsync(ServerApi api)
    {
        var poll = await api.GetChatLogAsync();
        Assert.Equal(ChatOutcome.Log, poll.Outcome);
        return poll.Text.Split('\n');
    }
}

/// <summary>A server deployed under a domain name, as the game's release build knows it.</summary>
public sealed class ChatServer : LoopbackServer
{
    public const string Domain = "idleangel.test";

    public ChatServer()
    {
        DomainName = Domain;
        Settings["GameServer:ServerDomain"] = Domain;
    }
}
