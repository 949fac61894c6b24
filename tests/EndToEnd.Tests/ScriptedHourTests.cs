using System.Text;
using System.Text.Json;

namespace IdleAngel.EndToEnd.Tests;

/// <summary>
/// A new player's first hour, from the start scene through every menu of the main screen, again
/// and again as the hero grows, against the game's own embedded server: nothing may throw on the
/// way. The hour races by in seconds with a chat poll each game second, so the server is the
/// game's own, in the game's process, not one shared with the other tests.
/// </summary>
public sealed class ScriptedHourTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    // A menu that may still be closed to a new player (a tutorial gate) is left through the
    // diamond counter, which closes every menu and opens the shop, and the shop's close button.
    private const string Round = """
        wait 290
        tap Button_Upgrade
        tap DamageUpgrade
        tap MinDamageUpgrade
        tap Button_Skill
        tap UpgradeSkill1
        tap Button_Upgrade
        tap AngelSkillButton
        tap SwordSkillButton
        tap Button_Equip
        tap sword0
        back
        tap Tab1
        tap Tab2
        tap Tab3
        tap Tab4
        tap Costume1_EquipButton
        tap Tab0
        tap ComposeAllButton
        wait 1
        back
        tap Button_Gatcha
        tap GatchaTab1
        tap GatchaTab3
        back
        tap Button_Relic
        tap Relic0
        tap Relic8
        back
        tap Button_Quest
        tap QuestTab1
        tap RepeatQuest5
        tap RepeatQuest11
        tap QuestTab0
        tap DailyQuest3
        tap DailyReward
        back
        until DiaButton
        tap DiaButton
        tap CloseButton
        tap Button_Dungeon
        wait 0.3
        until DiaButton
        tap DiaButton
        tap CloseButton
        tap Button_PVP
        wait 0.3
        until DiaButton
        tap DiaButton
        tap CloseButton
        tap Gift
        wait 0.3
        until DiaButton
        tap DiaButton
        tap CloseButton
        tap Button_Shop
        back
        tap Map
        back
        tap Button_Attendance
        back
        tap Button_Pass
        back
        tap RouletteButton
        back
        tap SpeedBuffButton
        back
        tap DamageBuffButton
        back
        tap Button_Rank
        wait 1
        back
        tap ChatButton
        type Input_text 안녕하세요
        tap SendButton
        tap ChatCloseButton
        tap Button_Setting
        tap DamageAlphaSwitch
        tap EffectAlphaSwitch
        tap AllowNotiSwitch
        slide BGMSlider 0.3
        slide SoundSlider 0.7
        tap ScreenButton1
        back
        until DiaButton
        tap DiaButton
        tap CloseButton
        """;

    [Fact]
    public async Task A_scripted_hour_passes_every_main_screen_menu_with_nothing_that_throws()
    {
        var script = new StringBuilder("""
            until NicknameInput
            type NicknameInput 한시간
            tap NicknameConfirmButton
            until 게임 시작
            tap 게임 시작
            until BossButton
            tap AutoBossButton
            tap AutoSkill

            """);
        for (var i = 0; i < 12; i++)
            script.AppendLine(Round);
        script.AppendLine("dump");
        var path = _dir.File("hour.txt");
        File.WriteAllText(path, script.ToString());
        // Waited for on a thread of its own, so the wait takes no thread from the other tests' servers.
        var r = await Task.Factory.StartNew(
            () => GameProcess.Run(["--profile", _dir.File("profile"), "--headless", "--script", path],
                new Dictionary<string, string?> { ["IDLEANGEL_SERVER_URL"] = null }, timeoutSeconds: 240),
            TaskCreationOptions.LongRunning);

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var summary = JsonDocument.Parse(r.LastLine!).RootElement;
        Assert.Equal(0, summary.GetProperty("callbackErrors").GetInt32());
        Assert.True(summary.GetProperty("gameSeconds").GetDouble() >= 3600);
        Assert.True(summary.GetProperty("bossKills").GetInt32() > 0, "no boss in an hour");
        var dump = JsonDocument.Parse(r.Stdout.Last(l => l.Contains("\"event\":\"dump\"", StringComparison.Ordinal))).RootElement;
        Assert.Equal(1, dump.GetProperty("player").GetProperty("myCostumeIndex").GetInt32());
        Assert.Equal(13, dump.GetProperty("dots").EnumerateObject().Count());
        // The level-ups of the hour were claimed on the quest screen as they came (one may have come since).
        Assert.InRange(dump.GetProperty("quests").GetProperty("repeat")[5].GetInt32(), 0, 1);
        Assert.Equal("1", dump.GetProperty("settings").GetProperty("screenSetting").GetString());
    }
}
