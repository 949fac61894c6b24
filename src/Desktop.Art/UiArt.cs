/*
 * Draws the HUD and menu pictures from vector shapes and hands them to an ArtSink under "ui/..."
 * names. AddJobs is the entry for the whole set: it queues closures that do their drawing when
 * they are run with a sink. The frame and screen methods each open a Canvas, paint from back to
 * front and turn it into a PixelImage before the canvas is disposed. The glyph methods own no
 * canvas; they paint on the caller's, and Icon, MenuIcon and RoundButton supply the canvas,
 * backing and scale for them. The class keeps no changing state, so a picture depends on its
 * arguments and the constants here.
 */
using System.Runtime.CompilerServices;

namespace IdleAngel.Desktop.Art;

/// <summary>HUD and menu pictures: panels, buttons, tabs, gauges, icons and full-screen backgrounds.</summary>
internal static class UiArt
{
    private static readonly Color4 Ink = Color4.Hex(0x3A2A1E);
    /// <summary>
    /// Shared by the selected tab, the round menu badges and the scenery cards, so a change here
    /// recolours all three.
    /// </summary>
    private static readonly Color4 GoldRim = Color4.Hex(0xE8B040);

    /// <summary>
    /// Each name gets "ui/" in front when it is registered, and the ButtonYellow-style aliases in
    /// AddJobs repeat these names as text. Renaming an entry therefore means changing its alias as
    /// well.
    /// </summary>
    private static readonly (string Name, uint Color)[] Buttons =
    [
        ("button", 0xFFB83A), ("button_red", 0xF0564A), ("button_gray", 0x9AA0AC), ("button_green", 0x5CC85A),
        ("button_blue", 0x4A9CF0), ("button_purple", 0xA46BF0),
    ];

    /// <summary>
    /// A glyph draws about (cx, cy), with y growing downwards, and measures in multiples of r so
    /// that it works at any size. r is a guide and not a clip: GWheel's pointer starts 1.1 r above
    /// the centre, so callers must leave a margin.
    /// </summary>
    internal delegate void Glyph(Canvas c, float cx, float cy, float r);

    /// <summary>
    /// Pictures with no backing disc, drawn at 64 px. The arrows need a direction that Glyph has no
    /// parameter for, so small lambdas bind -1 for left and 1 for right.
    /// </summary>
    private static readonly (string Name, Glyph Draw)[] Icons =
    [
        ("icon_gold", GCoin), ("icon_dia", GDiamond), ("icon_stone", GStone), ("icon_magic", GMagic), ("icon_relic", GRelicTicket),
        ("icon_key", GKey), ("icon_pvp", GSwords), ("icon_roulette", GWheel), ("icon_exp", GExp), ("icon_crit", GCrit),
        ("icon_star", GStar), ("icon_star_empty", GStarEmpty), ("icon_lock", GLock), ("icon_check", GCheck), ("icon_close", GClose),
        ("icon_plus", GPlus), ("icon_arrow_left", (c, x, y, r) => GArrow(c, x, y, r, -1)), ("icon_arrow_right", (c, x, y, r) => GArrow(c, x, y, r, 1)),
        ("icon_sound", GSound), ("icon_mute", GMute),
    ];

    /// <summary>
    /// Badge is the colour of the disc behind the glyph. A glyph can serve both tables: GSwords and
    /// GWheel appear in Icons without a disc and here with one.
    /// </summary>
    private static readonly (string Name, Glyph Draw, uint Badge)[] Menus =
    [
        ("menu_upgrade", GUpgrade, 0x4A9CF0), ("menu_skill", GLightning, 0x7A5AF0), ("menu_equip", GSwordShield, 0xE0704A), ("menu_gatcha", GChest, 0xE0A040),
        ("menu_relic", GUrn, 0xB07A3A), ("menu_costume", GShirt, 0xF06BA8), ("menu_dungeon", GGate, 0x6A5A8A),
        ("menu_tower", GTower, 0x4A4A9A), ("menu_pvp", GSwords, 0xD04A4A), ("menu_shop", GBag, 0x3AB07A),
        ("menu_quest", GScroll, 0xC89A4A), ("menu_attendance", GCalendar, 0x4AB0C8), ("menu_roulette", GWheel, 0xE0A030),
        ("menu_pass", GCrown, 0x9A5AD0), ("menu_rank", GTrophy, 0xE0B030), ("menu_chat", GBubble, 0x4A8AD0),
        ("menu_gift", GGift, 0xE05A7A), ("menu_settings", GGear, 0x7A8090), ("menu_map", GMap, 0x5AB05A),
        ("menu_coupon", GTicket, 0xD07A3A), ("menu_ads", GPlay, 0x3A9AD0),
    ];

    /// <summary>
    /// Appends to the caller's list and draws nothing itself. Each closure calls its drawing method
    /// only when invoked, so the cost, and any exception from drawing, falls in the job and not in
    /// this call.
    /// </summary>
    public static void AddJobs(List<Action<ArtSink>> jobs)
    {
        jobs.Add(s => s.Add("ui/title_bg", TitleBackground()));
        jobs.Add(s => s.Add("ui/power_save_bg", PowerSaveBackground()));
        jobs.Add(s => s.Add("ui/loading_bg", LoadingBackground()));
        jobs.Add(s => s.Add("ui/logo", Logo()));
        // One card per kind of dungeon, from the first dungeon of each kind.
        int[] firstOfKind = [0, 3, 7];
        for (var n = 0; n < firstOfKind.Length; n++)
        {
            // A for loop has one variable shared by all its closures. Without this copy, jobs run
            // after the loop would see n as 3 and index past the end of firstOfKind.
            var card = n;
            // Card numbers start at 1 while the scenery sets start at 0: d1 shows bgd0, d2 shows
            // bgd3 and d3 shows bgd7.
            jobs.Add(s => s.Add($"ui/Dungeon/d{card + 1}", SceneryCard("bgd" + firstOfKind[card])));
        }
        jobs.Add(s => s.Add("ui/Tower/card", SceneryCard("bgt")));
        jobs.Add(s => s.Add("ui/select_neon", SelectNeon()));
        // The plain panels differ only in arguments, so they share one job. All use border 28 at
        // 128 px; the two pass frames ending in 2 also ask for the inner glow.
        jobs.Add(s =>
        {
            s.Add("ui/panel", Panel(128, Color4.Hex(0xFFF3DC), Color4.Hex(0x9A6A3A), 28, 0.05f));
            s.Add("ui/panel_dark", Panel(128, Color4.Hex(0x1E2648, 0.92f), Color4.Hex(0x8AA0E0), 28, 0.1f));
            s.Add("ui/panel_light", Panel(128, Color4.Hex(0xFFFFFF), Color4.Hex(0xC8CCD8), 28, 0.04f));
            s.Add("ui/BattlePass/Free1", Panel(128, Color4.Hex(0x3A3F58), Color4.Hex(0x6A6F88), 28, 0.1f));
            s.Add("ui/BattlePass/Free2", Panel(128, Color4.Hex(0x4AA0F0), Color4.Hex(0xFFFFFF), 28, 0.2f, glow: true));
            s.Add("ui/BattlePass/Battle1", Panel(128, Color4.Hex(0x4A3458), Color4.Hex(0x7A5A88), 28, 0.1f));
            s.Add("ui/BattlePass/Battle2", Panel(128, Color4.Hex(0xFFB83A), Color4.Hex(0xFFF4C8), 28, 0.2f, glow: true));
        });
        jobs.Add(s =>
        {
            foreach (var (name, color) in Buttons)
                s.Add("ui/" + name, Button(Color4.Hex(color)));
            s.Add("ui/tab", Tab(false));
            s.Add("ui/tab_on", Tab(true));
            // With rim 0 Panel paints a single shape, and with bevel 0 it asks for no shading,
            // which leaves a plain white block with small rounded corners.
            s.Add("ui/white", Panel(16, Color4.White, Color4.White, 4, 0, rim: 0));
            s.Add("ui/slot", Slot(Color4.Hex(0x8A94B0)));
            // Second names for pictures already made. The targets are added earlier in this same
            // job, and ButtonDisable and ButtonGray both lead to the one gray button.
            s.Alias("ui/ButtonYellow", "ui/button");
            s.Alias("ui/ButtonDisable", "ui/button_gray");
            s.Alias("ui/ButtonGray", "ui/button_gray");
            s.Alias("ui/ButtonPurple", "ui/button_purple");
            s.Alias("ui/ButtonBlue", "ui/button_blue");
            s.Alias("ui/ButtonRed", "ui/button_red");
            s.Alias("ui/Quest/tab0_off", "ui/tab");
            s.Alias("ui/Quest/tab1_off", "ui/tab");
            s.Alias("ui/Quest/tab0_on", "ui/tab_on");
            s.Alias("ui/Quest/tab1_on", "ui/tab_on");
        });
        // The trough is the empty bar; the fills share its 256 by 32 canvas and border, so a fill
        // laid over the trough lines up with it.
        jobs.Add(s =>
        {
            s.Add("ui/gauge_bg", Gauge(Color4.Hex(0x1A1C2A), trough: true));
            s.Add("ui/gauge_fill", Gauge(Color4.Hex(0xF4F4F4)));
            s.Add("ui/hp_fill", Gauge(Color4.Hex(0xF0454A)));
            s.Add("ui/hp_follow", Gauge(Color4.Hex(0xFFC080)));
            s.Add("ui/exp_fill", Gauge(Color4.Hex(0x6ADB4A)));
            s.Add("ui/angel_gauge", Gauge(Color4.Hex(0xFFD040), glow: true));
            s.Add("ui/heart", Icon(48, (c, x, y, r) => GHeart(c, x, y, r, true)));
            s.Add("ui/heart_empty", Icon(48, (c, x, y, r) => GHeart(c, x, y, r, false)));
            s.Add("ui/dot", Icon(24, GDot));
            s.Add("ui/toggle_on", Toggle(true));
            s.Add("ui/toggle_off", Toggle(false));
        });
        // foreach gives each pass its own variables, so these closures can capture name and glyph
        // directly, without the copy that the for loops need.
        foreach (var (name, glyph) in Icons)
            jobs.Add(s => s.Add("ui/" + name, Icon(64, glyph)));
        foreach (var (name, glyph, badge) in Menus)
            jobs.Add(s => s.Add("ui/" + name, MenuIcon(96, glyph, Color4.Hex(badge))));
        // These targets are made by the jobs queued from Icons above, not by this one. The names
        // must match that table's entries with "ui/" in front.
        jobs.Add(s =>
        {
            s.Alias("ui/Attendance/dia", "ui/icon_dia");
            s.Alias("ui/Attendance/key", "ui/icon_key");
            s.Alias("ui/Attendance/relicCoupon", "ui/icon_relic");
            s.Alias("ui/star", "ui/icon_star");
            s.Alias("ui/empty_star", "ui/icon_star_empty");
        });
        jobs.Add(s =>
        {
            s.Add("ui/boss_button", RoundButton(160, Color4.Hex(0xE0404A), GSkullCrown));
            s.Add("ui/retreat_button", RoundButton(160, Color4.Hex(0x8A90A0), GFlag));
            // The last two arguments are direction and number of chevrons: one for a step of 10,
            // two for a step of 100, pointing right for jump and left for back.
            s.Add("ui/jump10", RoundButton(96, Color4.Hex(0x4A9CF0), (c, x, y, r) => GChevrons(c, x, y, r, 1, 1)));
            s.Add("ui/jump100", RoundButton(96, Color4.Hex(0x3A7AD0), (c, x, y, r) => GChevrons(c, x, y, r, 1, 2)));
            s.Add("ui/back10", RoundButton(96, Color4.Hex(0x8A90A0), (c, x, y, r) => GChevrons(c, x, y, r, -1, 1)));
            s.Add("ui/back100", RoundButton(96, Color4.Hex(0x6A7080), (c, x, y, r) => GChevrons(c, x, y, r, -1, 2)));
            s.Add("ui/buff_speed", RoundButton(96, Color4.Hex(0x3AB0E0), GBoot));
            s.Add("ui/buff_damage", RoundButton(96, Color4.Hex(0xE05A3A), GFist));
        });
        // Position in this array is the number in the picture's name, so reordering it changes
        // which skill shows which glyph. The last two entries repeat the glyphs and colours of the
        // buff_speed and buff_damage buttons.
        Glyph[] skills = [GSwordDown, GWhirl, GSunburst, GWings, GBoot, GFist];
        // Runs parallel to skills. The loop is bounded by skills alone, so a missing colour would
        // surface as an index error only when that job runs.
        uint[] skillColors = [0xE0A030, 0x3AA0E0, 0xF0D040, 0xC0A0FF, 0x3AB0E0, 0xE05A3A];
        for (var i = 0; i < skills.Length; i++)
        {
            // Copied for the closure; the shared i ends at 6, which is outside both arrays.
            var n = i;
            jobs.Add(s => s.Add($"ui/skill{n}", MenuIcon(96, skills[n], Color4.Hex(skillColors[n]))));
        }
        jobs.Add(s =>
        {
            // Rank1 to Rank3 and Rank/1 to Rank/3 use the same three metals in opposite order:
            // 0xFFD040 belongs to Rank3 here but to Rank/1 below. The two families are not
            // interchangeable.
            s.Add("ui/Rank1", Icon(64, (c, x, y, r) => GBadge(c, x, y, r, Color4.Hex(0xD08A4A))));
            s.Add("ui/Rank2", Icon(64, (c, x, y, r) => GBadge(c, x, y, r, Color4.Hex(0xC8D0E0))));
            s.Add("ui/Rank3", Icon(64, (c, x, y, r) => GBadge(c, x, y, r, Color4.Hex(0xFFD040))));
            s.Add("ui/Rank/1", Icon(64, (c, x, y, r) => GMedal(c, x, y, r, Color4.Hex(0xFFD040), 1)));
            s.Add("ui/Rank/2", Icon(64, (c, x, y, r) => GMedal(c, x, y, r, Color4.Hex(0xC8D0E0), 2)));
            s.Add("ui/Rank/3", Icon(64, (c, x, y, r) => GMedal(c, x, y, r, Color4.Hex(0xD08A4A), 3)));
            // The flag picks the disc colour only: num1 is the bright reached state and num2 the
            // dull one.
            s.Add("ui/BattlePass/num1", Icon(64, (c, x, y, r) => GNumDisc(c, x, y, r, true)));
            s.Add("ui/BattlePass/num2", Icon(64, (c, x, y, r) => GNumDisc(c, x, y, r, false)));
        });
        // The number of portraits follows HeroArt.Outfits, read once while the jobs are queued.
        // The outfit's index becomes the picture's name, so reordering outfits renames their
        // portraits.
        for (var i = 0; i < HeroArt.Outfits.Length; i++)
        {
            var n = i;
            jobs.Add(s => s.Add($"ui/Character/{n}", HeroArt.Portrait(n)));
        }
    }

