using System.Text.Json;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.EndToEnd.Tests;

/// <summary>
/// The dungeon menu, a run to its end, the tower list and a tower fight, in the window at the
/// canvas's own size and at half: every text fits its widget (the renderer says in the log when one
/// does not), and a run played through the screens pays what the dump says it paid.
/// </summary>
[Collection("window")]
public sealed class DungeonWindowTests(XDisplay display) : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Strong enough to fell a skeleton of 해골 던전 3 in a few strikes; every dungeon open; the largest record and counts.</summary>
    private static void Seed(string profile)
    {
        ProfileSeed.Write(profile, data =>
        {
            data.contentsKey = 99;
            data.damage = 3e8f;
            data.lastHuntIndex = 10000;
            data.huntIndex = 2500;
            data.tutoQuestIndex = 13;
            data.infinityTowerIndex = 148;
            SmartSecurity.SetInt("dungeonMonsterCount11", 2_000_000_000);
            SmartSecurity.SetInt("challengeCount_148", 123456);
            SmartSecurity.SetInt("relic_up_2", 30);
        });
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    public void The_dungeon_and_tower_screens_fit_and_a_run_through_them_pays_what_it_shows(int width, int height)
    {
        var profile = _dir.File("profile");
        Seed(profile);
        var script = _dir.File("s.txt");
        File.WriteAllText(script, """
            wait 0.3
            tap Button_Dungeon
            wait 0.3
            tap Dungeon11
            tap SweepButton
            wait 0.3
            tap ClearPanelButton
            tap Dungeon6
            tap Dungeon2
            tap 무한의 탑
            wait 0.3
            tap Tab0
            wait 0.3
            tap EnterDungeonButton
            until DungeonEndButton
            dump
            tap DungeonEndButton
            wait 1
            tap MagicalStoneButton
            wait 0.3
            tap Tab1
            wait 0.3
            tap EnterTowerButton
            wait 2
            dump
            """);
        var shot = _dir.File("shot.png");
        var r = GameProcess.Run(["--profile", profile, "--field", "game", "--script", script, "--window", $"{width}x{height}", "--speed", "10", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display });

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.DoesNotContain("wider than its widget", r.Stderr);
        var dumps = r.Stdout.Where(l => l.Contains("\"dump\"", StringComparison.Ordinal)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(2, dumps.Count);
        var run = dumps[0].GetProperty("contents").GetProperty("lastRun");
        var kills = run.GetProperty("kills").GetInt32();
        Assert.True(kills > 0, "no kill in the run");
        Assert.Equal(kills * 150, run.GetProperty("magicalStone").GetInt32());
        Assert.Contains(dumps[0].GetProperty("widgets").EnumerateArray(), w => w.GetProperty("text").GetString() == $"[ 몬스터 처치 수 : {kills} ]");
        var tower = dumps[1];
        Assert.True(tower.GetProperty("contents").GetProperty("isInfinityTower").GetBoolean());
        Assert.Contains(tower.GetProperty("widgets").EnumerateArray(), w => w.GetProperty("text").GetString() == "무한의 탑 149층");
        Assert.Equal(123457, tower.GetProperty("contents").GetProperty("challengeCounts").GetProperty("challengeCount_148").GetInt32());
        var png = PngReader.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        // The sweep of the largest record paid the largest amount the purse holds, and the run's stones on top stopped there.
        Assert.Equal(int.MaxValue, dumps[1].GetProperty("player").GetProperty("magicalStone").GetInt32());
    }
}
