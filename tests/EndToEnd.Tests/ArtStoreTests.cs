/*
 * Checks that ArtStore draws its pictures once, keeps them in a cache file and draws them anew
 * when that file is damaged or stale. Most tests open one store after another on the same
 * temporary folder and wait for the first to finish writing, so that the next finds its file. Open
 * wires each store to Draw, a tiny set of pictures, while the draw counter and the log record what
 * the store did. The last test does the same with the game's whole library.
 */
using System.Collections.Concurrent;
using IdleAngel.Desktop.Art;

namespace IdleAngel.EndToEnd.Tests;

public sealed class ArtStoreTests : IDisposable
{
    /// <summary>
    /// Fixed, so that stores opened in turn look for the same cache file; the version is part of
    /// the file name.
    /// </summary>
    private static readonly Guid Version = new("0b7c2d1e-0000-4000-8000-000000000001");
    private readonly TempDir _dir = new();
    private readonly ConcurrentQueue<string> _log = new();
    /// <summary>
    /// Counts draws over every store a test opens. xUnit builds a new instance of the class for
    /// each test, so it starts at zero.
    /// </summary>
    private int _drawn;
    private bool _drawnOnThePool;

    public void Dispose() => _dir.Dispose();

    /// <summary>Three pictures of different sizes and colours, an animation with two frames, and an alias.</summary>
    private void Draw(ArtSink sink)
    {
        Interlocked.Increment(ref _drawn);
        // Sticky: once a draw has run on a pool thread, later draws cannot clear it.
        _drawnOnThePool |= Thread.CurrentThread.IsThreadPoolThread;
        sink.Add("red", Solid(4, 3, 255, 0, 0, 255));
        sink.Add("mob/walk/0", Solid(8, 8, 0, 200, 0, 128, pivotY: 1f));
        sink.Add("mob/walk/1", Solid(8, 8, 0, 0, 200, 255, pivotY: 1f));
        sink.Alias("mob", "mob/walk/0");
    }

