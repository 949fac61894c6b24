/*
 * Queues jobs that paint the combat effects and kill drops as small images, each stored in an
 * ArtSink under a text key. AddJobs only collects closures; when one runs, it draws a single frame
 * on its own Canvas and hands the image to the sink. Most drawers turn the frame index into a
 * progress value t from 0 to 1, so the loop counts in AddJobs and the divisors in the drawers must
 * change together. The last job adds alias keys for frames named by the earlier ones. DrawCoin and
 * DrawStone paint on a canvas the caller owns, so other art can reuse them.
 */
using System.Runtime.CompilerServices;

namespace IdleAngel.Desktop.Art;

/// <summary>Hit sparks, slashes, skill hits, heal and level-up, tap ripples and the kill drops.</summary>
internal static class EffectArt
{
    public static void AddJobs(List<Action<ArtSink>> jobs)
    {
        // Six frames match the division by 5 in these drawers: index 5 gives t = 1. The coin
        // divides by 6 instead, because its frames loop and a seventh would equal the first.
        for (var f = 0; f < 6; f++)
        {
            // The closures run after the loop has moved on and would share f, so each pass needs
            // its own copy. Without it every job would see f = 6.
            var i = f;
            jobs.Add(s => s.Add($"spark/effect/{i}", Spark(i, false)));
            jobs.Add(s => s.Add($"spark/angel/{i}", Spark(i, true)));
            jobs.Add(s => s.Add($"skill1/effect/{i}", Skill1(i)));
            jobs.Add(s => s.Add($"skill2/effect/{i}", Skill2(i)));
            jobs.Add(s => s.Add($"skill3/effect/{i}", Skill3(i)));
            jobs.Add(s => s.Add($"heal/effect/{i}", Heal(i)));
            jobs.Add(s => s.Add($"levelup/effect/{i}", LevelUp(i)));
            jobs.Add(s => s.Add($"coin/spin/{i}", Coin(i)));
        }
        // Slash divides by 3 and ends at t = 1, while soul divides by 4 and loops back to its
        // first frame.
        for (var f = 0; f < 4; f++)
        {
            var i = f;
            jobs.Add(s => s.Add($"slash/effect/{i}", SlashArc(i)));
            jobs.Add(s => s.Add($"soul/idle/{i}", Soul(i)));
        }
        for (var f = 0; f < 5; f++)
        {
            var i = f;
            jobs.Add(s => s.Add($"tap/effect/{i}", Tap(i)));
        }
        for (var f = 0; f < 4; f++)
        {
            var i = f;
            jobs.Add(s => s.Add($"shard/{i}", Shard(i)));
            jobs.Add(s => s.Add($"feather/{i}", Feather(i)));
        }
        for (var f = 0; f < 6; f++)
        {
            var i = f;
            jobs.Add(s => s.Add($"flash/{i}", KillFlash(i)));
        }
        jobs.Add(s => s.Add("stone", Stone()));
        jobs.Add(s => s.Add("ground_shadow", GroundShadow()));
        // Aliases must name keys added above, so these loop bounds follow the frame counts: four
        // for slash, six for spark. For example, slash/ShadowAni/2 leads to slash/effect/2.
        jobs.Add(s =>
        {
            s.Alias("coin", "coin/spin/0");
            s.Alias("soul", "soul/idle/0");
            s.Alias("spark", "spark/effect/0");
            for (var i = 0; i < 4; i++)
                s.Alias($"slash/ShadowAni/{i}", $"slash/effect/{i}");
            for (var i = 0; i < 6; i++)
            {
                s.Alias($"spark/PlayerEffect/{i}", $"spark/effect/{i}");
                s.Alias($"spark/{i}", $"spark/effect/{i}");
                s.Alias($"spark/AngelEffect/{i}", $"spark/angel/{i}");
            }
            foreach (var n in new[] { "skill1", "skill2", "skill3", "heal", "levelup", "slash", "tap" })
                s.Alias(n, n + "/effect/0");
        });
    }

