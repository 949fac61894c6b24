/*
 * Checks the five upgrades bought with gold: labels, price curves, purchases by tap and by held
 * press, quest counters, and behaviour with damaged or failing storage. A test seeds levels
 * through SmartSecurity, calls StartQuiet, sets the gold, then either calls UpgradeButtonClick
 * directly or goes through the pointer with TapButton and Hold. The direct call tests the purchase
 * alone, while the pointer path adds the hold timing and the choice of sound on release. Gold is
 * often set to the exact sum of the prices expected, so one purchase too many or too few shows up
 * in what is left.
 */
using IdleAngel.Game.Growth;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Growth;

public sealed class StatUpgradeTests : GrowthFixture
{
    private StatUpgrade Member(string name) => Object(name).GetComponent<StatUpgrade>()!;

    /// <summary>
    /// The last arm catches DropGoldUpgrade and any name not listed, so a mistyped name would
    /// silently seed the gold level.
    /// </summary>
    private void SetLevel(string name, int level) => SmartSecurity.SetInt(name switch
    {
        nameof(DamageUpgrade) => "damageLevel",
        nameof(MinDamageUpgrade) => "minDamageLevel",
        nameof(CriticalDamageUpgrade) => "criticalDamageLevel",
        nameof(CriticalPerUpgrade) => "criticalPerLevel",
        _ => "dropGoldLevel",
    }, level);

    /// <summary>
    /// Each widget is shown at level 0 and near or at its maximum, where the arrow and the next
    /// value drop out. For the attack at level 12 the value is 15 + 12 × 13 = 171, and the next
    /// level adds 2 × 13 to make 197. The minimum damage gains 0.05% a level, so 500 levels lift
    /// 70% to 95%.
    /// </summary>
    [Theory]
    [InlineData(nameof(DamageUpgrade), 0, "공격력 (Lv. 0)", "50", "15 -> 17")]
    [InlineData(nameof(DamageUpgrade), 12, "공격력 (Lv. 12)", "103", "171 -> 197")]
    [InlineData(nameof(DamageUpgrade), 20000, "공격력 (Lv. MAX)", "MAX", "4억 2만")]
    [InlineData(nameof(MinDamageUpgrade), 0, "한계 돌파 (Lv. 0)", "1000", "최소 데미지 : 70% -> 70.05%")]
    [InlineData(nameof(MinDamageUpgrade), 1, "한계 돌파 (Lv. 1)", "2000", "최소 데미지 : 70.05% -> 70.1%")]
    [InlineData(nameof(MinDamageUpgrade), 500, "한계 돌파 (Lv. MAX)", "MAX", "최소 데미지 : 95%")]
    [InlineData(nameof(CriticalDamageUpgrade), 0, "크리티컬 데미지 (Lv. 0)", "1000", "150% -> 150.5%")]
    [InlineData(nameof(CriticalDamageUpgrade), 1000, "크리티컬 데미지 (Lv. MAX)", "MAX", "650%")]
    [InlineData(nameof(CriticalPerUpgrade), 0, "크리티컬 확률 (Lv. 0)", "1000", "5% -> 5.05%")]
    [InlineData(nameof(CriticalPerUpgrade), 999, "크리티컬 확률 (Lv. 999)", "1억 9910만", "54.95% -> 55%")]
    [InlineData(nameof(DropGoldUpgrade), 0, "골드 획득량 증가 (Lv. 0)", "100", "100% -> 101%")]
    [InlineData(nameof(DropGoldUpgrade), 99, "골드 획득량 증가 (Lv. 99)", "98만 200", "199% -> 200%")]
    [InlineData(nameof(DropGoldUpgrade), 100, "골드 획득량 증가 (Lv. MAX)", "MAX", "200%")]
    public void Labels_show_the_level_the_price_and_the_value_now_and_next(string member, int level, string name, string price, string info)
    {
        SetLevel(member, level);
        // The attack stands where the attack upgrade alone would have put it.
        if (member == nameof(DamageUpgrade))
            Data.damage = 15 + (float)level * (level + 1);
        // The labels are filled in during the start, so the level and the attack have to be stored
        // by now.
        StartQuiet();
        var widget = Member(member);
        Assert.Equal(name, Label(widget.NameText));
        Assert.Equal(price, Label(widget.PriceText));
        Assert.Equal(info, Label(widget.UpgradeInfo));
    }

