/*
 * Plays gifts, the ranking reward and coupons through the game's own screens, with the operator's
 * commands creating them on a real loopback server. Each test registers a player, starts a
 * GameClient with Play, and opens the gift box, which loads its list from the server. Claims are
 * then repeated, and the box reopened or the player started again, to show that nothing pays
 * twice. The server is shared by the tests of the class, so gift and coupon codes carry the
 * player's nickname to keep them apart.
 */
using IdleAngel.EndToEnd.Tests.ServerLink;
using IdleAngel.EndToEnd.Tests.Social;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;

namespace IdleAngel.EndToEnd.Tests.Rewards;

/// <summary>The gift box and coupons of the game against the real server, filled by the operator's commands.</summary>
[Collection("game scene")]
public sealed class RewardGameTests(LoopbackServer server) : IClassFixture<LoopbackServer>
{
    private static GameClient Play(LoopbackServer server, Player player)
    {
        var game = new GameClient(server, player);
        // The gift box opens once the tutorial reaches it.
        DataController.Instance.tutoQuestIndex = 18;
        return game;
    }

    /// <summary>
    /// Searches inactive objects too, because the box is looked up before it has been opened.
    /// </summary>
    private static GiftPop Box(GameClient game) => game.Scene.FindObjectOfType<GiftPop>(includeInactive: true)!;

    private static void OpenBox(GameClient game)
    {
        // Read before the tap, so the wait ends on a new load and not on one left from an earlier
        // opening.
        var loads = Box(game).Loads;
        game.Tap("Gift");
        game.Until(() => Box(game).Loads > loads, "the gift box to load");
    }

    private static void CloseBox(GameClient game)
    {
        // Looked up below GiftPanel, so a button of the same name elsewhere is not pressed.
        game.Scene.Find("GiftPanel")!.Find("CloseButton")!.GetComponent<Button>()!.PerformClick();
        game.Step();
    }

    /// <summary>The listed gifts whose code carries <paramref name="tag"/>, by code.</summary>
    private static Dictionary<string, GiftItem> Listed(GameClient game, string tag)
    {
        var items = new List<GiftItem>();
        game.Scene.FindObjectsOfType(items);
        // Skips rows already destroyed, which may still be found after a claim or reload. Two live
        // rows with one code would make ToDictionary throw, so duplicates fail the test.
        return items.Where(i => !i.Owner.IsDestroyed && i.itemCode.EndsWith(tag, StringComparison.Ordinal)).ToDictionary(i => i.itemCode);
    }

    [Fact]
    public async Task Gifts_the_operator_adds_reach_a_running_game_for_everybody_and_for_one_nickname_and_pay_once()
    {
        var me = await server.RegisteredPlayerAsync();
        var other = await server.RegisteredPlayerAsync();
        var tag = "-" + me.Nickname;
        var data = DataController.Instance;
        using (var game = Play(server, me))
        {
            OpenBox(game);
            Assert.Empty(Listed(game, tag));
            CloseBox(game);

            await server.OperatorAsync("gift", "add", "--kind", "0", "--count", "300", "--title", "점검 보상", "--code", "all" + tag);
            await server.OperatorAsync("gift", "add", "--kind", "3", "--count", "2000000000", "--title", "개인 선물", "--to", me.Nickname, "--code", "own" + tag);
            await server.OperatorAsync("gift", "add", "--kind", "4", "--count", "5", "--title", "남의 선물", "--to", other.Nickname, "--code", "other" + tag);
            OpenBox(game);
            var listed = Listed(game, tag);
            // The gift addressed to the other player must be missing here.
            Assert.Equal(["all" + tag, "own" + tag], listed.Keys.Order(StringComparer.Ordinal));
            Assert.Equal(("개인 선물", "골드 20억G"), (listed["own" + tag].TitleText!.Text, listed["own" + tag].InfoText!.Text));

            var everybody = listed["all" + tag];
            // Claimed twice with no step between, so the second call meets the first before the
            // game has moved on. The total of 300 below shows that it paid once.
            everybody.GetItemButton();
            everybody.GetItemButton();
            game.Step();
            listed["own" + tag].GetItemButton();
            game.Step();
            // A float holds 2,000,000,000 exactly, as it is 1,953,125 * 1024, so plain equality
            // works.
            Assert.Equal((300, 2e9f), (data.dia, data.gold));
            Assert.Equal("[선물] 20억G 획득", game.Notice);
            Assert.Empty(Listed(game, tag));

            CloseBox(game);
            // Reopening loads the list afresh, so this checks that the server, too, counts the
            // gifts as taken.
            OpenBox(game);
            Assert.Empty(Listed(game, tag));
            Assert.Equal((300, 2e9f), (data.dia, data.gold));
        }

        using (var game = Play(server, other))
        {
            OpenBox(game);
            // The gift for everybody is still here although the first player took it: claims count
            // per player.
            Assert.Equal(["all" + tag, "other" + tag], Listed(game, tag).Keys.Order(StringComparer.Ordinal));
        }
    }