    // --- frames ------------------------------------------------------------------------

    internal static PixelImage Panel(int size, Color4 fill, Color4 rimColor, int border, float bevel, bool glow = false, float rim = 4)
    {
        // Paints a dark outline, then the rim, then the fill, each smaller than the last, so what
        // stays visible of the lower layers is a thin edge. The image is taken from the canvas in
        // the return statement, before using disposes it.
        using var c = new Canvas(size, size);
        // Ties the corner to the border so that rounding falls in the part kept unstretched. With
        // border 28 the radius is 19.6 and the corner ends 21.6 px from the edge.
        var r = border * 0.7f;
        var outer = Shape.RoundRect(2, 2, size - 4, size - 4, r);
        if (rim > 0)
            c.Fill(outer, rimColor.Darker(0.35f));
        // The radius shrinks by the same amount as the inset, which keeps the curves parallel. For
        // size 128, rim 4 and border 28 the inner shape runs from 6 to 122 with radius 15.6.
        // Without a rim the outer shape itself is filled.
        var inner = rim > 0 ? Shape.RoundRect(2 + rim, 2 + rim, size - 4 - 2 * rim, size - 4 - 2 * rim, r - rim) : outer;
        if (rim > 0)
            c.Fill(Shape.RoundRect(3, 3, size - 6, size - 6, r - 1), rimColor);
        // bevel is the amount of lightening at the top and of darkening at the bottom, so a larger
        // value gives a rounder look.
        c.Fill(inner, Paints.Vertical(0, fill.Lighter(bevel), size, fill.Darker(bevel)));
        // Taking the shape shrunk by 6 px away from itself leaves a 6 px band just inside the
        // edge, which is then whitened.
        if (glow)
            c.Fill(inner.Subtract(inner.Grow(-6)), Color4.White.WithA(0.35f));
        // The border travels with the image so that a frame can be stretched to other sizes while
        // its corners keep their shape.
        return c.ToImage(0.5f, 0.5f, border);
    }

    /// <summary>
    /// Layers an ink base, a shaded face inset by 3 px, a dark lip along the bottom and a gloss
    /// near the top. The outer corner ends 24 px in, inside the border of 30.
    /// </summary>
    private static PixelImage Button(Color4 col)
    {
        using var c = new Canvas(192, 80);
        var outer = Shape.RoundRect(2, 2, 188, 76, 22);
        c.Fill(outer, col.Ink());
        c.Fill(Shape.RoundRect(5, 5, 182, 70, 19), Paints.Vertical(5, col.Lighter(0.25f), 75, col.Darker(0.2f)));
        // The lip's own corners are tighter than the face's. Intersecting it with the face stops
        // it from poking out past the rounded bottom corners.
        c.Fill(Shape.RoundRect(5, 58, 182, 17, 12).Intersect(Shape.RoundRect(5, 5, 182, 70, 19)), col.Darker(0.3f));
        c.Fill(Shape.RoundRect(14, 9, 164, 20, 10), Color4.White.WithA(0.35f));
        return c.ToImage(0.5f, 0.5f, 30);
    }

    /// <summary>
    /// Both states share one outline and size, so switching between them does not move the tab. The
    /// selected one differs by its gold rim, brighter fill and gloss.
    /// </summary>
    private static PixelImage Tab(bool on)
    {
        using var c = new Canvas(160, 72);
        var col = on ? Color4.Hex(0x3A4E9A) : Color4.Hex(0x2A2F48);
        // The shape is 90 high on a canvas of 72, so its lower rounded corners fall outside. That
        // leaves a square, open bottom edge with no rim along it, where the tab meets the content
        // below.
        var shape = Shape.RoundRect(2, 2, 156, 90, 18);
        c.Fill(shape, on ? GoldRim : Color4.Hex(0x4A5068));
        c.Fill(Shape.RoundRect(6, 6, 148, 90, 14), Paints.Vertical(6, col.Lighter(on ? 0.2f : 0.08f), 72, col.Darker(0.1f)));
        if (on)
            c.Fill(Shape.RoundRect(16, 10, 128, 12, 6), Color4.White.WithA(0.25f));
        return c.ToImage(0.5f, 0.5f, 24);
    }

    /// <summary>
    /// Draws either the empty trough or a fill. glow is looked at only on the fill branch, so it
    /// has no effect together with trough.
    /// </summary>
    private static PixelImage Gauge(Color4 col, bool trough = false, bool glow = false)
    {
        using var c = new Canvas(256, 32);
        var outer = Shape.RoundRect(1, 1, 254, 30, 14);
        if (trough)
        {
            c.Fill(outer, Color4.Hex(0x0A0A12));
            // Dark at the top and lighter at the bottom, the reverse of the fill's shading, so
            // that the trough looks sunken and the fill raised.
            c.Fill(Shape.RoundRect(3, 3, 250, 26, 12), Paints.Vertical(3, col.Darker(0.3f), 29, col.Lighter(0.12f)));
        }
        else
        {
            c.Fill(outer, Paints.Vertical(1, col.Lighter(0.35f), 31, col.Darker(0.25f)));
            c.Fill(Shape.RoundRect(6, 4, 244, 8, 4), Color4.White.WithA(0.45f));
            if (glow)
            {
                // Places sparkles 40 px apart at x = 20, 60, 100, 140, 180 and 220; the next, 260,
                // would lie beyond the 256 px bar.
                for (var x = 20; x < 256; x += 40)
                    c.Fill(Shape.Star(x, 16, 6, 2, 4), Color4.White.WithA(0.7f));
            }
        }
        return c.ToImage(0.5f, 0.5f, 14);
    }

    /// <summary>
    /// col colours the frame only. The well inside has fixed dark tones, with the gradient centred
    /// at y 40, above the middle at 56, as if lit from above.
    /// </summary>
    private static PixelImage Slot(Color4 col)
    {
        using var c = new Canvas(112, 112);
        c.Fill(Shape.RoundRect(2, 2, 108, 108, 18), col.Darker(0.5f));
        c.Fill(Shape.RoundRect(6, 6, 100, 100, 14), Paints.Radial(56, 40, 80, Color4.Hex(0x3A4260), Color4.Hex(0x1A1E30)));
        return c.ToImage(0.5f, 0.5f, 20);
    }

