/*
 * Checks the five skill upgrades paid for in magical stones: what their labels say, what a level
 * costs, and what a tap, a held press or a failing store leaves behind. The usual path is to seed
 * the saved level through SmartSecurity, start the scene with StartQuiet, open the skill menu,
 * then press a widget and read the Data values, labels and sound counts. Levels are seeded before
 * the start so that the widgets come up with them. OpenSkillMenu also empties the recorded sounds,
 * so the counts begin at zero.
 */
using IdleAngel.Game.Growth;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.Growth;

public sealed class SkillUpgradeTests : GrowthFixture
{
    private SkillUpgrade Member(string name) => Object(name).GetComponent<SkillUpgrade>()!;

    /// <summary>
    /// The numbers in the widget names and in the store keys do not match: UpgradeSkill1 keeps its
    /// level under skill_5_level. The last arm takes UpgradeSkill5 and any unknown name, so a new
    /// widget needs its own arm.
    /// </summary>
    private static string LevelKey(string member) => member switch
    {
        nameof(UpgradeSkill1) => "skill_5_level",
        nameof(UpgradeSkill2) => "skill_6_level",
        nameof(UpgradeSkill3) => "skill_3_level",
        nameof(UpgradeSkill4) => "skill_3_attackSpeed_level",
        _ => "skill_4_level",
    };

    private void OpenSkillMenu()
    {
        Tap("Button_Skill");
        // Past the menu sound's 0.1 s throttle, so the next sound is heard.
        Run(0.2f);
        Audio.Effects.Clear();
    }

    /// <summary>
    /// The cases sit at both ends of each range. UpgradeSkill1 gains 0.1% a level, so level 299
    /// shows 29.9% -&gt; 30%, and at 300 the price reads MAX and the next value disappears.
    /// UpgradeSkill5 gives 10 + 2 × level swords, hence 120 at level 55.
    /// </summary>
    [Theory]
    [InlineData(nameof(UpgradeSkill1), 0, "내려치기 강화 (Lv. 0)", "100", "내려치기 시 0% -> 0.1% 확률로 추가타 2타")]
    [InlineData(nameof(UpgradeSkill1), 299, "내려치기 강화 (Lv. 299)", "3만", "내려치기 시 29.9% -> 30% 확률로 추가타 2타")]
    [InlineData(nameof(UpgradeSkill1), 300, "내려치기 강화 (Lv. MAX)", "MAX", "내려치기 시 30% 확률로 추가타 2타")]
    [InlineData(nameof(UpgradeSkill2), 15, "돌려치기 강화 (Lv. 15)", "1600", "돌려치기 시 1.5% -> 1.6% 확률로 추가타 3타")]
    [InlineData(nameof(UpgradeSkill3), 0, "대천사 모드 지속시간 (Lv. 0)", "800", "10s -> 11s")]
    [InlineData(nameof(UpgradeSkill3), 20, "대천사 모드 지속시간 (Lv. MAX)", "MAX", "30s")]
    [InlineData(nameof(UpgradeSkill4), 0, "대천사 모드 공격속도 (Lv. 0)", "300", "120% -> 121%")]
    [InlineData(nameof(UpgradeSkill4), 80, "대천사 모드 공격속도 (Lv. MAX)", "MAX", "200%")]
    [InlineData(nameof(UpgradeSkill5), 0, "심판의 검 강화 (Lv. 0)", "300", "검 생성 개수 : 10 -> 12")]
    [InlineData(nameof(UpgradeSkill5), 55, "심판의 검 강화 (Lv. MAX)", "MAX", "검 생성 개수 : 120")]
    public void Labels_show_the_level_the_price_and_the_value_now_and_next(string member, int level, string name, string price, string info)
    {
        SmartSecurity.SetInt(LevelKey(member), level);
        StartQuiet();
        OpenSkillMenu();
        var widget = Member(member);
        Assert.Equal(name, Label(widget.NameText));
        Assert.Equal(price, Label(widget.PriceText));
        Assert.Equal(info, Label(widget.UpgradeInfo));
    }

