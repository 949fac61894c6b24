/*
 * Draws nine relic pictures, and the cell, frame, result panel and ray burst that go with them,
 * and hands them to an ArtSink under "ui/Relic/" names. AddJobs queues one job per relic and one
 * more for the four screen pieces. Relic is the common path: it lays down a glow, calls the
 * drawing at its index in Relics, adds two twinkles and converts the canvas. Auras and Relics are
 * parallel tables, and the same index becomes the picture's name, so their order has to be kept in
 * step. Within each drawing the order of calls matters too, since later shapes cover earlier ones.
 */
using System.Numerics;

namespace IdleAngel.Desktop.Art;

/// <summary>
/// The nine relics, each the thing its name says, drawn over a soft aura of its own colour, and
/// the relic screen's pieces: the cell, the picture frame, the result popup and the reveal's burst.
/// The "abyss" relics (lantern, hourglass, eye) share a violet glow.
/// </summary>
internal static class RelicArt
{
    /// <summary>
    /// The relic drawings use fixed coordinates for a 128-pixel square centred on (64, 64), so
    /// changing this alone resizes the canvas without scaling what is on it.
    /// </summary>
    public const int Size = 128;

    private static readonly Color4 Gold = Color4.Hex(0xFFC83A);
    /// <summary>
    /// Must stay above Auras: static fields are initialised in textual order, and below it the
    /// table would pick up the default value instead. Eye's aura is a separate literal, so changing
    /// this colour does not change that entry.
    /// </summary>
    private static readonly Color4 Abyss = Color4.Hex(0xB05AFF);

    /// <summary>Each relic's aura colour, in relic order.</summary>
    private static readonly Color4[] Auras =
    [
        Color4.Hex(0xFF6A3A), Color4.Hex(0xFFD040), Abyss, Color4.Hex(0x5AC8FF), Color4.Hex(0xFF8A3A),
        Color4.Hex(0x4A8AFF), Abyss, Color4.Hex(0x3AE0C8), Color4.Hex(0xD040FF),
    ];

    /// <summary>
    /// A drawing paints on a canvas it is lent; Relic creates, converts and disposes it.
    /// </summary>
    private delegate void Drawing(Canvas c);

    /// <summary>
    /// The position is both the index into Auras and the published name: Hourglass is 6, takes
    /// Auras[6] and becomes "ui/Relic/6". Inserting a relic in the middle renames all those after
    /// it, and a relic without a matching aura fails when its job runs.
    /// </summary>
    private static readonly Drawing[] Relics = [Scroll, Pouch, Lantern, Scale, Hammer, Book, Hourglass, Ring, Eye];

    public static void AddJobs(List<Action<ArtSink>> jobs)
    {
        for (var r = 0; r < Relics.Length; r++)
        {
            // The lambda needs its own copy. It would otherwise capture the loop variable itself,
            // which is 9 once the loop ends, and a job run after that would index past both
            // tables.
            var n = r;
            jobs.Add(s => s.Add($"ui/Relic/{n}", Relic(n)));
        }
        jobs.Add(s =>
        {
            s.Add("ui/Relic/cell", UiArt.Panel(128, Color4.Hex(0x241C3C, 0.95f), Color4.Hex(0x9A7AD8), 28, 0.12f));
            s.Add("ui/Relic/frame", Frame());
            s.Add("ui/Relic/result", UiArt.Panel(128, Color4.Hex(0x1C1634, 0.97f), Color4.Hex(0xE8B040), 32, 0.15f, glow: true, rim: 5));
            s.Add("ui/Relic/burst", Burst());
        });
    }

    private static PixelImage Relic(int r)
    {
        using var c = new Canvas(Size, Size);
        var aura = Auras[r];
        // The glow goes first to lie behind the relic, and the twinkles last so that no part of
        // the relic covers them.
        c.Glow(Shape.Circle(64, 64, 26), aura.WithA(0.55f), 36, 0.55f);
        Relics[r](c);
        Twinkle(c, 100, 28, 7, aura);
        Twinkle(c, 26, 98, 5, aura);
        return c.ToImage();
    }

