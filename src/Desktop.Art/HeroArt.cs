/*
 * Paints a winged swordsman frame by frame from vector shapes and registers the pictures by name
 * in an art sink. Pose builders such as Run and Thrust fill lists of Pose values; AddJobs,
 * AddCostume and AddSwordLayer pair those poses with names, and Draw turns one pose into an image
 * through DrawFigure, then adds whole-body effects and trails. Sleeves and worn swords become
 * separate cropped layers, built from the same poses and the same Transform so that they land on
 * the body's arm. AddJobs and AddCostume merely queue closures, which draw when they are run with
 * a sink. Numbering ties it together: a strike has six frames and four strikes form a row of 24,
 * so step f of strike p is p * 6 + f.
 */
using System.Runtime.CompilerServices;

namespace IdleAngel.Desktop.Art;

/// <summary>The angel hero: chibi swordsman with wings and halo, facing right.</summary>
internal static class HeroArt
{
    public const int Size = 192;
    /// <summary>
    /// The y the feet stand on, counted down from the canvas top. Hips sit 26 above it, and the
    /// falling figure turns about a point 8 above it.
    /// </summary>
    private const float Ground = 186;

    private static readonly Color4 Skin = Color4.Hex(0xFFE3CC);
    private static readonly Color4 Hair = Color4.Hex(0xFFCF4A);
    private static readonly Color4 Tunic = Color4.Hex(0xF4F8FF);
    private static readonly Color4 Trim = Color4.Hex(0x4F8DF5);
    private static readonly Color4 Boot = Color4.Hex(0x8A5A3C);
    private static readonly Color4 Wing = Color4.Hex(0xFFFFFF);
    private static readonly Color4 Gold = Color4.Hex(0xFFC83A);
    private static readonly Color4 Blade = Color4.Hex(0xDDEBFF);
    private static readonly Color4 Eye = Color4.Hex(0x253A7A);

    /// <summary>One drawn pose. Angles in radians, 0 = pointing right, positive turns down (clockwise).</summary>
    internal struct Pose
    {
        /// <summary>
        /// Offsets in pixels, Dy positive downwards. Dx shifts the whole figure, feet included; Dy
        /// moves the hips and what hangs on them, while the feet keep to the ground line. Lean
        /// rotates the upper body about the hips, positive tipping it forward.
        /// </summary>
        public float Dx, Dy, Lean;
        /// <summary>
        /// FootF and FootB are x offsets of the feet from the body's centre; LiftF and LiftB raise
        /// them off the ground in pixels.
        /// </summary>
        public float FootF, FootB, LiftF, LiftB;
        /// <summary>
        /// Directions on the canvas, independent of each other and of Lean: turning ArmF carries
        /// the sword along with the hand but does not change where the blade points, so a pose has
        /// to set both.
        /// </summary>
        public float ArmF, ArmB, Sword;
        /// <summary>
        /// Added to the feather angles. The wings point left, so a positive value swings their tips
        /// up and a negative one lets them droop.
        /// </summary>
        public float Wing;
        public bool Turned;
        /// <summary>
        /// Fraction added to the height of shoulders and head above the hips: 0.015 lifts the head,
        /// 50 px up, by 0.75 px.
        /// </summary>
        public float Squash;
        /// <summary>
        /// Painted on the finished picture in canvas pixels, so Dx, Lean and the mirroring of
        /// Turned do not move it.
        /// </summary>
        public Swoosh? Slash;
        public float Speed; // motion lines behind the body (thrust, dash)
        public float Flash; // white-red hit flash
        public float Fall; // die: 0..1 rotation to the ground
        public float Fade;
    }

    /// <summary>
    /// The trail runs from angle A0 to A1 and their order gives the direction: A1 above A0 sweeps
    /// clockwise on screen, A1 below A0 the other way. The two must differ, because DrawSwoosh
    /// divides by their distance. Full merely changes the thickness profile; a closed ring also
    /// needs a span of a whole turn.
    /// </summary>
    internal readonly record struct Swoosh(float Cx, float Cy, float R, float A0, float A1, float Width, float Alpha, bool Full = false);

