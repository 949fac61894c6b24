/*
 * Draws the pictures for the archangel's aura, the judgement sword, the stat icons and the skill
 * buttons, and hands them over under fixed names. AddJobs only queues closures; the drawing
 * happens when a job is run with an ArtSink. World effects are rendered frame by frame, with the
 * frame number turned into a time t that drives movement and fading, and both sword animations
 * share DrawSword. The icon painters get a centre and a radius and scale their shapes by that
 * radius. Later shapes cover earlier ones, so the order of the drawing calls matters.
 */
namespace IdleAngel.Desktop.Art;

/// <summary>
/// The active skills and the growth menus: the archangel's aura, the falling judgement sword and
/// its strike, the stat-upgrade icons, the judgement-sword icon, the upgrade rows and the skill
/// buttons' cover and highlight.
/// </summary>
internal static class SkillArt
{
    /// <summary>Sideways lean of the falling sword per unit of fall, as the game flies it.</summary>
    private const float SwordSlant = 0.36f;

    /// <summary>
    /// Shared light colour of the glows; the drawing code varies only its opacity, through WithA.
    /// </summary>
    private static readonly Color4 Holy = Color4.Hex(0xFFE07A);

    /// <summary>
    /// Queues 22 jobs: 8 aura frames, 4 flying and 4 striking swords, 5 stat icons and one job for
    /// the remaining icons and the aliases.
    /// </summary>
    public static void AddJobs(List<Action<ArtSink>> jobs)
    {
        for (var f = 0; f < 8; f++)
        {
            // The closures of a for loop share its one variable, so the frame number is copied.
            // Without the copy, jobs run after the loop would all draw frame 8.
            var i = f;
            jobs.Add(s => s.Add($"angel_aura/aura/{i}", AngelAura(i)));
        }
        for (var f = 0; f < 4; f++)
        {
            var i = f;
            jobs.Add(s => s.Add($"judgement_sword/fly/{i}", SwordFlying(i)));
            jobs.Add(s => s.Add($"judgement_sword/strike/{i}", SwordStrike(i)));
        }
        UiArt.Glyph[] stats = [GAttack, GBreakThrough, GCritDamage, GCritChance, GGoldGain];
        // Matched with stats by position, so both arrays need the same length and order. The
        // position also becomes part of the name: index 2 gives ui/stat2, the critical damage
        // glyph on orange.
        uint[] statColors = [0xE0503A, 0x8A5AE0, 0xF07A20, 0x3A9AD0, 0xE0B030];
        for (var i = 0; i < stats.Length; i++)
        {
            var n = i;
            jobs.Add(s => s.Add($"ui/stat{n}", UiArt.MenuIcon(96, stats[n], Color4.Hex(statColors[n]))));
        }
        jobs.Add(s =>
        {
            s.Add("ui/skill6", UiArt.MenuIcon(96, GSwordRain, Color4.Hex(0x4A6AD8)));
            s.Add("ui/upgrade_row", UiArt.Panel(96, Color4.Hex(0x232B52, 0.96f), Color4.Hex(0xC8A460), 22, 0.12f));
            s.Add("ui/skill_cover", Cover());
            s.Add("ui/skill_active", ActiveRing());
            // The bare names point to frame 0 of each animation. Those frames are drawn by other
            // jobs, so renaming them there means changing these targets too.
            s.Alias("angel_aura", "angel_aura/aura/0");
            s.Alias("judgement_sword", "judgement_sword/fly/0");
        });
    }

    // ------------------------------------------------------------------ world effects

