/*
 * Turns label text with inline tags into runs of uniformly styled text. Parse scans left to right,
 * buffering characters; TryTag recognises a tag and calls back into Flush, which emits the buffer
 * as a run in the style still in force, before changing the style state. Colour, size and bold are
 * tracked separately, so tags may close in any order. Strip reuses the same scan and keeps only
 * the text.
 */
using System.Globalization;
using System.Text;

namespace IdleAngel.Engine.UI;

public readonly record struct RichRun(string Text, Rgba Color, float Size, bool Bold);

/// <summary>
/// The small rich-text dialect of the game's labels: &lt;color=#rrggbb&gt; (or a few colour names),
/// &lt;size=N&gt;, &lt;b&gt;, each closed by its end tag. Unknown or broken tags are shown as text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Rgba> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Rgba.White,
        ["black"] = Rgba.Black,
        ["red"] = new(255, 0, 0),
        ["green"] = new(0, 255, 0),
        ["blue"] = new(0, 0, 255),
        ["yellow"] = new(255, 235, 4),
        ["orange"] = new(255, 165, 0),
        ["grey"] = new(128, 128, 128),
        ["gray"] = new(128, 128, 128),
    };

    public static IReadOnlyList<RichRun> Parse(string text, Rgba color, float size, bool bold)
    {
        var runs = new List<RichRun>(1);
        // Without a '<' the string itself becomes the single run; empty text gives an empty list.
        if (text.IndexOf('<') < 0)
        {
            if (text.Length > 0)
                runs.Add(new RichRun(text, color, size, bold));
            return runs;
        }
        var colors = new Stack<Rgba>();
        var sizes = new Stack<float>();
        // A depth, not a flag: in <b><b>x</b>y</b> the y is still bold. A base style that is
        // already bold stays so whatever the tags say.
        var bolds = 0;
        var sb = new StringBuilder();
        var i = 0;
        void Flush()
        {
            if (sb.Length == 0)
                return;
            runs.Add(new RichRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : color, sizes.Count > 0 ? sizes.Peek() : size, bold || bolds > 0));
            sb.Clear();
        }
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                // At a final '<' the start index equals the length, which IndexOf accepts,
                // returning -1; the '<' is then kept as text.
                var end = text.IndexOf('>', i + 1);
                if (end > i)
                {
                    var tag = text.AsSpan(i + 1, end - i - 1);
                    if (TryTag(tag, colors, sizes, ref bolds, Flush))
                    {
                        i = end + 1;
                        continue;
                    }
                }
            }
            // After a rejected tag just its '<' is consumed, so a real tag further on is still
            // found: in "a < b <b>c" the first try reads " b <b" and fails, yet c comes out bold.
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    private static bool TryTag(ReadOnlySpan<char> tag, Stack<Rgba> colors, Stack<float> sizes, ref int bolds, Action flush)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[6..].Trim('"').ToString();
            // Rejection comes before the flush, so a bad value neither splits the run nor touches
            // the stack.
            if (!Rgba.TryParse(v, out var c) && !Named.TryGetValue(v, out c))
                return false;
            flush();
            colors.Push(c);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            if (!float.TryParse(tag[5..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var s))
                return false;
            flush();
            sizes.Push(s);
            return true;
        }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            bolds++;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            // A stray end tag changes no style but is still removed from the text.
            if (colors.Count > 0) colors.Pop();
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            if (sizes.Count > 0) sizes.Pop();
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            flush();
            if (bolds > 0) bolds--;
            return true;
        }
        return false;
    }

    /// <summary>The text as a player reads it, tags removed.</summary>
    public static string Strip(string text)
    {
        if (text.IndexOf('<') < 0)
            return text;
        var sb = new StringBuilder(text.Length);
        // Colour and size are placeholders here, since only each run's text is read.
        foreach (var run in Parse(text, Rgba.White, 1, false))
            sb.Append(run.Text);
        return sb.ToString();
    }
}