    /// <summary>
    /// Queues the field's body pictures and sleeve layers. Poses are built here at once, but
    /// drawing waits until a job runs, so the captured pose lists must stay unchanged after
    /// queueing.
    /// </summary>
    public static void AddJobs(List<Action<ArtSink>> jobs)
    {
        foreach (var angel in new[] { false, true })
        {
            var prefix = angel ? "hero@angel" : "hero";
            AddState(jobs, prefix, "idle", Idle(), angel);
            AddState(jobs, prefix, "run", Run(), angel);
            AddState(jobs, prefix, "hit", Hit(), angel);
            AddState(jobs, prefix, "die", Die(), angel);
            var patterns = new[] { DownSlash(), Slash(), Thrust(), Spin() };
            for (var p = 0; p < 4; p++)
            {
                AddState(jobs, prefix, $"attack{p + 1}", patterns[p], angel);
                // A for loop has a single variable that its closures share, so a job run later
                // would see p at its final value 4. The copy keeps this round's number.
                var n = p;
                jobs.Add(s =>
                {
                    // Joins the four strikes into one row as well: for n = 2, f = 3 the name
                    // attack/15 leads to attack3/3.
                    for (var f = 0; f < 6; f++)
                        s.Alias($"{prefix}/attack/{n * 6 + f}", $"{prefix}/attack{n + 1}/{f}");
                });
            }
        }
        // The costumes' bodies for the states the field plays outside angel mode (run and the strike
        // loop); angel mode has one look of its own whatever is worn, and its states fall back to it.
        for (var costume = 1; costume < Outfits.Length; costume++)
        {
            var c = costume;
            var look = Outfits[c];
            var prefix = "hero@costume" + c;
            var run = Run();
            for (var f = 0; f < run.Count; f++)
            {
                var frame = f;
                jobs.Add(s => s.Add($"{prefix}/run/{frame}", Draw(run[frame], false, frame, look)));
            }
            var patterns = new[] { DownSlash(), Slash(), Thrust(), Spin() };
            for (var p = 0; p < patterns.Length; p++)
            {
                var n = p;
                jobs.Add(s =>
                {
                    for (var f = 0; f < 6; f++)
                    {
                        // Drawn once under Attack_1 and aliased for the continuous attack. The
                        // step f within the strike, not the row number, goes to Draw, so the halo
                        // bobs as in the plain hero's same strike.
                        s.Add($"{prefix}/Attack_1/{n * 6 + f}", Draw(patterns[n][f], false, f, look));
                        s.Alias($"{prefix}/ContinuousAttack/{n * 6 + f}", $"{prefix}/Attack_1/{n * 6 + f}");
                    }
                });
            }
            // These costumes have no idle pictures of their own here, so the bare skin name shows
            // the first running frame.
            jobs.Add(s => s.Alias(prefix, $"{prefix}/run/0"));
        }
        // Starts at 0, unlike the body loop above: the default outfit needs its sleeve layer too,
        // and the angel states' sleeves in all costumes point to it.
        for (var costume = 0; costume < Outfits.Length; costume++)
        {
            var c = costume;
            jobs.Add(s => AddSleeveLayer(s, c));
        }
        jobs.Add(s =>
        {
            s.Alias("hero", "hero/idle/0");
            s.Alias("hero@angel", "hero@angel/idle/0");
            // The 24 row frames split into strike f / 6 + 1 and step f % 6, so 15 gives attack3/3.
            // AngelAttack and Attack_2 lead to angel pictures even under the plain "hero" name.
            for (var f = 0; f < 24; f++)
            {
                s.Alias($"hero/ContinuousAttack/{f}", $"hero/attack{f / 6 + 1}/{f % 6}");
                s.Alias($"hero/Attack_1/{f}", $"hero/attack{f / 6 + 1}/{f % 6}");
                s.Alias($"hero/AngelAttack/{f}", $"hero@angel/attack{f / 6 + 1}/{f % 6}");
                s.Alias($"hero/Attack_2/{f}", $"hero@angel/attack{f / 6 + 1}/{f % 6}");
                s.Alias($"hero@angel/ContinuousAttack/{f}", $"hero@angel/attack{f / 6 + 1}/{f % 6}");
                s.Alias($"hero@angel/AngelAttack/{f}", $"hero@angel/attack{f / 6 + 1}/{f % 6}");
            }
            // Eight is the number of poses Run builds; the two have to change together.
            for (var f = 0; f < 8; f++)
            {
                s.Alias($"hero/AngelRun/{f}", $"hero@angel/run/{f}");
                s.Alias($"hero/run2/{f}", $"hero@angel/run/{f}");
                s.Alias($"hero@angel/AngelRun/{f}", $"hero@angel/run/{f}");
            }
        });
    }

    /// <summary>
    /// Queues one drawing job per pose. The frame number goes to Draw as well as into the name,
    /// since it drives the blink, the halo's bob and the angel's sparkles.
    /// </summary>
    private static void AddState(List<Action<ArtSink>> jobs, string prefix, string state, List<Pose> poses, bool angel)
    {
        for (var f = 0; f < poses.Count; f++)
        {
            var frame = f;
            jobs.Add(s => s.Add($"{prefix}/{state}/{frame}", Draw(poses[frame], angel, frame)));
        }
    }

    /// <summary>
    /// The relaxed stance the pose builders start from: sword up in front, feet 7 px either side of
    /// centre, all else zero. Pose is a struct, so a caller changes its own copy.
    /// </summary>
    private static Pose Base() => new() { ArmF = 1.2f, ArmB = 1.7f, Sword = -1.1f, FootF = 7, FootB = -7 };

    /// <summary>
    /// Four samples of one sine wave, 0, 1, 0 and -1, so the loop closes smoothly. The body sinks
    /// 1.5 px in frame 1 and rises 1.5 px in frame 3 over planted feet.
    /// </summary>
    private static List<Pose> Idle()
    {
        var list = new List<Pose>();
        for (var i = 0; i < 4; i++)
        {
            var p = Base();
            var t = MathF.Sin(i / 4f * MathF.Tau);
            p.Dy = t * 1.5f;
            p.Wing = t * 0.12f;
            p.Squash = t * 0.015f;
            list.Add(p);
        }
        return list;
    }

    private static List<Pose> Run()
    {
        var list = new List<Pose>();
        for (var i = 0; i < 8; i++)
        {
            var ph = i / 8f * MathF.Tau;
            var p = Base();
            p.Lean = 0.12f;
            // The absolute value gives two rises per cycle, one for each step, highest when the
            // feet are furthest apart.
            p.Dy = -MathF.Abs(MathF.Sin(ph)) * 5;
            p.FootF = MathF.Sin(ph) * 17;
            p.FootB = -MathF.Sin(ph) * 17;
            // The cosine is positive while the sine that places the foot grows, so a foot is in
            // the air as it swings forward and on the ground as it slides back. In frame 0 the
            // front foot passes the centre 10 px up; in frame 2 it is 17 px ahead and down. The
            // back foot runs half a cycle later.
            p.LiftF = MathF.Max(0, MathF.Cos(ph)) * 10;
            p.LiftB = MathF.Max(0, -MathF.Cos(ph)) * 10;
            p.ArmF = 1.1f - MathF.Sin(ph) * 0.5f;
            p.ArmB = 1.6f + MathF.Sin(ph) * 0.6f;
            p.Sword = 3.6f - MathF.Sin(ph) * 0.2f; // carried trailing behind
            p.Wing = MathF.Sin(ph * 2) * 0.25f;
            list.Add(p);
        }
        return list;
    }

    private static List<Pose> Hit()
    {
        var a = Base();
        a.Dx = -6;
        a.Lean = -0.2f;
        a.Flash = 0.45f;
        a.ArmF = 0.4f;
        a.Wing = 0.3f;
        var b = Base();
        b.Dx = -3;
        b.Lean = -0.1f;
        b.Flash = 0.2f;
        return [a, b];
    }

    /// <summary>
    /// Fall steps through 0, 1/3, 2/3 and 1. Frame 0 stays upright and flashes; the last one lies
    /// down and is drawn at 65% opacity. The wings droop further with each frame.
    /// </summary>
    private static List<Pose> Die()
    {
        var list = new List<Pose>();
        for (var i = 0; i < 4; i++)
        {
            var p = Base();
            p.Fall = i / 3f;
            p.Fade = i == 3 ? 0.35f : 0;
            p.ArmF = 1.6f;
            p.Sword = 1.2f;
            p.Wing = -0.4f * i / 3f;
            p.Flash = i == 0 ? 0.4f : 0;
            list.Add(p);
        }
        return list;
    }

