/*
 * Drives the gift box from the server's list to the player's balances: which gifts are listed, how
 * they read, what a claim pays and how it is recorded in use_gift_code. Tests script gift.php
 * before StartQuiet, because the gift count is already known once the scene has started, and then
 * call OpenBox, which waits for the load counter to rise. Claims go through the GiftItem buttons,
 * except equipment boxes, which open SelectRewardPanel and are taken there. Entries reads back the
 * visible rows for comparison.
 */
using IdleAngel.Game.Platform;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Rewards;

/// <summary>The gift box against a scripted server: the nickname is "천사".</summary>
public sealed class GiftBoxTests : RewardSceneFixture
{
    private GiftPop Pop => Scene.FindObjectOfType<GiftPop>(includeInactive: true)!;

    /// <summary>
    /// Claimed codes are joined with no separator, each led by gift_code:, as in
    /// gift_code:a1gift_code:a2.
    /// </summary>
    private string Used => SmartSecurity.GetString("use_gift_code");

    private void OpenBox()
    {
        var loads = Pop.Loads;
        Tap("Gift");
        StepUntil(() => Pop.Loads > loads);
    }

    /// <summary>
    /// list_cout also counts the ranking reward, so the range can run past the last GiftItem: with
    /// two gifts and a ranking row it is 3 and GiftItem2 is missing. Missing rows become empty
    /// pairs and are filtered out.
    /// </summary>
    private List<(string Title, string Info)> Entries() =>
        Enumerable.Range(0, Pop.list_cout)
            .Select(i => Scene.Find("GiftItem" + i) is { } o && o.GetComponent<GiftItem>() is { } g ? (g.TitleText!.Text, g.InfoText!.Text) : ("", ""))
            .Where(e => e.Item1.Length > 0).ToList();

    [Theory]
    [InlineData(0, 500, "다이아 500개", "[선물] 다이아 500개 획득")]
    [InlineData(1, 3, "입장권 3개", "[선물] 입장권 3개 획득")]
    [InlineData(2, 7, "유물 뽑기권 7개", "[선물] 유물 뽑기권 7개 획득")]
    [InlineData(3, 123456789, "골드 1억 2345만G", "[선물] 1억 2345만G 획득")]
    [InlineData(4, 40, "강화석 40개", "[선물] 강화석 40개 획득")]
    [InlineData(5, 9, "마정석 9개", "[선물] 마정석 9개 획득")]
    [InlineData(6, 1, "신규유저 SS급 장비 상자", null)]
    [InlineData(9, 1, "존재하지 않는 아이템 코드", null)]
    public void Each_kind_has_its_entry_text_and_notice(int kind, int count, string entry, string? notice)
    {
        Assert.Equal(entry, GiftKinds.EntryText(kind, count));
        Assert.Equal(notice, GiftKinds.Notice(GiftKinds.GiftTag, kind, count));
        // The two tags differ only in the prefix. For kinds 6 and 9 the notice is null, and the
        // null-conditional call keeps the expected coupon notice null as well.
        Assert.Equal(notice?.Replace("[선물]", "[쿠폰]", StringComparison.Ordinal), GiftKinds.Notice(GiftKinds.CouponTag, kind, count));
    }

    /// <summary>
    /// The ranks sit on both sides of the band edges: 10 and 11, 50 and 51, 100 and 101. Rank 7 and
    /// rank 10 share one band.
    /// </summary>
    [Theory]
    [InlineData(1, 3000)]
    [InlineData(2, 2500)]
    [InlineData(5, 1000)]
    [InlineData(7, 900)]
    [InlineData(10, 900)]
    [InlineData(11, 700)]
    [InlineData(50, 500)]
    [InlineData(51, 300)]
    [InlineData(100, 200)]
    [InlineData(101, 50)]
    public void Ranking_rewards_by_rank(int rank, int diamonds) => Assert.Equal(diamonds, GiftKinds.RankDiamonds(rank));

    [Fact]
    public void The_box_lists_the_ranking_reward_then_gifts_for_everybody_and_for_this_nickname_not_yet_claimed()
    {
        // Of the four gifts, a1 is for everybody and n1 for this nickname; o1 names another player
        // and c1 is already in the record, so two remain.
        Http.Answer("gift.php", "a1@0@500@점검 보상@$all#n1@3@100000@개인 선물@천사#o1@4@5@남의 선물@악마#c1@1@2@받은 선물@$all#");
        Http.Answer("get_user_rank.php", "7");
        SmartSecurity.SetString("use_gift_code", "gift_code:c1");
        StartQuiet();
        OpenBox();

        Assert.Equal(("랭킹 7위 보상", "다이아 900개"), (Text("RankRewardItem/TitleText"), Text("RankRewardItem/RewardInfoText")));
        Assert.Equal([("점검 보상", "다이아 500개"), ("개인 선물", "골드 10만G")], Entries());
        // Two gifts plus the ranking reward.
        Assert.Equal(3, Pop.list_cout);
        Assert.False(Shown("none_gift"));
    }

