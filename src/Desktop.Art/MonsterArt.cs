/*
 * Builds the sprite frames of the game's monsters and bosses entirely from code, as a list of
 * deferred jobs. AddJobs walks the tables of kinds and colours and has AddKind queue drawing jobs;
 * nothing is drawn until a job runs with its ArtSink. A job goes through Render, which works out
 * the motion of one frame, gets the figure from DrawBody, then warps, tints and fades it over a
 * ground shadow. DrawBody calls the kind's own drawing method, which works on a 128-unit grid
 * multiplied by the scale k, so one method serves the 128 px and 256 px sizes. The tables are the
 * only shared state and are only read.
 */
using System.Runtime.CompilerServices;

namespace IdleAngel.Desktop.Art;

/// <summary>Field and dungeon monsters (128 px) and the bosses (256 px), facing left.</summary>
internal static class MonsterArt
{
    /// <summary>
    /// Contract of the drawing methods: k is pixels per design unit (1 at 128 px, 2 at 256 px).
    /// Render passes frame 0-3 for walking and 4-7 for attacking, and attack runs from 0 at rest to
    /// 1 at full strike.
    /// </summary>
    private delegate void Body(Canvas c, Look look, float k, int frame, bool boss, float attack);

    /// <summary>Colours of one kind; bosses get deeper ones. Tier adds a kind's gear (dungeons further in wear more).</summary>
    private sealed record Look(Color4 Main, Color4 Accent, Color4 Eye, Color4 Glow, int Tier = 0);

    /// <summary>
    /// Name is the suffix of the sprite key. Floats picks a smooth hover instead of a hop and a
    /// smaller shadow. CrownY is the height of the crown's base in design units, so it must follow
    /// the top of the head whenever a drawing method changes its proportions; it matters for bosses
    /// only.
    /// </summary>
    private sealed record Kind(string Name, Body Draw, Look Normal, Look Boss, bool Floats, float CrownY);

    /// <summary>
    /// Each entry yields two sets of sprites, for example monster0 and boss0, from the same drawing
    /// method with the Normal or the Boss look. None of these seven methods reads Tier, so setting
    /// it here would change nothing.
    /// </summary>
    private static readonly Kind[] Kinds =
    [
        new("0", Slime, new(Color4.Hex(0x7ED957), Color4.Hex(0x3FAE3A), Color4.Hex(0x1E2B3F), Color4.Hex(0xC8FF9A)),
            new(Color4.Hex(0x3FB86A), Color4.Hex(0x1F7A3C), Color4.Hex(0x3A0D0D), Color4.Hex(0xA0FFB0)), false, 62),
        new("1", Scorpion, new(Color4.Hex(0xE8A95B), Color4.Hex(0xB86A2E), Color4.Hex(0x2B1A10), Color4.Hex(0xFFE0A0)),
            new(Color4.Hex(0xC0502E), Color4.Hex(0x7A2A18), Color4.Hex(0x2B0A05), Color4.Hex(0xFFB070)), false, 82),
        new("2", Imp, new(Color4.Hex(0xFF6B4A), Color4.Hex(0xFFC23A), Color4.Hex(0x3A0A0A), Color4.Hex(0xFFB040)),
            new(Color4.Hex(0xC8263A), Color4.Hex(0xFF8A1A), Color4.Hex(0x200000), Color4.Hex(0xFF6020)), false, 70),
        new("3", Yeti, new(Color4.Hex(0xF4FAFF), Color4.Hex(0x8FC8F0), Color4.Hex(0x1B2F5A), Color4.Hex(0xD0F0FF)),
            new(Color4.Hex(0xCFE6FA), Color4.Hex(0x4A86D0), Color4.Hex(0x10204A), Color4.Hex(0x9AD8FF)), false, 60),
        new("4", Flower, new(Color4.Hex(0xFF9CCB), Color4.Hex(0x79C86A), Color4.Hex(0x4A1E3A), Color4.Hex(0xFFD0EA)),
            new(Color4.Hex(0xE0559A), Color4.Hex(0x4A9E4A), Color4.Hex(0x3A0A2A), Color4.Hex(0xFFA0D8)), false, 50),
        new("5", Ghost, new(Color4.Hex(0xB79CFF), Color4.Hex(0x7A5CD6), Color4.Hex(0x2A0F4A), Color4.Hex(0xD8C8FF)),
            new(Color4.Hex(0x7A4ED0), Color4.Hex(0x4A2A9A), Color4.Hex(0xFFE040), Color4.Hex(0xB090FF)), true, 42),
        new("6", EyeOrb, new(Color4.Hex(0x5A4AB0), Color4.Hex(0x3FE0D0), Color4.Hex(0xD03A6A), Color4.Hex(0x80FFF0)),
            new(Color4.Hex(0x2E1F6E), Color4.Hex(0xFF4FD8), Color4.Hex(0xFFD040), Color4.Hex(0xFF90F0)), true, 46),
    ];

    /// <summary>
    /// Names start again at 0 here; the dmonster and dboss prefixes keep the keys apart from those
    /// of the field kinds. The Boss looks leave Tier at 0, so dungeon bosses wear the crown and
    /// halo but none of the tier gear.
    /// </summary>
    private static readonly Kind[] DungeonKinds =
    [
        new("0", Skeleton, new(Color4.Hex(0xF2EEDC), Color4.Hex(0x8A7A60), Color4.Hex(0xFF4A3A), Color4.Hex(0xFFB0A0)),
            new(Color4.Hex(0xE0D8B8), Color4.Hex(0x6A5A40), Color4.Hex(0x40FF80), Color4.Hex(0x90FFB0)), false, 34),
        new("1", Golem, new(Color4.Hex(0x9AA0A8), Color4.Hex(0x6FBF5A), Color4.Hex(0x4FE8FF), Color4.Hex(0x9FF4FF)),
            new(Color4.Hex(0x7A6A5A), Color4.Hex(0xD0A040), Color4.Hex(0xFF7A2A), Color4.Hex(0xFFB060)), false, 36),
        new("2", Wraith, new(Color4.Hex(0x3E4660), Color4.Hex(0x8A95B8), Color4.Hex(0x7AF0FF), Color4.Hex(0x9AD8FF)),
            new(Color4.Hex(0x2A1E3A), Color4.Hex(0x8A6AB8), Color4.Hex(0xFF5A8A), Color4.Hex(0xFF9AC0)), true, 32),
    ];

