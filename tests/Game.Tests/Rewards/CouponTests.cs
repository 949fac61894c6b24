/*
 * Redeems coupon codes in a running scene against a scripted answer from coupon.php, then checks
 * the notice, the balances and the stored use_coupon_code record. OpenBox must come first, because
 * it scripts the server before starting the scene and opens the gift panel; Redeem then types a
 * code, presses the button and waits for the answer counter to move. Lookups shows whether a code
 * reached the server at all.
 */
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Rewards;

public sealed class CouponTests : RewardSceneFixture
{
    /// <summary>
    /// Rows end in # and hold code@kind@amount. BOX is an equipment box (kind 6), DEBT is negative,
    /// HUGE exceeds the int range and ODD has a kind that is not a number, so these four must be
    /// refused although the server lists them.
    /// </summary>
    private const string Table = "HELLO2025@2@3#GOLD@3@100000000#BOX@6@1#DEBT@0@-100#HUGE@0@99999999999#ODD@x@1#";

    private Coupon Coupon => Scene.FindObjectOfType<Coupon>(includeInactive: true)!;

    private void Redeem(string code, int taps = 1)
    {
        var answers = Coupon.Answers;
        Coupon.CouponInputField!.Text = code;
        Touch("CouponButton", taps);
        // Waits on a counter rather than the notice, since two redemptions in a row may show the
        // same text.
        StepUntil(() => Coupon.Answers > answers);
    }

    private int Lookups => Sent("coupon.php").Count();

    private void OpenBox()
    {
        Http.Answer("coupon.php", Table);
        StartQuiet();
        Tap("Gift");
        Step();
    }

    [Fact]
    public void A_coupon_pays_once_per_store_and_then_says_it_was_used()
    {
        OpenBox();

        Redeem("HELLO2025");
        Assert.Equal(("[쿠폰] 유물 뽑기권 3개 획득", 3, "coupon_code:HELLO2025"), (Notice, Data.relicCoupon, SmartSecurity.GetString("use_coupon_code")));

        Redeem("HELLO2025");
        Assert.Equal(("이미 사용한 쿠폰입니다", 3), (Notice, Data.relicCoupon));

        // Spaces around a code are ignored, whereas one inside it is refused.
        Redeem(" GOLD ");
        Assert.Equal(("[쿠폰] 1억G 획득", 1e8f), (Notice, Data.gold));
        Assert.False(Shown("LoadingPanel"));
    }

    [Fact]
    public void A_used_coupon_stays_used_after_a_cloud_save_and_load()
    {
        OpenBox();
        Redeem("HELLO2025");
        var save = CloudSave.Build(Platform.GamePlatform.Preferences);

        var stored = new StoredSave("2025-05-13", save.IntData, save.FloatData, save.StringData, save.UserData, "");
        // Check returns null with a problem text for a save it rejects, so a bad save stops the
        // test here.
        CloudSave.Adopt(CloudSave.Check(stored, out var problem) ?? throw new InvalidOperationException(problem));
        Redeem("HELLO2025");

        Assert.Equal((Coupon.UsedNotice, 3), (Notice, Data.relicCoupon));
    }

    [Fact]
    public void A_double_tap_on_redeem_is_one_redemption()
    {
        OpenBox();

        Redeem("HELLO2025", taps: 2);
        // The extra steps give a second request time to show up in Lookups.
        Step(5);

        Assert.Equal((3, 1, "[쿠폰] 유물 뽑기권 3개 획득"), (Data.relicCoupon, Lookups, Notice));
    }

    [Theory]
    [InlineData("HELLO")]
    [InlineData("")]
    [InlineData("BOX")]
    [InlineData("DEBT")]
    [InlineData("HUGE")]
    [InlineData("ODD")]
    public void A_code_that_is_not_a_payable_coupon_is_refused_and_not_recorded(string code)
    {
        OpenBox();

        Redeem(code);

        Assert.Equal((Coupon.UnknownNotice, 1), (Notice, MenuSounds));
        Assert.Equal((0, 0f, ""), (Data.dia, Data.gold, SmartSecurity.GetString("use_coupon_code")));
    }

    [Theory]
    [InlineData("HELLO2025@2@3#")]
    [InlineData("coupon_code:HELLO2025")]
    [InlineData("HELLO 2025")]
    public void A_code_with_separators_in_it_is_refused_without_a_lookup(string code)
    {
        OpenBox();

        Redeem(code);

        Assert.Equal((Coupon.UnknownNotice, 0, 0), (Notice, Lookups, Data.relicCoupon));
    }

    [Fact]
    public void A_failed_lookup_finds_no_coupon()
    {
        OpenBox();
        // Replaces the table scripted by OpenBox, so it has to come after that call.
        Http.Unreachable("coupon.php");

        Redeem("HELLO2025");

        Assert.Equal((Coupon.UnknownNotice, ""), (Notice, SmartSecurity.GetString("use_coupon_code")));
    }
}
