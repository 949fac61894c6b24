/*
 * Plays PVP from the menu to the result against a scripted server and checks tickets, scores,
 * rewards and uploads. Opening the menu reads the server clock, then the opponent list and the
 * score; a start is refused while these reads run, from 23:50 on, and without a ticket. A started
 * match goes through the Vs phase and ten seconds of fighting to the result, and going home reads
 * the server again. Pvp.Loads counts finished reads, so tests wait for it to pass a number before
 * they compare scores. A result whose upload fails is kept for a later read.
 */
using IdleAngel.Engine;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.ServerLink;

namespace IdleAngel.Game.Tests.Social;

public sealed class PvpMatchTests : PvpSceneFixture
{
    [Fact]
    public void Opening_the_menu_reads_the_clock_the_list_and_the_score_and_uploads_the_record()
    {
        Http.Answer("pvp_user_data.php", List(Row(1, "p1", 9), Row(2, "천사", 7), Row(3, "p3", 0)));
        ServerScore = 7;
        StartConnected();
        Data.level = 42;
        Data.minDamageLevel = 100;
        // Start-up has already made requests; skipping this many leaves the ones the menu causes.
        var before = Http.Calls.Count;

        OpenMenu();

        // The clock page first (nowTime below is its time), then the list and the score.
        Assert.Equal(["pvp_user_data.php", "pvp_my_score.php"], Http.Calls.Skip(before).Select(c => c.Url.Split('?')[0])
            .Where(u => u.Contains("pvp", StringComparison.Ordinal)).Select(u => u[(u.LastIndexOf('/') + 1)..]));
        // The clock stands at 15:02:07, which is 15 x 3600 + 2 x 60 + 7 = 54,127 seconds. The row
        // with score 0 still counts among the three.
        Assert.Equal((2, 3, 54_127, 7), (Pvp.myRank, Pvp.userDatas.Count, Pvp.nowTime, Data.score));
        Assert.Equal("점수 : 7", Text("PlayerScoreText"));
        Assert.False(Shown("LoadingPanel"));
        var form = LastForm("pvp_my_score.php");
        Assert.Equal(("천사", "42", "15", "100", "0", PlayerId), (form["name"], form["level"], form["total_damage"], form["attack_per_level"], form["score"], form["google_id"]));
    }

    /// <summary>
    /// A win brings 5 points and 100 times the gold, a loss 2 and 50, a draw 3 and 80. With no
    /// attack on either side both totals stay equal, which makes the draw.
    /// </summary>
    [Theory]
    [InlineData(1e6f, "1", PvpOutcome.Win, 5, 100f)]
    [InlineData(1f, "1000000", PvpOutcome.Loss, 2, 50f)]
    [InlineData(0f, "0", PvpOutcome.Draw, 3, 80f)]
    public void A_match_adds_its_points_to_the_servers_score_and_pays_its_gold(float attack, string opponentAttack, PvpOutcome outcome, int points, float times)
    {
        Http.Answer("pvp_user_data.php", List(Row(1, "p1", 9, attack: opponentAttack), Row(2, "천사", 4)));
        ServerScore = 4;
        StartConnected();
        Data.damage = attack;
        Data.lastHuntIndex = 100;
        Data.dropGoldLevel = 50;
        SmartSecurity.SetInt("relic_up_1", 2);
        OpenMenu();
        // The player's row is second, position 1, so the window is 1 - 25 = -24 to 1 + 25 = 26.
        // The seed makes the draw hit position 0, p1, whose attack the case has set; another draw
        // could bring the ghost and change the outcome.
        Rng.Seed(SeedFor(-24, 26, 0));

        Tap("StartButton");
        Run(PVPManager.VsSeconds + PVPManager.TransitionSeconds);
        Assert.Equal(PvpPhase.Match, Pvp.Phase);
        // The field stands still while the match runs: only the result pays.
        var gold = Data.gold;
        Run(PVPManager.MatchSeconds + 1f);
        // The fight ends on the game's clock, but the result also waits for the server's answers,
        // so its arrival is polled and not timed.
        StepUntil(() => Pvp.Phase == PvpPhase.Result);

        var result = Pvp.LastResult!;
        Assert.Equal((outcome, points, 4 + points, true), (result.Outcome, result.Points, Data.score, result.Sent));
        // The bracket is 0.5 + 1 + 0.2 = 1.7, so a win pays 170 times the base gold, a draw 136
        // and a loss 85. The floats are compared exactly, so the expression has to round as the
        // game's own does.
        var reward = DataController.GoldAt(100) * (50 * 0.01f + 1f + 2 * 0.1f) * times;
        Assert.Equal(reward, result.Reward);
        Assert.Equal(gold + reward, Data.gold);
        Assert.Equal(4 + points, ServerScore);
        var panel = outcome switch { PvpOutcome.Win => "Win", PvpOutcome.Draw => "Draw", _ => "Lose" };
        Assert.True(Shown(panel + "Panel"));
        Assert.Equal("점수 : " + (4 + points), Text(panel + "Text"));
        Assert.Equal("+ " + Data.FormatNumberTwo(reward), Text(panel + "GoldText"));
        // One of the five tickets is spent, whatever the outcome.
        Assert.Equal(4, Data.pvpCount);
        // The fallen fighter is the one that dealt less; a draw leaves both standing.
        Assert.Equal((outcome == PvpOutcome.Win, outcome == PvpOutcome.Loss), (Shown("EnemyDieObject"), Shown("PlayerDieEffect")));
    }