    /// <summary>
    /// Prices stay whole multiples of the level 0 price: UpgradeSkill4 goes 300 × 1, × 3, × 5 at
    /// levels 0, 2 and 3. A power that kept its fraction would land between them.
    /// </summary>
    [Theory]
    [InlineData(nameof(UpgradeSkill1), 0, 100)]
    [InlineData(nameof(UpgradeSkill1), 299, 30000)]
    [InlineData(nameof(UpgradeSkill3), 0, 800)]
    [InlineData(nameof(UpgradeSkill3), 1, 1600)]
    [InlineData(nameof(UpgradeSkill3), 2, 4000)]
    [InlineData(nameof(UpgradeSkill4), 0, 300)]
    [InlineData(nameof(UpgradeSkill4), 2, 900)]
    [InlineData(nameof(UpgradeSkill4), 3, 1500)]
    [InlineData(nameof(UpgradeSkill5), 0, 300)]
    [InlineData(nameof(UpgradeSkill5), 2, 1200)]
    public void Costs_cut_the_power_to_a_whole_number(string member, int level, long cost)
    {
        StartQuiet();
        OpenSkillMenu();
        Assert.Equal(cost, Member(member).Cost(level));
    }

    [Fact]
    public void Exactly_the_price_buys_the_level_and_leaves_no_stones()
    {
        SmartSecurity.SetInt("skill_3_level", 2);
        StartQuiet();
        OpenSkillMenu();
        var quests = new List<int>();
        EventManager.TutoQuestEvent += quests.Add;
        // 4000 is the price of going from level 2 to 3, so a correct purchase leaves exactly zero.
        Data.magicalStone = 4000;
        TapButton(Widget<UpgradeSkill3>());
        Assert.Equal((3, 0), (Data.skill_3_level, Data.magicalStone));
        Assert.Equal([14], quests);
        Assert.Equal((1, 0), (UpgradeSounds, MenuSounds));
        Assert.Equal("대천사 모드 지속시간 (Lv. 3)", Label(Widget<UpgradeSkill3>().NameText));
    }

    [Fact]
    public void Too_few_stones_are_refused_with_the_notice_and_nothing_is_spent()
    {
        StartQuiet();
        OpenSkillMenu();
        // One stone short of the level 0 price of 100.
        Data.magicalStone = 99;
        TapButton(Widget<UpgradeSkill1>());
        Assert.Equal("마정석이 부족합니다", Notice);
        Assert.Equal((0, 99), (Data.skill_5_level, Data.magicalStone));
        Assert.Equal((0, 1), (UpgradeSounds, MenuSounds));
    }

    [Fact]
    public void Holding_buys_level_after_level_and_stops_at_the_maximum_silently()
    {
        SmartSecurity.SetInt("skill_4_level", 50);
        StartQuiet();
        OpenSkillMenu();
        // With this many stones a shortage cannot be what ends the purchases; the five levels left
        // up to 55 do.
        Data.magicalStone = int.MaxValue;
        Hold(Widget<UpgradeSkill5>(), 1f);
        Assert.Equal(55, Data.skill_4_level);
        Assert.Equal("", Notice);
        Assert.Equal((1, 0), (UpgradeSounds, MenuSounds));
        Assert.Equal("검 생성 개수 : 120", Label(Widget<UpgradeSkill5>().UpgradeInfo));
    }

    [Fact]
    public void A_store_that_fails_between_the_writes_keeps_the_level_and_the_stones()
    {
        StartQuiet();
        OpenSkillMenu();
        Data.magicalStone = 100;
        // The level is written before the stones, so a failure on the stones' key leaves level 1
        // with all 100 stones. Swapping the two writes would break this test.
        GamePlatform.Preferences = new FailingStore(Store, "magicalStone");
        Assert.Throws<PreferenceStoreException>(Widget<UpgradeSkill2>().UpgradeButtonClick);
        GamePlatform.Preferences = Store;
        Assert.Equal((1, 100), (Data.skill_6_level, Data.magicalStone));
    }
}
