/*
 * Checks the stage ranking from the text the server sends to the rows on screen, and the upload
 * that feeds it. The helpers build list bodies in the server's row format, a test scripts one as
 * the answer of "im_smart.php", and OpenRanking taps the button and waits for the load to finish.
 * The same script also answers the chat's own rank refresh at the start, so request counts and
 * answer order include that earlier call. Answers must be scripted before the request they are
 * meant for, and the last tests read the form sent to "rankUp.php" instead.
 */
using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Social;
using IdleAngel.Game.Stages;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Social;

public sealed class RankingTests : SocialSceneFixture
{
    /// <summary>
    /// The equipment text holds four slots as index@count pairs, so a whole row has 13 fields:
    /// rank, nickname, a zero, the stage position, another zero, then the eight equipment values.
    /// An index of -1 is an empty slot.
    /// </summary>
    private static string Row(int rank, string nick, int stage, string equipment = "-1@0@-1@0@-1@0@-1@0") =>
        rank.ToString(CultureInfo.InvariantCulture) + "@" + nick + "@0@" + stage.ToString(CultureInfo.InvariantCulture) + "@0@" + equipment + "#";

    private static string List(IEnumerable<string> rows) => "stage#0#" + string.Concat(rows);

    /// <summary>
    /// Stages fall from 25999 at rank 1, the highest position the stage texts are tested with. The
    /// row numbered own carries the fixture's nickname; the default -1 matches no row, so the list
    /// then has no own rank.
    /// </summary>
    private static string ManyRows(int count, int own = -1) =>
        List(Enumerable.Range(1, count).Select(i => Row(i, i == own ? "천사" : "p" + i.ToString(CultureInfo.InvariantCulture), 26000 - i)));

    /// <summary>
    /// Inactive objects are included because the panel is hidden until its button is tapped, and
    /// Loads has to be read before that.
    /// </summary>
    private RankManager Ranking => Scene.FindObjectOfType<RankManager>(includeInactive: true)!;

    private RankItem Item(string name) => Object(name).GetComponent<RankItem>()!;

    /// <summary>
    /// The counter is read before the tap, so a load from an earlier showing cannot end the wait. A
    /// failed load has to raise it too, or the wait would time out.
    /// </summary>
    private void OpenRanking()
    {
        var loads = Ranking.Loads;
        Tap("Button_Rank");
        StepUntil(() => Ranking.Loads > loads);
    }

    /// <summary>
    /// Positions count from 0 and both texts from 1: 1234 is 12 full levels and 34 stages, so it
    /// reads as stage 35 and overall 1235. The last map begins at 6000 and runs past ten levels:
    /// 25999 - 6000 = 19999 gives level 200, stage 100.
    /// </summary>
    [Theory]
    [InlineData(1234, "메마른 황무지 3 - 35", "(1235 Stage)")]
    [InlineData(0, "정령의 숲 1 - 1", "(1 Stage)")]
    [InlineData(5999, "저주 받은 숲 10 - 100", "(6000 Stage)")]
    [InlineData(6000, "뒤틀린 시공간 1 - 1", "(6001 Stage)")]
    [InlineData(25999, "뒤틀린 시공간 200 - 100", "(26000 Stage)")]
    public void A_stage_position_reads_as_map_level_and_stage_and_the_overall_number(int h, string stage, string number)
    {
        Assert.Equal(stage, StageRanking.StageText(h));
        Assert.Equal(number, StageRanking.StageNumberText(h));
    }

    /// <summary>
    /// A rank needs the exact nickname in the nickname field of a closed row: "천사2", or "천사" in a
    /// later field, gives "-". A body that is no list gives null rather than "-", which keeps "not
    /// ranked" apart from "nothing learned". Both overloads must agree on each body.
    /// </summary>
    [Theory]
    [InlineData("stage#3#1@ab@0@1#2@천사@0@1#3@천사2@0@1#", "2")]
    [InlineData("stage#1#1@천사@0@1#", "1")]
    [InlineData("stage#2#1@천사2@0@1#2@x@천사@1#", "-")]
    [InlineData("stage#0#", "-")]
    [InlineData("stage#1#1@ab@0@1#7@천사@0", "-")]
    [InlineData("", null)]
    [InlineData("<html>error</html>", null)]
    public void The_own_rank_read_from_the_text_matches_the_one_read_from_the_rows(string body, string? rank)
    {
        Assert.Equal(rank, StageRanking.OwnRankToStore(body, "천사"));
        Assert.Equal(rank, StageRanking.OwnRankToStore(RankingList.Parse(body), "천사"));
    }

