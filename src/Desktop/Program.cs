using System.Runtime.InteropServices;
using IdleAngel.Desktop.Art;
using IdleAngel.Engine;
using IdleAngel.Game.App;
using IdleAngel.Game.App.Automation;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Shell.Saves;

namespace IdleAngel.Desktop;

/// <summary>
/// The game's entry point: reads the command line, opens the player's preferences, then runs the
/// game in its window or headless. Exit codes: 0 done, 1 crash, 2 bad command line or script,
/// 3 preferences unusable, 4 no font, 5 screenshot not written, 6 the preference file refused
/// commits during the run, 7 no display for the window, 130 and 143 stopped by SIGINT and SIGTERM.
/// </summary>
internal static class Program
{
    public const int ExitUsage = 2;
    public const int ExitPreferences = 3;
    public const int ExitNoFont = 4;
    public const int ExitScreenshot = 5;
    public const int ExitNoDisplay = 7;

    private static int Main(string[] args)
    {
        if (!LaunchOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"IdleAngel: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return ExitUsage;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        // First of all: the window's start-up is mostly compiling, and the record lets another core do it.
        var startup = options.Headless ? null : StartupProfile.Begin(ArtStore.DefaultDirectory(), Console.Error.WriteLine);
        try
        {
            return Run(options, startup);
        }
        finally
        {
            // A run that ended before its first frame still leaves no file of its own behind.
            startup?.End(Console.Error.WriteLine);
        }
    }

    private static int Run(LaunchOptions options, StartupProfile? startup)
    {
        IReadOnlyList<ScriptAction>? script = null;
        if (options.ScriptPath is not null)
        {
            try
            {
                script = ScriptParser.Load(options.ScriptPath);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"IdleAngel: {options.ScriptPath}: {e.Message}");
                return ExitUsage;
            }
        }

        FontLocator.Found fonts = default;
        if (!options.Headless)
        {
            if (NoDisplayNamed())
                return NoDisplay("neither DISPLAY nor WAYLAND_DISPLAY is set");
            if (FontLocator.Locate() is not { } found)
            {
                Console.Error.WriteLine("IdleAngel: no font found; install the Korean font with 'apt-get install fonts-nanum' (or run ./play, which does)");
                return ExitNoFont;
            }
            if (!found.HasKorean)
                Console.Error.WriteLine($"IdleAngel: no Korean font found, Korean text will not show; install it with 'apt-get install fonts-nanum'. Using {found.Regular}");
            fonts = found;
        }

        var profile = Path.GetFullPath(options.ProfileDirectory ?? SqlitePreferenceStore.DefaultProfileDirectory());
        // The preference file opens while the window is made: neither needs the other, and both take a while.
        var opening = Task.Run(() => OpenStore(options, profile));
        var app = new GameApp();
        Action<string> output = Console.Out.WriteLine;
        if (MemoryFigures.Wanted && !options.Headless)
            output = MemoryFigures.Following(output);
        var session = new AutomationSession(app, options.RunSeconds, script, output, Console.Error.WriteLine);
        // The run ends at its next frame as at any other end: last commit, summary, server stopped.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Stop(c, session, "SIGINT", AutomationSession.ExitInterrupted));
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Stop(c, session, "SIGTERM", AutomationSession.ExitTerminated));
        if (options.Headless)
        {
            return WithPlatform(options, profile, opening, (startServer, _, _) =>
            {
                GamePlatform.Shell = new DesktopShell(() => session.Stop());
                startServer().WaitUntilUp(TimeSpan.FromSeconds(15));
                Fields.Start(app, options.Field);
                return session.RunHeadless();
            });
        }
        return RunWindow(app, session, options, fonts, profile, opening, startup);
    }

    /// <summary>
    /// Opens the preference file, or finds the backup to go on from when it is damaged: the store to
    /// play on, the recovery the window offers, or the exit code when the run cannot go on.
    /// </summary>
    private static OpenedStore OpenStore(LaunchOptions options, string profile)
    {
        var backups = BackupFolder.OfProfile(profile);
        var store = new StoreHolder();
        try
        {
            store.Store = new SqlitePreferenceStore(profile);
        }
        catch (PreferenceStoreException e) when (e.KeptAsPath is not null)
        {
            // Never start over silently: the player's progress is in that file, or in a backup.
            if (StartRecovery.NewestGood(backups) is not { } newest)
            {
                Console.Error.WriteLine($"IdleAngel: {e.Message} There is no good backup in {backups.Directory} to go on from.");
                return new OpenedStore(store, backups, null, ExitPreferences);
            }
            if (options.RestoreBackup)
            {
                if (store.Restore(profile, newest) is { } problem)
                {
                    Console.Error.WriteLine($"IdleAngel: {e.Message} The backup could not be put in its place: {problem}");
                    return new OpenedStore(store, backups, null, ExitPreferences);
                }
                Console.Error.WriteLine($"IdleAngel: the preference file {e.FilePath} was damaged and is kept as {e.KeptAsPath}; going on from the newest good backup, {StartRecovery.Describe(newest)}.");
            }
            else if (options.Headless)
            {
                Console.Error.WriteLine($"IdleAngel: {e.Message} The newest good backup is {StartRecovery.Describe(newest)}; start with --restore-backup to go on from it.");
                return new OpenedStore(store, backups, null, ExitPreferences);
            }
            else
            {
                return new OpenedStore(store, backups, new RecoveryPlan(e.Message, newest), null);
            }
        }
        catch (PreferenceStoreException e)
        {
            Console.Error.WriteLine($"IdleAngel: {e.Message}");
            return new OpenedStore(store, backups, null, ExitPreferences);
        }
        return new OpenedStore(store, backups, null, null);
    }

    /// <summary>Waits for the preference file, sets the platform up around it, runs the game, and closes it all after.</summary>
    private static int WithPlatform(LaunchOptions options, string profile, Task<OpenedStore> opening,
        Func<Func<ServerConnection>, StoreHolder, RecoveryPlan?, int> run)
    {
        var (store, backups, recovery, exit) = opening.GetAwaiter().GetResult();
        using (store)
        {
            if (exit is { } code)
                return code;
            using var http = new DesktopHttpClient();
            using var notifications = new DesktopNotifications(Console.Error.WriteLine);
            if (store.Store is { } opened)
                GamePlatform.Preferences = opened;
            GamePlatform.Backups = backups;
            GamePlatform.ProfileDirectory = profile;
            Game.Shell.Settings.SupportSettings.Current = Game.Shell.Settings.SupportSettings.FromEnvironment(Environment.GetEnvironmentVariable);
            GamePlatform.Http = http;
            var signIn = new LocalSignIn(profile);
            GamePlatform.SignIn = signIn;
            var adverts = AdvertSettings.FromEnvironment();
            GamePlatform.Adverts = new LocalRewardedAdverts(adverts);
            GamePlatform.FallbackAdverts = new LocalFallbackAdverts(adverts);
            GamePlatform.Notifications = notifications;
            GamePlatform.Uptime = new LinuxUptimeClock();
            TimeManager.AwaySeconds = options.AwaySeconds;
            ServerConnection? server = null;
            ServerConnection StartServer() => server ??= ServerConnection.Start(profile, http, signIn, Console.Error.WriteLine);
            try
            {
                return run(StartServer, store, recovery);
            }
            finally
            {
                server?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
            }
        }
    }

    private static int RunWindow(GameApp app, AutomationSession session, LaunchOptions options, FontLocator.Found fonts, string profile,
        Task<OpenedStore> opening, StartupProfile? startup)
    {
        NativeHeap.KeepLargeBlocksSeparate();
        using var art = ArtStore.Open(ArtStore.DefaultDirectory(), EngineLog.Write);
        var device = new DesktopDevice { FixedSize = options.WindowSize is not null };
        GamePlatform.Device = device;
        using var window = new GameWindow(app, session, fonts, options.ScreenshotPath, options.Speed, art, options.WindowSize, device,
            options.WindowSize is null ? profile : null);
        return WithPlatform(options, profile, opening, (startServer, store, recovery) =>
        {
            // Without a display SDL falls back to drawing off screen, and nobody would see the game.
            if (SdlPointer.VideoDriver() is "offscreen" or "dummy" && Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") is null)
                return NoDisplay($"the display {Environment.GetEnvironmentVariable("DISPLAY")} cannot be opened");
            // The embedded server's start-up would compete with the window's: it follows the first frame.
            window.FirstFrameShown += () => startup?.End(EngineLog.Write);
            window.FirstFrameShown += () => startServer();
            GamePlatform.Shell = new DesktopShell(window.Exit);
            using var audio = new MonoGameAudio(SoundSource.Generate());
            GamePlatform.Audio = audio;
            window.Audio = audio;
            GamePlatform.Clipboard = new SdlClipboard();
            if (recovery is null)
            {
                Fields.Start(app, options.Field);
            }
            else
            {
                // The damaged file was kept aside; until the player chooses, nothing is written anywhere.
                RecoveryScene.Register(app, new RecoveryOffer(recovery.Backup,
                    () =>
                    {
                        if (store.Restore(profile, recovery.Backup) is { } problem)
                            return problem;
                        GamePlatform.Preferences = store.Store!;
                        EngineLog.Write($"IdleAngel: the damaged preference file is kept aside; going on from the newest good backup, {StartRecovery.Describe(recovery.Backup)}");
                        Fields.Start(app, options.Field);
                        return null;
                    },
                    () =>
                    {
                        session.Fail(ExitPreferences, $"IdleAngel: {recovery.Problem}");
                        window.Exit();
                    }));
                app.Scenes.LoadNow(RecoveryScene.Index);
            }
            window.Run();
            // Closing is going away: the clock schedules its reminders as for a minimised window.
            app.Pause(true);
            // A short first run still leaves the cache for the next start.
            art.WaitForWrites(TimeSpan.FromSeconds(5));
            if (window.ScreenshotError is { } shot)
                session.Fail(ExitScreenshot, $"IdleAngel: {shot}");
            session.Finish();
            var (average, max, bytes, frames) = window.FrameTimes;
            session.WriteSummary(
            [
                new("frameMsAverage", average), new("frameMsMax", max), new("frameBytesAverage", bytes), new("measuredFrames", frames),
                new("firstFrameMs", Math.Round(window.FirstFrameMs)), new("peakRssMb", Math.Round(ProcessFigures.PeakResidentMb, 1)),
            ]);
            return session.ExitCode;
        });
    }

    private static void Stop(PosixSignalContext context, AutomationSession session, string signal, int exitCode)
    {
        // A second signal while the first is being handled ends the process at once, as usual.
        if (session.StopRequested)
            return;
        context.Cancel = true;
        session.RequestStop(signal, exitCode);
    }

    /// <summary>The damaged preference file's message and the backup offered in its place.</summary>
    private sealed record RecoveryPlan(string Problem, ListedBackup Backup);

    /// <summary>What opening the preference file came to; an exit code when the run cannot go on.</summary>
    private sealed record OpenedStore(StoreHolder Store, BackupFolder Backups, RecoveryPlan? Recovery, int? Exit);

    /// <summary>The preference store of the run, opened at start or made from a backup later.</summary>
    private sealed class StoreHolder : IDisposable
    {
        public SqlitePreferenceStore? Store;

        /// <summary>A new preference file from the backup; null when done, else why not.</summary>
        public string? Restore(string profile, ListedBackup backup)
        {
            try
            {
                var made = new SqlitePreferenceStore(profile, startOverIfDamaged: true);
                if (!StartRecovery.RestoreInto(made, backup.Save!, out var problem))
                {
                    made.Dispose();
                    return problem;
                }
                Store = made;
                return null;
            }
            catch (PreferenceStoreException e)
            {
                return e.Message;
            }
        }

        public void Dispose() => Store?.Dispose();
    }

    private static bool NoDisplayNamed() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
        && Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") is null;

    private static int NoDisplay(string why)
    {
        Console.Error.WriteLine($"IdleAngel: no display to open the window on ({why}); run it in a desktop session or under xvfb-run, or add --headless");
        return ExitNoDisplay;
    }
}
