using System.Text.Json;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.EndToEnd.Tests;

/// <summary>A damaged preference file at start-up with backups beside it: offered, never taken without the player's say.</summary>
[Collection("window")]
public sealed class SaveRecoveryTests(XDisplay display) : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Profile => _dir.File("profile");

    /// <summary>Plays long enough for the day's backup, then damages the preference file; returns the backup's summary.</summary>
    private SaveSummary PlayThenDamage()
    {
        var played = GameProcess.Run(["--profile", Profile, "--headless", "--field", "game", "--run", "600"]);
        Assert.True(played.ExitCode == 0, played.Stderr);
        var newest = BackupFolder.OfProfile(Profile).List()[0];
        var save = SaveText.Read(File.ReadAllText(newest.Path), out var problem);
        Assert.True(save is not null, problem);
        File.WriteAllText(Path.Combine(Profile, "prefs.db"), "this is not a database any more");
        return save.Summary;
    }

    private static JsonElement Player(GameProcess.Result r) => JsonDocument.Parse(r.LastLine!).RootElement.GetProperty("player");

    [Fact]
    public void Headless_the_newest_good_backup_is_named_and_taken_only_when_asked()
    {
        var backup = PlayThenDamage();

        var refused = GameProcess.Run(["--profile", Profile, "--headless", "--field", "game", "--run", "1"]);
        Assert.Equal(3, refused.ExitCode);
        Assert.Contains("--restore-backup", refused.Stderr);
        Assert.Contains(BackupFolder.OfProfile(Profile).Directory, refused.Stderr);
        Assert.DoesNotContain(refused.Stdout, l => l.Length > 0);

        var restored = GameProcess.Run(["--profile", Profile, "--headless", "--field", "game", "--run", "1", "--restore-backup"]);
        Assert.True(restored.ExitCode == 0, restored.Stderr);
        Assert.Contains("going on from the newest good backup", restored.Stderr);
        Assert.True(Player(restored).GetProperty("gold").GetDouble() >= backup.Gold);
        Assert.Equal(backup.Level, Player(restored).GetProperty("level").GetInt32());
        Assert.Contains(Directory.GetFiles(Profile), f => File.ReadAllText(f).StartsWith("this is not a database", StringComparison.Ordinal));
    }

    [Fact]
    public void In_the_window_the_player_goes_on_from_the_backup_or_quits_with_code_3()
    {
        var backup = PlayThenDamage();
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Display };
        var quitScript = _dir.File("quit.txt");
        File.WriteAllText(quitScript, "until RecoveryQuitButton\ntap RecoveryQuitButton\nwait 1\n");
        var restoreScript = _dir.File("restore.txt");
        File.WriteAllText(restoreScript, "until RecoveryRestoreButton\ntap RecoveryRestoreButton\nuntil BossButton\ndump\n");

        var quit = GameProcess.Run(["--profile", Profile, "--field", "game", "--script", quitScript], environment);
        Assert.Equal(3, quit.ExitCode);
        Assert.False(File.Exists(Path.Combine(Profile, "prefs.db")), "nothing is made before the player chooses");

        var restored = GameProcess.Run(["--profile", Profile, "--field", "game", "--script", restoreScript], environment);
        Assert.True(restored.ExitCode == 0, restored.Stderr);
        var dump = JsonDocument.Parse(restored.Stdout.Single(l => l.Contains("\"event\":\"dump\""))).RootElement;
        Assert.True(dump.GetProperty("player").GetProperty("gold").GetDouble() >= backup.Gold);
        Assert.Equal(backup.Level, dump.GetProperty("player").GetProperty("level").GetInt32());
    }
}
