/*
 * Queues a single job that draws the panels for the chat, the offline notice and the ranking rows,
 * plus a crossed-out signal icon. The panels come from UiArt.Panel and differ only in the
 * arguments passed, while Offline builds its icon from shapes on its own canvas.
 */
namespace IdleAngel.Desktop.Art;

/// <summary>The chat window, the no-connection notice and the ranking rows.</summary>
internal static class SocialArt
{
    public static void AddJobs(List<Action<ArtSink>> jobs)
    {
        jobs.Add(s =>
        {
            s.Add("ui/chat_window", UiArt.Panel(128, Color4.Hex(0x141A30, 0.94f), Color4.Hex(0x6A8AD0), 28, 0.08f));
            s.Add("ui/offline_bar", UiArt.Panel(64, Color4.Hex(0x7A1A26, 0.92f), Color4.Hex(0xFF8A8A), 16, 0.08f, rim: 2));
            s.Add("ui/rank_row", UiArt.Panel(128, Color4.Hex(0xFFF8EA), Color4.Hex(0xC8A070), 24, 0.04f, rim: 3));
            s.Add("ui/rank_row_me", UiArt.Panel(128, Color4.Hex(0xFFE7A8), Color4.Hex(0xE8A030), 24, 0.08f, glow: true, rim: 4));
            s.Add("ui/icon_offline", Offline(64));
        });
    }

    /// <summary>Three signal arcs, the outer two dimmed, crossed by a red bar.</summary>
    private static PixelImage Offline(int size)
    {
        using var c = new Canvas(size, size);
        var x = size / 2f;
        var y = size * 0.72f;
        var r = size * 0.42f;
        for (var i = 0; i < 3; i++)
        {
            // The outer radii are r, 0.7r and 0.4r, and each band is 0.14r thick.
            var outer = r * (1f - i * 0.3f);
            var ring = Shape.Circle(x, y, outer).Subtract(Shape.Circle(x, y, outer - r * 0.14f));
            // The triangle opens 45 degrees to either side of straight up, which cuts the ring
            // down to its upper quarter.
            var upper = ring.Intersect(Shape.Polygon(x, y, x - size, y - size, x + size, y - size));
            c.Fill(upper, Color4.White.WithA(i == 2 ? 1f : 0.55f));
        }
        c.Fill(Shape.Circle(x, y, r * 0.12f), Color4.White);
        var slash = Shape.Capsule(x - r * 0.8f, y - r * 0.95f, x + r * 0.8f, y + r * 0.1f, r * 0.1f);
        // The dark grown copy goes first, so it shows only as an outline round the red bar.
        c.Fill(slash.Grow(r * 0.06f), Color4.Hex(0x2A0A10));
        c.Fill(slash, Color4.Hex(0xFF4A4A));
        return c.ToImage();
    }
}
