/*
 * Opens the ranking panel on its PVP tab and checks the listed rows and the player's own row. The
 * list comes from pvp_user_data.php on each opening, and the manager's Loads counter tells when it
 * has arrived; the counter is read before the taps, so that an earlier load is not taken for the
 * new one. Broken rows and rows without a score are left out of the list.
 */
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Social;

namespace IdleAngel.Game.Tests.Social;

public sealed class PvpRankingTests : PvpSceneFixture
{
    /// <summary>
    /// The panel is closed at first, so inactive objects have to be searched too.
    /// </summary>
    private PVP_RankManager Ranking => Scene.FindObjectOfType<PVP_RankManager>(includeInactive: true)!;

    private void OpenPvpTab()
    {
        var loads = Ranking.Loads;
        Tap("Button_Rank");
        Tap("RankTab1");
        StepUntil(() => Ranking.Loads > loads);
    }

    [Fact]
    public void The_pvp_tab_lists_the_scored_players_with_their_items_and_the_players_own_row()
    {
        Http.Answer("pvp_user_data.php", List(
            Row(1, "p1", 40, equipment: "14@250@3@0@-1@0@7@12"), "2@broken@30@NaN#", Row(2, "천사", 12), Row(3, "p3", 9),
            Row(4, "p4", 0), Row(5, "p5", 0)));
        StartConnected();
        Data.score = 12;

        OpenPvpTab();

        // Of six rows the broken one and the two with score 0 drop out, which leaves p1, 천사 and
        // p3.
        Assert.Equal(3, Ranking.ShownRows);
        Assert.Equal(("1", "p1", "점수 : 40", "ui/Equip/Sword/14", "250"),
            (Text("PvpRankRow0/RankText"), Text("PvpRankRow0/Nickname"), Text("PvpRankRow0/StageInfo1"),
                Object("PvpRankRow0/Equip0").GetComponent<Image>()!.Sprite, Text("PvpRankRow0/Upgrade0")));
        Assert.Equal(("2", "천사"), (Text("PvpRankRow1/RankText"), Text("PvpRankRow1/Nickname")));
        Assert.False(Shown("PvpRankRow3"));
        Assert.Equal(("2", "천사", "점수 : 12"), (Text("MyPvpRankRow/RankText"), Text("MyPvpRankRow/Nickname"), Text("MyPvpRankRow/StageInfo1")));
        Assert.True(Object("PvpRankRow0/MedalIcon").ActiveSelf);
        Assert.False(Shown("LoadingText"));
    }

    [Fact]
    public void Without_a_score_today_the_own_row_has_no_rank_and_the_panel_opens_on_the_last_tab()
    {
        Http.Answer("pvp_user_data.php", List(Row(1, "p1", 40), Row(2, "천사", 0)));
        StartConnected();

        OpenPvpTab();
        // The player has a row, but a score of 0 earns no rank, so a dash stands in its place.
        Assert.Equal(("-", "점수 : 0"), (Text("MyPvpRankRow/RankText"), Text("MyPvpRankRow/StageInfo1")));

        Tap("RankPanel/CloseButton");
        var loads = Ranking.Loads;
        // The tab is not tapped this time; the panel itself has to remember that PVP was open.
        Tap("Button_Rank");
        StepUntil(() => Ranking.Loads > loads);
        Assert.Equal((true, false), (Shown("PvpRankPanel"), Shown("StageRankPanel")));
        Assert.Equal(Rgba.Parse("#F4E0A2"), Object("RankTab1").GetComponent<Image>()!.Color);
    }
}