    /// <summary>
    /// An inner radius a quarter of the outer one makes the four-pointed star a thin cross. The
    /// glow scales with it: r 7 gives a glow size of 9.8.
    /// </summary>
    private static void Twinkle(Canvas c, float x, float y, float r, Color4 tint)
    {
        c.Glow(Shape.Circle(x, y, 1), tint.Lighter(0.5f), r * 1.4f, 0.8f);
        c.Fill(Shape.Star(x, y, r, r * 0.25f, 4), Color4.White);
    }

    // ------------------------------------------------------------------ the relics

    /// <summary>공격력 강화 스크롤: an open scroll with a sword on it, its rolls at both ends and a red seal.</summary>
    private static void Scroll(Canvas c)
    {
        var sheet = Shape.RoundRect(30, 30, 68, 70, 4);
        c.Part(sheet, Color4.Hex(0xF4E2B8), 3, Paints.Vertical(30, Color4.Hex(0xFFF4D8), 100, Color4.Hex(0xE0C890)));
        // The lines of writing shrink from 48 to 38 to 28 wide. The last ends at x 68, clear of
        // the seal, whose left edge is at 82.
        for (var i = 0; i < 3; i++)
            c.Fill(Shape.RoundRect(40, 78 + i * 6, 48 - i * 10, 2.5f, 1), Color4.Hex(0xB89A68));
        // The sword painted on the sheet.
        var blade = Shape.Polygon(64, 36, 69, 44, 67, 66, 61, 66, 59, 44);
        c.Part(blade, Color4.Hex(0xD8E4F4), 2, Paints.Linear(58, 40, Color4.White, 70, 60, Color4.Hex(0x8AA0C0)), Color4.Hex(0x3A3A50));
        c.Part(Shape.RoundRect(53, 65, 22, 5, 2), Gold, 2);
        c.Part(Shape.RoundRect(61.5f, 69, 5, 9, 2), Color4.Hex(0x8A4A2A), 1.5f);
        // The rolls are drawn after the sheet because they hide its ends: the sheet runs from y 30
        // to 100, and the rolls cover 21 to 35 and 95 to 109.
        foreach (var y in new[] { 28f, 102f })
        {
            var roll = Shape.RoundRect(22, y - 7, 84, 14, 7);
            c.Part(roll, Color4.Hex(0xC89A5A), 3, Paints.Vertical(y - 7, Color4.Hex(0xE8C080), y + 7, Color4.Hex(0x8A5A2A)));
            c.Part(Shape.Circle(20, y, 6), Color4.Hex(0xE04A3A), 2.5f);
            c.Part(Shape.Circle(108, y, 6), Color4.Hex(0xE04A3A), 2.5f);
        }
        var seal = Shape.Circle(92, 90, 10);
        c.Part(seal, Color4.Hex(0xD0303A), 2.5f);
        c.Fill(Shape.Star(92, 90, 5.5f, 2.2f, 5), Color4.Hex(0xFFB0A0));
    }

    /// <summary>골드 주머니: a leather pouch tied with a gold cord, coins spilling at its foot.</summary>
    private static void Pouch(Canvas c)
    {
        // The smooth union blends the round belly into the tapering top, where a plain Union would
        // leave a crease at the shoulders.
        var body = Shape.Circle(64, 80, 34).SmoothUnion(Shape.Polygon(50, 40, 78, 40, 74, 56, 54, 56), 8);
        c.Part(body, Color4.Hex(0xB0703A), 3.5f);
        var neck = Shape.Polygon(46, 28, 82, 28, 76, 44, 52, 44);
        c.Part(neck, Color4.Hex(0xC8864A), 3);
        c.Fill(Shape.Polygon(48, 30, 80, 30, 78, 34, 50, 34), Color4.Hex(0xE8A868));
        // The cord lies over the place where neck and body meet, covering y 44 to 51, so it has to
        // come after both.
        c.Part(Shape.RoundRect(48, 44, 32, 7, 3.5f), Gold, 2.5f);
        c.Part(Shape.Capsule(78, 48, 90, 62, 3), Gold, 2);
        c.Fill(Shape.Ellipse(52, 66, 9, 14).Rotate(-0.4f, 52, 66), Color4.White.WithA(0.22f));
        EffectArt.DrawCoin(c, 64, 84, 15, 1);
        EffectArt.DrawCoin(c, 30, 106, 10, 0.55f);
        EffectArt.DrawCoin(c, 98, 108, 11, 1);
        EffectArt.DrawCoin(c, 84, 114, 8, 0.4f);
    }

