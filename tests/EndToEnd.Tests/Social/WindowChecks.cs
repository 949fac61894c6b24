using System.Text.Json;

namespace IdleAngel.EndToEnd.Tests.Social;

/// <summary>What the social window tests read off a run: a dump's widgets, and how much a screenshot shows.</summary>
internal static class WindowChecks
{
    public static List<(string Name, string Text)> Widgets(JsonElement dump) =>
        dump.GetProperty("widgets").EnumerateArray().Select(w => (w.GetProperty("name").GetString()!, w.GetProperty("text").GetString()!)).ToList();

    /// <summary>Distinct colours on a grid of every other pixel: a screen drawn with its pictures has well over a thousand.</summary>
    public static int Colours(PngReader.Picture png)
    {
        var colours = new HashSet<int>();
        for (var y = 0; y < png.Height; y += 2)
            for (var x = 0; x < png.Width; x += 2)
            {
                var (r, g, b) = png[x, y];
                colours.Add(r << 16 | g << 8 | b);
            }
        return colours.Count;
    }
}