    /// <summary>
    /// An empty answer, an answer that cannot be parsed and a list whose only gift was claimed must
    /// all end in the same empty text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("no separators at all")]
    [InlineData("a1@0@500@이미 받음@$all#")]
    public void An_empty_box_says_so(string list)
    {
        Http.Answer("gift.php", list);
        SmartSecurity.SetString("use_gift_code", "gift_code:a1");
        StartQuiet();
        OpenBox();

        Assert.Equal(GiftPop.EmptyText, Text("none_gift"));
        Assert.Equal(0, Pop.list_cout);
    }

    [Fact]
    public void A_claimed_gift_pays_once_leaves_the_box_at_once_and_lowers_the_badge()
    {
        Http.Answer("gift.php", "a1@0@500@점검 보상@$all#a2@5@30@마정석@$all#");
        StartQuiet();
        Assert.Equal(2, Data.giftCount);
        OpenBox();
        // Taken after the box has loaded, so the check below sees only requests caused by the
        // claim.
        var requests = Http.Calls.Count;

        Touch("GiftItem0");

        Assert.Equal(("[선물] 다이아 500개 획득", 500, 1, 1), (Notice, Data.dia, UpgradeSounds, Data.giftCount));
        Assert.Equal("gift_code:a1", Used);
        Assert.Equal([("마정석", "마정석 30개")], Entries());
        // The box rebuilt from the list it had: no new request.
        Assert.DoesNotContain(Http.Calls.Skip(requests), c => c.Url.Contains("gift.php", StringComparison.Ordinal));
        // The rebuilt box numbers its rows from 0 again, so the same name now means gift a2.
        Touch("GiftItem0");
        Assert.Equal((30, "gift_code:a1gift_code:a2", 0), (Data.magicalStone, Used, Data.giftCount));
        Assert.Equal(GiftPop.EmptyText, Text("none_gift"));
    }

    [Fact]
    public void A_double_tap_takes_one_gift_once_and_leaves_the_next()
    {
        Http.Answer("gift.php", "a1@0@500@점검 보상@$all#a2@5@30@마정석@$all#");
        StartQuiet();
        OpenBox();
        var item = Component<GiftItem>("GiftItem0");

        // After the first tap a2 moves into the GiftItem0 slot. The second tap must not reach it,
        // or the magical stones would rise to 30.
        Touch("GiftItem0", times: 2);
        // An entry taken and still on screen finds its gift recorded.
        item.GetItemButton();

        Assert.Equal((500, 0, 1, "gift_code:a1"), (Data.dia, Data.magicalStone, UpgradeSounds, Used));
        Assert.Equal([("마정석", "마정석 30개")], Entries());
    }

    /// <summary>
    /// In order: a negative amount, an amount that is not a number, one above the int maximum of
    /// 2147483647, a kind that is not a number, a missing field, a code holding the record's own
    /// gift_code: marker, and a code with a space. A marker inside a code would blur the joined
    /// record.
    /// </summary>
    [Theory]
    [InlineData("b1@0@-500@빚@$all#")]
    [InlineData("b2@0@NaN@숫자 아님@$all#")]
    [InlineData("b3@0@99999999999@너무 많음@$all#")]
    [InlineData("b4@x@5@종류 아님@$all#")]
    [InlineData("b5@0@5@$all#")]
    [InlineData("gift_code:b6@0@5@구분자@$all#")]
    [InlineData("b 7@0@5@빈칸@$all#")]
    public void A_gift_that_cannot_be_paid_safely_is_not_listed(string bad)
    {
        // The valid gift placed after the bad one proves that one bad row does not cost the player
        // the rest of the list.
        Http.Answer("gift.php", bad + "ok@2@1@정상@$all#");
        StartQuiet();
        OpenBox();

        Assert.Equal([("정상", "유물 뽑기권 1개")], Entries());
    }