    /// <summary>심연의 랜턴: an iron lantern holding a violet flame.</summary>
    private static void Lantern(Canvas c)
    {
        // With y growing downwards, the half turn from π to 2π is the upper half of the circle,
        // which makes the carrying loop.
        c.Fill(Shape.Arc(64, 26, 12, 4, MathF.PI, MathF.Tau), Color4.Hex(0x4A4458));
        c.Part(Shape.Polygon(42, 40, 86, 40, 78, 28, 50, 28), Color4.Hex(0x5A5470), 3);
        var glass = Shape.RoundRect(44, 42, 40, 48, 8);
        c.Fill(glass, Color4.Hex(0x1A0A30, 0.9f));
        c.Glow(Shape.Ellipse(64, 70, 8, 12), Abyss, 22, 0.9f, additive: true);
        // A circle smoothly joined to a triangle with its point at y 52 gives the teardrop. It
        // follows the dark glass and the additive glow so that it stays bright above both.
        var flame = Shape.Circle(64, 76, 9).SmoothUnion(Shape.Polygon(58, 74, 70, 74, 64, 52), 5);
        c.Fill(flame, Paints.Vertical(52, Color4.Hex(0xFFE0FF), 86, Color4.Hex(0xB04AFF)));
        c.Fill(Shape.Ellipse(64, 78, 4, 6), Color4.White.WithA(0.9f));
        c.Fill(glass.Subtract(glass.Grow(-3)), Color4.Hex(0xD8C8FF, 0.5f));
        // The bars come after the flame so that it appears to burn behind them. The middle one, x
        // 61 to 67, covers only the centre of a flame about 18 wide.
        foreach (var x in new[] { 44f, 64f, 84f })
            c.Part(Shape.RoundRect(x - 3, 40, 6, 52, 2), Color4.Hex(0x5A5470), 2);
        c.Part(Shape.Polygon(40, 90, 88, 90, 82, 104, 46, 104), Color4.Hex(0x5A5470), 3);
        c.Fill(Shape.RoundRect(48, 44, 8, 40, 4), Color4.White.WithA(0.18f));
    }

    /// <summary>로빌루스의 저울: a golden balance, its two pans hanging level from the beam.</summary>
    private static void Scale(Canvas c)
    {
        c.Part(Shape.RoundRect(60, 30, 8, 70, 3), Gold, 2.5f);
        c.Part(Shape.Polygon(44, 108, 84, 108, 74, 96, 54, 96), Color4.Hex(0xE0A030), 3);
        c.Part(Shape.Capsule(20, 38, 108, 38, 3.5f), Gold, 2.5f);
        c.Part(Shape.Circle(64, 28, 7), Color4.Hex(0x5AC8FF), 2.5f);
        // Both sides are drawn by the same steps, 38 pixels either way from the post at x 64, so
        // the balance stays symmetrical.
        foreach (var x in new[] { 26f, 102f })
        {
            c.Fill(Shape.Capsule(x, 40, x - 14, 74, 1.2f), Color4.Hex(0x8A6A2A));
            c.Fill(Shape.Capsule(x, 40, x + 14, 74, 1.2f), Color4.Hex(0x8A6A2A));
            // The Intersect keeps only the part of the ellipse below y 74, which forms the bowl.
            // The flat ellipse then added at y 75 closes it with a rounded rim.
            var pan = Shape.Ellipse(x, 76, 20, 9).Intersect(Shape.RoundRect(x - 22, 74, 44, 14, 0)).Union(Shape.Ellipse(x, 75, 20, 3));
            c.Part(pan, Color4.Hex(0xF0B840), 2.5f);
            c.Fill(Shape.Ellipse(x, 75, 17, 2), Color4.White.WithA(0.45f));
        }
        c.Fill(Shape.RoundRect(62, 34, 2.5f, 60, 1), Color4.White.WithA(0.4f));
    }

