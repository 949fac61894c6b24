namespace IdleAngel.Game.Platform;

/// <summary>
/// The preference file cannot be used: damaged, locked, held by another copy of the game, or
/// not writable. The message is one line naming the file(s), meant to be shown to the player.
/// </summary>
public sealed class PreferenceStoreException : Exception
{
    public PreferenceStoreException(string message, string filePath, string? keptAsPath = null, Exception? inner = null)
        : base(message, inner)
    {
        FilePath = filePath;
        KeptAsPath = keptAsPath;
    }

    /// <summary>The preference file (or lock file) concerned.</summary>
    public string FilePath { get; }

    /// <summary>Where a damaged preference file was moved to, when it was moved aside.</summary>
    public string? KeptAsPath { get; }
}
