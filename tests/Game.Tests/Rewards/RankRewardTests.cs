/*
 * Plays the ranking claim of the gift box against scripted server replies: confirmed, refused,
 * unreachable and late. A test sets the rank and the reply, starts the scene, opens the box and
 * touches the row. It then steps until IsClaimingRank drops, because purse and rank are settled
 * only when the request has ended.
 */
using IdleAngel.Game.Platform;
using IdleAngel.Game.Social;

namespace IdleAngel.Game.Tests.Rewards;

/// <summary>The ranking reward: the server's word that it was still there comes before the diamonds.</summary>
public sealed class RankRewardTests : RewardSceneFixture
{
    private GiftPop Pop => Scene.FindObjectOfType<GiftPop>(includeInactive: true)!;

    /// <summary>
    /// Counts requests sent, so a double tap that asked the server twice would show even if it paid
    /// once.
    /// </summary>
    private int Claims => Sent("update_user_rank.php").Count();

    /// <summary>
    /// Loads is read before the tap, so the wait ends on a load that finishes after this opening
    /// and not on an earlier one.
    /// </summary>
    private void OpenBox()
    {
        var loads = Pop.Loads;
        Tap("Gift");
        StepUntil(() => Pop.Loads > loads);
    }

    [Fact]
    public void A_claim_the_server_confirms_pays_the_rank_once_and_the_entry_leaves()
    {
        Http.Answer("get_user_rank.php", "7");
        Http.Answer("update_user_rank.php", "성공");
        StartQuiet();
        StepUntil(() => Data.giftCount == 1);
        OpenBox();

        Touch("RankRewardItem", times: 2);
        StepUntil(() => !Pop.IsClaimingRank);

        Assert.Equal(("다이아 900개 획득", 900, 0, 0, 1), (Notice, Data.dia, Pop.rank, Data.giftCount, Claims));
        Assert.Equal(PlayerId, Query(Sent("update_user_rank.php").Single(), "google_id"));
        Assert.Null(Scene.Find("RankRewardItem"));
        Assert.Equal(GiftPop.EmptyText, Text("none_gift"));
    }

    [Fact]
    public void A_reward_the_server_no_longer_holds_pays_nothing()
    {
        Http.Answer("get_user_rank.php", "2");
        Http.Answer("update_user_rank.php", "실패");
        StartQuiet();
        OpenBox();

        Touch("RankRewardItem");
        StepUntil(() => !Pop.IsClaimingRank);

        // A refusal clears the rank just as a success does, so the row leaves, but without
        // diamonds or the reward sound.
        Assert.Equal((0, 0, 0), (Data.dia, Pop.rank, UpgradeSounds));
        Assert.Equal(GiftPop.EmptyText, Text("none_gift"));
    }

    [Fact]
    public void A_claim_without_an_answer_pays_nothing_and_leaves_the_reward_to_claim_again()
    {
        Http.Answer("get_user_rank.php", "1");
        Http.Unreachable("update_user_rank.php");
        StartQuiet();
        OpenBox();

        Touch("RankRewardItem");
        StepUntil(() => !Pop.IsClaimingRank);

        // With no reply the rank stays 1, which keeps the row there for the second attempt below.
        Assert.Equal((GiftPop.NoConnectionNotice, 0, 1), (Notice, Data.dia, Pop.rank));
        Assert.Equal("랭킹 1위 보상", Text("RankRewardItem/TitleText"));

        Http.Answer("update_user_rank.php", "성공");
        Touch("RankRewardItem");
        StepUntil(() => !Pop.IsClaimingRank);
        Assert.Equal(3000, Data.dia);
    }

    [Fact]
    public void The_reward_is_paid_when_the_answer_comes_even_if_the_box_was_closed_meanwhile()
    {
        // Leaves the claim request pending until SetResult, so the box can be closed and reopened
        // in between.
        var answer = new TaskCompletionSource<HttpResult>();
        Http.Answer("get_user_rank.php", "4");
        Http.AnswerWith("update_user_rank.php", () => answer.Task);
        StartQuiet();
        OpenBox();
        Touch("RankRewardItem");

        Tap("GiftPanel/CloseButton");
        Step();
        // Opened again before the answer: the server still says 4, but no second claim goes out.
        OpenBox();
        Touch("RankRewardItem");
        answer.SetResult(new HttpResult(true, 200, "성공", null));
        StepUntil(() => !Pop.IsClaimingRank);

        Assert.Equal((1500, 1), (Data.dia, Claims));
    }
}
