using System.Diagnostics;
using IdleAngel.Desktop.Art;
using IdleAngel.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace IdleAngel.Desktop;

/// <summary>A picture of the art library on the GPU, with its anchor and nine-slice border.</summary>
internal sealed class Picture(Texture2D texture, PixelImage image)
{
    public Texture2D Texture { get; } = texture;
    public float PivotX { get; } = image.PivotX;
    public float PivotY { get; } = image.PivotY;
    public int Border { get; } = image.Border;
    public float WorldWidth { get; } = image.WorldWidth;
    public float WorldHeight { get; } = image.WorldHeight;
}

/// <summary>
/// The art library's pictures as textures. The library is generated off the game thread; its
/// pictures are uploaded a few per frame within a time budget, so the window never stalls.
/// Until a name is uploaded (or when the library has no such name) the renderer draws a flat box.
/// </summary>
internal sealed class ArtTextures : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Task<ArtLibrary?> _library;
    private readonly Dictionary<string, Picture> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<PixelImage, Picture> _byImage = new(ReferenceEqualityComparer.Instance);
    private IEnumerator<KeyValuePair<string, PixelImage>>? _pending;
    private ArtLibrary? _ready;
    private bool _failed;
    private readonly HashSet<string> _missing = new(StringComparer.OrdinalIgnoreCase);

    public ArtTextures(GraphicsDevice device, Task<ArtLibrary?> library)
    {
        _device = device;
        _library = library;
    }

    /// <summary>Starts generating the library in the background.</summary>
    public static Task<ArtLibrary?> Generate() => Task.Run(() =>
    {
        try
        {
            return ArtLibrary.Shared;
        }
        catch (Exception e)
        {
            EngineLog.Write($"The art library failed, pictures are drawn as boxes: {e.GetType().Name}: {e.Message}");
            return null;
        }
    });

    /// <summary>Bumped whenever pictures were added, so cached lookups that missed can try again.</summary>
    public int Version { get; private set; }

    public bool IsComplete => _failed || (_ready is not null && _pending is null);

    public int Count => _byImage.Count;

    /// <summary>Uploads waiting pictures until <paramref name="budget"/> is spent (or all, with null).</summary>
    public void Pump(TimeSpan? budget)
    {
        if (IsComplete)
            return;
        if (_ready is null)
        {
            if (budget is not null && !_library.IsCompleted)
                return;
            _ready = _library.GetAwaiter().GetResult();
            if (_ready is null)
            {
                _failed = true;
                return;
            }
            _pending = _ready.GetEnumerator();
        }
        var start = Stopwatch.GetTimestamp();
        var added = false;
        while (_pending!.MoveNext())
        {
            var (name, image) = _pending.Current;
            if (!_byImage.TryGetValue(image, out var picture))
            {
                var texture = new Texture2D(_device, image.Width, image.Height, false, SurfaceFormat.Color);
                texture.SetData(image.ToPremultiplied());
                picture = new Picture(texture, image);
                _byImage[image] = picture;
            }
            _byName[name] = picture;
            added = true;
            if (budget is { } b && Stopwatch.GetElapsedTime(start) > b)
                break;
        }
        if (added)
            Version++;
        if (_byName.Count >= _ready.Count)
        {
            _pending.Dispose();
            _pending = null;
        }
    }

    public Picture? Get(string name)
    {
        if (name.Length == 0)
            return null;
        if (_byName.TryGetValue(name, out var p))
            return p;
        if (IsComplete && _missing.Add(name))
            EngineLog.Write($"No picture named '{name}': drawn as a box (see docs/art.md for the names)");
        return null;
    }

    /// <summary>The picture of an animation frame by the library's fallback chain (skin, frame, frame 0, bare name).</summary>
    public Picture? Resolve(string art, string state, int frame, string skin)
    {
        if (_ready?.Resolve(art, state, frame, skin) is { } image && _byImage.TryGetValue(image, out var p))
            return p;
        if (IsComplete && _missing.Add(art + "/" + state))
            EngineLog.Write($"No picture for '{art}' in state '{state}': drawn as a box (see docs/art.md for the names)");
        return null;
    }

    public void Dispose()
    {
        foreach (var p in _byImage.Values)
            p.Texture.Dispose();
        _byImage.Clear();
        _byName.Clear();
        _pending?.Dispose();
    }
}

/// <summary>Synthesises the sound library in the background.</summary>
internal static class SoundSource
{
    public static Task<SoundLibrary?> Generate() => Task.Run(() =>
    {
        try
        {
            var library = SoundLibrary.Shared;
            library.WarmUp();
            return library;
        }
        catch (Exception e)
        {
            EngineLog.Write($"The sound library failed, the game is silent: {e.GetType().Name}: {e.Message}");
            return (SoundLibrary?)null;
        }
    });
}