    /// <summary>모리스의 망치: a war hammer with a banded steel head, aslant, striking sparks.</summary>
    private static void Hammer(Canvas c)
    {
        // The tilt in radians, about 40 degrees. Head and band both turn about (84, 44), the
        // centre of each before turning, which keeps the band in the middle of the head. The
        // handle is placed by its end points and does not follow this angle.
        const float a = -0.7f;
        var handle = Shape.Capsule(34, 110, 76, 50, 6f);
        c.Part(handle, Color4.Hex(0x9A5A2A), 3, Paints.Linear(30, 104, Color4.Hex(0xC8844A), 46, 110, Color4.Hex(0x6A3A1A)));
        c.Part(Shape.Capsule(36, 107, 43, 97, 7f), Color4.Hex(0x4A3A4A), 2);
        var head = Shape.RoundRect(50, 24, 68, 40, 8).Rotate(a, 84, 44);
        c.Part(head, Color4.Hex(0xB8C4D8), 3.5f, Paints.Linear(52, 20, Color4.Hex(0xF0F6FF), 110, 70, Color4.Hex(0x5A6880)));
        c.Part(Shape.RoundRect(76, 22, 16, 44, 3).Rotate(a, 84, 44), Gold, 2);
        c.Fill(Shape.Circle(84, 44, 5), Color4.Hex(0xFF6A3A));
        foreach (var (x, y, s) in new[] { (108f, 84f, 7f), (116f, 70f, 4.5f), (100f, 96f, 4f) })
        {
            c.Glow(Shape.Circle(x, y, 1), Color4.Hex(0xFFB040), s * 1.6f, 0.9f);
            c.Fill(Shape.Star(x, y, s, s * 0.3f, 4), Color4.Hex(0xFFF0B0));
        }
    }

    /// <summary>스킬 마스터리 북: a thick spell book, gold corners, a glowing rune on its cover.</summary>
    private static void Book(Canvas c)
    {
        var pages = Shape.RoundRect(34, 34, 66, 72, 6);
        // The shift moves the pages to end at (104, 110), while the cover drawn later ends at (96,
        // 102). That leaves eight pixels of paper showing at the right and the bottom.
        c.Part(pages.Translate(4, 4), Color4.Hex(0xF4EAD0), 3);
        for (var i = 0; i < 3; i++)
            c.Fill(Shape.RoundRect(40, 101 + i * 2.2f, 62, 0.9f, 0.4f), Color4.Hex(0xB8A888));
        var cover = Shape.RoundRect(30, 28, 66, 74, 7);
        c.Part(cover, Color4.Hex(0x3A5AD0), 3.5f, Paints.Linear(30, 28, Color4.Hex(0x6A8AF0), 96, 102, Color4.Hex(0x1A2A80)));
        c.Part(Shape.RoundRect(30, 28, 12, 74, 5), Color4.Hex(0x2A3A9A), 2);
        foreach (var (x, y) in new[] { (90f, 34f), (90f, 96f) })
            c.Part(Shape.Polygon(x - 6, y - 6, x + 6, y - 6, x + 6, y + 6), Gold, 1.5f);
        c.Glow(Shape.Circle(68, 64, 12), Color4.Hex(0x9AD8FF), 16, 0.8f, additive: true);
        // The sweep stops 0.01 radian short of a full turn. At radius 15 that is a gap of 0.15
        // pixel, so the ring looks closed.
        c.Fill(Shape.Arc(68, 64, 15, 2.5f, 0, MathF.Tau - 0.01f), Color4.Hex(0xFFE8A0));
        c.Fill(Shape.Star(68, 64, 11, 4.5f, 6), Color4.Hex(0xFFF4C8));
        c.Fill(Shape.Circle(68, 64, 3), Color4.White);
    }

