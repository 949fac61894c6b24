/*
 * Checks the generated pictures and sounds against the catalogue in docs/art.md and against the
 * rules the game draws and plays by. CatalogueDoc reads the names and lengths from that page, and
 * the tests look them up in the shared ArtLibrary and SoundLibrary. Pixel tests work on raw RGBA
 * bytes through small measuring helpers, sound tests on the bytes of the WAV files. The worker
 * tests cover the threads that do the generating: where jobs run and how a failure comes back.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using IdleAngel.Desktop.Art;

namespace IdleAngel.EndToEnd.Tests;

public sealed partial class ArtTests
{
    private static ArtLibrary Art => ArtLibrary.Shared;

    public static TheoryData<string> CatalogueNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in CatalogueDoc.PictureNames())
            data.Add(name);
        return data;
    }

    [Fact]
    public void Every_catalogue_name_resolves_to_a_visible_picture()
    {
        // Both lists are filled before anything is asserted, so one run names every picture that
        // needs work.
        var missing = new List<string>();
        var blank = new List<string>();
        foreach (var name in CatalogueDoc.PictureNames())
        {
            if (!Art.TryGetValue(name, out var image))
                missing.Add(name);
            else if (!HasVisiblePixels(image))
                blank.Add(name);
        }
        Assert.Empty(missing);
        Assert.Empty(blank);
    }

    [Fact]
    public void Every_generated_picture_is_listed_in_the_catalogue()
    {
        // The reverse of the test above: together they require the page and the library to hold
        // the same names, ignoring case.
        var listed = CatalogueDoc.PictureNames().ToHashSet(StringComparer.OrdinalIgnoreCase);
        Assert.Empty(Art.Keys.Where(k => !listed.Contains(k)).Order());
    }

    [Fact]
    public void Generation_is_deterministic_across_parallel_runs()
    {
        // Buffers are recycled between parallel jobs; a second run must give the same bytes.
        var again = ArtLibrary.Create();
        Assert.Equal(Art.Count, again.Count);
        // Only the names that differ are kept, because a failed comparison of whole pixel arrays
        // would be unreadable.
        var differing = Art.Keys.Where(k => !Art[k].Rgba.AsSpan().SequenceEqual(again[k].Rgba)).ToList();
        Assert.Empty(differing);
    }

    // The embedded server and the HTTP client of the same process need the thread pool meanwhile.
    [Fact]
    public async Task Generation_runs_every_job_once_on_threads_of_its_own_leaving_the_pool_free()
    {
        var ran = new ConcurrentQueue<(int Job, bool OnPool)>();
        // The test may itself run on a pool thread, so Run is started through Background;
        // otherwise a job done on the calling thread would count as being on the pool.
        await Workers.Background(() => Workers.Run(Enumerable.Range(0, 200).ToList(), 4, j => ran.Enqueue((j, Thread.CurrentThread.IsThreadPoolThread))));

        // Sorted, the recorded jobs must be exactly 0 to 199: a skipped job leaves a gap and a
        // repeated one shows twice.
        Assert.Equal(Enumerable.Range(0, 200), ran.Select(r => r.Job).Order());
        Assert.DoesNotContain(ran, r => r.OnPool);
    }

    [Fact]
    public void A_failing_generator_reaches_the_caller_once_every_worker_has_stopped()
    {
        // Counts the jobs in progress. The finally block lowers it even for the failing job, so
        // anything above zero after Run has thrown means a worker was left running.
        var running = 0;
        var e = Assert.Throws<AggregateException>(() => Workers.Run(Enumerable.Range(0, 100).ToList(), 4, j =>
        {
            Interlocked.Increment(ref running);
            try
            {
                // Keeps the other workers busy while job 5 fails, so that a Run returning too
                // early would be caught.
                Thread.Sleep(1);
                if (j == 5)
                    throw new InvalidOperationException("bad picture");
            }
            finally
            {
                Interlocked.Decrement(ref running);
            }
        }));

        // Run wraps the failure in an AggregateException, which must hold the one error and
        // nothing from the other workers.
        Assert.Equal("bad picture", Assert.Single(e.InnerExceptions).Message);
        Assert.Equal(0, Volatile.Read(ref running));
    }

    [Fact]
    public void World_art_stands_on_its_feet_and_scenery_on_its_bottom()
    {
        foreach (var name in new[] { "hero/run/0", "hero@angel/attack/9", "monster3/walk/0", "boss6/die/2", "bg2/ground", "bgt/far" })
        {
            var image = Art[name];
            // Pivots are fractions of the picture measured from the top left, so (0.5, 1) is the
            // middle of the bottom edge, where a figure touches the ground.
            Assert.Equal((0.5f, 1f), (image.PivotX, image.PivotY));
        }
        Assert.Equal((1.92f, 1.92f), (Art["hero/idle/0"].WorldWidth, Art["hero/idle/0"].WorldHeight));
        Assert.Equal((2.56f, 2.56f), (Art["boss0/walk/0"].WorldWidth, Art["boss0/walk/0"].WorldHeight));
        Assert.Equal(28, Art["ui/panel"].Border);
    }

    /// <summary>
    /// Each row is one step of the fallback. The 24 attack frames are four patterns of six, so
    /// frame 7 is frame 1 of attack2. An unknown skin gives the plain hero, run frame 11 wraps to
    /// 11 % 8 = 3, "Dead" is read as die, an unknown state becomes walk, and a picture without
    /// states is found by its bare name.
    /// </summary>
    [Theory]
    [InlineData("hero", "attack", 7, "angel", "hero@angel/attack2/1")]
    [InlineData("hero", "attack", 7, "default", "hero/attack2/1")]
    [InlineData("hero", "run", 3, "no-such-skin", "hero/run/3")]
    [InlineData("hero", "run", 11, null, "hero/run/3")] // past the last frame wraps
    [InlineData("monster2", "Dead", 1, null, "monster2/die/1")]
    [InlineData("monster2", "no-such-state", 4, null, "monster2/walk/0")]
    [InlineData("coin", "spin", 2, null, "coin/spin/2")]
    [InlineData("stone", "idle", 0, null, "stone")]
    public void Resolve_follows_the_hosts_fallback_chain(string art, string state, int frame, string? skin, string expected)
    {
        // Compares references: Resolve must return the library's own picture, not an equal copy.
        Assert.Same(Art[expected], Art.Resolve(art, state, frame, skin));
    }

    [Fact]
    public void Resolve_of_an_unknown_art_name_is_null_and_names_ignore_case()
    {
        Assert.Null(Art.Resolve("no-such-art", "walk", 0));
        Assert.Same(Art["hero/run/2"], Art["HERO/Run/2"]);
        Assert.Equal(8, Art.FrameCount("hero", "run"));
        Assert.Equal(24, Art.FrameCount("hero@angel", "attack"));
    }

    [Fact]
    public void Animation_frames_differ_from_each_other()
    {
        // Each frame is compared with the one before it, so a repeated frame, seen as a stutter,
        // fails. The last frame is not compared with the first.
        foreach (var (art, state) in new[] { ("hero", "run"), ("hero", "attack"), ("monster0", "walk"), ("boss4", "attack"), ("spark", "effect") })
        {
            var frames = Enumerable.Range(0, Art.FrameCount(art, state)).Select(f => Art[$"{art}/{state}/{f}"]).ToList();
            for (var i = 1; i < frames.Count; i++)
                Assert.False(frames[i].Rgba.AsSpan().SequenceEqual(frames[i - 1].Rgba), $"{art}/{state}/{i} repeats the frame before it");
        }
    }

    [Fact]
    public void The_four_strike_patterns_and_the_angel_skin_look_different()
    {
        var strikes = Enumerable.Range(1, 4).Select(p => Art[$"hero/attack{p}/3"]).ToList();
        // Starting b after a visits each of the six pairs once. The limit of 4 is on the scale of
        // MeanDifference, where the greatest possible value is 4 * 255 = 1020.
        for (var a = 0; a < 4; a++)
        {
            for (var b = a + 1; b < 4; b++)
                Assert.True(MeanDifference(strikes[a], strikes[b]) > 4, $"attack{a + 1} and attack{b + 1} look alike");
        }
        Assert.True(MeanDifference(Art["hero/run/0"], Art["hero@angel/run/0"]) > 4);
    }

    /// <summary>
    /// Takes the layers from the library itself, so new scenery is tested without a list to
    /// maintain. The pattern accepts names such as bg2/ground and bgt/far.
    /// </summary>
    public static TheoryData<string> SceneryLayers()
    {
        var data = new TheoryData<string>();
        foreach (var name in ArtLibrary.Shared.Keys.Where(k => Regex.IsMatch(k, "^bg[a-z0-9]*/(far|mid|ground)$")).Order())
            data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneryLayers))]
    public void Scenery_tiles_wrap_seamlessly(string name)
    {
        var image = Art[name];
        Assert.Equal(720, image.Width);
        // A break shows as a jump at the seam (last column next to the first) that the columns
        // either side of it do not have.
        var w = image.Width;
        // The tiles repeat sideways, so on screen the last column stands directly beside column 0.
        var seam = ColumnDifference(image, w - 1, 0);
        var around = new[] { ColumnDifference(image, w - 3, w - 2), ColumnDifference(image, w - 2, w - 1), ColumnDifference(image, 0, 1), ColumnDifference(image, 1, 2) }.Max();
        // The limit grows with the detail near the seam: neighbours differing by 10 allow 17. The
        // added 2 leaves room in flat areas, where the neighbours may not differ at all.
        Assert.True(seam <= around * 1.5 + 2, $"{name}: seam difference {seam:0.0} against {around:0.0} next to it");
    }

    [Fact]
    public void Contact_sheet_is_a_valid_png_of_every_picture()
    {
        // Written apart and then renamed into place: other test runs on this machine write the same sheet.
        var path = Path.Combine(Path.GetTempPath(), "art-sheet-" + Guid.NewGuid().ToString("N") + ".png");
        ArtSheet.Write(Art, path);
        var (width, height, _) = ReadOurPng(File.ReadAllBytes(path));
        File.Move(path, Path.Combine(Path.GetTempPath(), "art-sheet.png"), overwrite: true);
        // Aliases are left out because the sheet shows each picture once.
        var pictures = Art.Keys.Count(k => !Art.Aliases.Contains(k));
        Assert.Equal(12 * 128, width);
        // Adding 11 before dividing rounds up to whole rows of 12: 25 pictures give 36 / 12 = 3
        // rows, each 128 + 14 pixels high.
        Assert.Equal((pictures + 11) / 12 * (128 + 14), height);
    }

    [Fact]
    public void Png_encoder_round_trips_pixels()
    {
        var image = Art["ui/icon_dia"];
        var (width, height, rgba) = ReadOurPng(Png.Encode(image));
        Assert.Equal((image.Width, image.Height), (width, height));
        // PNG is lossless and stores plain alpha, so every byte must return unchanged, even the
        // colour of transparent pixels.
        Assert.Equal(image.Rgba, rgba);
    }

    public static TheoryData<string, double> CatalogueSounds()
    {
        var data = new TheoryData<string, double>();
        foreach (var (name, seconds) in CatalogueDoc.Sounds())
            data.Add(name, seconds);
        return data;
    }

    /// <summary>
    /// Walks the 44-byte header field by field at fixed offsets, which holds only while the data
    /// chunk directly follows a 16-byte format chunk.
    /// </summary>
    [Theory]
    [MemberData(nameof(CatalogueSounds))]
    public void Sounds_are_pcm_wavs_of_the_listed_length(string name, double seconds)
    {
        var wav = SoundLibrary.Shared[name];
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the eight bytes of its own tag and length.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20))); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22))); // mono
        Assert.Equal(SoundLibrary.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        // Bytes per second: one channel of two-byte samples.
        Assert.Equal(SoundLibrary.SampleRate * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(wav, 36, 4));
        var dataLength = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal(wav.Length - 44, dataLength);
        // Two bytes make a sample, so half the data length over the sample rate is the time in
        // seconds. It must agree with the page to three decimals.
        Assert.Equal(seconds, dataLength / 2.0 / SoundLibrary.SampleRate, 3);
        Assert.Equal(seconds, SoundLibrary.Shared.Duration(name), 3);
        var samples = Samples(wav);
        Assert.True(samples.Max(s => Math.Abs(s)) > 0.3, $"{name} is (nearly) silent");
    }

    [Fact]
    public void Sound_names_follow_the_sound_managers_clip_order()
    {
        var listed = CatalogueDoc.Sounds().Select(s => s.Name).ToList();
        // Compared as sequences, so the order counts: music first, then effects, as the page lists
        // them.
        Assert.Equal(SoundLibrary.MusicNames.Concat(SoundLibrary.EffectNames), listed);
        Assert.Equal(13, SoundLibrary.EffectNames.Count);
        Assert.False(SoundLibrary.Shared.TryGetValue("no-such-sound", out _));
    }

    [Theory]
    [InlineData("bgm0")]
    [InlineData("bgm1")]
    [InlineData("bgm2")]
    public void Music_loops_without_a_click(string name)
    {
        var s = Samples(SoundLibrary.Shared[name]);
        // The jump over the loop point is no bigger than the usual jump between samples.
        var typical = Enumerable.Range(1, s.Length - 1).Select(i => Math.Abs(s[i] - s[i - 1])).OrderBy(d => d).ElementAt(s.Length * 99 / 100);
        // When the music repeats, the first sample follows the last. The added 0.01 leaves room
        // for quiet music with tiny steps.
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical * 1.5 + 0.01, $"{name}: loop jump {Math.Abs(s[0] - s[^1]):0.000} against {typical:0.000}");
    }

    private static float[] Samples(byte[] wav)
    {
        // Skips the 44-byte header and reads two bytes per sample. Dividing by 32768 brings them
        // into the range from -1 to just below 1.
        var n = (wav.Length - 44) / 2;
        var s = new float[n];
        for (var i = 0; i < n; i++)
            s[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2)) / 32768f;
        return s;
    }

    private static bool HasVisiblePixels(PixelImage image)
    {
        // Starts at 3 and steps by 4 to visit alpha alone. Alpha of 16 or less is too faint to
        // count as visible.
        for (var i = 3; i < image.Rgba.Length; i += 4)
        {
            if (image.Rgba[i] > 16)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Both pictures must be the same size, as the loop runs over the length of the first. If every
    /// channel of every pixel differs by 1, the result is 4.
    /// </summary>
    private static double MeanDifference(PixelImage a, PixelImage b)
    {
        double sum = 0;
        for (var i = 0; i < a.Rgba.Length; i++)
            sum += Math.Abs(a.Rgba[i] - b.Rgba[i]);
        return sum / a.Rgba.Length * 4; // per pixel, all channels
    }

    /// <summary>
    /// Adds up the differences of all four channels on each row and averages over the height, so
    /// tall and low pictures share one scale.
    /// </summary>
    private static double ColumnDifference(PixelImage image, int x1, int x2)
    {
        double sum = 0;
        for (var y = 0; y < image.Height; y++)
        {
            var a = (y * image.Width + x1) * 4;
            var b = (y * image.Width + x2) * 4;
            for (var c = 0; c < 4; c++)
                sum += Math.Abs(image.Rgba[a + c] - image.Rgba[b + c]);
        }
        return sum / image.Height;
    }

    /// <summary>Reads the catalogue page the other parts of the game rely on.</summary>
    private static partial class CatalogueDoc
    {
        /// <summary>
        /// The compiler fills in the path of this source file, and the page is found two folders
        /// above it. The tests therefore need the checkout to stay where it was built.
        /// </summary>
        private static string Text([CallerFilePath] string here = "") =>
            File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "docs", "art.md"));

        public static IEnumerable<string> PictureNames()
        {
            var text = Text();
            var start = text.IndexOf("```names", StringComparison.Ordinal);
            Assert.True(start >= 0, "docs/art.md has no name list");
            // The search starts 8 characters on, the length of the opening fence, so that it finds
            // the closing fence and not the opening one again.
            var end = text.IndexOf("```", start + 8, StringComparison.Ordinal);
            // A line may stand for many pictures, so each is expanded. Names reached by more than
            // one line are kept once, ignoring case.
            return text[(start + 8)..end].Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .SelectMany(Expand).Distinct(StringComparer.OrdinalIgnoreCase).ToList();
        }

        public static IEnumerable<(string Name, double Seconds)> Sounds()
        {
            var text = Text();
            // Runs from the heading to the end of the page, so a later table with rows of the same
            // shape would be read as sounds too.
            var section = text[text.IndexOf("## Sounds", StringComparison.Ordinal)..];
            foreach (Match m in SoundRow().Matches(section))
                yield return (m.Groups[1].Value, double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        }

        /// <summary>Brace expansion: "a{1..3}/{x,y}" gives a1/x, a1/y, a2/x, ...</summary>
        public static IEnumerable<string> Expand(string pattern)
        {
            // Expands the first group only and calls itself on each result, which deals with the
            // groups to its right. The first closing brace ends the group, so groups cannot be
            // nested.
            var open = pattern.IndexOf('{');
            if (open < 0)
            {
                yield return pattern;
                yield break;
            }
            var close = pattern.IndexOf('}', open);
            var body = pattern[(open + 1)..close];
            var range = Regex.Match(body, @"^(\d+)\.\.(\d+)$");
            // Both ends are included: "1..3" gives Range(1, 3 - 1 + 1), that is 1, 2 and 3.
            // Leading zeros are lost, as the numbers are written out anew.
            var options = range.Success
                ? Enumerable.Range(int.Parse(range.Groups[1].Value), int.Parse(range.Groups[2].Value) - int.Parse(range.Groups[1].Value) + 1).Select(i => i.ToString(CultureInfo.InvariantCulture))
                : body.Split(',');
            foreach (var option in options)
            {
                foreach (var rest in Expand(pattern[..open] + option + pattern[(close + 1)..]))
                    yield return rest;
            }
        }

        /// <summary>
        /// Captures the first and third columns. A title row with capitals or a row of dashes does
        /// not match, so only sounds come through.
        /// </summary>
        [GeneratedRegex(@"^\| ([a-z0-9_]+) \| [^|]+ \| ([0-9.]+) \|", RegexOptions.Multiline)]
        private static partial Regex SoundRow();
    }

    /// <summary>Decodes a PNG we wrote, checking it is what our encoder writes: 8-bit RGBA, no row filters.</summary>
    private static PngReader.Picture ReadOurPng(byte[] png)
    {
        var picture = PngReader.Decode(png);
        Assert.Equal(6, picture.ColorType);
        Assert.All(picture.RowFilters, filter => Assert.Equal(0, filter));
        return picture;
    }
}