    /// <summary>
    /// The track is shaded dark to light so it looks hollow, and the knob light to dark so it
    /// stands out. No border is passed to ToImage here, unlike the stretchable frames.
    /// </summary>
    private static PixelImage Toggle(bool on)
    {
        using var c = new Canvas(128, 64);
        var col = on ? Color4.Hex(0x5CC85A) : Color4.Hex(0x6A7080);
        c.Fill(Shape.RoundRect(2, 6, 124, 52, 26), col.Ink());
        c.Fill(Shape.RoundRect(5, 9, 118, 46, 23), Paints.Vertical(9, col.Darker(0.2f), 55, col.Lighter(0.15f)));
        // Mirror positions about the middle at 64. With radius 22 the knob covers 74 to 118 when
        // on and 10 to 54 when off, inside the track's 2 to 126.
        var kx = on ? 96f : 32f;
        c.Fill(Shape.Circle(kx, 32, 22), Color4.Hex(0x2A2A34));
        c.Fill(Shape.Circle(kx, 32, 20), Paints.Vertical(12, Color4.White, 52, Color4.Hex(0xD8DCE8)));
        return c.ToImage();
    }

    /// <summary>
    /// Draws a bare glyph in a square. At size 64 the radius is 26.88 about a centre of 32, which
    /// leaves about 5 px each side for outlines, glows and parts that reach past r.
    /// </summary>
    private static PixelImage Icon(int size, Glyph g)
    {
        using var c = new Canvas(size, size);
        g(c, size / 2f, size / 2f, size * 0.42f);
        return c.ToImage();
    }

    /// <summary>
    /// Sets a glyph on a coloured disc with a gold ring. At size 96 r is 44.16, so the outermost
    /// dark disc reaches 46.16 of the 48 available; enlarging the ring would cut it off at the
    /// edges.
    /// </summary>
    internal static PixelImage MenuIcon(int size, Glyph g, Color4 badge)
    {
        using var c = new Canvas(size, size);
        var cx = size / 2f;
        var r = size * 0.46f;
        c.Fill(Shape.Circle(cx, cx, r + 2), Color4.Hex(0x1E1A2A));
        c.Fill(Shape.Circle(cx, cx, r), Paints.Vertical(cx - r, GoldRim.Lighter(0.3f), cx + r, GoldRim.Darker(0.3f)));
        // The disc is 5 px smaller than the gold one beneath, and that difference is the visible
        // ring.
        c.Fill(Shape.Circle(cx, cx, r - 5), Paints.Vertical(cx - r, badge.Lighter(0.25f), cx + r, badge.Darker(0.3f)));
        // Painted before the glyph, so the sheen lies on the badge and does not wash out the
        // symbol.
        c.Fill(Shape.Ellipse(cx, cx - r * 0.45f, r * 0.7f, r * 0.35f), Color4.White.WithA(0.18f));
        // At 0.62 of r the symbol keeps clear of the ring; it sits 1 px below the centre.
        g(c, cx, cx + 1, r * 0.62f);
        return c.ToImage();
    }

    private static PixelImage RoundButton(int size, Color4 col, Glyph g)
    {
        using var c = new Canvas(size, size);
        var cx = size / 2f;
        var r = size * 0.46f;
        // Must come first so that the disc covers its middle and only the halo shows. Its size of
        // 0.04 equals the margin between the disc (0.46) and the canvas edge (0.5), 6.4 px at size
        // 160.
        c.Glow(Shape.Circle(cx, cx, r), col.WithA(0.5f), size * 0.04f, 0.6f);
        c.Fill(Shape.Circle(cx, cx, r), col.Ink());
        c.Fill(Shape.Circle(cx, cx, r - 3), Paints.Vertical(cx - r, col.Lighter(0.3f), cx + r, col.Darker(0.25f)));
        c.Fill(Shape.Ellipse(cx, cx - r * 0.5f, r * 0.65f, r * 0.3f), Color4.White.WithA(0.28f));
        g(c, cx, cx, r * 0.6f);
        return c.ToImage();
    }

    /// <summary>A menu card behind a chosen dungeon or tower floor: the place's scenery round its walking line, with a gold rim.</summary>
    private static PixelImage SceneryCard(string set)
    {
        // set names a place in SceneryArt, such as "bgd3" or "bgt". The three layers are stacked
        // at full size first and then cropped and shrunk together, which keeps them aligned.
        var (far, mid, ground) = SceneryArt.Layers(set);
        PixelImage scene;
        using (var composed = new Canvas(SceneryArt.Width, SceneryArt.FarHeight))
        {
            // The order is depth: far, then mid, then ground. Transparent pixels in a nearer layer
            // let the ones behind show through.
            Blit(composed, far, 0, 0, 0, 0, far.Width, far.Height, 1f);
            // Subtracting the layer's height aligns it with the bottom of the scene; the ground
            // below is placed in the same way.
            Blit(composed, mid, 0, SceneryArt.FarHeight - mid.Height, 0, 0, mid.Width, mid.Height, 1f);
            Blit(composed, ground, 0, SceneryArt.FarHeight - ground.Height, 0, 0, ground.Width, ground.Height, 1f);
            // The pixels are taken out before this block ends and disposes the canvas, because the
            // second Blit still reads them.
            scene = composed.ToImage();
        }
        using var c = new Canvas(512, 200);
        // Takes 282 rows from row 300 down, at a scale that fits the scene's width to 512. They
        // fill the card's 200 rows only while SceneryArt.Width is 721 or less, so a change of
        // scenery size means checking 300 and 282 again.
        Blit(c, scene, 0, 0, 0, 300, SceneryArt.Width, 282, 512f / SceneryArt.Width);
        // Darker to the left, where the card's name and rewards are written.
        c.FillAll([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, _) => Color4.Black.WithA(0.45f * Math.Clamp(1 - x / 300f, 0, 1)));
        // One rounded rectangle minus another inset by 5 px gives a 5 px ring. It is painted last
        // so that the darkening does not dull the gold.
        c.Fill(Shape.RoundRect(0, 0, 512, 200, 16).Subtract(Shape.RoundRect(5, 5, 502, 190, 12)), GoldRim);
        return c.ToImage();
    }

    /// <summary>The glowing frame round the chosen list item; transparent inside, stretched to the item (border 30).</summary>
    private static PixelImage SelectNeon()
    {
        using var c = new Canvas(128, 128);
        // The ring is 5 px wide and starts 10 px in, which leaves room for the glow outside it.
        // Its corners end at 28 px, inside the border of 30.
        var frame = Shape.RoundRect(10, 10, 108, 108, 18).Subtract(Shape.RoundRect(15, 15, 98, 98, 14));
        // Laid down before the ring itself, so the pale core stays crisp on top of the yellow
        // haze.
        c.Glow(frame, Color4.Hex(0xFFD040), 9, 0.8f);
        c.Fill(frame, Color4.Hex(0xFFF0A0));
        return c.ToImage(0.5f, 0.5f, 30);
    }

    /// <summary>
    /// Copies a w by h region starting at (sx, sy) to (dx, dy), with nearest-pixel scaling. sx and
    /// sy must not be negative, since only the right and lower limits are checked, and scale must
    /// be above zero because it is a divisor.
    /// </summary>
    private static void Blit(Canvas c, PixelImage img, int dx, int dy, int sx, int sy, int w, int h, float scale)
    {
        var tw = (int)(w * scale);
        var th = (int)(h * scale);
        for (var y = 0; y < th; y++)
        {
            for (var x = 0; x < tw; x++)
            {
                // Walks the target pixels and looks back into the source, so enlarging leaves no
                // gaps. At scale 0.5, target column 3 reads source column sx + 6.
                var ix = sx + (int)(x / scale);
                var iy = sy + (int)(y / scale);
                // A region larger than the image is allowed: the missing part is skipped and the
                // canvas keeps what it had there.
                if (ix >= img.Width || iy >= img.Height)
                    continue;
                // Four bytes for each pixel, row after row, in the order red, green, blue, alpha.
                var i = (iy * img.Width + ix) * 4;
                var a = img.Rgba[i + 3] / 255f;
                if (a > 0)
                    c.Blend(dx + x, dy + y, new Color4(img.Rgba[i] / 255f, img.Rgba[i + 1] / 255f, img.Rgba[i + 2] / 255f, a), 1);
            }
        }
    }

    // --- full screens ------------------------------------------------------------------

