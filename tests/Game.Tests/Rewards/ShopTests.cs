/*
 * Covers what the diamond shop offers, charges and refuses. Purse and stage are set up in Data,
 * the shop is opened from a button on the main screen, and offers are bought by touch. A purchase
 * is told from a refusal by the balance, the notice and which of two sounds was played.
 */
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shop;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Rewards;

public sealed class ShopTests : RewardSceneFixture
{
    private DiaShop Shop => Scene.FindObjectOfType<DiaShop>(includeInactive: true)!;

    [Theory]
    [InlineData(0, 36_000f)]
    [InlineData(1101, 3_206_880f)]
    [InlineData(25999, 74_913_120f)]
    public void A_gold_pack_is_an_hour_of_kills_at_the_furthest_stage(int lastHuntIndex, float pack)
    {
        Assert.Equal(pack, DiaShop.BasePack(lastHuntIndex));
        // An hour is counted as 720 kills, one every 5 seconds: 36,000 at index 0 is 50 gold a
        // kill. The tolerance of 1 allows for float rounding.
        Assert.Equal(DataController.GoldAt(lastHuntIndex) * 720f, DiaShop.BasePack(lastHuntIndex), 1f);
    }

    [Fact]
    public void A_new_player_is_offered_an_hour_of_stage_one_gold_four_times_and_ten_times_that()
    {
        StartQuiet();
        Open("Button_Shop");

        // The packs are 1, 4 and 10 times the base of 36,000, written in units of 만 (10,000), so
        // 144,000 reads 14만 4000.
        Assert.Equal(("( 3만 6000G )", "( 14만 4000G )", "( 36만G )", "(10/10)"),
            (Text("GoldOffer1/Detail"), Text("GoldOffer2/Detail"), Text("GoldOffer3/Detail"), Text("KeyOffer/Detail")));
        Assert.True(Data.isMenuOpen);
    }

    [Fact]
    public void Ten_tickets_a_day_and_the_eleventh_is_refused_with_diamonds_to_spare()
    {
        // Ten tickets at 100 leave 4000, so the eleventh can fail only on the daily limit.
        Data.dia = 5000;
        StartQuiet();
        Open("Button_Shop");

        for (var i = 0; i < 10; i++)
            Touch("PurchaseKey");
        Assert.Equal((10, 4000, "(0/10)", "입장권 1개 획득", 10), (Data.contentsKey, Data.dia, Text("KeyOffer/Detail"), Notice, UpgradeSounds));

        Touch("PurchaseKey");
        Assert.Equal((10, 4000, "일일 구매 횟수를 초과했습니다", 1), (Data.contentsKey, Data.dia, Notice, MenuSounds));
    }

    [Theory]
    [InlineData("PurchaseKey", true)]
    [InlineData("PurchaseGold1", true)]
    [InlineData("PurchaseGold2", false)]
    [InlineData("PurchaseGold3", false)]
    public void Exactly_a_hundred_diamonds_buy_a_ticket_or_the_small_pack(string offer, bool bought)
    {
        // Equal to the price of the ticket and the small pack, so a balance that just matches must
        // be enough.
        Data.dia = 100;
        StartQuiet();
        Open("Button_Shop");

        Touch(offer);

        Assert.Equal(bought ? 0 : 100, Data.dia);
        Assert.Equal(bought ? 0 : 1, MenuSounds);
        if (!bought)
            Assert.Equal(("다이아가 부족합니다", 0f), (Notice, Data.gold));
    }

    [Fact]
    public void The_packs_keep_the_size_they_were_shown_with_until_the_shop_is_shown_again()
    {
        Data.dia = 1000;
        StartQuiet();
        Open("Button_Shop");
        // Moves the furthest stage while the shop is open. The large pack still gives 10 × 36,000;
        // closing and reopening the shop brings the new base of 3,206,880.
        Data.lastHuntIndex = 1101;

        Touch("PurchaseGold3");
        Assert.Equal((360_000f, 500, "36만G 획득"), (Data.gold, Data.dia, Notice));

        Tap("ShopPanel/CloseButton");
        Open("DiaButton");
        Touch("PurchaseGold1");
        Assert.Equal(360_000f + 3_206_880f, Data.gold);
        Assert.Equal("( 320만 6880G )", Text("GoldOffer1/Detail"));
    }

    [Fact]
    public void The_ticket_counter_opens_the_shop_too()
    {
        StartQuiet();
        Open("KeyButton");

        Assert.True(Shown("ShopPanel"));
    }

}