    [Fact]
    public void The_panel_shows_the_loading_text_then_the_top_hundred_and_the_own_row_found_further_down()
    {
        // Rank 110 lies beyond the hundred rows shown, so the own row can only come from searching
        // the whole list.
        Http.Answer("im_smart.php", ManyRows(120, own: 110));
        StartConnected();
        Data.lastHuntIndex = 1234;

        Tap("Button_Rank");
        Step();
        Assert.True(Shown("LoadingText"));
        StepUntil(() => Ranking.Loads > 0);

        Assert.False(Shown("LoadingText"));
        Assert.Equal(100, Ranking.ShownRows);
        Assert.True(Shown("RankRow99"));
        Assert.Equal(("1", "p1", "뒤틀린 시공간 200 - 100", "(26000 Stage)"),
            (Text("RankRow0/RankText"), Text("RankRow0/Nickname"), Text("RankRow0/StageInfo1"), Text("RankRow0/StageInfo2")));
        // The list gives rank 110 the position 26000 - 110 = 25890, yet the own row shows 1234:
        // its stage comes from the local lastHuntIndex, and only its rank from the server.
        Assert.Equal(("110", "천사", "메마른 황무지 3 - 35", "(1235 Stage)"),
            (Text("MyRankRow/RankText"), Text("MyRankRow/Nickname"), Text("MyRankRow/StageInfo1"), Text("MyRankRow/StageInfo2")));
        Assert.Equal("110", SmartSecurity.GetString("myRank"));
        Assert.Equal(100 * SocialScreens.RowHeight, Object("RankList").GetComponent<ScrollRect>()!.ContentHeight);
    }

    [Theory]
    [InlineData("1", true)]
    [InlineData("2", true)]
    [InlineData("3", true)]
    [InlineData("4", false)]
    [InlineData("-", false)]
    [InlineData("x", false)]
    public void Ranks_one_to_three_wear_their_medal(string rank, bool medal)
    {
        StartConnected();
        var item = Item("MyRankRow");

        item.SetMedal(rank);

        Assert.Equal(medal, item.MedalIcon!.Owner.ActiveSelf);
        // The sprite is compared only when a medal is due; otherwise the icon is just required to
        // be inactive.
        if (medal)
            Assert.Equal("ui/Rank/" + rank, item.MedalIcon.Sprite);
    }

    [Fact]
    public void Worn_items_show_icon_grade_frame_and_count_and_an_empty_slot_shows_nothing()
    {
        // Slot 0 is item 14 with count 250, slot 1 is item 3 with count 0, slot 2 is empty, and
        // slot 3 holds index 99, which must be drawn as empty too. A count of 0 on a worn item
        // still shows "0".
        Http.Answer("im_smart.php", List([Row(1, "p1", 10, "14@250@3@0@-1@0@99@5")]));
        StartConnected();
        OpenRanking();
        var row = Item("RankRow0");

        Assert.Equal(("ui/Equip/Sword/14", "ui/Equip/level14", "250"), (row.EquipImages[0].Sprite, row.ClassImages[0].Sprite, row.UpgradeTexts[0].Text));
        Assert.Equal(("ui/Equip/Ring/3", "0"), (row.EquipImages[1].Sprite, row.UpgradeTexts[1].Text));
        Assert.Equal(255, row.EquipImages[1].Color.A);
        foreach (var empty in new[] { 2, 3 })
        {
            Assert.Equal((0, 0, ""), (row.EquipImages[empty].Color.A, row.ClassImages[empty].Color.A, row.UpgradeTexts[empty].Text));
        }
    }

    [Fact]
    public void Rows_of_the_wrong_shape_and_a_list_cut_short_show_the_rows_that_parse_and_no_own_rank()
    {
        // Only rows 1 and 5 survive: row 2 has a stage that is no number, row 3 too few fields,
        // and row 4 a stage of 99999. The closing row bears the own nickname but breaks off inside
        // its equipment, so it gives no rank.
        var body = List([Row(1, "p1", 10), "2@broken@0@x@0@-1@0@-1@0@-1@0@-1@0#", "3@short@0@5#", Row(4, "p4", 99999), Row(5, "p5", 7)])
            + "6@천사@0@3@0@-1@0@-1";
        Http.Answer("im_smart.php", body);
        StartConnected();
        OpenRanking();

        Assert.Equal(2, Ranking.ShownRows);
        Assert.Equal(("p1", "p5"), (Text("RankRow0/Nickname"), Text("RankRow1/Nickname")));
        Assert.False(Shown("RankRow2"));
        Assert.Equal("-", Text("MyRankRow/RankText"));
    }