    /// <summary>A fragment of a burst: a sharp-edged crystal chip with a light face.</summary>
    private static PixelImage Shard(int f)
    {
        using var c = new Canvas(48, 48);
        Color4[] colors = [Color4.Hex(0xFFD24A), Color4.Hex(0xFF7A3A), Color4.Hex(0xFFF2B0), Color4.Hex(0xE04A4A)];
        var col = colors[f % colors.Length];
        // Each frame turns the chip by 1.3 radians, about 74 degrees, and takes the next of the
        // four colours.
        var a = f * 1.3f;
        // Polar to canvas coordinates around the centre (24, 24); the flag picks the x or the y
        // part. In frame 0, P(18, 0, true) is 42 and P(18, 0, false) is 24.
        float P(float r, float t, bool x) => 24 + (x ? MathF.Cos(a + t) : MathF.Sin(a + t)) * r;
        // Four corners at rising angles but uneven radii (18, 11, 15, 9) make the chip irregular.
        // The longest leaves 6 pixels to the canvas edge for outline and glow.
        var chip = Shape.Polygon(P(18, 0, true), P(18, 0, false), P(11, 2.1f, true), P(11, 2.1f, false), P(15, 3.6f, true), P(15, 3.6f, false), P(9, 5.0f, true), P(9, 5.0f, false));
        c.Glow(chip, col, 5, 0.6f);
        c.Part(chip, col, 1.5f, Paints.Shaded(chip, col, 0.45f, 0.3f), col.Darker(0.45f));
        return c.ToImage(0.5f, 0.5f);
    }

    /// <summary>An angel feather drifting off the hero, turning as it goes (one frame per quarter turn).</summary>
    private static PixelImage Feather(int f)
    {
        using var c = new Canvas(48, 48);
        // The angle goes -0.9, -0.45, 0, 0.45 radians, about 26 degrees a frame, so frame 2 lies
        // level. All points below are measured from the centre along (dx, dy), which keeps vane,
        // gradient and quill aligned.
        var a = -0.9f + f * 0.45f;
        var dx = MathF.Cos(a);
        var dy = MathF.Sin(a);
        var vane = Shape.Capsule(24 - dx * 14, 24 - dy * 14, 24 + dx * 14, 24 + dy * 14, 6f, 2f);
        c.Glow(vane, Color4.Hex(0xFFF3B0), 6, 0.7f);
        c.Fill(vane, Paints.Linear(24 - dx * 14, 24 - dy * 14, Color4.White, 24 + dx * 14, 24 + dy * 14, Color4.Hex(0xFFE9A0)));
        c.Fill(Shape.Capsule(24 - dx * 16, 24 - dy * 16, 24 + dx * 13, 24 + dy * 13, 0.9f), Color4.Hex(0xD8B860));
        return c.ToImage(0.5f, 0.5f);
    }

    /// <summary>The flash of a boss's end: a white-gold star burst that opens and fades.</summary>
    private static PixelImage KillFlash(int f)
    {
        using var c = new Canvas(256, 256);
        var t = f / 5f;
        // Frames 0 and 1 are opaque, then the alpha falls to 0.78, 0.56, 0.34 and 0.12. The last
        // frame is still faintly visible.
        var alpha = f < 2 ? 1f : 1f - (t - 0.2f) * 1.1f;
        // The radius grows from 40 to 120. The ring below lies at 1.05 times that, 126 at most,
        // which just fits the half canvas of 128.
        var r = 40 + t * 80;
        var star = Shape.Star(128, 128, r, r * 0.22f, 8, t * 0.6f);
        c.Glow(star, Color4.Hex(0xFFE27A).WithA(alpha), 24, 0.9f);
        c.Fill(star, Paints.Radial(128, 128, r, Color4.White.WithA(alpha), Color4.Hex(0xFFC83A).WithA(alpha * 0.6f)));
        var ring = Shape.Circle(128, 128, r * 1.05f).Subtract(Shape.Circle(128, 128, r * 1.05f - 6));
        c.Fill(ring, Color4.White.WithA(alpha * 0.7f));
        return c.ToImage(0.5f, 0.5f);
    }