    /// <summary>
    /// The large case depends on rounding at each step, not just at the end. Floats of this size
    /// are 16 apart: 1000 × 249001 = 249001000 lies halfway and goes to 249000992, and adding 1000
    /// gives 249001992, again halfway, which goes to 249001984. Computing in doubles and rounding
    /// once would give 249002000 and fail.
    /// </summary>
    [Theory]
    [InlineData(nameof(DamageUpgrade), 0, 50f)]
    [InlineData(nameof(DamageUpgrade), 1, 51f)]
    [InlineData(nameof(MinDamageUpgrade), 0, 1000f)]
    [InlineData(nameof(MinDamageUpgrade), 1, 2000f)]
    [InlineData(nameof(MinDamageUpgrade), 499, 249001984f)] // 1000 × 499² + 1000 rounded to 32 bits
    [InlineData(nameof(CriticalDamageUpgrade), 2, 1428.709f)]
    [InlineData(nameof(CriticalPerUpgrade), 2, 1428.709f)]
    [InlineData(nameof(DropGoldUpgrade), 99, 980200f)]
    public void Costs_follow_the_curves_in_32_bit_floats(string member, int level, float cost)
    {
        StartQuiet();
        Assert.Equal(cost, Member(member).Cost(level), 2);
    }

    [Fact]
    public void Exactly_the_price_buys_the_level_and_leaves_no_gold_and_each_level_adds_twice_itself_to_the_attack()
    {
        StartQuiet();
        var attack = Widget<DamageUpgrade>();
        // The level 0 price. Level 1 then adds 2 to the starting attack of 15.
        Data.gold = 50;
        attack.UpgradeButtonClick();
        Assert.Equal(0f, Data.gold);
        Assert.Equal(1, Data.damageLevel);
        Assert.Equal(17f, Data.damage);
        Assert.Equal(17f, Data.totalDamage);

        // The prices at levels 1 and 2 are 1 + 50 and 2^1.6 + 50, about 53.03. The two levels
        // bought add 4 and 6, taking the attack from 17 to 27.
        Data.gold = 51 + MathF.Pow(2, 1.6f) + 50;
        attack.UpgradeButtonClick();
        attack.UpgradeButtonClick();
        Assert.Equal(3, Data.damageLevel);
        Assert.Equal(17f + 4 + 6, Data.damage);
        // Compared to three decimals, because subtracting fractional prices in floats can leave a
        // tiny remainder.
        Assert.Equal(0f, Data.gold, 3);
        Assert.Equal(3, UpgradeSounds);
    }

    /// <summary>
    /// The counter numbers do not follow the order of the widgets: critical damage counts in
    /// repeatQuest3 and critical chance in repeatQuest2.
    /// </summary>
    [Theory]
    [InlineData(nameof(DamageUpgrade), "repeatQuest0")]
    [InlineData(nameof(MinDamageUpgrade), "repeatQuest1")]
    [InlineData(nameof(CriticalDamageUpgrade), "repeatQuest3")]
    [InlineData(nameof(CriticalPerUpgrade), "repeatQuest2")]
    [InlineData(nameof(DropGoldUpgrade), "repeatQuest4")]
    public void A_purchase_counts_for_its_repeatable_quest(string member, string counter)
    {
        // Starting from 4 tells an increment from a counter that is merely set to 1.
        SmartSecurity.SetInt(counter, 4);
        StartQuiet();
        var quests = new List<int>();
        EventManager.TutoQuestEvent += quests.Add;
        Data.gold = 1e6f;
        Member(member).UpgradeButtonClick();
        Assert.Equal(5, SmartSecurity.GetInt(counter));
        // The attack upgrade also raises tutorial quest events 2 and 12, in that order; the other
        // four raise none.
        int[] expected = member == nameof(DamageUpgrade) ? [2, 12] : [];
        Assert.Equal(expected, quests);
    }

    [Fact]
    public void Too_little_gold_is_refused_with_the_notice_and_the_menu_sound_and_changes_nothing()
    {
        StartQuiet();
        // Half a coin below the price of 50, so gold rounded to a whole number before the
        // comparison would wrongly pass.
        Data.gold = 49.5f;
        TapButton(Widget<DamageUpgrade>());
        Assert.Equal("골드가 부족합니다", Notice);
        Assert.Equal((1, 0), (MenuSounds, UpgradeSounds));
        Assert.Equal((0, 49.5f, 15f), (Data.damageLevel, Data.gold, Data.damage));
        Assert.Equal(0, SmartSecurity.GetInt("repeatQuest0"));
    }