    [Fact]
    public void A_failed_load_shows_no_rows_and_a_dash_but_keeps_the_stored_rank()
    {
        SmartSecurity.SetString("myRank", "7");
        Http.Answer("im_smart.php", "", status: 500);
        StartConnected();
        // Stored again after the start, so the final check depends on the panel's load alone and
        // not on what the start did to the value.
        SmartSecurity.SetString("myRank", "7");
        OpenRanking();

        Assert.Equal(0, Ranking.ShownRows);
        Assert.False(Shown("RankRow0"));
        Assert.True(Shown("MyRankRow"));
        Assert.Equal("-", Text("MyRankRow/RankText"));
        Assert.Equal("7", SmartSecurity.GetString("myRank"));
    }

    [Fact]
    public void A_list_asked_before_another_cannot_put_back_its_older_rank_by_answering_last()
    {
        // The chat's refresh at the start, asked before the player's boss upload, is held up;
        // the screen's list, asked after it, answers first.
        var held = new TaskCompletionSource<HttpResult>();
        var fresh = new HttpResult(true, 200, ManyRows(3, own: 2), null);
        // Only the first request, the one made at the start, gets the held task; later ones find
        // the queue empty and get the fresh list.
        var answers = new Queue<Task<HttpResult>>([held.Task]);
        Http.AnswerWith("im_smart.php", () => answers.TryDequeue(out var a) ? a : Task.FromResult(fresh));
        StartConnected();
        Step();
        OpenRanking();
        Assert.Equal("2", ChatManager.MyRank);

        // This late list has no row for the player, so taking it would turn the rank from "2" into
        // "-".
        held.SetResult(new HttpResult(true, 200, ManyRows(3), null));
        Run(1f);

        Assert.Equal("2", ChatManager.MyRank);
        Assert.Equal("2", Text("MyRankRow/RankText"));
        // The next refresh is asked after both, and is taken.
        Http.Answer("im_smart.php", ManyRows(5, own: 4));
        Run(ChatManager.RankInterval);
        Assert.Equal("4", ChatManager.MyRank);
    }

    [Fact]
    public void Each_showing_loads_again_and_the_tab_is_tinted()
    {
        Http.Answer("im_smart.php", ManyRows(3));
        StartConnected();
        OpenRanking();
        Assert.Equal(Rgba.Parse("#F4E0A2"), Object("RankTab0").GetComponent<Image>()!.Color);

        Http.Answer("im_smart.php", ManyRows(5));
        Tap("RankPanel/CloseButton");
        Step();
        Assert.False(Shown("RankPanel"));
        OpenRanking();

        Assert.Equal(5, Ranking.ShownRows);
        // The chat's rank refresh at the start, then one load per showing.
        Assert.Equal(3, Sent("im_smart.php").Count());
    }

    /// <summary>
    /// The expected stage_rank matches 1234 * 100000 + 42, so it orders by stage first and by
    /// attack level within a stage. The sword's count is read under the key of the worn index,
    /// "sword_up3", and a ring that is not worn is sent as -1.
    /// </summary>
    [Fact]
    public void A_boss_victory_uploads_the_furthest_stage_attack_level_and_worn_items_with_the_account_id()
    {
        StartConnected();
        Data.lastHuntIndex = 1234;
        Data.damageLevel = 42;
        Data.mySwordIndex = 3;
        SmartSecurity.SetInt("sword_up3", 12);
        Data.level = 77;
        Data.myCostumeIndex = 2;

        StageManager.Instance!.SetRanking();
        Step();

        var form = Assert.Single(Sent("rankUp.php")).Fields!.ToDictionary(f => f.Key, f => f.Value);
        Assert.Equal(("천사", "1234", "123400042", "3", "12", "-1", "77", "2", PlayerId),
            (form["name"], form["stage"], form["stage_rank"], form["sword_index"], form["sword_up_count"], form["ring_index"], form["level"], form["skin_index"], form["google_id"]));
    }

    [Fact]
    public void Without_a_nickname_nothing_is_uploaded()
    {
        // The base fixture stores a nickname in its constructor, so it is cleared here, before the
        // scene is built.
        SmartSecurity.SetString("nick", "");
        StartConnected();

        StageManager.Instance!.SetRanking();
        Step();

        Assert.Empty(Sent("rankUp.php"));
    }
}
