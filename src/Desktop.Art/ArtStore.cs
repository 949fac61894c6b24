using System.Buffers;
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace IdleAngel.Desktop.Art;

/// <summary>One picture of the store: its size and anchor, and where its packed pixels are.</summary>
public sealed class ArtEntry
{
    private byte[]? _packed;

    internal ArtEntry(string name, int width, int height, float pivotX, float pivotY, int border, byte[] checksum, int length)
    {
        Name = name;
        Width = width;
        Height = height;
        PivotX = pivotX;
        PivotY = pivotY;
        Border = border;
        Checksum = checksum;
        Length = length;
    }

    /// <summary>The picture's own name (an alias leads to the entry of the name it stands for).</summary>
    public string Name { get; }

    public int Width { get; }
    public int Height { get; }
    public float PivotX { get; }
    public float PivotY { get; }
    public int Border { get; }
    public float WorldWidth => Width / PixelImage.PixelsPerUnit;
    public float WorldHeight => Height / PixelImage.PixelsPerUnit;

    /// <summary>Bytes of its RGBA pixels.</summary>
    public int ByteCount => Width * Height * 4;

    internal byte[] Checksum { get; }
    internal int Length { get; }
    internal long Offset { get; set; }

    /// <summary>The file the packed pixels are in, once they are no longer kept in memory.</summary>
    internal SafeFileHandle? File { get; set; }

    /// <summary>The packed pixels while they are in memory (before the cache is written, or when it cannot be).</summary>
    internal byte[]? Packed
    {
        get => Volatile.Read(ref _packed);
        set => Volatile.Write(ref _packed, value);
    }
}

/// <summary>Where the store's pictures came from in this run.</summary>
public enum ArtSource
{
    None,
    Cache,
    Generated,
}

/// <summary>
/// The game's pictures for the window, without keeping their pixels: the generators run once per
/// version of the art, packing each picture as it is drawn (premultiplied RGBA, deflated), and
/// the packed pictures are kept in a cache file; a picture's pixels are unpacked when the host
/// uploads it, and dropped again. The cache is named and stamped with the version of the
/// generators (the art assembly's build id), and every picture and the index carry a checksum:
/// a stale or damaged cache is never drawn, it is drawn anew. A cache that cannot be written is
/// reported once and the packed pictures stay in memory.
/// </summary>
public sealed class ArtStore : IDisposable
{
    private static readonly byte[] Magic = "IDLEART\u0001"u8.ToArray();
    private const int ChecksumSize = 32;
    private const int HeaderSize = 8 + 16 + 8 + 4 + ChecksumSize;
    private const int LargestPicture = 4096 * 4096 * 4;

    private readonly string? _path;
    private readonly Guid _version;
    private readonly Action<ArtSink> _generate;
    private readonly Action<string> _log;
    private readonly Lock _gate = new();
    private volatile Catalog? _catalog;
    private Task _work = Task.CompletedTask;
    private readonly List<SafeFileHandle> _files = [];
    private bool _damageReported;
    private bool _writeReported;
    private bool _disposed;

    private sealed class Catalog(Dictionary<string, ArtEntry> entries, ArtSource source)
    {
        public Dictionary<string, ArtEntry> Entries { get; } = entries;
        public ArtIndex<ArtEntry> Index { get; } = new(entries);
        public ArtSource Source { get; } = source;
    }

    /// <summary>
    /// Starts, in the background, reading the cache of <paramref name="version"/> in
    /// <paramref name="directory"/> (null: none on disk), or drawing the art with
    /// <paramref name="generate"/> and writing the cache.
    /// </summary>
    internal ArtStore(string? directory, Guid version, Action<ArtSink> generate, Action<string> log)
    {
        _path = directory is null ? null : Path.Combine(directory, $"art-{version:N}.cache");
        _version = version;
        _generate = generate;
        _log = log;
        _work = Workers.Background(() => Load(readCache: true));
    }

    /// <summary>The game's art, cached in <paramref name="directory"/> (null: not kept on disk).</summary>
    public static ArtStore Open(string? directory, Action<string> log) =>
        new(directory, GeneratorVersion, sink => ArtLibrary.Generate(sink, Math.Max(1, Environment.ProcessorCount - 1)), log);

