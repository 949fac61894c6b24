/*
 * Starts the game process in a real window and checks its picture, its script handling and its
 * sound. Each test builds its arguments and script in a temporary directory, calls Run, and then
 * reads what the process left behind: JSON lines on standard output, a screenshot, or a WAV file.
 * Pictures are judged by counting distinct colours or pixels of a given colour in a region, and
 * sound by counting loud samples, so small differences in drawing or mixing do not matter.
 */
using System.Text.Json;

namespace IdleAngel.EndToEnd.Tests;

[Collection("window")]
public sealed class WindowTests(XDisplay display) : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The display is set first and the caller's variables after it, so a test can override it as
    /// well as add to it.
    /// </summary>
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
        // The run may go past the requested 2 seconds by up to a tenth, but must not stop short.
        Assert.InRange(summary.GetProperty("gameSeconds").GetDouble(), 2.0, 2.1);

        var png = PngReader.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        var colours = new HashSet<int>();
        // Each third pixel in both directions is enough: 180 by 320 samples of the 540 by 960
        // picture. Packing the three bytes into one int lets the set count distinct colours.
        for (var y = 0; y < png.Height; y += 3)
            for (var x = 0; x < png.Width; x += 3)
            {
                var (cr, cg, cb) = png[x, y];
                colours.Add(cr << 16 | cg << 8 | cb);
            }
        Assert.True(colours.Count > 50, $"the picture looks blank: {colours.Count} colours");

        // The gold title "위젯 점검" sits at virtual y 40..140 across the middle; the window is 0.75 of the canvas.
        var titlePixels = Count(png, 0.75f, 40, 140, 200, 520, (r2, g2, b2) => r2 > 200 && g2 > 170 && b2 < 90);
        // At 0.75 the region is rows 30 to 104 and columns 150 to 389 of the screenshot.
        Assert.True(titlePixels > 300, $"only {titlePixels} pixels of the title colour were drawn");
        // Nowhere else on the screen is that gold.
        Assert.True(Count(png, 0.75f, 1000, 1280, 0, 720, (r2, g2, b2) => r2 > 200 && g2 > 170 && b2 < 90) == 0);
        // The button's white label on blue: text drawn over the box.
        var buttonText = Count(png, 0.75f, 260, 350, 210, 510, (r2, g2, b2) => r2 > 230 && g2 > 230 && b2 > 230);
        Assert.True(buttonText > 40, $"only {buttonText} white text pixels on the button");
    }

    [Theory]
    [InlineData("game")]
    [InlineData("test")]
    public void Draws_the_other_fields_with_their_pictures(string field)
    {
        var shot = _dir.File(field + ".png");
        var r = Run(null, "--profile", _dir.File("profile"), "--field", field, "--run", "2", "--screenshot", shot);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var png = PngReader.Read(shot);
        var colours = new HashSet<int>();
        // Sampled more densely than the widgets screen, because the threshold here is a thousand
        // colours and not fifty.
        for (var y = 0; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x += 2)
            {
                var (cr, cg, cb) = png[x, y];
                colours.Add(cr << 16 | cg << 8 | cb);
            }
        // Flat boxes give a handful of colours; the art library's pictures give thousands.
        Assert.True(colours.Count > 1000, $"only {colours.Count} colours: the pictures were not drawn");
    }

    [Fact]
    public void Starts_in_the_start_scene_where_a_nickname_is_composed_from_two_set_keys()
    {
        var shot = _dir.File("start.png");
        var script = _dir.File("start.txt");
        // On the two-set layout c, j, s, t, k are ㅊ, ㅓ, ㄴ, ㅅ, ㅏ. The ㄴ closes the first syllable
        // and ㅅ with ㅏ forms the second, giving 천사, provided the Hangul toggle was tapped before
        // typing.
        File.WriteAllText(script, "until NicknameInput\ntap HangulToggle\ntype NicknameInput cjstk\ndump\n");

        var r = Run(null, "--profile", _dir.File("profile"), "--script", script, "--screenshot", shot);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var dump = JsonDocument.Parse(r.Stdout.First(l => l.Contains("\"dump\""))).RootElement;
        Assert.Equal("Start", dump.GetProperty("scene").GetString());
        Assert.Contains(dump.GetProperty("widgets").EnumerateArray(), w => w.GetProperty("name").GetString() == "NicknameInput" && w.GetProperty("text").GetString() == "천사");
        var png = PngReader.Read(shot);
        // The nickname box is near-white on the panel; its dark text is drawn inside it (virtual 100..360 x 480..560).
        var text = Count(png, 0.75f, 480, 560, 100, 360, (r2, g2, b2) => r2 < 120 && g2 < 120 && b2 < 120);
        Assert.True(text > 50, $"only {text} dark pixels of typed text in the nickname box");
    }

    [Fact]
    public void Runs_a_script_in_the_window_and_stays_alive_without_an_audio_device()
    {
        var script = _dir.File("s.txt");
        File.WriteAllText(script, "wait 0.2\ntap 누르기\ndump\n");
        // Naming a driver that does not exist leaves OpenAL Soft without a device to open,
        // whatever the machine has.
        var r = Run(new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "no-such-driver" },
            "--profile", _dir.File("profile"), "--field", "widgets", "--script", script);

        Assert.True(r.ExitCode == 0, r.Stderr);
        var dump = JsonDocument.Parse(r.Stdout.First(l => l.Contains("\"dump\""))).RootElement;
        // The label counts taps, so "탭 1" proves the scripted tap arrived exactly once even though
        // no sound could be played.
        Assert.Contains(dump.GetProperty("widgets").EnumerateArray(), w => w.GetProperty("text").GetString() == "탭 1");
        // Exactly one line: the missing device is reported, but not again for the tap's sound.
        Assert.Single(r.Stderr.Split('\n'), l => l.StartsWith("Audio is off", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tap_is_heard_through_the_audio_device()
    {
        // OpenAL Soft's wave driver stands in for speakers: it writes what would be played to a file.
        var wav = _dir.File("out.wav");
        var conf = _dir.File("alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        var script = _dir.File("s.txt");
        // The wait after the tap leaves the click time to be mixed into the file before the script
        // ends and the process exits.
        File.WriteAllText(script, "wait 0.5\ntap 누르기\nwait 1\n");

        var r = Run(new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf },
            "--profile", _dir.File("profile"), "--field", "widgets", "--script", script);

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.DoesNotContain("Audio is off", r.Stderr);
        // Read after the process has exited, when the wave driver is done writing. Some samples
        // alone would only prove the device ran; the loud ones prove the click.
        var (loud, total) = WaveLevels(File.ReadAllBytes(wav));
        Assert.True(total > 0, "the device wrote no samples");
        Assert.True(loud > 500, $"the click was not played: {loud} loud samples of {total}");
    }

    /// <summary>Samples above 1% of full scale, and all samples, in a 16-bit or float WAV.</summary>
    private static (int Loud, int Total) WaveLevels(byte[] d)
    {
        // Stays 16 if no format chunk comes before the data.
        int bits = 16;
        // Starts behind the 12 bytes of RIFF header. The condition makes sure a whole 8-byte chunk
        // header can be read, and the step to the next chunk is at the end of the body.
        for (var i = 12; i + 8 <= d.Length;)
        {
            var id = System.Text.Encoding.ASCII.GetString(d, i, 4);
            var size = BitConverter.ToInt32(d, i + 4);
            // The bits per sample are 14 bytes into the format chunk's body, which itself starts 8
            // bytes after the chunk's id.
            if (id == "fmt ")
                bits = BitConverter.ToInt16(d, i + 8 + 14);
            if (id == "data")
            {
                var loud = 0;
                var total = 0;
                // The size stated in the header may reach past the bytes present, so the end is
                // limited to the array.
                var end = Math.Min(d.Length, i + 8 + size);
                // Steps one sample at a time, 2 or 4 bytes, and counts each channel separately: a
                // stereo frame adds two to the total.
                for (var j = i + 8; j + bits / 8 <= end; j += bits / 8, total++)
                {
                    // Dividing before taking the absolute value turns -32768 into 1.0, where
                    // Math.Abs on the short itself would overflow. For 16-bit data, values from
                    // 328 up count as loud.
                    var v = bits == 32 ? Math.Abs(BitConverter.ToSingle(d, j)) : Math.Abs(BitConverter.ToInt16(d, j) / 32768f);
                    if (v > 0.01f)
                        loud++;
                }
                return (loud, total);
            }
            i += 8 + size;
        }
        // Without a data chunk the total is zero, which the caller reports as a device that wrote
        // nothing.
        return (0, 0);
    }

    /// <summary>
    /// Counts matching pixels in a rectangle given in canvas units, which scale converts to
    /// screenshot pixels. Bottom and right are exclusive and limited to the picture, so a region
    /// reaching past the edge counts only what exists.
    /// </summary>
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
