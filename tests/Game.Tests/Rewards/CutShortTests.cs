/*
 * Makes one chosen preference write throw in the middle of a claim, then looks at what reached the
 * store. CutShort wraps the fixture's Store in a FailingStore, expects the exception, puts the
 * real Store back and runs the same claim again. Where the failing key is the payment, the retry
 * finds the mark already written and pays nothing, so the balance stays 0. The purchase test swaps
 * the store by hand and does not retry.
 */
using IdleAngel.Game.Platform;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.Shop;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Growth;

namespace IdleAngel.Game.Tests.Rewards;

/// <summary>
/// A claim whose writes are cut short (a full disk, a killed game) and then tried again pays at most
/// once: the record of the claim is written before the payment.
/// </summary>
public sealed class CutShortTests : RewardSceneFixture
{
    /// <summary>
    /// The failing key picks where the claim breaks. The claim must really write that key, or
    /// Assert.Throws fails before the retry.
    /// </summary>
    private void CutShort(string failingKey, Action claim)
    {
        GamePlatform.Preferences = new FailingStore(Store, failingKey);
        Assert.Throws<PreferenceStoreException>(claim);
        GamePlatform.Preferences = Store;
        claim();
    }

    [Fact]
    public void An_attendance_day()
    {
        Data.lastAttendance = 0;
        StartQuiet();
        Open("Button_Attendance");

        CutShort("dia", Component<CheckPanel>("CheckPanel0").OnClickReward);

        Assert.Equal((0, 1), (Data.dia, SmartSecurity.GetInt("AttendanceCheck0")));
    }

    [Fact]
    public void A_gift()
    {
        Http.Answer("gift.php", "a1@0@500@점검 보상@$all#");
        StartQuiet();
        Tap("Gift");
        StepUntil(() => Scene.Find("GiftItem0") is not null);

        CutShort("dia", Component<GiftItem>("GiftItem0").GetItemButton);

        Assert.Equal((0, "gift_code:a1"), (Data.dia, SmartSecurity.GetString("use_gift_code")));
    }

    [Fact]
    public void A_pass_row()
    {
        Data.level = 4;
        StartQuiet();
        Open("Button_Pass");

        CutShort("dia", Component<FreePass>("FreePass4").GetItem);

        Assert.Equal((0, 1), (Data.dia, SmartSecurity.GetInt("GetFreePass4")));
    }

    [Fact]
    public void A_spin()
    {
        StartQuiet();
        Open("RouletteButton");
        var roulette = Component<Roulette>("RoulettePanel");

        // The key that fails here is the spin count, not the prize, so the retry still pays, and
        // exactly one prize may arrive.
        CutShort("rouletteCount", roulette.StartButton);

        Assert.Equal((0, 1), (Data.rouletteCount, roulette.Spins));
        // Adding the three balances gives the prize amount without knowing which currency it was
        // paid in.
        var paid = Data.dia + Data.contentsKey + Data.relicCoupon;
        Assert.Equal(Roulette.Prizes[roulette.randInt].Amount, paid);
    }

    [Fact]
    public void The_new_player_box()
    {
        Http.Answer("gift.php", "00000@6@1@신규유저 SS급 장비 상자@$all#");
        StartQuiet();
        var box = Component<SelectRewardPanel>("SelectRewardPanel");

        CutShort("sword7", box.GetItem);

        Assert.Equal((0, "gift_code:00000"), (SmartSecurity.GetInt("sword7"), SmartSecurity.GetString("use_gift_code")));
    }

    /// <summary>A purchase is the other way round: what is bought is written before its price, so nothing is spent for nothing.</summary>
    [Fact]
    public void A_ticket_purchase()
    {
        Data.dia = 100;
        StartQuiet();
        Open("Button_Shop");

        GamePlatform.Preferences = new FailingStore(Store, "dia");
        Assert.Throws<PreferenceStoreException>(Component<DiaShop>("ShopPanel").PurchaseKey);
        GamePlatform.Preferences = Store;

        // The write that failed was the price: the ticket and the purchase count are stored while
        // all 100 diamonds remain.
        Assert.Equal((1, 100, 1), (Data.contentsKey, Data.dia, SmartSecurity.GetInt("KeyCount")));
    }
}
