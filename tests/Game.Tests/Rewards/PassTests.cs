/*
 * Checks the free and battle pass in two layers. The first tests compare the PassRewards tables
 * with expected values without starting a scene; the others set the level and any claim flags,
 * start the scene and look at the rows. A row's state comes from the player's level and its stored
 * GetFreePass or GetBattlePass flag, so both must be set before StartQuiet. The last test follows
 * the same data to the menu's notification dot.
 */
using IdleAngel.Engine.UI;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Rewards;

public sealed class PassTests : RewardSceneFixture
{
    [Theory]
    [InlineData(2, Currency.Gold, 50_000, "골드 50,000개 획득")]
    [InlineData(4, Currency.Dia, 100, "다이아 100개 획득")]
    [InlineData(6, Currency.RelicCoupon, 1, "유물 뽑기권 1개 획득")]
    [InlineData(8, Currency.ContentsKey, 2, "입장권 2개 획득")]
    [InlineData(16, Currency.ContentsKey, 3, "입장권 3개 획득")]
    [InlineData(18, Currency.Dia, 400, "다이아 400개 획득")]
    [InlineData(24, Currency.ContentsKey, 4, "입장권 4개 획득")]
    [InlineData(26, Currency.Dia, 600, "다이아 600개 획득")]
    [InlineData(38, Currency.Dia, 900, "다이아 900개 획득")]
    [InlineData(48, Currency.ContentsKey, 5, "입장권 5개 획득")]
    [InlineData(50, Currency.Dia, 1000, "다이아 1000개 획득")]
    public void Free_pass_rewards(int level, Currency currency, int amount, string notice)
    {
        // Compares the whole record, so a wrong currency, amount or notice text each fails the
        // case.
        Assert.Equal(new PassReward(currency, amount, notice), PassRewards.Free(level));
    }

    [Theory]
    [InlineData(2, Currency.Dia, 1000, "다이아 1000개 획득")]
    [InlineData(6, Currency.RelicCoupon, 10, "유물 뽑기권 10개 획득")]
    [InlineData(10, Currency.ContentsKey, 10, "입장권 10개 획득")]
    [InlineData(22, Currency.Dia, 5000, "다이아 5000개 획득")]
    [InlineData(26, Currency.ContentsKey, 20, "입장권 20개 획득")]
    [InlineData(38, Currency.Dia, 10000, "다이아 10000개 획득")]
    [InlineData(50, Currency.ContentsKey, 25, "입장권 25개 획득")]
    public void Battle_pass_rewards(int level, Currency currency, int amount, string notice)
    {
        Assert.Equal(new PassReward(currency, amount, notice), PassRewards.Battle(level));
    }

    [Fact]
    public void The_passes_hold_every_even_level_and_every_fourth_from_two()
    {
        // Even levels from 2 to 50 make 25 rows; steps of four over the same range make 13.
        Assert.Equal(25, PassRewards.FreeLevels.Length);
        Assert.All(PassRewards.FreeLevels, l => Assert.NotNull(PassRewards.Free(l)));
        Assert.Equal([2, 6, 10, 14, 18, 22, 26, 30, 34, 38, 42, 46, 50], PassRewards.BattleLevels);
        Assert.All(PassRewards.BattleLevels, l => Assert.NotNull(PassRewards.Battle(l)));
        // Level 4 has a free reward but no battle one, and the lookup answers null rather than a
        // default reward.
        Assert.Null(PassRewards.Battle(4));
    }

    private PassRow Row(string name) => Object(name).GetComponent<PassRow>()!;

    [Fact]
    public void A_row_below_the_level_tells_the_level_it_needs_and_pays_nothing()
    {
        StartQuiet();
        Open("Button_Pass");

        Touch("FreePass2");

        Assert.Equal(("2레벨 이상 달성 시 보상을 받을 수 있습니다", 1, 0f), (Notice, MenuSounds, Data.gold));
        // A refused touch must not write the flag, or the row would count as claimed once the
        // level is reached.
        Assert.Equal(0, SmartSecurity.GetInt("GetFreePass2"));
        Assert.Equal(("locked", "ui/BattlePass/Free1", "2"), (Row("FreePass2").State, Row("FreePass2").BackImage!.Sprite, Text("FreePass2/LevelPanel/RequireText")));
    }

