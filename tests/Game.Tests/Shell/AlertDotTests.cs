/*
 * Runs AlertDots.Compute over a player's values and checks which entries of its bool array come
 * out lit. The values reach it in two ways: through the DataController's members and through
 * integers that Set writes under their keys. Each test calls Quiet first to put out the dots that
 * the defaults light, then changes what its case needs, then computes. Since the other dots are
 * checked as well, a case must not set a value that lights a second menu.
 */
using IdleAngel.Game.Shell.Hud;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.State;

namespace IdleAngel.Game.Tests.Shell;

/// <summary>Each of the thirteen dots through the stored values that light it and those that leave it dark.</summary>
public sealed class AlertDotTests : StoreFixture
{
    /// <summary>
    /// Quest targets, where the index is the number in the key: dailyQuest3 is done at 3600 and
    /// repeatQuest11 at 3. They are passed to Compute, so the cases do not depend on the game's own
    /// quest data.
    /// </summary>
    private static readonly int[] Daily = [1, 2, 1, 3600, 3, 5];
    private static readonly int[] Repeat = [10, 10, 10, 10, 10, 1, 10, 2, 5, 5, 5, 3];

    private readonly DataController _data = new();

    // The defaults light the PVP and shop dots (a free ticket advert and free diamonds wait from
    // the start); each case starts from a player with nothing to claim anywhere.
    private void Quiet()
    {
        // The cooldowns only need to be above zero: at 1 the dot is still dark, at 0 it lights. No
        // gold and no magic stones keep the growth dot out.
        _data.pvpCount = 0;
        _data.pvpAdsCooltime = 60;
        _data.diaAdsCooltime = 60;
        _data.magicalStone = 0;
        _data.gold = 0;
    }

    /// <summary>
    /// Starts from an array that is all dark, so a dot that Compute leaves untouched reads as
    /// unlit.
    /// </summary>
    private bool[] Dots()
    {
        var lit = new bool[AlertDots.Count];
        AlertDots.Compute(_data, lit, Daily, Repeat);
        return lit;
    }

    private static void Set(string key, int value) => SmartSecurity.SetInt(key, value);

    /// <summary>
    /// Each setup is a delegate so that it runs after Quiet and against the running test's store.
    /// Pass rows: at level 4 free rows 2 and 4 and battle row 2 can be claimed, and with all three
    /// taken the dot is dark. Claiming both level-50 rows darkens it even with earlier rows open. A
    /// quest value of -1 means claimed. In the case of skills past their last level, gold of -1
    /// rules out the gold upgrades, so a billion stones show that finished skills no longer count.
    /// </summary>
    public static TheoryData<string, int, bool, Action<DataController>> Cases => new()
    {
        { "a gift waits", AlertDots.Gift, true, d => d.giftCount = 1 },
        { "no gift", AlertDots.Gift, false, d => d.giftCount = 0 },
        { "day 1 reached, day 0 unclaimed", AlertDots.Attendance, true, d => { d.lastAttendance = 1; Set("AttendanceCheck0", 1); } },
        { "every reached day claimed", AlertDots.Attendance, false, d => { d.lastAttendance = 1; Set("AttendanceCheck0", 1); Set("AttendanceCheck1", 1); } },
        { "no day reached", AlertDots.Attendance, false, d => d.lastAttendance = -1 },
        { "level 1: no pass row yet", AlertDots.Pass, false, d => d.level = 1 },
        { "level 2, nothing claimed", AlertDots.Pass, true, d => d.level = 2 },
        { "level 4, free rows claimed, battle row 2 not", AlertDots.Pass, true, d => { d.level = 4; Set("GetFreePass2", 1); Set("GetFreePass4", 1); } },
        { "level 4, every row claimed", AlertDots.Pass, false, d => { d.level = 4; Set("GetFreePass2", 1); Set("GetFreePass4", 1); Set("GetBattlePass2", 1); } },
        { "both level-50 rows claimed, earlier rows open", AlertDots.Pass, false, d => { d.level = 60; Set("GetFreePass50", 1); Set("GetBattlePass50", 1); } },
        { "attack threshold in reach", AlertDots.Growth, true, d => d.gold = 50 },
        { "nothing in reach", AlertDots.Growth, false, d => d.gold = 49 },
        // The attack price at level 100 is 100^1.6 + 50 = 1635; the dot's threshold is 100^1.5 × 5 + 50 = 5050.
        { "attack price paid, threshold not", AlertDots.Growth, false, d => { d.damageLevel = 100; d.minDamageLevel = 500; d.criticalPerLevel = 1000; d.criticalDamageLevel = 1000; d.dropGoldLevel = 1000; d.gold = 1635; } },
        { "skill 5 for magic stones", AlertDots.Growth, true, d => d.magicalStone = 100 },
        { "skills past their last level", AlertDots.Growth, false, d => { d.gold = -1; d.magicalStone = 1_000_000_000; d.skill_5_level = 300; d.skill_6_level = 300; d.skill_3_level = 20; d.skill_3_attackSpeed_level = 80; d.skill_4_level = 55; } },
        { "new equipment", AlertDots.Equip, true, _ => Set("GetEquip", 1) },
        { "equipment seen", AlertDots.Equip, false, _ => Set("GetEquip", 0) },
        { "a 55-item draw affordable", AlertDots.Gatcha, true, d => d.dia = 1000 },
        { "999 diamonds", AlertDots.Gatcha, false, d => d.dia = 999 },
        { "an entry ticket", AlertDots.Dungeon, true, d => d.contentsKey = 1 },
        { "no ticket", AlertDots.Dungeon, false, d => d.contentsKey = 0 },
        { "a relic ticket, a relic to grow", AlertDots.Relic, true, d => d.relicCoupon = 1 },
        { "no relic ticket", AlertDots.Relic, false, d => d.relicCoupon = 0 },
        { "a daily quest done", AlertDots.DailyQuest, true, _ => Set("dailyQuest3", 3600) },
        { "a daily quest short of its target", AlertDots.DailyQuest, false, _ => Set("dailyQuest3", 3599) },
        { "a daily quest claimed", AlertDots.DailyQuest, false, _ => Set("dailyQuest0", -1) },
        { "a repeat quest done", AlertDots.RepeatQuest, true, _ => Set("repeatQuest11", 3) },
        { "a repeat quest short", AlertDots.RepeatQuest, false, _ => Set("repeatQuest11", 2) },
        { "a daily quest done lights the menu", AlertDots.Quest, true, _ => Set("dailyQuest0", 1) },
        { "a repeat quest done lights the menu", AlertDots.Quest, true, _ => Set("repeatQuest5", 1) },
        { "no quest done", AlertDots.Quest, false, _ => Set("repeatQuest5", 0) },
        { "a PVP ticket", AlertDots.Pvp, true, d => d.pvpCount = 1 },
        { "the free ticket advert ready", AlertDots.Pvp, true, d => d.pvpAdsCooltime = 0 },
        { "no ticket, advert cooling", AlertDots.Pvp, false, d => d.pvpAdsCooltime = 1 },
        { "free diamonds ready", AlertDots.Shop, true, d => d.diaAdsCooltime = 0 },
        { "free diamonds cooling", AlertDots.Shop, false, d => d.diaAdsCooltime = 1 },
    };