    [Fact]
    public void The_menu_opens_behind_the_tutorials_pvp_step()
    {
        StartConnected();
        // 19 is the last step that keeps the menu shut and 20 the first that opens it.
        Data.tutoQuestIndex = 19;
        Tap("Button_PVP");
        Assert.Equal(("Quest-20 클리어 시 입장 가능", false), (Notice, Shown("PvpPanel")));

        Data.tutoQuestIndex = 20;
        OpenMenu();
        Assert.True(Shown("PvpPanel"));
        Assert.True(Shown("StartButton"));
    }

    [Theory]
    [InlineData("<html><body>Service Unavailable at example.com</body></html>")]
    [InlineData("<html><body>점검중</body></html>")]
    [InlineData("")]
    public void A_clock_that_is_no_clock_closes_the_menu_with_the_maintenance_notice(string page)
    {
        Http.Answer("/", page);
        StartConnected();

        OpenMenu();

        Assert.Equal((PVPManager.MaintenanceNotice, false, false), (Notice, Shown("PvpPanel"), Shown("LoadingPanel")));
        // The clock is read first, so a page without a time ends the load before the list is asked
        // for.
        Assert.Empty(Sent("pvp_user_data.php"));
    }

    /// <summary>
    /// The closed span starts at 23:50:00 itself and ends at midnight: one second earlier, and
    /// 00:00:00, both start a match.
    /// </summary>
    [Theory]
    [InlineData("23:49:59", true)]
    [InlineData("23:50:00", false)]
    [InlineData("23:59:59", false)]
    [InlineData("00:00:00", true)]
    public void From_23_50_server_time_no_list_is_read_and_no_match_starts(string time, bool starts)
    {
        Clock(time);
        StartConnected();
        OpenMenu();

        Tap("StartButton");

        Assert.Equal(starts, Sent("pvp_user_data.php").Any());
        Assert.Equal(starts, Data.isPvp);
        Assert.Equal(starts ? "" : PVPManager.SettlementNotice, Notice);
        Assert.False(Shown("LoadingPanel"));
    }

    [Fact]
    public void Without_tickets_the_start_does_nothing_and_the_advert_button_shows_its_cooldown()
    {
        StartConnected();
        Data.pvpCount = 0;
        Data.pvpAdsCooltime = 65;
        OpenMenu();
        Step();

        // The start button is hidden without tickets, so the method is called directly to show
        // that it checks the tickets itself.
        Pvp.OnClickStartButton();

        Assert.Equal((false, PvpPhase.Menu, ""), (Data.isPvp, Pvp.Phase, Notice));
        // 65 seconds print as 01:05; once the cooldown is 0 the same label shows the offer of five
        // tickets.
        Assert.Equal((false, true, "( 쿨타임 01:05 )"), (Shown("StartButton"), Shown("AdsButton"), Text("AdsButton/CooltimeText")));
        Data.pvpAdsCooltime = 0;
        Step();
        Assert.Equal("( PVP 입장권 5개 )", Text("AdsButton/CooltimeText"));
    }