    /// <summary>
    /// Each dungeon's own monster: the kind of its dungeon (skeletons 0-2, golems 3-6, wraiths 7-11)
    /// in the dungeon's colours, with more gear the further in it lies.
    /// </summary>
    private static readonly (int Kind, Look Look)[] DungeonMonsters =
    [
        (0, new(Color4.Hex(0xF2EEDC), Color4.Hex(0x8A7A60), Color4.Hex(0xFF4A3A), Color4.Hex(0xFFB0A0))),
        (0, new(Color4.Hex(0xDCE6F2), Color4.Hex(0x5A6A8A), Color4.Hex(0x4AC8FF), Color4.Hex(0xA0E0FF), 1)),
        (0, new(Color4.Hex(0xD2C09A), Color4.Hex(0x5A3420), Color4.Hex(0xFFB020), Color4.Hex(0xFFD080), 2)),
        (1, new(Color4.Hex(0x9AA0A8), Color4.Hex(0x6FBF5A), Color4.Hex(0x4FE8FF), Color4.Hex(0x9FF4FF))),
        (1, new(Color4.Hex(0xD8B878), Color4.Hex(0xC89A4A), Color4.Hex(0xFFE060), Color4.Hex(0xFFF0A0), 1)),
        (1, new(Color4.Hex(0x4E4A56), Color4.Hex(0x8A3A2A), Color4.Hex(0xFF6A20), Color4.Hex(0xFFA050), 2)),
        (1, new(Color4.Hex(0x5AB08A), Color4.Hex(0xE8C050), Color4.Hex(0xFFF4B0), Color4.Hex(0xFFE8A0), 3)),
        (2, new(Color4.Hex(0x3E4660), Color4.Hex(0x8A95B8), Color4.Hex(0x7AF0FF), Color4.Hex(0x9AD8FF))),
        (2, new(Color4.Hex(0x3E5A44), Color4.Hex(0x9AC87A), Color4.Hex(0xC8FF60), Color4.Hex(0xC0FF90), 1)),
        (2, new(Color4.Hex(0x5A7AA0), Color4.Hex(0xD0F0FF), Color4.Hex(0xA0FFFF), Color4.Hex(0xE0FFFF), 2)),
        (2, new(Color4.Hex(0x3A2458), Color4.Hex(0xB08AE8), Color4.Hex(0xFF60E0), Color4.Hex(0xE0A0FF), 3)),
        (2, new(Color4.Hex(0x4A1A22), Color4.Hex(0xE04A4A), Color4.Hex(0xFFD040), Color4.Hex(0xFF7060), 4)),
    ];

    /// <summary>
    /// Only appends to the list. It makes 29 AddKind calls (7 kinds twice, 12 dungeon monsters, 3
    /// dungeon bosses) of 10 jobs each, so 290 jobs in all.
    /// </summary>
    public static void AddJobs(List<Action<ArtSink>> jobs)
    {
        foreach (var kind in Kinds)
        {
            AddKind(jobs, "monster" + kind.Name, kind, kind.Normal, 128, false);
            AddKind(jobs, "boss" + kind.Name, kind, kind.Boss, 256, true);
        }
        for (var d = 0; d < DungeonMonsters.Length; d++)
        {
            // The position in the table becomes the key, so inserting or reordering rows renames
            // sprites: row 3 is dmonster3. The Kind number indexes DungeonKinds for the drawing
            // method and Floats, while the colours and tier come from the row.
            var (kind, look) = DungeonMonsters[d];
            AddKind(jobs, "dmonster" + d, DungeonKinds[kind], look, 128, false);
        }
        foreach (var kind in DungeonKinds)
            AddKind(jobs, "dboss" + kind.Name, kind, kind.Boss, 256, true);
    }

    /// <summary>
    /// Queues ten jobs for one name: eight for the single walk and attack frames, one for the six
    /// hit and die frames, and one for the aliases. That gives 14 images under keys such as
    /// monster0/walk/2.
    /// </summary>
    private static void AddKind(List<Action<ArtSink>> jobs, string name, Kind kind, Look look, int size, bool boss)
    {
        foreach (var state in new[] { "walk", "attack" })
        {
            for (var f = 0; f < 4; f++)
            {
                // The copy is needed because all closures of a for loop share its variable. Jobs
                // run after the loop has ended, so using f directly would give each of them 4,
                // which is past the end of the attack tables in Render. The foreach variable state
                // is fresh on each pass and needs no copy.
                var frame = f;
                jobs.Add(s => s.Add($"{name}/{state}/{frame}", Render(kind, look, size, boss, state, frame)));
            }
        }
        // Hit and death frames squash and tint one standing pose, so it is drawn once for all six.
        jobs.Add(s =>
        {
            // The job owns this body and disposes it after the sixth frame, so the Render calls it
            // is lent to must leave its pixels unchanged.
            using var body = DrawBody(kind, look, size, boss, 0, 0);
            for (var f = 0; f < 2; f++)
                s.Add($"{name}/hit/{f}", Render(kind, look, size, boss, "hit", f, body));
            for (var f = 0; f < 4; f++)
                s.Add($"{name}/die/{f}", Render(kind, look, size, boss, "die", f, body));
        });
        // Aliases reuse existing images: the bare name shows the first walk frame, idle plays the
        // walk frames and dead plays the die frames. Changing the walk therefore changes the idle
        // look too. A new target must be a key that one of the jobs above adds.
        jobs.Add(s =>
        {
            s.Alias(name, $"{name}/walk/0");
            for (var f = 0; f < 4; f++)
            {
                s.Alias($"{name}/idle/{f}", $"{name}/walk/{f}");
                s.Alias($"{name}/dead/{f}", $"{name}/die/{f}");
            }
        });
    }


    /// <summary>
    /// Draws the unwarped figure with no shadow and returns a new canvas that the caller must
    /// dispose.
    /// </summary>
    private static Canvas DrawBody(Kind kind, Look look, int size, bool boss, int frame, float attack)
    {
        var k = size / 128f;
        var body = new Canvas(size, size);
        kind.Draw(body, look, k, frame, boss, attack);
        if (boss)
        {
            // The crown is painted into the body, so it bobs, squashes and fades with the boss. It
            // comes before GlowBehind so that it is already part of the picture the halo is made
            // for.
            Crown(body, k, kind.CrownY);
            body.GlowBehind(look.Glow.WithA(0.8f), (int)(5 * k), 1.2f);
        }
        return body;
    }