    private static PixelImage AngelAura(int f)
    {
        // Behind the hero, feet at the bottom centre: a sun of light behind his chest with turning
        // rays, two great wings of light from his shoulders, a ring on the ground and rising motes.
        // Wide enough for the wing tips' feathers and their glow, which a narrower picture cut off square.
        const int w = 420, h = 220;
        using var c = new Canvas(w, h);
        var t = f / 8f;
        // Swings between 0 and 1 once per loop: 0.5 at frame 0, 1 at frame 2 and 0 at frame 6. As
        // t stops at 7/8, frame 7 leads back into frame 0 without showing one pose twice.
        var pulse = 0.5f + 0.5f * MathF.Sin(t * MathF.Tau);
        var cx = w / 2f;
        var cy = h - 72f;

        c.Fill(Shape.Circle(cx, cy, 96), Paints.Radial(cx, cy, 96, Holy.WithA(0.55f + pulse * 0.15f), Holy.WithA(0f)));
        for (var i = 0; i < 10; i++)
        {
            // Ten rays stand 36 degrees apart, and a whole loop turns them by just that spacing,
            // 4.5 degrees a frame. The step from frame 7 to frame 0 therefore looks like the
            // others.
            var a = i / 10f * MathF.Tau + t * MathF.Tau / 10f;
            var ray = Shape.Capsule(cx + MathF.Cos(a) * 30, cy + MathF.Sin(a) * 30, cx + MathF.Cos(a) * (84 + pulse * 10), cy + MathF.Sin(a) * (84 + pulse * 10), 7, 1);
            c.Fill(ray, Color4.Hex(0xFFF4C8, 0.35f + 0.15f * ((i + f) % 2)));
        }

        foreach (var side in new[] { -1f, 1f })
        {
            // An arm rising from the shoulder to the wing's peak, with feathers hanging from it,
            // longer toward the tip; the whole wing beats a little with the pulse.
            var rootX = cx + side * 12;
            // The shoulder stays fixed while the peak moves with the pulse, up to 4 outward and 6
            // upward, and that is what makes the wing beat. The feathers are placed along this
            // line, so they follow.
            var rootY = cy - 6;
            var peakX = cx + side * (100 + pulse * 4);
            var peakY = cy - 74 - pulse * 6;
            var wing = Shape.Capsule(rootX, rootY, peakX, peakY, 13, 7);
            for (var i = 0; i < 9; i++)
            {
                // Runs from 1/9 near the shoulder to 1 at the peak. The sine lifts the feather
                // roots in mid-arm by up to 8, while tilt and length grow outward: the last
                // feather leans 1.2 radians and is 80 long. At full pulse its tip lies about 179
                // from the centre, inside the half-width of 210.
                var u = (i + 1) / 9f;
                var px = rootX + (peakX - rootX) * u;
                var py = rootY + (peakY - rootY) * u - MathF.Sin(u * MathF.PI) * 8;
                var tilt = 0.15f + u * 1.05f;
                var len = 30 + u * 50;
                wing = wing.SmoothUnion(Shape.Capsule(px, py, px + side * MathF.Sin(tilt) * len, py + MathF.Cos(tilt) * len, 13 - u * 5, 4), 10);
            }
            // The feathers were joined into one shape first, so the translucent paint is laid
            // once. Painted one by one, their overlaps would show as brighter patches.
            c.Glow(wing, Holy, 14, 0.9f);
            c.Fill(wing, Paints.Vertical(cy - 90, Color4.White.WithA(0.92f), cy + 30, Color4.Hex(0xFFE8A0, 0.7f)));
            c.Fill(wing.Grow(-7), Color4.White.WithA(0.5f));
        }

        // Subtracting the inner ellipse leaves a flat band. The outer one grows by 12 and the
        // inner by 10 over the pulse, so the band widens slightly as it spreads.
        var ring = Shape.Ellipse(cx, h - 10, 76 + pulse * 12, 11 + pulse * 2).Subtract(Shape.Ellipse(cx, h - 10, 62 + pulse * 10, 6 + pulse * 2));
        c.Glow(ring, Holy, 10, 0.9f);
        c.Fill(ring, Color4.Hex(0xFFF2B0));

        // The dice start again from 11 in each frame. The motion relies on this: a mote has to
        // draw the same x and phase in all eight frames, so that only t moves it. Adding or
        // reordering draws in the loop moves the motes.
        var d = new Dice(11);
        for (var i = 0; i < 14; i++)
        {
            var x = cx + d.Range(-90, 90);
            var phase = d.Range(0, 1);
            // Wraps the climb to 0..1, so a mote that reaches the top starts again at the ground.
            // With phase 0.5 it is halfway up, at y 111, in frame 0.
            var u = (t + phase) % 1;
            var y = h - 14 - u * (h - 30);
            // Opacity is zero at both ends of the climb, which hides the jump from the top back to
            // the ground.
            var a = MathF.Sin(u * MathF.PI);
            var mote = Shape.Star(x, y, 5 + (i % 3) * 2, 1.6f, 4);
            c.Glow(mote, Holy.WithA(a), 5, 0.9f);
            c.Fill(mote, Color4.White.WithA(a));
        }
        return c.ToImage(0.5f, 1f);
    }