    [Fact]
    public void The_advert_button_gives_five_tickets_once_in_ten_minutes()
    {
        StartConnected();
        Data.pvpCount = 0;
        OpenMenu();
        Step();

        Tap("AdsButton");
        Step();

        Assert.Equal((5, 600, "PVP 입장권 5개 획득", 1), (Data.pvpCount, Data.pvpAdsCooltime, Notice, SmartSecurity.GetInt("AdsIndex")));
        Assert.Equal((true, false, "(5/5)"), (Shown("StartButton"), Shown("AdsButton"), Text("StartButton/CountText")));
        // Using up the tickets brings the advert button back while its cooldown still runs, so the
        // second tap meets the cooldown and leaves the count at 0.
        Data.pvpCount = 0;
        Step();
        Tap("AdsButton");
        Assert.Equal((0, "쿨타임 입니다"), (Data.pvpCount, Notice));
        // The clock counts the cooldown down, and the label follows it.
        Run(65f);
        // 600 - 65 = 535 seconds, which is 8 minutes 55.
        Assert.Equal("( 쿨타임 08:55 )", Text("AdsButton/CooltimeText"));
    }

    /// <summary>
    /// Each case holds back one of the menu's three reads, the clock, the list or the score, and
    /// later releases it with a valid body.
    /// </summary>
    [Theory]
    [InlineData("/", "<html><body>5-13/15:02:07<br /></body></html>")]
    [InlineData("pvp_user_data.php", "pvp#0#")]
    [InlineData("pvp_my_score.php", "성공@0")]
    public void A_start_while_the_menu_is_still_reading_is_refused_under_its_cover_and_changes_nothing(string pending, string body)
    {
        StartConnected();
        // The task stays open until SetResult, which freezes the load at exactly this read.
        var answer = new TaskCompletionSource<Platform.HttpResult>();
        Http.AnswerWith(pending, () => answer.Task);
        var before = Http.Calls.Count;
        Tap("Button_PVP");
        // The reads run one after another, so the test has to wait until the held one has really
        // been sent; calls from start-up are skipped.
        StepUntil(() => Http.Calls.Skip(before).Any(c => Script(c) == pending));
        Step(2);

        // The cover lies over the menu, so the start button cannot be pressed, and a start is refused.
        Assert.True(Pvp.LoadingPanel!.ActiveInHierarchy);
        Assert.False(App.Automation.ScriptRunner.IsActionable(Scene, "StartButton"));
        // This goes round the cover, which would stop a tap, and checks the refusal in the method
        // itself: the notice appears, and the phase and the five tickets stay.
        Pvp.OnClickStartButton();
        Assert.Equal((PVPManager.SyncingNotice, false, PvpPhase.Menu, 5), (Notice, Data.isPvp, Pvp.Phase, Data.pvpCount));

        answer.SetResult(new Platform.HttpResult(true, 200, body, null));
        StepUntil(() => Pvp.Loads > 0);
        Assert.False(Pvp.duaringGetData || Pvp.IsLoading);
        Assert.True(App.Automation.ScriptRunner.IsActionable(Scene, "StartButton"));
        Tap("StartButton");
        Assert.Equal(PvpPhase.Vs, Pvp.Phase);
    }

    /// <summary>
    /// Cuts the query and keeps the last part of the path, so that a call can be compared with the
    /// names the answers are registered under. A path that ends in a slash is the clock page and
    /// gives "/".
    /// </summary>
    private static string Script(FakeHttpClient.Call call)
    {
        var path = call.Url.Split('?')[0];
        return path.EndsWith('/') ? "/" : path[(path.LastIndexOf('/') + 1)..];
    }