    /// <summary>
    /// The switch turns state and frame into a few motion numbers and the code below applies them
    /// in one go. The frame must be 0-3 for attack, which indexes four-entry tables. A state
    /// without a case keeps the neutral values and gives a plain standing figure. A sharedBody
    /// stays the property of the caller.
    /// </summary>
    private static PixelImage Render(Kind kind, Look look, int size, bool boss, string state, int frame, Canvas? sharedBody = null)
    {
        var k = size / 128f;
        float bob = 0, sx = 1, sy = 1, lunge = 0, flash = 0, fade = 1, attack = 0;
        switch (state)
        {
            case "walk":
                // The four frames sit a quarter turn apart, so the sine is 0, 1, 0, -1. A floating
                // kind moves by 0, 4, 0, -4 units, where positive is down.
                var ph = frame / 4f * MathF.Tau;
                if (kind.Floats)
                    bob = MathF.Sin(ph) * 4;
                else
                {
                    // The absolute value makes both half cycles rise, giving heights of 0, 3, 0, 3
                    // units: two hops per loop that do not sink below the ground line.
                    bob = -MathF.Abs(MathF.Sin(ph)) * 3;
                    sy = 1 + MathF.Sin(ph * 2) * 0.04f;
                    sx = 2 - sy;
                }
                break;
            case "attack":
                // Frame 0 pulls back by 4 units and crouches, frames 1 and 2 drive forward by 7
                // and 11, and frame 3 recovers. The second table is the strike strength handed to
                // the drawing method, which uses it for arms, mouths and weapons.
                float[] l = [-4, 7, 11, 3];
                float[] a = [0.2f, 0.7f, 1f, 0.3f];
                lunge = l[frame];
                attack = a[frame];
                sy = frame == 0 ? 0.92f : frame == 2 ? 1.06f : 1;
                // Width makes up for height so the body seems to keep its volume: a crouch to 0.92
                // widens it to 1.08.
                sx = 2 - sy;
                break;
            case "hit":
                // The first hit frame is the strong one, with more white, a push back of 8 units
                // and a flatter body; the second is halfway back to normal.
                flash = frame == 0 ? 0.8f : 0.35f;
                lunge = frame == 0 ? -8 : -4;
                sy = frame == 0 ? 0.9f : 0.96f;
                sx = 2 - sy;
                break;
            case "die":
                // Starts at 0.25 so that the first death frame already differs from standing. At
                // the last frame t is 1: height 0.45, width 1.3 and opacity 0.25, so a trace of
                // the body is still visible.
                var t = (frame + 1) / 4f;
                sy = 1 - 0.55f * t;
                sx = 1 + 0.3f * t;
                fade = 1 - 0.75f * t;
                flash = frame == 0 ? 0.5f : 0;
                break;
        }
        // The shadow goes straight onto the figure, outside the warp and the fade, so it stays in
        // place at full strength while the body hops, lunges or dissolves. A floating kind gets
        // the larger ground shadow only when dying, as it then collapses to the floor.
        using var figure = new Canvas(size, size);
        if (!kind.Floats || state == "die")
            figure.Fill(Shape.Ellipse(64 * k, 122 * k, 34 * k, 6 * k), Color4.Black.WithA(0.22f));
        else
            figure.Fill(Shape.Ellipse(64 * k, 122 * k, 26 * k, 5 * k), Color4.Black.WithA(0.18f));
        // Attack frames are numbered on from 4, so sways that do not repeat every four frames go
        // on instead of restarting. With a shared body this stays null, and the using statement
        // accepts that.
        using var ownBody = sharedBody is null ? DrawBody(kind, look, size, boss, frame + (state == "attack" ? 4 : 0), attack) : null;
        var body = sharedBody ?? ownBody!;
        var feetX = 64 * k;
        var feetY = 124 * k;
        var dyBob = bob * k;
        // Figures face left, so a forward lunge is a negative x shift: lunge 11 at k = 2 moves the
        // body 22 pixels to the left, and a negative lunge pushes it back to the right.
        var dx = -lunge * k;
        // The function maps an output pixel back to the source pixel, hence subtracting the shift
        // and dividing by the scale. Scaling is about (64, 124) in design units, so the feet stay
        // on the ground while the body squashes. A frame with no motion, such as walk 0, skips the
        // warp, but a shared body is always warped: Map and Fade below change their canvas in
        // place and must get a copy.
        using var warped = sx == 1 && sy == 1 && dx == 0 && dyBob == 0 && sharedBody is null ? null : body.Warp((x, y) => (feetX + (x - feetX - dx) / sx, feetY + (y - feetY - dyBob) / sy));
        var shown = warped ?? body;
        // The white takes each pixel's own alpha, so the flash brightens the figure without
        // filling the transparent area round it.
        if (flash > 0)
            shown.Map((col, _, _) => Color4.Lerp(col, Color4.White.WithA(col.A), flash));
        if (fade < 1)
            shown.Fade(fade);
        figure.Draw(shown, 0, 0);
        // Puffs come after the fade, so they keep their own opacity, and on top of the collapsing
        // body.
        if (state == "die")
            DeathPuffs(figure, k, frame);
        return figure.ToImage(0.5f, 1f);
    }

    /// <summary>
    /// Six white circles spread out on a flattened ring while they rise, shrink and thin. From
    /// frame 0 to 3 the ring radius grows from 27.5 to 50 units, the circles shrink from 6 to 3 and
    /// the opacity falls from about 0.62 to 0.23.
    /// </summary>
    private static void DeathPuffs(Canvas c, float k, int frame)
    {
        var t = (frame + 1) / 4f;
        for (var i = 0; i < 6; i++)
        {
            var a = i / 6f * MathF.Tau + 0.4f;
            var r = (20 + 30 * t) * k;
            var x = 64 * k + MathF.Cos(a) * r;
            var y = 100 * k + MathF.Sin(a) * r * 0.6f - t * 10 * k;
            c.Fill(Shape.Circle(x, y, (7 - 4 * t) * k), Color4.White.WithA(0.75f * (1 - t * 0.7f)));
        }
    }

    /// <summary>
    /// Here y is the base of the crown in design units and the points reach up to 20 units above
    /// it: a CrownY of 32 puts the middle point at 12. The centre is fixed at x = 60, so every boss
    /// needs its head near there.
    /// </summary>
    private static void Crown(Canvas c, float k, float y)
    {
        var cx = 60 * k;
        var by = y * k;
        var gold = Color4.Hex(0xFFC83A);
        var crown = Shape.Polygon(
            cx - 16 * k, by, cx - 18 * k, by - 16 * k, cx - 9 * k, by - 8 * k, cx, by - 20 * k,
            cx + 9 * k, by - 8 * k, cx + 18 * k, by - 16 * k, cx + 16 * k, by);
        c.Part(crown, gold, 2 * k, Paints.Vertical(by - 20 * k, Color4.Hex(0xFFF0A0), by, Color4.Hex(0xE09A1A)), Color4.Hex(0x7A4A08));
        c.Fill(Shape.Circle(cx, by - 6 * k, 3 * k), Color4.Hex(0xFF3A5A));
        c.Fill(Shape.Circle(cx - 11 * k, by - 4 * k, 2 * k), Color4.Hex(0x3AB0FF));
        c.Fill(Shape.Circle(cx + 11 * k, by - 4 * k, 2 * k), Color4.Hex(0x3AB0FF));
    }

    /// <summary>Two cute eyes looking left; bosses frown.</summary>
    private static void Eyes(Canvas c, float x, float y, float k, float size, bool boss, Color4 pupil, float gap = 16, bool glowing = false)
    {
        // x and y are design units and are multiplied by k here, so callers must not scale them
        // first. The eyes sit half a gap to each side of x: x 52 with gap 16 gives 44 and 60. The
        // left one is slightly larger, as the nearer eye of a head turned left.
        for (var i = 0; i < 2; i++)
        {
            var ex = (x + (i == 0 ? -gap / 2 : gap / 2)) * k;
            var ey = y * k;
            var r = size * (i == 0 ? 1.05f : 0.95f) * k;
            if (glowing)
            {
                c.Glow(Shape.Ellipse(ex, ey, r * 0.8f, r), pupil, 5 * k, 0.7f);
                c.Fill(Shape.Ellipse(ex, ey, r * 0.7f, r * 0.9f), pupil.Lighter(0.5f));
                // Leaves out the white, the pupil and also the brow below, so a boss with glowing
                // eyes has no frown.
                continue;
            }
            c.Fill(Shape.Ellipse(ex, ey, r * 0.85f, r * 1.05f).Grow(1.5f * k), pupil.Darker(0.3f));
            c.Fill(Shape.Ellipse(ex, ey, r * 0.85f, r * 1.05f), Color4.White);
            c.Fill(Shape.Ellipse(ex - r * 0.25f, ey + r * 0.1f, r * 0.55f, r * 0.7f), pupil);
            c.Fill(Shape.Circle(ex - r * 0.38f, ey - r * 0.25f, r * 0.22f), Color4.White);
            if (boss)
            {
                var bx0 = ex - r * 1.1f;
                var bx1 = ex + r * 1.0f;
                // Inner is the end next to the other eye: the right end for the left eye, the left
                // end for the right one. It sits lower than the outer end (0.75 against 1.35 radii
                // above the eye), which makes the angry slant.
                var inner = i == 0 ? bx1 : bx0;
                var outer = i == 0 ? bx0 : bx1;
                c.Fill(Shape.Capsule(outer, ey - r * 1.35f, inner, ey - r * 0.75f, 2.2f * k), pupil.Darker(0.4f));
            }
        }
    }

