/*
 * Draws the pictures for the roulette, attendance board, battle pass, gift box and shop, and hands
 * each to an ArtSink under a "ui/" name. AddJobs queues five jobs that draw only when they are
 * run. The picture methods each own a canvas, paint it from back to front and return an image,
 * while FlatCoin and DrawNumber paint on a canvas lent by the caller. Wheel is the most involved:
 * it takes the slice count, icons and amounts from Slices, cuts the sectors with Wedge, writes the
 * amounts with DrawNumber and turns each prize into place.
 */
namespace IdleAngel.Desktop.Art;

/// <summary>The attendance board's cells and stamps, the pass cells' mark, the roulette wheel, the gift box entries and the shop's packs.</summary>
internal static class RewardArt
{
    private static readonly Color4 Ink = Color4.Hex(0x2A1E16);
    private static readonly Color4 GoldRim = Color4.Hex(0xE8B040);

    /// <summary>The wheel's slices, clockwise from the top, as the roulette draws them: icon, amount.</summary>
    private static readonly (UiArt.Glyph Icon, string Amount)[] Slices =
    [
        (UiArt.GKey, "2"), (UiArt.GRelicTicket, "3"), (UiArt.GDiamond, "300"), (UiArt.GKey, "1"),
        (UiArt.GDiamond, "200"), (UiArt.GRelicTicket, "2"), (UiArt.GDiamond, "500"), (UiArt.GRelicTicket, "1"),
    ];

    public static void AddJobs(List<Action<ArtSink>> jobs)
    {
        // The wheel has a job to itself: besides its own canvas it makes two more of full size for
        // every slice.
        jobs.Add(s => s.Add("ui/Roulette/wheel", Wheel(540)));
        jobs.Add(s =>
        {
            s.Add("ui/Roulette/pointer", Pointer());
            s.Add("ui/Roulette/start", StartHub(150));
        });
        jobs.Add(s =>
        {
            s.Add("ui/Attendance/cell", Cell(false));
            s.Add("ui/Attendance/cell_big", Cell(true));
            s.Add("ui/Attendance/focus", Focus());
            s.Add("ui/Attendance/stamp", Stamp());
            s.Add("ui/BattlePass/claimed", Claimed());
        });
        jobs.Add(s =>
        {
            s.Add("ui/Gift/row", UiArt.Panel(128, Color4.Hex(0xFFF6EC), Color4.Hex(0xD89A8A), 24, 0.05f, rim: 3));
            s.Add("ui/Gift/box", GiftBox());
            s.Add("ui/Gift/unknown", Unknown());
        });
        jobs.Add(s =>
        {
            s.Add("ui/Shop/key_pack", KeyPack());
            // The number selects the pile in GoldPile and also ends the name, from "gold1" to
            // "gold3". The invariant culture keeps the name independent of the machine's settings.
            for (var n = 1; n <= 3; n++)
                s.Add("ui/Shop/gold" + n.ToString(System.Globalization.CultureInfo.InvariantCulture), GoldPile(n));
        });
    }

    // --- roulette ------------------------------------------------------------------------