    [Fact]
    public void A_ticket_goes_once_when_the_match_begins_even_if_start_is_pressed_again_and_the_menu_closed()
    {
        StartConnected();
        OpenMenu();

        Tap("StartButton");
        Pvp.OnClickStartButton();
        // The second press changes nothing, and there are still five tickets: the ticket goes when
        // the match begins, not when start is pressed.
        Assert.Equal((PvpPhase.Vs, 5), (Pvp.Phase, Data.pvpCount));
        Tap("PvpPanel/CloseButton");
        Run(PVPManager.VsSeconds + PVPManager.TransitionSeconds);
        Pvp.OnClickStartButton();

        // Closing the menu during the Vs phase does not stop the match, and the press during the
        // match neither starts another nor takes a second ticket.
        Assert.Equal((PvpPhase.Match, 4, 1), (Pvp.Phase, Data.pvpCount, Pvp.Matches));
        Run(PVPManager.MatchSeconds + 1f);
        StepUntil(() => Pvp.Phase == PvpPhase.Result);
        Assert.Equal(4, Data.pvpCount);
    }

    [Fact]
    public void A_match_lasts_ten_seconds_counting_down_and_both_fighters_strike()
    {
        StartConnected();
        OpenMenu();
        Tap("StartButton");
        Run(PVPManager.VsSeconds + PVPManager.TransitionSeconds);
        Assert.Equal(("10", true, true, false), (Text("TimeText"), Shown("PvpCanvas"), Shown("PvpSprite"), Shown("Field")));

        Run(5f);
        Assert.Equal(PvpPhase.Match, Pvp.Phase);
        Assert.Equal("5", Text("TimeText"));
        Assert.True(Pvp.playerDamage > 0f && Pvp.EnemyDamage > 0f);
        // The labels name the fighter that is hit: the player's shows the damage the enemy has
        // dealt, and the enemy's shows the player's.
        Assert.Equal(Data.FormatNumberTwo(Pvp.EnemyDamage), Text("PlayerDamageText"));
        Assert.Equal(Data.FormatNumberTwo(Pvp.playerDamage), Text("EnemyDamageText"));
        // The slider rests at pvp_score and moves by the difference of the totals, up when the
        // player deals more. The tolerance of 1 allows for float rounding in large sums.
        Assert.Equal(Pvp.pvp_score + Pvp.playerDamage - Pvp.EnemyDamage, Object("PVP_Slider").GetComponent<Engine.UI.Slider>()!.Value, 1f);

        Run(5f);
        // The two runs of five seconds use up the ten; one more frame makes sure the clock has
        // reached 0, where it stops and does not go negative.
        Step();
        Assert.Equal(("0", 0f), (Text("TimeText"), Pvp.time));
        // The end: both stand; the totals no longer grow once the last bursts are in.
        Assert.Equal((PVP_Animator.IdleState, PVP_Animator.IdleState),
            (Fighter<PVP_Player>("PvpPlayer").SkeletonAnimation!.CurrentState, Fighter<PVP_Enemy>("PvpEnemy").SkeletonAnimation!.CurrentState));
    }

    [Fact]
    public void Leaving_the_result_brings_the_main_screen_back_and_counts_the_quests_and_the_guide()
    {
        StartConnected();
        // Counters that start at 2 and 7 show that one match adds exactly one to both quests and
        // does not reset them.
        SmartSecurity.SetInt("dailyQuest5", 2);
        SmartSecurity.SetInt("repeatQuest11", 7);
        var steps = new List<int>();
        EventManager.TutoQuestEvent += steps.Add;
        OpenMenu();
        var polls = Chat.PollsAnswered;
        PlayMatch();

        GoHome();

        Assert.Equal((3, 8, 1), (SmartSecurity.GetInt("dailyQuest5"), SmartSecurity.GetInt("repeatQuest11"), Data.pvpCount2));
        Assert.Contains(20, steps);
        Assert.Equal((false, PvpPhase.Menu), (Data.isPvp, Pvp.Phase));
        Assert.Equal((true, true, true, false, false), (Shown("Field"), Shown("TopBar"), Shown("PvpPanel"), Shown("PvpCanvas"), Shown("PvpSprite")));
        Assert.Equal("점수 : " + Data.score, Text("PlayerScoreText"));
        // The chat went on polling through the match and still does.
        StepUntil(() => Chat.PollsAnswered > polls + 10);
    }