    /// <summary>
    /// Takes unscaled design units, as Eyes does. The attack strength is usually passed as open, so
    /// of the values 0.2, 0.7, 1 and 0.3 only the middle two open the mouth; 0.3 itself still draws
    /// the closed line.
    /// </summary>
    private static void Mouth(Canvas c, float x, float y, float k, float open, Color4 ink)
    {
        if (open > 0.3f)
        {
            var m = Shape.Ellipse(x * k, y * k, 5 * k, 4 * k * open + 1.5f * k);
            c.Fill(m.Grow(1.2f * k), ink);
            c.Fill(m, Color4.Hex(0xC0304A));
        }
        else
            c.Fill(Shape.Arc(x * k, y * k - 2 * k, 4 * k, 1.8f * k, 0.5f, 2.6f), ink);
    }

    /// <summary>
    /// Paints from back to front, as the other drawing methods do: each part covers the earlier
    /// ones, so the order of calls decides what overlaps.
    /// </summary>
    private static void Slime(Canvas c, Look l, float k, int f, bool boss, float attack)
    {
        var body = Shape.Ellipse(64 * k, 92 * k, 38 * k, 32 * k).Intersect(Shape.RoundRect(10 * k, 40 * k, 108 * k, 84 * k, 10 * k))
            .SmoothUnion(Shape.Ellipse(64 * k, 112 * k, 42 * k, 12 * k), 8 * k);
        c.Part(body, l.Main, 3 * k, Paints.Shaded(body, l.Main, 0.4f, 0.3f));
        c.Fill(Shape.Ellipse(50 * k, 74 * k, 10 * k, 6 * k).Rotate(-0.5f, 50 * k, 74 * k), Color4.White.WithA(0.6f));
        // Leaf sprout.
        var sway = MathF.Sin(f * 1.6f) * 0.2f;
        var stem = Shape.Capsule(64 * k, 62 * k, 66 * k, 50 * k, 2 * k);
        c.Part(stem, l.Accent, 1.5f * k);
        // Both leaves turn about (66, 50), the top of the stem, by the same sway, so they stay
        // attached while they rock.
        var leaf1 = Shape.Ellipse(56 * k, 46 * k, 11 * k, 5 * k).Rotate(0.5f + sway, 66 * k, 50 * k);
        var leaf2 = Shape.Ellipse(76 * k, 44 * k, 11 * k, 5 * k).Rotate(-0.6f + sway, 66 * k, 50 * k);
        c.Part(leaf1, l.Accent.Lighter(0.2f), 2 * k);
        c.Part(leaf2, l.Accent.Lighter(0.1f), 2 * k);
        Eyes(c, 52, 92, k, 7, boss, l.Eye);
        Mouth(c, 50, 106, k, attack, l.Eye);
        c.Fill(Shape.Ellipse(36 * k, 104 * k, 5 * k, 3 * k), Color4.Hex(0xFF7A9A, 0.5f));
    }

    /// <summary>
    /// The far parts go first: tail, then legs, then body, with claws and face on top. The attack
    /// moves the tail tip and the claws together.
    /// </summary>
    private static void Scorpion(Canvas c, Look l, float k, int f, bool boss, float attack)
    {
        // Gives 0, 1, 0, -1 over four frames, so the leg cycle closes and the attack frames 4-7
        // repeat it.
        var walk = MathF.Sin(f * MathF.PI / 2);
        // Tail arching over the back to a stinger above the head.
        var tailPts = new (float X, float Y)[] { (92, 100), (106, 86), (108, 66), (98, 50), (82, 46 + attack * 10) };
        // Each of the four segments is thinner and a little darker than the one before, with radii
        // of 9, 7.8, 6.6 and 5.4. The stinger is built from the last point, so it follows when the
        // attack lowers that point from 46 to 56.
        for (var i = 0; i < tailPts.Length - 1; i++)
        {
            var seg = Shape.Capsule(tailPts[i].X * k, tailPts[i].Y * k, tailPts[i + 1].X * k, tailPts[i + 1].Y * k, (9 - i * 1.2f) * k);
            c.Part(seg, l.Main.Darker(i * 0.04f), 2.5f * k);
        }
        var tip = tailPts[^1];
        var sting = Shape.Polygon(tip.X * k, (tip.Y - 6) * k, (tip.X - 16) * k, (tip.Y + 4) * k, tip.X * k, (tip.Y + 7) * k);
        c.Part(sting, l.Accent.Darker(0.2f), 2 * k);
        // Legs.
        for (var i = 0; i < 3; i++)
        {
            var lx = (50 + i * 16) * k;
            // The outer two legs swing against the middle one, by at most 4 units. Only the foot
            // end moves, so the hips stay under the body.
            var swing = (i % 2 == 0 ? walk : -walk) * 4 * k;
            c.Part(Shape.Capsule(lx, 108 * k, lx - 6 * k + swing, 122 * k, 3 * k), l.Accent, 2 * k);
        }
        var body = Shape.Ellipse(70 * k, 100 * k, 32 * k, 20 * k);
        c.Part(body, l.Main, 3 * k);
        for (var i = 0; i < 3; i++)
            c.Fill(Shape.Arc(70 * k, 100 * k, (12 + i * 7) * k, 2 * k, -2.2f, -0.9f), l.Accent.WithA(0.6f));
        // Claws reaching forward (left).
        var reach = attack * 8;
        foreach (var (cy, sc) in new[] { (92f, 1f), (108f, 0.85f) })
        {
            var cx = (30 - reach) * k;
            c.Part(Shape.Capsule(48 * k, cy * k, cx + 8 * k, cy * k, 4 * k * sc), l.Main, 2 * k);
            // A wedge cut from the left side of the circle forms the open pincer. All its points
            // are relative to cx, so it travels with the reach.
            var claw = Shape.Circle(cx, cy * k, 11 * k * sc).Subtract(Shape.Polygon(cx - 14 * k, cy * k - 2 * k, cx, cy * k, cx - 14 * k, cy * k + 4 * k));
            c.Part(claw, l.Main.Lighter(0.1f), 2.5f * k);
        }
        Eyes(c, 56, 84, k, 5.5f, boss, l.Eye, 12);
        Mouth(c, 50, 98, k, attack, l.Eye);
    }

