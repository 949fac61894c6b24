/*
 * Checks the statistics panel by preparing a save, starting the game scene and reading the lines
 * that the panel lists. Each test writes its levels, relics and equipment before Start, then opens
 * the panel through the same buttons a player would tap. The expected values are worked out by
 * hand or taken from the game's own state, so the panel's explanation is held against what the
 * game really computes or pays.
 */
using IdleAngel.Game.Equipment;
using IdleAngel.Game.Shell.Stats;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Stages;

namespace IdleAngel.Game.Tests.Shell;

public sealed class StatsScreenTests : GameSceneFixture
{
    /// <summary>
    /// Needs a started scene, and state changed after Start has to be recomputed before this call,
    /// as the attack test does with SetDamage.
    /// </summary>
    private StatsScreen Open()
    {
        Tap("Button_Setting");
        Tap("StatsButton");
        return Object("StatsPanel").GetComponent<StatsScreen>()!;
    }

    /// <summary>
    /// Single makes the lookup an assertion too: a header that is missing or listed twice throws
    /// instead of returning a value.
    /// </summary>
    private static string Header(StatsScreen screen, string name) =>
        screen.Shown.Single(l => l.Kind == StatLineKind.Header && l.Name == name).Value;

    /// <summary>
    /// Matches by prefix because labels can carry a suffix such as a level. When several factors
    /// share the prefix the first in Shown order wins, so pass enough text to tell them apart.
    /// </summary>
    private static StatLine Factor(StatsScreen screen, string startsWith) =>
        screen.Shown.First(l => l.Kind == StatLineKind.Factor && l.Name.StartsWith(startsWith, StringComparison.Ordinal));

    [Fact]
    public void Every_line_is_drawn_at_22_px_or_more_at_the_longest_amounts()
    {
        // Large levels and amounts give the longest strings: attack is about 4.0e8, and 3e38 gold
        // sits just under the float maximum of about 3.4e38.
        Data.damageLevel = 19999;
        Data.damage = 15f + 19999f * 20000f;
        Data.gold = 3e38f;
        Data.criticalDamageLevel = 999;
        Data.criticalPerLevel = 998;
        Start();
        var screen = Open();

        Assert.Contains(screen.Shown, l => l.Kind == StatLineKind.Note);
        var small = TextSizes.Below(Object("StatsPanel"), 22f);
        Assert.True(small.Count == 0, "Too small: " + string.Join(", ", small));
    }

    [Fact]
    public void The_critical_totals_of_the_example_break_into_their_factors()
    {
        // 100 levels at 0.5% give +50% and the relic adds 20%. The note's 220% multiplier turns 15
        // attack into 15 × 2.2 = 33.
        Data.criticalDamageLevel = 100;
        SmartSecurity.SetInt("relic_up_4", 2);
        Start();
        var screen = Open();

        Assert.Equal("15", Header(screen, "공격력"));
        Assert.Equal("33", Header(screen, "크리티컬 데미지"));
        Assert.Equal("+50%  (다음 +0.5%)", Factor(screen, "크리티컬 데미지 Lv. 100").Value);
        Assert.Equal("+20%", Factor(screen, "유물 · 모리스의 망치 Lv. 2").Value);
        Assert.Contains(screen.Shown, l => l.Kind == StatLineKind.Note && l.Name == "공격력 × 배율 220%");
        // Reads the drawn row, so a correct Shown list that never reaches the screen would still
        // fail.
        Assert.Equal("15", Text("StatRow0/Value"));
    }

    [Fact]
    public void Every_factor_of_attack_and_its_buff_show_in_the_total()
    {
        // 125 is the starting attack of 15 plus the 110 that the level factor must report.
        Data.damageLevel = 10;
        Data.damage = 125f;
        SmartSecurity.SetInt("relic_up_0", 5);
        // One ring copy counts twice, +70% for being owned and +70% for being worn, which gives
        // the 2.4 multiplier.
        EquipItems.AddCopies(EquipKind.Ring, 3, 1);
        Data.myRingIndex = 3;
        Start();
        // The buff is switched on after Start, so SetDamage has to run again before the panel
        // opens; otherwise the total would lack its ×2.
        Data.damageBuffEnable = 2;
        Data.SetDamage();
        var screen = Open();

        // 125 × (1 + 0.7 + 0.7) × 1.5 × 2
        Assert.Equal(2.4f, Data.equipDamage, 4);
        Assert.Equal(Data.FormatAmount(Data.totalDamage), Header(screen, "공격력"));
        Assert.Equal("900", Header(screen, "공격력"));
        Assert.Equal("+110  (다음 +22)", Factor(screen, "공격력 Lv. 10").Value);
        Assert.Equal("+70%", Factor(screen, "보유 장비 1개").Value);
        Assert.Equal("+70%", Factor(screen, "착용 장비").Value);
        Assert.Equal("×1.5", Factor(screen, "유물 · 공격력 강화 스크롤").Value);
        Assert.True(Factor(screen, "데미지 증가 버프").Active);
        Assert.Equal("×2", Factor(screen, "데미지 증가 버프").Value);
        Assert.Equal(Data.totalMoveSpeed.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture), Header(screen, "이동 속도"));
    }

    [Fact]
    public void The_gold_of_a_kill_is_what_the_screen_says_with_the_costume_and_relic()
    {
        Data.damage = 1e9f;
        Data.dropGoldLevel = 40;
        Data.myCostumeIndex = 2;
        SmartSecurity.SetInt("relic_up_1", 3);
        Start();
        var screen = Open();
        var said = Header(screen, "처치당 골드");
        // Zeroed after the header is read, so the first non-zero value is the gold of a kill that
        // happens later. The loop gives up after 1800 steps.
        Data.getGold = 0f;
        for (var i = 0; i < 60 * 30 && Data.getGold == 0f; i++)
            Step();

        Assert.True(Data.getGold > 0f, "no kill in thirty seconds");
        Assert.Equal(Data.FormatAmount(Data.getGold), said);
        // (0 × 20 + 250) / 5 = 50, × (1 + 0.4 + 0.3), × 3
        Assert.Equal("255", said);
        Assert.True(Factor(screen, "코스튬").Active);
    }

    [Fact]
    public void The_offline_reward_shows_what_an_hour_away_pays_and_what_it_leaves_out()
    {
        // The expected sum uses lastHuntIndex, 1101, and not huntIndex, 20. It has no term for
        // dropGoldLevel either, which is why the note about what is left out must appear.
        Data.lastHuntIndex = 1101;
        Data.huntIndex = 20;
        Data.dropGoldLevel = 50;
        Start();
        var screen = Open();

        // (1101 × 20 + 250) / 5 × 3600 / 5
        Assert.Equal(Data.FormatAmount(4454f * 720f) + " G", Header(screen, "휴식 보상 (1시간)"));
        Assert.Contains(screen.Shown, l => l.Kind == StatLineKind.Note && l.Name.Contains("휴식 보상에 들어가지 않습니다", StringComparison.Ordinal));
    }
}