    [Fact]
    public void A_tap_buys_one_level_with_one_sound()
    {
        StartQuiet();
        // Exactly one level's price. If press and release each tried to buy, the second attempt
        // would be refused and the menu sound would be counted.
        Data.gold = 1000;
        TapButton(Widget<MinDamageUpgrade>());
        Assert.Equal(1, Data.minDamageLevel);
        Assert.Equal((0, 1), (MenuSounds, UpgradeSounds));
    }

    [Fact]
    public void At_the_maximum_a_tap_does_nothing_at_all()
    {
        SetLevel(nameof(DropGoldUpgrade), 99);
        StartQuiet();
        var gain = Widget<DropGoldUpgrade>();
        // Enough for the last level at 980200 and for another at a similar price, so the second
        // tap is stopped by the maximum and not by a lack of gold.
        Data.gold = 2e6f;
        TapButton(gain);
        Assert.Equal(100, Data.dropGoldLevel);
        Assert.Equal("MAX", Label(gain.PriceText));
        // Drops the sound of the purchase just made, so that the check below hears the second tap
        // alone.
        Audio.Effects.Clear();

        TapButton(gain);
        Assert.Equal(100, Data.dropGoldLevel);
        Assert.Equal(2e6f - 980200f, Data.gold);
        Assert.Empty(Audio.Effects);
        Assert.Equal("", Notice);
    }

    [Fact]
    public void Holding_with_gold_for_three_levels_buys_them_then_repeats_the_notice_and_sounds_once_on_release()
    {
        StartQuiet();
        var attack = Widget<DamageUpgrade>();
        // The prices of levels 0, 1 and 2 added up; the fourth attempt must fail.
        Data.gold = 50 + 51 + (MathF.Pow(2, 1.6f) + 50);
        // Stops short of the 0.5 s wait with the pointer still down, so nothing may be bought yet.
        Hold(attack, 0.45f, release: false);
        Assert.Equal(0, Data.damageLevel);

        // The first purchase 0.5 s after the press, then one every 0.01 s.
        Run(0.1f);
        Assert.Equal(3, Data.damageLevel);
        Assert.Equal("골드가 부족합니다", Notice);
        // Blanking the text and stepping one frame shows that the refusal is issued again, and
        // that the notice is not just left over from before.
        NotiManager.Instance!.NotificationText.Text = "";
        Step();
        Assert.Equal("골드가 부족합니다", Notice);
        Assert.Equal((0, 0), (UpgradeSounds, MenuSounds));

        // Sounds are held back until the release. As levels were bought during this press it plays
        // the upgrade sound, even though the latest attempts were refused.
        Scene.Input.PointerUp(attack.BuyButton!.Rect.Center);
        Step();
        Assert.Equal((1, 0), (UpgradeSounds, MenuSounds));
        Assert.Equal(3, Data.damageLevel);
        Assert.False(attack.isPointerDown);
    }

    [Fact]
    public void Holding_with_too_little_gold_repeats_the_notice_and_the_release_plays_the_menu_sound()
    {
        StartQuiet();
        var chance = Widget<CriticalPerUpgrade>();
        // One coin below the level 0 price of 1000. With nothing bought during the press, the
        // release plays the menu sound instead of the upgrade sound.
        Data.gold = 999;
        Hold(chance, 1.5f);
        Assert.Equal("골드가 부족합니다", Notice);
        Assert.Equal((0, 1), (UpgradeSounds, MenuSounds));
        Assert.Equal(0, Data.criticalPerLevel);
    }

    /// <summary>
    /// A loop buying once a frame would reach only about 60 levels in the second after the wait, so
    /// the purchases must follow elapsed time. The range leaves room for where the frames fall
    /// around the start and the end.
    /// </summary>
    [Fact]
    public void The_repetition_is_about_a_hundred_a_second_whatever_the_frame_rate()
    {
        StartQuiet();
        Data.gold = 1e9f;
        Hold(Widget<DamageUpgrade>(), 1.5f);
        // 0.5 s of wait, then one purchase every 0.01 s: several in each 1/60 s frame.
        Assert.InRange(Data.damageLevel, 99, 102);
    }

