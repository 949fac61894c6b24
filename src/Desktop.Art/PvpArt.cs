namespace IdleAngel.Desktop.Art;

/// <summary>
/// The PVP stage's own pictures: both fighters in every costume (the angel stance, and the sleeve
/// over a worn sword's arm in the costume's colours), the knock-out
/// burst, the menu's cards and VS mark, the match clock and the three result panels. The arena
/// itself is the scenery set "bgpvp".
/// </summary>
internal static class PvpArt
{
    public const int Costumes = 6;

    private static readonly Color4 Blue = Color4.Hex(0x3A6AE0);
    private static readonly Color4 Red = Color4.Hex(0xE04A4A);
    private static readonly Color4 GoldRim = Color4.Hex(0xE8B040);

    public static void AddJobs(List<Action<ArtSink>> jobs)
    {
        // The default outfit is the hero's own angel look with the default sleeve; the others are
        // drawn in their colours, body and sleeve.
        for (var costume = 1; costume < Costumes; costume++)
            HeroArt.AddCostume(jobs, "fighter@costume" + costume, "fightersleeve@costume" + costume, costume);
        jobs.Add(s =>
        {
            s.Alias("fighter", "hero@angel/idle/0");
            for (var f = 0; f < 4; f++)
            {
                s.Alias($"fighter/idle2/{f}", $"hero@angel/idle/{f}");
                s.Alias($"fighter/die/{f}", $"hero@angel/die/{f}");
                s.Alias($"fightersleeve/idle2/{f}", $"herosleeve@costume0/idle/{f}");
            }
            for (var f = 0; f < 8; f++)
            {
                s.Alias($"fighter/run2/{f}", $"hero@angel/run/{f}");
                s.Alias($"fightersleeve/run2/{f}", $"herosleeve@costume0/run/{f}");
            }
            for (var f = 0; f < 24; f++)
            {
                s.Alias($"fighter/Attack_2/{f}", $"hero@angel/attack{f / 6 + 1}/{f % 6}");
                s.Alias($"fightersleeve/Attack_2/{f}", $"herosleeve@costume0/Attack_1/{f}");
            }
            s.Alias("pvp_ko", "pvp_ko/effect/0");
        });
        for (var f = 0; f < 6; f++)
        {
            var frame = f;
            jobs.Add(s => s.Add($"pvp_ko/effect/{frame}", KnockOut(frame)));
        }
        jobs.Add(s =>
        {
            s.Add("ui/pvp_card_blue", UiArt.Panel(128, Color4.Hex(0x1E2E6A, 0.95f), Color4.Hex(0x7AA8FF), 28, 0.12f, glow: true));
            s.Add("ui/pvp_card_red", UiArt.Panel(128, Color4.Hex(0x5A1E2E, 0.95f), Color4.Hex(0xFF8A8A), 28, 0.12f, glow: true));
            s.Add("ui/pvp_result_win", UiArt.Panel(128, Color4.Hex(0x3A2A10, 0.96f), Color4.Hex(0xFFD050), 28, 0.15f, glow: true, rim: 5));
            s.Add("ui/pvp_result_draw", UiArt.Panel(128, Color4.Hex(0x2A3040, 0.96f), Color4.Hex(0xC8D4E8), 28, 0.12f, glow: true, rim: 5));
            s.Add("ui/pvp_result_lose", UiArt.Panel(128, Color4.Hex(0x1E1A24, 0.96f), Color4.Hex(0x7A7480), 28, 0.08f, rim: 5));
            s.Add("ui/pvp_timer", Timer());
        });
        jobs.Add(s => s.Add("ui/pvp_vs", Vs()));
    }

