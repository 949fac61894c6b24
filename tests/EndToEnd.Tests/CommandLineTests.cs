/*
 * Runs the built programs as separate processes and checks what a user or a calling script sees:
 * exit codes, stdout and stderr. Each test has its own temporary folder for the profile and the
 * script, so runs do not share saved progress. On success stdout carries JSON lines, which the
 * tests parse by their event name; on refusal the exit code tells the kind of failure and stderr
 * explains it. Two tests start other entry points, the game server and the play script.
 */
using System.Text.Json;

namespace IdleAngel.EndToEnd.Tests;

public sealed class CommandLineTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Only a path: nothing here creates the folder, so a test that puts files in it beforehand
    /// must do so itself.
    /// </summary>
    private string Profile => _dir.File("profile");

    /// <summary>
    /// One fixed file name, so a second call in the same test would overwrite the first script.
    /// </summary>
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

        // Checked before the output is parsed, with stderr as the message, so that a crash shows
        // its own reason instead of a JSON error.
        Assert.True(r.ExitCode == 0, r.Stderr);
        var summary = JsonDocument.Parse(r.LastLine!).RootElement;
        Assert.Equal("summary", summary.GetProperty("event").GetString());
        Assert.Equal(3600, summary.GetProperty("gameSeconds").GetDouble());
        // The game steps 60 times for each game second: 3600 * 60 = 216000. The count does not
        // depend on how fast the machine is.
        Assert.Equal(216000, summary.GetProperty("frames").GetInt64());
        Assert.True(summary.GetProperty("wallMs").GetInt64() >= 0);
        var player = summary.GetProperty("player");
        foreach (var key in new[] { "gold", "dia", "reinforceStone", "magicalStone", "relicCoupon", "contentsKey", "pvpCount", "rouletteCount", "level", "exp", "huntIndex", "lastHuntIndex" })
            Assert.True(player.TryGetProperty(key, out _), key);
        // A fresh hero farms stage 1-1 (no boss without a tap): every kill pays its 50 gold.
        var kills = summary.GetProperty("kills").GetInt64();
        // Without this lower bound, a run with no kills and no gold would pass the next check as 0
        // = 0.
        Assert.True(kills > 100, $"only {kills} kills in an hour");
        Assert.Equal(50 * kills, (long)player.GetProperty("gold").GetDouble());
        Assert.True(File.Exists(Path.Combine(Profile, "prefs.db")), "the preferences live in the profile folder");
    }

    [Fact]
    public void A_scripted_tap_shows_in_the_dump_line()
    {
        // The same button is tapped once by its name and once by the text it shows, so both ways
        // of finding a widget are covered.
        var r = GameProcess.Run(["--profile", Profile, "--headless", "--field", "widgets", "--script", Script("tap TapButton\nwait 0.5\ntap 누르기\ndump\n")]);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var dumps = r.Stdout.Where(l => l.Contains("\"event\":\"dump\"")).ToList();
        var dump = JsonDocument.Parse(Assert.Single(dumps)).RootElement;
        // Script lines count from 1, and the dump is the fourth.
        Assert.Equal(4, dump.GetProperty("line").GetInt32());
        var count = dump.GetProperty("widgets").EnumerateArray().Single(w => w.GetProperty("name").GetString() == "CountLabel");
        // The label shows the number of taps, so 2 proves that both reached the button.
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

    /// <summary>
    /// The expected message comes first because the arguments, of any number, must be the last
    /// parameter.
    /// </summary>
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
        // The content is recognisable text, so the test can find it again afterwards.
        File.WriteAllText(Path.Combine(Profile, "prefs.db"), "this is not a database, but it is the player's progress");

        var r = GameProcess.Run(["--profile", Profile, "--headless", "--run", "1"]);

        Assert.Equal(3, r.ExitCode);
        // Exactly one line: a readable message without a stack trace.
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("damaged", line);
        Assert.DoesNotContain(r.Stdout, l => l.Length > 0); // the game did not start
        // Looks through every file in the folder, so the content may have been kept under another
        // name; what matters is that the progress is not lost.
        Assert.Contains(Directory.GetFiles(Profile), f => File.ReadAllText(f).StartsWith("this is not a database", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty DISPLAY counts as not set, while a set one that cannot be opened is named in the
    /// message.
    /// </summary>
    [Theory]
    [InlineData("", "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(":987", "the display :987 cannot be opened")]
    public void A_window_without_a_display_stops_with_code_7_and_says_why(string display, string why)
    {
        var shot = _dir.File("shot.png");
        var r = GameProcess.Run(["--profile", Profile, "--run", "1", "--screenshot", shot],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null, ["SDL_VIDEODRIVER"] = null });

        Assert.Equal(7, r.ExitCode);
        Assert.Contains("no display to open the window on (" + why + ")", r.Stderr);
        // The message must also point to the option that works without a display.
        Assert.Contains("--headless", r.Stderr);
        Assert.DoesNotContain(r.Stdout, l => l.Length > 0);
        // Nothing was drawn, so no picture may be left that looks like a result.
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public void The_example_script_of_the_readme_runs()
    {
        var readme = File.ReadAllLines(Path.Combine(GameProcess.Checkout, "README.md"));
        // Finds the script by the sentence that introduces it in the README. Rewording that
        // sentence fails the next check rather than skipping the test.
        var start = Array.FindIndex(readme, l => l.StartsWith("A script has one action per line", StringComparison.Ordinal));
        Assert.True(start >= 0, "the README names no script");
        // Takes the first fenced block after the sentence; the lines strictly between its fences
        // are the script.
        var open = Array.FindIndex(readme, start, l => l.StartsWith("```", StringComparison.Ordinal));
        var close = Array.FindIndex(readme, open + 1, l => l.StartsWith("```", StringComparison.Ordinal));
        var script = string.Join('\n', readme[(open + 1)..close]);

        var r = GameProcess.Run(["--profile", Profile, "--headless", "--field", "game", "--script", Script(script)]);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var dumps = r.Stdout.Where(l => l.Contains("\"event\":\"dump\"")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.NotEmpty(dumps);
        // The last dump is used, as the hero has had the longest time to earn by then.
        Assert.True(dumps[^1].GetProperty("player").GetProperty("gold").GetDouble() > 0, "the hero earned nothing");
    }

    [Fact]
    public void The_server_program_refuses_an_unknown_command_instead_of_serving()
    {
        // The double underscore in the variable name stands for the colon of a .NET configuration
        // key, so this sets GameServer:DataDirectory. The time limit ends the test if the server
        // starts serving after all.
        var r = GameProcess.RunProgram("dotnet", [Path.Combine(GameProcess.Folder, "IdleAngel.GameServer.dll"), "gifts"],
            new Dictionary<string, string?> { ["GameServer__DataDirectory"] = _dir.File("server") }, timeoutSeconds: 30);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("unknown command 'gifts'", r.Stderr);
        // The folder must not exist, which shows that the command was refused before any storage
        // was set up.
        Assert.False(Directory.Exists(_dir.File("server")));
    }

    [Fact]
    public void Play_prints_only_the_games_own_lines_on_stdout()
    {
        var r = GameProcess.RunProgram(Path.Combine(GameProcess.Checkout, "play"),
            ["--profile", Profile, "--headless", "--script", Script("wait 1\ndump\n")], timeoutSeconds: 300);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var lines = r.Stdout.Where(l => l.Length > 0);
        // Every line that is not empty is parsed as JSON and must be one of these two, in this
        // order, so any other output from the script on stdout fails the test.
        Assert.Equal(["dump", "summary"], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
    }
}