    [Fact]
    public async Task The_ranking_reward_after_a_settlement_is_claimed_once_with_the_servers_word()
    {
        var me = await server.RegisteredPlayerAsync();
        await me.Api.PvpRankUpAsync(PvpTests.Record(me.Nickname, 30_000));
        // The settlement has to follow the score, since it turns the standing into the claimable
        // rank checked next.
        await server.OperatorAsync("settle", "--force");
        Assert.Equal(1, await me.Api.GetUserRankAsync());

        using (var game = Play(server, me))
        {
            game.Until(() => DataController.Instance.giftCount > 0, "the gift count");
            OpenBox(game);
            var row = game.Scene.Find("RankRewardItem")!;
            Assert.Equal(("랭킹 1위 보상", "다이아 3000개"),
                (row.Find("TitleText")!.GetComponent<Label>()!.Text, row.Find("RewardInfoText")!.GetComponent<Label>()!.Text));

            row.GetComponent<RankRewardItem>()!.OnClickReward();
            // The second click comes while the first claim may still await its answer; a total of
            // 3000 and not 6000 shows that it added nothing.
            row.GetComponent<RankRewardItem>()!.OnClickReward();
            game.Until(() => !Box(game).IsClaimingRank, "the claim's answer");

            Assert.Equal((3000, "다이아 3000개 획득", 0), (DataController.Instance.dia, game.Notice, Box(game).rank));
            // Rank 0 means nothing to claim; the box and the server must agree on it.
            Assert.Equal(0, await me.Api.GetUserRankAsync());
            CloseBox(game);
            OpenBox(game);
            Assert.Null(game.Scene.Find("RankRewardItem"));
        }

        // The same account with its store cleared finds nothing left to claim.
        using (var again = Play(server, me))
        {
            OpenBox(again);
            Assert.Null(again.Scene.Find("RankRewardItem"));
        }
        // Asks the server directly, without the game's own checks, and must be refused.
        Assert.Equal("실패", await me.Api.UpdateUserRankAsync());
    }

    [Fact]
    public async Task A_coupon_the_operator_adds_is_redeemed_once_by_its_code()
    {
        var me = await server.RegisteredPlayerAsync();
        var code = "WELCOME" + me.Nickname;
        await server.OperatorAsync("coupon", "add", "--code", code, "--kind", "2", "--count", "10");
        using var game = Play(server, me);
        OpenBox(game);
        var coupon = game.Scene.FindObjectOfType<Coupon>()!;

        void Redeem(string typed)
        {
            // Answers rises for refusals as well as successes, so this wait works for all three
            // attempts below.
            var answers = coupon.Answers;
            coupon.CouponInputField!.Text = typed;
            game.Tap("CouponButton");
            game.Until(() => coupon.Answers > answers, "the coupon's answer");
        }

        Redeem(code);
        Assert.Equal(("[쿠폰] 유물 뽑기권 10개 획득", 10), (game.Notice, DataController.Instance.relicCoupon));
        Redeem(code);
        Assert.Equal(("이미 사용한 쿠폰입니다", 10), (game.Notice, DataController.Instance.relicCoupon));
        // Dropping the last character gives a code nobody added, which has to be told apart from a
        // used one.
        Redeem(code[..^1]);
        Assert.Equal("존재하지 않는 쿠폰입니다", game.Notice);
    }
}
