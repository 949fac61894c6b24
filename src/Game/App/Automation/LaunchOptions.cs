using System.Globalization;

namespace IdleAngel.Game.App.Automation;

/// <summary>
/// The game's command line. Used by players (./play), tests and benchmarks alike, so every
/// mistake is reported in one line instead of being guessed around.
/// </summary>
public sealed record LaunchOptions
{
    /// <summary>The longest run, wait or hold, in game seconds (about eleven and a half days; a headless hour takes under a second).</summary>
    public const double MaxSeconds = 1_000_000;

    public const string Usage =
        "usage: IdleAngel [--profile DIR] [--headless] [--run SECONDS] [--script FILE] [--screenshot FILE] [--field game|test|widgets] [--window WIDTHxHEIGHT] [--speed N] [--away SECONDS] [--restore-backup]";

    /// <summary>Folder of the preferences and the local server's data; null means the default one.</summary>
    public string? ProfileDirectory { get; init; }

    /// <summary>No window and no GPU: the scene runs on the virtual clock as fast as it can.</summary>
    public bool Headless { get; init; }

    /// <summary>Game seconds to run before exiting; null runs until the window closes or the script ends.</summary>
    public double? RunSeconds { get; init; }

    public string? ScriptPath { get; init; }
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Where to start instead of the start scene: straight in the game ("game") or one of the check
    /// fields; null (the default) starts in the start scene.
    /// </summary>
    public string? Field { get; init; }

    /// <summary>Start as if this many seconds had passed since the last play.</summary>
    public int? AwaySeconds { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>When the preference file is found damaged, go on from the newest good backup instead of stopping.</summary>
    public bool RestoreBackup { get; init; }

    /// <summary>Size of the window's drawing area in pixels; null opens it at 540x960.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Game frames per drawn frame in the window: N times real time, for long checks and benchmarks.</summary>
    public int Speed { get; init; } = 1;

    public const int MaxSpeed = 600;

    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string error)
    {
        options = new LaunchOptions();
        error = "";
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return null;
                return args[++i];
            }
            switch (arg)
            {
                case "--help" or "-h":
                    o = o with { ShowHelp = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--restore-backup":
                    o = o with { RestoreBackup = true };
                    break;
                case "--profile" or "--script" or "--screenshot" or "--field" or "--run" or "--window" or "--speed" or "--away":
                    var value = Value();
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = $"{arg} needs a value";
                        return false;
                    }
                    switch (arg)
                    {
                        case "--profile":
                            o = o with { ProfileDirectory = value };
                            break;
                        case "--script":
                            o = o with { ScriptPath = value };
                            break;
                        case "--screenshot":
                            o = o with { ScreenshotPath = value };
                            break;
                        case "--window":
                            if (!TryParseSize(value, out var size))
                            {
                                error = $"--window: '{value}' is not a size such as 720x1280 (each side 64 to 8192 pixels)";
                                return false;
                            }
                            o = o with { WindowSize = size };
                            break;
                        case "--field":
                            if (!Fields.IsKnown(value))
                            {
                                error = $"--field: unknown field '{value}' (known: {string.Join(", ", Fields.Names)})";
                                return false;
                            }
                            o = o with { Field = value };
                            break;
                        case "--away":
                            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var away))
                            {
                                error = $"--away: '{value}' is not a whole number of seconds (0 or more)";
                                return false;
                            }
                            o = o with { AwaySeconds = away };
                            break;
                        case "--speed":
                            if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var speed) || speed < 1 || speed > MaxSpeed)
                            {
                                error = $"--speed: '{value}' is not a whole number from 1 to {MaxSpeed}";
                                return false;
                            }
                            o = o with { Speed = speed };
                            break;
                        default:
                            if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                            {
                                error = $"--run: '{value}' is not a number of seconds (0 or more)";
                                return false;
                            }
                            if (s > MaxSeconds)
                            {
                                error = $"--run: '{value}' is more than {MaxSeconds:0} seconds, the longest a run may be";
                                return false;
                            }
                            o = o with { RunSeconds = s };
                            break;
                    }
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return false;
            }
        }
        if (o.ShowHelp)
        {
            options = o;
            return true;
        }
        if (o.Headless && o.ScreenshotPath is not null)
        {
            error = "--screenshot needs the window: a headless run has no picture to take (drop --headless)";
            return false;
        }
        if (o.Headless && o.Speed != 1)
        {
            error = "--speed is for the window: --headless already runs as fast as it can";
            return false;
        }
        if (o.Headless && o.WindowSize is not null)
        {
            error = "--window needs the window: a headless run has none (drop --headless)";
            return false;
        }
        if (o.Headless && o.RunSeconds is null && o.ScriptPath is null)
        {
            error = "--headless needs --run SECONDS or --script FILE, or it would never end";
            return false;
        }
        options = o;
        return true;
    }

    private static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        var x = text.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        if (x <= 0
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w < 64 || h < 64 || w > 8192 || h > 8192)
            return false;
        size = (w, h);
        return true;
    }
}