    /// <summary>
    /// Both variants share the geometry and differ only in core and edge colours.
    /// </summary>
    private static PixelImage Spark(int f, bool angel)
    {
        using var c = new Canvas(128, 128);
        var t = f / 5f;
        var core = angel ? Color4.Hex(0xFFF6C0) : Color4.White;
        var edge = angel ? Color4.Hex(0xFFB820) : Color4.Hex(0xFF8A3A);
        // Reach of the long rays, 10 to 54 pixels. Odd rays get 65 percent of it, and all start at
        // 35 percent, which leaves the middle open as the burst grows.
        var burst = 10 + t * 44;
        var alpha = f == 0 ? 1 : 1 - t * 0.85f;
        // Rays shooting out, a flash disc that shrinks, and a ring that widens.
        for (var i = 0; i < 8; i++)
        {
            var a = i / 8f * MathF.Tau + 0.2f;
            var len = (i % 2 == 0 ? 1f : 0.65f) * burst;
            var r0 = burst * 0.35f;
            var ray = Shape.Capsule(64 + MathF.Cos(a) * r0, 64 + MathF.Sin(a) * r0, 64 + MathF.Cos(a) * len, 64 + MathF.Sin(a) * len, 4.5f * (1 - t * 0.7f), 0.8f);
            c.Glow(ray, edge.WithA(alpha), 6, 0.6f);
            c.Fill(ray, core.WithA(alpha));
        }
        // The star shrinks from 26 to 20 to 14 and is dropped from frame 3 on.
        if (f < 3)
        {
            var disc = Shape.Star(64, 64, 26 - f * 6, 10 - f * 2, 4, 0.4f);
            c.Glow(disc, edge, 14, 0.8f);
            c.Fill(disc, core);
        }
        // Frame 0 has no ring. From frame 1 to 5 its radius goes from 21 to 58 while the thickness
        // falls from 5 to 1; the added 1 keeps it from thinning to nothing.
        if (f >= 1)
            c.Fill(Shape.Arc(64, 64, 12 + t * 46, 5 * (1 - t) + 1, 0, MathF.Tau), edge.Lighter(0.3f).WithA(alpha * 0.8f));
        return c.ToImage();
    }

    /// <summary>
    /// The sweep moves by shifting both end angles: frame 0 covers -2.4 to 0.6 radians, frame 3
    /// covers -1.8 to 0.9. Neither range crosses the seam of Atan2 at plus or minus pi, so a plain
    /// comparison of angles is enough.
    /// </summary>
    private static PixelImage SlashArc(int f)
    {
        using var c = new Canvas(256, 192);
        var t = f / 3f;
        var a0 = -2.4f + t * 0.6f;
        var a1 = 0.6f + t * 0.3f;
        var alpha = 1 - t * 0.8f;
        // A hand-written field, negative inside the crescent and evaluated per sample point.
        // Stretching y by 1.5 turns the circle of radius 90 around (100, 96) into an ellipse 90
        // wide and 60 high, measured from its centre. The result is not a true distance, because
        // of that stretch and the jump to 99 beyond the end angles.
        var shape = new Shape([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var px = x - 100;
            var py = (y - 96) * 1.5f;
            var ang = MathF.Atan2(py, px);
            if (ang < a0 || ang > a1)
                return 99;
            var u = (ang - a0) / (a1 - a0);
            // Half the thickness: 1 at both tips and 15 in the middle, where u is 0.5.
            var half = 14 * MathF.Sin(u * MathF.PI) + 1;
            return MathF.Abs(MathF.Sqrt(px * px + py * py) - 90) - half;
        }, 0, 0, 256, 192, cullable: false);
        c.Glow(shape, Color4.Hex(0x6A4AFF, alpha), 10, 0.7f);
        c.Fill(shape, Color4.Hex(0x1E1040, alpha * 0.9f));
        // Shrinking by 5 leaves a pale core only where the half thickness exceeds 5, roughly from
        // 9 to 91 percent of the arc, so the tips stay dark.
        c.Fill(shape.Grow(-5), Color4.Hex(0xC8B8FF, alpha));
        return c.ToImage();
    }