    [Fact]
    public void Reaching_level_fifty_at_once_opens_every_row_and_each_pays_once()
    {
        Data.level = 50;
        StartQuiet();
        Open("Button_Pass");
        Assert.All(PassRewards.FreeLevels, l => Assert.Equal("ui/BattlePass/Free2", Row("FreePass" + l).BackImage!.Sprite));
        Assert.All(PassRewards.BattleLevels, l => Assert.Equal("ui/BattlePass/Battle2", Row("BattlePass" + l).BackImage!.Sprite));

        // Each row is touched three times, once and then with a double tap, so anything paid
        // beyond the first touch would show in the totals.
        foreach (var name in PassRewards.FreeLevels.Select(l => "FreePass" + l).Concat(PassRewards.BattleLevels.Select(l => "BattlePass" + l)))
        {
            Touch(name);
            Touch(name, times: 2);
        }

        // Expected totals come from the reward tables themselves, so this checks that the rows pay
        // what the tables say; the tables have their own tests.
        int Sum(IEnumerable<PassReward?> rewards, Currency c) => rewards.Where(r => r!.Value.Currency == c).Sum(r => r!.Value.Amount);
        var all = PassRewards.FreeLevels.Select(PassRewards.Free).Concat(PassRewards.BattleLevels.Select(PassRewards.Battle)).ToList();
        // Gold is a literal because only free level 2 pays it.
        Assert.Equal((Sum(all, Currency.Dia), Sum(all, Currency.ContentsKey), Sum(all, Currency.RelicCoupon), 50_000f),
            (Data.dia, Data.contentsKey, Data.relicCoupon, Data.gold));
        // One sound for each paid row, 38 in all, despite the repeated touches.
        Assert.Equal(25 + 13, UpgradeSounds);
        // All those claims report tutorial quest 8 just once.
        Assert.Equal([8], TutoQuests);
        var claimed = Row("BattlePass50");
        Assert.Equal(("claimed", "ui/BattlePass/Battle1", true), (claimed.State, claimed.BackImage!.Sprite, claimed.CheckImageObject!.ActiveSelf));
    }

    [Fact]
    public void A_claim_flag_above_the_level_leaves_the_row_locked_and_the_markers_follow_the_level()
    {
        Data.level = 11;
        // The flag belongs to level 20 while the player is at 11. The level is decisive, so the
        // row shows neither a check mark nor the claimed state.
        SmartSecurity.SetInt("GetFreePass20", 1);
        StartQuiet();
        Open("Button_Pass");

        Assert.Equal(("locked", false), (Row("FreePass20").State, Row("FreePass20").CheckImageObject!.ActiveSelf));
        Assert.Equal(("claimable", "claimable"), (Row("FreePass10").State, Row("BattlePass10").State));
        Assert.Equal((11f, "Lv. 11"), (Component<Slider>("LevelSlider").Value, Text("PassLevelText")));
        // Levels 10 and 12 lie on either side of level 11, which shows where the markers change
        // from reached to ahead.
        var reached = Component<LevelPanel>("FreePass10/LevelPanel");
        var ahead = Component<LevelPanel>("FreePass12/LevelPanel");
        Assert.Equal(("ui/BattlePass/num1", true, true), (reached.BackImage!.Sprite, reached.LevelTextObject1!.ActiveSelf, reached.LevelTextObject2!.ActiveSelf));
        Assert.Equal(("ui/BattlePass/num2", false, false), (ahead.BackImage!.Sprite, ahead.LevelTextObject1!.ActiveSelf, ahead.LevelTextObject2!.ActiveSelf));
    }

    /// <summary>
    /// Level 1 has no row to claim. At level 50, taking both top rows puts the dot out although
    /// lower rows still wait, while one open top row keeps it lit. At level 7 the five flags cover
    /// every row reached: free 2, 4 and 6, battle 2 and 6.
    /// </summary>
    [Theory]
    [InlineData(1, "", false)]
    [InlineData(2, "", true)]
    [InlineData(50, "GetFreePass50,GetBattlePass50", false)]
    [InlineData(50, "GetFreePass50", true)]
    [InlineData(7, "GetFreePass2,GetFreePass4,GetFreePass6,GetBattlePass2,GetBattlePass6", false)]
    public void The_pass_dot_is_lit_while_a_row_waits_until_the_top_row_is_taken(int level, string claimed, bool lit)
    {
        Data.level = level;
        // Removing empty entries turns the empty string into no keys at all, so the loop writes
        // nothing.
        foreach (var key in claimed.Split(',', StringSplitOptions.RemoveEmptyEntries))
            SmartSecurity.SetInt(key, 1);
        StartQuiet();
        // The dot is read only after further steps, not straight after the start.
        Step(70);

        Assert.Equal(lit, Shown("NotiDot2"));
    }
}
