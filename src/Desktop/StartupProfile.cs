using System.Runtime;

namespace IdleAngel.Desktop;

/// <summary>
/// The runtime's record of the methods compiled before the first frame, kept beside the art cache:
/// the next start compiles them on another core while this thread opens the window, instead of
/// one by one as they are first called. The game is compiled fully up front (no tiering, for the
/// speed of the hot loop), which makes that compiling the larger part of its start-up.
/// <para>Each start plays and records through a copy of its own, moved over the shared file when
/// the first frame is on screen, so starts side by side never read a half-written record. The file
/// names the assemblies' build ids, so a rebuilt game skips what no longer fits and records anew.
/// Deleting it is always safe; if it cannot be written the start is only slower next time.</para>
/// </summary>
internal sealed class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    private readonly string _directory;
    private readonly string _own;
    private bool _recording;

    private StartupProfile(string directory)
    {
        _directory = directory;
        _own = $"{FileName}.{Environment.ProcessId}.tmp";
    }

    /// <summary>Starts playing the last start's record and recording this one; null when there is no folder for it.</summary>
    public static StartupProfile? Begin(string? directory, Action<string> log)
    {
        if (directory is null)
            return null;
        var profile = new StartupProfile(directory);
        try
        {
            Directory.CreateDirectory(directory);
            var shared = Path.Combine(directory, FileName);
            var own = Path.Combine(directory, profile._own);
            if (File.Exists(shared))
                File.Copy(shared, own, overwrite: true);
            ProfileOptimization.SetProfileRoot(directory);
            ProfileOptimization.StartProfile(profile._own);
            profile._recording = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"The start-up record in {directory} cannot be used ({e.Message}); the game starts without it.");
        }
        return profile;
    }

    /// <summary>Stops recording (the runtime writes the record) and makes it the one the next start plays.</summary>
    public void End(Action<string> log)
    {
        if (!_recording)
            return;
        _recording = false;
        var own = Path.Combine(_directory, _own);
        try
        {
            ProfileOptimization.StartProfile(null);
            if (File.Exists(own))
                File.Move(own, Path.Combine(_directory, FileName), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"The start-up record could not be kept in {_directory} ({e.Message}); the next start compiles as it goes.");
            try
            {
                File.Delete(own);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