    /// <summary>
    /// Frames 0 and 1 wind up, 2 starts the swing, 3 strikes and 4 and 5 follow through. The trail
    /// is faint on frame 2, widest and brightest on 3 and fades on 4. Slash and Spin keep this
    /// rhythm, and the strike stays on frame 3 in all four patterns.
    /// </summary>
    private static List<Pose> DownSlash()
    {
        // Raise overhead, crash down in front; the arc runs from above-behind to below-front.
        float[] arm = [-1.2f, -1.7f, -0.9f, 0.9f, 1.2f, 1.1f];
        float[] sword = [-2.0f, -2.3f, -1.0f, 0.9f, 1.3f, 0.3f];
        var list = new List<Pose>();
        for (var i = 0; i < 6; i++)
        {
            var p = Base();
            p.ArmF = arm[i];
            p.Sword = sword[i];
            p.Lean = i is 3 or 4 ? 0.25f : i < 2 ? -0.08f : 0.1f;
            p.Dy = i == 1 ? -6 : i == 3 ? 2 : 0;
            p.FootF = 14;
            p.FootB = -10;
            p.Wing = i < 2 ? -0.35f : 0.35f;
            if (i == 2)
                p.Slash = new Swoosh(104, 128, 62, -2.3f, -0.7f, 10, 0.5f);
            if (i == 3)
                p.Slash = new Swoosh(104, 128, 62, -2.2f, 1.0f, 20, 0.95f);
            if (i == 4)
                p.Slash = new Swoosh(104, 128, 62, -0.5f, 1.2f, 12, 0.45f);
            list.Add(p);
        }
        return list;
    }

    /// <summary>
    /// The swoosh angles fall from A0 to A1 here, so the trail sweeps from low up to the front,
    /// against the clock, matching the sword's own falling angles.
    /// </summary>
    private static List<Pose> Slash()
    {
        // Wind back low behind, sweep flat across the front.
        float[] arm = [2.4f, 2.8f, 1.6f, 0.0f, -0.3f, 0.6f];
        float[] sword = [3.0f, 3.3f, 1.9f, 0.05f, -0.5f, -0.9f];
        var list = new List<Pose>();
        for (var i = 0; i < 6; i++)
        {
            var p = Base();
            p.ArmF = arm[i];
            p.Sword = sword[i];
            p.Lean = i < 2 ? -0.12f : 0.18f;
            p.Dx = i is 3 or 4 ? 6 : 0;
            p.FootF = 16;
            p.FootB = -12;
            p.Wing = i < 2 ? 0.3f : -0.25f;
            if (i == 2)
                p.Slash = new Swoosh(98, 140, 64, 2.2f, 1.0f, 9, 0.45f);
            if (i == 3)
                p.Slash = new Swoosh(98, 140, 66, 2.0f, -0.45f, 18, 0.95f);
            if (i == 4)
                p.Slash = new Swoosh(98, 140, 66, 0.6f, -0.6f, 10, 0.4f);
            list.Add(p);
        }
        return list;
    }

    /// <summary>
    /// No swoosh here: Speed makes Draw add motion lines instead, half strength on frames 2 and 4
    /// and full on 3. The body lunges from 10 px behind its place to 18 px ahead between frames 1
    /// and 3 while the feet spread.
    /// </summary>
    private static List<Pose> Thrust()
    {
        // Draw back, then lunge: the sword shoots straight ahead with speed lines.
        float[] dx = [-6, -10, 4, 18, 14, 4];
        float[] arm = [2.8f, 3.0f, 0.2f, 0.02f, 0.05f, 0.7f];
        var list = new List<Pose>();
        for (var i = 0; i < 6; i++)
        {
            var p = Base();
            p.Dx = dx[i];
            p.ArmF = arm[i];
            p.Sword = i < 2 ? 0.05f : 0.02f;
            p.Lean = i < 2 ? -0.1f : 0.3f;
            p.FootF = i < 2 ? 10 : 22;
            p.FootB = i < 2 ? -8 : -18;
            p.Wing = i < 2 ? 0.2f : -0.45f;
            p.Speed = i is 3 ? 1 : i is 2 or 4 ? 0.5f : 0;
            list.Add(p);
        }
        return list;
    }

    private static List<Pose> Spin()
    {
        // Turn round with the blade out flat; the strike frame shows the full ring.
        var list = new List<Pose>();
        float[] sword = [-0.3f, 0.1f, 0.0f, 0.0f, -0.3f, -0.9f];
        for (var i = 0; i < 6; i++)
        {
            var p = Base();
            // Frames 1 and 2 show the back half of the turn by mirroring the finished body. Arm
            // and sword angles are therefore written as if facing right, whereas the swooshes are
            // given as they appear on screen.
            p.Turned = i is 1 or 2;
            p.ArmF = i == 0 ? 2.6f : 0.1f;
            p.Sword = i == 0 ? 2.9f : sword[i];
            p.Dy = i is 2 or 3 ? -8 : 0;
            p.FootF = 10;
            p.FootB = -10;
            p.LiftF = i is 2 or 3 ? 6 : 0;
            p.Wing = i is 2 or 3 ? 0.5f : 0;
            if (i == 2)
                p.Slash = new Swoosh(96, 130, 60, 0.4f, 3.8f, 12, 0.55f);
            if (i == 3)
                p.Slash = new Swoosh(96, 130, 62, 0, MathF.Tau, 14, 0.95f, Full: true);
            if (i == 4)
                p.Slash = new Swoosh(96, 130, 62, 3.2f, 6.0f, 8, 0.4f);
            list.Add(p);
        }
        return list;
    }

    /// <summary>Colours of the hero's clothes and hair (costumes change them).</summary>
    internal sealed record Outfit(Color4 Tunic, Color4 Trim, Color4 Hair);

    /// <summary>
    /// A costume's position here is its number in the skin names, so reordering the entries changes
    /// what a skin wears. Static fields are set in textual order, so this must stay below the
    /// colours the first entry reads.
    /// </summary>
    internal static readonly Outfit[] Outfits =
    [
        new(Tunic, Trim, Hair),
        new(Color4.Hex(0xFFE8F2), Color4.Hex(0xFF6FA8), Color4.Hex(0xFFB0D0)),
        new(Color4.Hex(0x3A3A4E), Color4.Hex(0xB04AFF), Color4.Hex(0xE8E8F0)),
        new(Color4.Hex(0xFFF4D8), Color4.Hex(0xE0A020), Color4.Hex(0xFF8A3A)),
        new(Color4.Hex(0xE0FFF0), Color4.Hex(0x2EB88A), Color4.Hex(0x7AD8FF)),
        new(Color4.Hex(0x2A2030), Color4.Hex(0xE03A4A), Color4.Hex(0x4A3A5A)),
    ];

