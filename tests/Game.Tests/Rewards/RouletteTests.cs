/*
 * Checks the roulette's prize table and the course of a spin. Starting a spin draws randInt, pays
 * the prize and uses up the day's count at once; the turn that follows delays only the notice and
 * the return of the close button. The tests therefore look at the purse right after the touch and
 * at the notice after the turn.
 */
using IdleAngel.Engine;
using IdleAngel.Game.Rewards;

namespace IdleAngel.Game.Tests.Rewards;

public sealed class RouletteTests : RewardSceneFixture
{
    /// <summary>
    /// The order matters as well as the contents, since randInt indexes this table and also decides
    /// the angle at which the wheel rests.
    /// </summary>
    [Theory]
    [InlineData(0, Currency.ContentsKey, 2, "입장권 2개 획득")]
    [InlineData(1, Currency.RelicCoupon, 3, "유물 뽑기권 3개 획득")]
    [InlineData(2, Currency.Dia, 300, "다이아 300개 획득")]
    [InlineData(3, Currency.ContentsKey, 1, "입장권 1개 획득")]
    [InlineData(4, Currency.Dia, 200, "다이아 200개 획득")]
    [InlineData(5, Currency.RelicCoupon, 2, "유물 뽑기권 2개 획득")]
    [InlineData(6, Currency.Dia, 500, "다이아 500개 획득")]
    [InlineData(7, Currency.RelicCoupon, 1, "유물 뽑기권 1개 획득")]
    public void The_eight_prizes(int draw, Currency currency, int amount, string notice)
    {
        Assert.Equal(new RoulettePrize(currency, amount, notice), Roulette.Prizes[draw]);
    }

    private Roulette Wheel => Scene.FindObjectOfType<Roulette>(includeInactive: true)!;

    private (int Dia, int Keys, int Tickets) Purse => (Data.dia, Data.contentsKey, Data.relicCoupon);

    /// <summary>
    /// Gives the purse that a prize leaves when it started empty, in the same order as Purse:
    /// diamonds, keys, tickets. The last arm serves RelicCoupon, the one other currency in the
    /// table.
    /// </summary>
    private static (int, int, int) Paid(RoulettePrize p) => p.Currency switch
    {
        Currency.Dia => (p.Amount, 0, 0),
        Currency.ContentsKey => (0, p.Amount, 0),
        _ => (0, 0, p.Amount),
    };

    [Fact]
    public void A_spin_pays_at_once_turns_for_three_seconds_with_the_close_button_and_back_key_held_then_tells_the_prize()
    {
        StartQuiet();
        Open("RouletteButton");
        Assert.Equal("(1/1)", Text("RouletteCountText"));

        Touch("RouletteStart");
        var prize = Roulette.Prizes[Wheel.randInt];
        Assert.Equal(Paid(prize), Purse);
        Assert.Equal((0, "(0/1)", false), (Data.rouletteCount, Text("RouletteCountText"), Shown("RoulettePanel/CloseButton")));
        Assert.Equal([1], TutoQuests);
        Assert.NotEqual(prize.Notice, Notice);

        // Back is pressed during the turn and must be swallowed: the panel is still open 2.5
        // seconds later.
        Scene.Input.PressBack();
        Run(2.5f);
        Assert.True(Shown("RoulettePanel"));
        Assert.NotEqual(prize.Notice, Notice);

        // Brings the total to 3.1 seconds, just past the three-second turn.
        Run(0.6f);
        Assert.Equal((prize.Notice, true, 1), (Notice, Shown("RoulettePanel/CloseButton"), UpgradeSounds));
        // The wheel stopped with the prize under the pointer.
        Assert.Equal(RouletteWheel.RestAngle(Wheel.randInt), Component<Engine.UI.Image>("RouletteWheel").Rotation, 0.01f);

        // No spin is left, so this touch must change neither the purse nor the spin count. Back
        // works again now and closes this panel without also raising the quit panel.
        Touch("RouletteStart");
        Assert.Equal((Paid(prize), 1), (Purse, Wheel.Spins));
        Scene.Input.PressBack();
        Step();
        Assert.False(Shown("RoulettePanel"));
        Assert.False(Shown("QuitPanel"));
    }

    [Fact]
    public void The_main_screen_shows_the_roulette_button_while_a_spin_is_left()
    {
        StartQuiet();
        Assert.True(Shown("RouletteButton"));
        Open("RouletteButton");
        Touch("RouletteStart");

        Assert.False(Shown("RouletteButton"));
    }

    [Fact]
    public void Leaving_mid_turn_keeps_the_prize_and_loses_only_its_notice()
    {
        StartQuiet();
        Open("RouletteButton");
        Touch("RouletteStart");
        var paid = Purse;

        // The diamond counter opens the shop over every other panel.
        Tap("DiaButton");
        // Longer than the whole turn, so the notice is lost and not merely late.
        Run(4f);
        Assert.Equal(paid, Purse);
        Assert.NotEqual(Roulette.Prizes[Wheel.randInt].Notice, Notice);

        // The turn was cut off while it held the close button. Showing the panel again has to
        // clear isPlay and bring the button back, or the player would be stuck in it.
        Object("ShopPanel").SetActive(false);
        Object("RoulettePanel").SetActive(true);
        Step();
        Assert.Equal(("(0/1)", true, false), (Text("RouletteCountText"), Shown("RoulettePanel/CloseButton"), Wheel.isPlay));
    }

    [Fact]
    public void Over_many_spins_each_prize_comes_up_one_time_in_eight()
    {
        StartQuiet();
        Open("RouletteButton");
        // The accepted range of 850 to 1150 lies about five standard deviations either side of the
        // mean, so a fair draw practically never fails.
        const int spins = 8000;
        var seen = new int[Roulette.Prizes.Length];
        for (var i = 0; i < spins; i++)
        {
            // A spin uses up the count, so it is refilled each round. Calling Result directly ends
            // the spin without running the three-second turn.
            Data.rouletteCount = 1;
            Wheel.StartButton();
            seen[Wheel.randInt]++;
            Wheel.Result();
        }

        // Each count is binomial(8000, 1/8): mean 1000, standard deviation about 30.
        Assert.All(seen, n => Assert.InRange(n, 850, 1150));
    }
}