    private static void Imp(Canvas c, Look l, float k, int f, bool boss, float attack)
    {
        // Drives flames and wings alike. One tall flame adds it and the other subtracts it, so as
        // one tip rises the other drops.
        var flick = MathF.Sin(f * 1.9f) * 3;
        // Flame crown behind the head.
        var flame = Shape.Polygon(
            40 * k, 80 * k, 36 * k, 46 * k, 50 * k, 58 * k, 56 * k, (30 + flick) * k, 66 * k, 54 * k,
            76 * k, (26 - flick) * k, 82 * k, 56 * k, 94 * k, 42 * k, 90 * k, 80 * k).SmoothUnion(Shape.Circle(64 * k, 78 * k, 26 * k), 6 * k);
        c.Glow(flame, l.Glow, 10 * k, 0.55f);
        c.Part(flame, l.Accent, 2.5f * k, Paints.Vertical(26 * k, Color4.Hex(0xFFF2A0), 90 * k, l.Accent.Darker(0.1f)));
        // Bat wings.
        foreach (var side in new[] { -1f, 1f })
        {
            // side is -1 or 1 and mirrors the same wing about x = 64. The body is drawn later and
            // hides the roots.
            var wx = 64 * k + side * 24 * k;
            var wing = Shape.Polygon(wx, 86 * k, wx + side * 26 * k, (70 - flick) * k, wx + side * 22 * k, 94 * k, wx + side * 12 * k, 92 * k);
            c.Part(wing, l.Main.Darker(0.35f), 2 * k);
        }
        // Feet.
        c.Part(Shape.Ellipse(52 * k, 118 * k, 8 * k, 5 * k), l.Main.Darker(0.2f), 2 * k);
        c.Part(Shape.Ellipse(76 * k, 118 * k, 8 * k, 5 * k), l.Main.Darker(0.2f), 2 * k);
        var body = Shape.Circle(64 * k, 94 * k, 26 * k);
        c.Part(body, l.Main, 3 * k);
        // Horns.
        c.Part(Shape.Polygon(46 * k, 74 * k, 40 * k, 58 * k, 54 * k, 70 * k), Color4.Hex(0xFFF0D0), 2 * k);
        c.Part(Shape.Polygon(74 * k, 70 * k, 88 * k, 58 * k, 82 * k, 74 * k), Color4.Hex(0xFFF0D0), 2 * k);
        c.Fill(Shape.Ellipse(60 * k, 106 * k, 14 * k, 9 * k), l.Main.Lighter(0.35f).WithA(0.7f));
        Eyes(c, 56, 90, k, 6.5f, boss, l.Eye);
        Mouth(c, 54, 104, k, attack, l.Eye);
        // True for the two middle attack frames, with strengths 0.7 and 1, so the fireball in
        // front of the mouth shows while the mouth is open.
        if (attack > 0.5f)
            c.Glow(Shape.Circle(30 * k, 96 * k, 6 * k), l.Glow, 10 * k, 1f, additive: true);
    }

    /// <summary>
    /// The frame number is not used here, so the walk of this kind comes from the hop in Render
    /// alone.
    /// </summary>
    private static void Yeti(Canvas c, Look l, float k, int f, bool boss, float attack)
    {
        var puff = Shape.Circle(64 * k, 88 * k, 32 * k);
        // Ten small circles on an oval ring are merged with the big one into a single shape, which
        // gives a fluffy edge with one outline instead of ten separate ones.
        for (var i = 0; i < 10; i++)
        {
            var a = i / 10f * MathF.Tau;
            puff = puff.Union(Shape.Circle((64 + MathF.Cos(a) * 30) * k, (88 + MathF.Sin(a) * 28) * k, 9 * k));
        }
        // The striking hand goes from (22, 102) to (4, 91.2) at full attack. This arm is drawn
        // before the fur, which hides the shoulder; the other arm is drawn last and lies in front.
        var arm = attack * 18;
        c.Part(Shape.Capsule(40 * k, 92 * k, (22 - arm) * k, (102 - arm * 0.6f) * k, 8 * k), l.Main.Darker(0.08f), 2.5f * k);
        c.Part(Shape.Ellipse(52 * k, 118 * k, 10 * k, 6 * k), l.Accent, 2 * k);
        c.Part(Shape.Ellipse(78 * k, 118 * k, 10 * k, 6 * k), l.Accent, 2 * k);
        c.Part(puff, l.Main, 3 * k, Paints.Shaded(puff, l.Main, 0.2f, 0.18f), l.Accent.Darker(0.5f));
        // Little horns and a face patch.
        c.Part(Shape.Polygon(44 * k, 64 * k, 38 * k, 46 * k, 54 * k, 60 * k), l.Accent.Lighter(0.3f), 2 * k);
        c.Part(Shape.Polygon(76 * k, 60 * k, 90 * k, 46 * k, 86 * k, 64 * k), l.Accent.Lighter(0.3f), 2 * k);
        var face = Shape.Ellipse(54 * k, 92 * k, 20 * k, 16 * k);
        c.Fill(face, l.Accent.Lighter(0.55f));
        Eyes(c, 52, 88, k, 5.5f, boss, l.Eye, 14);
        Mouth(c, 50, 101, k, attack, l.Eye);
        c.Part(Shape.Capsule(88 * k, 92 * k, 102 * k, 104 * k, 8 * k), l.Main.Darker(0.05f), 2.5f * k);
    }

    private static void Flower(Canvas c, Look l, float k, int f, bool boss, float attack)
    {
        // Moves the top of the stem and the head by the same amount, up to 3 units, while the root
        // stays at x = 64. Petals and face hang on hx, so they follow.
        var sway = MathF.Sin(f * MathF.PI / 2) * 3;
        c.Part(Shape.Capsule(64 * k, 116 * k, (64 + sway) * k, 86 * k, 4 * k), l.Accent, 2 * k);
        c.Part(Shape.Ellipse(48 * k, 114 * k, 14 * k, 6 * k).Rotate(-0.3f, 48 * k, 114 * k), l.Accent.Lighter(0.1f), 2 * k);
        c.Part(Shape.Ellipse(80 * k, 114 * k, 14 * k, 6 * k).Rotate(0.3f, 80 * k, 114 * k), l.Accent.Lighter(0.1f), 2 * k);
        var hx = (64 + sway) * k;
        var hy = 70 * k;
        var spin = f * 0.2f;
        for (var i = 0; i < 6; i++)
        {
            var a = i / 6f * MathF.Tau + spin;
            // Turning each petal by its own angle about its own centre points the long side
            // outward. Petals cover 9 to 39 units from the middle; the face, with radius 22, is
            // drawn later and hides the inner ends.
            var petal = Shape.Ellipse(hx + MathF.Cos(a) * 24 * k, hy + MathF.Sin(a) * 24 * k, 15 * k, 11 * k).Rotate(a, hx + MathF.Cos(a) * 24 * k, hy + MathF.Sin(a) * 24 * k);
            c.Part(petal, i % 2 == 0 ? l.Main : l.Main.Lighter(0.2f), 2.5f * k);
        }
        var face = Shape.Circle(hx, hy, 22 * k);
        var faceColor = Color4.Hex(0xFFE27A);
        c.Part(face, faceColor, 3 * k);
        // hx is already in pixels, but Eyes and Mouth scale their input, so it is divided by k
        // first. With no sway this gives 58 at either size.
        var ex = hx / k - 6;
        Eyes(c, ex, 68, k, 5.5f, boss, l.Eye, 13);
        Mouth(c, ex - 2, 80, k, attack, l.Eye);
        c.Fill(Shape.Ellipse((ex - 12) * k, 77 * k, 4 * k, 2.5f * k), Color4.Hex(0xFF7A9A, 0.6f));
    }