    /// <summary>심연의 모래시계: an hourglass in a dark gilded frame, its sand glowing violet.</summary>
    private static void Hourglass(Canvas c)
    {
        // The polygon narrows to x 60 to 68 at y 64, and the smoothly joined circle rounds the
        // sharp waist.
        var glass = Shape.Polygon(44, 34, 84, 34, 68, 64, 84, 94, 44, 94, 60, 64).SmoothUnion(Shape.Circle(64, 64, 4), 6);
        c.Fill(glass.Grow(3), Color4.Hex(0x2A1A40));
        c.Fill(glass, Color4.Hex(0xE8E0FF, 0.35f));
        // The sand already fits: at y 44 the glass begins near x 49.3 and the sand at 50. The
        // Intersect keeps it inside if either shape is changed.
        var sandTop = Shape.Polygon(50, 44, 78, 44, 66, 62, 62, 62).Intersect(glass);
        var sandBottom = Shape.Polygon(64, 70, 82, 92, 46, 92).Intersect(glass);
        c.Glow(sandBottom, Abyss, 14, 0.7f, additive: true);
        c.Fill(sandTop, Paints.Vertical(44, Color4.Hex(0xE8B0FF), 62, Color4.Hex(0x9A40E8)));
        c.Fill(sandBottom, Paints.Vertical(70, Color4.Hex(0xE8B0FF), 92, Color4.Hex(0x8A30D0)));
        c.Fill(Shape.Capsule(64, 62, 64, 88, 1.2f), Color4.Hex(0xF0D0FF));
        c.Fill(Shape.Polygon(48, 38, 54, 38, 62, 58, 60, 60), Color4.White.WithA(0.5f));
        // The two bars hide the cut ends of the glass at y 34 and 94, so they are painted after
        // it.
        foreach (var y in new[] { 26f, 94f })
            c.Part(Shape.RoundRect(34, y, 60, 9, 4), Color4.Hex(0x5A3A7A), 3, Paints.Vertical(y, Color4.Hex(0xE8B040), y + 9, Color4.Hex(0x8A5A20)));
        foreach (var x in new[] { 38f, 90f })
            c.Part(Shape.RoundRect(x - 2.5f, 34, 5, 60, 2), Color4.Hex(0x4A2E6A), 2);
    }

    /// <summary>호루스의 반지: a gold ring seen aslant, set with a teal gem that carries an eye.</summary>
    private static void Ring(Canvas c)
    {
        // The hole is centred two pixels lower than the outer ellipse. The band is thus 11 thick
        // at the top, under the setting, and 7 at the bottom.
        var band = Shape.Ellipse(64, 78, 38, 24).Subtract(Shape.Ellipse(64, 80, 28, 15));
        c.Part(band, Gold, 3.5f, Paints.Linear(26, 60, Color4.Hex(0xFFF0A0), 100, 100, Color4.Hex(0xB07A10)));
        c.Fill(Shape.Ellipse(48, 66, 10, 3).Rotate(-0.3f, 48, 66), Color4.White.WithA(0.6f));
        c.Part(Shape.Polygon(46, 52, 82, 52, 76, 64, 52, 64), Color4.Hex(0xE0A020), 3);
        // The stone reaches down to y 58 and the setting starts at 52, so drawing the stone second
        // makes it sit in the gold.
        var gem = Shape.Polygon(42, 44, 52, 26, 76, 26, 86, 44, 64, 58);
        c.Glow(gem, Color4.Hex(0x5AF0E0, 0.7f), 10, 0.6f);
        c.Part(gem, Color4.Hex(0x2AC8B8), 3, Paints.Linear(44, 26, Color4.Hex(0xC8FFF4), 84, 56, Color4.Hex(0x0A7A80)), Color4.Hex(0x0A3A40));
        // The eye carved into the stone.
        c.Fill(Shape.Ellipse(64, 38, 11, 5.5f), Color4.Hex(0x0A3A40));
        c.Fill(Shape.Circle(64, 38, 3.5f), Color4.Hex(0xE8FFF8));
        c.Fill(Shape.Capsule(60, 44, 58, 52, 1.2f), Color4.Hex(0x0A3A40));
        c.Fill(Shape.Polygon(50, 30, 60, 28, 54, 36), Color4.White.WithA(0.7f));
    }

