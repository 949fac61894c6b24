/*
 * Draws the quest pictures in code and hands each to an ArtSink under a "ui/Quest/" name. AddJobs
 * only queues two closures, and the drawing happens when whoever holds the list runs them. Each
 * picture method makes its own Canvas, paints from back to front, converts the result to a
 * PixelImage and disposes the canvas, so the jobs share no state. Row and Guide also pass ToImage
 * a border, which has to stay wide enough to contain their rounded corners.
 */
namespace IdleAngel.Desktop.Art;

/// <summary>
/// The quests' pictures: the rows of the quest screen (open, done, and the dimmed bonus card), the
/// guide panel on the main screen with its done overlay, the done stamp, and the bonus chest.
/// </summary>
internal static class QuestArt
{
    public static void AddJobs(List<Action<ArtSink>> jobs)
    {
        jobs.Add(s =>
        {
            // The three rows have the same geometry, so they can be swapped for one another; only
            // the colours and the done band differ.
            s.Add("ui/Quest/list_default", Row(Color4.Hex(0x262E54), Color4.Hex(0x6A7AB8), Color4.Hex(0x8A9AD8), done: false));
            s.Add("ui/Quest/list_complete", Row(Color4.Hex(0x4A3A18), Color4.Hex(0xFFD040), Color4.Hex(0xFFE890), done: true));
            s.Add("ui/Quest/default", Row(Color4.Hex(0x34343F), Color4.Hex(0x8A8A9A), Color4.Hex(0xA0A0B0), done: false));
            s.Add("ui/Quest/guide", Guide(done: false));
            s.Add("ui/Quest/guide_done", Guide(done: true));
        });
        jobs.Add(s =>
        {
            s.Add("ui/Quest/stamp", Stamp());
            s.Add("ui/Quest/bonus", Chest());
        });
    }

    /// <summary>A quest row: a rounded card with a lit left edge (border 28), golden and glowing once done.</summary>
    private static PixelImage Row(Color4 fill, Color4 rim, Color4 edge, bool done)
    {
        using var c = new Canvas(128, 128);
        var outer = Shape.RoundRect(2, 2, 124, 124, 20);
        // Three nested cards make the edge: insets of 2, 3 and 6 leave one pixel of dark outline
        // and three of rim around the fill.
        c.Fill(outer, rim.Darker(0.45f));
        c.Fill(Shape.RoundRect(3, 3, 122, 122, 19), rim);
        var inner = Shape.RoundRect(6, 6, 116, 116, 16);
        c.Fill(inner, Paints.Vertical(6, fill.Lighter(0.14f), 122, fill.Darker(0.18f)));
        // The strip's own corner radius is 5 against the card's 16, so without the Intersect its
        // corners would spill over the rim.
        c.Fill(Shape.RoundRect(6, 6, 10, 116, 5).Intersect(inner), edge.WithA(0.85f));
        c.Fill(Shape.RoundRect(20, 10, 96, 10, 5), Color4.White.WithA(0.07f));
        // Subtracting the card shrunk by 5 leaves a five-pixel band just inside the rim, and the
        // middle keeps its colour.
        if (done)
            c.Fill(inner.Subtract(inner.Grow(-5)), Color4.Hex(0xFFF0B0, 0.4f));
        // The outer corner starts at 2 with radius 20 and so ends at 22, inside the border of 28.
        // A larger radius needs a larger border.
        return c.ToImage(0.5f, 0.5f, 28);
    }

    /// <summary>The guide panel (border 26): a dark banner with a gilded rim; done, a warm golden glow over it.</summary>
    private static PixelImage Guide(bool done)
    {
        using var c = new Canvas(128, 128);
        var outer = Shape.RoundRect(2, 2, 124, 124, 18);
        // The done picture is a separate, translucent drawing that returns early, so changes to
        // the dark banner below do not reach it.
        if (done)
        {
            c.Fill(outer, Color4.Hex(0xFFC83A, 0.85f));
            c.Fill(Shape.RoundRect(5, 5, 118, 118, 15), Paints.Vertical(5, Color4.Hex(0xFFE08A, 0.82f), 123, Color4.Hex(0xE08A20, 0.82f)));
            c.Fill(Shape.RoundRect(12, 9, 104, 22, 11), Color4.White.WithA(0.3f));
            return c.ToImage(0.5f, 0.5f, 26);
        }
        c.Fill(outer, Color4.Hex(0x5A3A10));
        c.Fill(Shape.RoundRect(3, 3, 122, 122, 17), Paints.Vertical(3, Color4.Hex(0xFFE08A), 125, Color4.Hex(0xC08A2A)));
        c.Fill(Shape.RoundRect(6, 6, 116, 116, 14), Paints.Vertical(6, Color4.Hex(0x2A3460, 0.94f), 122, Color4.Hex(0x141A36, 0.94f)));
        c.Fill(Shape.RoundRect(12, 10, 104, 8, 4), Color4.White.WithA(0.08f));
        return c.ToImage(0.5f, 0.5f, 26);
    }