    private static PixelImage Wheel(int size)
    {
        using var c = new Canvas(size, size);
        var cx = size / 2f;
        // The radii derive from size. For 540 the centre is 270, r is 266 and the face below is
        // 234; the four spare pixels leave room for the glow.
        var r = size / 2f - 4;
        c.Glow(Shape.Circle(cx, cx, r), Color4.Hex(0xFFD060, 0.5f), 6, 0.6f);
        c.Fill(Shape.Circle(cx, cx, r), Color4.Hex(0x3A1E10));
        // The gold ring runs from r - 30 to r - 4, and the face stops at r - 32, so a two-pixel
        // dark line separates them.
        c.Fill(Shape.Circle(cx, cx, r - 4).Subtract(Shape.Circle(cx, cx, r - 30)), Paints.Linear(0, 0, Color4.Hex(0xFFE890), size, size, Color4.Hex(0xC87A18)));
        var face = r - 32;
        Color4[] colours = [Color4.Hex(0xFF6A6A), Color4.Hex(0xFFD45A), Color4.Hex(0x62B8FF), Color4.Hex(0x7AD86A)];
        var step = MathF.Tau / Slices.Length;
        for (var i = 0; i < Slices.Length; i++)
        {
            // Slice i is centred on i steps, not started there: with eight slices, slice 0 spans
            // 22.5 degrees either side of the top. The prizes below are turned by the same angle.
            var mid = i * step;
            var wedge = Wedge(cx, face + 2, mid - step / 2, mid + step / 2).Intersect(Shape.Circle(cx, cx, face));
            // Four colours repeat over eight slices. With nine, the last and the first would be
            // neighbours of the same colour.
            var col = colours[i % colours.Length];
            c.Fill(wedge, Paints.Radial(cx, cx, face, col.Lighter(0.45f), col.Darker(0.08f)));
        }
        // Dividers wait for a loop of their own, or the next wedge would cover half of each line.
        // Sine for x and minus cosine for y put angle zero at the top and run clockwise.
        for (var i = 0; i < Slices.Length; i++)
        {
            var a = (i + 0.5f) * step;
            c.Fill(Shape.Capsule(cx, cx, cx + MathF.Sin(a) * face, cx - MathF.Cos(a) * face, 2.5f), Color4.Hex(0x5A3418));
        }
        // Each slice's prize is drawn upright at the top, then turned to its place.
        for (var i = 0; i < Slices.Length; i++)
        {
            using var slice = new Canvas(size, size);
            var (icon, amount) = Slices[i];
            // All distances are fractions of the face: at 234, the icon's centre is about 164
            // pixels above the middle and the number's about 110.
            icon(slice, cx, cx - face * 0.7f, face * 0.17f);
            DrawNumber(slice, amount, cx, cx - face * 0.47f, face * 0.12f, Color4.White);
            var turn = i * step;
            var (cos, sin) = (MathF.Cos(turn), MathF.Sin(turn));
            // The function is given a point of the turned picture and returns where to read it in
            // the upright one, so it holds the inverse rotation. For slice 2, a quarter turn, a
            // point 164 to the right of the centre reads from 164 above it, which carries the
            // prize clockwise to the right.
            using var turned = slice.Warp((x, y) =>
            {
                var dx = x - cx;
                var dy = y - cx;
                return (cx + dx * cos + dy * sin, cx - dx * sin + dy * cos);
            });
            c.Draw(turned, 0, 0);
        }
        for (var i = 0; i < 16; i++)
        {
            // Sixteen bulbs stand 22.5 degrees apart. Starting a quarter step in, at 11.25, puts
            // them midway between the slice centres and the dividers. Their distance of r - 17 is
            // the middle of the gold ring.
            var a = i / 16f * MathF.Tau + step / 4;
            var bulb = Shape.Circle(cx + MathF.Sin(a) * (r - 17), cx - MathF.Cos(a) * (r - 17), 7);
            var lit = i % 2 == 0 ? Color4.Hex(0xFFFFF0) : Color4.Hex(0xFFE060);
            c.Glow(bulb, lit.WithA(0.8f), 5, 0.7f);
            c.Fill(bulb.Grow(1.5f), Color4.Hex(0x6A3A10));
            c.Fill(bulb, lit);
        }
        // Painted last to cover the point where the dividers meet.
        c.Fill(Shape.Circle(cx, cx, face * 0.2f), Color4.Hex(0x5A3418));
        return c.ToImage();
    }

    /// <summary>The slice between two angles clockwise from the top, reaching past <paramref name="radius"/>.</summary>
    private static Shape Wedge(float cx, float radius, float from, float to)
    {
        // The outer edge is made of straight chords, so it must overshoot. For a 45-degree slice
        // the chords come no nearer than about 1.49 times the radius, and the caller's Intersect
        // with a circle gives the true round edge.
        var reach = radius * 1.5f;
        var points = new List<float> { cx, cx };
        // Five points at equal angles, both ends included, are added as x, y pairs after the
        // centre, in the flat list that Polygon takes.
        for (var k = 0; k <= 4; k++)
        {
            var a = from + (to - from) * k / 4f;
            points.Add(cx + MathF.Sin(a) * reach);
            points.Add(cx - MathF.Cos(a) * reach);
        }
        return Shape.Polygon([.. points]);
    }

