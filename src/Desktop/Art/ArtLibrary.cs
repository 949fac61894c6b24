using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics;

namespace IdleAngel.Desktop.Art;

/// <summary>
/// Every picture of the game by name, drawn by our own generators once at start. Names are
/// case-insensitive; world art follows "&lt;art&gt;/&lt;state&gt;/&lt;frame&gt;" and skins
/// "&lt;art&gt;@&lt;skin&gt;/&lt;state&gt;/&lt;frame&gt;"; UI pictures start with "ui/".
/// </summary>
public sealed class ArtLibrary : IReadOnlyDictionary<string, PixelImage>
{
    private static readonly Lazy<ArtLibrary> SharedLibrary = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Dictionary<string, PixelImage> _images;
    private readonly Dictionary<string, int> _frameCounts;

    private ArtLibrary(Dictionary<string, PixelImage> images, HashSet<string> aliases, TimeSpan generationTime)
    {
        _images = images;
        Aliases = aliases;
        GenerationTime = generationTime;
        _frameCounts = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        foreach (var name in images.Keys)
        {
            var slash = name.LastIndexOf('/');
            if (slash <= 0 || !int.TryParse(name.AsSpan(slash + 1), out var frame))
                continue;
            var key = name[..slash];
            _frameCounts[key] = Math.Max(_frameCounts.GetValueOrDefault(key), frame + 1);
        }
    }

    /// <summary>The one library of the process, generated on first use.</summary>
    public static ArtLibrary Shared => SharedLibrary.Value;

    /// <summary>Names that are second names of a picture listed under another name.</summary>
    public IReadOnlySet<string> Aliases { get; }

    /// <summary>How long the generators took.</summary>
    public TimeSpan GenerationTime { get; }

    /// <summary>Runs every generator (in parallel) and collects the pictures.</summary>
    public static ArtLibrary Create()
    {
        var watch = Stopwatch.StartNew();
        var sink = new ArtSink();
        var jobs = new List<Action<ArtSink>>();
        // Largest pictures first, so no long job starts last.
        SceneryArt.AddJobs(jobs);
        UiArt.AddJobs(jobs);
        HeroArt.AddJobs(jobs);
        MonsterArt.AddJobs(jobs);
        EffectArt.AddJobs(jobs);
        SkillArt.AddJobs(jobs);
        var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(jobs, loadBalance: true), options, job => job(sink));
        Canvas.DrainPool();
        var (images, aliases) = sink.Build();
        return new ArtLibrary(images, aliases, watch.Elapsed);
    }

    public PixelImage this[string key] => _images.TryGetValue(key, out var image)
        ? image
        : throw new KeyNotFoundException($"No picture named '{key}'");

    public IEnumerable<string> Keys => _images.Keys;
    public IEnumerable<PixelImage> Values => _images.Values;
    public int Count => _images.Count;

    public bool ContainsKey(string key) => _images.ContainsKey(key);

    public bool TryGetValue(string key, out PixelImage value) => _images.TryGetValue(key, out value!);

    public IEnumerator<KeyValuePair<string, PixelImage>> GetEnumerator() => _images.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Number of frames "&lt;art&gt;/&lt;state&gt;/n" has (0 when none).</summary>
    public int FrameCount(string artName, string state) => _frameCounts.GetValueOrDefault(artName + "/" + state);

    /// <summary>
    /// The host's lookup: skin frame, skin frame 0, frame, frame 0, then the bare art name.
    /// Frames past the last one wrap around.
    /// </summary>
    public PixelImage? Resolve(string artName, string state, int frame, string? skin = null)
    {
        if (skin is { Length: > 0 } && !skin.Equals("default", StringComparison.OrdinalIgnoreCase))
        {
            var skinned = artName + "@" + skin;
            if (TryFrame(skinned, state, frame, out var found))
                return found;
        }
        if (TryFrame(artName, state, frame, out var plain))
            return plain;
        return _images.GetValueOrDefault(artName);
    }

    private bool TryFrame(string art, string state, int frame, out PixelImage image)
    {
        var count = FrameCount(art, state);
        if (count > 0 && frame >= 0)
            frame %= count;
        var key = art + "/" + state + "/";
        if (_images.TryGetValue(key + frame.ToString(System.Globalization.CultureInfo.InvariantCulture), out image!))
            return true;
        return _images.TryGetValue(key + "0", out image!);
    }
}

/// <summary>Collects generated pictures from parallel jobs; aliases are resolved at the end.</summary>
internal sealed class ArtSink
{
    private readonly ConcurrentDictionary<string, PixelImage> _images = new(StringComparer.OrdinalIgnoreCase);
    private readonly ConcurrentQueue<(string Alias, string Target)> _aliases = new();

    public void Add(string name, PixelImage image)
    {
        if (!_images.TryAdd(name, image))
            throw new InvalidOperationException($"Picture '{name}' generated twice");
    }

    public void Alias(string alias, string target) => _aliases.Enqueue((alias, target));

    public (Dictionary<string, PixelImage> Images, HashSet<string> Aliases) Build()
    {
        var aliases = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var result = new Dictionary<string, PixelImage>(_images, StringComparer.OrdinalIgnoreCase);
        foreach (var (alias, target) in _aliases)
        {
            if (!result.TryGetValue(target, out var image))
                throw new InvalidOperationException($"Alias '{alias}' points at missing picture '{target}'");
            if (result.TryAdd(alias, image))
                aliases.Add(alias);
        }
        return (result, aliases);
    }
}