    /// <summary>심연의 눈: a dark orb wrapped in violet mist, a single glowing eye open in it.</summary>
    private static void Eye(Canvas c)
    {
        // Five wisps, 72 degrees apart, taper from radius 9 at the centre to 1.5 at the tip. They
        // reach 54 pixels, and the orb drawn over them has radius 34, so about 20 pixels of each
        // remain visible.
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5 + 0.4f;
            var tip = new Vector2(64 + MathF.Cos(a) * 54, 66 + MathF.Sin(a) * 54);
            c.Fill(Shape.Capsule(64, 66, tip.X, tip.Y, 9, 1.5f), Color4.Hex(0x5A1A8A, 0.55f));
        }
        var orb = Shape.Circle(64, 66, 34);
        c.Glow(orb, Color4.Hex(0xD040FF), 12, 0.6f);
        c.Part(orb, Color4.Hex(0x2A0A48), 3, Paints.Radial(54, 54, 44, Color4.Hex(0x6A2AA0), Color4.Hex(0x12041E)), Color4.Hex(0x0A0212));
        var lid = Shape.Ellipse(64, 66, 26, 13);
        c.Fill(lid.Grow(2), Color4.Hex(0x0A0212));
        c.Fill(lid, Color4.Hex(0xF0E0FF));
        c.Glow(Shape.Circle(64, 66, 8), Color4.Hex(0xFF40E0), 10, 0.8f, additive: true);
        // Iris and pupil are clipped to the eye opening. At their present half-heights of 11 and 8
        // against 13 they fit whole, and the clip begins to matter if the opening is narrowed.
        c.Fill(Shape.Circle(64, 66, 11).Intersect(lid), Paints.Radial(64, 66, 11, Color4.Hex(0xFF80F0), Color4.Hex(0x9A10C0)));
        c.Fill(Shape.Ellipse(64, 66, 2.5f, 8).Intersect(lid), Color4.Hex(0x12041E));
        c.Fill(Shape.Circle(59, 62, 2.5f), Color4.White);
        c.Fill(Shape.Ellipse(52, 50, 9, 5).Rotate(-0.5f, 52, 50), Color4.White.WithA(0.2f));
    }

    // ------------------------------------------------------------------ the screen's pieces

    /// <summary>The square a relic's picture sits in: a dark well with a gilded rim (border 24).</summary>
    private static PixelImage Frame()
    {
        using var c = new Canvas(128, 128);
        // Insets of 2, 4 and 9 leave a two-pixel outline and a five-pixel gilded rim around the
        // well. The outer corner ends at 22, inside the border of 24.
        c.Fill(Shape.RoundRect(2, 2, 124, 124, 20), Color4.Hex(0x6A4A14));
        c.Fill(Shape.RoundRect(4, 4, 120, 120, 18), Paints.Vertical(4, Color4.Hex(0xFFE08A), 124, Color4.Hex(0xB07A20)));
        c.Fill(Shape.RoundRect(9, 9, 110, 110, 14), Paints.Radial(64, 52, 84, Color4.Hex(0x4A3A78), Color4.Hex(0x140E26)));
        c.Fill(Shape.RoundRect(12, 12, 104, 18, 9), Color4.White.WithA(0.08f));
        return c.ToImage(0.5f, 0.5f, 24);
    }

    /// <summary>The reveal's light: golden rays about a bright core, for the result popup to flare behind the relic.</summary>
    private static PixelImage Burst()
    {
        const int size = 256;
        using var c = new Canvas(size, size);
        const float cx = size / 2f;
        // Long, wide rays alternate with short, narrow ones. The half-widths of two neighbours add
        // up to 0.2 radian against a spacing of about 0.39, so dark gaps remain. The longest
        // reach, 126, stays just inside the half-size of 128.
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.Tau / 16;
            var width = i % 2 == 0 ? 0.13f : 0.07f;
            var reach = i % 2 == 0 ? 126f : 96f;
            var ray = Shape.Polygon(cx, cx, cx + MathF.Cos(a - width) * reach, cx + MathF.Sin(a - width) * reach, cx + MathF.Cos(a + width) * reach, cx + MathF.Sin(a + width) * reach);
            // The paint fades to zero alpha at exactly the ray's own reach, so neither length ends
            // in a hard edge.
            c.Fill(ray, Paints.Radial(cx, cx, reach, Color4.Hex(0xFFF4C0, 0.75f), Color4.Hex(0xFFB040, 0f)));
        }
        c.Glow(Shape.Circle(cx, cx, 30), Color4.Hex(0xFFE08A), 70, 0.8f, additive: true);
        c.Fill(Shape.Arc(cx, cx, 92, 3, 0, MathF.Tau - 0.01f), Color4.Hex(0xFFE8A0, 0.45f));
        return c.ToImage();
    }
}