    /// <summary>
    /// Match 150 still counts, so 149 becomes 150 and the daily quest goes from 5 to 6; after that
    /// both stay. A daily quest at -1 is claimed and keeps its mark, while the match itself is
    /// still counted, from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(149, 5, 6, 150)]
    [InlineData(150, 5, 5, 150)]
    [InlineData(0, -1, -1, 1)]
    public void The_quests_count_150_matches_a_day_and_leave_a_claimed_daily_quest_alone(int played, int daily, int dailyAfter, int playedAfter)
    {
        StartConnected();
        Data.pvpCount2 = played;
        SmartSecurity.SetInt("dailyQuest5", daily);
        OpenMenu();
        PlayMatch();
        // The score is taken before going home, because the reads that follow must bring back the
        // same value.
        var score = Data.score;

        GoHome();

        Assert.Equal((dailyAfter, playedAfter), (SmartSecurity.GetInt("dailyQuest5"), Data.pvpCount2));
        Assert.Equal(score, Data.score);
    }

    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1e39")]
    [InlineData("-100")]
    public void An_opponent_record_of_garbage_is_never_fought_the_match_goes_on_against_the_ghost(string attack)
    {
        // No row is left to fight: the first has the bad attack, the second is the player's own,
        // and the third has only four fields. Whatever position is drawn, the ghost has to step
        // in.
        Http.Answer("pvp_user_data.php", List(Row(1, "p1", 9, attack: attack), Row(2, "천사", 4), "3@p3@30@100#"));
        StartConnected();
        OpenMenu();
        for (var seed = 0; seed < 30; seed++)
        {
            Rng.Seed(seed);
            Pvp.RefreshButton();
            Assert.True(Pvp.Opponent!.IsGhost);
        }

        PlayMatch();

        var r = Pvp.LastResult!;
        // One NaN or infinite value would spread through the sums into the totals and the gold, so
        // all three results are checked.
        Assert.True(float.IsFinite(r.PlayerDamage) && float.IsFinite(r.EnemyDamage) && float.IsFinite(r.Reward));
        Assert.Equal(Data.score, r.Score);
    }

    [Fact]
    public void A_failed_score_upload_keeps_the_result_says_so_and_sends_it_once_later()
    {
        ServerScore = 10;
        // Only the upload is switched off; the menu's reads still finish, so Pvp.Loads goes on
        // rising.
        RankUpWorks = false;
        StartConnected();
        OpenMenu();
        PlayMatch();

        var r = Pvp.LastResult!;
        Assert.False(r.Sent);
        // The game already counts the new points, while the server stays at 10.
        Assert.Equal((10 + r.Points, PVPManager.MaintenanceNotice, 10), (Data.score, Notice, ServerScore));
        // Back at the menu the reads run again; the server is still down, the result stays with the game.
        GoHome();
        // Opening the menu was the first load, so more than one means that the read after going
        // home is done.
        StepUntil(() => Pvp.Loads > 1);
        Assert.Equal((10 + r.Points, 10), (Data.score, ServerScore));

        // The server still holds 10 when it is back: the kept result goes up, and only once.
        RankUpWorks = true;
        Pvp.GetData();
        StepUntil(() => Pvp.Loads > 2);
        Assert.Equal((10 + r.Points, 10 + r.Points), (Data.score, ServerScore));
        // The count is taken after the kept result has gone up; the fourth load must add nothing
        // to it, or the points would be sent twice.
        var sent = Sent("pvp_rankUp.php").Count();
        Pvp.GetData();
        StepUntil(() => Pvp.Loads > 3);
        Assert.Equal(sent, Sent("pvp_rankUp.php").Count());
    }