    /// <summary>
    /// The bytes are RGBA with plain, not premultiplied, alpha. The store premultiplies them: green
    /// 200 at alpha 128 is read back as 200 * 128 / 255, which is 100.
    /// </summary>
    private static PixelImage Solid(int w, int h, byte r, byte g, byte b, byte a, float pivotY = 0.5f)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < px.Length; i += 4)
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, a);
        return new PixelImage(w, h, px, 0.5f, pivotY);
    }

    private ArtStore Open(string? directory = null, Guid? version = null) =>
        new(directory ?? _dir.Path, version ?? Version, Draw, _log.Enqueue);

    /// <summary>
    /// Waits for the pictures before looking one up, and turns a missing name or a failed read into
    /// a test failure. It returns the whole picture; callers compare its first four bytes, one
    /// pixel.
    /// </summary>
    private static byte[] Read(ArtStore store, string name)
    {
        store.WaitUntilReady();
        var entry = store.Find(name) ?? throw new KeyNotFoundException(name);
        var pixels = new byte[entry.ByteCount];
        Assert.True(store.TryRead(entry, pixels), $"{name} could not be read");
        return pixels;
    }

    /// <summary>
    /// Must follow the store's own naming, with the version written without dashes; the first test
    /// checks it against CachePath.
    /// </summary>
    private string CacheFile => Path.Combine(_dir.Path, $"art-{Version:N}.cache");

    [Fact]
    public void A_second_start_reads_the_cache_instead_of_drawing()
    {
        using (var first = Open())
        {
            Assert.Equal([255, 0, 0, 255], Read(first, "red")[..4]);
            Assert.Equal(ArtSource.Generated, first.Source);
            Assert.True(first.WaitForWrites(TimeSpan.FromSeconds(10)));
            // Once written, the pixels come from the file, not from memory.
            Assert.Null(first.Find("red")!.Packed);
            Assert.Equal([255, 0, 0, 255], Read(first, "red")[..4]);
        }

        using var second = Open();
        second.WaitUntilReady();
        Assert.Equal(ArtSource.Cache, second.Source);
        // The count covers both stores: the one draw belongs to the first.
        Assert.Equal(1, _drawn);
        Assert.False(_drawnOnThePool, "the art was drawn on a thread of the pool, which the server and the client need");
        Assert.Equal(CacheFile, second.CachePath);
        // Premultiplied, as the sprite batch blends: half-transparent green is stored at half strength.
        Assert.Equal([0, 100, 0, 128], Read(second, "mob/walk/0")[..4]);
        // An alias leads to the very same entry, not a copy, and names ignore case.
        Assert.Same(second.Find("mob/walk/0"), second.Find("MOB"));
        // The walk has two frames, so frame 3 wraps to 3 % 2 = 1. No angel pictures were drawn, so
        // the skin falls back to the plain ones.
        Assert.Same(second.Find("mob/walk/1"), second.Resolve("mob", "walk", 3, "angel"));
        Assert.Equal((8, 8, 1f), (second.Find("mob")!.Width, second.Find("mob")!.Height, second.Find("mob")!.PivotY));
        Assert.Null(second.Find("nothing"));
        Assert.Empty(_log);
    }

    /// <summary>
    /// Each text is matched by a case of the switch below, except the last, which takes the default
    /// branch.
    /// </summary>
    public static TheoryData<string> Damages() => ["a picture's bytes", "the index", "the header", "cut short", "another version's file", "not a cache"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_stale_cache_is_drawn_anew_and_never_drawn(string damage)
    {
        using (var first = Open())
            Assert.True(first.WaitForWrites(TimeSpan.FromSeconds(10)));
        var bytes = File.ReadAllBytes(CacheFile);
        // Opens a store on the file while it is still intact, so it must come before the damaged
        // bytes are written back. Otherwise that store would repair the file itself.
        var redOffset = (int)ReadEntry("red").Offset;
        switch (damage)
        {
            case "a picture's bytes":
                // Flips one bit inside the stored picture and leaves its length and place alone,
                // so only a check of the content can notice.
                bytes[redOffset + 2] ^= 0x40;
                break;
            case "the index":
                bytes[^3] ^= 0x01;
                break;
            case "the header":
                bytes[30] ^= 0x01;
                break;
            case "cut short":
                bytes = bytes[..(bytes.Length / 2)];
                break;
            // This file is undamaged but belongs to another version. Copied under the expected
            // name, it can be told apart only by what is inside it.
            case "another version's file":
                using (var other = Open(Path.Combine(_dir.Path, "other"), Guid.NewGuid()))
                {
                    Assert.True(other.WaitForWrites(TimeSpan.FromSeconds(10)));
                    bytes = File.ReadAllBytes(other.CachePath!);
                }
                break;
            default:
                bytes = "not a cache at all"u8.ToArray();
                break;
        }
        File.WriteAllBytes(CacheFile, bytes);
        // Forgets the first store's draw, so that the count below is that of the store meeting the
        // damage.
        _drawn = 0;

        using (var store = Open())
        {
            Assert.Equal([255, 0, 0, 255], Read(store, "red")[..4]);
            Assert.Equal(ArtSource.Generated, store.Source);
            Assert.Equal(1, _drawn);
            Assert.Contains("damaged", Assert.Single(_log));
            Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
        }
        // A third store proves that the bad file was replaced by a good one, not merely bypassed.
        using var again = Open();
        again.WaitUntilReady();
        Assert.Equal(ArtSource.Cache, again.Source);
    }

    /// <summary>
    /// The store is closed on return, so the entry serves only for its position in the file.
    /// </summary>
    private ArtEntry ReadEntry(string name)
    {
        using var store = Open();
        store.WaitUntilReady();
        return store.Find(name)!;
    }

    // The second damaged picture is read while the art is drawn anew, or after: an entry of the
    // pictures replaced meanwhile is out of date, not a reason to draw everything once more.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Damage_found_while_playing_is_reported_once_and_drawn_anew(bool drawnAnewBeforeTheSecondRead)
    {
        using (var first = Open())
            Assert.True(first.WaitForWrites(TimeSpan.FromSeconds(10)));
        using var store = Open();
        store.WaitUntilReady();
        var red = store.Find("red")!;
        var green = store.Find("mob/walk/0")!;
        // The sharing mode lets the test write even if the store has the file open. The store is
        // already ready, so the damage can come to light only when a picture is read.
        using (var file = new FileStream(CacheFile, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
            file.Position = red.Offset;
            file.WriteByte(0xFF);
            file.Position = green.Offset;
            file.WriteByte(0xFF);
        }

        var pixels = new byte[red.ByteCount];
        Assert.False(store.TryRead(red, pixels));
        if (drawnAnewBeforeTheSecondRead)
            store.WaitUntilReady();
        Assert.False(store.TryRead(green, new byte[green.ByteCount]));
        // A failed read must leave the caller's buffer clear, so damaged pixels cannot reach the
        // screen.
        Assert.All(pixels, b => Assert.Equal(0, b));

        Assert.Equal([255, 0, 0, 255], Read(store, "red")[..4]);
        Assert.Equal([0, 100, 0, 128], Read(store, "mob/walk/0")[..4]);
        // One draw by the first store and one after the damage: two bad pictures cause a single
        // redraw.
        Assert.Equal(2, _drawn);
        Assert.Contains("damaged", Assert.Single(_log));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_is_reported_once_and_the_pictures_stay_in_memory()
    {
        // A file where the cache folder should be: nothing can be written beneath it, even as root.
        var blocked = Path.Combine(_dir.Path, "blocked");
        File.WriteAllText(blocked, "");
        using (var store = Open(Path.Combine(blocked, "cache")))
        {
            // True here means that no write is pending, not that one succeeded.
            Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
            Assert.Equal([255, 0, 0, 255], Read(store, "red")[..4]);
            // Read a second time to show that the pixels are still held after the failed write.
            Assert.Equal([255, 0, 0, 255], Read(store, "red")[..4]);
        }
        Assert.Contains("cannot be written", Assert.Single(_log));

        using var noDisk = Open(directory: null);
        Assert.Equal([0, 0, 200, 255], Read(noDisk, "mob/walk/1")[..4]);
    }

    [Fact]
    public void The_game_s_store_serves_every_picture_of_the_library_from_its_cache()
    {
        var library = ArtLibrary.Shared;
        using (var first = ArtStore.Open(_dir.Path, _log.Enqueue))
            Assert.True(first.WaitForWrites(TimeSpan.FromSeconds(60)));
        using var store = ArtStore.Open(_dir.Path, _log.Enqueue);
        store.WaitUntilReady();
        Assert.Equal(ArtSource.Cache, store.Source);
        // Both lists are sorted alike, so that only a missing or additional name fails, not a
        // different order.
        Assert.Equal(library.Keys.Order(StringComparer.OrdinalIgnoreCase), store.Names.Order(StringComparer.OrdinalIgnoreCase));
        // Names are collected rather than asserted one by one, so a failure lists every picture
        // that differs.
        var differing = new List<string>();
        foreach (var (name, image) in library)
        {
            var entry = store.Find(name)!;
            var pixels = new byte[entry.ByteCount];
            if (!store.TryRead(entry, pixels) || (entry.Width, entry.Height, entry.PivotX, entry.PivotY, entry.Border) != (image.Width, image.Height, image.PivotX, image.PivotY, image.Border)
                || !pixels.AsSpan().SequenceEqual(image.ToPremultiplied()))
                differing.Add(name);
        }
        Assert.Empty(differing);
        Assert.Empty(_log);
    }
}