    private static PixelImage Pointer()
    {
        using var c = new Canvas(80, 96);
        // The pointer aims downwards, with its tip at y 92. The smooth union runs the round head
        // into the point without a corner at the sides.
        var tip = Shape.Polygon(16, 30, 64, 30, 40, 92).SmoothUnion(Shape.Circle(40, 30, 22), 6);
        c.Glow(tip, Color4.Hex(0xFFE070, 0.6f), 5, 0.6f);
        c.Part(tip, Color4.Hex(0xE83A3A), 4, Paints.Vertical(8, Color4.Hex(0xFF8A7A), 92, Color4.Hex(0xB81E1E)), Ink);
        c.Part(Shape.Circle(40, 30, 9), Color4.Hex(0xFFD040), 2.5f, null, Ink);
        return c.ToImage();
    }

    private static PixelImage StartHub(int size)
    {
        using var c = new Canvas(size, size);
        var cx = size / 2f;
        var r = size / 2f - 4;
        c.Glow(Shape.Circle(cx, cx, r), Color4.Hex(0xFFD060, 0.6f), 5, 0.6f);
        // The three discs have radii 71, 68 and 59 at size 150, giving a three-pixel outline and a
        // nine-pixel gold ring. No caption is painted on the button.
        c.Fill(Shape.Circle(cx, cx, r), Ink);
        c.Fill(Shape.Circle(cx, cx, r - 3), Paints.Vertical(0, GoldRim.Lighter(0.4f), size, GoldRim.Darker(0.3f)));
        c.Fill(Shape.Circle(cx, cx, r - 12), Paints.Vertical(0, Color4.Hex(0xFF7A5A), size, Color4.Hex(0xC8281E)));
        c.Fill(Shape.Ellipse(cx, cx - r * 0.45f, r * 0.6f, r * 0.26f), Color4.White.WithA(0.3f));
        return c.ToImage();
    }

    // --- attendance and passes -----------------------------------------------------------

    private static PixelImage Cell(bool big)
    {
        using var c = new Canvas(120, 138);
        // The big form changes the colours, the middle highlight and the sparkles but not the
        // size, so both cells fit the same place on the board.
        var top = big ? Color4.Hex(0x8A3AC8) : Color4.Hex(0x34427A);
        var bottom = big ? Color4.Hex(0x4A1A78) : Color4.Hex(0x1E2650);
        var rim = big ? GoldRim : Color4.Hex(0x8A9AD8);
        var card = Shape.RoundRect(2, 2, 116, 134, 14);
        c.Fill(card, rim.Darker(0.5f));
        c.Fill(Shape.RoundRect(4, 4, 112, 130, 12), rim);
        c.Fill(Shape.RoundRect(7, 7, 106, 124, 10), Paints.Vertical(7, top, 131, bottom));
        // The header needs round corners above and square ones below: the second rectangle, y 20
        // to 35, fills in the lower corners of the first.
        c.Fill(Shape.RoundRect(7, 7, 106, 28, 10).Union(Shape.RoundRect(7, 20, 106, 15, 0)), top.Darker(0.4f).WithA(0.85f));
        c.Fill(Shape.Ellipse(60, 66, 36, 30), Color4.White.WithA(big ? 0.16f : 0.08f));
        if (big)
        {
            foreach (var (x, y) in new[] { (18f, 48f), (102f, 58f), (24f, 104f), (98f, 112f) })
                c.Fill(Shape.Star(x, y, 7, 2.5f, 4), Color4.Hex(0xFFF0A0));
        }
        return c.ToImage();
    }

    private static PixelImage Focus()
    {
        // The canvas is 12 pixels larger each way than a cell. Centred on one, the ring's inner
        // edge overlaps the card by a pixel, leaving no gap between them.
        using var c = new Canvas(132, 150);
        var ring = Shape.RoundRect(4, 4, 124, 142, 16).Subtract(Shape.RoundRect(9, 9, 114, 132, 12));
        c.Glow(ring, Color4.Hex(0xFFE060), 5, 0.9f);
        c.Fill(ring, Paints.Vertical(4, Color4.Hex(0xFFF8C0), 146, Color4.Hex(0xFFB020)));
        return c.ToImage();
    }

