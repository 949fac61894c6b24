/*
 * Runs the game's ranking and chat in the test process, through GameClient, against a loopback
 * server shared by the class. Tests that need a well-behaved player act through the game; those
 * that need a modified client call the player's Api directly and so bypass the game's own checks.
 * Because the server answers later, a test steps the game with Until before it asserts. Each test
 * registers new players and puts their nicknames into its messages or filters, which keeps its
 * lines apart from those other tests left in the same log.
 */
using IdleAngel.EndToEnd.Tests.ServerLink;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;

namespace IdleAngel.EndToEnd.Tests.Social;

/// <summary>The game's ranking and chat screens against the real server.</summary>
[Collection("game scene")]
public sealed class SocialTests(LoopbackServer server) : IClassFixture<LoopbackServer>
{
    private static bool Shows(GameClient game, string text) => game.Log.Contains(text, StringComparison.Ordinal);

    /// <summary>
    /// Reads the log as a newly made player id, so the answer does not depend on what the player
    /// under test has already fetched. The outcome is asserted first, because only a Log answer has
    /// lines worth splitting.
    /// </summary>
    private async Task<string[]> ServerLinesAsync()
    {
        var poll = await server.Client(LoopbackServer.NewPlayerId()).GetChatLogAsync();
        Assert.Equal(ChatOutcome.Log, poll.Outcome);
        return poll.Text.Split('\n');
    }

