using System.Globalization;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shell.Saves;

/// <summary>
/// A damaged preference file at start-up: the newest backup that reads whole is offered in its
/// place, and put into a new preference file when the player takes it. Nothing is started over
/// without the player's say.
/// </summary>
public static class StartRecovery
{
    /// <summary>The newest backup of the folder that reads whole; null when there is none.</summary>
    public static ListedBackup? NewestGood(BackupFolder folder)
    {
        try
        {
            return SaveKeeper.ReadAll(folder).FirstOrDefault(b => b.Save is not null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Puts the backup into <paramref name="store"/> (a new, empty one) and commits it; false, with the store's reason, when the disk refused.</summary>
    public static bool RestoreInto(IPreferenceStore store, SavedStore save, out string problem)
    {
        StoreImage.Replace(store, save.Entries, []);
        var ok = store.Commit();
        problem = ok ? "" : store.CommitError ?? "the preference file refused the backup";
        return ok;
    }

    /// <summary>One line for the command line: which backup, when, and what it holds.</summary>
    public static string Describe(ListedBackup backup)
    {
        var s = backup.Save!.Summary;
        return string.Create(CultureInfo.InvariantCulture,
            $"{backup.File.Path} (taken {SaveBook.When(backup.File.TakenUtc)}, stage {s.Stage}, gold {s.Gold:0}, level {s.Level})");
    }
}