    /// <summary>
    /// A sword of light, point down, leaning back along its flight, <paramref name="k"/> times its
    /// drawn size; its tip is the picture's anchor.
    /// </summary>
    private static void DrawSword(Canvas c, float tipX, float tipY, float k, float alpha, float trail)
    {
        var lean = -MathF.Atan(SwordSlant);
        // Turns a part about the tip, so the tip stays at the given point whatever the lean. A
        // part added without this call would stand upright beside the leaning ones.
        Shape Up(Shape s) => s.Rotate(lean, tipX, tipY);
        // The parts are laid out upright, in units of k above the tip, and meet end to end: blade
        // to 118, guard 118 to 130, grip from 130, pommel centred on 162 with radius 7. That makes
        // 169 units, or about 112 pixels at a scale of 0.66.
        var blade = Up(Shape.Polygon(tipX, tipY, tipX + 11 * k, tipY - 26 * k, tipX + 9 * k, tipY - 118 * k, tipX - 9 * k, tipY - 118 * k, tipX - 11 * k, tipY - 26 * k));
        var edge = Up(Shape.Polygon(tipX, tipY - 6 * k, tipX + 3 * k, tipY - 28 * k, tipX + 2 * k, tipY - 112 * k, tipX - 2 * k, tipY - 112 * k, tipX - 3 * k, tipY - 28 * k));
        var guard = Up(Shape.Capsule(tipX - 26 * k, tipY - 124 * k, tipX + 26 * k, tipY - 124 * k, 6 * k));
        var grip = Up(Shape.Capsule(tipX, tipY - 130 * k, tipX, tipY - 156 * k, 5 * k));
        var pommel = Up(Shape.Circle(tipX, tipY - 162 * k, 7 * k));
        // A trail of 0 leaves out the streak, as the strike needs; 1 makes it 100 units long. It
        // is drawn before the sword so that the hilt covers its start.
        if (trail > 0)
        {
            // The light it leaves behind, from the hilt back along its flight.
            var streak = Up(Shape.Capsule(tipX, tipY - 150 * k, tipX, tipY - (150 + 100 * trail) * k, 14 * k, 2 * k));
            c.Glow(streak, Color4.Hex(0x9AD8FF, alpha * 0.6f), 12 * k, 0.7f);
            c.Fill(streak, Color4.Hex(0xE8F6FF, alpha * 0.55f));
        }
        c.Glow(blade, Color4.Hex(0x8AD0FF, alpha), 14 * k, 0.8f);
        c.Part(blade, Color4.Hex(0xEAF6FF).WithA(alpha), 2.5f * k, Paints.Vertical(tipY - 118 * k, Color4.Hex(0xC8E4FF, alpha), tipY, Color4.White.WithA(alpha)), Color4.Hex(0x1E3A6A, alpha));
        c.Fill(edge, Color4.White.WithA(alpha));
        c.Part(guard, Color4.Hex(0xFFC83A).WithA(alpha), 2f * k, null, Color4.Hex(0x5A3A08, alpha));
        c.Part(grip, Color4.Hex(0x5A3AA0).WithA(alpha), 2f * k, null, Color4.Hex(0x1A1030, alpha));
        c.Glow(pommel, Holy.WithA(alpha), 6 * k, 0.8f);
        c.Part(pommel, Color4.Hex(0xFFD848).WithA(alpha), 2f * k, null, Color4.Hex(0x5A3A08, alpha));
    }