    private static PixelImage Skill1(int f)
    {
        // A blade of light falling onto the target and flashing on the ground.
        using var c = new Canvas(256, 256);
        var t = f / 5f;
        var gold = Color4.Hex(0xFFD040);
        if (f <= 2)
        {
            // The tip falls through 40, 135 and 230. The blade is 150 long, so in frame 0 most of
            // it lies above the canvas and is cut off.
            var tipY = 40 + f * 95f;
            var blade = Shape.Polygon(128, tipY, 146, tipY - 40, 138, tipY - 150, 118, tipY - 150, 110, tipY - 40);
            c.Glow(blade, gold, 18, 0.8f);
            c.Fill(blade, Paints.Vertical(tipY - 150, Color4.White.WithA(0.2f), tipY, Color4.White));
        }
        else
        {
            // Restarts progress for the impact: frames 3, 4 and 5 give 0, 0.5 and 1, and alpha 1,
            // 0.6 and 0.2.
            var k = (f - 3) / 2f;
            var alpha = 1 - k * 0.8f;
            c.Glow(Shape.Ellipse(128, 236, 40 + k * 70, 10 + k * 8), gold.WithA(alpha), 20, 0.9f);
            c.Fill(Shape.Ellipse(128, 236, 30 + k * 60, 7 + k * 6), Color4.White.WithA(alpha));
            for (var i = 0; i < 6; i++)
            {
                // Six rays fan out evenly around straight up, which is -pi/2 because y grows
                // downward; the outermost lean 0.875 radians, about 50 degrees.
                var a = -MathF.PI / 2 + (i - 2.5f) * 0.35f;
                var len = 60 + k * 80;
                c.Fill(Shape.Capsule(128, 236, 128 + MathF.Cos(a) * len, 236 + MathF.Sin(a) * len, 4 * (1 - k) + 1, 0.5f), gold.Lighter(0.4f).WithA(alpha));
            }
        }
        return c.ToImage(0.5f, 1f);
    }

    private static PixelImage Skill2(int f)
    {
        // Whirlwind of blue crescents rising around the target.
        using var c = new Canvas(256, 256);
        var t = f / 5f;
        // Full strength up to frame 3, then 0.6 and 0.2.
        var alpha = f < 4 ? 1 : 1 - (f - 3) * 0.4f;
        for (var ring = 0; ring < 4; ring++)
        {
            var y = 220 - ring * 45;
            var r = 40 + ring * 16 + t * 10;
            // The spin is 1.1 radians a frame, and the 0.9 offset per ring staggers the openings
            // so that they do not line up.
            var a0 = f * 1.1f + ring * 0.9f;
            // The squash to 35 percent must be about the arc's own centre (128, y); another pivot
            // would also shift the ring up or down.
            var arc = Shape.Arc(128, y, r, 8 - ring, a0, a0 + 3.6f).Scale(1, 0.35f, 128, y);
            c.Glow(arc, Color4.Hex(0x5AC8FF, alpha), 10, 0.6f);
            c.Fill(arc, Color4.Hex(0xE8F8FF, alpha));
        }
        return c.ToImage(0.5f, 1f);
    }

    private static PixelImage Skill3(int f)
    {
        // Holy burst: a pillar and a star that expands.
        using var c = new Canvas(256, 256);
        var t = f / 5f;
        var alpha = 1 - t * 0.7f;
        // The width narrows from 60 to 24. The left edge uses half of the same expression, so the
        // pillar stays centred on 128.
        var pillar = Shape.RoundRect(128 - 30 * (1 - t * 0.6f), 0, 60 * (1 - t * 0.6f), 256, 20);
        c.Glow(pillar, Color4.Hex(0xFFE890, alpha), 24, 0.6f);
        c.Fill(pillar, Paints.Vertical(0, Color4.White.WithA(0), 256, Color4.White.WithA(alpha)));
        var star = Shape.Star(128, 170, 30 + t * 60, 10 + t * 18, 8);
        c.Glow(star, Color4.Hex(0xFFC830, alpha), 16, 0.7f);
        c.Fill(star, Color4.Hex(0xFFFBE0, alpha));
        return c.ToImage(0.5f, 1f);
    }

