/*
 * Paints the equipment art and stores it in an ArtSink through jobs queued by AddJobs. One number,
 * the grade from 0 to 14, drives nearly everything: grade / 3 picks the metal, grade % 5 the basic
 * form, Accent the colour, and thresholds switch on glows, wings, stones and rainbow paint. Icon
 * lays an aura, one of four items and sparkles over each other, so the order of calls decides what
 * covers what. DrawSword works in coordinates along and across the blade, which lets a caller
 * choose position, angle and size. The remaining methods draw marks, cards and backgrounds.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace IdleAngel.Desktop.Art;

/// <summary>
/// The equipment's pictures: the 60 item icons (four kinds, fifteen grades that grow from plain
/// iron to prismatic), the grade marks, the draw cards with their frame lines and glows, the cell
/// and detail backgrounds, and the worn sword as a layer over the hero's frames.
/// Tiers of three grades share a metal: iron, silver, gold, white gold, prismatic.
/// </summary>
internal static class EquipmentArt
{
    public const int IconSize = 128;
    /// <summary>
    /// Accent needs one entry per grade and Metals one per three grades; raising this without
    /// extending both tables leads to an index out of range.
    /// </summary>
    public const int Grades = 15;

    private static readonly Color4 Ink = Color4.Hex(0x1E1626);

    /// <summary>Accent colour of each grade, from plain grey to the white top grade.</summary>
    internal static readonly Color4[] Accent =
    [
        Color4.Hex(0xA8ADB8), Color4.Hex(0x6BCB5A), Color4.Hex(0x4FA8FF), Color4.Hex(0xA86BFF), Color4.Hex(0xFFA040),
        Color4.Hex(0xFF5A5A), Color4.Hex(0xFF6BC8), Color4.Hex(0xFFD040), Color4.Hex(0x40E8E0), Color4.Hex(0xE0304A),
        Color4.Hex(0xB8FF40), Color4.Hex(0xFFF0A0), Color4.Hex(0x8A40FF), Color4.Hex(0xFF3AA0), Color4.Hex(0xFFFFFF),
    ];

    /// <summary>
    /// Indexed by Tier. Entry 2, the gold, also serves as the colour of fittings on items of tier 2
    /// and above.
    /// </summary>
    private static readonly Color4[] Metals =
    [
        Color4.Hex(0xB4BCC8), Color4.Hex(0xE4EAF4), Color4.Hex(0xFFCF55), Color4.Hex(0xFFF0C8), Color4.Hex(0xF4F0FF),
    ];

    /// <summary>
    /// These names go into the sink keys and select the branch in Icon. "Earring" has no case of
    /// its own and reaches the default, so a new name without a case would be drawn as earrings.
    /// </summary>
    private static readonly string[] Kinds = ["Sword", "Ring", "Pendant", "Earring"];

    public static void AddJobs(List<Action<ArtSink>> jobs)
    {
        for (var g = 0; g < Grades; g++)
        {
            // Both closures run later and need their own copy. Sharing g would leave them with 15,
            // which is past the end of Accent.
            var grade = g;
            jobs.Add(s =>
            {
                foreach (var kind in Kinds)
                    s.Add($"ui/Equip/{kind}/{grade}", Icon(kind, grade));
                s.Add($"ui/Equip/level{grade}", GradeMark(grade));
            });
            jobs.Add(s => HeroArt.AddSwordLayer(s, grade));
        }
        jobs.Add(s =>
        {
            // CardLine takes levels 1 to 5 as they appear in the key, while DetailBack below takes
            // tiers 0 to 4 and only its key counts from 1.
            for (var l = 1; l <= 5; l++)
                s.Add($"ui/Line{l}", CardLine(l));
            for (var t = 0; t < 5; t++)
                s.Add($"ui/Equip/equipPanel{t + 1}", DetailBack(t));
            s.Add("ui/Equip/Label_Red", Label(Color4.Hex(0xE04A4A)));
            s.Add("ui/Equip/Label_Black", Label(Color4.Hex(0x2A2A34, 0.55f)));
            s.Add("ui/Equip/cell", Cell(false));
            s.Add("ui/Equip/cell_glow", Cell(true));
            s.Add("ui/Equip/card", Card());
            s.Add("ui/Equip/stone_card", StoneCard());
            s.Add("ui/Equip/ready", Ready());
            s.Add("ui/Equip/burst", Burst());
        });
    }

    /// <summary>
    /// Integer division: grades 0 to 2 give 0, and 12 to 14 give 4. A grade of 15 would give 5,
    /// past the end of Metals.
    /// </summary>
    private static int Tier(int grade) => grade / 3;

    // ------------------------------------------------------------------ icons

    private static PixelImage Icon(string kind, int grade)
    {
        using var c = new Canvas(IconSize, IconSize);
        var accent = Accent[grade];
        // Painted first so that the item covers its middle; the sparkles come last and lie on top.
        Aura(c, grade, 64, 64);
        switch (kind)
        {
            case "Sword":
                // The hilt sits at the lower left and the blade points up and right at 45 degrees.
                // The longest one, grade 14, ends 94.4 units out; times 1.08 that puts its tip
                // near (102, 26), inside the icon.
                DrawSword(c, 30, 98, -MathF.PI / 4, 1.08f, grade);
                break;
            case "Ring":
                Ring(c, grade);
                break;
            case "Pendant":
                Pendant(c, grade);
                break;
            default:
                Earrings(c, grade);
                break;
        }
        Sparkles(c, grade, accent);
        return c.ToImage();
    }

    /// <summary>What stands behind the item: nothing for the plain grades, a glow, then rays, then a ring of light.</summary>
    private static void Aura(Canvas c, int grade, float cx, float cy)
    {
        var accent = Accent[grade];
        if (grade >= 12)
        {
            for (var i = 0; i < 12; i++)
            {
                // Wedges 0.24 radians wide stand 0.52 apart, which leaves gaps between them. The
                // grade turns the whole wheel a little, so the top three grades differ.
                var a = i * MathF.Tau / 12 + grade * 0.2f;
                var ray = Shape.Polygon(cx, cy, cx + MathF.Cos(a - 0.12f) * 64, cy + MathF.Sin(a - 0.12f) * 64,
                    cx + MathF.Cos(a + 0.12f) * 64, cy + MathF.Sin(a + 0.12f) * 64);
                c.Fill(ray, Rainbow(i / 12f).WithA(0.22f));
            }
        }
        // Reach and strength rise with the grade; the strength goes from 0.5 at grade 6 to 0.7 at
        // grade 14.
        if (grade >= 6)
            c.Glow(Shape.Circle(cx, cy, 18 + grade), accent.WithA(0.5f), 20 + grade, 0.35f + grade * 0.025f);
        if (grade >= 9)
            c.Fill(Shape.Arc(cx, cy, 50, 2.2f, 0, MathF.Tau - 0.01f), accent.Lighter(0.4f).WithA(0.45f));
    }

    private static void Sparkles(Canvas c, int grade, Color4 accent)
    {
        if (grade < 7)
            return;
        // Integer division adds a sparkle every second grade: two at 7 and 8, three at 9 and 10,
        // up to five at 13 and 14.
        var count = 2 + (grade - 7) / 2;
        for (var i = 0; i < count; i++)
        {
            var a = 0.7f + i * MathF.Tau / count;
            var x = 64 + MathF.Cos(a) * 50;
            var y = 64 + MathF.Sin(a) * 50;
            // The remainder is taken before the multiplication, so the radius cycles through 5,
            // 6.5 and 8 from one sparkle to the next.
            var r = 5 + (i + grade) % 3 * 1.5f;
            c.Fill(Shape.Star(x, y, r, r * 0.28f, 4), Color4.White);
            c.Glow(Shape.Circle(x, y, 1), accent.Lighter(0.5f), r, 0.7f);
        }
    }

    /// <summary>
    /// A sword of a grade held at (hx, hy), pointing along <paramref name="angle"/> (0 = right, positive
    /// turns down): the hero holds the same sword the icon shows. Lengths scale with <paramref name="scale"/>.
    /// </summary>
    internal static void DrawSword(Canvas c, float hx, float hy, float angle, float scale, int grade)
    {
        var dx = MathF.Cos(angle);
        var dy = MathF.Sin(angle);
        var nx = -dy;
        var ny = dx;
        // Maps sword coordinates to the canvas: u runs from the hand toward the tip, v across the
        // blade, both scaled. At angle 0 a positive v points down. Building every part through P
        // keeps the sword in one piece at any angle; radii do not pass through it and must be
        // multiplied by scale separately.
        Vector2 P(float u, float v) => new(hx + (dx * u + nx * v) * scale, hy + (dy * u + ny * v) * scale);

        var tier = Tier(grade);
        var accent = Accent[grade];
        var metal = Metals[tier];
        // From 64 units at grade 0 to 86.4 at grade 14.
        var length = 64 + grade * 1.6f;
        // This is half the blade's width. Grade 14 gets 5.2 + 2.2 + 1.2 = 8.6, against 5.2 for
        // grade 0.
        var width = 5.2f + tier * 0.55f + (grade is 10 or 14 ? 1.2f : 0);
        // The blade starts 8 units out, just past the guard at 7 and the grip, which spans -7 to
        // 5.
        var baseU = 8f;
        var tipU = baseU + length;

        // The blade's outline: half-width along the blade, with the grade's edge and tip.
        const int steps = 28;
        var left = new List<Vector2>(steps + 2);
        var right = new List<Vector2>(steps + 2);
        for (var k = 0; k <= steps; k++)
        {
            var t = k / (float)steps;
            var hw = width;
            // Remainder 0 has no case and keeps straight edges. The others narrow to 82 percent,
            // swell in the middle, widen toward the tip, or ripple.
            switch (grade % 5)
            {
                case 1: hw *= 1 - 0.18f * t; break;
                case 2: hw *= 1 + 0.25f * MathF.Sin(t * MathF.PI * 0.9f); break;
                case 3: hw *= 0.9f + 0.35f * t; break;
                case 4: hw *= 1 + 0.18f * MathF.Sin(t * MathF.PI * 7); break;
            }
            var point = grade % 5 == 3 ? 0.9f : 0.8f;
            // Past the point the width falls in a straight line to zero at t = 1. With the point
            // at 0.8, t = 0.9 leaves half. Max stops rounding from making it negative, which would
            // cross the two edges.
            if (t > point)
                hw *= MathF.Max(0, 1 - (t - point) / (1 - point));
            // The same offset is added to both edges, so the blade curves without changing its
            // width. It grows with the square of t, so the root stays straight.
            var bend = grade is 9 or 13 ? 6 * t * t : 0;
            var u = baseU + length * t;
            // Teeth stand on one edge only, at every third step starting from 1. The limit of 0.85
            // makes step 22 the last, which gives eight teeth and a smooth tip.
            var serration = grade == 9 && k % 3 == 1 && t < 0.85f ? 2.2f : 0;
            left.Add(P(u, -hw - serration + bend));
            right.Add(P(u, hw + bend));
        }
        // The outline must go up one edge and come back down the other. Without the reversal the
        // polygon would jump from tip to root and cross itself.
        right.Reverse();
        left.AddRange(right);
        var blade = Shape.Polygon([.. left]);

        var glow = grade >= 6 ? accent : Color4.Hex(0x9CD0FF);
        c.Glow(blade, glow.WithA(0.6f), (4 + grade * 0.6f) * scale, 0.35f + grade * 0.03f);
        c.Fill(blade.Grow(1.8f * scale), Ink);
        // The gradient runs from edge to edge of the blade's root, so the shading turns with the
        // sword.
        var a0 = P(baseU, -width);
        var a1 = P(baseU, width);
        // Tier 4 is tested first, then grade 8 with its slightly see-through accent, and the rest
        // mix a third of the accent into their metal.
        Paint fill = tier == 4
            ? (x, y) => Rainbow((x + y) / 90f + grade * 0.1f).Lighter(0.45f)
            : grade == 8
                ? Paints.Linear(a0.X, a0.Y, accent.Lighter(0.6f).WithA(0.95f), a1.X, a1.Y, accent.Darker(0.25f).WithA(0.9f))
                : Paints.Linear(a0.X, a0.Y, Color4.White, a1.X, a1.Y, Color4.Lerp(metal, accent, 0.35f).Darker(0.18f));
        c.Fill(blade, fill);
        // The edge catches the grade's colour; the fuller runs down the middle.
        var e0 = P(baseU + 3, -width * 0.55f);
        var e1 = P(tipU - 10, -width * 0.3f);
        c.Fill(Shape.Capsule(e0.X, e0.Y, e1.X, e1.Y, 0.9f * scale), accent.Lighter(0.25f).WithA(0.9f));
        // This holds for grades 1 to 14, so only grade 0 goes without the middle line. The line
        // stops at 62 percent of the length, before the blade tapers.
        if (grade % 3 != 0 || grade > 0)
        {
            var f0 = P(baseU + 4, 0);
            var f1 = P(baseU + length * 0.62f, 0);
            c.Fill(Shape.Capsule(f0.X, f0.Y, f1.X, f1.Y, 1.1f * scale), (grade >= 6 ? accent : metal.Darker(0.35f)).WithA(0.75f));
        }
        // Three slanted lines at a quarter, half and three quarters of the length look like
        // facets; each is 6 units further along at its far edge.
        if (grade == 8)
        {
            for (var k = 1; k < 4; k++)
            {
                var q0 = P(baseU + length * k / 4f, -width);
                var q1 = P(baseU + length * k / 4f + 6, width);
                c.Fill(Shape.Capsule(q0.X, q0.Y, q1.X, q1.Y, 0.6f * scale), Color4.White.WithA(0.7f));
            }
        }

        // Drawn after the blade to cover its root. Passing P along places the guard in the same
        // sword coordinates.
        Guard(c, P, grade, scale, accent, metal);

        // Grip and pommel.
        var g0 = P(-7, 0);
        var g1 = P(5, 0);
        var grip = tier switch { 0 => Color4.Hex(0x6A4A32), 1 => Color4.Hex(0x3A4A7A), 2 => Color4.Hex(0x7A2A3A), 3 => Color4.Hex(0x4A2A6A), _ => Color4.Hex(0x2A2040) };
        c.Part(Shape.Capsule(g0.X, g0.Y, g1.X, g1.Y, 2.9f * scale), grip, 1.6f * scale, null, Ink);
        var pommel = P(-9.5f, 0);
        c.Part(Shape.Circle(pommel.X, pommel.Y, (3.2f + tier * 0.3f) * scale), tier >= 2 ? Metals[2] : metal, 1.4f * scale, null, Ink);
        // The stone lies at u = 7, the middle of the crossbar, so it has to follow the Guard call.
        if (grade >= 3)
        {
            var gem = P(7, 0);
            Gem(c, gem.X, gem.Y, (2.6f + tier * 0.4f) * scale, accent, grade);
        }
        if (grade >= 13)
        {
            var tip = P(tipU + 2, 0);
            c.Fill(Shape.Star(tip.X, tip.Y, 7 * scale, 2 * scale, 4, angle), Color4.White);
        }
    }

    /// <summary>
    /// The function p turns sword coordinates into canvas points and already includes the scale;
    /// only radii are multiplied by scale here.
    /// </summary>
    private static void Guard(Canvas c, Func<float, float, Vector2> p, int grade, float scale, Color4 accent, Color4 metal)
    {
        var tier = Tier(grade);
        // Gold from tier 2 up, the accent for grades 3 to 5, and darkened metal for grades 0 to 2.
        var guardColor = tier >= 2 ? Metals[2] : grade >= 3 ? accent.Darker(0.1f) : metal.Darker(0.15f);
        var span = 9 + tier * 1.6f;
        if (grade is 7 or 11 or >= 12)
        {
            // Wings swept back from the guard, larger at the top grades.
            var size = grade >= 12 ? 1 + (grade - 11) * 0.18f : 0.9f;
            foreach (var side in new[] { -1f, 1f })
            {
                Shape? wing = null;
                for (var f = 0; f < 3; f++)
                {
                    var root = p(7, side * 3);
                    // The u of the end falls below 7 as f grows, so each further feather reaches
                    // more toward the pommel and further out. At size 1 the last ends at u = -7,
                    // 18 units to the side.
                    var end = p(7 - (4 + f * 5) * size, side * (12 + f * 3) * size);
                    var feather = Shape.Capsule(root.X, root.Y, end.X, end.Y, (3.4f - f * 0.6f) * scale, 1.2f * scale);
                    wing = wing is null ? feather : wing.SmoothUnion(feather, 2 * scale);
                }
                // The feathers are merged before this, so the ink follows the outside of the whole
                // wing and draws no lines between them.
                c.Fill(wing!.Grow(1.4f * scale), Ink);
                c.Fill(wing!, grade >= 12 ? (x, y) => Rainbow((x - y) / 60f).Lighter(0.6f) : Paints.Solid(Color4.Hex(0xFFF8E6)));
            }
        }
        var a = p(7, -span);
        var b = p(7, span);
        // Holds for grades 2, 5 and 8 and for all from 9 on.
        if (grade % 3 == 2 || grade >= 9)
        {
            // Guard tips bent toward the blade.
            var ta = p(11, -span - 1);
            var tb = p(11, span + 1);
            c.Part(Shape.Capsule(a.X, a.Y, ta.X, ta.Y, 2.2f * scale), guardColor, 1.3f * scale, null, Ink);
            c.Part(Shape.Capsule(b.X, b.Y, tb.X, tb.Y, 2.2f * scale), guardColor, 1.3f * scale, null, Ink);
        }
        // The crossbar follows the bent tips in order to cover the joints where they start.
        c.Part(Shape.Capsule(a.X, a.Y, b.X, b.Y, (2.6f + tier * 0.25f) * scale), guardColor, 1.5f * scale, null, Ink);
        if (grade == 11)
        {
            var h = p(10, 0);
            c.Fill(Shape.Arc(h.X, h.Y, 11 * scale, 2 * scale, 0, MathF.Tau - 0.01f), Color4.Hex(0xFFF3B0).WithA(0.9f));
        }
    }

    /// <summary>A cut stone: pentagon, round, square, heart or star by the grade.</summary>
    private static void Gem(Canvas c, float x, float y, float r, Color4 col, int grade)
    {
        // The grade here selects only the cut and, from 12 up, the rainbow filling. Callers
        // therefore pass other values to get a certain form, such as 2 for the diamond under a
        // pendant or 1 for a round stone.
        Shape gem = (grade % 5) switch
        {
            0 => Shape.Polygon(x, y - r, x + r * 0.85f, y - r * 0.3f, x + r * 0.6f, y + r * 0.85f, x - r * 0.6f, y + r * 0.85f, x - r * 0.85f, y - r * 0.3f),
            1 => Shape.Circle(x, y, r * 0.9f),
            2 => Shape.Polygon(x, y - r, x + r, y, x, y + r, x - r, y),
            3 => Shape.Heart(x, y + r * 0.1f, r * 1.9f),
            _ => Shape.Star(x, y, r * 1.15f, r * 0.55f, 5),
        };
        c.Glow(gem, col.Lighter(0.3f).WithA(0.6f), r * 0.45f, 0.5f);
        c.Fill(gem.Grow(MathF.Max(1, r * 0.16f)), col.Ink());
        // The rainbow replaces the body colour, but glow and rim still come from col. Dividing by
        // r * 5 keeps the same spread of colours on small and large stones.
        Paint paint = grade >= 12
            ? (px, py) => Rainbow((px + py) / (r * 5)).Lighter(0.3f)
            : Paints.Linear(x - r, y - r, col.Lighter(0.55f), x + r, y + r, col.Darker(0.35f));
        c.Fill(gem, paint);
        c.Fill(Shape.Ellipse(x - r * 0.3f, y - r * 0.35f, r * 0.22f, r * 0.14f), Color4.White.WithA(0.9f));
    }

    /// <summary>
    /// The two heights are the top and bottom of the part to be painted, so the shading fits its
    /// size. Tier 4 ignores them and uses a diagonal rainbow that shifts with the grade.
    /// </summary>
    private static Paint MetalPaint(int grade, float y0, float y1)
    {
        var metal = Metals[Tier(grade)];
        if (Tier(grade) == 4)
            return (x, y) => Rainbow((x + y) / 120f + grade * 0.15f).Lighter(0.5f);
        return Paints.Vertical(y0, metal.Lighter(0.35f), y1, metal.Darker(0.3f));
    }

    private static void Ring(Canvas c, int grade)
    {
        var tier = Tier(grade);
        var accent = Accent[grade];
        // The centre lies 10 pixels below the icon's middle to make room for stone and crown above
        // the band.
        const float cx = 64, cy = 74;
        var outer = 30f + tier;
        var thickness = 6.5f + tier * 0.9f;
        var band = Shape.Circle(cx, cy, outer).Subtract(Shape.Circle(cx, cy, outer - thickness));
        // Grades 1, 4, 7, 10 and 13 get a second hoop inside the first, 3 pixels wide after a gap
        // of 3.
        if (grade % 3 == 1)
            band = band.Union(Shape.Circle(cx, cy, outer - thickness - 3).Subtract(Shape.Circle(cx, cy, outer - thickness - 6)));
        c.Fill(band.Grow(2), Ink);
        c.Fill(band, MetalPaint(grade, cy - outer, cy + outer));
        c.Fill(Shape.Arc(cx, cy, outer - thickness / 2, 1.4f, -2.5f, -1.2f), Color4.White.WithA(0.6f));
        if (grade % 3 == 2 || grade >= 9)
        {
            // Engraved marks round the band.
            for (var i = 0; i < 8; i++)
            {
                // The eight marks run from 27 to 153 degrees, which is the lower half because y
                // points down, away from the setting.
                var a = MathF.PI * 0.15f + i * MathF.PI * 0.1f;
                var x = cx + MathF.Cos(a) * (outer - thickness / 2);
                var y = cy + MathF.Sin(a) * (outer - thickness / 2);
                c.Fill(Shape.Circle(x, y, 1.3f), accent.Darker(0.2f));
            }
        }
        // The wings come before setting and stone, which then cover the ends where they meet the
        // band.
        if (grade is 7 or >= 11)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var wing = Shape.Capsule(cx + side * 12, cy - outer + 4, cx + side * 34, cy - outer - 12, 6, 2)
                    .SmoothUnion(Shape.Capsule(cx + side * 10, cy - outer + 8, cx + side * 32, cy - outer - 2, 5, 2), 3);
                c.Fill(wing.Grow(1.6f), Ink);
                c.Fill(wing, grade >= 12 ? (x, y) => Rainbow((x + y) / 70f).Lighter(0.6f) : Paints.Solid(Color4.Hex(0xFFF8E6)));
            }
        }
        // Grade 0 ends here as a plain band without setting or stones.
        if (grade == 0)
            return;
        // The setting on top of the band.
        var top = cy - outer;
        // The main stone's radius, 8.75 at grade 1 and 18.5 at grade 14. The setting, side stones
        // and crown are all sized or placed from it.
        var r = 8 + grade * 0.75f;
        c.Part(Shape.RoundRect(cx - r * 0.8f, top - 3, r * 1.6f, 10, 3), tier >= 2 ? Metals[2] : Metals[tier], 2, null, Ink);
        if (grade >= 4)
        {
            // The side stones borrow the accent three grades ahead, wrapping round: grade 13 takes
            // entry 1. Passing grade + 1 gives them another cut than the main stone, and at grade
            // 11 it also brings in the rainbow filling.
            foreach (var side in new[] { -1f, 1f })
                Gem(c, cx + side * (r + 4), top + 2, r * 0.42f, Accent[(grade + 3) % Grades], grade + 1);
        }
        // Drawn before the main stone. At grade 14 the middle peak is at about y = 9, so there is
        // little room to enlarge ring, stone or crown.
        if (grade >= 13)
            Crown(c, cx, top - r - 4, r * 0.9f, grade);
        Gem(c, cx, top - r * 0.35f, r, accent, grade);
    }

    private static void Crown(Canvas c, float x, float y, float w, int grade)
    {
        // The outline visits seven points, with three peaks and two valleys; the middle peak is
        // the highest, half of w above y.
        var crown = Shape.Polygon(x - w, y + w * 0.45f, x - w, y - w * 0.2f, x - w * 0.5f, y + w * 0.1f, x, y - w * 0.5f,
            x + w * 0.5f, y + w * 0.1f, x + w, y - w * 0.2f, x + w, y + w * 0.45f);
        c.Fill(crown.Grow(1.6f), Ink);
        c.Fill(crown, grade >= 12 ? (px, py) => Rainbow(px / 50f).Lighter(0.4f) : Paints.Solid(Metals[2]));
    }

    private static void Pendant(Canvas c, int grade)
    {
        var tier = Tier(grade);
        var accent = Accent[grade];
        var metal = Metals[tier];
        // The chain: a loop of links from the top corners down to the bail.
        for (var i = 0; i <= 14; i++)
        {
            var t = i / 14f;
            // These angles have a negative sine, so the links arch over the top: from about (22,
            // 46) through (64, 12) to the mirrored point on the right.
            var a = MathF.PI * (1.05f + 0.9f * t);
            var x = 64 + MathF.Cos(a) * 42;
            var y = 52 + MathF.Sin(a) * 40;
            c.Fill(Shape.Circle(x, y, 2.4f), Ink);
            c.Fill(Shape.Circle(x, y, 1.5f), metal);
        }
        const float cx = 64, cy = 80;
        // Half the body's height, roughly, from 17 to 29.6. The bail, wings, stone and hanging
        // drop are placed from it and move along when it changes.
        var size = 17 + grade * 0.9f;
        c.Part(Shape.Circle(cx, cy - size - 6, 4.5f).Subtract(Shape.Circle(cx, cy - size - 6, 2)), metal, 1.5f, null, Ink);
        Shape body = (grade % 5) switch
        {
            0 => Shape.Circle(cx, cy, size * 0.85f),
            1 => Shape.Circle(cx, cy + size * 0.15f, size * 0.75f).SmoothUnion(Shape.Polygon(cx, cy - size, cx + size * 0.5f, cy, cx - size * 0.5f, cy), 4),
            2 => Shape.Polygon(cx - size * 0.8f, cy - size * 0.7f, cx + size * 0.8f, cy - size * 0.7f, cx + size * 0.7f, cy + size * 0.2f, cx, cy + size, cx - size * 0.7f, cy + size * 0.2f),
            3 => Shape.Heart(cx, cy, size * 1.8f),
            _ => Shape.Star(cx, cy, size, size * 0.5f, grade >= 12 ? 8 : 6),
        };
        // The inner ends of the wings lie within the body, which is painted after them and hides
        // the joint.
        if (grade is 7 or >= 11)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var wing = Shape.Capsule(cx + side * size * 0.6f, cy - 2, cx + side * (size + 20), cy - 14, 6, 2)
                    .SmoothUnion(Shape.Capsule(cx + side * size * 0.6f, cy + 4, cx + side * (size + 16), cy + 2, 5, 2), 3);
                c.Fill(wing.Grow(1.6f), Ink);
                c.Fill(wing, grade >= 12 ? (x, y) => Rainbow((x + y) / 70f).Lighter(0.6f) : Paints.Solid(Color4.Hex(0xFFF8E6)));
            }
        }
        c.Fill(body.Grow(2.2f), Ink);
        c.Fill(body, MetalPaint(grade, cy - size, cy + size));
        // Subtracting the body shrunk by 3 leaves a coloured band just inside the edge, whatever
        // form the body has.
        if (grade >= 9)
            c.Fill(body.Subtract(body.Grow(-3)), accent.Lighter(0.3f));
        // The drop-shaped body has its round belly 15 percent of size below the centre, so its
        // stone is lowered by the same amount.
        Gem(c, cx, cy + (grade % 5 == 1 ? size * 0.15f : 0), size * (grade == 0 ? 0.45f : 0.55f), accent, grade);
        if (grade >= 6)
        {
            // At grade 14 the small stone sits at y = 116.6 with radius 8 and ends at about 125 of
            // 128 pixels, which limits further growth of the body.
            var drop = cy + size + 7;
            c.Fill(Shape.Capsule(cx, cy + size * 0.7f, cx, drop - 3, 1.2f), metal.Darker(0.2f));
            Gem(c, cx, drop, 4 + tier, Accent[(grade + 5) % Grades], 2);
        }
    }

    private static void Earrings(Canvas c, int grade)
    {
        var tier = Tier(grade);
        var accent = Accent[grade];
        var metal = Metals[tier];
        // The two positions mirror each other about x = 64, and everything but the wings is drawn
        // the same for both.
        foreach (var x in new[] { 40f, 88f })
        {
            // The hook, then what hangs from it: longer and richer with the grade.
            c.Fill(Shape.Arc(x, 26, 8, 3.2f, -MathF.PI, 0.5f), Ink);
            c.Fill(Shape.Arc(x, 26, 8, 1.8f, -MathF.PI, 0.5f), metal);
            // The rod grows from 10 to 32.4 pixels, which moves the ornament's centre y from 52
            // down to 74.4.
            var drop = 10 + grade * 1.6f;
            var top = 34f;
            c.Part(Shape.Capsule(x, top, x, top + drop, 1.3f), metal, 1.2f, null, Ink);
            var y = top + drop + 8;
            var r = 7 + grade * 0.45f;
            switch (grade % 5)
            {
                case 0:
                    Gem(c, x, y, r, accent, grade);
                    break;
                case 1:
                    var hoop = Shape.Circle(x, y, r + 3).Subtract(Shape.Circle(x, y, r - 1));
                    c.Fill(hoop.Grow(1.6f), Ink);
                    c.Fill(hoop, MetalPaint(grade, y - r, y + r));
                    // The small stone hangs at the lowest part of the hoop, whose outer radius is
                    // r + 3.
                    Gem(c, x, y + r + 2, r * 0.45f, accent, grade);
                    break;
                case 2:
                    // The upper stone has the accent four grades ahead and is forced round; the
                    // lower one follows the grade.
                    Gem(c, x, y - r * 0.6f, r * 0.55f, Accent[(grade + 4) % Grades], 1);
                    Gem(c, x, y + r * 0.5f, r, accent, grade);
                    break;
                case 3:
                    var leaf = Shape.Ellipse(x, y, r * 0.6f, r * 1.4f);
                    c.Fill(leaf.Grow(1.8f), Ink);
                    c.Fill(leaf, MetalPaint(grade, y - r, y + r));
                    Gem(c, x, y + r * 0.3f, r * 0.5f, accent, grade);
                    break;
                default:
                    // Three stones in a row: Abs(k) drops both outer ones by 0.6 r, and only the
                    // middle one carries the grade's own colour.
                    for (var k = -1; k <= 1; k++)
                        Gem(c, x + k * r * 0.9f, y + MathF.Abs(k) * r * 0.6f, r * 0.55f, k == 0 ? accent : Accent[(grade + 2) % Grades], grade);
                    break;
            }
            if (grade is 7 or >= 11)
            {
                // The wing points away from the icon's middle, left for the left earring and right
                // for the other.
                var side = x < 64 ? -1f : 1f;
                var wing = Shape.Capsule(x + side * 4, y - r, x + side * 18, y - r - 14, 5, 1.5f);
                c.Fill(wing.Grow(1.5f), Ink);
                c.Fill(wing, grade >= 12 ? (px, py) => Rainbow((px + py) / 60f).Lighter(0.6f) : Paints.Solid(Color4.Hex(0xFFF8E6)));
            }
        }
    }

    // ------------------------------------------------------------------ marks, frames and cards

    /// <summary>
    /// The grade mark, drawn behind the item: a frame in the tier's metal over the grade's colour,
    /// with the grade's letters along its foot where it has them (SS, LLL, U, UU, UUU), else pips.
    /// </summary>
    private static PixelImage GradeMark(int grade)
    {
        using var c = new Canvas(96, 96);
        var accent = Accent[grade];
        var tier = Tier(grade);
        c.Fill(Shape.RoundRect(2, 2, 92, 92, 16), accent.Darker(0.6f));
        Paint rim = tier == 4 ? (x, y) => Rainbow((x + y) / 190f) : Paints.Vertical(2, Metals[tier].Lighter(0.3f), 94, Metals[tier].Darker(0.35f));
        c.Fill(Shape.RoundRect(3, 3, 90, 90, 15).Subtract(Shape.RoundRect(9, 9, 78, 78, 10)), rim);
        // The gradient's centre is 8 pixels above the middle of the plate, so light seems to fall
        // from above.
        c.Fill(Shape.RoundRect(9, 9, 78, 78, 10), Paints.Radial(48, 40, 64, accent.Darker(0.25f), accent.Darker(0.78f)));
        if (tier >= 2)
        {
            foreach (var (x, y) in new[] { (9f, 9f), (87f, 9f), (9f, 87f), (87f, 87f) })
                c.Fill(Shape.Star(x, y, 6 + tier, 2, 4), tier == 4 ? Color4.White : Metals[2].Lighter(0.3f));
        }
        // Only grades 7 and 11 to 14 have letters. The empty result sends the rest to the pips,
        // and Letters cannot cope with an empty text.
        var letters = grade switch { 7 => "SS", 11 => "LLL", 12 => "U", 13 => "UU", 14 => "UUU", _ => "" };
        if (letters.Length > 0)
        {
            Letters(c, letters, 48, 82, 11);
        }
        else
        {
            // The pips count the place within the tier: grade 3 shows one, grade 4 two, grade 5
            // three.
            var pips = grade % 3 + 1;
            for (var i = 0; i < pips; i++)
            {
                // Centres the row on 48: three pips stand at 35, 48 and 61, two at 41.5 and 54.5.
                var x = 48 + (i - (pips - 1) / 2f) * 13;
                var pip = Shape.Polygon(x, 77, x + 5, 82, x, 87, x - 5, 82);
                c.Fill(pip.Grow(1.5f), Ink);
                c.Fill(pip, tier == 0 ? Color4.Hex(0xE8ECF4) : Metals[tier].Lighter(0.2f));
            }
        }
        return c.ToImage(0.5f, 0.5f, 20);
    }

    /// <summary>Letters S, L and U drawn as strokes, centred at (x, y), <paramref name="h"/> tall.</summary>
    private static void Letters(Canvas c, string text, float x, float y, float h)
    {
        var w = h * 0.62f;
        // The step from letter to letter, 1.12 times the height. For two letters 11 high it is
        // 12.3, so they are centred at about 41.8 and 54.2.
        var advance = w + h * 0.5f;
        var start = x - (text.Length - 1) * advance / 2;
        var t = h * 0.17f;
        // The letters are joined into one shape so that the ink of one does not paint over its
        // neighbour. It stays null for an empty text, which would fail at Grow below.
        Shape? all = null;
        for (var i = 0; i < text.Length; i++)
        {
            var lx = start + i * advance;
            // Characters other than S and L fall through to the U form.
            Shape glyph = text[i] switch
            {
                'S' => Shape.Arc(lx, y - h / 4, h / 4, t * 2, MathF.PI / 2, MathF.Tau - 0.5f)
                    .Union(Shape.Arc(lx, y + h / 4, h / 4, t * 2, -MathF.PI / 2, MathF.PI - 0.5f)),
                'L' => Shape.Capsule(lx - w / 2, y - h / 2, lx - w / 2, y + h / 2, t).Union(Shape.Capsule(lx - w / 2, y + h / 2, lx + w / 2, y + h / 2, t)),
                _ => Shape.Capsule(lx - w / 2, y - h / 2, lx - w / 2, y + h / 6, t)
                    .Union(Shape.Capsule(lx + w / 2, y - h / 2, lx + w / 2, y + h / 6, t))
                    .Union(Shape.Arc(lx, y + h / 6, w / 2, t * 2, 0, MathF.PI)),
            };
            all = all is null ? glyph : all.Union(glyph);
        }
        c.Fill(all!.Grow(2), Ink);
        c.Fill(all!, Paints.Vertical(y - h / 2, Color4.White, y + h / 2, Color4.Hex(0xFFD040)));
    }

    /// <summary>
    /// The level must be 1 to 5, since level - 1 indexes the five colours. Levels 3 and up add a
    /// glow that widens with the level, and 4 and 5 add corner stars.
    /// </summary>
    private static PixelImage CardLine(int level)
    {
        using var c = new Canvas(112, 112);
        Color4[] cols = [Color4.Hex(0x6BCB5A), Color4.Hex(0x4FA8FF), Color4.Hex(0xA86BFF), Color4.Hex(0xFFA040), Color4.Hex(0xFF4A8A)];
        var col = cols[level - 1];
        var ring = Shape.RoundRect(3, 3, 106, 106, 16).Subtract(Shape.RoundRect(9, 9, 94, 94, 12));
        if (level >= 3)
            c.Glow(ring, col.WithA(0.7f), 3 + level, 0.6f);
        c.Fill(ring, Paints.Vertical(3, col.Lighter(0.45f), 109, col.Darker(0.2f)));
        if (level >= 4)
        {
            foreach (var (x, y) in new[] { (10f, 10f), (102f, 10f), (10f, 102f), (102f, 102f) })
                c.Fill(Shape.Star(x, y, 9, 3, 4), Color4.White);
        }
        return c.ToImage(0.5f, 0.5f, 20);
    }

    private static PixelImage Card()
    {
        using var c = new Canvas(112, 112);
        var body = Shape.RoundRect(3, 3, 106, 106, 14);
        c.Fill(body, Paints.Vertical(3, Color4.Hex(0x2A3060), 109, Color4.Hex(0x141830)));
        // Slanted stripes are drawn longer than the card and cut to it by Intersect, so the
        // rounded corners stay clean. At 4 percent white they are barely visible.
        for (var i = 0; i < 6; i++)
            c.Fill(Shape.Capsule(-10 + i * 26, 110, 30 + i * 26, 0, 5).Intersect(body), Color4.White.WithA(0.04f));
        c.Fill(body.Subtract(body.Grow(-2)), Color4.Hex(0x6A7AB8).WithA(0.7f));
        return c.ToImage(0.5f, 0.5f, 20);
    }

    private static PixelImage StoneCard()
    {
        using var c = new Canvas(112, 112);
        // The ring has the same measurements as the one in CardLine. The middle gets only an 18
        // percent tint, so what lies beneath still shows.
        var ring = Shape.RoundRect(3, 3, 106, 106, 16).Subtract(Shape.RoundRect(9, 9, 94, 94, 12));
        c.Glow(ring, Color4.Hex(0x8AD0FF).WithA(0.7f), 5, 0.6f);
        c.Fill(ring, Paints.Vertical(3, Color4.Hex(0xE8F6FF), 109, Color4.Hex(0x4FA8FF)));
        c.Fill(Shape.RoundRect(9, 9, 94, 94, 12), Color4.Hex(0x4FA8FF).WithA(0.18f));
        return c.ToImage(0.5f, 0.5f, 20);
    }

    /// <summary>The suspense glow: a soft white light with a ring of sparks, tinted by the card.</summary>
    private static PixelImage Ready()
    {
        using var c = new Canvas(128, 128);
        c.Glow(Shape.Circle(64, 64, 18), Color4.White, 44, 0.85f);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            var x = 64 + MathF.Cos(a) * 46;
            var y = 64 + MathF.Sin(a) * 46;
            c.Fill(Shape.Star(x, y, 7, 2, 4), Color4.White);
        }
        return c.ToImage();
    }

    /// <summary>The reveal burst: rays from the centre, white so the card tints it.</summary>
    private static PixelImage Burst()
    {
        using var c = new Canvas(128, 128);
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.Tau / 16;
            // Long and short rays alternate.
            var len = i % 2 == 0 ? 62 : 44;
            var ray = Shape.Polygon(64, 64, 64 + MathF.Cos(a - 0.07f) * len, 64 + MathF.Sin(a - 0.07f) * len,
                64 + MathF.Cos(a + 0.07f) * len, 64 + MathF.Sin(a + 0.07f) * len);
            c.Fill(ray, (x, y) =>
            {
                // Distance from the centre as a share of this ray's length, so short rays fade
                // sooner. The alpha is 0.9 in the middle, 0.45 halfway and 0 at the end; Max keeps
                // samples just past the end from going negative.
                var d = MathF.Sqrt((x - 64) * (x - 64) + (y - 64) * (y - 64)) / len;
                return Color4.White.WithA(MathF.Max(0, 1 - d) * 0.9f);
            });
        }
        c.Glow(Shape.Circle(64, 64, 10), Color4.White, 26, 0.9f);
        return c.ToImage();
    }

    private static PixelImage Cell(bool glow)
    {
        using var c = new Canvas(96, 96);
        var box = Shape.RoundRect(2, 2, 92, 92, 14);
        // The glowing variant is only a golden frame and returns early with its middle left clear.
        // It has the size of the plain cell, so it can lie over it.
        if (glow)
        {
            c.Fill(box.Subtract(Shape.RoundRect(6, 6, 84, 84, 11)), Paints.Vertical(2, Color4.Hex(0xFFE79A), 94, Color4.Hex(0xE0A030)));
            return c.ToImage(0.5f, 0.5f, 22);
        }
        c.Fill(box, Color4.Hex(0x0E1224));
        c.Fill(Shape.RoundRect(3, 3, 90, 90, 13), Paints.Vertical(3, Color4.Hex(0x2E3866), 93, Color4.Hex(0x1A2042)));
        return c.ToImage(0.5f, 0.5f, 22);
    }

    private static PixelImage DetailBack(int tier)
    {
        using var c = new Canvas(128, 128);
        // Takes the accent of the tier's middle grade: 1, 4, 7, 10 or 13 for tiers 0 to 4.
        var accent = Accent[Math.Min(Grades - 1, tier * 3 + 1)];
        var rim = tier == 4 ? Color4.Hex(0xE8D8FF) : Metals[tier];
        c.Fill(Shape.RoundRect(2, 2, 124, 124, 22), Ink);
        c.Fill(Shape.RoundRect(4, 4, 120, 120, 20), Paints.Vertical(4, rim.Lighter(0.3f), 124, rim.Darker(0.3f)));
        // Mixing in 30 percent of the accent at the top hints at the tier, while all tiers share
        // the dark foot.
        c.Fill(Shape.RoundRect(9, 9, 110, 110, 16), Paints.Vertical(9, Color4.Lerp(Color4.Hex(0x2A3466), accent, 0.3f), 119, Color4.Hex(0x101428)));
        return c.ToImage(0.5f, 0.5f, 30);
    }

    private static PixelImage Label(Color4 col)
    {
        using var c = new Canvas(128, 40);
        var shape = Shape.RoundRect(2, 2, 124, 36, 12);
        // The rim takes the alpha of the given colour, so the label passed with 0.55 gets a rim
        // that is see-through as well.
        c.Fill(shape, col.Ink().WithA(col.A));
        c.Fill(Shape.RoundRect(4, 4, 120, 32, 10), Paints.Vertical(4, col.Lighter(0.2f), 36, col.Darker(0.15f)));
        return c.ToImage(0.5f, 0.5f, 12);
    }

    /// <summary>
    /// The colour wheel, called from paint functions for each point, hence the inlining request.
    /// Any t is accepted and repeats with period 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Color4 Rainbow(float t)
    {
        // The remainder keeps the sign in C#, so 1 is added and the remainder taken again: -0.25
        // becomes 0.75, times 6 is 4.5. That picks segment 4 with f = 0.5 and gives (0.5, 0.3, 1).
        t = (t % 1 + 1) % 1 * 6;
        var i = (int)t;
        var f = t - i;
        // In each of the six segments one channel is full, one rests at 0.3 and the third rises or
        // falls with f.
        return i switch
        {
            0 => new Color4(1, f, 0.3f),
            1 => new Color4(1 - f, 1, 0.3f),
            2 => new Color4(0.3f, 1, f),
            3 => new Color4(0.3f, 1 - f, 1),
            4 => new Color4(f, 0.3f, 1),
            _ => new Color4(1, 0.3f, 1 - f),
        };
    }
}
