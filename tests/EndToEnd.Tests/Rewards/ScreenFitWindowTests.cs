using System.Text.Json;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.EndToEnd.Tests.Rewards;

/// <summary>
/// The shop, the settings with their backups, export and import and statistics, the reward screens,
/// the gift box, the dungeon menu and the PVP menu at long amounts, in the window at the canvas's
/// size and at half: the renderer says in the log when a text does not fit its widget, across or
/// down, and none may. One run per size visits them all, a dump after each marking where its log ends.
/// </summary>
[Collection("window")]
public sealed class ScreenFitWindowTests(XDisplay display, RewardServer server) : IClassFixture<RewardServer>, IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    // Each screen: the steps that open it (through the game's own buttons), those that leave it, and the name or text of a widget it shows.
    private static readonly (string Screen, string Open, string Leave, string Shows)[] Screens =
    [
        ("main screen", "", "", "Button_Shop"),
        ("shop", "tap Button_Shop", "back", "PurchaseKey"),
        ("settings", "tap Button_Setting", "", "NotationExample"),
        ("backups", "tap BackupButton\ntap BackupNowButton\nuntil BackupRow0_RestoreButton", "back", "BackupRow0_RestoreButton"),
        ("export and import", "tap SaveTransferButton", "back", "ExportFileButton"),
        ("statistics", "tap StatsButton", "back\nback", "Name"),
        ("attendance", "tap Button_Attendance", "back", "CheckPanel29"),
        ("passes", "tap Button_Pass", "back", "BattlePass2"),
        ("roulette", "tap RouletteButton", "back", "RouletteStart"),
        ("gift box", "tap Gift\nuntil RankRewardItem\nuntil GiftItem2", "back", "랭킹 1위 보상"),
        ("dungeon menu", "tap Button_Dungeon", "back", "무한의 탑"),
        ("PVP menu", "tap Button_PVP\nuntil StartButton", "back", "StartButton"),
    ];

    /// <summary>Past the tutorial's last menu, every amount near the end of its range, a month of attendance half claimed.</summary>
    private string Profile()
    {
        var today = server.Client(server.Me.Id).GetClockAsync().GetAwaiter().GetResult().Clock!.Value;
        var profile = _dir.File("profile");
        var previous = GamePlatform.Preferences;
        using (var store = new SqlitePreferenceStore(profile))
        {
            GamePlatform.Preferences = store;
            var data = new DataController();
            SmartSecurity.SetString("nick", server.Me.Nickname);
            data.tutoQuestIndex = 20;
            data.level = 99;
            data.dia = int.MaxValue;
            data.gold = 3e38f;
            data.magicalStone = int.MaxValue;
            data.reinforceStone = int.MaxValue;
            data.contentsKey = int.MaxValue;
            data.relicCoupon = int.MaxValue;
            data.damageLevel = 19999;
            data.damage = 3e38f;
            data.criticalDamageLevel = 999;
            data.criticalPerLevel = 998;
            data.lastHuntIndex = 10000;
            data.huntIndex = 9999;
            data.infinityTowerIndex = 148;
            SmartSecurity.SetInt("lastAttendance", 27);
            for (var i = 0; i < 14; i++)
                SmartSecurity.SetInt("AttendanceCheck" + i, 1);
            SmartSecurity.SetInt("lastLogin", today.Day);
            SmartSecurity.SetInt("lastLoginMonth", today.Month);
            GamePlatform.Preferences = previous;
        }
        return profile;
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    public void Every_text_of_the_shop_settings_reward_gift_dungeon_and_pvp_screens_fits_its_widget(int width, int height)
    {
        var script = new System.Text.StringBuilder("wait 1.5\n");
        foreach (var (_, open, leave, _) in Screens)
            script.Append(open).Append("\nwait 0.4\ndump\nwait 0.1\n").Append(leave).Append('\n');
        var path = _dir.File("s.txt");
        File.WriteAllText(path, script.ToString());
        var shot = _dir.File("shot.png");
        var (exit, lines) = GameProcess.RunInterleaved(["--profile", Profile(), "--field", "game", "--script", path, "--window", $"{width}x{height}", "--screenshot", shot], new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Display,
            ["IDLEANGEL_SERVER_URL"] = server.BaseAddress.ToString(),
            ["IDLEANGEL_DEBUG_BUILD"] = "1",
            ["IDLEANGEL_TEST_ID"] = server.Me.Id,
        });

        var log = string.Join('\n', lines.Where(l => l.Error).Select(l => l.Line));
        Assert.True(exit == 0, log);
        var spills = new List<string>();
        var screen = 0;
        foreach (var (error, line) in lines)
        {
            if (!error && line.Contains("\"dump\"", StringComparison.Ordinal))
            {
                var shown = JsonDocument.Parse(line).RootElement.GetProperty("widgets").EnumerateArray().SelectMany(w => new[] { w.GetProperty("name").GetString(), w.GetProperty("text").GetString() });
                Assert.True(screen < Screens.Length && shown.Contains(Screens[screen].Shows), $"{Screens[Math.Min(screen, Screens.Length - 1)].Screen} was not reached");
                screen++;
            }
            else if (error && line.Contains("than its widget", StringComparison.Ordinal))
                spills.Add($"{Screens[Math.Min(screen, Screens.Length - 1)].Screen}: {line}");
        }
        Assert.Equal(Screens.Length, screen);
        Assert.True(spills.Count == 0, string.Join('\n', spills));
        var png = PngReader.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
    }
}
