using System.Globalization;
using System.Text;

namespace IdleAngel.Game.App.Automation;

public enum ScriptVerb : byte
{
    Wait,
    Tap,
    Hold,
    Type,
    Back,
    Dump,
    Slide,
    Until,
}

/// <summary>One line of a script. <see cref="Line"/> is 1-based, for messages.</summary>
public sealed record ScriptAction(int Line, ScriptVerb Verb, string Name = "", double Seconds = 0, string Text = "");

/// <summary>A script line that cannot run: malformed, or naming a widget that is not on screen.</summary>
public sealed class ScriptException(int line, string message) : Exception(line > 0 ? $"script line {line}: {message}" : $"script: {message}")
{
    public int Line { get; } = line;
}

/// <summary>
/// Reads a script: one action per line, blank lines and lines starting with '#' skipped.
/// <code>
/// wait 2.5              game seconds
/// tap NAME              NAME = object name or shown text, rest of the line (or "quoted")
/// hold NAME 1.5         press, keep held that many game seconds, release
/// type NAME TEXT        tap the text box, then type TEXT (rest of the line)
/// slide NAME 0.3        press a slider at that fraction of its width and let go (a volume)
/// back                  the back key
/// dump                  one JSON line: visible widgets and the player's main values
/// until NAME            wait (up to 30 real seconds) until NAME is on screen and not covered
/// until "NAME" 5        the same with a limit of its own
/// </code>
/// A NAME with spaces is written as the rest of the line, or in double quotes (\" and \\ inside).
/// Seconds are at most <see cref="LaunchOptions.MaxSeconds"/>.
/// </summary>
public static class ScriptParser
{
    /// <summary>Real seconds an <c>until</c> waits when the line gives no limit.</summary>
    public const double UntilDefaultSeconds = 30;