    private static PixelImage Stamp()
    {
        using var c = new Canvas(120, 138);
        // The canvas matches Cell's, and this veil repeats the cell's rim rectangle exactly, so
        // the two must change together. It comes first to dim the cell beneath the seal.
        c.Fill(Shape.RoundRect(4, 4, 112, 130, 12), Color4.Black.WithA(0.45f));
        var red = Color4.Hex(0xE8343A);
        var ring = Shape.Circle(60, 72, 42).Subtract(Shape.Circle(60, 72, 35)).Rotate(-0.2f, 60, 72);
        // Grow widens both edges of the ring, from radii 35 to 42 out to 33.5 to 43.5, so a dark
        // line shows inside as well as outside.
        c.Fill(ring.Grow(1.5f), Color4.Hex(0x5A0A0E, 0.8f));
        c.Fill(ring, red.WithA(0.92f));
        c.Fill(Shape.Circle(60, 72, 31), red.WithA(0.28f));
        // Turning the joined strokes about the seal's centre (60, 72) leans the check by about 11
        // degrees without shifting it off the seal.
        var check = Shape.Capsule(40, 72, 54, 88, 6).Union(Shape.Capsule(54, 88, 82, 54, 6)).Rotate(-0.2f, 60, 72);
        c.Fill(check.Grow(2), Color4.Hex(0x5A0A0E, 0.8f));
        c.Fill(check, Color4.White);
        return c.ToImage();
    }

    private static PixelImage Claimed()
    {
        using var c = new Canvas(124, 96);
        // Half-black veil, painted under the check so that only what lies beneath the picture is
        // dimmed.
        c.Fill(Shape.RoundRect(3, 3, 118, 90, 12), Color4.Black.WithA(0.5f));
        UiArt.GCheck(c, 62, 48, 30);
        return c.ToImage();
    }

    // --- gift box ------------------------------------------------------------------------

    private static PixelImage GiftBox()
    {
        using var c = new Canvas(96, 96);
        c.Glow(Shape.Circle(48, 52, 30), Color4.Hex(0xFFD040, 0.7f), 14, 0.7f);
        UiArt.GGift(c, 48, 52, 38);
        foreach (var (x, y, r) in new[] { (16f, 20f, 8f), (80f, 26f, 6f), (78f, 82f, 7f) })
            c.Fill(Shape.Star(x, y, r, r * 0.35f, 4), Color4.White);
        return c.ToImage();
    }

    private static PixelImage Unknown()
    {
        using var c = new Canvas(96, 96);
        c.Part(Shape.RoundRect(16, 24, 64, 58, 8), Color4.Hex(0x9AA0AC), 3, null, Ink);
        // The question mark's hook starts at the left, passes over the top and ends almost
        // straight below the centre, where the capsule carries it on. As one shape it gets a
        // single unbroken outline.
        var hook = Shape.Arc(48, 42, 12, 6, -MathF.PI, MathF.PI * 0.45f).Union(Shape.Capsule(52, 52, 48, 60, 3));
        c.Fill(hook.Grow(2), Ink);
        c.Fill(hook, Color4.White);
        c.Fill(Shape.Circle(48, 70, 4.5f).Grow(2), Ink);
        c.Fill(Shape.Circle(48, 70, 4.5f), Color4.White);
        return c.ToImage();
    }

    // --- shop ----------------------------------------------------------------------------

    private static PixelImage KeyPack()
    {
        using var c = new Canvas(96, 96);
        var badge = Color4.Hex(0x4A6AD0);
        c.Fill(Shape.Circle(48, 48, 44), Ink);
        c.Fill(Shape.Circle(48, 48, 41), Paints.Vertical(4, badge.Lighter(0.3f), 92, badge.Darker(0.35f)));
        UiArt.GKey(c, 48, 48, 30);
        return c.ToImage();
    }

    /// <summary>A pile of coins: one small stack, a larger heap, or a heap with a bag behind it.</summary>
    private static PixelImage GoldPile(int size)
    {
        using var c = new Canvas(96, 96);
        // The bag comes before the coins so that they pile up in front of it. Only size 3 has one.
        if (size == 3)
        {
            var bag = Shape.Circle(54, 44, 26).SmoothUnion(Shape.Polygon(42, 10, 66, 10, 60, 24, 48, 24), 5);
            c.Part(bag, Color4.Hex(0xC89A5A), 3, null, Ink);
            c.Fill(Shape.Capsule(44, 22, 64, 22, 3), Color4.Hex(0x8A5A2A));
        }
        // Each stack is listed from the bottom up in steps of 12 pixels, because a coin must be
        // drawn after the one it rests on. Sizes 1 and 2 have 4 and 10 coins, and other values
        // fall to the heap of 12. The first arm names the tuple type that the collection
        // expressions in the others take on.
        var coins = size switch
        {
            1 => new (float X, float Y)[] { (48, 74), (48, 62), (48, 50), (48, 38) },
            2 => [(26, 78), (26, 66), (70, 78), (70, 66), (70, 54), (48, 80), (48, 68), (48, 56), (48, 44), (48, 32)],
            _ => [(20, 82), (20, 70), (76, 82), (76, 70), (76, 58), (36, 84), (36, 72), (60, 84), (60, 72), (60, 60), (48, 62), (48, 50)],
        };
        foreach (var (x, y) in coins)
            FlatCoin(c, x, y, size == 1 ? 28 : 20);
        c.Glow(Shape.Circle(48, 60, 20), Color4.Hex(0xFFE890, 0.4f), 12, 0.4f);
        c.Fill(Shape.Star(22, 26, 7, 2.5f, 4), Color4.White);
        return c.ToImage();
    }

