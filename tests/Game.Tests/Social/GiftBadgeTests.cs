/*
 * Drives the main screen against scripted server answers and checks its alert dots. A dot is
 * recomputed on a one-second beat or at once by UpdateNoti, so the tests either run 1.05 seconds
 * or raise the event before looking. The gift count adds up from two requests, gift.php and
 * get_user_rank.php, which go out only once the game is connected; their answers are therefore
 * registered before the connection is made.
 */
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Shell.Hud;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.ServerLink;

namespace IdleAngel.Game.Tests.Social;

/// <summary>The main screen's dots on the screen: every second, on UpdateNoti, and the gift badge from the server.</summary>
public sealed class GiftBadgeTests : SocialSceneFixture
{
    /// <summary>
    /// A null entry in the list fails the pattern and reads as hidden, not as an error.
    /// </summary>
    private bool DotShown(int index) => UIManager.Instance!.NotiPaels[index] is { ActiveSelf: true };

    [Fact]
    public void A_dot_follows_its_menu_within_a_second_and_at_once_on_UpdateNoti()
    {
        Start();
        Assert.False(DotShown(AlertDots.Equip));
        SmartSecurity.SetInt("GetEquip", 1);
        Run(1.05f);
        Assert.True(DotShown(AlertDots.Equip));
        // No time passes after this, so only UpdateNoti can light the dot.
        Data.dia = 1000;
        EventManager.Instance.UpdateNoti();
        Assert.True(DotShown(AlertDots.Gatcha));
        // Opening the equipment clears its mark; the dot goes out with the next recompute.
        Tap("Button_Equip");
        EventManager.Instance.UpdateNoti();
        Assert.False(DotShown(AlertDots.Equip));
    }

    /// <summary>
    /// Gifts for $all or for 천사 count unless their code is in the used list, and a rank of 3 adds
    /// one where 0 adds none: one gift and rank 3 make 2.
    /// </summary>
    [Theory]
    // One gift for everybody already taken, one for another player: nothing waits.
    [InlineData("00001@0@100@점검@$all#00002@0@100@선물@다른이#", "gift_code:00001", "0", 0)]
    [InlineData("00001@0@100@점검@$all#00002@0@100@선물@천사#", "", "0", 2)]
    [InlineData("00001@0@100@점검@$all#", "", "3", 2)]
    [InlineData("no gifts", "", "0", 0)]
    public void The_gift_badge_counts_the_gifts_and_the_ranking_reward_waiting(string gifts, string used, string rank, int count)
    {
        SmartSecurity.SetString("use_gift_code", used);
        Http.Answer("gift.php", gifts);
        Http.Answer("get_user_rank.php", rank);
        StartConnected();
        // A count of 0 can hold before any answer is in, so the request check is what makes that
        // case wait.
        StepUntil(() => Sent("get_user_rank.php").Any() && Data.giftCount == count);
        Run(1.05f);
        Assert.Equal(count, Data.giftCount);
        Assert.Equal(count > 0, DotShown(AlertDots.Gift));
    }

    [Fact]
    public void An_unreachable_server_counts_nothing()
    {
        Http.Unreachable("gift.php");
        Http.Unreachable("get_user_rank.php");
        StartConnected();
        StepUntil(() => Sent("gift.php").Any());
        Run(1.05f);
        Assert.Equal(0, Data.giftCount);
        Assert.False(DotShown(AlertDots.Gift));
    }

    [Fact]
    public void The_count_waits_for_a_server_that_comes_up_after_the_main_screen()
    {
        Http.Answer("gift.php", "00001@0@100@점검@$all#");
        Http.Answer("get_user_rank.php", "0");
        Start();
        Assert.Empty(Sent("gift.php"));
        GameServerLink.Connect(new ServerApi(new ServerSettings { BaseAddress = "https://game.example.com/" }, Http,
            new FakeSignIn(PlayerId), post: a => a(), log: _ => { }));
        StepUntil(() => Data.giftCount == 1);
    }
}
