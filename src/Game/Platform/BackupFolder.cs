using System.Globalization;

namespace IdleAngel.Game.Platform;

/// <summary>One backup file: where it is and when it was taken.</summary>
public sealed record BackupFile(string Path, DateTime TakenUtc);

/// <summary>
/// The folder of rolling backups beside the preference file: one text file per backup, named by
/// the moment it was taken, written whole or not at all, readable by the player alone. It keeps the
/// five newest and, for the days before, the newest of each day, ten in all. Safe to use from a
/// worker thread; the game never blocks on it.
/// </summary>
public sealed class BackupFolder
{
    public const string FolderName = "backups";
    public const int Kept = 10;

    /// <summary>Backups kept however many fall on one day: the last hours of play.</summary>
    public const int KeptRecent = 5;

    private const string Prefix = "store-";
    private const string Suffix = ".txt";
    private const string StampFormat = "yyyyMMdd-HHmmss-fff";
    private readonly object _gate = new();

    public BackupFolder(string directory) => Directory = System.IO.Path.GetFullPath(directory);

    /// <summary>The backups of the profile in <paramref name="profileDirectory"/>.</summary>
    public static BackupFolder OfProfile(string profileDirectory) => new(System.IO.Path.Combine(profileDirectory, FolderName));

    public string Directory { get; }

    /// <summary>Every backup, newest first; an empty list when there is no folder yet.</summary>
    public IReadOnlyList<BackupFile> List()
    {
        if (!System.IO.Directory.Exists(Directory))
            return [];
        var found = new List<BackupFile>();
        foreach (var path in System.IO.Directory.EnumerateFiles(Directory, Prefix + "*" + Suffix))
        {
            var name = System.IO.Path.GetFileName(path);
            var stamp = name[Prefix.Length..^Suffix.Length];
            if (DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var taken))
                found.Add(new BackupFile(path, taken));
        }
        found.Sort((a, b) => b.TakenUtc.CompareTo(a.TakenUtc));
        return found;
    }

    /// <summary>Writes a backup taken at <paramref name="takenUtc"/>, then lets the oldest go; returns its file.</summary>
    /// <exception cref="IOException">The folder or the file cannot be written.</exception>
    public BackupFile Write(string text, DateTime takenUtc)
    {
        lock (_gate)
        {
            CreateFolder();
            var stamp = takenUtc.ToUniversalTime().ToString(StampFormat, CultureInfo.InvariantCulture);
            var path = System.IO.Path.Combine(Directory, Prefix + stamp + Suffix);
            // Two backups within one millisecond (a fast headless run): the later one waits its turn.
            while (File.Exists(path))
            {
                takenUtc = takenUtc.AddMilliseconds(1);
                stamp = takenUtc.ToUniversalTime().ToString(StampFormat, CultureInfo.InvariantCulture);
                path = System.IO.Path.Combine(Directory, Prefix + stamp + Suffix);
            }
            SaveFiles.WriteWhole(path, text);
            Prune();
            return new BackupFile(path, takenUtc.ToUniversalTime());
        }
    }

    /// <summary>The backups to keep of <paramref name="newestFirst"/>: the five newest, then the newest of each earlier day, then the newest of the rest.</summary>
    public static IReadOnlyList<BackupFile> ToKeep(IReadOnlyList<BackupFile> newestFirst)
    {
        var keep = new List<BackupFile>();
        var days = new HashSet<DateTime>();
        foreach (var b in newestFirst.Take(KeptRecent))
        {
            keep.Add(b);
            days.Add(b.TakenUtc.ToLocalTime().Date);
        }
        foreach (var b in newestFirst.Skip(KeptRecent))
        {
            if (keep.Count < Kept && days.Add(b.TakenUtc.ToLocalTime().Date))
                keep.Add(b);
        }
        foreach (var b in newestFirst.Skip(KeptRecent))
        {
            if (keep.Count < Kept && !keep.Contains(b))
                keep.Add(b);
        }
        keep.Sort((a, b) => b.TakenUtc.CompareTo(a.TakenUtc));
        return keep;
    }

    private void Prune()
    {
        var all = List();
        var keep = new HashSet<string>(ToKeep(all).Select(b => b.Path), StringComparer.Ordinal);
        foreach (var b in all)
        {
            if (!keep.Contains(b.Path))
                File.Delete(b.Path);
        }
    }

    private void CreateFolder()
    {
        if (System.IO.Directory.Exists(Directory))
            return;
        if (OperatingSystem.IsWindows())
            System.IO.Directory.CreateDirectory(Directory);
        else
            System.IO.Directory.CreateDirectory(Directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