    [Fact]
    public void A_gift_of_a_kind_the_game_does_not_know_is_listed_as_such_and_taken_without_pay()
    {
        Http.Answer("gift.php", "u1@9@500@새 종류@$all#");
        StartQuiet();
        OpenBox();
        Assert.Equal([("새 종류", "존재하지 않는 아이템 코드")], Entries());
        // A kind outside the known ones falls back to image 7.
        Assert.True(Shown("GiftItem0/GiftImage7"));

        Touch("GiftItem0");

        // The code is recorded even though nothing is paid, so the entry leaves the box instead of
        // coming back.
        Assert.Equal(("gift_code:u1", 0, 0f), (Used, Data.dia, Data.gold));
        Assert.Equal(GiftPop.EmptyText, Text("none_gift"));
    }

    [Fact]
    public void A_failed_gift_request_shows_only_the_ranking_reward()
    {
        Http.Unreachable("gift.php");
        Http.Answer("get_user_rank.php", "3");
        StartQuiet();
        OpenBox();

        Assert.Equal((1, "랭킹 3위 보상"), (Pop.list_cout, Text("RankRewardItem/TitleText")));
    }

    [Fact]
    public void The_new_player_box_gives_one_grade_seven_item_of_each_kind_once_even_to_an_owner()
    {
        Http.Answer("gift.php", "00000@6@1@신규유저 SS급 장비 상자@$all#");
        // The player already owns one sword, so the box must raise its count from 1 to 2 while the
        // ownership flag stays 1.
        SmartSecurity.SetInt("sword7", 1);
        SmartSecurity.SetInt("sword_have7", 1);
        StartQuiet();
        OpenBox();

        Touch("GiftItem0");
        Assert.True(Shown("SelectRewardPanel"));
        // Opening the panel claims nothing; the code is recorded only when the reward button is
        // pressed.
        Assert.Equal("", Used);
        Touch("SelectRewardButton");

        Assert.Equal((2, 1, 1, 1), (SmartSecurity.GetInt("sword7"), SmartSecurity.GetInt("ring7"), SmartSecurity.GetInt("pendant7"), SmartSecurity.GetInt("earring7")));
        Assert.All(SelectRewardPanel.Kinds, k => Assert.Equal(1, SmartSecurity.GetInt(k + "_have7")));
        Assert.Equal(("SS급 장비 획득!!", "gift_code:00000", false), (Notice, Used, Shown("SelectRewardPanel")));
        Assert.Equal([18], TutoQuests);
        Assert.Equal(GiftPop.EmptyText, Text("none_gift"));

        // Calling the closed panel directly must find the gift recorded and leave the sword count
        // at 2.
        Component<SelectRewardPanel>("SelectRewardPanel").GetItem();
        Assert.Equal(2, SmartSecurity.GetInt("sword7"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_new_player_box_closes_by_its_button_or_the_back_key_before_the_gift_box_and_stays_to_be_taken(bool backKey)
    {
        Http.Answer("gift.php", "00000@6@1@신규유저 SS급 장비 상자@$all#");
        StartQuiet();
        OpenBox();
        Touch("GiftItem0");

        if (backKey)
        {
            Scene.Input.PressBack();
            Step();
        }
        else
        {
            Touch("SelectRewardCloseButton");
        }

        Assert.Equal((false, true), (Shown("SelectRewardPanel"), Shown("GiftPanel")));
        // Closing without taking leaves no record and no item, which is why the same row can be
        // opened again below.
        Assert.Equal(("", 0), (Used, SmartSecurity.GetInt("sword7")));
        Touch("GiftItem0");
        Touch("SelectRewardButton");
        Assert.Equal(1, SmartSecurity.GetInt("sword7"));
        // With the reward panel gone, the back key now closes the gift box itself.
        Scene.Input.PressBack();
        Step();
        Assert.False(Shown("GiftPanel"));
    }

    [Fact]
    public void A_second_box_under_its_own_code_is_recorded_as_itself()
    {
        Http.Answer("gift.php", "00000@6@1@신규유저 SS급 장비 상자@$all#ev2@6@1@이벤트 상자@$all#");
        StartQuiet();
        OpenBox();

        // Picks the second box while the first stays unclaimed. Recording the fixed code 00000
        // here would remove the wrong gift.
        Touch("GiftItem1");
        Touch("SelectRewardButton");

        Assert.Equal("gift_code:ev2", Used);
        // Title and info are equal because the text for kind 6 is the same wording the server uses
        // as this gift's title.
        Assert.Equal([("신규유저 SS급 장비 상자", "신규유저 SS급 장비 상자")], Entries());
        Assert.Equal(1, SmartSecurity.GetInt("ring7"));
    }
}