    // The sword is about 1.1 world units from point to pommel, trail not counted.
    private const float SwordScale = 0.66f;
    private const int SwordW = 84, SwordH = 196;
    /// <summary>
    /// The tip sits near the lower right corner because the sword leans up to the left. At full
    /// trail the light ends 250 * 0.66 = 165 pixels back, about 56 across and 155 up, which still
    /// fits the canvas.
    /// </summary>
    private const float SwordTipX = 72, SwordTipY = 190;

    private static PixelImage SwordFlying(int f)
    {
        using var c = new Canvas(SwordW, SwordH);
        // The trail alternates between 0.7 and 1 from frame to frame, so the light flickers while
        // the sword itself keeps its place.
        DrawSword(c, SwordTipX, SwordTipY, SwordScale, 1f, 0.7f + 0.3f * (f % 2));
        var sparkle = Shape.Star(SwordTipX - 20 + f * 3, SwordTipY - 56 - f * 9, 4, 1.2f, 4);
        c.Glow(sparkle, Holy, 4, 0.9f);
        c.Fill(sparkle, Color4.White);
        // The anchor is given as fractions of the width and height. Flight and strike use the same
        // one, so the tip does not jump when the animation changes.
        return c.ToImage(SwordTipX / SwordW, SwordTipY / SwordH);
    }

    private static PixelImage SwordStrike(int f)
    {
        // Driven into the ground: a flash at the point and a ring of light that widens as it all fades.
        using var c = new Canvas(SwordW, SwordH);
        // Divides by 3 and not 4, so the last of the four frames reaches t = 1. The strike plays
        // to an end, unlike the looping aura.
        var t = f / 3f;
        // Falls from 1 to 0.15, so the last frame is still faintly visible.
        var alpha = 1 - t * 0.85f;
        // The sword is drawn 4 pixels below the anchor, which sinks its point into the ground.
        DrawSword(c, SwordTipX, SwordTipY + 4, SwordScale, alpha, 0f);
        var flash = Shape.Star(SwordTipX - 4, SwordTipY - 4, 10 + t * 16, 4 + t * 4, 6, t);
        c.Glow(flash, Holy.WithA(alpha), 9, 0.9f);
        c.Fill(flash, Color4.White.WithA(alpha));
        var ring = Shape.Ellipse(SwordTipX - 14, SwordTipY - 2, 12 + t * 30, 3 + t * 2).Subtract(Shape.Ellipse(SwordTipX - 14, SwordTipY - 2, 8 + t * 27, 1.5f + t * 1.5f));
        c.Fill(ring, Color4.Hex(0xBFE6FF, alpha));
        return c.ToImage(SwordTipX / SwordW, SwordTipY / SwordH);
    }

    // ------------------------------------------------------------------ buttons and icons

    private static PixelImage Cover()
    {
        using var c = new Canvas(96, 96);
        // The gradient is centred 8 pixels above the disc's middle, so the shade is lightest near
        // the top and reaches its full 0.75 opacity at the lower edge.
        c.Fill(Shape.Circle(48, 48, 45), Paints.Radial(48, 40, 50, Color4.Hex(0x10121C, 0.55f), Color4.Hex(0x05060A, 0.75f)));
        return c.ToImage();
    }

