/*
 * Exercises TextureCache with a fake upload and release, so that loading, eviction and failures
 * can be checked without a GPU. Cache builds an ArtStore of six small pictures and one alias, with
 * a cache on top whose callbacks record names in _uploaded and _released. Tests then play frames
 * as BeginFrame, Get or Resolve, and EndFrame. The _drawing gate holds the art back when a test
 * needs it unfinished.
 */
using System.Collections.Concurrent;
using IdleAngel.Desktop;
using IdleAngel.Desktop.Art;

namespace IdleAngel.EndToEnd.Tests.Host;

public sealed class TextureCacheTests : IDisposable
{
    private const int Side = 16;
    private const int Bytes = Side * Side * 4;
    private readonly ConcurrentQueue<string> _log = new();
    private readonly List<string> _uploaded = [];
    private readonly List<string> _released = [];
    private readonly ManualResetEventSlim _drawing = new(initialState: true);
    private ArtStore? _store;

    private sealed record FakeTexture(string Name);

    public void Dispose()
    {
        // Opens the gate first, so that a drawing callback still waiting on it can finish before
        // the store, and then the gate itself, are disposed.
        _drawing.Set();
        _store?.Dispose();
        _drawing.Dispose();
    }

    /// <summary>
    /// The default budget holds 100 textures, more than the store has, so nothing is evicted unless
    /// a test passes a smaller one.
    /// </summary>
    private TextureCache<FakeTexture> Cache(long budget = 100 * Bytes, Func<ArtEntry, FakeTexture>? upload = null)
    {
        _store = new ArtStore(null, Guid.NewGuid(), sink =>
        {
            _drawing.Wait();
            foreach (var name in new[] { "a", "b", "c", "d", "hero/run/0", "hero/run/1" })
                sink.Add(name, new PixelImage(Side, Side, new byte[Bytes]));
            sink.Alias("hero", "hero/run/0");
        }, _log.Enqueue);
        return new TextureCache<FakeTexture>(_store, (entry, _) =>
        {
            // Noted before the upload runs, so the list counts attempts, including those that
            // throw.
            _uploaded.Add(entry.Name);
            return upload?.Invoke(entry) ?? new FakeTexture(entry.Name);
        }, t => _released.Add(t.Name), budget, _log.Enqueue);
    }

    /// <summary>
    /// Asserts that each name yields a texture, so it suits only a cache with WaitForArt set or
    /// with its art ready.
    /// </summary>
    private static void Frame(TextureCache<FakeTexture> cache, params string[] names)
    {
        cache.BeginFrame(null);
        foreach (var n in names)
            Assert.NotNull(cache.Get(n, out _));
        cache.EndFrame();
    }

    [Fact]
    public void Textures_not_drawn_lately_are_let_go_down_to_the_budget_and_come_back_when_drawn()
    {
        var cache = Cache(budget: 2 * Bytes);
        cache.WaitForArt = true;
        Frame(cache, "a", "b", "c", "d");
        Assert.Equal(4 * Bytes, cache.ResidentBytes);
        // Four textures of 1024 bytes stand against a budget of 2048. While a, b and c are within
        // KeepFrames they stay although over the budget; the frame after this loop lets two of
        // them go.
        for (var f = 0; f < TextureCache<FakeTexture>.KeepFrames; f++)
            Frame(cache, "d");
        // a, b and c were last drawn just as long ago: a and b go, c stays within the budget.
        Frame(cache, "d");
        Assert.Equal(["a", "b"], _released);
        Assert.Equal(2 * Bytes, cache.ResidentBytes);

        Frame(cache, "a");
        Assert.Equal(["a", "b", "c", "d", "a"], _uploaded);
    }

    [Fact]
    public void What_is_drawn_stays_even_over_the_budget_and_an_alias_shares_its_texture()
    {
        // With no budget at all, only being drawn in each frame keeps these textures resident.
        var cache = Cache(budget: 0);
        cache.WaitForArt = true;
        for (var f = 0; f < 3 * TextureCache<FakeTexture>.KeepFrames; f++)
            Frame(cache, "a", "hero", "hero/run/0");
        cache.BeginFrame(null);
        // Only frames 0 and 1 of hero/run exist, yet index 2 must give the same texture as the
        // alias, which points at frame 0.
        Assert.Same(cache.Get("hero", out _), cache.Resolve("hero", "run", 2, "default", out _));
        Assert.Equal(["a", "hero/run/0"], _uploaded);
        Assert.Empty(_released);
    }

    [Fact]
    public void Pictures_are_pending_while_the_art_is_drawn_unless_the_run_waits_for_them()
    {
        _drawing.Reset();
        var cache = Cache();
        cache.BeginFrame(null);
        Assert.Null(cache.Get("a", out var pending));
        Assert.True(pending);
        Assert.Null(cache.Resolve("hero", "run", 0, "", out pending));
        Assert.True(pending);

        _drawing.Set();
        cache.WaitForArt = true;
        cache.BeginFrame(null);
        Assert.NotNull(cache.Get("a", out pending));
        Assert.False(pending);
    }

    [Fact]
    public void A_spent_load_budget_leaves_the_rest_for_the_next_frames()
    {
        var cache = Cache();
        _store!.WaitUntilReady();
        // The art is ready here, so the picture can be pending only because the frame has no time
        // left for uploads.
        cache.BeginFrame(TimeSpan.Zero);
        Assert.Null(cache.Get("a", out var pending));
        Assert.True(pending);
        cache.BeginFrame(TimeSpan.FromSeconds(10));
        Assert.NotNull(cache.Get("a", out _));
    }

    [Fact]
    public void A_missing_name_is_a_box_and_logged_once()
    {
        var cache = Cache();
        cache.WaitForArt = true;
        for (var f = 0; f < 3; f++)
        {
            cache.BeginFrame(null);
            Assert.Null(cache.Get("no/such/picture", out var pending));
            Assert.False(pending);
        }
        Assert.Contains("'no/such/picture'", Assert.Single(_log));
    }

    [Fact]
    public void A_texture_that_cannot_be_made_is_reported_once_and_the_game_goes_on()
    {
        var cache = Cache(upload: e => e.Name == "c" ? new FakeTexture("c") : throw new OutOfMemoryException("no room on the GPU"));
        cache.WaitForArt = true;
        for (var f = 0; f < 3; f++)
        {
            cache.BeginFrame(null);
            foreach (var n in new[] { "a", "b" })
            {
                Assert.Null(cache.Get(n, out var pending));
                Assert.False(pending);
            }
            Assert.NotNull(cache.Get("c", out _));
            cache.EndFrame();
        }
        // Two textures fail over three frames, yet only one line is logged.
        Assert.Contains("no room on the GPU", Assert.Single(_log));
        // Each failed once: not tried again every frame.
        Assert.Equal(["a", "b", "c"], _uploaded);
    }
}