    private static void Ghost(Canvas c, Look l, float k, int f, bool boss, float attack)
    {
        var wave = f * 0.8f;
        var top = Shape.Circle(64 * k, 70 * k, 30 * k);
        // A shape given by a function that is negative inside and positive outside. Taking the
        // larger of several limits keeps only the area that meets all of them: between the sides,
        // above the hem and below y = 70. The sum is done in design units and multiplied by k at
        // the end to return pixels.
        var skirt = new Shape([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var u = x / k;
            var v = y / k;
            var bottom = 104 + MathF.Sin(u * 0.35f + wave) * 5;
            // The half width is 30 at y = 70, the same as the radius of the head circle, so the
            // two join without a step, and narrows to about 26 at y = 104. Change the radius and
            // this 30 together.
            var side = MathF.Abs(u - 64) - 30 + (v - 70) * 0.12f;
            return MathF.Max(MathF.Max(side, v - bottom), 70 - v) * k;
        }, 28 * k, 60 * k, 100 * k, 112 * k, cullable: false);
        var body = top.Union(skirt);
        c.Glow(body, l.Glow, 8 * k, 0.4f);
        c.Part(body, l.Main, 3 * k, Paints.Vertical(40 * k, 112 * k, l.Main.Lighter(0.4f), l.Main, l.Main.Darker(0.25f)));
        // Little arms.
        var reach = attack * 14;
        c.Part(Shape.Ellipse((34 - reach) * k, 84 * k, 9 * k, 5 * k).Rotate(0.5f, 34 * k, 84 * k), l.Main.Lighter(0.15f), 2 * k);
        Eyes(c, 54, 68, k, 7, boss, l.Eye, 16, glowing: boss);
        // The ordinary ghost's mouth grows with the attack, from 3 to 7 units in half height. The
        // boss passes a fixed 1 to Mouth, so its mouth is open in every frame.
        if (!boss)
            c.Fill(Shape.Ellipse(50 * k, 84 * k, 5 * k, (3 + attack * 4) * k), l.Eye);
        else
            Mouth(c, 52, 84, k, 1, l.Main.Darker(0.6f));
        c.Fill(Shape.Ellipse(48 * k, 52 * k, 9 * k, 5 * k).Rotate(-0.5f, 48 * k, 52 * k), Color4.White.WithA(0.5f));
    }

    private static void EyeOrb(Canvas c, Look l, float k, int f, bool boss, float attack)
    {
        var cx = 64 * k;
        var cy = 74 * k;
        var tilt = f * 0.15f;
        // Back half of the rings, then the orb, then the front half.
        var ring = Shape.Ellipse(cx, cy, 46 * k, 12 * k).Subtract(Shape.Ellipse(cx, cy, 40 * k, 8 * k)).Rotate(-0.3f + tilt * 0.3f, cx, cy);
        // The ring is cut at the height of the orb's centre. The upper half is painted before the
        // orb and the lower half at the end, so the ring seems to pass round it; painting both
        // together would break the illusion.
        var back = ring.Intersect(Shape.RoundRect(0, 0, 128 * k, cy, 0));
        var front = ring.Intersect(Shape.RoundRect(0, cy, 128 * k, 128 * k - cy, 0));
        c.Fill(back.Grow(1.5f * k), l.Accent.Darker(0.5f));
        c.Fill(back, l.Accent.Darker(0.15f));
        // Tentacles.
        for (var i = 0; i < 3; i++)
        {
            var tx = (48 + i * 16) * k;
            var wig = MathF.Sin(f * 1.5f + i) * 5 * k;
            c.Part(Shape.Capsule(tx, 96 * k, tx + wig, 114 * k, 5 * k, 2.5f * k), l.Main.Darker(0.2f), 2 * k);
        }
        var orb = Shape.Circle(cx, cy, 30 * k);
        c.Glow(orb, l.Glow, 8 * k, 0.45f);
        c.Part(orb, l.Main, 3 * k);
        // Every fourth frame is a blink: opening 0.4 in walk frame 3 and 0.46 in the last attack
        // frame. A full attack widens the eye to 1.2, which is also the cap.
        var open = 1 - (f % 4 == 3 ? 0.6f : 0) + attack * 0.2f;
        var eye = Shape.Ellipse(cx - 4 * k, cy, 18 * k, 14 * k * MathF.Min(1.2f, open));
        c.Fill(eye.Grow(2 * k), l.Main.Darker(0.6f));
        c.Fill(eye, Color4.White);
        // Iris and pupil are cut to the eye shape, so they do not spill over the lids during the
        // blink.
        c.Fill(Shape.Circle(cx - 9 * k, cy + 1 * k, 8 * k).Intersect(eye), l.Eye);
        c.Fill(Shape.Circle(cx - 9 * k, cy + 1 * k, 3.5f * k).Intersect(eye), Color4.Black);
        c.Fill(Shape.Circle(cx - 12 * k, cy - 3 * k, 2.2f * k), Color4.White);
        // This kind does not use Eyes, so the boss brow has to be drawn here.
        if (boss)
            c.Fill(Shape.Capsule(cx - 22 * k, cy - 18 * k, cx + 12 * k, cy - 12 * k, 2.5f * k), l.Main.Darker(0.6f));
        c.Fill(front.Grow(1.5f * k), l.Accent.Darker(0.5f));
        c.Fill(front, l.Accent);
    }