    private static PixelImage ActiveRing()
    {
        using var c = new Canvas(128, 128);
        var ring = Shape.Arc(64, 64, 50, 5, 0, MathF.Tau);
        c.Glow(ring, Holy, 12, 1f);
        c.Fill(ring, Color4.Hex(0xFFF4C0));
        for (var i = 0; i < 4; i++)
        {
            // The added eighth of a turn puts the four stars on the diagonals, about 35 pixels
            // from the centre in both x and y.
            var a = i / 4f * MathF.Tau + MathF.PI / 4;
            var star = Shape.Star(64 + MathF.Cos(a) * 50, 64 + MathF.Sin(a) * 50, 9, 2.5f, 4);
            c.Glow(star, Holy, 5, 0.9f);
            c.Fill(star, Color4.White);
        }
        return c.ToImage();
    }

    private static void GSwordRain(Canvas c, float x, float y, float r)
    {
        for (var i = -1; i <= 1; i++)
        {
            // The lean carries the hilts to the left, so the tips are shifted right by 0.15r to
            // keep the group centred.
            var sx = x + i * r * 0.55f + r * 0.15f;
            // The middle sword hangs a quarter of r lower than its neighbours: 0.75r below the
            // centre against 0.5r.
            var sy = y + r * 0.75f - MathF.Abs(i) * r * 0.25f;
            var lean = -MathF.Atan(SwordSlant);
            var blade = Shape.Polygon(sx, sy, sx + r * 0.13f, sy - r * 0.3f, sx + r * 0.1f, sy - r * 1.05f, sx - r * 0.1f, sy - r * 1.05f, sx - r * 0.13f, sy - r * 0.3f).Rotate(lean, sx, sy);
            var guard = Shape.Capsule(sx - r * 0.26f, sy - r * 1.1f, sx + r * 0.26f, sy - r * 1.1f, r * 0.07f).Rotate(lean, sx, sy);
            c.Glow(blade, Color4.Hex(0x9AD8FF, 0.8f), r * 0.15f, 0.6f);
            c.Part(blade, Color4.Hex(0xF0F8FF), r * 0.05f, null, Color4.Hex(0x1E3A6A));
            c.Part(guard, Color4.Hex(0xFFC83A), r * 0.04f);
        }
    }

    private static void GAttack(Canvas c, float x, float y, float r)
    {
        // A sword raised point up over a rising arrow.
        var blade = Shape.Polygon(x, y - r, x + r * 0.16f, y - r * 0.7f, x + r * 0.14f, y + r * 0.4f, x - r * 0.14f, y + r * 0.4f, x - r * 0.16f, y - r * 0.7f);
        c.Part(blade, Color4.Hex(0xF0F4FF), r * 0.07f, null, Color4.Hex(0x2A3450));
        // The guard covers the foot of the blade at 0.4r, and the grip starts at the guard's lower
        // edge, so the three parts read as one sword.
        c.Part(Shape.Capsule(x - r * 0.5f, y + r * 0.45f, x + r * 0.5f, y + r * 0.45f, r * 0.1f), Color4.Hex(0xFFC83A), r * 0.05f);
        c.Part(Shape.Capsule(x, y + r * 0.55f, x, y + r * 0.9f, r * 0.11f), Color4.Hex(0x8A4A2A), r * 0.05f);
    }

    private static void GBreakThrough(Canvas c, float x, float y, float r)
    {
        // A bar broken by an arrow shooting up through it.
        var left = Shape.RoundRect(x - r * 0.95f, y + r * 0.05f, r * 0.7f, r * 0.32f, r * 0.1f).Rotate(0.25f, x - r * 0.25f, y + r * 0.2f);
        var right = Shape.RoundRect(x + r * 0.25f, y + r * 0.05f, r * 0.7f, r * 0.32f, r * 0.1f).Rotate(-0.25f, x + r * 0.25f, y + r * 0.2f);
        c.Part(left, Color4.Hex(0xB8BCC8), r * 0.06f);
        c.Part(right, Color4.Hex(0xB8BCC8), r * 0.06f);
        var arrow = Shape.Polygon(x, y - r, x + r * 0.45f, y - r * 0.45f, x + r * 0.17f, y - r * 0.45f, x + r * 0.17f, y + r * 0.9f, x - r * 0.17f, y + r * 0.9f, x - r * 0.17f, y - r * 0.45f, x - r * 0.45f, y - r * 0.45f);
        c.Glow(arrow, Color4.Hex(0xFFE070, 0.8f), r * 0.18f, 0.7f);
        c.Part(arrow, Color4.Hex(0xFFD040), r * 0.07f, Paints.Vertical(y - r, Color4.Hex(0xFFF6B0), y + r, Color4.Hex(0xF09A20)), Color4.Hex(0x6A3A08));
    }

