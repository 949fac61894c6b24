using System.Text.Json;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.EndToEnd.Tests;

/// <summary>
/// A dungeon run and a tower attempt killed outright (kill -9) in the middle: the next start
/// settles each once, from the whole tick the file holds. The tower fight is played in the window,
/// in real time: headless, a fight the hero cannot win is over in milliseconds.
/// </summary>
[Collection("window")]
public sealed class DungeonKillTests(XDisplay display) : IDisposable
{
    private const int Tickets = 10;

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Profile => _dir.File("profile");

    private void Seed(Action<DataController> write)
    {
        ProfileSeed.Write(Profile, write);
    }

    private string Script(string name, string text)
    {
        var path = _dir.File(name);
        File.WriteAllText(path, text);
        return path;
    }

    private static readonly Dictionary<string, string?> NoServer = new() { ["IDLEANGEL_SERVER_URL"] = "http://127.0.0.1:9/" };

    /// <summary>
    /// Plays <paramref name="script"/> (headless, or in the window in real time) and kills the game
    /// <paramref name="milliseconds"/> after its first dump (the script dumps once the run is entered).
    /// </summary>
    private void KillDuring(string script, int milliseconds, bool window = false)
    {
        var environment = new Dictionary<string, string?>(NoServer) { ["DISPLAY"] = display.Display };
        using var game = GameProcess.Start(window ? ["--profile", Profile, "--field", "game", "--script", script] : ["--profile", Profile, "--field", "game", "--headless", "--script", script], environment);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (game.Lines.Count == 0 && DateTime.UtcNow < deadline)
            Thread.Sleep(20);
        var entered = JsonDocument.Parse(Assert.Single(game.Lines)).RootElement.GetProperty("contents");
        Assert.True(entered.GetProperty("isDungeon").GetBoolean(), "the run was not entered");
        Thread.Sleep(milliseconds);
        game.Signal(9);
        game.WaitForExit();
    }

    /// <summary>Starts again and dumps at once: the settled state.</summary>
    private JsonElement StartAgain()
    {
        var r = GameProcess.Run(["--profile", Profile, "--field", "game", "--headless", "--script", Script("after.txt", "wait 0.1\ndump\n")], NoServer);
        Assert.True(r.ExitCode == 0, r.Stderr);
        return JsonDocument.Parse(r.Stdout.First(l => l.Contains("\"dump\"", StringComparison.Ordinal))).RootElement;
    }

    [Fact]
    public void A_run_killed_in_the_middle_is_paid_for_its_kills_once_at_the_next_start()
    {
        // The hourglass at a million seconds keeps the run going however fast the headless clock runs.
        Seed(data =>
        {
            data.contentsKey = Tickets;
            data.damage = 1e9f;
            SmartSecurity.SetInt("relic_up_6", 1_000_000);
        });
        KillDuring(Script("run.txt", "wait 0.2\ntap MagicalStoneButton\nwait 0.2\ntap EnterDungeonButton\ndump\nwait 900000\n"), 1000);

        var first = StartAgain();
        var player = first.GetProperty("player");
        var contents = first.GetProperty("contents");
        var kills = contents.GetProperty("records").GetProperty("dungeonMonsterCount0").GetInt32();
        Assert.True(kills > 0, "no kill before the game was killed");
        Assert.Equal("None", contents.GetProperty("pendingRun").GetString());
        Assert.Equal(kills * 30, player.GetProperty("magicalStone").GetInt32());
        Assert.Equal(kills * 10, player.GetProperty("reinforceStone").GetInt32());
        Assert.Equal(Tickets - 1, player.GetProperty("contentsKey").GetInt32());

        var second = StartAgain().GetProperty("player");
        Assert.Equal(kills * 30, second.GetProperty("magicalStone").GetInt32());
        Assert.Equal(Tickets - 1, second.GetProperty("contentsKey").GetInt32());
    }

    [Fact]
    public void A_tower_attempt_killed_in_the_middle_is_lost_once_and_its_ticket_stays_spent()
    {
        // Too weak to fell the guardian, who takes the hero's five hearts in about ten seconds: the game is killed before either falls.
        Seed(data =>
        {
            data.contentsKey = Tickets;
            data.damage = 1e-6f;
        });
        KillDuring(Script("tower.txt", "wait 0.2\ntap MagicalStoneButton\nwait 0.2\ntap Tab1\nwait 0.2\ntap EnterTowerButton\ndump\nwait 900000\n"), 1500, window: true);

        var after = StartAgain();
        var player = after.GetProperty("player");
        var contents = after.GetProperty("contents");
        Assert.Equal("None", contents.GetProperty("pendingRun").GetString());
        Assert.Equal(Tickets - 1, player.GetProperty("contentsKey").GetInt32());
        Assert.Equal(0, player.GetProperty("dia").GetInt32());
        Assert.Equal(0, player.GetProperty("infinityTowerIndex").GetInt32());
        Assert.Equal(1, contents.GetProperty("challengeCounts").GetProperty("challengeCount_0").GetInt32());
        Assert.Contains(after.GetProperty("widgets").EnumerateArray(), w => w.GetProperty("text").GetString() == "중단된 무한의 탑 도전은 실패로 기록되었습니다");
    }
}