    /// <summary>The build id of the generators' assembly: any change to the art's code makes a new one.</summary>
    public static Guid GeneratorVersion { get; } = typeof(ArtStore).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>$XDG_CACHE_HOME/idle-angel, else ~/.cache/idle-angel; null without a home folder.</summary>
    public static string? DefaultDirectory()
    {
        var cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
                return null;
            cache = Path.Combine(home, ".cache");
        }
        return Path.Combine(cache, "idle-angel");
    }

    /// <summary>The cache file of this version of the art (null when none is kept).</summary>
    public string? CachePath => _path;

    /// <summary>The names are known and pictures can be read.</summary>
    public bool IsReady => _catalog is not null;

    public ArtSource Source => _catalog?.Source ?? ArtSource.None;

    /// <summary>Blocks until the names are known (a timed run must draw the same every time).</summary>
    public void WaitUntilReady()
    {
        while (_catalog is null && !_disposed)
        {
            Task work;
            lock (_gate)
                work = _work;
            work.Wait();
        }
    }

    /// <summary>Lets the cache be written to the end (tests, and the end of a short run); false when it took longer.</summary>
    public bool WaitForWrites(TimeSpan timeout)
    {
        Task work;
        lock (_gate)
            work = _work;
        return work.Wait(timeout);
    }

    /// <summary>The picture of a name or alias; null when there is none (or the store is not ready).</summary>
    public ArtEntry? Find(string name) => _catalog is { } c && c.Entries.TryGetValue(name, out var e) ? e : null;

    /// <summary>The host's fallback chain for an animation frame (see <see cref="ArtIndex{T}.Resolve"/>).</summary>
    public ArtEntry? Resolve(string artName, string state, int frame, string? skin) => _catalog?.Index.Resolve(artName, state, frame, skin);

    /// <summary>All names, aliases included (empty until ready).</summary>
    public IReadOnlyCollection<string> Names => (IReadOnlyCollection<string>?)_catalog?.Entries.Keys ?? [];

    /// <summary>
    /// Unpacks the premultiplied RGBA of <paramref name="entry"/> into the first ByteCount bytes of
    /// <paramref name="destination"/>. False when the packed picture does not match its checksum or
    /// cannot be read: that is reported, nothing is written out, and the art is drawn anew in the
    /// background (the store is not ready until then).
    /// </summary>
    public bool TryRead(ArtEntry entry, byte[] destination)
    {
        if (_disposed)
            return false;
        byte[]? rented = null;
        try
        {
            var packed = entry.Packed;
            if (packed is null)
            {
                rented = ArrayPool<byte>.Shared.Rent(entry.Length);
                var read = RandomAccess.Read(entry.File!, rented.AsSpan(0, entry.Length), entry.Offset);
                if (read != entry.Length)
                    throw new InvalidDataException($"the picture '{entry.Name}' is cut short");
                packed = rented;
            }
            if (!Checksum(packed.AsSpan(0, entry.Length)).AsSpan().SequenceEqual(entry.Checksum))
                throw new InvalidDataException($"the picture '{entry.Name}' does not match its checksum");
            Unpack(packed, entry.Length, destination.AsSpan(0, entry.ByteCount));
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or EndOfStreamException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // Only damage in the current pictures is news: an entry of pictures drawn anew since is
            // merely out of date, and the caller looks its name up again once the store is ready.
            if (IsCurrent(entry))
            {
                ReportDamage($"The art cache {_path} is damaged ({e.Message}): drawing the pictures anew");
                DrawAnew();
            }
            return false;
        }
        finally
        {
            if (rented is not null)
                ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private bool IsCurrent(ArtEntry entry) =>
        _catalog is { } c && c.Entries.TryGetValue(entry.Name, out var current) && ReferenceEquals(current, entry);

    private void DrawAnew()
    {
        lock (_gate)
        {
            if (_catalog is null || _disposed)
                return; // already at it
            _catalog = null;
            _work = Workers.Background(() => Load(readCache: false));
        }
    }

    private void Load(bool readCache)
    {
        if (readCache && _path is not null && File.Exists(_path))
        {
            try
            {
                Publish(Read(_path));
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            catch (Exception e) when (e is InvalidDataException or IOException or EndOfStreamException or UnauthorizedAccessException or ArgumentException)
            {
                ReportDamage($"The art cache {_path} is damaged or stale ({e.Message}): drawing the pictures anew");
            }
        }
        Catalog catalog;
        try
        {
            catalog = GenerateAll();
        }
        catch (Exception e)
        {
            _log($"The art could not be drawn, pictures are drawn as boxes: {e.GetType().Name}: {e.Message}");
            Publish(new Catalog(new Dictionary<string, ArtEntry>(StringComparer.OrdinalIgnoreCase), ArtSource.Generated));
            return;
        }
        Publish(catalog);
        if (_path is not null)
            Write(_path, catalog);
        // Drawing took a few hundred MB of canvases, once: give it back rather than keep it for the
        // day. The canvas pool's per-thread lists go with their finalizers, hence the second pass.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private void Publish(Catalog catalog)
    {
        lock (_gate)
        {
            if (!_disposed)
                _catalog = catalog;
        }
    }

    private Catalog GenerateAll()
    {
        var pictures = new ConcurrentDictionary<string, ArtEntry>(StringComparer.OrdinalIgnoreCase);
        var sink = new ArtSink((name, image) => pictures[name] = Pack(name, image));
        _generate(sink);
        var entries = new Dictionary<string, ArtEntry>(pictures, StringComparer.OrdinalIgnoreCase);
        foreach (var (alias, target) in sink.ResolveAliases())
            entries[alias] = entries[target];
        return new Catalog(entries, ArtSource.Generated);
    }

    private static ArtEntry Pack(string name, PixelImage image)
    {
        // A fresh array, not a pooled one: the shared pool would keep one of each size per thread long after.
        var pixels = image.ToPremultiplied();
        using var packed = new MemoryStream(pixels.Length / 4);
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(pixels);
        var bytes = packed.ToArray();
        return new ArtEntry(name, image.Width, image.Height, image.PivotX, image.PivotY, image.Border, Checksum(bytes), bytes.Length) { Packed = bytes };
    }

    private static void Unpack(byte[] packed, int length, Span<byte> destination)
    {
        using var z = new ZLibStream(new MemoryStream(packed, 0, length, writable: false), CompressionMode.Decompress);
        z.ReadExactly(destination);
        if (z.ReadByte() != -1)
            throw new InvalidDataException("a picture is larger than its size");
    }

    private static byte[] Checksum(ReadOnlySpan<byte> data) => SHA256.HashData(data);

    // ------------------------------------------------------------------ the cache file
    //
    // Header: magic (8), generator version (16), index offset (8), index length (4), index checksum (32).
    // Then the packed pictures, then the index: per picture its name, size, anchor, border, offset,
    // length and checksum; then the aliases with the names they stand for. Integers little-endian.

    private void Write(string path, Catalog catalog)
    {
        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var pictures = catalog.Entries.Where(kv => kv.Key.Equals(kv.Value.Name, StringComparison.OrdinalIgnoreCase)).Select(kv => kv.Value).OrderBy(e => e.Name, StringComparer.Ordinal).ToList();
            var aliases = catalog.Entries.Where(kv => !kv.Key.Equals(kv.Value.Name, StringComparison.OrdinalIgnoreCase)).OrderBy(kv => kv.Key, StringComparer.Ordinal).ToList();
            var offsets = new long[pictures.Count];
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(new byte[HeaderSize]);
                for (var i = 0; i < pictures.Count; i++)
                {
                    offsets[i] = file.Position;
                    file.Write(pictures[i].Packed!, 0, pictures[i].Length);
                }
                var index = new MemoryStream();
                using (var w = new BinaryWriter(index, Encoding.UTF8, leaveOpen: true))
                {
                    w.Write(pictures.Count);
                    for (var i = 0; i < pictures.Count; i++)
                    {
                        var e = pictures[i];
                        w.Write(e.Name);
                        w.Write(e.Width);
                        w.Write(e.Height);
                        w.Write(e.PivotX);
                        w.Write(e.PivotY);
                        w.Write(e.Border);
                        w.Write(offsets[i]);
                        w.Write(e.Length);
                        w.Write(e.Checksum);
                    }
                    w.Write(aliases.Count);
                    foreach (var (alias, entry) in aliases)
                    {
                        w.Write(alias);
                        w.Write(entry.Name);
                    }
                }
                var indexBytes = index.ToArray();
                var indexOffset = file.Position;
                file.Write(indexBytes);
                var header = new byte[HeaderSize];
                Magic.CopyTo(header, 0);
                _version.TryWriteBytes(header.AsSpan(8, 16));
                BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(24), indexOffset);
                BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(32), indexBytes.Length);
                Checksum(indexBytes).CopyTo(header, 36);
                file.Position = 0;
                file.Write(header);
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(Path.GetDirectoryName(path)!, "art-*.cache"))
                if (old != path)
                    TryDelete(old);
            // From now on the pixels are read from the file, and the packed copies can go.
            var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            lock (_gate)
            {
                if (_disposed)
                {
                    handle.Dispose();
                    return;
                }
                _files.Add(handle);
            }
            for (var i = 0; i < pictures.Count; i++)
            {
                pictures[i].Offset = offsets[i];
                pictures[i].File = handle;
                pictures[i].Packed = null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            lock (_gate)
            {
                if (_writeReported)
                    return;
                _writeReported = true;
            }
            _log($"The art cache cannot be written ({e.Message}): the pictures are drawn anew at every start");
        }
    }

    private Catalog Read(string path)
    {
        var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        try
        {
            var length = RandomAccess.GetLength(handle);
            var header = new byte[HeaderSize];
            if (length < HeaderSize || RandomAccess.Read(handle, header, 0) != HeaderSize || !header.AsSpan(0, 8).SequenceEqual(Magic))
                throw new InvalidDataException("not an art cache");
            if (new Guid(header.AsSpan(8, 16)) != _version)
                throw new InvalidDataException("made by other generators");
            var indexOffset = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(24));
            var indexLength = BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(32));
            if (indexOffset < HeaderSize || indexLength < 0 || indexOffset + indexLength != length)
                throw new InvalidDataException("its index is out of place");
            var index = new byte[indexLength];
            if (RandomAccess.Read(handle, index, indexOffset) != indexLength || !Checksum(index).AsSpan().SequenceEqual(header.AsSpan(36, ChecksumSize)))
                throw new InvalidDataException("its index does not match its checksum");

            var entries = new Dictionary<string, ArtEntry>(StringComparer.OrdinalIgnoreCase);
            using var r = new BinaryReader(new MemoryStream(index), Encoding.UTF8);
            var count = r.ReadInt32();
            var buffer = Array.Empty<byte>();
            for (var i = 0; i < count; i++)
            {
                var name = r.ReadString();
                var (width, height) = (r.ReadInt32(), r.ReadInt32());
                var (pivotX, pivotY, border) = (r.ReadSingle(), r.ReadSingle(), r.ReadInt32());
                var (offset, packedLength) = (r.ReadInt64(), r.ReadInt32());
                var checksum = r.ReadBytes(ChecksumSize);
                if (width <= 0 || height <= 0 || (long)width * height * 4 > LargestPicture || packedLength <= 0 || offset < HeaderSize || offset + packedLength > indexOffset)
                    throw new InvalidDataException($"the picture '{name}' is out of place");
                // Every picture is checked once here, so a damaged cache is found before anything of it is drawn.
                if (buffer.Length < packedLength)
                    buffer = new byte[packedLength];
                if (RandomAccess.Read(handle, buffer.AsSpan(0, packedLength), offset) != packedLength || !Checksum(buffer.AsSpan(0, packedLength)).AsSpan().SequenceEqual(checksum))
                    throw new InvalidDataException($"the picture '{name}' does not match its checksum");
                entries[name] = new ArtEntry(name, width, height, pivotX, pivotY, border, checksum, packedLength) { Offset = offset, File = handle };
            }
            var aliases = r.ReadInt32();
            for (var i = 0; i < aliases; i++)
            {
                var alias = r.ReadString();
                var target = r.ReadString();
                entries[alias] = entries.TryGetValue(target, out var e) ? e : throw new InvalidDataException($"the alias '{alias}' leads nowhere");
            }
            lock (_gate)
            {
                if (_disposed)
                    throw new ObjectDisposedException(nameof(ArtStore));
                _files.Add(handle);
            }
            return new Catalog(entries, ArtSource.Cache);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private void ReportDamage(string message)
    {
        lock (_gate)
        {
            if (_damageReported)
                return;
            _damageReported = true;
        }
        _log(message);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            foreach (var f in _files)
                f.Dispose();
            _files.Clear();
        }
    }
}