    /// <summary>The standing hero in a costume's colours (for portraits).</summary>
    internal static PixelImage Portrait(int costume) => Draw(Idle()[0], false, 0, Outfits[costume % Outfits.Length]);

    /// <summary>
    /// The angel stance in a costume's colours, as a PVP fighter wears it: standing ("idle2"),
    /// running ("run2"), the four strikes in a row ("Attack_2", strikes on frames 3, 9, 15 and 21)
    /// and the fall ("die"), under <paramref name="body"/>; and under <paramref name="sleeve"/> the
    /// sleeve over a worn sword's arm in the same colours for the three fighting states (the field's
    /// sleeve layer of that costume, under the stance's names).
    /// </summary>
    internal static void AddCostume(List<Action<ArtSink>> jobs, string body, string sleeve, int costume)
    {
        var look = Outfits[costume % Outfits.Length];
        (string State, List<Pose> Poses)[] states =
        [
            ("idle2", Idle()),
            ("run2", Run()),
            ("Attack_2", [.. DownSlash(), .. Slash(), .. Thrust(), .. Spin()]),
            ("die", Die()),
        ];
        foreach (var (state, poses) in states)
        {
            for (var f = 0; f < poses.Count; f++)
            {
                var frame = f;
                var pose = poses[f];
                // The remainder gives Draw the step within a strike: frame 15 is drawn as step 3
                // of the thrust, with the same halo height and sparkles as that strike drawn
                // alone.
                jobs.Add(s => s.Add($"{body}/{state}/{frame}", Draw(pose, true, frame % 6, look)));
            }
        }
        // The sleeve does not change with the stance: the field's own layer of the costume serves.
        jobs.Add(s =>
        {
            // The remainder binds before the plus, so it wraps the costume number and not the
            // text. The pictures named here are added by the jobs AddJobs queues.
            var field = "herosleeve@costume" + costume % Outfits.Length;
            // Points to the layer's idle and not its idle2: AddSleeveLayer leads idle2, run2 and
            // Attack_2 to costume 0's sleeve, which would put the default colour on this fighter.
            // The two loops below choose their names for the same reason.
            for (var f = 0; f < states[0].Poses.Count; f++)
                s.Alias($"{sleeve}/idle2/{f}", $"{field}/idle/{f}");
            for (var f = 0; f < states[1].Poses.Count; f++)
                s.Alias($"{sleeve}/run2/{f}", $"{field}/run/{f}");
            for (var f = 0; f < states[2].Poses.Count; f++)
                s.Alias($"{sleeve}/Attack_2/{f}", $"{field}/Attack_1/{f}");
        });
    }

    /// <summary>
    /// Paints the figure on a canvas of its own so that tilt, flash, glow and fade touch the body
    /// alone. Speed lines go on the result before the body, to lie behind it; swoosh and sparkles
    /// go on after it, to lie in front and stay unfaded. The image is anchored at the bottom
    /// centre.
    /// </summary>
    internal static PixelImage Draw(Pose p, bool angel, int frame, Outfit? outfit = null)
    {
        using var c = new Canvas(Size, Size);
        // Disposed by hand rather than with using, because Transform may replace it with a new
        // canvas.
        var body = new Canvas(Size, Size);
        DrawFigure(body, p, angel, frame, outfit ?? Outfits[0]);
        if (p.Fall > 0 || p.Turned)
        {
            var turned = Transform(body, p);
            body.Dispose();
            body = turned;
        }
        if (p.Flash > 0)
        {
            var flash = p.Flash;
            // Tints towards light red by the flash share and keeps the pixel's own alpha, so the
            // empty surroundings stay empty.
            body.Map((col, _, _) => Color4.Lerp(col, new Color4(1, 0.45f, 0.45f, col.A), flash));
        }
        if (angel)
            body.GlowBehind(Color4.Hex(0xFFE27A), 6, 1.1f);
        if (p.Speed > 0)
            SpeedLines(c, p.Speed, angel);
        c.Draw(body, 0, 0, 1 - p.Fade);
        body.Dispose();
        if (p.Slash is { } sw)
            DrawSwoosh(c, sw, angel);
        if (angel)
            Sparkles(c, frame);
        return c.ToImage(0.5f, 1f);
    }