    /// <summary>
    /// The boss flag is not read here, nor in Golem and Wraith: their bosses differ by colours,
    /// size, crown and halo. Eye sockets and teeth are drawn directly instead of through Eyes and
    /// Mouth.
    /// </summary>
    private static void Skeleton(Canvas c, Look l, float k, int f, bool boss, float attack)
    {
        var walk = MathF.Sin(f * MathF.PI / 2) * 5;
        var bone = l.Main;
        var ink = l.Accent.Darker(0.5f);
        c.Part(Shape.Capsule(58 * k, 100 * k, (56 + walk) * k, 120 * k, 3.5f * k), bone.Darker(0.1f), 2 * k, null, ink);
        c.Part(Shape.Capsule(70 * k, 100 * k, (72 - walk) * k, 120 * k, 3.5f * k), bone, 2 * k, null, ink);
        // Rib cage.
        var ribs = Shape.Ellipse(64 * k, 88 * k, 15 * k, 14 * k);
        c.Part(ribs, bone, 2.5f * k, null, ink);
        for (var i = 0; i < 3; i++)
            c.Fill(Shape.Capsule(54 * k, (82 + i * 6) * k, 74 * k, (82 + i * 6) * k, 1.3f * k), ink.WithA(0.8f));
        // Sword arm.
        var reach = attack * 14;
        // Already in pixels, and the anchor for arm, blade, fire and embers, so the weapon stays
        // in the grip. In design units it moves from (40, 90) at rest to (26, 80) at full attack.
        var hand = (X: (40 - reach) * k, Y: (90 - attack * 10) * k);
        c.Part(Shape.Capsule(56 * k, 80 * k, hand.X, hand.Y, 3 * k), bone, 2 * k, null, ink);
        var blade = Shape.Polygon(hand.X - 1 * k, hand.Y - 3 * k, hand.X - 26 * k, hand.Y - 22 * k, hand.X - 22 * k, hand.Y - 16 * k, hand.X + 2 * k, hand.Y + 2 * k);
        c.Part(blade, Color4.Hex(0xB8C0C8), 2 * k, null, ink);
        // Skull.
        var skull = Shape.Circle(62 * k, 56 * k, 24 * k).SmoothUnion(Shape.RoundRect(48 * k, 62 * k, 26 * k, 18 * k, 5 * k), 4 * k);
        c.Part(skull, bone, 3 * k, Paints.Shaded(skull, bone, 0.2f, 0.2f), ink);
        foreach (var ex in new[] { 50f, 68f })
        {
            c.Fill(Shape.Ellipse(ex * k, 58 * k, 7 * k, 8 * k), Color4.Hex(0x221A18));
            c.Glow(Shape.Circle(ex * k, 59 * k, 2.5f * k), l.Eye, 5 * k, 0.9f);
            c.Fill(Shape.Circle(ex * k, 59 * k, 2.5f * k), l.Eye.Lighter(0.5f));
        }
        c.Fill(Shape.Polygon(58 * k, 68 * k, 62 * k, 72 * k, 54 * k, 72 * k), Color4.Hex(0x221A18));
        for (var i = 0; i < 4; i++)
            c.Fill(Shape.Capsule((52 + i * 5) * k, 76 * k, (52 + i * 5) * k, 80 * k, 1 * k), ink);
        // Tiers add up: tier 2 draws the helm and also the burning blade. Gear comes after the
        // whole figure and so lies on top of it.
        if (l.Tier >= 1)
        {
            // A horned iron helm over the skull.
            var steel = l.Accent.Lighter(0.25f);
            // A circle slightly larger than the skull, cut off at y = 50, where the eye sockets
            // begin, so the helm leaves the face free.
            var helm = Shape.Circle(62 * k, 52 * k, 26 * k).Intersect(Shape.RoundRect(30 * k, 20 * k, 64 * k, 30 * k, 0));
            c.Part(helm, steel, 2.5f * k, Paints.Vertical(26 * k, 50 * k, steel.Lighter(0.3f), steel.Darker(0.2f)), ink);
            c.Part(Shape.RoundRect(58 * k, 34 * k, 8 * k, 22 * k, 2 * k), steel.Darker(0.15f), 1.5f * k, null, ink);
            foreach (var side in new[] { -1f, 1f })
            {
                var hx = 62 + side * 22;
                var horn = Shape.Polygon(hx * k, 40 * k, (hx + side * 10) * k, 22 * k, (hx + side * 3) * k, 36 * k, (hx - side * 2) * k, 46 * k);
                c.Part(horn, Color4.Hex(0xF4ECD8), 1.5f * k, null, ink);
            }
        }
        if (l.Tier >= 2)
        {
            // A burning blade: fire along the sword, embers round the arm.
            var fire = Shape.Polygon(hand.X, hand.Y - 6 * k, hand.X - 24 * k, hand.Y - 26 * k, hand.X - 16 * k, hand.Y - 12 * k, hand.X + 4 * k, hand.Y);
            c.Glow(fire, l.Glow, 7 * k, 0.8f);
            c.Fill(fire, l.Eye.WithA(0.7f));
            // Each ember steps through heights of 24, 28 and 32 units above the hand. Adding i
            // shifts the cycle, so the three are at different heights in any one frame. hand is
            // divided by k because the offsets are design units.
            for (var i = 0; i < 3; i++)
                c.Glow(Shape.Circle((hand.X / k - 10 - i * 7) * k, (hand.Y / k - 24 - (f + i) % 3 * 4) * k, 1.6f * k), l.Eye, 3 * k, 0.9f);
        }
    }

    private static void Golem(Canvas c, Look l, float k, int f, bool boss, float attack)
    {
        var walk = MathF.Sin(f * MathF.PI / 2) * 2;
        var stone = l.Main;
        var ink = stone.Darker(0.6f);
        // The legs slide up and down in opposite directions by up to 2 units. Their tops, at 104,
        // stay behind the torso, which is drawn afterwards and reaches down to 110, so no gap
        // opens.
        c.Part(Shape.RoundRect(44 * k, 104 * k + walk * k, 16 * k, 18 * k, 4 * k), stone.Darker(0.15f), 2.5f * k, null, ink);
        c.Part(Shape.RoundRect(70 * k, 104 * k - walk * k, 16 * k, 18 * k, 4 * k), stone.Darker(0.1f), 2.5f * k, null, ink);
        var torso = Shape.RoundRect(34 * k, 58 * k, 62 * k, 52 * k, 12 * k);
        c.Part(torso, stone, 3 * k, null, ink);
        c.Fill(Shape.Capsule(44 * k, 76 * k, 58 * k, 86 * k, 1.5f * k), ink.WithA(0.6f));
        c.Fill(Shape.Capsule(80 * k, 66 * k, 86 * k, 80 * k, 1.5f * k), ink.WithA(0.6f));
        // Moss on the shoulders.
        c.Fill(Shape.Ellipse(50 * k, 60 * k, 14 * k, 5 * k), l.Accent);
        c.Fill(Shape.Ellipse(84 * k, 60 * k, 9 * k, 4 * k), l.Accent.Darker(0.1f));
        // Head block with glowing eyes.
        var head = Shape.RoundRect(44 * k, 34 * k, 38 * k, 30 * k, 8 * k);
        c.Part(head, stone.Lighter(0.08f), 3 * k, null, ink);
        foreach (var ex in new[] { 54f, 70f })
        {
            c.Glow(Shape.RoundRect((ex - 4) * k, 45 * k, 8 * k, 5 * k, 2 * k), l.Eye, 6 * k, 0.9f);
            c.Fill(Shape.RoundRect((ex - 4) * k, 45 * k, 8 * k, 5 * k, 2 * k), l.Eye.Lighter(0.6f));
        }
        // Big fist punching forward.
        var reach = attack * 20;
        // The end of the arm and the fist below subtract the same reach, up to 20 units, so they
        // move as one piece.
        c.Part(Shape.Capsule(40 * k, 72 * k, (24 - reach) * k, 90 * k, 9 * k), stone.Darker(0.05f), 2.5f * k, null, ink);
        c.Part(Shape.RoundRect((10 - reach) * k, 82 * k, 22 * k, 20 * k, 6 * k), stone.Lighter(0.05f), 2.5f * k, null, ink);
        c.Glow(Shape.Circle(64 * k, 84 * k, 5 * k), l.Eye, 7 * k, 0.8f);
        c.Fill(Shape.Star(64 * k, 84 * k, 6 * k, 2.5f * k, 4), l.Eye.Lighter(0.6f));
        if (l.Tier >= 1)
        {
            // Crystals grown out of the shoulders.
            foreach (var (cx, h, lean) in new[] { (48f, 22f, -0.3f), (58f, 16f, 0.1f), (86f, 18f, 0.35f) })
            {
                // The lean turns each crystal about the middle of its base at y = 62, so it tilts
                // without leaving the shoulder.
                var shard = Shape.Polygon((cx - 5) * k, 62 * k, cx * k, (62 - h) * k, (cx + 5) * k, 62 * k).Rotate(lean, cx * k, 62 * k);
                c.Glow(shard, l.Glow.WithA(0.6f), 5 * k, 0.5f);
                c.Part(shard, l.Eye, 1.5f * k, Paints.Linear((cx - 5) * k, 0, l.Eye.Lighter(0.4f), (cx + 5) * k, 0, l.Eye.Darker(0.3f)), ink);
            }
        }
        if (l.Tier >= 2)
        {
            // Molten seams across the body.
            foreach (var (x0, y0, x1, y1) in new[] { (40f, 96f, 56f, 70f), (56f, 70f, 72f, 92f), (74f, 64f, 90f, 100f), (50f, 38f, 62f, 52f) })
            {
                // The first two seams share the point (56, 70) and read as one bent crack; the
                // last one runs over the head.
                var seam = Shape.Capsule(x0 * k, y0 * k, x1 * k, y1 * k, 1.6f * k);
                c.Glow(seam, l.Glow, 5 * k, 0.7f);
                c.Fill(seam, l.Eye.Lighter(0.4f));
            }
        }
        if (l.Tier >= 3)
        {
            // A golden brow plate with a rune stone, and gold bands round the arm.
            var gold = l.Accent;
            c.Part(Shape.RoundRect(42 * k, 30 * k, 42 * k, 9 * k, 3 * k), gold, 2 * k, Paints.Vertical(30 * k, 39 * k, gold.Lighter(0.35f), gold.Darker(0.2f)), ink);
            c.Glow(Shape.Circle(63 * k, 34 * k, 3.5f * k), Color4.Hex(0x60FFB0), 5 * k, 0.9f);
            c.Fill(Shape.Circle(63 * k, 34 * k, 3.5f * k), Color4.Hex(0xB0FFD8));
            // Must stay equal to the reach of the fist above, or the gold band would slide along
            // the arm during a punch.
            var reach2 = attack * 20;
            c.Part(Shape.RoundRect((26 - reach2) * k, 84 * k, 8 * k, 12 * k, 2 * k), gold, 1.5f * k, null, ink);
        }
    }

