using IdleAngel.EndToEnd.Tests.ServerLink;
using IdleAngel.Engine;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;
using Microsoft.Extensions.Time.Testing;

namespace IdleAngel.EndToEnd.Tests.Social;

/// <summary>PVP matches between real clients of the real server: uploads, the opponent's record, the score, the ranking and the settlement.</summary>
[Collection("game scene")]
public sealed class PvpMatchTests(LoopbackServer server) : IClassFixture<LoopbackServer>
{
    [Fact]
    public async Task Two_players_upload_one_fights_the_other_and_score_gold_ranking_and_settlement_follow()
    {
        var weak = await server.RegisteredPlayerAsync();
        var strong = await server.RegisteredPlayerAsync();

        // The first visit of each puts the player's record on the list, with no score yet.
        using (var game = new GameClient(server, weak))
            Pvp.OpenMenu(game);
        PvpResult won;
        using (var game = new GameClient(server, strong))
        {
            DataController.Instance.damage = 1e9f;
            Pvp.OpenMenu(game);
            Assert.Contains(game.Pvp.userDatas, r => r.Split('@')[1] == weak.Nickname);
            won = Pvp.Fight(game, weak.Nickname);
        }
        PvpResult lost;
        using (var game = new GameClient(server, weak))
        {
            Pvp.OpenMenu(game);
            lost = Pvp.Fight(game, strong.Nickname);

            // The ranking screen shows both, in score order, and the player's own row.
            var loads = game.PvpRanking.Loads;
            game.Tap("Button_Rank");
            game.Tap("RankTab1");
            game.Until(() => game.PvpRanking.Loads > loads, "the PVP ranking");
            var rows = game.PvpRanking.RankObjects.Where(r => r.Owner.ActiveSelf).Select(r => (r.Nickname!.Text, r.StageInfo1!.Text)).ToList();
            var strongAt = rows.IndexOf((strong.Nickname, "점수 : 5"));
            var weakAt = rows.IndexOf((weak.Nickname, "점수 : 2"));
            Assert.True(strongAt >= 0 && weakAt > strongAt, string.Join(", ", rows));
            Assert.Equal((weak.Nickname, "점수 : 2"), (game.PvpRanking.myRankObject!.Nickname!.Text, game.PvpRanking.myRankObject.StageInfo1!.Text));
        }
        Assert.Equal((PvpOutcome.Win, 5, 5, PvpOutcome.Loss, 2, 2), (won.Outcome, won.Points, won.Score, lost.Outcome, lost.Points, lost.Score));
        var list = ServerProtocol.ParsePvpRows((await weak.Api.GetPvpRankingAsync()).Rows);
        Assert.Equal(("5", "2"), (list.Single(r => r.Nickname == strong.Nickname).Score, list.Single(r => r.Nickname == weak.Nickname).Score));

        // The operator settles the day: each gets the reward of the rank the list showed, and the
        // next visit starts again from nothing.
        await server.OperatorAsync("settle", "--force");
        var strongRank = await strong.Api.GetUserRankAsync();
        var weakRank = await weak.Api.GetUserRankAsync();
        Assert.True(strongRank >= 1 && weakRank > strongRank, $"{strongRank} {weakRank}");
        using (var game = new GameClient(server, weak))
        {
            Pvp.OpenMenu(game);
            Assert.Equal(0, DataController.Instance.score);
        }
    }

    [Fact]
    public async Task A_record_under_another_players_nickname_is_refused_so_the_match_is_kept_on_the_client()
    {
        var owner = await server.RegisteredPlayerAsync();
        var player = await server.RegisteredPlayerAsync();
        using var game = new GameClient(server, player);
        // A game whose nickname is someone else's: the server takes none of its uploads.
        SmartSecurity.SetString("nick", owner.Nickname);
        Pvp.OpenMenu(game);

        var result = Pvp.Fight(game, opponent: null);

        Assert.False(result.Sent);
        Assert.Equal(PVPManager.MaintenanceNotice, game.Notice);
        Assert.DoesNotContain(ServerProtocol.ParsePvpRows((await owner.Api.GetPvpRankingAsync()).Rows), r => r.Nickname == owner.Nickname);
    }
}

/// <summary>A server whose clock the test moves, with the daily settlement at 23:55.</summary>
public sealed class SettlingServer : LoopbackServer
{
    public static readonly DateTimeOffset Start = new(2026, 5, 13, 23, 40, 0, TimeSpan.Zero);

    public SettlingServer()
        : this(new FakeTimeProvider(Start))
    {
    }

