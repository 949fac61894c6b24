/*
 * Drives the chat window against a fake server: messages go out through chatUp.php, the log is
 * polled from im_chat.php and the player's rank from im_smart.php. Tests set the canned answers,
 * start the scene, then let simulated time pass so that polls and timers fire. Results are read
 * from the requests made, the displayed log, the input box and the notice. Together they fix which
 * messages are refused, how flooding leads to a ban, and what stays on screen when the server
 * fails.
 */
using IdleAngel.Engine.Animation;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Social;

public sealed class ChatTests : SocialSceneFixture
{
    [Fact]
    public void A_sent_message_goes_out_once_with_rank_and_colour_and_is_echoed_at_once()
    {
        // The answer is split by #: a label, the number of entries, then entries that begin with
        // place and nickname. The player's own nickname stands at place 2.
        Http.Answer("im_smart.php", "stage#2#1@별빛@0@9@0@-1@0@-1@0@-1@0@-1@0#2@천사@0@8@0@-1@0@-1@0@-1@0@-1@0#");
        StartConnected();
        // Gives the rank answer time to arrive; a message sent before it would not carry rank 2.
        Run(0.1f);

        Send("hello #1");

        var sent = Assert.Single(Sent("chatUp.php"));
        Assert.Equal(("천사", "2", "hello #1", "FFFF00", PlayerId),
            (Query(sent, "name"), Query(sent, "rank"), Query(sent, "content"), Query(sent, "color_code"), Query(sent, "google_id")));
        Assert.EndsWith("\n<color=#FFFF00>[★2위★]</color> <color=#AFFFFB><천사></color> hello #1", LogText, StringComparison.Ordinal);
        Assert.Equal("", Input.Text);
        // The unchanged log of the next polls leaves the echo where it is.
        Run(3f);
        Assert.Contains("hello #1", LogText, StringComparison.Ordinal);
        Assert.Single(Sent("chatUp.php"));
    }