    /// <summary>
    /// Eyes and Mouth are not used; the face is a dark hood with two lights. Tiers 1 to 4 add
    /// chains, ice crown, horns with extra eyes, and flames, each on top of the lower tiers.
    /// </summary>
    private static void Wraith(Canvas c, Look l, float k, int f, bool boss, float attack)
    {
        var wave = f * 0.9f;
        // The cloak is a function shape that is negative inside, merged smoothly with a circle for
        // the hood. wave moves the hem's sine sideways from frame to frame, so the edge ripples
        // between y = 105 and 115.
        var cloak = new Shape([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var u = x / k;
            var v = y / k;
            // The cloak flares downward: 14 units to each side at y = 40 and about 39 at y = 110.
            var halfWidth = 14 + (v - 40) * 0.36f;
            var bottom = 110 + MathF.Sin(u * 0.4f + wave) * 5;
            return MathF.Max(MathF.Max(MathF.Abs(u - 66) - halfWidth, v - bottom), 40 - v) * k;
        }, 30 * k, 36 * k, 104 * k, 118 * k, cullable: false).SmoothUnion(Shape.Circle(64 * k, 52 * k, 22 * k), 6 * k);
        c.Glow(cloak, l.Glow.WithA(0.5f), 8 * k, 0.5f);
        c.Part(cloak, l.Main, 3 * k, Paints.Vertical(30 * k, 118 * k, l.Main.Lighter(0.2f), l.Main.Darker(0.3f).WithA(0.9f)), l.Main.Darker(0.7f));
        // The hood's dark opening and its eyes.
        var hood = Shape.Ellipse(58 * k, 56 * k, 14 * k, 15 * k);
        c.Fill(hood, Color4.Hex(0x0C0A18));
        foreach (var ex in new[] { 52f, 64f })
        {
            c.Glow(Shape.Ellipse(ex * k, 56 * k, 2.5f * k, 3.5f * k), l.Eye, 6 * k, 0.9f);
            c.Fill(Shape.Ellipse(ex * k, 56 * k, 2.5f * k, 3.5f * k), l.Eye.Lighter(0.6f));
        }
        // Scythe.
        var reach = attack * 12;
        // Shaft and blade are placed from hx, and the hand below subtracts the same reach, so the
        // scythe moves forward up to 12 units as one piece.
        var hx = (36 - reach) * k;
        c.Part(Shape.Capsule(hx + 10 * k, 112 * k, hx - 4 * k, 40 * k, 2.5f * k), Color4.Hex(0x6A4A30), 1.5f * k);
        // The crescent is cut to the area above y = 44, the height where the blade meets the
        // shaft.
        var blade = Shape.Crescent(hx + 10 * k, 44 * k, 22 * k, 6 * k, 8 * k, 20 * k).Intersect(Shape.RoundRect(hx - 20 * k, 18 * k, 36 * k, 26 * k, 0));
        c.Part(blade, l.Accent.Lighter(0.3f), 2 * k);
        c.Part(Shape.Ellipse((40 - reach) * k, 84 * k, 7 * k, 5 * k), l.Main.Lighter(0.1f), 2 * k);
        if (l.Tier >= 1)
        {
            // Chains hanging from the cloak.
            var iron = Color4.Hex(0x9A9AA8);
            for (var i = 0; i < 5; i++)
            {
                var cx = 74 + i * 3.5f;
                // Links step down and to the right, and adding i to the wave puts each a little
                // out of phase, so the chain ripples instead of shifting as a whole.
                var cy = 78 + i * 7 + MathF.Sin(wave + i) * 1.5f;
                c.Part(Shape.Ellipse(cx * k, cy * k, 3 * k, 4.2f * k).Subtract(Shape.Ellipse(cx * k, cy * k, 1.4f * k, 2.4f * k)), iron, 1 * k, null, Color4.Hex(0x2A2A34));
            }
        }
        if (l.Tier >= 2)
        {
            // A crown of ice over the hood.
            for (var i = -2; i <= 2; i++)
            {
                var sx = 62 + i * 7;
                // The middle spike is the tallest: heights are 8, 11, 14, 11, 8 from left to
                // right.
                var h = 14 - MathF.Abs(i) * 3;
                var spike = Shape.Polygon((sx - 3.5f) * k, 34 * k, sx * k, (34 - h) * k, (sx + 3.5f) * k, 34 * k);
                c.Glow(spike, l.Glow.WithA(0.7f), 4 * k, 0.6f);
                c.Part(spike, l.Accent, 1 * k, Paints.Vertical((34 - h) * k, 34 * k, Color4.White, l.Accent.Darker(0.2f)), l.Main.Darker(0.6f));
            }
        }
        if (l.Tier >= 3)
        {
            // Horns, and a second pair of eyes in the dark.
            foreach (var side in new[] { -1f, 1f })
            {
                var hornX = 64 + side * 16;
                c.Part(Shape.Polygon(hornX * k, 40 * k, (hornX + side * 14) * k, 18 * k, (hornX + side * 4) * k, 38 * k), l.Main.Darker(0.4f), 1.5f * k, null, l.Main.Darker(0.8f));
            }
            foreach (var ex in new[] { 54f, 62f })
            {
                c.Glow(Shape.Ellipse(ex * k, 64 * k, 1.6f * k, 2.2f * k), l.Eye, 4 * k, 0.9f);
                c.Fill(Shape.Ellipse(ex * k, 64 * k, 1.6f * k, 2.2f * k), l.Eye.Lighter(0.5f));
            }
        }
        if (l.Tier >= 4)
        {
            // Flames licking up from the hem.
            for (var i = 0; i < 6; i++)
            {
                var fx = 40 + i * 10;
                // Heights cycle through 10, 15 and 20. In frame 0 the six flames are 10, 15, 20,
                // 10, 15, 20; in frame 1 the pattern has moved one place to the left, which makes
                // the fire flicker.
                var h = 10 + (i + f) % 3 * 5;
                var flame = Shape.Polygon((fx - 5) * k, 114 * k, fx * k, (114 - h) * k, (fx + 5) * k, 114 * k);
                c.Glow(flame, l.Glow, 5 * k, 0.8f);
                c.Fill(flame, l.Eye.WithA(0.85f));
            }
        }
    }
}
