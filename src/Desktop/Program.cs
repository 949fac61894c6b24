using System.Runtime.InteropServices;
using IdleAngel.Desktop.Art;
using IdleAngel.Engine;
using IdleAngel.Game.App;
using IdleAngel.Game.App.Automation;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.Shell;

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

        // The preference file opens while the window is made: neither needs the other, and both take a while.
        var opening = Task.Run(() => new SqlitePreferenceStore(options.ProfileDirectory));
        var app = new GameApp();
        var session = new AutomationSession(app, options.RunSeconds, script, Console.Out.WriteLine, Console.Error.WriteLine);
        // The run ends at its next frame as at any other end: last commit, summary, server stopped.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Stop(c, session, "SIGINT", AutomationSession.ExitInterrupted));
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Stop(c, session, "SIGTERM", AutomationSession.ExitTerminated));
        if (options.Headless)
        {
            return WithPlatform(options, opening, startServer =>
            {
                GamePlatform.Shell = new DesktopShell(() => session.Stop());
                startServer().WaitUntilUp(TimeSpan.FromSeconds(15));
                Fields.Start(app, options.Field);
                return session.RunHeadless();
            });
        }
        return RunWindow(app, session, options, fonts, opening, startup);
    }

    /// <summary>Waits for the preference file, sets the platform up around it, runs the game, and closes it all after.</summary>
    private static int WithPlatform(LaunchOptions options, Task<SqlitePreferenceStore> opening, Func<Func<ServerConnection>, int> run)
    {
        SqlitePreferenceStore preferences;
        try
        {
            preferences = opening.GetAwaiter().GetResult();
        }
        catch (PreferenceStoreException e)
        {
            // Never start over silently: the player's progress is in that file.
            Console.Error.WriteLine($"IdleAngel: {e.Message}");
            return ExitPreferences;
        }

        using (preferences)
        using (var http = new DesktopHttpClient())
        using (var notifications = new DesktopNotifications(Console.Error.WriteLine))
        {
            GamePlatform.Preferences = preferences;
            Game.Shell.Settings.SupportSettings.Current = Game.Shell.Settings.SupportSettings.FromEnvironment(Environment.GetEnvironmentVariable);
            GamePlatform.Http = http;
            var signIn = new LocalSignIn(preferences.ProfileDirectory);
            GamePlatform.SignIn = signIn;
            var adverts = AdvertSettings.FromEnvironment();
            GamePlatform.Adverts = new LocalRewardedAdverts(adverts);
            GamePlatform.FallbackAdverts = new LocalFallbackAdverts(adverts);
            GamePlatform.Notifications = notifications;
            GamePlatform.Uptime = new LinuxUptimeClock();
            TimeManager.AwaySeconds = options.AwaySeconds;
            ServerConnection? server = null;
            ServerConnection StartServer() => server ??= ServerConnection.Start(preferences.ProfileDirectory, http, signIn, Console.Error.WriteLine);
            try
            {
                return run(StartServer);
            }
            finally
            {
                server?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
            }
        }
    }

    private static int RunWindow(GameApp app, AutomationSession session, LaunchOptions options, FontLocator.Found fonts, Task<SqlitePreferenceStore> opening,
        StartupProfile? startup)
    {
        NativeHeap.KeepLargeBlocksSeparate();
        using var art = ArtStore.Open(ArtStore.DefaultDirectory(), EngineLog.Write);
        var device = new DesktopDevice { FixedSize = options.WindowSize is not null };
        GamePlatform.Device = device;
        using var window = new GameWindow(app, session, fonts, options.ScreenshotPath, options.Speed, art, options.WindowSize, device);
        return WithPlatform(options, opening, startServer =>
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
            Fields.Start(app, options.Field);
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
