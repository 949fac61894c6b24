namespace IdleAngel.Game.Tests.Stages;

/// <summary>
/// The screens' texts against the least size that reads at the smallest window (the canvas drawn at
/// half size): 22 px on the canvas is 11 on the screen.
/// </summary>
public sealed class TextSizeTests : GameSceneFixture
{
    [Theory]
    [InlineData("TopBar", 22f)]
    [InlineData("StageInfo", 22f)]
    [InlineData("HeroStatus", 22f)]
    [InlineData("SkillButtons", 22f)]
    [InlineData("TutorialQuest", 22f)]
    [InlineData("SideMenu", 22f)]
    [InlineData("BottomBar", 22f)]
    [InlineData("UpgradeMenu", 22f)]
    [InlineData("SkillMenu", 22f)]
    [InlineData("SpeedPanel", 22f)]
    [InlineData("DamagePanel", 22f)]
    [InlineData("QuestPanel", 22f)]
    [InlineData("RelicPanel", 22f)]
    [InlineData("GetRelicPanel", 22f)]
    [InlineData("ShopPanel", 22f)]
    [InlineData("SettingPanel", 22f)]
    [InlineData("BackupPanel", 22f)]
    [InlineData("SaveTransferPanel", 22f)]
    [InlineData("SaveConfirmPanel", 22f)]
    [InlineData("AttendancePanel", 22f)]
    [InlineData("PassPanel", 22f)]
    [InlineData("RoulettePanel", 22f)]
    [InlineData("GiftPanel", 22f)]
    [InlineData("DungeonMenuPanel", 22f)]
    [InlineData("PvpPanel", 22f)]
    [InlineData("PvpCanvas", 22f)]
    [InlineData("StatsPanel", 22f)]
    public void Every_text_of_a_screen_is_drawn_at_its_least_size_or_more(string screen, float least)
    {
        // The longest amounts and the guide's step of three lines.
        Data.dia = 2_000_000_000;
        Data.gold = 3e38f;
        Data.magicalStone = int.MaxValue;
        Data.tutoQuestIndex = 9;
        Start();
        Run(0.5f);
        var small = TextSizes.Below(Object(screen), least);
        Assert.True(small.Count == 0, "Too small: " + string.Join(", ", small));
    }
}