    private static PixelImage Heal(int f)
    {
        using var c = new Canvas(128, 128);
        var t = f / 5f;
        // Each frame starts from the same seed so that particle i gets the same column and phase
        // again. Adding, removing or reordering draws in the loop changes the particles that
        // follow.
        var d = new Dice(5);
        for (var i = 0; i < 9; i++)
        {
            var x = d.Range(24, 104);
            var start = d.Range(0, 0.5f);
            // The phase wraps at 1: with start 0.3 and t 0.8 it is 0.1, so y is 113. At t = 1 the
            // particles are back where they were at t = 0.
            var y = 124 - ((t + start) % 1) * 110;
            // The sine is zero at both ends of the climb, which hides the jump from top back to
            // bottom.
            var a = MathF.Sin(((t + start) % 1) * MathF.PI);
            var col = i % 2 == 0 ? Color4.Hex(0x9AFF9A) : Color4.Hex(0xFFF0A0);
            if (i % 3 == 0)
            {
                var plus = Shape.RoundRect(x - 7, y - 2, 14, 4, 2).Union(Shape.RoundRect(x - 2, y - 7, 4, 14, 2));
                c.Glow(plus, col.WithA(a), 6, 0.7f);
                c.Fill(plus, Color4.White.WithA(a));
            }
            else
            {
                var star = Shape.Star(x, y, 6, 2, 4);
                c.Glow(star, col.WithA(a), 5, 0.7f);
                c.Fill(star, Color4.White.WithA(a));
            }
        }
        c.Fill(Shape.Ellipse(64, 120, 44, 8), Color4.Hex(0x9AFF9A, 0.35f * (1 - t)));
        return c.ToImage(0.5f, 1f);
    }

    private static PixelImage LevelUp(int f)
    {
        using var c = new Canvas(192, 192);
        var t = f / 5f;
        var alpha = f < 4 ? 1 : 1 - (f - 3) * 0.4f;
        var w = 36 + MathF.Sin(t * MathF.PI) * 20;
        // The top rises to 156, 84 and then 12, where Min holds it. The height stays 192, so the
        // foot runs past the lower edge.
        var pillar = Shape.RoundRect(96 - w / 2, 192 - 180 * MathF.Min(1, t * 2 + 0.2f), w, 192, w / 2);
        c.Glow(pillar, Color4.Hex(0xFFD040, alpha), 20, 0.6f);
        c.Fill(pillar, Paints.Vertical(0, Color4.Hex(0xFFF8D0, 0), 192, Color4.Hex(0xFFF8D0, alpha * 0.8f)));
        for (var i = 0; i < 3; i++)
        {
            // Three rings a third of a cycle apart climb from 180 toward 10 and wrap; over the
            // effect each covers 1.3 cycles.
            var y = 180 - ((t * 1.3f + i / 3f) % 1) * 170;
            c.Fill(Shape.Arc(96, y, 40, 4, 0, MathF.Tau).Scale(1, 0.3f, 96, y), Color4.Hex(0xFFE070, alpha));
        }
        return c.ToImage(0.5f, 1f);
    }

    private static PixelImage Tap(int f)
    {
        using var c = new Canvas(96, 96);
        // Five frames, hence the division by 4. The ring widens from 10 to 44 while the middle
        // disc shrinks to radius 0 in the last frame.
        var t = f / 4f;
        var alpha = 1 - t * 0.8f;
        c.Fill(Shape.Arc(48, 48, 10 + t * 34, 6 * (1 - t) + 1.5f, 0, MathF.Tau), Color4.White.WithA(alpha));
        c.Fill(Shape.Circle(48, 48, 8 * (1 - t)), Color4.Hex(0xFFF3B0, alpha));
        for (var i = 0; i < 4; i++)
        {
            var a = i / 4f * MathF.Tau + MathF.PI / 4;
            var r = 16 + t * 26;
            c.Fill(Shape.Star(48 + MathF.Cos(a) * r, 48 + MathF.Sin(a) * r, 5 * (1 - t) + 1, 1.5f, 4), Color4.Hex(0xFFF3B0, alpha));
        }
        return c.ToImage();
    }

    /// <summary>
    /// The squeeze is the coin's width relative to its height: 1 faces the viewer, 0 is edge-on.
    /// The floor of 1.5 keeps an edge-on coin visible as a sliver.
    /// </summary>
    internal static void DrawCoin(Canvas c, float cx, float cy, float r, float squeeze)
    {
        var gold = Color4.Hex(0xFFC83A);
        var coin = Shape.Ellipse(cx, cy, MathF.Max(1.5f, r * squeeze), r);
        c.Fill(coin.Grow(r * 0.1f), Color4.Hex(0x8A5A0A));
        c.Fill(coin, Paints.Linear(cx - r, cy - r, Color4.Hex(0xFFF0A0), cx + r, cy + r, Color4.Hex(0xE09A1A)));
        // The inner rim and star are left out on a narrow coin, where they would have almost no
        // width.
        if (squeeze > 0.4f)
        {
            c.Fill(Shape.Ellipse(cx, cy, r * 0.68f * squeeze, r * 0.68f).Subtract(Shape.Ellipse(cx, cy, r * 0.56f * squeeze, r * 0.56f)), gold.Darker(0.25f));
            c.Fill(Shape.Star(cx, cy, r * 0.36f, r * 0.16f, 4).Scale(squeeze, 1, cx, cy), Color4.Hex(0xFFF6C8));
        }
        c.Fill(Shape.Ellipse(cx - r * 0.35f * squeeze, cy - r * 0.45f, r * 0.2f * squeeze, r * 0.12f), Color4.White.WithA(0.8f));
    }

