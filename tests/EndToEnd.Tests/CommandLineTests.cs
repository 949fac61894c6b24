using System.Text.Json;

namespace IdleAngel.EndToEnd.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Profile => _dir.File("profile");

    private string Script(string text)
    {
        var path = _dir.File("script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_headless_hour_ends_with_the_summary_line()
    {
        var r = GameProcess.Run(["--profile", Profile, "--headless", "--field", "game", "--run", "3600"]);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var summary = JsonDocument.Parse(r.LastLine!).RootElement;
        Assert.Equal("summary", summary.GetProperty("event").GetString());
        Assert.Equal(3600, summary.GetProperty("gameSeconds").GetDouble());
        Assert.Equal(216000, summary.GetProperty("frames").GetInt64());
        Assert.True(summary.GetProperty("wallMs").GetInt64() >= 0);
        var player = summary.GetProperty("player");
        foreach (var key in new[] { "gold", "dia", "reinforceStone", "magicalStone", "relicCoupon", "contentsKey", "pvpCount", "rouletteCount", "level", "exp", "huntIndex", "lastHuntIndex" })
            Assert.True(player.TryGetProperty(key, out _), key);
        // A fresh hero farms stage 1-1 (no boss without a tap): every kill pays its 50 gold.
        var kills = summary.GetProperty("kills").GetInt64();
        Assert.True(kills > 100, $"only {kills} kills in an hour");
        Assert.Equal(50 * kills, (long)player.GetProperty("gold").GetDouble());
        Assert.True(File.Exists(Path.Combine(Profile, "prefs.db")), "the preferences live in the profile folder");
    }

    [Fact]
    public void A_scripted_tap_shows_in_the_dump_line()
    {
        var r = GameProcess.Run(["--profile", Profile, "--headless", "--field", "widgets", "--script", Script("tap TapButton\nwait 0.5\ntap 누르기\ndump\n")]);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var dumps = r.Stdout.Where(l => l.Contains("\"event\":\"dump\"")).ToList();
        var dump = JsonDocument.Parse(Assert.Single(dumps)).RootElement;
        Assert.Equal(4, dump.GetProperty("line").GetInt32());
        var count = dump.GetProperty("widgets").EnumerateArray().Single(w => w.GetProperty("name").GetString() == "CountLabel");
        Assert.Equal("탭 2", count.GetProperty("text").GetString());
        Assert.Equal(0, dump.GetProperty("player").GetProperty("huntIndex").GetInt32());
    }

    [Theory]
    [InlineData("wait 1\ntap Nowhere\n", "script line 2: no visible widget named or showing 'Nowhere'")]
    [InlineData("wait 1\n\nwiat 2\n", "script line 3: unknown action 'wiat'")]
    public void A_bad_script_stops_with_code_2_naming_the_line(string script, string message)
    {
        var r = GameProcess.Run(["--profile", Profile, "--headless", "--field", "widgets", "--script", Script(script)]);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
    }

    [Theory]
    [InlineData("--screenshot needs the window", "--headless", "--run", "1", "--screenshot", "x.png")]
    [InlineData("unknown option '--fly'", "--fly")]
    public void A_bad_command_line_stops_with_code_2(string message, params string[] args)
    {
        var r = GameProcess.Run(args);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
    }

    [Fact]
    public void A_damaged_preference_file_stops_with_code_3_and_keeps_the_file()
    {
        Directory.CreateDirectory(Profile);
        File.WriteAllText(Path.Combine(Profile, "prefs.db"), "this is not a database, but it is the player's progress");

        var r = GameProcess.Run(["--profile", Profile, "--headless", "--run", "1"]);

        Assert.Equal(3, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("damaged", line);
        Assert.DoesNotContain(r.Stdout, l => l.Length > 0); // the game did not start
        Assert.Contains(Directory.GetFiles(Profile), f => File.ReadAllText(f).StartsWith("this is not a database", StringComparison.Ordinal));
    }
}