    [Fact]
    public void Hiding_the_menu_stops_a_held_press_and_showing_it_again_does_not_resume_it()
    {
        StartQuiet();
        var attack = Widget<DamageUpgrade>();
        Data.gold = 1e9f;
        // Past the 0.5 s wait, so the repetition is already running when the menu is switched.
        Hold(attack, 0.7f, release: false);
        var bought = Data.damageLevel;
        Assert.True(bought > 0);

        // Opening the skill menu hides the upgrade menu while the pointer is still down. That must
        // end the press, or the purchases would go on once the menu is shown again.
        Tap("Button_Skill");
        Run(0.5f);
        Assert.False(attack.isPointerDown);
        Tap("Button_Upgrade");
        Run(0.5f);
        Assert.Equal(bought, Data.damageLevel);

        // The finger lifted at last buys nothing and sounds nothing.
        Audio.Effects.Clear();
        Scene.Input.PointerUp(attack.BuyButton!.Rect.Center);
        Step();
        Assert.Equal(bought, Data.damageLevel);
        Assert.Equal(0, UpgradeSounds);
    }

    [Fact]
    public void A_tampered_level_reads_as_the_default_and_buying_goes_on_from_there()
    {
        SetLevel(nameof(DamageUpgrade), 300);
        // Writes to the raw store behind SmartSecurity, so the value no longer agrees with what
        // SmartSecurity recorded for 300 and is read as the default 0.
        Store.SetInt("damageLevel", 301);
        StartQuiet();
        var attack = Widget<DamageUpgrade>();
        Assert.Equal("공격력 (Lv. 0)", Label(attack.NameText));
        // Pays for level 0 exactly, which shows that the price too is taken from the default and
        // not from 301.
        Data.gold = 50;
        attack.UpgradeButtonClick();
        Assert.Equal(1, Data.damageLevel);
        Assert.Equal(0f, Data.gold);
    }

    [Fact]
    public void A_store_that_fails_between_the_writes_leaves_the_level_bought_and_the_gold_untaken()
    {
        StartQuiet();
        var attack = Widget<DamageUpgrade>();
        Data.gold = 50;
        // Fails at the gold key, which is written after the level. The player therefore keeps the
        // level and the 50 gold, and never pays for a level that was not stored.
        var failing = new FailingStore(Store, "gold");
        GamePlatform.Preferences = failing;

        Assert.Throws<PreferenceStoreException>(attack.UpgradeButtonClick);
        // The working store goes back before the results are read.
        GamePlatform.Preferences = Store;
        Assert.Equal(1, Data.damageLevel);
        Assert.Equal(50f, Data.gold);
    }

    /// <summary>
    /// 25000 lies beyond the maximum of 20000: it is shown as MAX and a purchase leaves it as it
    /// is. From -7 a purchase must write 1, not -6.
    /// </summary>
    [Theory]
    [InlineData(25000, "공격력 (Lv. MAX)", "MAX")]
    [InlineData(-7, "공격력 (Lv. 0)", "50")]
    public void Levels_past_the_maximum_show_MAX_and_a_damaged_negative_level_counts_from_zero(int level, string name, string price)
    {
        SetLevel(nameof(DamageUpgrade), level);
        StartQuiet();
        var attack = Widget<DamageUpgrade>();
        Assert.Equal(name, Label(attack.NameText));
        Assert.Equal(price, Label(attack.PriceText));
        Data.gold = 100;
        attack.UpgradeButtonClick();
        Assert.Equal(level < 0 ? 1 : level, Data.damageLevel);
    }

    [Fact]
    public void An_attack_past_the_float_range_reads_MAX_rather_than_infinity()
    {
        // Close to the largest float, about 3.4e38, so the equipment factor set below pushes the
        // attack over the range.
        Data.damage = 3e38f;
        StartQuiet();
        Data.equipDamage = 10f;
        var attack = Widget<DamageUpgrade>();
        // The factor was changed after the start, so the labels have to be refreshed by hand.
        attack.UpdateUI();
        Assert.Equal("MAX -> MAX", Label(attack.UpgradeInfo));
        // The pattern also rejects a minus sign before a digit, which would betray a value that
        // wrapped round to negative.
        foreach (var widget in new StatUpgrade[] { attack, Widget<MinDamageUpgrade>(), Widget<CriticalDamageUpgrade>(), Widget<CriticalPerUpgrade>(), Widget<DropGoldUpgrade>() })
            foreach (var text in new[] { Label(widget.NameText), Label(widget.PriceText), Label(widget.UpgradeInfo) })
                Assert.DoesNotMatch("Infinity|NaN|∞|-[0-9]", text);
    }
}