    /// <summary>
    /// Walks the target pixels and looks up where each came from, which leaves no holes as moving
    /// source pixels would. Returns a new canvas; the caller disposes both.
    /// </summary>
    private static Canvas Transform(Canvas src, Pose p)
    {
        // Whole-figure transforms (mirror for the spin, tip over for dying) by resampling.
        var dst = new Canvas(Size, Size);
        var img = src.ToImage();
        // At Fall 1 the figure turns 1.45 radians, about 83 degrees, backwards about (96, 178),
        // and that point moves 56 px right to keep the body in the picture. A spot 68 px above it,
        // near the head, lands at about (84, 170).
        var ang = -p.Fall * 1.45f;
        var cos = MathF.Cos(ang);
        var sin = MathF.Sin(ang);
        var px = 96f;
        var py = Ground - 8;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Half a pixel is added to sample at pixel centres. It makes the mirror below
                // exact: x = 0 gives 192 - 0.5, which truncates to column 191.
                var dx = x + 0.5f - px - p.Fall * 56;
                var dy = y + 0.5f - py;
                var sx = px + dx * cos + dy * sin;
                var sy = py - dx * sin + dy * cos;
                if (p.Turned)
                    sx = Size - sx;
                var ix = (int)sx;
                var iy = (int)sy;
                // Cast to uint, a negative index becomes huge, so one comparison rejects both
                // sides of the canvas.
                if ((uint)ix >= Size || (uint)iy >= Size)
                    continue;
                var i = (iy * Size + ix) * 4;
                var a = img.Rgba[i + 3] / 255f;
                if (a > 0)
                    dst.Blend(x, y, new Color4(img.Rgba[i] / 255f, img.Rgba[i + 1] / 255f, img.Rgba[i + 2] / 255f, a), 1);
            }
        }
        return dst;
    }

    /// <summary>
    /// Paints from back to front, so the order of the calls is what puts one part over another: far
    /// wing, back arm, back leg, near wing, front leg, tunic, head, halo, and last the front arm
    /// with the sword.
    /// </summary>
    private static void DrawFigure(Canvas c, Pose p, bool angel, int frame, Outfit look)
    {
        var ox = 96 + p.Dx;
        var hipY = Ground - 26 + p.Dy;
        var lean = p.Lean;
        // Points lean about the hips.
        (float X, float Y) At(float x, float y)
        {
            var dx = x;
            var dy = y;
            return (ox + dx * MathF.Cos(lean) - dy * MathF.Sin(lean), hipY + dx * MathF.Sin(lean) + dy * MathF.Cos(lean));
        }
        var squash = 1 + p.Squash;
        var shoulderB = At(-6, -24 * squash);
        var head = At(2, -50 * squash);
        var wingRoot = At(-8, -26);

        // Wings (far one first, darker).
        var wingColor = angel ? Color4.Hex(0xFFF6D6) : Wing;
        var wingScale = angel ? 1.35f : 1f;
        DrawWing(c, wingRoot.X + 6, wingRoot.Y - 2, p.Wing - 0.25f, wingScale * 0.85f, wingColor.Darker(0.12f), angel);
        // Back arm.
        var handB = (X: shoulderB.X + MathF.Cos(p.ArmB) * 17, Y: shoulderB.Y + MathF.Sin(p.ArmB) * 17);
        c.Part(Shape.Capsule(shoulderB.X, shoulderB.Y, handB.X, handB.Y, 4.5f), Skin.Darker(0.08f), 2.5f);
        // Legs.
        var legB = Shape.Capsule(ox - 5, hipY, ox + p.FootB, Ground - 6 - p.LiftB, 5.5f);
        c.Part(legB, Skin.Darker(0.1f), 2.5f);
        c.Part(Shape.Ellipse(ox + p.FootB + 2, Ground - 4 - p.LiftB, 8, 5.5f), Boot.Darker(0.12f), 2.5f);
        DrawWing(c, wingRoot.X, wingRoot.Y, p.Wing, wingScale, wingColor, angel);
        var legF = Shape.Capsule(ox + 5, hipY, ox + p.FootF, Ground - 6 - p.LiftF, 5.5f);
        c.Part(legF, Skin, 2.5f);
        c.Part(Shape.Ellipse(ox + p.FootF + 3, Ground - 4 - p.LiftF, 8.5f, 6), Boot, 2.5f);
        // Tunic: a bell from the shoulders to just below the hips.
        var neck = At(1, -30);
        var hemL = At(-17, 6);
        var hemR = At(17, 6);
        var tunic = Shape.Polygon(neck.X - 10, neck.Y, neck.X + 10, neck.Y, hemR.X, hemR.Y, hemL.X, hemL.Y).SmoothUnion(Shape.Circle(At(0, -14).X, At(0, -14).Y, 13), 6);
        c.Part(tunic, look.Tunic, 3, Paints.Shaded(tunic, look.Tunic, 0.2f, 0.22f), Color4.Hex(0x2B3D6B));
        var belt = Shape.Capsule(At(-14, -6).X, At(-14, -6).Y, At(14, -6).X, At(14, -6).Y, 3);
        c.Fill(belt, look.Trim);
        c.Fill(Shape.Circle(At(3, -6).X, At(3, -6).Y, 3.5f), Gold);
        var hemBand = Shape.Capsule(hemL.X + 2, hemL.Y - 2, hemR.X - 2, hemR.Y - 2, 2.2f);
        c.Fill(hemBand, look.Trim.Lighter(0.2f));
        // Head: back hair, face, bangs, eyes.
        var hx = head.X;
        var hy = head.Y;
        var hairColor = angel ? Color4.Hex(0xFFE27A) : look.Hair;
        var backHair = Shape.Ellipse(hx - 4, hy - 2, 27, 25).Union(Shape.Capsule(hx - 22, hy + 2, hx - 20, hy + 18, 7));
        c.Part(backHair, hairColor.Darker(0.12f), 3, null, Color4.Hex(0x6B4310));
        var face = Shape.Ellipse(hx + 2, hy + 3, 22, 21);
        c.Part(face, Skin, 3, Paints.Shaded(face, Skin, 0.25f, 0.12f), Color4.Hex(0x7A4A35));
        var bangs = Shape.Ellipse(hx - 2, hy - 12, 25, 13)
            .Union(Shape.Circle(hx + 14, hy - 6, 9))
            .Union(Shape.Circle(hx + 3, hy - 5, 8))
            .Union(Shape.Circle(hx - 12, hy - 3, 9))
            .Union(Shape.Polygon(hx + 16, hy - 10, hx + 26, hy - 4, hx + 18, hy + 2));
        c.Part(bangs, hairColor, 3, Paints.Shaded(bangs, hairColor, 0.35f, 0.2f), Color4.Hex(0x6B4310));
        c.Fill(Shape.Ellipse(hx - 6, hy - 17, 9, 3.5f).Rotate(-0.3f, hx - 6, hy - 17), Color4.White.WithA(0.55f));
        // Closes the eyes on frames 3, 7 and so on, but only in calm poses: a strike with a trail,
        // a thrust, a flash or a fall keeps them open or crossed.
        var blink = frame % 4 == 3 && p.Slash is null && p.Speed == 0 && p.Flash == 0 && p.Fall == 0;
        // The last two frames of the fall, at 2/3 and 1, reach this branch.
        if (p.Fall > 0.5f || p.Flash > 0.5f)
        {
            // X-shaped eyes when hurt or down.
            foreach (var ex in new[] { hx + 14f, hx + 2 })
            {
                c.Fill(Shape.Capsule(ex - 3, hy + 2, ex + 3, hy + 8, 1.3f), Eye);
                c.Fill(Shape.Capsule(ex + 3, hy + 2, ex - 3, hy + 8, 1.3f), Eye);
            }
        }
        else if (blink)
        {
            c.Fill(Shape.Capsule(hx + 11, hy + 6, hx + 17, hy + 6, 1.4f), Eye);
            c.Fill(Shape.Capsule(hx - 1, hy + 6, hx + 4, hy + 6, 1.4f), Eye);
        }
        else
        {
            var eyeColor = angel ? Color4.Hex(0xC7832A) : Eye;
            c.Fill(Shape.Ellipse(hx + 14, hy + 5, 4.2f, 6), eyeColor);
            c.Fill(Shape.Ellipse(hx + 2, hy + 5, 3.4f, 5.6f), eyeColor);
            c.Fill(Shape.Circle(hx + 15.3f, hy + 2.8f, 1.7f), Color4.White);
            c.Fill(Shape.Circle(hx + 3.2f, hy + 2.8f, 1.4f), Color4.White);
        }
        c.Fill(Shape.Ellipse(hx + 19, hy + 13, 4, 2.2f), Color4.Hex(0xFF8FA0, 0.55f));
        c.Fill(Shape.Ellipse(hx - 2, hy + 13, 3.5f, 2f), Color4.Hex(0xFF8FA0, 0.45f));
        c.Fill(Shape.Arc(hx + 10, hy + 11, 3, 1.6f, 0.4f, 2.4f), Color4.Hex(0x9A4B3A));
        // Halo.
        var haloY = hy - 32 + MathF.Sin(frame * 0.9f) * 1.5f;
        var halo = Shape.Ellipse(hx - 1, haloY, 17, 5.5f).Subtract(Shape.Ellipse(hx - 1, haloY, 11.5f, 2.6f));
        c.Glow(halo, Color4.Hex(0xFFF0A0), angel ? 12 : 6, angel ? 0.9f : 0.5f);
        c.Part(halo, Gold, 1.5f, Paints.Vertical(haloY - 5, Color4.Hex(0xFFF6C0), haloY + 5, Gold), Color4.Hex(0xB27A10));
        FrontArm(c, p, look, angel, swordGrade: -1);
    }

    /// <summary>The front arm with the sword in its hand: the hero's own blade, or the worn sword of a grade.</summary>
    private static void FrontArm(Canvas c, Pose p, Outfit? look, bool angel, int swordGrade)
    {
        // This shoulder is the same point DrawFigure's At would give for (6, -24 * squash). It is
        // worked out again here and in Sleeve so that the layers can be drawn without a body; the
        // three must agree or the layers slip off the arm.
        var ox = 96 + p.Dx;
        var hipY = Ground - 26 + p.Dy;
        var squash = 1 + p.Squash;
        var sx = 6f;
        var sy = -24 * squash;
        var shoulderF = (X: ox + sx * MathF.Cos(p.Lean) - sy * MathF.Sin(p.Lean), Y: hipY + sx * MathF.Sin(p.Lean) + sy * MathF.Cos(p.Lean));
        // The hand is 18 px from the shoulder along ArmF. In the base pose the shoulder is at
        // (102, 136) and the hand at about (108.5, 152.8).
        var hand = (X: shoulderF.X + MathF.Cos(p.ArmF) * 18, Y: shoulderF.Y + MathF.Sin(p.ArmF) * 18);
        // The sword goes down first so that the arm and fist cover its grip. A negative grade
        // picks the hero's own blade, the only one that changes with angel.
        if (swordGrade < 0)
            DrawSword(c, hand.X, hand.Y, p.Sword, angel);
        else
            EquipmentArt.DrawSword(c, hand.X, hand.Y, p.Sword, 1f, swordGrade);
        c.Part(Shape.Capsule(shoulderF.X, shoulderF.Y, hand.X, hand.Y, 5), Skin, 2.5f);
        c.Part(Shape.Circle(hand.X, hand.Y, 5.5f), Skin, 2.5f);
        if (look is not null)
            Sleeve(c, p, look);
    }

    /// <summary>The sleeve over the front arm's shoulder, in the outfit's colour.</summary>
    private static void Sleeve(Canvas c, Pose p, Outfit look)
    {
        var ox = 96 + p.Dx;
        var hipY = Ground - 26 + p.Dy;
        var squash = 1 + p.Squash;
        var sx = 6f;
        var sy = -24 * squash;
        var shoulderF = (X: ox + sx * MathF.Cos(p.Lean) - sy * MathF.Sin(p.Lean), Y: hipY + sx * MathF.Sin(p.Lean) + sy * MathF.Cos(p.Lean));
        // Covers just the first 6 px of the arm and starts 2 px behind the shoulder, so that it
        // overlaps the tunic.
        c.Part(Shape.Capsule(shoulderF.X - 2, shoulderF.Y, shoulderF.X + MathF.Cos(p.ArmF) * 6, shoulderF.Y + MathF.Sin(p.ArmF) * 6, 7), look.Tunic, 2.5f, null, Color4.Hex(0x2B3D6B));
    }

    /// <summary>
    /// The sleeve as a layer of its own over the worn sword's layer, one per costume: the sword
    /// layer (blade, arm and hand) is the same in every outfit, the sleeve takes the outfit's
    /// colour. Angel mode's states show the angel look's own sleeve in every costume.
    /// </summary>
    private static void AddSleeveLayer(ArtSink s, int costume)
    {
        var run = Run();
        var idle = Idle();
        var patterns = new[] { DownSlash(), Slash(), Thrust(), Spin() };
        {
            var name = "herosleeve@costume" + costume;
            // The standing frames too, for a fighter that stands still between its strikes.
            for (var f = 0; f < idle.Count; f++)
            {
                s.Add($"{name}/idle/{f}", SleeveLayer(idle[f], Outfits[costume]));
                // The angel hero is drawn without an outfit, for which Draw uses outfit 0, so its
                // sleeve has to be costume 0's whatever this layer's costume is.
                s.Alias($"{name}/idle2/{f}", $"herosleeve@costume0/idle/{f}");
            }
            for (var f = 0; f < run.Count; f++)
            {
                s.Add($"{name}/run/{f}", SleeveLayer(run[f], Outfits[costume]));
                s.Alias($"{name}/run2/{f}", $"herosleeve@costume0/run/{f}");
            }
            for (var p = 0; p < patterns.Length; p++)
            {
                for (var f = 0; f < patterns[p].Count; f++)
                {
                    var frame = p * 6 + f;
                    s.Add($"{name}/Attack_1/{frame}", SleeveLayer(patterns[p][f], Outfits[costume]));
                    s.Alias($"{name}/Attack_2/{frame}", $"herosleeve@costume0/Attack_1/{frame}");
                }
            }
        }
    }

    private static PixelImage SleeveLayer(Pose p, Outfit look)
    {
        var layer = new Canvas(Size, Size);
        Sleeve(layer, p, look);
        // The same condition as in Draw: the layer must be mirrored or tipped exactly when the
        // body is, or it would sit on the wrong side in the spin.
        if (p.Fall > 0 || p.Turned)
        {
            var turned = Transform(layer, p);
            layer.Dispose();
            layer = turned;
        }
        // Takes the body's anchor on the full canvas before cropping; Crop then converts it, so
        // layer and body line up when placed at the same point.
        var full = layer.ToImage(0.5f, 1f);
        layer.Dispose();
        return Crop(full);
    }

    /// <summary>
    /// The worn sword of a grade as a layer over the body's run and attack frames, under the skin
    /// "sword" + (grade + 1): the sword and the bare arm that holds it, cut to what they cover, anchored
    /// where the body's frame is. The body's own states name the pictures (idle2, run2 and the attack states).
    /// </summary>
    internal static void AddSwordLayer(ArtSink s, int grade)
    {
        var name = "herosword@sword" + (grade + 1);
        // Standing too: the PVP fighters hold their swords while they wait.
        var idle = Idle();
        for (var f = 0; f < idle.Count; f++)
        {
            s.Add($"{name}/idle/{f}", SwordLayer(idle[f], grade));
            s.Alias($"{name}/idle2/{f}", $"{name}/idle/{f}");
        }
        var run = Run();
        for (var f = 0; f < run.Count; f++)
        {
            s.Add($"{name}/run/{f}", SwordLayer(run[f], grade));
            s.Alias($"{name}/run2/{f}", $"{name}/run/{f}");
        }
        var patterns = new[] { DownSlash(), Slash(), Thrust(), Spin() };
        for (var p = 0; p < patterns.Length; p++)
        {
            for (var f = 0; f < patterns[p].Count; f++)
            {
                var frame = p * 6 + f;
                s.Add($"{name}/attack/{frame}", SwordLayer(patterns[p][f], grade));
                s.Alias($"{name}/Attack_1/{frame}", $"{name}/attack/{frame}");
                s.Alias($"{name}/Attack_2/{frame}", $"{name}/attack/{frame}");
            }
        }
    }

    private static PixelImage SwordLayer(Pose p, int grade)
    {
        var layer = new Canvas(Size, Size);
        // The sleeve is a layer of its own, in the worn costume's colour.
        FrontArm(layer, p, look: null, angel: false, swordGrade: grade);
        if (p.Fall > 0 || p.Turned)
        {
            var turned = Transform(layer, p);
            layer.Dispose();
            layer = turned;
        }
        var full = layer.ToImage(0.5f, 1f);
        layer.Dispose();
        return Crop(full);
    }

    /// <summary>The picture cut to its visible pixels, keeping its anchor on the same spot.</summary>
    private static PixelImage Crop(PixelImage image)
    {
        // The bounds start inside out, so the first visible pixel sets all four. If none is found,
        // x1 stays -1 and the image is returned whole, which avoids a size of zero.
        int x0 = image.Width, y0 = image.Height, x1 = -1, y1 = -1;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (image.Rgba[(y * image.Width + x) * 4 + 3] == 0)
                    continue;
                x0 = Math.Min(x0, x);
                x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y);
                y1 = Math.Max(y1, y);
            }
        }
        if (x1 < 0)
            return image;
        var w = x1 - x0 + 1;
        var h = y1 - y0 + 1;
        var bytes = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            Buffer.BlockCopy(image.Rgba, ((y0 + y) * image.Width + x0) * 4, bytes, y * w * 4, w * 4);
        // The anchor is a fraction of the size, so it is turned into pixels, shifted and divided
        // by the new size. It may leave the range 0 to 1: an anchor at 96 of 192 with x0 = 100 and
        // w = 40 becomes -0.1.
        var pivotX = (image.PivotX * image.Width - x0) / w;
        var pivotY = (image.PivotY * image.Height - y0) / h;
        return new PixelImage(w, h, bytes, pivotX, pivotY);
    }

    /// <summary>
    /// Builds the wing from three tapering feathers melted into one shape, so that the outline runs
    /// round the whole and not round each feather.
    /// </summary>
    private static void DrawWing(Canvas c, float x, float y, float flap, float scale, Color4 color, bool angel)
    {
        var ink = Color4.Hex(0x5C7AB8);
        // Three feather tiers fanning up and back; flap rotates the whole wing about its root.
        float[] angles = [-2.55f, -2.9f, 3.05f];
        float[] lengths = [40, 34, 26];
        float[] widths = [11, 10, 8];
        Shape? wing = null;
        for (var i = 0; i < 3; i++)
        {
            var a = angles[i] + flap;
            var len = lengths[i] * scale;
            var ex = x + MathF.Cos(a) * len;
            var ey = y + MathF.Sin(a) * len;
            var f = Shape.Capsule(x, y, ex, ey, widths[i] * scale * 0.7f, widths[i] * scale * 0.35f);
            wing = wing is null ? f : wing.SmoothUnion(f, 4);
        }
        // The grown shape goes first in the outline colour; the wing painted over it leaves a rim
        // of 2.5 px.
        c.Fill(wing!.Grow(2.5f), ink);
        c.Fill(wing!, Paints.Radial(x, y, 44 * scale, color, color.Darker(0.15f).Lighter(0.0f)));
        // Feather lines.
        for (var i = 0; i < 3; i++)
        {
            var a = angles[i] + flap;
            var len = lengths[i] * scale * 0.75f;
            c.Fill(Shape.Capsule(x + MathF.Cos(a) * 8, y + MathF.Sin(a) * 8, x + MathF.Cos(a) * len, y + MathF.Sin(a) * len, 0.9f), ink.WithA(0.45f));
        }
        if (angel)
            c.Glow(wing, Color4.Hex(0xFFF3B0), 5, 0.35f, additive: true);
    }

    private static void DrawSword(Canvas c, float hx, float hy, float angle, bool angel)
    {
        // (dx, dy) points along the blade and (nx, ny) across it, and the parts are placed with
        // these two, so the sword turns as one piece. With the hand at (100, 100) and angle 0, the
        // blade runs from x = 108 to its tip at 170, the guard spans y 90 to 110 at x = 107, and
        // the pommel sits at x = 91.
        var dx = MathF.Cos(angle);
        var dy = MathF.Sin(angle);
        var nx = -dy;
        var ny = dx;
        var bladeLen = 62f;
        var bx = hx + dx * 8;
        var by = hy + dy * 8;
        var tx = hx + dx * (8 + bladeLen);
        var ty = hy + dy * (8 + bladeLen);
        var blade = Shape.Polygon(
            bx + nx * 4.5f, by + ny * 4.5f,
            tx - dx * 10 + nx * 4, ty - dy * 10 + ny * 4,
            tx, ty,
            tx - dx * 10 - nx * 4, ty - dy * 10 - ny * 4,
            bx - nx * 4.5f, by - ny * 4.5f);
        var bladeColor = angel ? Color4.Hex(0xFFF4C8) : Blade;
        c.Glow(blade, angel ? Color4.Hex(0xFFE070) : Color4.Hex(0x9CD0FF), angel ? 9 : 5, angel ? 0.7f : 0.45f);
        c.Fill(blade.Grow(2), Color4.Hex(0x2A3E70));
        c.Fill(blade, Paints.Linear(bx + nx * 4, by + ny * 4, Color4.White, bx - nx * 4, by - ny * 4, bladeColor.Darker(0.15f)));
        c.Fill(Shape.Capsule(bx + dx * 4, by + dy * 4, tx - dx * 12, ty - dy * 12, 0.9f), Color4.Hex(0x7FA6E0, 0.7f));
        // Guard and grip.
        c.Part(Shape.Capsule(hx + dx * 7 + nx * 10, hy + dy * 7 + ny * 10, hx + dx * 7 - nx * 10, hy + dy * 7 - ny * 10, 3), Gold, 2);
        c.Part(Shape.Capsule(hx - dx * 7, hy - dy * 7, hx + dx * 5, hy + dy * 5, 2.8f), Color4.Hex(0x6A3E9A), 2);
        c.Part(Shape.Circle(hx - dx * 9, hy - dy * 9, 3.5f), Gold, 1.5f);
        c.Fill(Shape.Circle(hx + dx * 7, hy + dy * 7, 2.5f), Color4.Hex(0x4FD2FF));
    }

    /// <summary>A crescent trail of the blade: thick and bright at its leading end.</summary>
    private static void DrawSwoosh(Canvas c, Swoosh s, bool angel)
    {
        var dir = MathF.Sign(s.A1 - s.A0);
        var span = MathF.Abs(s.A1 - s.A0);
        // Gives the signed distance to the trail, below zero inside. The attribute has the JIT
        // optimise the lambda fully on its first compile instead of passing through tiers.
        var shape = new Shape([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var px = x - s.Cx;
            var py = y - s.Cy;
            var ang = MathF.Atan2(py, px);
            var rel = (ang - s.A0) * dir;
            // Turns the angle into the distance travelled from A0, between 0 and a full turn,
            // because Atan2 jumps at the left side and C#'s remainder can be negative. For the arc
            // 3.2 to 6.0, a point at -1.0 gives -4.2, then 2.08, which is within the span of 2.8.
            rel = ((rel % MathF.Tau) + MathF.Tau) % MathF.Tau;
            if (rel > span)
                return 99;
            var t = rel / span;
            // Half the thickness at share t of the sweep. An open trail swells from nothing, is
            // full from about t = 0.87 and tapers to a point after 0.92; with width 20 it is about
            // 7.9 at t = 0.5. A full ring varies between 0.6 and 1 of the width and is equal at
            // both ends, so no seam shows.
            var half = s.Width * (s.Full ? 0.6f + 0.4f * MathF.Sin(t * MathF.PI * 2) * 0.5f + 0.2f : MathF.Sin(MathF.Min(1, t * 1.15f) * MathF.PI * 0.5f) * (t < 0.92f ? 1 : (1 - t) / 0.08f)) / 2;
            return MathF.Abs(MathF.Sqrt(px * px + py * py) - s.R) - half;
        }, s.Cx - s.R - s.Width, s.Cy - s.R - s.Width, s.Cx + s.R + s.Width, s.Cy + s.R + s.Width, cullable: false);
        var core = angel ? Color4.Hex(0xFFFBE6) : Color4.White;
        var edge = angel ? Color4.Hex(0xFFC83A) : Color4.Hex(0x6EC6FF);
        c.Glow(shape, edge.WithA(s.Alpha), 6, 0.6f);
        c.Fill(shape, (x, y) =>
        {
            // Distance from the arc's centre line as a share of the full half width: light in the
            // middle, mostly the edge colour at the rim.
            var d = MathF.Abs(MathF.Sqrt((x - s.Cx) * (x - s.Cx) + (y - s.Cy) * (y - s.Cy)) - s.R) / (s.Width / 2);
            return Color4.Lerp(core, edge, d * 0.9f).WithA(s.Alpha);
        });
    }

    private static void SpeedLines(Canvas c, float strength, bool angel)
    {
        var col = (angel ? Color4.Hex(0xFFE9A0) : Color4.Hex(0xBFE3FF)).WithA(0.8f * strength);
        float[] ys = [118, 134, 150, 166, 176];
        for (var i = 0; i < ys.Length; i++)
        {
            // The remainders make lengths and starts look uneven yet the same on each run: lengths
            // 30, 47, 39, 31, 48 from x 22, 35, 28, 41, 34. Strength shortens and fades the lines
            // together.
            var len = 30 + (i * 17) % 25;
            var x0 = 22 + (i * 13) % 20;
            c.Fill(Shape.Capsule(x0, ys[i], x0 + len * strength, ys[i], 1.8f), col);
        }
        // Thrust flash at the blade tip.
        c.Glow(Shape.Circle(178, 134, 5 * strength), (angel ? Color4.Hex(0xFFE070) : Color4.Hex(0xA8DCFF)).WithA(strength), 14, 0.8f);
    }

    private static void Sparkles(Canvas c, int frame)
    {
        for (var i = 0; i < 5; i++)
        {
            // Places five stars round the body from the frame number alone, without random values,
            // so a frame always comes out the same. Angle, distance and size (4, 5.5 or 7) step at
            // different rates, which makes the stars seem to drift and twinkle.
            var a = (i * 1.7f + frame * 0.7f) % MathF.Tau;
            var r = 52 + (i * 11 + frame * 5) % 22;
            var x = 92 + MathF.Cos(a) * r * 0.8f;
            var y = 120 + MathF.Sin(a) * r * 0.8f;
            var s = 4 + (i + frame) % 3 * 1.5f;
            c.Fill(Shape.Star(x, y, s, s * 0.3f, 4), Color4.Hex(0xFFF3B0, 0.9f));
        }
    }
}
