using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace IdleAngel.EndToEnd.Tests;

/// <summary>Clicks and key presses from the window system, as a touchpad sends them, reaching the game.</summary>
[Collection("window")]
public sealed class PointerTests(XDisplay display) : IDisposable
{
    private static readonly Regex TitlePattern = new(@"^Idle Angel · 정령의 숲 1 - 1 · 골드 \d+");

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string XDoTool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display.Display;
        foreach (var a in args)
            info.ArgumentList.Add(a);
        Process p;
        try
        {
            p = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("xdotool is needed to click into the window: install it (./test does)", e);
        }
        using (p)
        {
            var output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(20_000), "xdotool hung");
            Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
            return output;
        }
    }

    [Fact]
    public void Every_instant_click_and_back_key_is_seen_though_its_press_and_release_fall_between_two_frames()
    {
        // The run ends once the counts show every click and key, however long a loaded machine
        // takes over sending them; one lost or counted twice is never shown, and the run fails.
        const int clicks = 8;
        const int backs = 3;
        var script = _dir.File("s.txt");
        File.WriteAllText(script, $"dump\nuntil \"탭 {clicks}\" 120\nuntil \"뒤로 {backs}\" 120\ndump\n");
        using var game = GameProcess.Start(["--profile", _dir.File("profile"), "--field", "widgets", "--script", script],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (game.Lines.Count == 0 && DateTime.UtcNow < deadline)
            Thread.Sleep(20);
        Assert.NotEmpty(game.Lines); // the first dump: the window shows the field

        var window = XDoTool("search", "--sync", "--name", "Idle Angel").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // The centre of TapButton: virtual (360, 305) in a 540 x 960 window, three quarters of the canvas.
        XDoTool("mousemove", "--window", window, "270", "229");
        for (var i = 0; i < clicks; i++)
        {
            XDoTool("click", "1"); // press and release at once
            Thread.Sleep(100);
        }
        for (var i = 0; i < backs; i++)
        {
            XDoTool("key", "--window", window, "Escape");
            Thread.Sleep(100);
        }
        var r = game.WaitForExit(180);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var dump = JsonDocument.Parse(r.Stdout.Where(l => l.Contains("\"event\":\"dump\"")).Last()).RootElement;
        string Text(string name) => dump.GetProperty("widgets").EnumerateArray()
            .Single(w => w.GetProperty("name").GetString() == name).GetProperty("text").GetString()!;
        Assert.Equal("탭 " + clicks, Text("CountLabel"));
        Assert.Equal("뒤로 " + backs, Text("BackLabel"));
    }

    [Fact]
    public void A_shortcut_key_opens_its_menu_and_the_title_bar_shows_the_stage_and_gold()
    {
        var script = _dir.File("keys.txt");
        // The run ends once the menu shows, however long a loaded machine takes over the keys.
        File.WriteAllText(script, "dump\nuntil \"ComposeAllButton\" 120\ndump\n");
        using var game = GameProcess.Start(["--profile", _dir.File("profile"), "--field", "game", "--script", script],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (game.Lines.Count == 0 && DateTime.UtcNow < deadline)
            Thread.Sleep(20);
        Assert.NotEmpty(game.Lines);

        var window = XDoTool("search", "--sync", "--name", "Idle Angel").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // Read while the run still waits for the keys, so the window is surely there.
        var title = XDoTool("getwindowname", window).Trim();
        deadline = DateTime.UtcNow.AddSeconds(60);
        while (!TitlePattern.IsMatch(title) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
            title = XDoTool("getwindowname", window).Trim();
        }
        XDoTool("key", "--window", window, "ctrl+7"); // the desktop's, not the game's
        Thread.Sleep(100);
        XDoTool("key", "--window", window, "3");
        var r = game.WaitForExit(180);

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Matches(TitlePattern, title);
        var dump = JsonDocument.Parse(r.Stdout.Where(l => l.Contains("\"event\":\"dump\"")).Last()).RootElement;
        var shown = dump.GetProperty("widgets").EnumerateArray().Select(w => w.GetProperty("name").GetString()).ToHashSet();
        Assert.Contains("ComposeAllButton", shown);
        Assert.DoesNotContain("DiaAdsButton", shown);
    }
}