    private static PixelImage Coin(int f)
    {
        using var c = new Canvas(40, 40);
        // Half a turn over six frames gives squeezes of about 1, 0.87, 0.5, 0, 0.5 and 0.87. Abs
        // mirrors the second half, so frame 5 leads smoothly back to frame 0, and only frame 3
        // loses its face details.
        DrawCoin(c, 20, 20, 16, MathF.Abs(MathF.Cos(f / 6f * MathF.PI)));
        return c.ToImage();
    }

    /// <summary>
    /// All offsets scale with r. The rim grows beyond the gem by a tenth of r and the glow reaches
    /// further, so callers must leave a margin around the radius.
    /// </summary>
    internal static void DrawStone(Canvas c, float cx, float cy, float r, Color4 col)
    {
        var gem = Shape.Polygon(cx, cy - r, cx + r * 0.8f, cy - r * 0.3f, cx + r * 0.6f, cy + r * 0.8f, cx - r * 0.6f, cy + r * 0.8f, cx - r * 0.8f, cy - r * 0.3f);
        c.Glow(gem, col.Lighter(0.3f).WithA(0.6f), r * 0.3f, 0.5f);
        c.Fill(gem.Grow(r * 0.1f), col.Ink());
        c.Fill(gem, Paints.Linear(cx - r, cy - r, col.Lighter(0.5f), cx + r, cy + r, col.Darker(0.3f)));
        c.Fill(Shape.Polygon(cx, cy - r * 0.8f, cx + r * 0.45f, cy - r * 0.25f, cx, cy + r * 0.1f, cx - r * 0.45f, cy - r * 0.25f), col.Lighter(0.35f));
        c.Fill(Shape.Ellipse(cx - r * 0.3f, cy - r * 0.4f, r * 0.16f, r * 0.1f), Color4.White.WithA(0.9f));
    }

    private static PixelImage Stone()
    {
        using var c = new Canvas(40, 40);
        DrawStone(c, 20, 20, 15, Color4.Hex(0x4FA8FF));
        return c.ToImage();
    }

    private static PixelImage Soul(int f)
    {
        using var c = new Canvas(48, 48);
        // The sway is 0, 2.5, 0 and -2.5, so frames 0 and 2 look alike and the cycle closes. The
        // tip moves by all of it, while body and eyes bob vertically by 40 percent.
        var wob = MathF.Sin(f / 4f * MathF.Tau) * 2.5f;
        var body = Shape.Circle(24, 30 + wob * 0.4f, 12).SmoothUnion(Shape.Capsule(24, 30, 24 + wob, 6, 7, 1.5f), 6);
        c.Glow(body, Color4.Hex(0x8AE8FF), 9, 0.9f);
        c.Fill(body, Paints.Vertical(6, Color4.Hex(0xF0FFFF), 42, Color4.Hex(0x6ACCFF)));
        c.Fill(Shape.Ellipse(19.5f, 31 + wob * 0.4f, 2, 3), Color4.Hex(0x1E4A7A));
        c.Fill(Shape.Ellipse(28.5f, 31 + wob * 0.4f, 2, 3), Color4.Hex(0x1E4A7A));
        c.Fill(Shape.Ellipse(20, 24, 3, 2), Color4.White.WithA(0.8f));
        return c.ToImage();
    }

    private static PixelImage GroundShadow()
    {
        using var c = new Canvas(128, 32);
        // The gradient is round with radius 50 but the ellipse is only 11 high, so the shadow
        // fades toward its left and right ends and hardly toward top and bottom.
        c.Fill(Shape.Ellipse(64, 16, 50, 11), Paints.Radial(64, 16, 50, Color4.Black.WithA(0.35f), Color4.Black.WithA(0.05f)), 3);
        return c.ToImage();
    }
}