    /// <summary>
    /// The check on the other dots has one exception: a quest tab and the quest menu light
    /// together, so neither counts as a stray for the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_dot_is_lit_exactly_when_its_menu_holds_something(string why, int dot, bool lit, Action<DataController> setUp)
    {
        Quiet();
        setUp(_data);
        var dots = Dots();
        Assert.True(dots[dot] == lit, why);
        // Nothing else lights with it but the quest menu over its tabs.
        for (var i = 0; i < dots.Length; i++)
            if (i != dot && !(dot is AlertDots.DailyQuest or AlertDots.RepeatQuest && i == AlertDots.Quest)
                && !(dot == AlertDots.Quest && i is AlertDots.DailyQuest or AlertDots.RepeatQuest))
                Assert.False(dots[i], $"{why}: dot {i} lit too");
    }

    /// <summary>
    /// The table above lets both tabs be lit when it checks the quest menu, so this pins down which
    /// one: 10 meets the repeat target at index 0, while the daily quests have no progress.
    /// </summary>
    [Fact]
    public void One_repeat_quest_at_target_lights_the_menu_and_its_tab_but_not_the_daily_tab()
    {
        Quiet();
        Set("repeatQuest0", 10);
        var dots = Dots();
        Assert.True(dots[AlertDots.Quest]);
        Assert.True(dots[AlertDots.RepeatQuest]);
        Assert.False(dots[AlertDots.DailyQuest]);
    }

    /// <summary>
    /// With each relic at 30 there is nothing left to grow, and Compute does not write the relic
    /// entry at all. The array therefore has to be filled beforehand instead of coming from Dots.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_every_relic_complete_the_relic_dot_keeps_its_last_state(bool before)
    {
        Quiet();
        for (var k = 0; k < AlertDots.Relics; k++)
            Set("relic_up_" + k, 30);
        // The tickets speak against the earlier state: none when the dot was lit, five when it was
        // dark. Deciding by tickets would flip the dot and fail the test.
        _data.relicCoupon = before ? 0 : 5;
        var lit = new bool[AlertDots.Count];
        lit[AlertDots.Relic] = before;
        AlertDots.Compute(_data, lit, Daily, Repeat);
        Assert.Equal(before, lit[AlertDots.Relic]);
    }
}
