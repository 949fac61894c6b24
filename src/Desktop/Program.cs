using IdleAngel.Engine;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Shell.Automation;

namespace IdleAngel.Desktop;

/// <summary>
/// The game's entry point: reads the command line, opens the player's preferences, then runs the
/// game in its window or headless. Exit codes: 0 done, 1 crash, 2 bad command line or script,
/// 3 preferences unusable, 4 no font, 5 screenshot not written.
/// </summary>
internal static class Program
{
    public const int ExitUsage = 2;
    public const int ExitPreferences = 3;
    public const int ExitNoFont = 4;
    public const int ExitScreenshot = 5;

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
            if (FontLocator.Locate() is not { } found)
            {
                Console.Error.WriteLine("IdleAngel: no font found; install the Korean font with 'apt-get install fonts-nanum' (or run ./play, which does)");
                return ExitNoFont;
            }
            if (!found.HasKorean)
                Console.Error.WriteLine($"IdleAngel: no Korean font found, Korean text will not show; install it with 'apt-get install fonts-nanum'. Using {found.Regular}");
            fonts = found;
        }

        SqlitePreferenceStore preferences;
        try
        {
            preferences = new SqlitePreferenceStore(options.ProfileDirectory);
        }
        catch (PreferenceStoreException e)
        {
            // Never start over silently: the player's progress is in that file.
            Console.Error.WriteLine($"IdleAngel: {e.Message}");
            return ExitPreferences;
        }

        using (preferences)
        using (var http = new DesktopHttpClient())
        {
            GamePlatform.Preferences = preferences;
            GamePlatform.Http = http;
            GamePlatform.SignIn = new LocalSignIn(preferences.ProfileDirectory);
            var server = ServerConnection.Start(preferences.ProfileDirectory, http, GamePlatform.SignIn, Console.Error.WriteLine);
            try
            {
                return RunGame(options, script, fonts);
            }
            finally
            {
                server.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
            }
        }
    }

    private static int RunGame(LaunchOptions options, IReadOnlyList<ScriptAction>? script, FontLocator.Found fonts)
    {
        var app = new GameApp();
        var session = new AutomationSession(app, options.RunSeconds, script, Console.Out.WriteLine, Console.Error.WriteLine);
        if (options.Headless)
        {
            GamePlatform.Shell = new DesktopShell(() => session.Stop());
            Fields.Start(app, options.Field, skipStart: true);
            return session.RunHeadless();
        }
        return RunWindow(app, session, options, fonts);
    }

    private static int RunWindow(GameApp app, AutomationSession session, LaunchOptions options, FontLocator.Found fonts)
    {
        var library = ArtTextures.Generate();
        using var window = new GameWindow(app, session, fonts, options.ScreenshotPath, library, options.WindowSize);
        GamePlatform.Shell = new DesktopShell(window.Exit);
        using var audio = new MonoGameAudio(SoundSource.Generate());
        GamePlatform.Audio = audio;
        window.Audio = audio;
        Fields.Start(app, options.Field, skipStart: false);
        window.Run();
        if (window.ScreenshotError is { } shot)
            session.Fail(ExitScreenshot, $"IdleAngel: {shot}");
        var (average, max, bytes, frames) = window.FrameTimes;
        session.WriteSummary([new("frameMsAverage", average), new("frameMsMax", max), new("frameBytesAverage", bytes), new("measuredFrames", frames)]);
        return session.ExitCode;
    }
}
