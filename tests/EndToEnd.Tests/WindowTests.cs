using System.Text.Json;

namespace IdleAngel.EndToEnd.Tests;

[Collection("window")]
public sealed class WindowTests(XDisplay display) : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private GameProcess.Result Run(IDictionary<string, string?>? env, params string[] args)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Display };
        if (env is not null)
            foreach (var (k, v) in env)
                environment[k] = v;
        return GameProcess.Run(args, environment);
    }

    [Fact]
    public void Draws_the_widgets_and_their_Korean_text_into_the_screenshot()
    {
        var shot = _dir.File("shot.png");
        var r = Run(null, "--profile", _dir.File("profile"), "--field", "widgets", "--run", "2", "--screenshot", shot);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var summary = JsonDocument.Parse(r.LastLine!).RootElement;
        Assert.Equal("summary", summary.GetProperty("event").GetString());
        Assert.InRange(summary.GetProperty("gameSeconds").GetDouble(), 2.0, 2.1);

        var png = PngReader.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        var colours = new HashSet<int>();
        for (var y = 0; y < png.Height; y += 3)
            for (var x = 0; x < png.Width; x += 3)
            {
                var (cr, cg, cb) = png[x, y];
                colours.Add(cr << 16 | cg << 8 | cb);
            }
        Assert.True(colours.Count > 50, $"the picture looks blank: {colours.Count} colours");

        // The gold title "위젯 점검" sits at virtual y 40..140 across the middle; the window is 0.75 of the canvas.
        var titlePixels = Count(png, 0.75f, 40, 140, 200, 520, (r2, g2, b2) => r2 > 200 && g2 > 170 && b2 < 90);
        Assert.True(titlePixels > 300, $"only {titlePixels} pixels of the title colour were drawn");
        // Nowhere else on the screen is that gold.
        Assert.True(Count(png, 0.75f, 1000, 1280, 0, 720, (r2, g2, b2) => r2 > 200 && g2 > 170 && b2 < 90) == 0);
        // The button's white label on blue: text drawn over the box.
        var buttonText = Count(png, 0.75f, 260, 350, 210, 510, (r2, g2, b2) => r2 > 230 && g2 > 230 && b2 > 230);
        Assert.True(buttonText > 40, $"only {buttonText} white text pixels on the button");
    }

    [Fact]
    public void Runs_a_script_in_the_window_and_stays_alive_without_an_audio_device()
    {
        var script = _dir.File("s.txt");
        File.WriteAllText(script, "wait 0.2\ntap 누르기\ndump\n");
        var r = Run(new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "no-such-driver" },
            "--profile", _dir.File("profile"), "--field", "widgets", "--script", script);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var dump = JsonDocument.Parse(r.Stdout.First(l => l.Contains("\"dump\""))).RootElement;
        Assert.Contains(dump.GetProperty("widgets").EnumerateArray(), w => w.GetProperty("text").GetString() == "탭 1");
        Assert.Single(r.Stderr.Split('\n'), l => l.StartsWith("Audio is off", StringComparison.Ordinal));
    }

    private static int Count(PngReader.Picture png, float scale, int top, int bottom, int left, int right, Func<byte, byte, byte, bool> match)
    {
        var n = 0;
        for (var y = (int)(top * scale); y < Math.Min(png.Height, (int)(bottom * scale)); y++)
            for (var x = (int)(left * scale); x < Math.Min(png.Width, (int)(right * scale)); x++)
            {
                var (r, g, b) = png[x, y];
                if (match(r, g, b))
                    n++;
            }
        return n;
    }
}