    [Fact]
    public async Task A_boss_victory_puts_the_player_in_the_ranking_and_the_rank_colours_the_chat()
    {
        var player = await server.RegisteredPlayerAsync();
        using var game = new GameClient(server, player);
        var data = DataController.Instance;
        data.damage = 1e9f;
        data.autoBoss = true;
        data.SetDamage();
        data.damageLevel = 20_000;
        data.mySwordIndex = 14;
        SmartSecurity.SetInt("sword_up14", 250);
        var uploader = game.Scene.FindObjectOfType<StageRankUploader>()!;

        // The hero hunts until a boss falls and the stage advances; that victory uploads.
        game.Until(() => uploader.Uploads == 1, "a boss victory");
        // The index counts from zero: 1 is the second stage, which the ranking row below shows as
        // "1 - 2" and "(2 Stage)".
        Assert.Equal(1, data.lastHuntIndex);

        // The upload has started, not necessarily been answered: the list is loaded again (the tab
        // does that; the menu button only shows the open panel) until it holds the player.
        RankItem? Own() => game.Ranking.RankObjects.FirstOrDefault(r => r.Owner.ActiveSelf && r.Nickname!.Text == player.Nickname);
        // Taken before the tap, so that a load finishing right after it is already seen as newer
        // than this count.
        var loads = game.Ranking.Loads;
        game.Tap("Button_Rank");
        // Each pass waits for a load newer than the last one seen and then looks for the own row.
        // If the row is missing, the count is taken again before the tab is tapped; the other way
        // round, a quick answer could be counted as old and the inner wait would never end.
        game.Until(() =>
        {
            game.Until(() => game.Ranking.Loads > loads, "the ranking list");
            if (Own() is not null)
                return true;
            loads = game.Ranking.Loads;
            game.Tap("RankTab0");
            return false;
        }, "the own row in the list");
        var row = Own()!;
        var rank = row.RankText!.Text;
        // The sword set above comes back from the server: index 14 as the sprite path and upgrade
        // 250 as the text beside it.
        Assert.Equal(("정령의 숲 1 - 2", "(2 Stage)", "ui/Equip/Sword/14", "250"), (row.StageInfo1!.Text, row.StageInfo2!.Text, row.EquipImages[0].Sprite, row.UpgradeTexts[0].Text));
        // The rank has to agree in three places: the list row, the separate own-rank row, and the
        // value the chat attaches to the player's messages.
        Assert.Equal(rank, game.Ranking.myRankObject!.RankText!.Text);
        Assert.Equal(rank, ChatManager.MyRank);

        var message = "랭커의 인사 " + player.Nickname;
        game.Send(message);
        game.Until(() => game.Chat.chat_str_save.Contains(message, StringComparison.Ordinal), "the message in the server's log");

        // The expected line is built with the rank read from the list, so a chat line sent with a
        // stale or missing rank would not match.
        Assert.Contains(ChatText.Line(rank, player.Nickname, message), game.Log.Split('\n'));
        Assert.StartsWith("<color=#" + ChatText.ColorOf(rank) + ">", ChatText.Line(rank, player.Nickname, message), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_client_bans_a_flood_itself_and_the_server_stops_one_that_ignores_the_ban()
    {
        var player = await server.RegisteredPlayerAsync();
        using (var game = new GameClient(server, player))
        {
            game.Step(5);
            for (var i = 1; i <= ChatManager.FloodMessages; i++)
                game.Send("도배 " + i + " " + player.Nickname);
            // The message that reaches FloodMessages starts the ban and shows one notice; the next
            // attempt is refused with a different one.
            Assert.Equal(ChatText.BanStartNotice, game.Notice);
            game.Send("막힘 " + player.Nickname);
            Assert.Equal(ChatText.BannedNotice, game.Notice);
            // Waits until the fifth message is both drawn and in the saved log. Only then does the
            // absence of the refused message below mean something, since the log has been
            // refreshed after the flood.
            game.Until(() => Shows(game, "도배 5 " + player.Nickname) && game.Chat.chat_str_save.Contains("도배 5 " + player.Nickname, StringComparison.Ordinal), "the five messages in the log");
            Assert.DoesNotContain("막힘 " + player.Nickname, game.Log, StringComparison.Ordinal);
        }

        // A client that ignores the ban goes on sending; the server lets only its own limit through.
        var cheat = await server.RegisteredPlayerAsync();
        // Goes straight to the Api, so the ban in ChatManager plays no part and only the server
        // can hold messages back.
        for (var i = 0; i < 30; i++)
            await cheat.Api.ChatUpAsync(cheat.Nickname, "-", "폭주 " + i + " " + cheat.Nickname, "A2A2A2");
        // Counts lines holding both the nickname and the flood word. Of 30 sent, 1 to 29 must
        // remain: some got through and at least one was stopped, without fixing the server's exact
        // limit.
        var through = (await ServerLinesAsync()).Count(l => l.Contains(" " + cheat.Nickname, StringComparison.Ordinal) && l.Contains("폭주", StringComparison.Ordinal));
        Assert.InRange(through, 1, 29);
    }

    [Fact]
    public async Task A_listed_word_never_leaves_the_game()
    {
        var player = await server.RegisteredPlayerAsync();
        using var game = new GameClient(server, player);

        game.Send("이 개새끼 " + player.Nickname);
        Assert.Equal(ChatText.WordNotice, game.Notice);
        // The refused text is also cleared from the input box, so it cannot be sent again by
        // another tap.
        Assert.Equal("", game.Chat.Input_text!.Text);
        // A permitted message follows and is awaited in the log. Once it has arrived, a listed
        // word sent before it would have had its chance to show up too.
        game.Send("고운 말 " + player.Nickname);
        game.Until(() => game.Chat.chat_str_save.Contains("고운 말 " + player.Nickname, StringComparison.Ordinal), "the clean message");

        Assert.DoesNotContain(await ServerLinesAsync(), l => l.Contains("개새끼 " + player.Nickname, StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases cover complete tags with a control character, a stray closing tag followed by an
    /// unclosed colour, and line breaks and tabs, which could otherwise split one message into
    /// several lines.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>빨강</color><size=80>크게</size><b>굵게</b>\u0007끝", "빨강크게굵게끝")]
    [InlineData("</color><color=#FF0000>가짜 공지", "가짜 공지")]
    [InlineData("줄\n바꿈\r\t끝", "줄바꿈끝")]
    public async Task Markup_sent_by_another_player_reaches_the_screen_as_plain_text(string sent, string shown)
    {
        var sender = await server.RegisteredPlayerAsync();
        var reader = await server.RegisteredPlayerAsync();
        using var game = new GameClient(server, reader);

        // A modified client sends the markup as it was typed; a real one cleans it first.
        await sender.Api.ChatUpAsync(sender.Nickname, "-", sent, "A2A2A2");
        // Waits for the sender's name and not for the text, because the text is expected to be
        // changed on its way to the screen.
        game.Until(() => game.Chat.chat_str_save.Contains("<" + sender.Nickname + ">", StringComparison.Ordinal), "the message");

        var label = game.Chat.test_text!;
        var line = label.PlainText.Split('\n').Single(l => l.Contains("<" + sender.Nickname + ">", StringComparison.Ordinal));
        // EndsWith also proves that nothing was cut off by a line break: had the newline in the
        // third case survived, this line would end at "줄".
        Assert.EndsWith("<" + sender.Nickname + "> " + shown, line, StringComparison.Ordinal);
        Assert.DoesNotContain(label.Runs, r => r.Color == new Rgba(255, 0, 0) || r.Size == 80 || (r.Bold && r.Text.Contains("굵게", StringComparison.Ordinal)));
        // Everything after the sender's name is in the label's own colour: the message restyled nothing.
        var own = label.Runs.SkipWhile(r => !r.Text.Contains(sender.Nickname, StringComparison.Ordinal)).Skip(1).TakeWhile(r => !r.Text.Contains('\n'));
        // The runs checked are those after the one with the sender's name, up to the first run
        // that contains a line break, where the next chat line may begin.
        Assert.All(own, r => Assert.Equal(label.Color, r.Color));
    }
}