    private SettlingServer(FakeTimeProvider time)
        : base(time)
    {
        Time = time;
        Settings["GameServer:Clock:TimeZone"] = "UTC";
        Settings["GameServer:Settlement:Enabled"] = "true";
        Settings["GameServer:Settlement:Time"] = "23:55";
    }

    public FakeTimeProvider Time { get; }
}

[Collection("game scene")]
public sealed class PvpSettlementTests(SettlingServer server) : IClassFixture<SettlingServer>
{
    [Fact]
    public async Task The_daily_settlement_ranks_the_days_matches_closes_the_window_and_a_new_day_starts_from_zero()
    {
        var first = await server.RegisteredPlayerAsync();
        var second = await server.RegisteredPlayerAsync();
        using (var game = new GameClient(server, first))
            Pvp.OpenMenu(game);
        using (var game = new GameClient(server, second))
        {
            DataController.Instance.damage = 1e9f;
            Pvp.OpenMenu(game);
            Pvp.Fight(game, first.Nickname);
        }
        using (var game = new GameClient(server, first))
        {
            Pvp.OpenMenu(game);
            Pvp.Fight(game, second.Nickname);
        }

        // 23:56: the settlement has run, and no match starts until midnight.
        server.Time.Advance(TimeSpan.FromMinutes(16));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (await second.Api.GetUserRankAsync() == 0)
        {
            Assert.True(DateTime.UtcNow < deadline, "the settlement did not run");
            await Task.Delay(20);
        }
        Assert.Equal((1, 2), (await second.Api.GetUserRankAsync(), await first.Api.GetUserRankAsync()));
        using (var game = new GameClient(server, first))
        {
            Pvp.OpenMenu(game);
            game.Tap("StartButton");
            Assert.Equal((PVPManager.SettlementNotice, false, PvpPhase.Menu), (game.Notice, DataController.Instance.isPvp, game.Pvp.Phase));
        }

        // The next day: the score starts from nothing, and matches start again.
        server.Time.Advance(TimeSpan.FromMinutes(10));
        using (var game = new GameClient(server, first))
        {
            Pvp.OpenMenu(game);
            Assert.Equal(0, DataController.Instance.score);
            var result = Pvp.Fight(game, opponent: null);
            Assert.Equal(result.Points, result.Score);
        }
    }
}

/// <summary>Menu and match steps shared by the PVP end-to-end tests.</summary>
internal static class Pvp
{
    public static void OpenMenu(GameClient game)
    {
        DataController.Instance.tutoQuestIndex = 20;
        var loads = game.Pvp.Loads;
        game.Tap("Button_PVP");
        game.Until(() => game.Pvp.Loads > loads, "the PVP menu's reads");
    }

    /// <summary>Starts a match against the named row (a seed that draws it), or the ghost, and plays it to its result.</summary>
    public static PvpResult Fight(GameClient game, string? opponent)
    {
        var pvp = game.Pvp;
        var (from, to) = PvpOpponent.Window(pvp.myRank, pvp.userDatas.Count);
        var target = opponent is null ? -1 : pvp.userDatas.FindIndex(r => r.Split('@')[1] == opponent);
        Assert.True(opponent is null || target >= 0, opponent + " is not on the list");
        Rng.Seed(SeedFor(from, to, target, pvp.myRank));
        game.Tap("StartButton");
        Assert.Equal(opponent ?? PvpOpponent.GhostNickname, pvp.Opponent!.Nickname);
        game.Step((int)((PVPManager.VsSeconds + PVPManager.TransitionSeconds) * 60));
        Assert.Equal(PvpPhase.Match, pvp.Phase);
        var data = DataController.Instance;
        var gold = data.gold;
        game.Step((PVPManager.MatchSeconds + 1) * 60);
        game.Until(() => pvp.Phase == PvpPhase.Result, "the match's result");
        var result = pvp.LastResult!;
        var times = result.Outcome switch { PvpOutcome.Win => 100f, PvpOutcome.Draw => 80f, _ => 50f };
        Assert.Equal(data.GetLastGold() * (data.dropGoldLevel * 0.01f + 1f) * times, result.Reward);
        Assert.Equal(gold + result.Reward, data.gold);
        game.Tap("PvpHomeButton");
        game.Step(40);
        return result;
    }

    /// <summary>A seed whose first draw gives the position of the row wanted; a target outside the list (the ghost) takes any draw outside it.</summary>
    private static int SeedFor(int from, int to, int target, int myRank)
    {
        for (var seed = 0; ; seed++)
        {
            var o = new Random(seed).Next(from, to);
            if (o == myRank - 1 && myRank != -1)
                continue;
            if (target >= 0 ? o == target : o < 0)
                return seed;
        }
    }
}