    [Fact]
    public void The_next_match_builds_on_a_kept_result_and_a_server_that_moved_on_drops_it()
    {
        ServerScore = 10;
        RankUpWorks = false;
        StartConnected();
        OpenMenu();
        PlayMatch();
        var first = Pvp.LastResult!;
        GoHome();
        StepUntil(() => Pvp.Loads > 1);

        PlayMatch();
        var second = Pvp.LastResult!;
        // The server still answers 10, so the second match has to start from the kept 10 +
        // first.Points, or the first result would be lost.
        Assert.Equal(10 + first.Points + second.Points, second.Score);
        GoHome();
        StepUntil(() => Pvp.Loads > 2);

        // Meanwhile the server took a score from elsewhere (another device, a settlement): nothing goes up again.
        ServerScore = 3;
        RankUpWorks = true;
        var sent = Sent("pvp_rankUp.php").Count();
        Pvp.GetData();
        StepUntil(() => Pvp.Loads > 3);
        Assert.Equal((sent, 3, 3), (Sent("pvp_rankUp.php").Count(), ServerScore, Data.score));
        Assert.Equal(0, SmartSecurity.GetInt(PvpUnsent.DayKey));
    }

    [Fact]
    public void A_result_kept_on_one_server_day_is_not_sent_on_the_next()
    {
        ServerScore = 10;
        RankUpWorks = false;
        StartConnected();
        OpenMenu();
        PlayMatch();
        GoHome();
        StepUntil(() => Pvp.Loads > 1);

        // The settlement reset the score overnight.
        Clock("00:05:00", "5-14");
        ServerScore = 0;
        RankUpWorks = true;
        var sent = Sent("pvp_rankUp.php").Count();
        Pvp.GetData();
        StepUntil(() => Pvp.Loads > 2);

        Assert.Equal((sent, 0, 0), (Sent("pvp_rankUp.php").Count(), Data.score, ServerScore));
    }

    [Fact]
    public void A_score_answer_that_never_comes_leaves_the_local_score_to_count_on()
    {
        StartConnected();
        OpenMenu();
        // Switched off only after the menu has loaded, so that the start is allowed and just the
        // later score reads go unanswered. The local 21 is then the base.
        ScoreUp = false;
        Data.score = 21;

        PlayMatch();

        // The upload carries the whole score, not the points won, which is why the server ends at
        // 21 plus the points as well.
        Assert.Equal((21 + Pvp.LastResult!.Points, 21 + Pvp.LastResult!.Points), (Data.score, ServerScore));
        Assert.False(Shown("LoadingPanel"));
    }

    [Fact]
    public void The_dump_shows_both_totals_the_result_and_the_score()
    {
        StartConnected();
        OpenMenu();
        PlayMatch();

        // The dump writes the phase as it is named, "Result", but the outcome in lower case, hence
        // the conversion below.
        var dump = System.Text.Json.JsonDocument.Parse(Game.App.Automation.Reports.Dump(Scene, 1, 0)).RootElement.GetProperty("pvp");

        var r = Pvp.LastResult!;
        Assert.Equal(("Result", r.PlayerDamage, r.EnemyDamage, r.Outcome.ToString().ToLowerInvariant(), r.Score),
            (dump.GetProperty("phase").GetString(), dump.GetProperty("playerDamage").GetSingle(), dump.GetProperty("enemyDamage").GetSingle(),
                dump.GetProperty("result").GetProperty("outcome").GetString(), dump.GetProperty("result").GetProperty("score").GetInt32()));
    }

    [Fact]
    public void A_monster_that_fell_just_before_a_match_leaves_the_field_after_it_and_does_not_stand_up_again()
    {
        StartConnected();
        var kills = 0;
        EventManager.GetExpEvent += _ => kills++;
        OpenMenu();
        // Stepping stops on the frame of the first kill, so the match begins while the fallen
        // monster is still on the field.
        while (kills == 0)
            Step();

        // The field goes before the fallen monster has left it.
        PlayMatch();
        GoHome();
        // Gives a monster that fell before the match its full delay to leave once the field is
        // back.
        Run(Game.Combat.Monster.RemoveDelay);

        var monsters = new List<Game.Combat.Monster>();
        Scene.FindObjectsOfType(monsters);
        // Fallen monsters are on their way off; the only one standing is the spawner's, none fights twice.
        var standing = monsters.Where(m => !m.isDead).ToList();
        Assert.All(standing, m => Assert.Equal("MonsterSpawn", m.Owner.Parent?.Name));
        // None may be standing if the count falls between two monsters, so one is the upper limit
        // and not the expected number.
        Assert.True(standing.Count <= 1, standing.Count + " monsters standing on the field");
    }
}
