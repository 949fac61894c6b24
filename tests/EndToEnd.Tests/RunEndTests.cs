using System.Text.Json;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.EndToEnd.Tests;

/// <summary>How a run of the game ends when it is stopped from outside: by a signal, or killed outright.</summary>
public sealed class RunEndTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Profile => _dir.File("profile");

    /// <summary>Dumps every few game seconds from the start, so a test can see the run play.</summary>
    private string DumpingScript()
    {
        var path = _dir.File("dumps.txt");
        File.WriteAllText(path, string.Concat(Enumerable.Repeat("wait 5\ndump\n", 20)));
        return path;
    }

    /// <summary>
    /// Waits until the embedded server is up (its database file is made before it listens) and a
    /// dump shows the hero paid for a kill: the first frame waits for the server, so the run is
    /// under way with its server by then, however slowly this machine started it.
    /// </summary>
    private void WaitForAKill(Running game)
    {
        var file = Path.Combine(Profile, "server", "idle-angel-server.db");
        WaitFor(game, () => File.Exists(file) && game.Lines.Any(Paid), "the embedded server and a dump with a kill's pay");
    }

    /// <summary>Waits, with a deadline a loaded machine meets, for <paramref name="done"/> while the game plays.</summary>
    private static void WaitFor(Running game, Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done() && !game.HasExited && DateTime.UtcNow < deadline)
            Thread.Sleep(20);
        Assert.True(done(), $"no {what} (the game {(game.HasExited ? "ended" : "still runs")}); stdout: {string.Join('\n', game.Lines)}");
        Assert.False(game.HasExited, "the run ended before the signal");
    }

    private static bool Paid(string line) =>
        JsonDocument.Parse(line).RootElement is var e && e.GetProperty("event").GetString() == "dump"
        && e.GetProperty("player").GetProperty("gold").GetDouble() > 0;

    [Theory]
    [InlineData(15, "SIGTERM", 143)]
    [InlineData(2, "SIGINT", 130)]
    public void A_signal_ends_a_run_with_its_embedded_server_cleanly(int signal, string name, int exitCode)
    {
        using var game = GameProcess.Start(["--profile", Profile, "--headless", "--field", "game", "--run", "1000000", "--script", DumpingScript()]);
        WaitForAKill(game);

        game.Signal(signal);
        var r = game.WaitForExit();

        Assert.True(r.ExitCode == exitCode, r.Stderr);
        Assert.Contains("stopped by " + name, r.Stderr);
        // stdout holds the game's own lines only (its dumps, then the summary); the embedded server's log went elsewhere.
        var lines = r.Stdout.Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.All(lines[..^1], l => Assert.Equal("dump", l.GetProperty("event").GetString()));
        var summary = lines[^1];
        Assert.Equal("summary", summary.GetProperty("event").GetString());
        Assert.Equal(exitCode, summary.GetProperty("exitCode").GetInt32());
        Assert.Equal(0, summary.GetProperty("storeUnsavedWrites").GetInt32());
        Assert.Equal(0, summary.GetProperty("callbackErrors").GetInt32());

        // The last commit holds what the summary reports.
        var player = summary.GetProperty("player");
        var stored = ReadStored(out _);
        Assert.True(stored.Gold > 0, "the run played");
        Assert.Equal(player.GetProperty("gold").GetDouble(), stored.Gold);
        Assert.Equal(player.GetProperty("exp").GetInt32(), stored.Exp);
        Assert.Equal(player.GetProperty("huntMonsters").GetInt32(), stored.HuntMonsters);
    }

    [Fact]
    public void A_game_killed_at_any_moment_leaves_a_file_that_verifies_and_holds_a_whole_tick()
    {
        // A hero who kills with every strike and fights every boss: many kills, levels and stages a second.
        Seed(data =>
        {
            data.damage = 1e9f;
            data.autoBoss = true;
        });
        var random = new Random(11);
        var levels = new List<int>();
        for (var round = 0; round < 8; round++)
        {
            using (var game = GameProcess.Start(["--profile", Profile, "--headless", "--field", "game", "--run", "1000000", "--script", DumpingScript()],
                new Dictionary<string, string?> { ["IDLEANGEL_SERVER_URL"] = "http://127.0.0.1:9/" }))
            {
                // A random moment of play, counted from its first dump: however long a loaded
                // machine takes to start the game, every round plays before it is killed.
                WaitFor(game, () => game.Lines.Count > 0, "the first dump");
                Thread.Sleep(random.Next(0, 1100));
                game.Signal(9);
                game.WaitForExit();
            }

            var stored = ReadStored(out var unverified);
            Assert.Empty(unverified);
            var l = stored.Level - 1;
            // A level-up's rewards come with it, or not at all.
            Assert.Equal([100 * l, l, 2 * l, l], [stored.Dia, stored.RelicCoupon, stored.ContentsKey, stored.RepeatQuest5]);
            // The tenth kill completes the stage in the same tick.
            Assert.True(stored.HuntMonsters < 10 || stored.IsLoopHunting, $"{stored.HuntMonsters} kills, stage not complete");
            // A boss win moves the furthest stage with the stage.
            Assert.True(stored.LastHuntIndex >= stored.HuntIndex, $"stage {stored.HuntIndex} beyond the furthest {stored.LastHuntIndex}");
            levels.Add(stored.Level);
        }
        Assert.True(levels[^1] > 1, "the hero never levelled up: " + string.Join(", ", levels));
    }

    private sealed record Stored(float Gold, int Exp, int Level, int Dia, int RelicCoupon, int ContentsKey, int RepeatQuest5,
        int HuntMonsters, bool IsLoopHunting, int HuntIndex, int LastHuntIndex);

    private void Seed(Action<DataController> write)
    {
        ProfileSeed.Write(Profile, write);
    }

    /// <summary>The player's values in the profile's file, and every registered key whose hash does not verify.</summary>
    private Stored ReadStored(out List<string> unverified)
    {
        var previous = GamePlatform.Preferences;
        using var store = new SqlitePreferenceStore(Profile); // a damaged file would throw here
        GamePlatform.Preferences = store;
        try
        {
            unverified = new List<string>();
            foreach (var type in new[] { "int", "float", "string" })
            {
                foreach (var key in store.GetString(type + "_smart_name").Split('》', StringSplitOptions.RemoveEmptyEntries))
                {
                    var name = key.TrimStart('《');
                    if (!store.HasKey(name) || name == "skill_3_duration")
                        continue;
                    var verified = type switch
                    {
                        "int" => SmartSecurity.GetInt(name, int.MinValue) == store.GetInt(name, int.MaxValue),
                        "float" => SmartSecurity.GetFloat(name, float.NegativeInfinity).Equals(store.GetFloat(name, float.PositiveInfinity)),
                        _ => SmartSecurity.GetString(name, "\0") == store.GetString(name, "\u0001"),
                    };
                    if (!verified)
                        unverified.Add(type + " " + name);
                }
            }
            var d = new DataController();
            return new Stored(d.gold, d.exp, d.level, d.dia, d.relicCoupon, d.contentsKey, SmartSecurity.GetInt("repeatQuest5"),
                d.huntMonsters, d.isLoopHunting, d.huntIndex, d.lastHuntIndex);
        }
        finally
        {
            GamePlatform.Preferences = previous;
        }
    }
}
