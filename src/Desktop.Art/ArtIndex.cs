using System.Globalization;

namespace IdleAngel.Desktop.Art;

/// <summary>
/// The art's naming rules over a table of pictures by name (case-insensitive): frame counts of
/// "&lt;art&gt;/&lt;state&gt;/n" and the host's fallback chain. Shared by the library and the cache.
/// </summary>
public sealed class ArtIndex<T>
    where T : class
{
    private readonly IReadOnlyDictionary<string, T> _items;
    private readonly Dictionary<string, int> _frameCounts = new(StringComparer.OrdinalIgnoreCase);

    public ArtIndex(IReadOnlyDictionary<string, T> items)
    {
        _items = items;
        foreach (var name in items.Keys)
        {
            var slash = name.LastIndexOf('/');
            if (slash <= 0 || !int.TryParse(name.AsSpan(slash + 1), out var frame))
                continue;
            var key = name[..slash];
            _frameCounts[key] = Math.Max(_frameCounts.GetValueOrDefault(key), frame + 1);
        }
    }

    /// <summary>Number of frames "&lt;art&gt;/&lt;state&gt;/n" has (0 when none).</summary>
    public int FrameCount(string artName, string state) => _frameCounts.GetValueOrDefault(artName + "/" + state);

    /// <summary>
    /// Skin frame, skin frame 0, frame, frame 0, then the bare art name. Frames past the last one
    /// wrap around.
    /// </summary>
    public T? Resolve(string artName, string state, int frame, string? skin = null)
    {
        if (skin is { Length: > 0 } && !skin.Equals("default", StringComparison.OrdinalIgnoreCase))
        {
            var skinned = artName + "@" + skin;
            if (TryFrame(skinned, state, frame, out var found))
                return found;
        }
        if (TryFrame(artName, state, frame, out var plain))
            return plain;
        return _items.GetValueOrDefault(artName);
    }

    private bool TryFrame(string art, string state, int frame, out T item)
    {
        var count = FrameCount(art, state);
        if (count > 0 && frame >= 0)
            frame %= count;
        var key = art + "/" + state + "/";
        if (_items.TryGetValue(key + frame.ToString(CultureInfo.InvariantCulture), out item!))
            return true;
        return _items.TryGetValue(key + "0", out item!);
    }
}