    private static void GCritDamage(Canvas c, float x, float y, float r)
    {
        // A burst with a blade cutting across it.
        var burst = Shape.Star(x, y, r, r * 0.5f, 8, 0.2f);
        c.Glow(burst, Color4.Hex(0xFF7A30, 0.7f), r * 0.2f, 0.6f);
        c.Part(burst, Color4.Hex(0xFF4A3A), r * 0.07f, Paints.Radial(x, y, r, Color4.Hex(0xFFE070), Color4.Hex(0xFF3A2A)), Color4.Hex(0x5A0A0A));
        var slash = Shape.Capsule(x - r * 0.7f, y + r * 0.6f, x + r * 0.75f, y - r * 0.65f, r * 0.12f, r * 0.03f);
        // The grown dark copy goes underneath as an outline; in the reverse order it would hide
        // the white slash.
        c.Fill(slash.Grow(r * 0.05f), Color4.Hex(0x5A0A0A));
        c.Fill(slash, Color4.White);
    }

    private static void GCritChance(Canvas c, float x, float y, float r)
    {
        // A target with a bolt in its centre.
        for (var i = 0; i < 3; i++)
        {
            // Radii are 0.9r, 0.6r and 0.3r, largest first, since a later disc covers the middle
            // of the one before and leaves a ring. Only the outermost gets an outline.
            var ring = Shape.Circle(x, y, r * (0.9f - i * 0.3f));
            c.Part(ring, i % 2 == 0 ? Color4.Hex(0xF4F4F8) : Color4.Hex(0xE04A4A), i == 0 ? r * 0.07f : 0f);
        }
        c.Fill(Shape.Circle(x, y, r * 0.14f), Color4.Hex(0xFFD040));
        var bolt = Shape.Capsule(x, y, x + r * 0.85f, y - r * 0.85f, r * 0.07f);
        c.Part(bolt, Color4.Hex(0x8A5A2A), r * 0.04f);
        var fletch = Shape.Polygon(x + r * 0.7f, y - r * 0.95f, x + r * 1f, y - r * 1f, x + r * 0.95f, y - r * 0.7f);
        c.Part(fletch, Color4.Hex(0x4A9CF0), r * 0.04f);
    }

    private static void GGoldGain(Canvas c, float x, float y, float r)
    {
        // A stack of coins with a plus.
        for (var i = 2; i >= 0; i--)
            EffectArt.DrawCoin(c, x - r * 0.2f + i * r * 0.12f, y + r * 0.45f - i * r * 0.38f, r * 0.5f, 1);
        // Both bars are centred on 0.65r right and 0.8r up. Joining them makes the outline run
        // round the cross and not through its middle.
        var plus = Shape.RoundRect(x + r * 0.35f, y - r * 0.9f, r * 0.6f, r * 0.2f, r * 0.08f).Union(Shape.RoundRect(x + r * 0.55f, y - r * 1.1f, r * 0.2f, r * 0.6f, r * 0.08f));
        c.Part(plus, Color4.Hex(0x6ADB4A), r * 0.06f, null, Color4.Hex(0x1A4A10));
    }

    private readonly record struct Vector2F(float X, float Y);
}
