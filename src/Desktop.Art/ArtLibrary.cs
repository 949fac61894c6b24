using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics;

namespace IdleAngel.Desktop.Art;

/// <summary>
/// Every picture of the game by name, drawn by our own generators, all at once and kept in memory
/// (tests, contact sheets, the benchmark; the window draws through <see cref="ArtStore"/> instead).
/// Names are case-insensitive; world art follows "&lt;art&gt;/&lt;state&gt;/&lt;frame&gt;" and skins
/// "&lt;art&gt;@&lt;skin&gt;/&lt;state&gt;/&lt;frame&gt;"; UI pictures start with "ui/".
/// </summary>
public sealed class ArtLibrary : IReadOnlyDictionary<string, PixelImage>
{
    private static readonly Lazy<ArtLibrary> SharedLibrary = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Dictionary<string, PixelImage> _images;
    private readonly ArtIndex<PixelImage> _index;

    private ArtLibrary(Dictionary<string, PixelImage> images, HashSet<string> aliases, TimeSpan generationTime)
    {
        _images = images;
        Aliases = aliases;
        GenerationTime = generationTime;
        _index = new ArtIndex<PixelImage>(images);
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
        Generate(sink);
        var (images, aliases) = sink.Build();
        return new ArtLibrary(images, aliases, watch.Elapsed);
    }

    /// <summary>Runs every generator into <paramref name="sink"/>, in parallel on up to <paramref name="threads"/> threads.</summary>
    internal static void Generate(ArtSink sink, int threads = 0)
    {
        var jobs = new List<Action<ArtSink>>();
        // Largest pictures first, so no long job starts last.
        SceneryArt.AddJobs(jobs);
        UiArt.AddJobs(jobs);
        HeroArt.AddJobs(jobs);
        MonsterArt.AddJobs(jobs);
        EffectArt.AddJobs(jobs);
        SkillArt.AddJobs(jobs);
        SocialArt.AddJobs(jobs);
        EquipmentArt.AddJobs(jobs);
        RelicArt.AddJobs(jobs);
        QuestArt.AddJobs(jobs);
        RewardArt.AddJobs(jobs);
        PvpArt.AddJobs(jobs);
        Workers.Run(jobs, threads > 0 ? threads : Environment.ProcessorCount, job => job(sink));
        Canvas.DrainPool();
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
    public int FrameCount(string artName, string state) => _index.FrameCount(artName, state);

    /// <summary>
    /// The host's lookup: skin frame, skin frame 0, frame, frame 0, then the bare art name.
    /// Frames past the last one wrap around.
    /// </summary>
    public PixelImage? Resolve(string artName, string state, int frame, string? skin = null) => _index.Resolve(artName, state, frame, skin);
}

/// <summary>
/// Collects generated pictures from parallel jobs; aliases are resolved at the end. With a handler,
/// each picture is handed over as it is drawn and only its name is kept.
/// </summary>
internal sealed class ArtSink(Action<string, PixelImage>? onPicture = null)
{
    private readonly ConcurrentDictionary<string, PixelImage?> _images = new(StringComparer.OrdinalIgnoreCase);
    private readonly ConcurrentQueue<(string Alias, string Target)> _aliases = new();

    public void Add(string name, PixelImage image)
    {
        if (!_images.TryAdd(name, onPicture is null ? image : null))
            throw new InvalidOperationException($"Picture '{name}' generated twice");
        onPicture?.Invoke(name, image);
    }

    public void Alias(string alias, string target) => _aliases.Enqueue((alias, target));

    public (Dictionary<string, PixelImage> Images, HashSet<string> Aliases) Build()
    {
        var result = new Dictionary<string, PixelImage>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, image) in _images)
            result[name] = image ?? throw new InvalidOperationException("The pictures were handed over, not kept");
        var aliases = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (alias, target) in ResolveAliases())
        {
            result[alias] = result[target];
            aliases.Add(alias);
        }
        return (result, aliases);
    }

    /// <summary>Each alias with the picture's own name it stands for; an alias of a picture's own name is dropped.</summary>
    public List<(string Alias, string Target)> ResolveAliases()
    {
        var targets = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var list = new List<(string, string)>();
        foreach (var (alias, target) in _aliases)
        {
            var own = _images.ContainsKey(target) ? target : targets.GetValueOrDefault(target)
                ?? throw new InvalidOperationException($"Alias '{alias}' points at missing picture '{target}'");
            if (_images.ContainsKey(alias) || !targets.TryAdd(alias, own))
                continue;
            list.Add((alias, own));
        }
        return list;
    }
}