    private static void FlatCoin(Canvas c, float x, float y, float r)
    {
        // The same ellipse set 0.18 r lower and drawn first leaves a crescent below the face,
        // which reads as the coin's thickness. For r 20 that is 3.6 pixels.
        var edge = Shape.Ellipse(x, y + r * 0.18f, r, r * 0.38f);
        c.Fill(edge.Grow(1.5f), Color4.Hex(0x6A4008));
        c.Fill(edge, Color4.Hex(0xD08A10));
        var face = Shape.Ellipse(x, y, r, r * 0.38f);
        c.Fill(face, Paints.Linear(x - r, y - r, Color4.Hex(0xFFF2A8), x + r, y + r, Color4.Hex(0xE8A020)));
        c.Fill(Shape.Ellipse(x, y, r * 0.6f, r * 0.22f).Subtract(Shape.Ellipse(x, y, r * 0.45f, r * 0.15f)), Color4.Hex(0xD89018));
    }

    // --- numbers -------------------------------------------------------------------------

    // Segments a to g of each digit: top, top right, bottom right, bottom, bottom left, top left, middle.
    private static readonly string[] Segments = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];

    /// <summary>Digits in rounded strokes, centred on (<paramref name="cx"/>, <paramref name="cy"/>), <paramref name="height"/> tall.</summary>
    internal static void DrawNumber(Canvas c, string digits, float cx, float cy, float height, Color4 colour)
    {
        var w = height * 0.5f;
        var gap = height * 0.22f;
        var stroke = height * 0.11f;
        // There is one gap fewer than there are digits. At height 28, "300" is 3 × 14 plus 2 ×
        // 6.16, about 54 wide. An empty string never enters the loop and draws nothing.
        var total = digits.Length * w + (digits.Length - 1) * gap;
        Shape? shape = null;
        for (var i = 0; i < digits.Length; i++)
        {
            // Other characters are skipped, which also keeps the index into Segments within 0 to
            // 9. They still count towards the width and leave a blank place one digit wide.
            if (digits[i] is < '0' or > '9')
                continue;
            var x = cx - total / 2 + i * (w + gap);
            var y = cy - height / 2;
            // The digit picks its letters: '7' gives "abc", the top and both right strokes. '1'
            // gives "bc", so it stands at the right edge of its place.
            foreach (var s in Segments[digits[i] - '0'])
            {
                // The last arm draws the middle stroke for 'g' and also for any unlisted letter,
                // so a typing slip in Segments shows up as a wrong bar and raises no error.
                var segment = s switch
                {
                    'a' => Shape.Capsule(x, y, x + w, y, stroke),
                    'b' => Shape.Capsule(x + w, y, x + w, y + height / 2, stroke),
                    'c' => Shape.Capsule(x + w, y + height / 2, x + w, y + height, stroke),
                    'd' => Shape.Capsule(x, y + height, x + w, y + height, stroke),
                    'e' => Shape.Capsule(x, y + height / 2, x, y + height, stroke),
                    'f' => Shape.Capsule(x, y, x, y + height / 2, stroke),
                    _ => Shape.Capsule(x, y + height / 2, x + w, y + height / 2, stroke),
                };
                // All strokes of all digits become one shape. Outlined one by one, each would lay
                // its ink over the strokes already painted where they meet.
                shape = shape is null ? segment : shape.Union(segment);
            }
        }
        if (shape is null)
            return;
        // The outline grows with the number: at height 28 the stroke is about 3.1 and the ink
        // extends some 2.5 pixels beyond it. It is filled before the colour, which would otherwise
        // be hidden.
        c.Fill(shape.Grow(stroke * 0.8f), Ink);
        c.Fill(shape, colour);
    }
}
