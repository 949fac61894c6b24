using IdleAngel.Engine;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Social;

public sealed class PvpMatchTests : PvpSceneFixture
{
    [Fact]
    public void Opening_the_menu_reads_the_clock_the_list_and_the_score_and_uploads_the_record()
    {
        Http.Answer("pvp_user_data.php", List(Row(1, "p1", 9), Row(2, "천사", 7), Row(3, "p3", 0)));
        Http.Answer("pvp_my_score.php", "성공@7");
        StartConnected();
        Data.level = 42;
        Data.minDamageLevel = 100;

        OpenMenu();

        Assert.Equal(["/", "pvp_user_data.php", "pvp_my_score.php"], Http.Calls.Select(c => c.Url.Split('?')[0])
            .Where(u => u.EndsWith('/') || u.Contains("pvp", StringComparison.Ordinal))
            .Select(u => u.EndsWith('/') ? "/" : u[(u.LastIndexOf('/') + 1)..]));
        Assert.Equal((2, 3, 64_927, 7), (Pvp.myRank, Pvp.userDatas.Count, Pvp.nowTime, Data.score));
        Assert.Equal("점수 : 7", Text("PlayerScoreText"));
        Assert.False(Shown("LoadingPanel"));
        var form = LastForm("pvp_my_score.php");
        Assert.Equal(("천사", "42", "15", "100", "0", PlayerId), (form["name"], form["level"], form["total_damage"], form["attack_per_level"], form["score"], form["google_id"]));
    }

    [Theory]
    [InlineData(1e6f, "1", PvpOutcome.Win, 5, 100f)]
    [InlineData(1f, "1000000", PvpOutcome.Loss, 2, 50f)]
    [InlineData(0f, "0", PvpOutcome.Draw, 3, 80f)]
    public void A_match_adds_its_points_to_the_servers_score_and_pays_its_gold(float attack, string opponentAttack, PvpOutcome outcome, int points, float times)
    {
        Http.Answer("pvp_user_data.php", List(Row(1, "p1", 9, attack: opponentAttack), Row(2, "천사", 4)));
        Http.Answer("pvp_my_score.php", "성공@4");
        StartConnected();
        Data.damage = attack;
        Data.lastHuntIndex = 100;
        Data.dropGoldLevel = 50;
        SmartSecurity.SetInt("relic_up_1", 2);
        OpenMenu();
        Rng.Seed(SeedFor(-24, 26, 0));

        Tap("StartButton");
        Run(PVPManager.VsSeconds + PVPManager.TransitionSeconds);
        Assert.Equal(PvpPhase.Match, Pvp.Phase);
        // The field stands still while the match runs: only the result pays.
        var gold = Data.gold;
        Run(PVPManager.MatchSeconds + 1f);
        StepUntil(() => Pvp.Phase == PvpPhase.Result);

        var result = Pvp.LastResult!;
        Assert.Equal((outcome, points, 4 + points, true), (result.Outcome, result.Points, Data.score, result.Sent));
        var reward = DataController.GoldAt(100) * (50 * 0.01f + 1f + 2 * 0.1f) * times;
        Assert.Equal(reward, result.Reward);
        Assert.Equal(gold + reward, Data.gold);
        Assert.Equal((4 + points).ToString(System.Globalization.CultureInfo.InvariantCulture), LastForm("pvp_rankUp.php")["score"]);
        var panel = outcome switch { PvpOutcome.Win => "Win", PvpOutcome.Draw => "Draw", _ => "Lose" };
        Assert.True(Shown(panel + "Panel"));
        Assert.Equal("점수 : " + (4 + points), Text(panel + "Text"));
        Assert.Equal("+ " + Data.FormatNumberTwo(reward), Text(panel + "GoldText"));
        Assert.Equal(4, Data.pvpCount);
        // The fallen fighter is the one that dealt less; a draw leaves both standing.
        Assert.Equal((outcome == PvpOutcome.Win, outcome == PvpOutcome.Loss), (Shown("EnemyDieObject"), Shown("PlayerDieEffect")));
    }

    /// <summary>A seed whose first draw from [from, to) gives <paramref name="target"/>.</summary>
    private static int SeedFor(int from, int to, int target)
    {
        for (var seed = 0; ; seed++)
        {
            if (new Random(seed).Next(from, to) == target)
                return seed;
        }
    }
}
