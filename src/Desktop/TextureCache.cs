using System.Diagnostics;
using IdleAngel.Desktop.Art;

namespace IdleAngel.Desktop;

/// <summary>A picture on the GPU, with its anchor and nine-slice border.</summary>
internal sealed class Picture<T>(T texture, ArtEntry entry)
    where T : class
{
    public T Texture { get; } = texture;
    public float PivotX { get; } = entry.PivotX;
    public float PivotY { get; } = entry.PivotY;
    public int Border { get; } = entry.Border;
    public float WorldWidth { get; } = entry.WorldWidth;
    public float WorldHeight { get; } = entry.WorldHeight;
    internal ArtEntry Entry { get; } = entry;
    internal long LastUsed { get; set; }
    internal List<string> Names { get; } = [];
}

/// <summary>
/// The pictures the screens ask for, as textures: each is unpacked from the art store and
/// uploaded when first asked for, and kept only on the GPU. Textures not drawn for a while are
/// let go (least recently drawn first) while more than the budget is held, so memory follows what
/// the screens show, not how much art the game has; a picture let go is uploaded again when it is
/// next drawn. A texture that cannot be made is reported once and drawn as a box.
/// </summary>
internal sealed class TextureCache<T> : IDisposable
    where T : class
{
    /// <summary>Frames a texture is kept after it was last drawn, whatever the budget.</summary>
    public const int KeepFrames = 120;

    private readonly ArtStore _store;
    private readonly Func<ArtEntry, byte[], T> _upload;
    private readonly Action<T> _release;
    private readonly Action<string> _log;
    private readonly Dictionary<string, Picture<T>> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<ArtEntry, Picture<T>> _byEntry = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _missing = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<ArtEntry> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture<T>> _scratch = [];
    private byte[] _pixels = [];
    private long _frame;
    private long _loadDeadline;
    private bool _uploadFailureReported;
    private bool _wasReady;

    public TextureCache(ArtStore store, Func<ArtEntry, byte[], T> upload, Action<T> release, long budgetBytes, Action<string> log)
    {
        _store = store;
        _upload = upload;
        _release = release;
        _log = log;
        BudgetBytes = budgetBytes;
    }

    /// <summary>Bytes of textures kept beyond those drawn in the last <see cref="KeepFrames"/> frames.</summary>
    public long BudgetBytes { get; }

    /// <summary>Wait for the art and upload every picture asked for at once: a timed run draws the same every time.</summary>
    public bool WaitForArt { get; set; }

    /// <summary>Bumped when textures were let go or the art changed, so lookups cached by callers are dropped.</summary>
    public int Version { get; private set; }

    public long ResidentBytes { get; private set; }

    /// <summary>Bytes of textures let go since the cache was made.</summary>
    public long ReleasedBytes { get; private set; }

    public int Count => _byEntry.Count;

    /// <summary>Starts a frame; pictures are loaded until <paramref name="loadBudget"/> is spent (always all with <see cref="WaitForArt"/>).</summary>
    public void BeginFrame(TimeSpan? loadBudget)
    {
        _frame++;
        _loadDeadline = loadBudget is { } b && !WaitForArt ? Stopwatch.GetTimestamp() + (long)(b.TotalSeconds * Stopwatch.Frequency) : long.MaxValue;
        if (_store.IsReady != _wasReady)
        {
            // The art arrived (or is being drawn anew): names that missed may be there now.
            _wasReady = _store.IsReady;
            _missing.Clear();
            _failed.Clear();
            Version++;
        }
    }

    /// <summary>
    /// The picture of a name. Null with <paramref name="pending"/> false: there is no such picture
    /// (drawn as a box); null with pending true: it is on its way (drawn as nothing this frame).
    /// </summary>
    public Picture<T>? Get(string name, out bool pending)
    {
        pending = false;
        if (name.Length == 0)
            return null;
        if (_byName.TryGetValue(name, out var p))
        {
            p.LastUsed = _frame;
            return p;
        }
        if (!Ready())
        {
            pending = true;
            return null;
        }
        if (_store.Find(name) is not { } entry)
        {
            if (_missing.Add(name))
                _log($"No picture named '{name}': drawn as a box (see docs/art.md for the names)");
            return null;
        }
        return Load(entry, name, out pending);
    }

    /// <summary>The picture of an animation frame by the art's fallback chain (skin, frame, frame 0, bare name).</summary>
    public Picture<T>? Resolve(string art, string state, int frame, string skin, out bool pending)
    {
        pending = false;
        if (!Ready())
        {
            pending = true;
            return null;
        }
        if (_store.Resolve(art, state, frame, skin) is not { } entry)
        {
            if (_missing.Add(art + "/" + state))
                _log($"No picture for '{art}' in state '{state}': drawn as a box (see docs/art.md for the names)");
            return null;
        }
        if (_byEntry.TryGetValue(entry, out var p))
        {
            p.LastUsed = _frame;
            return p;
        }
        return Load(entry, null, out pending);
    }

    /// <summary>Marks a picture a caller kept from an earlier lookup as drawn this frame.</summary>
    public void Touch(Picture<T> picture) => picture.LastUsed = _frame;

    private bool Ready()
    {
        if (!_store.IsReady && WaitForArt)
        {
            _store.WaitUntilReady();
            // Nothing was looked up while it was not ready, so there is nothing to forget.
            _wasReady = _store.IsReady;
        }
        return _store.IsReady;
    }

    private Picture<T>? Load(ArtEntry entry, string? name, out bool pending)
    {
        pending = false;
        if (!_byEntry.TryGetValue(entry, out var picture))
        {
            if (_failed.Contains(entry))
                return null;
            if (Stopwatch.GetTimestamp() > _loadDeadline)
            {
                pending = true; // this frame's share of loading is spent
                return null;
            }
            if (_pixels.Length < entry.ByteCount)
                _pixels = new byte[entry.ByteCount];
            if (!_store.TryRead(entry, _pixels))
            {
                // Damaged: the store draws the art anew and is not ready until then.
                pending = true;
                return null;
            }
            T texture;
            try
            {
                texture = _upload(entry, _pixels);
            }
            catch (Exception e)
            {
                _failed.Add(entry);
                if (!_uploadFailureReported)
                {
                    _uploadFailureReported = true;
                    _log($"A picture could not be put on the GPU ('{entry.Name}', {entry.Width}x{entry.Height}: {e.GetType().Name}: {e.Message}); such pictures are drawn as boxes, and this is reported once");
                }
                LetGo(0, forgetFailures: false);
                return null;
            }
            picture = new Picture<T>(texture, entry);
            _byEntry[entry] = picture;
            ResidentBytes += entry.ByteCount;
        }
        picture.LastUsed = _frame;
        if (name is not null && !_byName.ContainsKey(name))
        {
            _byName[name] = picture;
            picture.Names.Add(name);
        }
        return picture;
    }

    /// <summary>Ends a frame: lets go of textures not drawn lately while more than the budget is held.</summary>
    public void EndFrame()
    {
        if (ResidentBytes > BudgetBytes)
            LetGo(BudgetBytes, forgetFailures: true);
    }

    /// <summary>Releases textures not drawn in the last <see cref="KeepFrames"/> frames, least recent first, down to <paramref name="target"/> bytes.</summary>
    private void LetGo(long target, bool forgetFailures)
    {
        _scratch.Clear();
        foreach (var p in _byEntry.Values)
            if (p.LastUsed < _frame - KeepFrames)
                _scratch.Add(p);
        if (_scratch.Count == 0)
            return;
        _scratch.Sort(static (a, b) => a.LastUsed.CompareTo(b.LastUsed));
        foreach (var p in _scratch)
        {
            if (ResidentBytes <= target)
                break;
            _byEntry.Remove(p.Entry);
            foreach (var n in p.Names)
                _byName.Remove(n);
            ResidentBytes -= p.Entry.ByteCount;
            ReleasedBytes += p.Entry.ByteCount;
            _release(p.Texture);
        }
        _scratch.Clear();
        // Memory was freed: a picture that failed may fit now.
        if (forgetFailures)
            _failed.Clear();
        Version++;
    }

    public void Dispose()
    {
        foreach (var p in _byEntry.Values)
            _release(p.Texture);
        _byEntry.Clear();
        _byName.Clear();
        ResidentBytes = 0;
    }
}