    /// <summary>The done stamp: a gold seal with a ribboned edge and a white check.</summary>
    private static PixelImage Stamp()
    {
        using var c = new Canvas(96, 96);
        c.Glow(Shape.Circle(48, 48, 30), Color4.Hex(0xFFF0A0, 0.8f), 14, 0.6f);
        // Sixteen points between radii 34 and 40 give shallow teeth. The disc drawn next has
        // radius 29, so it leaves the teeth showing all round.
        c.Part(Shape.Star(48, 48, 40, 34, 16), Color4.Hex(0xE8A020), 2.5f);
        c.Part(Shape.Circle(48, 48, 29), Color4.Hex(0xFFC83A), 2.5f, Paints.Vertical(19, Color4.Hex(0xFFF0A0), 77, Color4.Hex(0xD08A10)));
        // The two strokes share the point (44, 60). Joining them before Grow gives one outline
        // with no dark seam at the elbow.
        var check = Shape.Capsule(34, 49, 44, 60, 5).Union(Shape.Capsule(44, 60, 64, 36, 5));
        c.Fill(check.Grow(2.5f), Color4.Hex(0x7A4A08));
        c.Fill(check, Color4.White);
        return c.ToImage();
    }

    /// <summary>The all-six bonus: a small chest, open, heaped with diamonds.</summary>
    private static PixelImage Chest()
    {
        using var c = new Canvas(128, 128);
        c.Glow(Shape.Ellipse(64, 60, 34, 22), Color4.Hex(0x9AF0FF, 0.7f), 24, 0.6f);
        c.Part(Shape.RoundRect(22, 28, 84, 34, 14), Color4.Hex(0xA0602A), 3.5f, Paints.Vertical(28, Color4.Hex(0xD08A4A), 62, Color4.Hex(0x7A4418)));
        c.Fill(Shape.RoundRect(30, 34, 68, 22, 9), Color4.Hex(0x2A1408));
        // The gems must come before the body: the one at (56, 58) reaches down to y 67, and the
        // body, starting at y 60, hides its tip so that it seems to lie inside.
        foreach (var (x, y, r) in new[] { (46f, 52f, 13f), (66f, 46f, 16f), (86f, 54f, 12f), (56f, 58f, 10f), (78f, 60f, 10f) })
            Gem(c, x, y, r);
        var body = Shape.RoundRect(18, 60, 92, 48, 8);
        c.Part(body, Color4.Hex(0xB0703A), 3.5f, Paints.Vertical(60, Color4.Hex(0xD89050), 108, Color4.Hex(0x7A4418)));
        foreach (var x in new[] { 30f, 98f })
            c.Part(Shape.RoundRect(x - 5, 60, 10, 48, 2), Color4.Hex(0xFFC83A), 2);
        c.Part(Shape.RoundRect(18, 60, 92, 9, 3), Color4.Hex(0xFFC83A), 2);
        c.Part(Shape.RoundRect(56, 72, 16, 18, 4), Color4.Hex(0xFFD860), 2);
        c.Fill(Shape.Circle(64, 80, 3), Color4.Hex(0x5A3408));
        return c.ToImage();
    }

    /// <summary>
    /// Every measure scales with r. With r 10 at y 58 the flat top is at 50, the tip at 67 and the
    /// dark outline one pixel wide.
    /// </summary>
    private static void Gem(Canvas c, float x, float y, float r)
    {
        var gem = Shape.Polygon(x - r, y - r * 0.3f, x - r * 0.55f, y - r * 0.8f, x + r * 0.55f, y - r * 0.8f, x + r, y - r * 0.3f, x, y + r * 0.9f);
        c.Fill(gem.Grow(r * 0.1f), Color4.Hex(0x1A4A7A));
        c.Fill(gem, Paints.Linear(x - r, y - r, Color4.Hex(0xE8FFFF), x + r, y + r, Color4.Hex(0x3AB0F0)));
        c.Fill(Shape.Polygon(x - r * 0.5f, y - r * 0.7f, x - r * 0.1f, y - r * 0.7f, x - r * 0.3f, y - r * 0.35f), Color4.White.WithA(0.8f));
    }
}