    /// <summary>A puff of dust with stars turning round the fallen fighter's head.</summary>
    private static PixelImage KnockOut(int f)
    {
        using var c = new Canvas(192, 192);
        var t = f / 5f;
        var d = new Dice(17);
        var puff = Color4.Hex(0xF0E4D0);
        for (var i = 0; i < 9; i++)
        {
            var a = i / 9f * MathF.Tau + d.Range(-0.2f, 0.2f);
            var dist = 20 + t * 56 * d.Range(0.7f, 1f);
            var r = (18 + d.Range(0, 10)) * (1 - t * 0.45f);
            var cloud = Shape.Circle(96 + MathF.Cos(a) * dist, 120 + MathF.Sin(a) * dist * 0.5f, r);
            c.Fill(cloud, puff.WithA(0.85f * (1 - t)));
        }
        for (var i = 0; i < 3; i++)
        {
            var a = i / 3f * MathF.Tau + t * MathF.PI * 1.5f;
            var x = 96 + MathF.Cos(a) * 34;
            var y = 64 + MathF.Sin(a) * 10;
            var star = Shape.Star(x, y, 11, 4.5f, 5, a);
            c.Glow(star, Color4.Hex(0xFFD040), 8, 0.7f);
            c.Part(star, Color4.Hex(0xFFE870), 1.5f, null, Color4.Hex(0x8A5A10));
        }
        return c.ToImage();
    }

    /// <summary>The match clock's plate: a dark disc in a gold ring with twelve ticks.</summary>
    private static PixelImage Timer()
    {
        using var c = new Canvas(128, 128);
        c.Glow(Shape.Circle(64, 64, 56), GoldRim.WithA(0.6f), 8, 0.6f);
        c.Fill(Shape.Circle(64, 64, 58), GoldRim.Darker(0.4f));
        c.Fill(Shape.Circle(64, 64, 55), Paints.Vertical(8, GoldRim.Lighter(0.3f), 120, GoldRim.Darker(0.3f)));
        c.Fill(Shape.Circle(64, 64, 48), Paints.Radial(64, 50, 60, Color4.Hex(0x2A3060), Color4.Hex(0x10142A)));
        for (var i = 0; i < 12; i++)
        {
            var a = i / 12f * MathF.Tau;
            c.Fill(Shape.Capsule(64 + MathF.Cos(a) * 41, 64 + MathF.Sin(a) * 41, 64 + MathF.Cos(a) * 45, 64 + MathF.Sin(a) * 45, 1.5f), Color4.White.WithA(0.6f));
        }
        return c.ToImage();
    }

    /// <summary>The VS mark: a blue and a red half behind a gold burst, and the two letters.</summary>
    private static PixelImage Vs()
    {
        using var c = new Canvas(256, 256);
        var disc = Shape.Circle(128, 128, 96);
        c.Fill(disc.Intersect(Shape.Polygon(0, 0, 170, 0, 86, 256, 0, 256)), Paints.Vertical(32, Blue.Lighter(0.25f), 224, Blue.Darker(0.3f)));
        c.Fill(disc.Intersect(Shape.Polygon(170, 0, 256, 0, 256, 256, 86, 256)), Paints.Vertical(32, Red.Lighter(0.25f), 224, Red.Darker(0.3f)));
        var burst = Shape.Star(128, 128, 120, 70, 12).Subtract(Shape.Circle(128, 128, 90));
        c.Glow(burst, Color4.Hex(0xFFC830), 10, 0.6f);
        c.Fill(burst, Paints.Radial(128, 128, 120, Color4.Hex(0xFFF0A0), Color4.Hex(0xE89020)));
        c.Fill(Shape.Arc(128, 128, 94, 6, 0, MathF.Tau), GoldRim);

        var v = Shape.Polygon(44, 78, 74, 78, 94, 150, 114, 78, 144, 78, 108, 182, 80, 182);
        var s = Stroke([(212, 90), (190, 76), (162, 82), (154, 106), (178, 126), (204, 144), (204, 168), (180, 184), (150, 176)], 11);
        foreach (var letter in new[] { v, s })
        {
            c.Fill(letter.Grow(6), Color4.Hex(0x1A1020));
            c.Fill(letter, Paints.Vertical(76, Color4.White, 186, Color4.Hex(0xFFE8A0)));
        }
        return c.ToImage();
    }

    private static Shape Stroke((float X, float Y)[] points, float width)
    {
        var shape = Shape.Circle(points[0].X, points[0].Y, width);
        for (var i = 1; i < points.Length; i++)
            shape = shape.Union(Shape.Capsule(points[i - 1].X, points[i - 1].Y, points[i].X, points[i].Y, width));
        return shape;
    }
}