    public static IReadOnlyList<ScriptAction> Parse(string text)
    {
        var actions = new List<ScriptAction>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var action = ParseLine(i + 1, lines[i].TrimEnd('\r'));
            if (action is not null)
                actions.Add(action);
        }
        return actions;
    }

    public static IReadOnlyList<ScriptAction> Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException(0, $"cannot read the file: {e.Message}");
        }
        return Parse(text);
    }

    /// <summary>Parses one line; null for blank and comment lines.</summary>
    public static ScriptAction? ParseLine(int line, string raw)
    {
        var s = raw.Trim();
        if (s.Length == 0 || s[0] == '#')
            return null;
        var space = IndexOfSpace(s);
        var verb = space < 0 ? s : s[..space];
        var rest = space < 0 ? "" : s[(space + 1)..].Trim();
        switch (verb.ToLowerInvariant())
        {
            case "wait":
                return new ScriptAction(line, ScriptVerb.Wait, Seconds: Seconds(line, rest, "wait S"));
            case "tap":
                return new ScriptAction(line, ScriptVerb.Tap, Name: WholeName(line, rest, "tap NAME"));
            case "hold":
                {
                    var cut = LastSpace(rest);
                    if (cut < 0)
                        throw new ScriptException(line, "expected 'hold NAME SECONDS'");
                    var seconds = Seconds(line, rest[(cut + 1)..], "hold NAME SECONDS");
                    return new ScriptAction(line, ScriptVerb.Hold, Name: WholeName(line, rest[..cut].TrimEnd(), "hold NAME SECONDS"), Seconds: seconds);
                }
            case "type":
                {
                    var (name, after) = FirstName(line, rest);
                    var typed = after;
                    if (after.Length > 0 && after[0] == '"')
                    {
                        // Quotes keep leading or trailing spaces of the typed text.
                        typed = Unquote(line, after, out var end);
                        if (end != after.Length)
                            throw new ScriptException(line, $"unexpected text after the quoted text: '{after[end..].Trim()}'");
                    }
                    if (name.Length == 0 || typed.Length == 0)
                        throw new ScriptException(line, "expected 'type NAME TEXT'");
                    return new ScriptAction(line, ScriptVerb.Type, Name: name, Text: typed);
                }
            case "slide":
                {
                    var cut = LastSpace(rest);
                    if (cut < 0)
                        throw new ScriptException(line, "expected 'slide NAME FRACTION'");
                    var text = rest[(cut + 1)..];
                    if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f >= 0 && f <= 1))
                        throw new ScriptException(line, $"'{text}' is not a fraction from 0 to 1 in 'slide NAME FRACTION'");
                    return new ScriptAction(line, ScriptVerb.Slide, Name: WholeName(line, rest[..cut].TrimEnd(), "slide NAME FRACTION"), Seconds: f);
                }
            case "until":
                {
                    // The rest of the line is the name (texts often end in numbers); a limit needs a quoted name.
                    if (rest.Length > 0 && rest[0] == '"')
                    {
                        var name = Unquote(line, rest, out var end);
                        var after = rest[end..].Trim();
                        var limit = after.Length == 0 ? UntilDefaultSeconds : Seconds(line, after, "until NAME [SECONDS]");
                        return new ScriptAction(line, ScriptVerb.Until, Name: name, Seconds: limit);
                    }
                    return new ScriptAction(line, ScriptVerb.Until, Name: WholeName(line, rest, "until NAME [SECONDS]"), Seconds: UntilDefaultSeconds);
                }
            case "back":
                NoArguments(line, rest, "back");
                return new ScriptAction(line, ScriptVerb.Back);
            case "dump":
                NoArguments(line, rest, "dump");
                return new ScriptAction(line, ScriptVerb.Dump);
            default:
                throw new ScriptException(line, $"unknown action '{verb}' (expected wait, tap, hold, type, slide, until, back or dump)");
        }
    }

    private static double Seconds(int line, string text, string form)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0)
            throw new ScriptException(line, text.Length == 0 ? $"expected '{form}'" : $"'{text}' is not a number of seconds (0 or more) in '{form}'");
        if (v > LaunchOptions.MaxSeconds)
            throw new ScriptException(line, $"'{text}' is more than {LaunchOptions.MaxSeconds:0} seconds, the longest a wait or hold may be, in '{form}'");
        return v;
    }

    private static void NoArguments(int line, string rest, string verb)
    {
        if (rest.Length > 0)
            throw new ScriptException(line, $"'{verb}' takes nothing after it, found '{rest}'");
    }

    /// <summary>The whole text as a name: quoted, or taken as it stands.</summary>
    private static string WholeName(int line, string text, string form)
    {
        if (text.Length == 0)
            throw new ScriptException(line, $"expected '{form}'");
        if (text[0] != '"')
            return text;
        var name = Unquote(line, text, out var end);
        if (end != text.Length)
            throw new ScriptException(line, $"unexpected text after the quoted name: '{text[end..].Trim()}'");
        if (name.Length == 0)
            throw new ScriptException(line, "the name is empty");
        return name;
    }

    /// <summary>The first word or quoted name, and what follows it.</summary>
    private static (string Name, string After) FirstName(int line, string text)
    {
        if (text.Length == 0)
            return ("", "");
        if (text[0] == '"')
        {
            var name = Unquote(line, text, out var end);
            return (name, text[end..].Trim());
        }
        var space = IndexOfSpace(text);
        return space < 0 ? (text, "") : (text[..space], text[(space + 1)..].Trim());
    }

    private static string Unquote(int line, string text, out int end)
    {
        var sb = new StringBuilder();
        for (var i = 1; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\\' && i + 1 < text.Length && text[i + 1] is '"' or '\\')
            {
                sb.Append(text[++i]);
                continue;
            }
            if (c == '"')
            {
                end = i + 1;
                return sb.ToString();
            }
            sb.Append(c);
        }
        throw new ScriptException(line, "a quote is not closed");
    }

    private static int IndexOfSpace(string s)
    {
        for (var i = 0; i < s.Length; i++)
            if (char.IsWhiteSpace(s[i]))
                return i;
        return -1;
    }

    private static int LastSpace(string s)
    {
        for (var i = s.Length - 1; i >= 0; i--)
            if (char.IsWhiteSpace(s[i]))
                return i;
        return -1;
    }
}
