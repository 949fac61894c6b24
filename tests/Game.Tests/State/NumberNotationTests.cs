/*
 * Checks how amounts read in Korean units and in scientific and engineering notation, and that a
 * change of notation shows at once. The first class calls the formatter and the damage text cache
 * directly; the second presses the settings buttons of a started game scene and reads the labels.
 * Both depend on the notation stored as an int under NumberNotation.Key.
 */
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Stages;

namespace IdleAngel.Game.Tests.State;

public sealed class NumberNotationTests : StoreFixture
{
    /// <summary>
    /// Amounts under 10000 stay whole numbers; larger ones get three digits, with the exponent a
    /// multiple of three in the engineering form. Rounding may raise the exponent: 999500 is
    /// 9.995e5, which reads as 1.00e6 and not 10.00e5.
    /// </summary>
    [Theory]
    [InlineData(0f, "0", "0")]
    [InlineData(0.3f, "0", "0")]
    [InlineData(1234f, "1234", "1234")]
    [InlineData(9999.4f, "9999", "9999")]
    [InlineData(12345f, "1.23e4", "12.3e3")]
    [InlineData(123456789f, "1.23e8", "123e6")]
    [InlineData(99950f, "1.00e5", "100e3")]
    [InlineData(999500f, "1.00e6", "1.00e6")]
    [InlineData(123449f, "1.23e5", "123e3")]
    [InlineData(-123456f, "-1.23e5", "-123e3")]
    [InlineData(1.5e20f, "1.50e20", "150e18")]
    [InlineData(float.MaxValue, "3.40e38", "340e36")]
    public void Amounts_read_in_powers_of_ten_with_three_digits(float amount, string scientific, string engineering)
    {
        var data = DataController.Instance;
        Assert.Equal(scientific, data.FormatAmount(amount, Notation.Scientific));
        Assert.Equal(engineering, data.FormatAmount(amount, Notation.Engineering));
    }

    [Fact]
    public void The_Korean_units_are_the_default_and_an_unknown_choice_reads_as_them()
    {
        var data = DataController.Instance;
        Assert.Equal("1억 2345만", data.FormatAmount(123456789f));
        // 7 stands for no known notation, so reading it must fall back to Korean and not fail.
        SmartSecurity.SetInt(NumberNotation.Key, 7);
        Assert.Equal(Notation.Korean, NumberNotation.Current);
        NumberNotation.Current = Notation.Engineering;
        Assert.Equal("123e6", data.FormatAmount(123456789f));
    }

    [Fact]
    public void Damage_numbers_seen_before_a_change_of_notation_show_in_the_new_one()
    {
        // One cache serves all three reads, so text kept for the amount alone, without regard to
        // the notation, would fail the second.
        var cache = new DamageTextCache();
        var data = DataController.Instance;
        Assert.Equal("1억 2345만", cache.Get(123456789f, data));
        NumberNotation.Current = Notation.Scientific;
        Assert.Equal("1.23e8", cache.Get(123456789f, data));
        NumberNotation.Current = Notation.Korean;
        Assert.Equal("1억 2345만", cache.Get(123456789f, data));
    }
}

public sealed class NotationSettingTests : GameSceneFixture
{
    [Fact]
    public void A_notation_chosen_in_the_settings_shows_on_the_currencies_at_once_and_is_kept()
    {
        Data.gold = 123456789f;
        Start();
        Tap("Button_Setting");
        Assert.Equal("1억 2345만", Text("Gold/Text"));

        Tap("NotationButton1");
        Assert.Equal("1.23e8", Text("Gold/Text"));
        Assert.Equal("예 : 1.23e8", Text("NotationExample"));
        Tap("NotationButton2");
        Assert.Equal("123e6", Text("Gold/Text"));
        // The stored number is the one in the button's name, so the choice is in the store and not
        // only on the screen.
        Assert.Equal(2, SmartSecurity.GetInt(NumberNotation.Key));
        Assert.Equal("ui/ButtonYellow", Object("NotationButton2").GetComponent<Engine.UI.Image>()!.Sprite);
    }
}