    [Fact]
    public void Without_a_stage_rank_the_message_is_grey_with_the_dash_badge()
    {
        StartConnected();

        Send("처음");

        Assert.EndsWith("<color=#A2A2A2>[-위]</color> <color=#AFFFFB><천사></color> 처음", LogText, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last value is what remains in the box: a listed word clears it, the other refusals keep
    /// the text for editing. The line break has to be caught before tags are stripped, or it would
    /// vanish unnoticed, while a message made of nothing but tags counts as empty.
    /// </summary>
    [Theory]
    [InlineData("", ChatText.EmptyNotice, "")]
    [InlineData("   ", ChatText.EmptyNotice, "   ")]
    [InlineData("별*표", ChatText.ReservedNotice, "별*표")]
    [InlineData("a@b", ChatText.ReservedNotice, "a@b")]
    [InlineData("줄<br/>바꿈", ChatText.ReservedNotice, "줄<br/>바꿈")]
    [InlineData("너 씨발놈아", ChatText.WordNotice, "")]
    [InlineData("<b></b>", ChatText.EmptyNotice, "<b></b>")]
    public void A_refused_message_is_not_sent_and_says_why(string typed, string notice, string left)
    {
        StartConnected();
        var before = LogText;

        Send(typed);

        Assert.Equal(notice, Notice);
        Assert.Empty(Sent("chatUp.php"));
        Assert.Equal(left, Input.Text);
        Assert.Equal(before, LogText);
    }

    [Fact]
    public void Markup_typed_into_the_chat_is_sent_and_echoed_as_plain_text()
    {
        StartConnected();

        // The tags and the tab are gone both from the request and from the echo, so the sender
        // sees the text that was sent.
        Send("<color=#FF0000>빨강</color> <size=90>큰</size>\t글씨");

        Assert.Equal("빨강 큰글씨", Query(Assert.Single(Sent("chatUp.php")), "content"));
        Assert.EndsWith("</color> 빨강 큰글씨", LogText, StringComparison.Ordinal);
    }

    [Fact]
    public void The_box_refuses_more_than_the_servers_eighty_characters_with_a_notice()
    {
        StartConnected();

        // 79 + 2 makes 81 characters, so only the last one is cut and 80 remain to be sent.
        Input.Text = new string('가', 79) + "나다";

        Assert.Equal(new string('가', 79) + "나", Input.Text);
        Assert.Equal(ChatText.TooLongNotice, Notice);
        Chat.Go();
        Assert.Equal(80, Query(Assert.Single(Sent("chatUp.php")), "content").Length);
    }

    [Fact]
    public void The_fifth_message_in_one_window_is_sent_then_bans_for_three_minutes()
    {
        StartConnected();
        Run(0.1f);

        // The fifth message still goes out and triggers the ban; the sixth is the first to be
        // refused, and its text stays in the box.
        for (var i = 1; i <= 5; i++)
            Send("도배 " + i);
        Assert.Equal(ChatText.BanStartNotice, Notice);
        Assert.Equal(5, Sent("chatUp.php").Count());

        Send("여섯");
        Assert.Equal(ChatText.BannedNotice, Notice);
        Assert.Equal("여섯", Input.Text);
        Run(ChatManager.BanSeconds - 1f);
        Send("아직");
        Assert.Equal(ChatText.BannedNotice, Notice);

        // The two waits add up to half a second past BanSeconds. The total of 6 is the first five
        // plus this one, so neither refused message was sent later.
        Run(1.5f);
        Send("이제");
        Assert.Equal(6, Sent("chatUp.php").Count());
    }

    [Fact]
    public void Four_messages_a_window_tick_and_four_more_do_not_ban()
    {
        StartConnected();
        Run(0.1f);
        for (var i = 0; i < 4; i++)
            Send("앞 " + i);
        // Crossing the window starts a new count. Without that, the fifth of these eight messages
        // would trigger the ban.
        Run(ChatManager.FloodWindow);
        for (var i = 0; i < 4; i++)
            Send("뒤 " + i);

        Assert.False(Chat.isChatBan);
        Assert.Equal(8, Sent("chatUp.php").Count());
    }

    [Fact]
    public void Polls_once_a_second_and_replaces_the_log_only_when_it_changed()
    {
        StartConnected();
        Run(0.5f);
        Assert.Equal("첫 줄", LogText);
        Assert.True(Shown("ChatUnreadDot"));
        Tap("ChatButton");
        Assert.False(Shown("ChatUnreadDot"));

        // A star in the server's log is displayed as a space, and its lines are joined with
        // newlines.
        Http.Answer("im_chat.php", Log("<color=#00FFFF>[5위]</color> <color=#AFFFFB><별빛></color> 안녕*하세요", "두 줄"));
        Run(1f);

        Assert.Equal("<color=#00FFFF>[5위]</color> <color=#AFFFFB><별빛></color> 안녕 하세요\n두 줄", LogText);
        // Read as it comes while the window is open.
        Assert.False(Shown("ChatUnreadDot"));
        var polls = Sent("im_chat.php").Count();
        Run(10f);
        // Ten seconds at one poll a second; one either way allows for where the interval falls.
        Assert.InRange(Sent("im_chat.php").Count() - polls, 9, 11);
    }

    /// <summary>
    /// No connection, an error status and an empty body all read as disconnected. A successful
    /// answer whose body is a web page and not a log is reported as maintenance.
    /// </summary>
    [Theory]
    [InlineData(false, 200, "", ChatText.DisconnectedText)]
    [InlineData(true, 500, "", ChatText.DisconnectedText)]
    [InlineData(true, 200, "", ChatText.DisconnectedText)]
    [InlineData(true, 200, "<html>game.example.com 점검 중</html>", ChatText.MaintenanceText)]
    public void A_failed_poll_keeps_the_log_shown_and_the_no_connection_panel_says_why_until_a_poll_succeeds(
        bool reached, int status, string body, string shown)
    {
        StartConnected();
        Run(0.5f);
        Assert.False(Shown("NonInternetPanel"));

        Http.AnswerWith("im_chat.php", () => Task.FromResult(new HttpResult(reached, status, body, reached ? null : "refused")));
        Run(1f);

        Assert.True(Shown("NonInternetPanel"));
        Assert.Equal(shown, Text("NonInternetText"));
        // The old log must survive the failure, so an outage never blanks the conversation.
        Assert.Equal("첫 줄", LogText);

        Http.Answer("im_chat.php", Log("첫 줄"));
        Run(1f);
        Assert.False(Shown("NonInternetPanel"));
        Assert.Equal("첫 줄", LogText);
        Assert.Empty(Sent("chatUp.php"));
    }

    [Fact]
    public void A_slow_poll_is_not_overtaken_nor_piled_on()
    {
        // A task that stays incomplete stands for a slow server, so the five seconds of waiting
        // would show any second request sent on top of the first.
        var pending = new TaskCompletionSource<HttpResult>();
        Http.AnswerWith("im_chat.php", () => pending.Task);
        StartConnected();

        Run(5f);
        Assert.Single(Sent("im_chat.php"));

        pending.SetResult(new HttpResult(true, 200, Log("늦은 답"), null));
        // The answer is taken up during a later step, not inside SetResult, hence the wait on the
        // counter.
        StepUntil(() => Chat.PollsAnswered == 1);
        Assert.Equal("늦은 답", LogText);
        // The second is long over: the next poll goes out at once, then once a second again.
        Http.Answer("im_chat.php", Log("다음"));
        Step(2);
        Assert.Equal(2, Sent("im_chat.php").Count());
        // Just over one interval, which shows that the overdue poll did not leave a backlog of
        // requests.
        Run(1.05f);
        Assert.Equal(3, Sent("im_chat.php").Count());
    }

    [Fact]
    public void The_rank_is_refreshed_every_minute_with_the_nickname_as_stored_and_a_failed_answer_keeps_it()
    {
        SmartSecurity.SetString("nick", "Angel");
        // Two entries differ only in case. The stored nickname Angel must match place 2 and not
        // the angel at place 1.
        Http.Answer("im_smart.php", "stage#3#1@angel@0@9@0@-1@0@-1@0@-1@0@-1@0#2@Angel@0@8@0@-1@0@-1@0@-1@0@-1@0#3@x1@0@1@0@-1@0@-1@0@-1@0@-1@0#");
        StartConnected();
        Run(0.5f);
        Assert.Equal("2", ChatManager.MyRank);

        Http.Answer("im_smart.php", "", status: 500);
        Run(ChatManager.RankInterval);
        Assert.Equal(2, Sent("im_smart.php").Count());
        Assert.Equal("2", ChatManager.MyRank);

        // A valid answer without the nickname resets the rank to a dash, unlike the failed answer
        // above, which keeps the old one.
        Http.Answer("im_smart.php", "stage#1#1@x1@0@1@0@-1@0@-1@0@-1@0@-1@0#");
        Run(ChatManager.RankInterval);
        Assert.Equal("-", ChatManager.MyRank);
    }

    [Fact]
    public void The_window_opens_and_closes_with_its_animations_and_the_back_key_closes_it()
    {
        StartConnected();
        Assert.False(Shown("ChatWindow"));

        Tap("ChatButton");
        Step();
        var animator = Object("ChatWindow").GetComponent<Animator>()!;
        Assert.True(Shown("ChatWindow"));
        Assert.Equal(ChatControll.OpenState, animator.CurrentState);
        Run(0.5f);

        Tap("ChatCloseButton");
        Step();
        Assert.Equal(ChatControll.CloseState, animator.CurrentState);
        // The window stays active while the closing animation plays and is hidden once it is over,
        // so hiding it at the tap would cut the animation off.
        Assert.True(Shown("ChatWindow"));
        Run(0.5f);
        Assert.False(Shown("ChatWindow"));

        Tap("ChatButton");
        Run(0.5f);
        Scene.Input.PressBack();
        Run(0.5f);
        Assert.False(Shown("ChatWindow"));
        // The back key must stop at the chat window; passing on, it would open the quit panel.
        Assert.False(Shown("QuitPanel"));
    }

    [Fact]
    public void Without_a_server_or_a_nickname_nothing_is_lost_from_the_box()
    {
        Start();
        Run(1.5f);
        Assert.True(Shown("NonInternetPanel"));
        Send("안녕");
        Assert.Equal((ChatText.DisconnectedText, "안녕"), (Notice, Input.Text));

        // The connection is still missing, yet the nickname notice appears, so the nickname is
        // checked first. Go is called directly because the refused text is still in the box.
        SmartSecurity.SetString("nick", "");
        Chat.Go();
        Assert.Equal((ChatText.NoNicknameNotice, "안녕"), (Notice, Input.Text));
    }

    [Fact]
    public void A_system_notice_goes_out_with_rank_minus_one_in_the_notice_colour()
    {
        StartConnected();

        // Set only hands the notice over, and the request is looked for after the next step. It
        // goes out under the player's nickname with -1 in place of a rank.
        ChatNoti.Instance!.Set("님이 LLL급 천사의 검를 뽑으셨습니다.");
        Step();

        var sent = Assert.Single(Sent("chatUp.php"));
        Assert.Equal(("천사", "-1", "님이 LLL급 천사의 검를 뽑으셨습니다.", "FF0078"),
            (Query(sent, "name"), Query(sent, "rank"), Query(sent, "content"), Query(sent, "color_code")));
    }
}