    private static PixelImage TitleBackground()
    {
        using var c = new Canvas(720, 1280);
        // Blends blue to pink over rows 0 to 900, then to cream over the last 380. At row 0 the
        // outer amount is about -2.4, and below 900 the inner one passes 1, so the two stages
        // depend on Lerp holding its amount between 0 and 1.
        c.FillAll([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Color4.Lerp(Color4.Lerp(Color4.Hex(0x5A8AF0), Color4.Hex(0xF0B8E0), y / 900f), Color4.Hex(0xFFE8C8), (y - 900) / 380f));
        for (var i = 0; i < 7; i++)
        {
            // Seven beams 0.22 radians apart, with i = 3 in the middle. Sine is multiplied by
            // -1400, so that one points straight down from (360, 300), and the others fan out on
            // both sides.
            var a = -MathF.PI / 2 + (i - 3) * 0.22f;
            c.Fill(Shape.Polygon(360, 300, 360 + MathF.Cos(a - 0.06f) * 1400, 300 + MathF.Sin(a - 0.06f) * -1400, 360 + MathF.Cos(a + 0.06f) * 1400, 300 + MathF.Sin(a + 0.06f) * -1400), Color4.White.WithA(0.08f));
        }
        // All clouds draw from this one sequence in the order x, y, s. An added or reordered draw
        // shifts every value after it, and so the whole sky.
        var d = new Dice(3);
        for (var i = 0; i < 9; i++)
        {
            var x = d.Range(0, 720);
            var y = d.Range(500, 1250);
            var s = d.Range(1, 2.2f);
            // Every offset is multiplied by s, so the puffs stay joined at any size; the gradient
            // below uses the same factor to span the cloud.
            var cloud = Shape.Ellipse(x, y, 90 * s, 26 * s).Union(Shape.Circle(x - 30 * s, y - 14 * s, 34 * s)).Union(Shape.Circle(x + 22 * s, y - 22 * s, 42 * s));
            c.Fill(cloud, Paints.Vertical(y - 60 * s, Color4.White, y + 26 * s, Color4.Hex(0xF8E0F0)));
        }
        // A castle in the clouds.
        var castle = Shape.RoundRect(260, 700, 200, 160, 6).Union(Shape.RoundRect(300, 600, 40, 120, 4)).Union(Shape.RoundRect(380, 580, 40, 140, 4))
            .Union(Shape.Polygon(294, 600, 320, 540, 346, 600)).Union(Shape.Polygon(374, 580, 400, 510, 426, 580));
        // The gradient runs from the tip of the taller spire at 510 to the foot of the wall at
        // 860. Moving the castle means moving these two numbers as well.
        c.Fill(castle, Paints.Vertical(510, Color4.Hex(0xFFFFFF), 860, Color4.Hex(0xC8C0F0)));
        c.Fill(Shape.RoundRect(345, 790, 30, 70, 15), Color4.Hex(0x8A80C8));
        // Painted after the castle to hide its straight foot: the ellipse covers rows 820 to 920
        // at its middle, and the walls end at 860.
        var cloudBase = Shape.Ellipse(360, 870, 260, 50).Union(Shape.Circle(230, 850, 60)).Union(Shape.Circle(490, 850, 60));
        c.Fill(cloudBase, Color4.White);
        return c.ToImage();
    }

    private static PixelImage PowerSaveBackground()
    {
        using var c = new Canvas(720, 1280);
        c.FillAll([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Color4.Lerp(Color4.Hex(0x05060F), Color4.Hex(0x1A1840), y / 1280f));
        var d = new Dice(9);
        for (var i = 0; i < 160; i++)
        {
            var r = d.Range(0.6f, 2f);
            // Arguments are evaluated left to right, so each star takes its radius, x, y and then
            // opacity from the dice. Keep that order to keep the same sky.
            c.Fill(Shape.Circle(d.Range(0, 720), d.Range(0, 1280), r), Color4.White.WithA(d.Range(0.2f, 0.8f)));
        }
        c.Glow(Shape.Circle(520, 300, 80), Color4.Hex(0xE8E0FF, 0.5f), 120, 0.5f);
        // A second circle, up and to the right and slightly smaller, cuts the full moon into a
        // crescent. The glow before it uses the whole disc.
        c.Fill(Shape.Circle(520, 300, 80).Subtract(Shape.Circle(560, 270, 74)), Color4.Hex(0xFFF4D0));
        // The centre lies 100 px below the canvas, so only the cap of the ellipse shows. Its crest
        // is at 1380 - 300 = 1080.
        var hill = Shape.Ellipse(360, 1380, 520, 300);
        c.Fill(hill, Color4.Hex(0x0E1028));
        // The angel asleep on the hill, wings folded.
        var hx = 360f;
        // Just below the hill's crest at 1080, so the figure rests on it. The other parts are
        // offset from hx and hy, which lets the whole figure be moved here.
        var hy = 1090f;
        c.Fill(Shape.Ellipse(hx - 40, hy, 60, 22).Rotate(-0.2f, hx - 40, hy), Color4.Hex(0x2A2E58));
        c.Fill(Shape.Circle(hx + 30, hy - 6, 24), Color4.Hex(0x2A2E58));
        // Subtracting a smaller ellipse leaves a thin ring, the halo over the head.
        c.Fill(Shape.Ellipse(hx + 28, hy - 40, 18, 5).Subtract(Shape.Ellipse(hx + 28, hy - 40, 12, 2.5f)), Color4.Hex(0xFFD870, 0.8f));
        for (var i = 0; i < 3; i++)
        {
            // Each letter is larger, higher and fainter: sizes 12, 18 and 24, starting at (430,
            // 1030), (460, 990) and (490, 950), with opacity 0.5, 0.4 and 0.3.
            var s = 12 + i * 6;
            var zx = hx + 70 + i * 30;
            var zy = hy - 60 - i * 40;
            // Ten corners trace one Z: a top bar 3 px thick, the slanted stroke and a bottom bar
            // of the same thickness.
            c.Fill(Shape.Polygon(zx, zy, zx + s, zy, zx + s, zy + 3, zx + 3, zy + s - 3, zx + s, zy + s - 3, zx + s, zy + s, zx, zy + s, zx, zy + s - 3, zx + s - 3, zy + 3, zx, zy + 3), Color4.White.WithA(0.5f - i * 0.1f));
        }
        return c.ToImage();
    }

    private static PixelImage LoadingBackground()
    {
        using var c = new Canvas(720, 1280);
        c.FillAll([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Color4.Lerp(Color4.Hex(0x1E2A6A), Color4.Hex(0x6A4AA0), y / 1280f));
        // One sequence supplies x, y, size and opacity for each star in turn, so changing the
        // order of the draws rearranges the field.
        var d = new Dice(4);
        for (var i = 0; i < 60; i++)
            c.Fill(Shape.Star(d.Range(0, 720), d.Range(0, 1280), d.Range(2, 6), 1, 4), Color4.White.WithA(d.Range(0.3f, 0.9f)));
        GWings(c, 360, 560, 150);
        return c.ToImage();
    }

    private static PixelImage Logo()
    {
        // Holds the emblem alone, with no lettering. With centre 140 and radius 110 it runs from
        // about 44 at the halo to about 246 at the sword's end, within the 256 rows.
        using var c = new Canvas(512, 256);
        GWings(c, 256, 140, 110);
        return c.ToImage();
    }

    // --- glyphs (drawn about a centre with a radius) -----------------------------------

    internal static void GCoin(Canvas c, float x, float y, float r) => EffectArt.DrawCoin(c, x, y, r * 0.95f, 1);

    /// <summary>
    /// Leaves the shape to EffectArt, so a change to the stone there changes this icon too; only
    /// the blue is chosen here.
    /// </summary>
    private static void GStone(Canvas c, float x, float y, float r) => EffectArt.DrawStone(c, x, y, r, Color4.Hex(0x4FA8FF));

    /// <summary>
    /// Builds up from glow to outline to body to facets. The outline is the gem grown by 0.08 r and
    /// filled dark, so it must be painted before the gem that covers its middle.
    /// </summary>
    internal static void GDiamond(Canvas c, float x, float y, float r)
    {
        var gem = Shape.Polygon(x - r, y - r * 0.3f, x - r * 0.55f, y - r * 0.8f, x + r * 0.55f, y - r * 0.8f, x + r, y - r * 0.3f, x, y + r * 0.95f);
        c.Glow(gem, Color4.Hex(0x9AF0FF, 0.6f), r * 0.25f, 0.5f);
        c.Fill(gem.Grow(r * 0.08f), Color4.Hex(0x1A4A7A));
        c.Fill(gem, Paints.Linear(x - r, y - r, Color4.Hex(0xE8FFFF), x + r, y + r, Color4.Hex(0x3AB0F0)));
        c.Fill(Shape.Polygon(x - r * 0.55f, y - r * 0.3f, x + r * 0.55f, y - r * 0.3f, x, y + r * 0.8f), Color4.Hex(0x7AD8FF, 0.7f));
        c.Fill(Shape.Polygon(x - r * 0.5f, y - r * 0.75f, x - r * 0.1f, y - r * 0.75f, x - r * 0.3f, y - r * 0.35f), Color4.White.WithA(0.8f));
    }

    /// <summary>
    /// The same recipe as GDiamond on a tall rhombus: glow, grown dark copy, gradient, then a
    /// narrow pale facet.
    /// </summary>
    private static void GMagic(Canvas c, float x, float y, float r)
    {
        var orb = Shape.Polygon(x, y - r, x + r * 0.7f, y, x, y + r, x - r * 0.7f, y);
        c.Glow(orb, Color4.Hex(0xD08AFF, 0.7f), r * 0.3f, 0.6f);
        c.Fill(orb.Grow(r * 0.08f), Color4.Hex(0x3A1A5A));
        c.Fill(orb, Paints.Linear(x - r, y - r, Color4.Hex(0xF0D0FF), x + r, y + r, Color4.Hex(0x8A3AE0)));
        c.Fill(Shape.Polygon(x, y - r * 0.8f, x + r * 0.25f, y, x, y + r * 0.5f, x - r * 0.25f, y), Color4.White.WithA(0.45f));
    }

    /// <summary>
    /// The star is drawn after the ticket and stays upright, while the ticket beneath it is tilted.
    /// </summary>
    internal static void GRelicTicket(Canvas c, float x, float y, float r)
    {
        GTicketShape(c, x, y, r, Color4.Hex(0xA86BFF));
        GStar(c, x, y, r * 0.42f);
    }

    private static void GTicket(Canvas c, float x, float y, float r) => GTicketShape(c, x, y, r, Color4.Hex(0xFFB83A));

    private static void GTicketShape(Canvas c, float x, float y, float r, Color4 col)
    {
        // The notches are circles centred on the two short edges, so half of each bites into the
        // ticket. They are cut before the rotation and so turn with it.
        var t = Shape.RoundRect(x - r, y - r * 0.6f, r * 2, r * 1.2f, r * 0.15f).Subtract(Shape.Circle(x - r, y, r * 0.22f)).Subtract(Shape.Circle(x + r, y, r * 0.22f));
        c.Part(t.Rotate(-0.25f, x, y), col, r * 0.08f, Paints.Vertical(y - r, col.Lighter(0.3f), y + r, col.Darker(0.2f)), col.Ink());
    }

    internal static void GKey(Canvas c, float x, float y, float r)
    {
        var gold = Color4.Hex(0xFFC83A);
        // Ring, shaft and teeth are joined into one shape before painting, so the outline follows
        // the whole key and does not cross the joints. Both teeth start on the shaft's diagonal.
        var key = Shape.Circle(x - r * 0.45f, y - r * 0.45f, r * 0.42f).Subtract(Shape.Circle(x - r * 0.45f, y - r * 0.45f, r * 0.18f))
            .Union(Shape.Capsule(x - r * 0.2f, y - r * 0.2f, x + r * 0.8f, y + r * 0.8f, r * 0.13f))
            .Union(Shape.Capsule(x + r * 0.45f, y + r * 0.45f, x + r * 0.7f, y + r * 0.2f, r * 0.11f))
            .Union(Shape.Capsule(x + r * 0.65f, y + r * 0.65f, x + r * 0.9f, y + r * 0.4f, r * 0.11f));
        c.Part(key, gold, r * 0.09f, null, Color4.Hex(0x6A4008));
    }

    private static void GSwords(Canvas c, float x, float y, float r)
    {
        // side flips every x offset, so one set of numbers draws both swords. The -1 sword is
        // finished first, and the other lies across it.
        foreach (var side in new[] { -1f, 1f })
        {
            var blade = Shape.Polygon(x - side * r * 0.85f, y - r * 0.85f, x - side * r * 0.65f, y - r * 0.9f, x + side * r * 0.45f, y + r * 0.3f, x + side * r * 0.3f, y + r * 0.45f);
            c.Part(blade, Color4.Hex(0xE8F0FF), r * 0.07f, null, Color4.Hex(0x2A3450));
            c.Part(Shape.Capsule(x + side * r * 0.2f, y + r * 0.55f, x + side * r * 0.6f, y + r * 0.15f, r * 0.09f), Color4.Hex(0xFFC83A), r * 0.06f);
            c.Part(Shape.Capsule(x + side * r * 0.5f, y + r * 0.5f, x + side * r * 0.8f, y + r * 0.8f, r * 0.1f), Color4.Hex(0x8A4A2A), r * 0.06f);
        }
    }

    private static void GWheel(Canvas c, float x, float y, float r)
    {
        Color4[] cols = [Color4.Hex(0xFF5A5A), Color4.Hex(0xFFD040), Color4.Hex(0x5AC85A), Color4.Hex(0x4A9CF0)];
        c.Fill(Shape.Circle(x, y, r), Color4.Hex(0x3A2A1E));
        for (var i = 0; i < 8; i++)
        {
            // The triangle reaches out to 1.2 r so that its straight outer edge, about 1.11 r away
            // at its nearest, stays beyond the 0.9 r circle that clips it. A triangle of 0.9 r
            // would give a flat-sided wheel.
            var a0 = i / 8f * MathF.Tau;
            var wedge = Shape.Polygon(x, y, x + MathF.Cos(a0) * r * 1.2f, y + MathF.Sin(a0) * r * 1.2f, x + MathF.Cos(a0 + MathF.Tau / 8) * r * 1.2f, y + MathF.Sin(a0 + MathF.Tau / 8) * r * 1.2f)
                .Intersect(Shape.Circle(x, y, r * 0.9f));
            // Four colours over eight wedges, so wedges i and i + 4, which face each other, match.
            c.Fill(wedge, cols[i % 4]);
        }
        c.Fill(Shape.Circle(x, y, r * 0.2f), Color4.Hex(0xFFF0C0));
        // The pointer is drawn last and aims down into the wheel, with its tip at 0.7 r above the
        // centre.
        c.Part(Shape.Polygon(x - r * 0.18f, y - r * 1.1f, x + r * 0.18f, y - r * 1.1f, x, y - r * 0.7f), Color4.Hex(0xFFFFFF), r * 0.06f, null, Color4.Hex(0x3A2A1E));
    }

    private static void GExp(Canvas c, float x, float y, float r)
    {
        var orb = Shape.Circle(x, y, r * 0.85f);
        c.Part(orb, Color4.Hex(0x5ACB4A), r * 0.08f);
        // Reuses the upgrade arrow at 0.6 size, so a change to GUpgrade shows here as well.
        GUpgrade(c, x, y, r * 0.6f);
    }

    private static void GCrit(Canvas c, float x, float y, float r)
    {
        var burst = Shape.Star(x, y, r, r * 0.5f, 8, 0.2f);
        c.Glow(burst, Color4.Hex(0xFF7A30, 0.7f), r * 0.2f, 0.6f);
        c.Part(burst, Color4.Hex(0xFF4A3A), r * 0.07f, Paints.Radial(x, y, r, Color4.Hex(0xFFE070), Color4.Hex(0xFF3A2A)), Color4.Hex(0x5A0A0A));
    }

    internal static void GStar(Canvas c, float x, float y, float r)
    {
        var star = Shape.Star(x, y + r * 0.05f, r, r * 0.45f, 5);
        c.Part(star, Color4.Hex(0xFFD040), r * 0.08f, Paints.Vertical(y - r, Color4.Hex(0xFFF4A0), y + r, Color4.Hex(0xF0A020)), Color4.Hex(0x7A4A08));
    }

    private static void GStarEmpty(Canvas c, float x, float y, float r)
    {
        // The same geometry as GStar, so a star does not shift or change size when it goes from
        // empty to filled. Change both together.
        var star = Shape.Star(x, y + r * 0.05f, r, r * 0.45f, 5);
        c.Fill(star.Grow(r * 0.08f), Color4.Hex(0x2A2A34));
        c.Fill(star, Color4.Hex(0x5A5A6A));
    }

    private static void GLock(Canvas c, float x, float y, float r)
    {
        // Painted first so that the body covers the open ends of the shackle. With y pointing
        // down, the angles from -pi to 0 make the upper half of the circle.
        c.Fill(Shape.Arc(x, y - r * 0.2f, r * 0.45f, r * 0.16f, -MathF.PI, 0), Color4.Hex(0x9AA0AC));
        c.Part(Shape.RoundRect(x - r * 0.7f, y - r * 0.2f, r * 1.4f, r * 1.05f, r * 0.2f), Color4.Hex(0xFFC83A), r * 0.08f);
        c.Fill(Shape.Circle(x, y + r * 0.25f, r * 0.14f), Color4.Hex(0x3A2A1E));
    }

    internal static void GCheck(Canvas c, float x, float y, float r)
    {
        // The two strokes share the point (x - 0.15 r, y + 0.5 r), and as one union they get a
        // single outline.
        var check = Shape.Capsule(x - r * 0.6f, y, x - r * 0.15f, y + r * 0.5f, r * 0.16f).Union(Shape.Capsule(x - r * 0.15f, y + r * 0.5f, x + r * 0.7f, y - r * 0.55f, r * 0.16f));
        c.Part(check, Color4.Hex(0x5CD85A), r * 0.08f);
    }

    private static void GClose(Canvas c, float x, float y, float r)
    {
        c.Part(Shape.Circle(x, y, r * 0.9f), Color4.Hex(0xE04A4A), r * 0.06f);
        var cross = Shape.Capsule(x - r * 0.4f, y - r * 0.4f, x + r * 0.4f, y + r * 0.4f, r * 0.12f).Union(Shape.Capsule(x + r * 0.4f, y - r * 0.4f, x - r * 0.4f, y + r * 0.4f, r * 0.12f));
        c.Fill(cross, Color4.White);
    }

    private static void GPlus(Canvas c, float x, float y, float r)
    {
        c.Part(Shape.Circle(x, y, r * 0.9f), Color4.Hex(0x5CC85A), r * 0.06f);
        var plus = Shape.Capsule(x - r * 0.45f, y, x + r * 0.45f, y, r * 0.13f).Union(Shape.Capsule(x, y - r * 0.45f, x, y + r * 0.45f, r * 0.13f));
        c.Fill(plus, Color4.White);
    }

    /// <summary>
    /// dir multiplies every x offset: 1 points right, -1 mirrors the arrow to the left. Other
    /// values would change its width.
    /// </summary>
    private static void GArrow(Canvas c, float x, float y, float r, float dir)
    {
        var arrow = Shape.Polygon(x + dir * r * 0.8f, y, x - dir * r * 0.2f, y - r * 0.8f, x - dir * r * 0.2f, y - r * 0.3f, x - dir * r * 0.8f, y - r * 0.3f,
            x - dir * r * 0.8f, y + r * 0.3f, x - dir * r * 0.2f, y + r * 0.3f, x - dir * r * 0.2f, y + r * 0.8f);
        c.Part(arrow, Color4.Hex(0xFFC83A), r * 0.08f);
    }

    private static void GChevrons(Canvas c, float x, float y, float r, float dir, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Centres the row whatever the count: one chevron gets offset 0, two get -0.3 r and
            // 0.3 r.
            var ox = x + (i - (count - 1) / 2f) * r * 0.6f * dir;
            var chev = Shape.Capsule(ox - dir * r * 0.35f, y - r * 0.6f, ox + dir * r * 0.3f, y, r * 0.16f).Union(Shape.Capsule(ox + dir * r * 0.3f, y, ox - dir * r * 0.35f, y + r * 0.6f, r * 0.16f));
            c.Fill(chev.Grow(r * 0.07f), Color4.Hex(0x1E2440));
            c.Fill(chev, Color4.White);
        }
    }

    private static void GSound(Canvas c, float x, float y, float r)
    {
        var spk = Shape.Polygon(x - r * 0.8f, y - r * 0.3f, x - r * 0.4f, y - r * 0.3f, x + r * 0.1f, y - r * 0.75f, x + r * 0.1f, y + r * 0.75f, x - r * 0.4f, y + r * 0.3f, x - r * 0.8f, y + r * 0.3f);
        c.Part(spk, Color4.White, r * 0.07f, null, Color4.Hex(0x2A3040));
        // Both waves are arcs about the speaker's mouth with the same spread of 0.8 radians up and
        // down; only the radius differs.
        c.Fill(Shape.Arc(x + r * 0.1f, y, r * 0.45f, r * 0.12f, -0.8f, 0.8f), Color4.White);
        c.Fill(Shape.Arc(x + r * 0.1f, y, r * 0.8f, r * 0.12f, -0.8f, 0.8f), Color4.White);
    }

    private static void GMute(Canvas c, float x, float y, float r)
    {
        // Point for point the speaker of GSound, so the symbol stays in place when sound is
        // toggled. An edit to one outline belongs in the other too.
        var spk = Shape.Polygon(x - r * 0.8f, y - r * 0.3f, x - r * 0.4f, y - r * 0.3f, x + r * 0.1f, y - r * 0.75f, x + r * 0.1f, y + r * 0.75f, x - r * 0.4f, y + r * 0.3f, x - r * 0.8f, y + r * 0.3f);
        c.Part(spk, Color4.Hex(0xA0A4B0), r * 0.07f, null, Color4.Hex(0x2A3040));
        c.Fill(Shape.Capsule(x + r * 0.35f, y - r * 0.35f, x + r * 0.85f, y + r * 0.35f, r * 0.1f).Union(Shape.Capsule(x + r * 0.85f, y - r * 0.35f, x + r * 0.35f, y + r * 0.35f, r * 0.1f)), Color4.Hex(0xE04A4A));
    }

    private static void GHeart(Canvas c, float x, float y, float r, bool full)
    {
        var heart = Shape.Heart(x, y + r * 0.1f, r * 1.9f);
        // Filled for both states, so full and empty hearts have the same outer size and only the
        // inside changes.
        c.Fill(heart.Grow(r * 0.1f), Color4.Hex(0x4A0A1A));
        if (full)
        {
            c.Fill(heart, Paints.Vertical(y - r, Color4.Hex(0xFF8A9A), y + r, Color4.Hex(0xD8203A)));
            c.Fill(Shape.Ellipse(x - r * 0.45f, y - r * 0.35f, r * 0.22f, r * 0.14f).Rotate(-0.6f, x - r * 0.45f, y - r * 0.35f), Color4.White.WithA(0.8f));
        }
        else
            c.Fill(heart, Color4.Hex(0x4A3A48));
    }

    private static void GDot(Canvas c, float x, float y, float r)
    {
        c.Fill(Shape.Circle(x, y, r * 1.05f), Color4.White);
        c.Fill(Shape.Circle(x, y, r * 0.85f), Paints.Vertical(y - r, Color4.Hex(0xFF7A6A), y + r, Color4.Hex(0xE0202A)));
    }

    /// <summary>
    /// Besides the upgrade menu it also serves GExp, which calls it with a smaller radius.
    /// </summary>
    private static void GUpgrade(Canvas c, float x, float y, float r)
    {
        var arrow = Shape.Polygon(x, y - r, x + r * 0.8f, y - r * 0.05f, x + r * 0.32f, y - r * 0.05f, x + r * 0.32f, y + r * 0.9f, x - r * 0.32f, y + r * 0.9f, x - r * 0.32f, y - r * 0.05f, x - r * 0.8f, y - r * 0.05f);
        c.Part(arrow, Color4.Hex(0xFFE070), r * 0.1f, Paints.Vertical(y - r, Color4.Hex(0xFFF8C0), y + r, Color4.Hex(0xFFB820)), Color4.Hex(0x5A3A08));
    }

    private static void GLightning(Canvas c, float x, float y, float r)
    {
        var bolt = Shape.Polygon(x + r * 0.2f, y - r, x - r * 0.6f, y + r * 0.15f, x - r * 0.05f, y + r * 0.15f, x - r * 0.3f, y + r, x + r * 0.65f, y - r * 0.2f, x + r * 0.05f, y - r * 0.2f);
        c.Glow(bolt, Color4.Hex(0xFFF080, 0.6f), r * 0.2f, 0.5f);
        c.Part(bolt, Color4.Hex(0xFFE040), r * 0.09f, null, Color4.Hex(0x5A3A08));
    }

    private static void GSwordShield(Canvas c, float x, float y, float r)
    {
        var shield = Shape.Polygon(x - r * 0.8f, y - r * 0.7f, x + r * 0.8f, y - r * 0.7f, x + r * 0.7f, y + r * 0.2f, x, y + r, x - r * 0.7f, y + r * 0.2f);
        c.Part(shield, Color4.Hex(0x4A8AE0), r * 0.09f, Paints.Vertical(y - r, Color4.Hex(0x8AC0FF), y + r, Color4.Hex(0x2A5AB0)), Color4.Hex(0x1A2A50));
        // A smaller shield minus a still smaller one leaves a gold band that follows the edge.
        c.Fill(Shape.Polygon(x - r * 0.5f, y - r * 0.5f, x + r * 0.5f, y - r * 0.5f, x + r * 0.45f, y + r * 0.1f, x, y + r * 0.7f, x - r * 0.45f, y + r * 0.1f).Subtract(Shape.Polygon(x - r * 0.38f, y - r * 0.4f, x + r * 0.38f, y - r * 0.4f, x + r * 0.35f, y + r * 0.05f, x, y + r * 0.55f, x - r * 0.35f, y + r * 0.05f)), Color4.Hex(0xFFD040));
        var blade = Shape.Polygon(x - r * 0.1f, y + r * 0.3f, x + r * 0.75f, y - r * 0.95f, x + r * 0.95f, y - r * 0.85f, x + r * 0.1f, y + r * 0.45f);
        c.Part(blade, Color4.Hex(0xF0F4FF), r * 0.07f, null, Color4.Hex(0x2A3450));
        c.Part(Shape.Capsule(x - r * 0.3f, y + r * 0.1f, x + r * 0.2f, y + r * 0.6f, r * 0.09f), Color4.Hex(0xFFC83A), r * 0.05f);
    }

    private static void GUrn(Canvas c, float x, float y, float r)
    {
        // The smooth union rounds the joint between belly and neck, while the lip is added with a
        // plain union to keep its edges sharp.
        var urn = Shape.Ellipse(x, y + r * 0.2f, r * 0.65f, r * 0.65f).SmoothUnion(Shape.RoundRect(x - r * 0.3f, y - r * 0.8f, r * 0.6f, r * 0.6f, r * 0.1f), r * 0.2f)
            .Union(Shape.RoundRect(x - r * 0.5f, y - r * 0.9f, r, r * 0.2f, r * 0.08f));
        c.Part(urn, Color4.Hex(0xD89A4A), r * 0.09f, null, Color4.Hex(0x4A2A0A));
        c.Fill(Shape.Capsule(x - r * 0.5f, y + r * 0.15f, x + r * 0.5f, y + r * 0.15f, r * 0.08f), Color4.Hex(0x4FD0C8));
    }

    private static void GShirt(Canvas c, float x, float y, float r)
    {
        var shirt = Shape.Polygon(x - r * 0.35f, y - r * 0.8f, x - r, y - r * 0.4f, x - r * 0.7f, y, x - r * 0.5f, y - r * 0.15f, x - r * 0.5f, y + r * 0.85f,
            x + r * 0.5f, y + r * 0.85f, x + r * 0.5f, y - r * 0.15f, x + r * 0.7f, y, x + r, y - r * 0.4f, x + r * 0.35f, y - r * 0.8f, x, y - r * 0.5f);
        c.Part(shirt, Color4.Hex(0xFFF0F8), r * 0.08f, null, Color4.Hex(0x5A2A4A));
        c.Fill(Shape.Capsule(x - r * 0.5f, y + r * 0.3f, x + r * 0.5f, y + r * 0.3f, r * 0.08f), Color4.Hex(0xFF6FA8));
    }

    private static void GGate(Canvas c, float x, float y, float r)
    {
        // The clip ends at 0.85 r below the centre and the doorway's clip at 0.75 r, which leaves
        // a strip of stone under the opening.
        var gate = Shape.RoundRect(x - r * 0.8f, y - r * 0.8f, r * 1.6f, r * 1.7f, r * 0.75f).Intersect(Shape.RoundRect(x - r, y - r, r * 2, r * 1.85f, 0));
        c.Part(gate, Color4.Hex(0x8A7A6A), r * 0.08f, null, Color4.Hex(0x2A1E14));
        c.Fill(Shape.RoundRect(x - r * 0.5f, y - r * 0.5f, r, r * 1.4f, r * 0.5f).Intersect(Shape.RoundRect(x - r, y - r, r * 2, r * 1.75f, 0)), Color4.Hex(0x1A1020));
        // Two red eyes in the dark doorway; they have to follow its fill or they would be covered.
        c.Fill(Shape.Circle(x - r * 0.15f, y + r * 0.1f, r * 0.08f), Color4.Hex(0xFF5A4A));
        c.Fill(Shape.Circle(x + r * 0.15f, y + r * 0.1f, r * 0.08f), Color4.Hex(0xFF5A4A));
    }

    private static void GTower(Canvas c, float x, float y, float r)
    {
        var tower = Shape.RoundRect(x - r * 0.4f, y - r * 0.4f, r * 0.8f, r * 1.3f, r * 0.05f).Union(Shape.Polygon(x - r * 0.55f, y - r * 0.4f, x, y - r * 1.05f, x + r * 0.55f, y - r * 0.4f));
        c.Part(tower, Color4.Hex(0xC8C0E8), r * 0.08f, null, Color4.Hex(0x2A2450));
        c.Fill(Shape.RoundRect(x - r * 0.12f, y - r * 0.15f, r * 0.24f, r * 0.35f, r * 0.12f), Color4.Hex(0xFFD060));
        c.Fill(Shape.RoundRect(x - r * 0.15f, y + r * 0.45f, r * 0.3f, r * 0.45f, r * 0.12f), Color4.Hex(0x3A3060));
    }

    private static void GBag(Canvas c, float x, float y, float r)
    {
        // The handle goes first so that the bag hides its lower ends.
        c.Fill(Shape.Arc(x, y - r * 0.35f, r * 0.35f, r * 0.12f, -MathF.PI, 0), Color4.Hex(0x6A3A1A));
        var bag = Shape.RoundRect(x - r * 0.8f, y - r * 0.35f, r * 1.6f, r * 1.2f, r * 0.25f);
        c.Part(bag, Color4.Hex(0xFFB04A), r * 0.08f);
        EffectArt.DrawCoin(c, x, y + r * 0.25f, r * 0.35f, 1);
    }

    private static void GScroll(Canvas c, float x, float y, float r)
    {
        var paper = Shape.RoundRect(x - r * 0.6f, y - r * 0.8f, r * 1.2f, r * 1.6f, r * 0.1f);
        c.Part(paper, Color4.Hex(0xFFF0D0), r * 0.08f, null, Color4.Hex(0x5A3A1A));
        // The rods overlap the top and bottom of the paper, so they are painted after it.
        c.Part(Shape.Capsule(x - r * 0.8f, y - r * 0.8f, x + r * 0.8f, y - r * 0.8f, r * 0.15f), Color4.Hex(0xC88A4A), r * 0.06f);
        c.Part(Shape.Capsule(x - r * 0.8f, y + r * 0.8f, x + r * 0.8f, y + r * 0.8f, r * 0.15f), Color4.Hex(0xC88A4A), r * 0.06f);
        for (var i = 0; i < 3; i++)
            c.Fill(Shape.Capsule(x - r * 0.35f, y - r * 0.35f + i * r * 0.35f, x + r * 0.35f, y - r * 0.35f + i * r * 0.35f, r * 0.05f), Color4.Hex(0x8A6A4A));
    }

    private static void GCalendar(Canvas c, float x, float y, float r)
    {
        c.Part(Shape.RoundRect(x - r * 0.8f, y - r * 0.7f, r * 1.6f, r * 1.55f, r * 0.15f), Color4.White, r * 0.08f, null, Color4.Hex(0x2A3040));
        c.Fill(Shape.RoundRect(x - r * 0.8f, y - r * 0.7f, r * 1.6f, r * 0.4f, r * 0.15f), Color4.Hex(0xE04A4A));
        // Of the six cells, i + j equals 2 at (2, 0) and (1, 1), so two cells are highlighted.
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 2; j++)
                c.Fill(Shape.RoundRect(x - r * 0.55f + i * r * 0.4f, y - r * 0.1f + j * r * 0.4f, r * 0.28f, r * 0.26f, r * 0.05f), i + j == 2 ? Color4.Hex(0xFFB83A) : Color4.Hex(0xC8CCD8));
    }

    private static void GCrown(Canvas c, float x, float y, float r)
    {
        var crown = Shape.Polygon(x - r * 0.85f, y + r * 0.55f, x - r * 0.95f, y - r * 0.5f, x - r * 0.45f, y - r * 0.05f, x, y - r * 0.75f, x + r * 0.45f, y - r * 0.05f, x + r * 0.95f, y - r * 0.5f, x + r * 0.85f, y + r * 0.55f);
        c.Part(crown, Color4.Hex(0xFFC83A), r * 0.08f, Paints.Vertical(y - r, Color4.Hex(0xFFF0A0), y + r, Color4.Hex(0xE09A1A)), Color4.Hex(0x6A4008));
        c.Fill(Shape.Circle(x, y + r * 0.15f, r * 0.15f), Color4.Hex(0xFF3A5A));
    }

    private static void GTrophy(Canvas c, float x, float y, float r)
    {
        var cup = Shape.RoundRect(x - r * 0.6f, y - r * 0.8f, r * 1.2f, r * 0.9f, r * 0.5f).Union(Shape.RoundRect(x - r * 0.15f, y, r * 0.3f, r * 0.5f, 0))
            .Union(Shape.RoundRect(x - r * 0.5f, y + r * 0.5f, r, r * 0.3f, r * 0.08f));
        // The handles are half circles, the left one opening right and the right one opening left.
        // The cup is painted over them to cover the joints.
        c.Fill(Shape.Arc(x - r * 0.6f, y - r * 0.4f, r * 0.3f, r * 0.12f, MathF.PI * 0.5f, MathF.PI * 1.5f), Color4.Hex(0xE09A1A));
        c.Fill(Shape.Arc(x + r * 0.6f, y - r * 0.4f, r * 0.3f, r * 0.12f, -MathF.PI * 0.5f, MathF.PI * 0.5f), Color4.Hex(0xE09A1A));
        c.Part(cup, Color4.Hex(0xFFC83A), r * 0.08f, Paints.Vertical(y - r, Color4.Hex(0xFFF0A0), y + r, Color4.Hex(0xD08A10)), Color4.Hex(0x6A4008));
        GStar(c, x, y - r * 0.4f, r * 0.25f);
    }

    private static void GBubble(Canvas c, float x, float y, float r)
    {
        var bubble = Shape.Ellipse(x, y - r * 0.1f, r * 0.9f, r * 0.65f).Union(Shape.Polygon(x - r * 0.5f, y + r * 0.3f, x - r * 0.7f, y + r * 0.9f, x, y + r * 0.45f));
        c.Part(bubble, Color4.White, r * 0.08f, null, Color4.Hex(0x2A3450));
        for (var i = -1; i <= 1; i++)
            c.Fill(Shape.Circle(x + i * r * 0.35f, y - r * 0.1f, r * 0.11f), Color4.Hex(0x4A8AD0));
    }

    internal static void GGift(Canvas c, float x, float y, float r)
    {
        c.Part(Shape.RoundRect(x - r * 0.75f, y - r * 0.3f, r * 1.5f, r * 1.1f, r * 0.1f), Color4.Hex(0xFF7A9A), r * 0.08f);
        c.Part(Shape.RoundRect(x - r * 0.85f, y - r * 0.55f, r * 1.7f, r * 0.35f, r * 0.08f), Color4.Hex(0xFF9AB0), r * 0.08f);
        // The ribbon runs from the top of the lid (-0.55 r) to the bottom of the box (0.8 r), so
        // it must come after both.
        c.Fill(Shape.RoundRect(x - r * 0.12f, y - r * 0.55f, r * 0.24f, r * 1.35f, 0), Color4.Hex(0xFFD040));
        c.Part(Shape.Ellipse(x - r * 0.3f, y - r * 0.72f, r * 0.3f, r * 0.18f).Rotate(0.4f, x - r * 0.3f, y - r * 0.72f), Color4.Hex(0xFFD040), r * 0.06f);
        c.Part(Shape.Ellipse(x + r * 0.3f, y - r * 0.72f, r * 0.3f, r * 0.18f).Rotate(-0.4f, x + r * 0.3f, y - r * 0.72f), Color4.Hex(0xFFD040), r * 0.06f);
    }

    private static void GGear(Canvas c, float x, float y, float r)
    {
        var gear = Shape.Circle(x, y, r * 0.62f);
        for (var i = 0; i < 8; i++)
        {
            var a = i / 8f * MathF.Tau;
            // Each tooth is made at the top and turned about the centre; i = 2 gives a quarter
            // turn. It spans 0.55 r to 0.95 r and so overlaps the 0.62 r disc, with no gap at the
            // root.
            gear = gear.Union(Shape.RoundRect(x - r * 0.16f, y - r * 0.95f, r * 0.32f, r * 0.4f, r * 0.06f).Rotate(a, x, y));
        }
        gear = gear.Subtract(Shape.Circle(x, y, r * 0.25f));
        c.Part(gear, Color4.Hex(0xD8DCE8), r * 0.08f, null, Color4.Hex(0x2A3040));
    }

    private static void GMap(Canvas c, float x, float y, float r)
    {
        var map = Shape.Polygon(x - r * 0.9f, y - r * 0.6f, x - r * 0.3f, y - r * 0.8f, x + r * 0.3f, y - r * 0.6f, x + r * 0.9f, y - r * 0.8f, x + r * 0.9f, y + r * 0.6f, x + r * 0.3f, y + r * 0.8f, x - r * 0.3f, y + r * 0.6f, x - r * 0.9f, y + r * 0.8f);
        c.Part(map, Color4.Hex(0xFFF0C8), r * 0.08f, null, Color4.Hex(0x5A3A1A));
        c.Fill(Shape.Capsule(x - r * 0.5f, y + r * 0.3f, x + r * 0.1f, y - r * 0.1f, r * 0.05f), Color4.Hex(0xE04A4A));
        // Removing a circle at the centre breaks the green line into two pieces.
        c.Fill(Shape.Capsule(x - r * 0.5f, y - r * 0.4f, x + r * 0.5f, y + r * 0.5f, r * 0.05f).Subtract(Shape.Circle(x, y, r * 0.25f)), Color4.Hex(0x5AB05A));
        var pin = Shape.Circle(x + r * 0.35f, y - r * 0.3f, r * 0.2f).Union(Shape.Polygon(x + r * 0.2f, y - r * 0.22f, x + r * 0.5f, y - r * 0.22f, x + r * 0.35f, y + r * 0.1f));
        c.Part(pin, Color4.Hex(0xE04A4A), r * 0.05f);
    }

    private static void GPlay(Canvas c, float x, float y, float r)
    {
        c.Part(Shape.RoundRect(x - r * 0.9f, y - r * 0.65f, r * 1.8f, r * 1.3f, r * 0.25f), Color4.White, r * 0.08f, null, Color4.Hex(0x2A3040));
        c.Fill(Shape.Polygon(x - r * 0.25f, y - r * 0.35f, x + r * 0.4f, y, x - r * 0.25f, y + r * 0.35f), Color4.Hex(0xE04A4A));
    }

    private static void GSkullCrown(Canvas c, float x, float y, float r)
    {
        var skull = Shape.Circle(x, y, r * 0.65f).SmoothUnion(Shape.RoundRect(x - r * 0.35f, y + r * 0.2f, r * 0.7f, r * 0.5f, r * 0.1f), r * 0.1f);
        c.Part(skull, Color4.Hex(0xFFF4E8), r * 0.08f, null, Color4.Hex(0x3A0A0A));
        c.Fill(Shape.Ellipse(x - r * 0.25f, y + r * 0.02f, r * 0.17f, r * 0.2f), Color4.Hex(0x3A0A0A));
        c.Fill(Shape.Ellipse(x + r * 0.25f, y + r * 0.02f, r * 0.17f, r * 0.2f), Color4.Hex(0x3A0A0A));
        c.Fill(Shape.Polygon(x, y + r * 0.2f, x + r * 0.08f, y + r * 0.32f, x - r * 0.08f, y + r * 0.32f), Color4.Hex(0x3A0A0A));
        // The crown's base ends about 0.53 r above the centre and the skull's top is at 0.65 r, so
        // the crown overlaps the head. It has to be drawn last.
        GCrown(c, x, y - r * 0.78f, r * 0.45f);
    }

    private static void GFlag(Canvas c, float x, float y, float r)
    {
        c.Part(Shape.Capsule(x - r * 0.5f, y - r * 0.85f, x - r * 0.5f, y + r * 0.9f, r * 0.08f), Color4.Hex(0x8A5A3A), r * 0.05f);
        c.Part(Shape.Polygon(x - r * 0.45f, y - r * 0.8f, x + r * 0.8f, y - r * 0.45f, x - r * 0.45f, y - r * 0.05f), Color4.White, r * 0.07f, null, Color4.Hex(0x2A3040));
    }

    private static void GBoot(Canvas c, float x, float y, float r)
    {
        // A winged boot with speed lines: the move-speed buff.
        for (var i = 0; i < 3; i++)
            c.Fill(Shape.Capsule(x - r * 1.05f, y + r * (0.05f + i * 0.25f), x - r * 0.55f, y + r * (0.05f + i * 0.25f), r * 0.06f), Color4.White.WithA(0.85f));
        var boot = Shape.Polygon(x - r * 0.4f, y - r * 0.75f, x + r * 0.15f, y - r * 0.75f, x + r * 0.2f, y + r * 0.1f, x + r * 0.7f, y + r * 0.25f,
            x + r * 0.8f, y + r * 0.55f, x + r * 0.75f, y + r * 0.7f, x - r * 0.4f, y + r * 0.7f);
        c.Part(boot, Color4.Hex(0xC8844A), r * 0.08f, null, Color4.Hex(0x3A2010));
        c.Fill(Shape.RoundRect(x - r * 0.45f, y - r * 0.85f, r * 0.65f, r * 0.22f, r * 0.08f), Color4.Hex(0xFFD040));
        c.Fill(Shape.RoundRect(x - r * 0.42f, y + r * 0.55f, r * 1.2f, r * 0.15f, r * 0.05f), Color4.Hex(0x5A3018));
        Shape? wing = null;
        for (var i = 0; i < 3; i++)
        {
            // Gives -2.2, -2.55 and -2.9 radians, all up and to the left, with lengths of 0.75,
            // 0.63 and 0.51 r. Each feather lies flatter and is shorter than the one before.
            var a = -2.2f - i * 0.35f;
            var f = Shape.Capsule(x - r * 0.3f, y - r * 0.35f, x - r * 0.3f + MathF.Cos(a) * r * (0.75f - i * 0.12f), y - r * 0.35f + MathF.Sin(a) * r * (0.75f - i * 0.12f), r * 0.13f, r * 0.06f);
            // There is no empty shape to start from, so the first feather becomes the wing and
            // later ones are blended into it. The loop runs three times, so wing is not null
            // afterwards.
            wing = wing is null ? f : wing.SmoothUnion(f, r * 0.05f);
        }
        c.Part(wing!, Color4.White, r * 0.06f, null, Color4.Hex(0x3A5A90));
    }

    /// <summary>
    /// Draws an upright sword with a spark beside its blade, not a hand. It serves both the damage
    /// buff and a skill picture.
    /// </summary>
    private static void GFist(Canvas c, float x, float y, float r)
    {
        var sword = Shape.Polygon(x - r * 0.12f, y + r * 0.5f, x - r * 0.12f, y - r * 0.6f, x, y - r * 0.95f, x + r * 0.12f, y - r * 0.6f, x + r * 0.12f, y + r * 0.5f);
        c.Part(sword, Color4.Hex(0xF0F4FF), r * 0.07f, null, Color4.Hex(0x2A3450));
        c.Part(Shape.Capsule(x - r * 0.45f, y + r * 0.5f, x + r * 0.45f, y + r * 0.5f, r * 0.1f), Color4.Hex(0xFFC83A), r * 0.05f);
        c.Part(Shape.Capsule(x, y + r * 0.6f, x, y + r * 0.9f, r * 0.1f), Color4.Hex(0x8A4A2A), r * 0.05f);
        c.Glow(Shape.Star(x + r * 0.5f, y - r * 0.4f, r * 0.3f, r * 0.1f, 4), Color4.Hex(0xFFE070), r * 0.15f, 0.6f);
        c.Fill(Shape.Star(x + r * 0.5f, y - r * 0.4f, r * 0.3f, r * 0.1f, 4), Color4.White);
    }

    private static void GSwordDown(Canvas c, float x, float y, float r)
    {
        var sword = Shape.Polygon(x - r * 0.14f, y - r * 0.5f, x - r * 0.14f, y + r * 0.55f, x, y + r * 0.95f, x + r * 0.14f, y + r * 0.55f, x + r * 0.14f, y - r * 0.5f);
        c.Glow(sword, Color4.Hex(0xFFE070, 0.7f), r * 0.2f, 0.6f);
        c.Part(sword, Color4.Hex(0xFFF8E0), r * 0.07f, null, Color4.Hex(0x5A3A08));
        c.Part(Shape.Capsule(x - r * 0.45f, y - r * 0.5f, x + r * 0.45f, y - r * 0.5f, r * 0.1f), Color4.Hex(0xFFC83A), r * 0.05f);
        c.Part(Shape.Capsule(x, y - r * 0.6f, x, y - r * 0.9f, r * 0.1f), Color4.Hex(0x8A4A2A), r * 0.05f);
    }

    private static void GWhirl(Canvas c, float x, float y, float r)
    {
        for (var i = 0; i < 3; i++)
        {
            var ry = y + (i - 1) * r * 0.5f;
            // Scaling the height by 0.4 about the arc's own centre turns it into a flat,
            // tilted-looking ring. The radii go 0.9, 0.75, 0.6 r, and adding i to both angles
            // moves the gap round so the openings do not line up.
            var arc = Shape.Arc(x, ry, r * (0.9f - i * 0.15f), r * 0.14f, 0.3f + i, 4.5f + i).Scale(1, 0.4f, x, ry);
            c.Fill(arc.Grow(r * 0.06f), Color4.Hex(0x1A3A6A));
            c.Fill(arc, Color4.White);
        }
    }

    private static void GSunburst(Canvas c, float x, float y, float r)
    {
        var star = Shape.Star(x, y, r, r * 0.4f, 8);
        c.Glow(star, Color4.Hex(0xFFF0A0), r * 0.2f, 0.7f);
        c.Part(star, Color4.Hex(0xFFF4C0), r * 0.06f, null, Color4.Hex(0x8A6A10));
    }

    /// <summary>
    /// Two wings, a halo and a sword, all sized by r. It is drawn from radius 150 on the loading
    /// screen down to 0.45 of a badge's radius, so fixed pixel sizes would not fit here.
    /// </summary>
    private static void GWings(Canvas c, float x, float y, float r)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            Shape? wing = null;
            for (var i = 0; i < 4; i++)
            {
                // The right wing uses -0.55, -0.23, 0.09 and 0.41 radians; the left takes pi minus
                // those, which mirrors it. The top feather is the longest, at 1.25 r, and each
                // lower one is 0.2 r shorter.
                var a = (side < 0 ? MathF.PI : 0) + side * (-0.55f + i * 0.32f);
                var len = r * (1.25f - i * 0.2f);
                var f = Shape.Capsule(x + side * r * 0.15f, y, x + MathF.Cos(a) * len, y + MathF.Sin(a) * len, r * 0.2f, r * 0.08f);
                // Blending the feathers gives one shape for each wing, so the glow and outline run
                // round the whole wing.
                wing = wing is null ? f : wing.SmoothUnion(f, r * 0.08f);
            }
            c.Glow(wing!, Color4.Hex(0xFFF0A0, 0.7f), r * 0.12f, 0.6f);
            c.Part(wing!, Color4.White, r * 0.04f, Paints.Vertical(y - r, Color4.White, y + r, Color4.Hex(0xD0E0FF)), Color4.Hex(0x5A7AB8));
        }
        var halo = Shape.Ellipse(x, y - r * 0.75f, r * 0.4f, r * 0.12f).Subtract(Shape.Ellipse(x, y - r * 0.75f, r * 0.28f, r * 0.06f));
        c.Glow(halo, Color4.Hex(0xFFE070), r * 0.2f, 0.8f);
        c.Fill(halo, Color4.Hex(0xFFD040));
        // The sword comes last to cover the place where the two wings meet.
        var blade = Shape.Polygon(x - r * 0.1f, y - r * 0.4f, x, y - r * 0.55f, x + r * 0.1f, y - r * 0.4f, x + r * 0.08f, y + r * 0.6f, x - r * 0.08f, y + r * 0.6f);
        c.Part(blade, Color4.Hex(0xF0F6FF), r * 0.04f, null, Color4.Hex(0x2A3450));
        c.Part(Shape.Capsule(x - r * 0.3f, y + r * 0.6f, x + r * 0.3f, y + r * 0.6f, r * 0.06f), Color4.Hex(0xFFC83A), r * 0.03f);
        c.Part(Shape.Capsule(x, y + r * 0.65f, x, y + r * 0.9f, r * 0.06f), Color4.Hex(0x6A3E9A), r * 0.03f);
    }

    private static void GBadge(Canvas c, float x, float y, float r, Color4 metal)
    {
        var shield = Shape.Polygon(x - r * 0.7f, y - r * 0.7f, x + r * 0.7f, y - r * 0.7f, x + r * 0.6f, y + r * 0.3f, x, y + r, x - r * 0.6f, y + r * 0.3f);
        c.Part(shield, metal, r * 0.08f, Paints.Vertical(y - r, metal.Lighter(0.4f), y + r, metal.Darker(0.3f)), metal.Ink());
        GWings(c, x, y + r * 0.05f, r * 0.45f);
    }

    private static void GMedal(Canvas c, float x, float y, float r, Color4 metal, int place)
    {
        // The ribbons end at y and the disc begins at y - 0.4 r, so painting the disc afterwards
        // hides their lower ends.
        c.Fill(Shape.Polygon(x - r * 0.5f, y - r, x - r * 0.1f, y - r, x + r * 0.1f, y, x - r * 0.3f, y), Color4.Hex(0xE04A4A));
        c.Fill(Shape.Polygon(x + r * 0.5f, y - r, x + r * 0.1f, y - r, x - r * 0.1f, y, x + r * 0.3f, y), Color4.Hex(0x4A7AE0));
        var disc = Shape.Circle(x, y + r * 0.25f, r * 0.65f);
        c.Part(disc, metal, r * 0.08f, Paints.Vertical(y - r * 0.4f, metal.Lighter(0.4f), y + r, metal.Darker(0.3f)), metal.Ink());
        // One star for each place, centred on the disc: place 2 gives offsets of -0.175 r and
        // 0.175 r, place 3 gives -0.35 r, 0 and 0.35 r.
        for (var i = 0; i < place; i++)
            c.Fill(Shape.Star(x + (i - (place - 1) / 2f) * r * 0.35f, y + r * 0.25f, r * 0.18f, r * 0.08f, 5), Color4.White);
    }

    /// <summary>
    /// Paints the disc alone and no numeral; reached only switches between gold and gray.
    /// </summary>
    private static void GNumDisc(Canvas c, float x, float y, float r, bool reached)
    {
        var col = reached ? Color4.Hex(0xFFC83A) : Color4.Hex(0x5A5A6A);
        c.Part(Shape.Circle(x, y, r * 0.85f), col, r * 0.08f, Paints.Vertical(y - r, col.Lighter(0.35f), y + r, col.Darker(0.25f)));
    }

    private static void GChest(Canvas c, float x, float y, float r)
    {
        c.Part(Shape.RoundRect(x - r * 0.85f, y - r * 0.2f, r * 1.7f, r * 0.9f, r * 0.1f), Color4.Hex(0xA0602A), r * 0.08f);
        c.Part(Shape.RoundRect(x - r * 0.85f, y - r * 0.7f, r * 1.7f, r * 0.5f, r * 0.25f), Color4.Hex(0xC0783A), r * 0.08f);
        // The latch spans the seam at -0.2 r where lid and body meet, so it is painted over both.
        c.Fill(Shape.RoundRect(x - r * 0.15f, y - r * 0.35f, r * 0.3f, r * 0.35f, r * 0.05f), Color4.Hex(0xFFD040));
    }
}
