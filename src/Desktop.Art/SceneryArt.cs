/*
 * Paints the background pictures of every theme listed in one table, where a row holds colours, a
 * seed and three drawing delegates. AddJobs queues a deferred job per layer, while FarLayer and
 * Layers look a theme up by name and draw at once. Both routes end in Far, Mid and Ground, which
 * open a wrapping Canvas, run the row's delegate and return the image. The delegates are built
 * from the feature methods further down, which paint in call order, later over earlier. Placement
 * comes from a Dice made afresh from the theme's seed for each layer, so no layer depends on
 * another having been drawn.
 */
using System.Runtime.CompilerServices;

namespace IdleAngel.Desktop.Art;

/// <summary>
/// Scenery sets: far (sky), mid and ground layers, each a horizontal tile 720 px wide. Every
/// profile is periodic over the width and every shape wraps, so the tiles meet seamlessly.
/// </summary>
internal static class SceneryArt
{
    /// <summary>
    /// Repeating patterns divide this by their cell size in whole numbers to get their cell count,
    /// so it has to stay a multiple of every such size. 720 is the least number that both 80
    /// (Bricks) and 90 (Fog, ArenaWall) divide. The two-tone patterns also need an even count: 720
    /// / 60 = 12 in Checker and 720 / 90 = 8 in ArenaWall. Volcano and several Sun, Moon and Spiral
    /// calls use fixed x positions that assume 720.
    /// </summary>
    public const int Width = 720;
    public const int FarHeight = 720;
    public const int MidHeight = 360;
    public const int GroundHeight = 240;
    /// <summary>
    /// Counted in rows from the top of the ground layer, which leaves 240 - 60 = 180 rows beneath
    /// it. Ground decorations are placed by offsets from this row and Base is derived from it, so
    /// changing it moves the mid features along with the ground.
    /// </summary>
    public const int WalkLine = 60;

    private enum Sky { Day, Dusk, Night, Space, Indoor }

    /// <summary>
    /// SkyStops needs at least two colours, because Far blends between neighbouring entries and
    /// would index -1 with a single one. Hill1 and Hill2 reach the picture only where a row's own
    /// Far delegate passes them on. The delegates receive the theme as an argument, since a row
    /// can't refer to itself while the table is being built.
    /// </summary>
    private sealed record Theme(
        string Name, int Seed, Sky Sky, Color4[] SkyStops, Color4 Hill1, Color4 Hill2, Action<Canvas, Dice, Theme> Far,
        Action<Canvas, Dice, Theme> Mid, Color4 Top, Color4 Soil, Action<Canvas, Dice, Theme> GroundDecor, Color4 Motes);

    /// <summary>
    /// Name serves both as the prefix of the sink keys and as the lookup key of FarLayer and
    /// Layers, where a duplicate would be shadowed by the earlier row. Inside a delegate the order
    /// of calls matters twice: it decides what covers what, and the features share one Dice, so
    /// adding or resizing a feature that rolls it shifts the placement of those after it. Second
    /// ridges use an offset seed such as t.Seed + 1 so that they don't copy the shape of the first.
    /// </summary>
    private static readonly Theme[] Themes =
    [
        new("bg0", 11, Sky.Day, [Color4.Hex(0x7FD3E8), Color4.Hex(0xBDEFD8), Color4.Hex(0xF4F9C8)], Color4.Hex(0x8FCFB0), Color4.Hex(0x5DB08A),
            (c, d, t) => { Clouds(c, d, 5, Color4.White.WithA(0.85f)); Hills(c, t.Hill1, 430, 60, 6, t.Seed); Hills(c, t.Hill2, 520, 50, 4, t.Seed + 1); },
            (c, d, t) => { RoundTrees(c, d, 7, Color4.Hex(0x7A5230), Color4.Hex(0x4CB050)); Bushes(c, d, 10, Color4.Hex(0x3E9C46)); },
            Color4.Hex(0x6BCB4A), Color4.Hex(0x8C6239), (c, d, t) => { Tufts(c, d, 30, Color4.Hex(0x4FAE3A)); Flowers(c, d, 14); Pebbles(c, d, 18, Color4.Hex(0x6E4A2A)); },
            Color4.Hex(0xE8FFB0)),
        new("bg1", 23, Sky.Day, [Color4.Hex(0xF2A65A), Color4.Hex(0xF8D49A), Color4.Hex(0xFCEBC8)], Color4.Hex(0xD08A5A), Color4.Hex(0xB86E40),
            (c, d, t) => { Sun(c, 520, 180, 60, Color4.Hex(0xFFF3C0)); Mesas(c, t.Hill1, 430, 90, t.Seed); Mesas(c, t.Hill2, 520, 70, t.Seed + 5); },
            (c, d, t) => { Rocks(c, d, 6, Color4.Hex(0xB0744A)); Cacti(c, d, 5, Color4.Hex(0x6FA050)); DeadTrees(c, d, 2, Color4.Hex(0x7A5236), 0.7f); },
            Color4.Hex(0xE0B070), Color4.Hex(0xB57A45), (c, d, t) => { Cracks(c, d, 14, Color4.Hex(0x8A5530)); Pebbles(c, d, 20, Color4.Hex(0x94603A)); },
            Color4.Hex(0xFFE8B0)),
        new("bg2", 37, Sky.Dusk, [Color4.Hex(0x3A0E1E), Color4.Hex(0x8E2A22), Color4.Hex(0xF0703A)], Color4.Hex(0x5A2A2A), Color4.Hex(0x3A1A1E),
            (c, d, t) => { Volcano(c, d); Hills(c, t.Hill2, 540, 40, 5, t.Seed); Embers(c, d, 40, 0, FarHeight); },
            (c, d, t) => { Columns(c, d, 4, Color4.Hex(0xC08A6A), true); Rocks(c, d, 5, Color4.Hex(0x5A3030)); },
            Color4.Hex(0x5A3A3A), Color4.Hex(0x2E1A1E), (c, d, t) => { Lava(c, d, 8); Pebbles(c, d, 16, Color4.Hex(0x1E1014)); },
            Color4.Hex(0xFFA040)),
        new("bg3", 41, Sky.Day, [Color4.Hex(0x8EC5F0), Color4.Hex(0xCFE6F8), Color4.Hex(0xF2F8FF)], Color4.Hex(0xDCEBFA), Color4.Hex(0xB8D4EE),
            (c, d, t) => { Clouds(c, d, 4, Color4.White.WithA(0.8f)); Mountains(c, Color4.Hex(0x9FBCDC), 400, 190, t.Seed, true); Hills(c, t.Hill2, 540, 40, 5, t.Seed + 2); Snowfall(c, d, 90, FarHeight); },
            (c, d, t) => { Pines(c, d, 9, Color4.Hex(0x3E7A6A), true); },
            Color4.Hex(0xF6FBFF), Color4.Hex(0x9DB8D8), (c, d, t) => { SnowMounds(c, d, 12); Pebbles(c, d, 10, Color4.Hex(0x7A92B0)); },
            Color4.White),
        new("bg4", 53, Sky.Day, [Color4.Hex(0xC9A8F0), Color4.Hex(0xF4C4E4), Color4.Hex(0xFFE8F0)], Color4.Hex(0xF8D8EC), Color4.Hex(0xE8B8DC),
            (c, d, t) => { Stars(c, d, 40, 0, 300, 0.6f); Clouds(c, d, 6, Color4.Hex(0xFFF4FA, 0.9f)); Hills(c, t.Hill1, 460, 50, 4, t.Seed); Hills(c, t.Hill2, 540, 40, 6, t.Seed + 1); },
            (c, d, t) => { GiantFlowers(c, d, 6); Mushrooms(c, d, 5, Color4.Hex(0xFF8FB8)); },
            Color4.Hex(0xB8E890), Color4.Hex(0xC89AC8), (c, d, t) => { Tufts(c, d, 26, Color4.Hex(0x8FD870)); Flowers(c, d, 22); },
            Color4.Hex(0xFFF0FA)),
        new("bg5", 67, Sky.Night, [Color4.Hex(0x1A0F2E), Color4.Hex(0x3A1F52), Color4.Hex(0x6A3A6E)], Color4.Hex(0x3A2A4E), Color4.Hex(0x2A1E3A),
            (c, d, t) => { Stars(c, d, 60, 0, 400, 0.8f); Moon(c, 200, 170, 70, Color4.Hex(0xF0E0FF)); Hills(c, t.Hill1, 440, 70, 5, t.Seed); Hills(c, t.Hill2, 530, 50, 7, t.Seed + 1); },
            (c, d, t) => { DeadTrees(c, d, 6, Color4.Hex(0x24182E), 1f); Mushrooms(c, d, 6, Color4.Hex(0x9A5AE0)); },
            Color4.Hex(0x4A5A3E), Color4.Hex(0x2A1E30), (c, d, t) => { Tufts(c, d, 20, Color4.Hex(0x3A4A30)); GlowSpots(c, d, 10, Color4.Hex(0xB080FF)); },
            Color4.Hex(0xC8A0FF)),
        new("bg6", 79, Sky.Space, [Color4.Hex(0x0A0820), Color4.Hex(0x241050), Color4.Hex(0x4A2080)], Color4.Hex(0x3A2A70), Color4.Hex(0x2A1E58),
            (c, d, t) => { Stars(c, d, 140, 0, FarHeight, 1f); Spiral(c, 360, 230); FloatingRocks(c, d, 7, Color4.Hex(0x5A4A8A)); },
            (c, d, t) => { Crystals(c, d, 7, Color4.Hex(0x6AE8FF)); FloatingRocks(c, d, 3, Color4.Hex(0x4A3A7A), 40, 200); },
            Color4.Hex(0x4A3A7A), Color4.Hex(0x221A44), (c, d, t) => { Tiles(c, Color4.Hex(0x6AE8FF)); },
            Color4.Hex(0x90F0FF)),
        // The dungeons, one set each: bone crypts (0-2), golem temples (3-6), wraith grounds (7-11).
        new("bgd0", 83, Sky.Indoor, [Color4.Hex(0x1E1A1A), Color4.Hex(0x3A302C), Color4.Hex(0x4A3E36)], Color4.Hex(0x4A4038), Color4.Hex(0x3A322C),
            (c, d, t) => { Bricks(c, Color4.Hex(0x4A3E36), 0, FarHeight); Torches(c, d, 3, 300); },
            (c, d, t) => { Columns(c, d, 3, Color4.Hex(0x8A7A6A), false); Bones(c, d, 6, Base(c) - 4); },
            Color4.Hex(0x6A5E52), Color4.Hex(0x3A322C), (c, d, t) => { Bones(c, d, 8, WalkLine + 40); Pebbles(c, d, 14, Color4.Hex(0x2A2420)); },
            Color4.Hex(0xFFC080)),
        new("bgd1", 84, Sky.Indoor, [Color4.Hex(0x141A22), Color4.Hex(0x26303E), Color4.Hex(0x34404E)], Color4.Hex(0x34404E), Color4.Hex(0x26303E),
            (c, d, t) => { Bricks(c, Color4.Hex(0x3A4452), 0, FarHeight); Torches(c, d, 4, 280, Color4.Hex(0x60C8FF), Color4.Hex(0xE0F8FF)); },
            (c, d, t) => { Columns(c, d, 4, Color4.Hex(0x7A8898), true); Bones(c, d, 8, Base(c) - 4); },
            Color4.Hex(0x56606E), Color4.Hex(0x2A3038), (c, d, t) => { Bones(c, d, 10, WalkLine + 40); Pebbles(c, d, 16, Color4.Hex(0x1A2028)); },
            Color4.Hex(0x9AE0FF)),
        new("bgd2", 85, Sky.Indoor, [Color4.Hex(0x220E0E), Color4.Hex(0x401A16), Color4.Hex(0x5A261C)], Color4.Hex(0x5A261C), Color4.Hex(0x401A16),
            (c, d, t) => { Bricks(c, Color4.Hex(0x5A2A22), 0, FarHeight); Torches(c, d, 3, 300); Banners(c, d, 2); },
            (c, d, t) => { Columns(c, d, 3, Color4.Hex(0x9A7060), true); Graves(c, d, 4, Color4.Hex(0x6A4A44)); Bones(c, d, 6, Base(c) - 4); },
            Color4.Hex(0x6A3A32), Color4.Hex(0x2E1614), (c, d, t) => { Lava(c, d, 5); Bones(c, d, 8, WalkLine + 40); },
            Color4.Hex(0xFF9060)),
        new("bgd3", 89, Sky.Indoor, [Color4.Hex(0x5A4A30), Color4.Hex(0x8A7048), Color4.Hex(0xB89A68)], Color4.Hex(0xA08058), Color4.Hex(0x806040),
            (c, d, t) => { Bricks(c, Color4.Hex(0xA08660), 0, FarHeight); Glyphs(c, d, Color4.Hex(0x6AE8FF)); },
            (c, d, t) => { Columns(c, d, 4, Color4.Hex(0xD8BC88), false); Rocks(c, d, 3, Color4.Hex(0x8A7A6A)); },
            Color4.Hex(0xC8A878), Color4.Hex(0x8A6A44), (c, d, t) => { Tiles(c, Color4.Hex(0xFFE0A0)); },
            Color4.Hex(0xFFE8B0)),
        new("bgd4", 90, Sky.Dusk, [Color4.Hex(0xE07A40), Color4.Hex(0xF4B070), Color4.Hex(0xFCE0A8)], Color4.Hex(0xC8945A), Color4.Hex(0xA87440),
            (c, d, t) => { Sun(c, 180, 200, 56, Color4.Hex(0xFFF0B0)); Mesas(c, t.Hill1, 440, 90, t.Seed); Mesas(c, t.Hill2, 530, 60, t.Seed + 3); },
            (c, d, t) => { Columns(c, d, 5, Color4.Hex(0xE8C890), true); Rocks(c, d, 3, Color4.Hex(0xB08058)); },
            Color4.Hex(0xE0BC80), Color4.Hex(0xA87A48), (c, d, t) => { Tiles(c, Color4.Hex(0xFFF0B0)); Cracks(c, d, 10, Color4.Hex(0x8A5A30)); },
            Color4.Hex(0xFFF0C0)),
        new("bgd5", 91, Sky.Indoor, [Color4.Hex(0x100C10), Color4.Hex(0x241A1E), Color4.Hex(0x3A2226)], Color4.Hex(0x3A2A2E), Color4.Hex(0x281C20),
            (c, d, t) => { Bricks(c, Color4.Hex(0x2E282E), 0, FarHeight); Glyphs(c, d, Color4.Hex(0xFF7A30)); Embers(c, d, 50, 0, FarHeight); },
            (c, d, t) => { Columns(c, d, 3, Color4.Hex(0x5A5260), true); Rocks(c, d, 4, Color4.Hex(0x3A3440)); },
            Color4.Hex(0x4A4048), Color4.Hex(0x1E181C), (c, d, t) => { Lava(c, d, 9); Cracks(c, d, 12, Color4.Hex(0xFF6A20)); },
            Color4.Hex(0xFFA050)),
        new("bgd6", 92, Sky.Indoor, [Color4.Hex(0x0E2A22), Color4.Hex(0x1E4A3A), Color4.Hex(0x2E6A52)], Color4.Hex(0x2E6A52), Color4.Hex(0x1E4A3A),
            (c, d, t) => { Bricks(c, Color4.Hex(0x2E6A56), 0, FarHeight); Glyphs(c, d, Color4.Hex(0xFFD860)); Windows(c); },
            (c, d, t) => { Columns(c, d, 4, Color4.Hex(0x7ACCA8), false); Crystals(c, d, 3, Color4.Hex(0xFFE070)); },
            Color4.Hex(0x5AA88A), Color4.Hex(0x1E4A3A), (c, d, t) => { Tiles(c, Color4.Hex(0xFFD860)); },
            Color4.Hex(0xFFF0A0)),
        new("bgd7", 97, Sky.Night, [Color4.Hex(0x0E1424), Color4.Hex(0x1E2A44), Color4.Hex(0x3A4A66)], Color4.Hex(0x2A3450), Color4.Hex(0x1E2640),
            (c, d, t) => { Stars(c, d, 50, 0, 380, 0.7f); Moon(c, 540, 150, 55, Color4.Hex(0xDDE8FF)); Hills(c, t.Hill1, 470, 50, 5, t.Seed); Fog(c, 480, 620, Color4.Hex(0x9AB0D0, 0.35f), t.Seed); },
            (c, d, t) => { Graves(c, d, 7, Color4.Hex(0x7A8498)); DeadTrees(c, d, 2, Color4.Hex(0x141A28), 0.8f); },
            Color4.Hex(0x3A4A44), Color4.Hex(0x1E2430), (c, d, t) => { Tufts(c, d, 18, Color4.Hex(0x2E3E3A)); GlowSpots(c, d, 6, Color4.Hex(0x7AF0FF)); },
            Color4.Hex(0xA0E8FF)),
        new("bgd8", 98, Sky.Night, [Color4.Hex(0x0A1810), Color4.Hex(0x18301E), Color4.Hex(0x2E4A30)], Color4.Hex(0x223A26), Color4.Hex(0x162A1A),
            (c, d, t) => { Stars(c, d, 30, 0, 300, 0.5f); Moon(c, 200, 160, 48, Color4.Hex(0xE8F8C8)); Hills(c, t.Hill1, 480, 40, 6, t.Seed); Fog(c, 440, 640, Color4.Hex(0x90C880, 0.4f), t.Seed); },
            (c, d, t) => { DeadTrees(c, d, 4, Color4.Hex(0x10180E), 0.9f); Mushrooms(c, d, 5, Color4.Hex(0xB0FF60)); Graves(c, d, 3, Color4.Hex(0x5A6A58)); },
            Color4.Hex(0x34502E), Color4.Hex(0x1A2A18), (c, d, t) => { Tufts(c, d, 24, Color4.Hex(0x2A4A26)); GlowSpots(c, d, 10, Color4.Hex(0xC8FF60)); },
            Color4.Hex(0xC8FF90)),
        new("bgd9", 99, Sky.Night, [Color4.Hex(0x101A30), Color4.Hex(0x2A3A5A), Color4.Hex(0x5A7098)], Color4.Hex(0xB8CCE4), Color4.Hex(0x8AA0C0),
            (c, d, t) => { Stars(c, d, 60, 0, 360, 0.8f); Mountains(c, Color4.Hex(0x7A90B0), 420, 180, t.Seed, true); Hills(c, t.Hill2, 540, 36, 5, t.Seed + 1); Snowfall(c, d, 80, FarHeight); },
            (c, d, t) => { Graves(c, d, 6, Color4.Hex(0xB0C0D8)); Pines(c, d, 4, Color4.Hex(0x2E4A5A), true); },
            Color4.Hex(0xE8F2FF), Color4.Hex(0x8AA0C0), (c, d, t) => { SnowMounds(c, d, 14); GlowSpots(c, d, 5, Color4.Hex(0xA0FFFF)); },
            Color4.White),
        new("bgd10", 100, Sky.Space, [Color4.Hex(0x0C0618), Color4.Hex(0x26104A), Color4.Hex(0x44207A)], Color4.Hex(0x34206A), Color4.Hex(0x241650),
            (c, d, t) => { Stars(c, d, 120, 0, FarHeight, 1f); Spiral(c, 420, 220); Hills(c, t.Hill1, 520, 40, 5, t.Seed); },
            (c, d, t) => { Graves(c, d, 5, Color4.Hex(0x6A5A9A)); Crystals(c, d, 4, Color4.Hex(0xE070FF)); },
            Color4.Hex(0x3E2A6A), Color4.Hex(0x1C1238), (c, d, t) => { Tiles(c, Color4.Hex(0xE070FF)); GlowSpots(c, d, 6, Color4.Hex(0xFF60E0)); },
            Color4.Hex(0xF0A0FF)),
        new("bgd11", 102, Sky.Night, [Color4.Hex(0x1A0608), Color4.Hex(0x3A0E12), Color4.Hex(0x6A1A1E)], Color4.Hex(0x3A1418), Color4.Hex(0x280C10),
            (c, d, t) => { Stars(c, d, 30, 0, 300, 0.5f); Moon(c, 360, 190, 80, Color4.Hex(0xFF5A4A)); Hills(c, t.Hill1, 470, 60, 5, t.Seed); Fog(c, 460, 640, Color4.Hex(0xC04040, 0.35f), t.Seed); },
            (c, d, t) => { DeadTrees(c, d, 4, Color4.Hex(0x140608), 1f); Graves(c, d, 4, Color4.Hex(0x5A3A3E)); },
            Color4.Hex(0x3A1E20), Color4.Hex(0x1E0C0E), (c, d, t) => { Tufts(c, d, 20, Color4.Hex(0x4A1A1E)); GlowSpots(c, d, 8, Color4.Hex(0xFF5040)); },
            Color4.Hex(0xFF9080)),
        new("bgt", 101, Sky.Indoor, [Color4.Hex(0x1A1630), Color4.Hex(0x2E2850), Color4.Hex(0x3E3466)], Color4.Hex(0x3E3466), Color4.Hex(0x2E2850),
            (c, d, t) => { Bricks(c, Color4.Hex(0x3E3A5E), 0, FarHeight); Windows(c); Torches(c, d, 2, 360); },
            (c, d, t) => { Columns(c, d, 3, Color4.Hex(0x8A84B8), false); Banners(c, d, 3); },
            Color4.Hex(0x6A6090), Color4.Hex(0x2E2850), (c, d, t) => { Checker(c); },
            Color4.Hex(0xC0B0FF)),
        new("bgpvp", 113, Sky.Dusk, [Color4.Hex(0x2A1A4A), Color4.Hex(0x8A3A6A), Color4.Hex(0xF6A85A)], Color4.Hex(0x6A4A58), Color4.Hex(0x4A3044),
            (c, d, t) => { Sun(c, 360, 250, 74, Color4.Hex(0xFFE0A0)); Stands(c, d); Banners(c, d, 4); },
            (c, d, t) => { ArenaWall(c); Columns(c, d, 4, Color4.Hex(0xE2C898), false); Torches(c, d, 4, 120); },
            Color4.Hex(0xEFD6A0), Color4.Hex(0xB88A58), (c, d, t) => { ArenaMarks(c); Pebbles(c, d, 12, Color4.Hex(0x9A7048)); },
            Color4.Hex(0xFFE0A8)),
    ];

    /// <summary>
    /// Nothing is drawn here. Each queued job renders its layer only when it is run with a sink,
    /// and stores it under a key such as "bg0/far".
    /// </summary>
    public static void AddJobs(List<Action<ArtSink>> jobs)
    {
        // The loop variable is a new one on each pass, so every lambda keeps its own theme
        // although it runs after the loop has ended.
        foreach (var t in Themes)
        {
            jobs.Add(s => s.Add(t.Name + "/far", Far(t)));
            jobs.Add(s => s.Add(t.Name + "/mid", Mid(t)));
            jobs.Add(s => s.Add(t.Name + "/ground", Ground(t)));
        }
    }

    /// <summary>The far layer of a set, for menu pictures.</summary>
    internal static PixelImage FarLayer(string name) => Far(Themes.First(t => t.Name == name));

    /// <summary>The three layers of a set, far to ground, for menu pictures.</summary>
    internal static (PixelImage Far, PixelImage Mid, PixelImage Ground) Layers(string name)
    {
        // First throws when no theme has this name. The layers are painted anew on each call and
        // nothing is cached, so callers should hold on to the result.
        var t = Themes.First(t => t.Name == name);
        return (Far(t), Mid(t), Ground(t));
    }

    /// <summary>
    /// Sky first, then the theme's features, then drifting motes in front of them all. The canvas
    /// is disposed on return, so the image has to be taken from it before that.
    /// </summary>
    private static PixelImage Far(Theme t)
    {
        using var c = new Canvas(Width, FarHeight, wrapX: true);
        var stops = t.SkyStops;
        c.FillAll([MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, y) =>
        {
            // Maps the row to a position along the stops, whose whole part picks the pair and
            // whose remainder is the blend. With three stops, row 540 gives 540 / 720 * 2 = 1.5,
            // halfway between the second and third.
            var v = y / (float)FarHeight * (stops.Length - 1);
            // Caps the index so that i + 1 stays inside the array even if v came to equal the last
            // stop.
            var i = Math.Min((int)v, stops.Length - 2);
            return Color4.Lerp(stops[i], stops[i + 1], v - i);
        });
        t.Far(c, new Dice(t.Seed), t);
        // Motes get a Dice of their own at Seed + 7, so editing a theme's Far delegate leaves them
        // where they were. The 80 px margins keep their centres between rows 80 and 640.
        Motes(c, new Dice(t.Seed + 7), t.Motes, 24, 80, FarHeight - 80);
        return c.ToImage(0.5f, 1f);
    }

    /// <summary>
    /// No backdrop is laid here, unlike in Far and Ground, so the picture holds only what the
    /// delegate paints. The offset of 100 gives a different run of dice from the far layer's.
    /// </summary>
    private static PixelImage Mid(Theme t)
    {
        using var c = new Canvas(Width, MidHeight, wrapX: true);
        t.Mid(c, new Dice(t.Seed + 100), t);
        return c.ToImage(0.5f, 1f);
    }

    /// <summary>
    /// Fills the earth under a wavy edge, paints a rim beneath the coloured top band, then lets the
    /// theme decorate it. Noise and dice start from Seed + 200, with small offsets so that edge,
    /// grain, rim and decorations don't follow one another's pattern.
    /// </summary>
    private static PixelImage Ground(Theme t)
    {
        using var c = new Canvas(Width, GroundHeight, wrapX: true);
        var seed = t.Seed + 200;
        // The surface row at x, shared by the fill, its colouring and the rim, so that they follow
        // the same wave. Noise between 0 and 1 puts it between rows 54 and 64. Mid features stand
        // at Base, mid row 188, which is ground row 188 - 120 = 68, so their feet end up under
        // this edge.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Edge(float x) => WalkLine - 6 + Noise.Fractal(x / 60f, 0.5f, Width / 60, seed) * 10;
        var soil = t.Soil;
        c.FillProfile(Edge, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // The third argument is the number of cells across the tile, 720 / 24 = 30, after
            // which the noise has to repeat for the two ends to match.
            var n = Noise.Fractal(x / 24f, y / 24f, Width / 24, seed + 1);
            // Progress through the top band, 0 at the surface and 1 from 26 px below it. It is
            // measured from Edge rather than from a fixed row, so the band keeps its thickness
            // along the wave.
            var band = Math.Clamp((y - Edge(x)) / 26f, 0, 1);
            // Runs from 0 at the walking line to 1 at the bottom of the layer; row 150 gives 90 /
            // 180 = 0.5.
            var depth = (y - WalkLine) / (float)(GroundHeight - WalkLine);
            var earth = Color4.Lerp(soil.Lighter(0.08f), soil.Darker(0.35f), depth) with { };
            earth = Color4.Lerp(earth, earth.Darker(0.25f), n * 0.8f);
            var top = Color4.Lerp(t.Top.Lighter(0.15f), t.Top.Darker(0.1f), band);
            // The top colour holds for 0.8 * 26 = 20.8 px. The remaining 5.2 px blend from a dark
            // lip into the earth: the factor 5 stretches 0.8..1 to 0..1, so pure earth is reached
            // exactly where band stops growing.
            return band < 0.8f ? top : Color4.Lerp(top.Darker(0.25f), earth, (band - 0.8f) * 5);
        });
        // Rim of the top band.
        c.FillProfile([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x) => Edge(x) + 22 + Noise.Value(x / 18f, 3, Width / 18, seed + 3) * 6,
            (x, y) => Color4.Lerp(t.Top.Darker(0.3f), soil, Math.Clamp((y - Edge(x) - 22) / 10f, 0, 1)), 0);
        t.GroundDecor(c, new Dice(seed + 5), t);
        return c.ToImage(0.5f, 1f);
    }

    // --- far features -------------------------------------------------------------------

    private static void Hills(Canvas c, Color4 color, float baseY, float amp, int cells, int seed)
    {
        // The cell width is a float division so that any count fits the tile exactly, even 7 cells
        // of 102.86 px. The ridge lies between baseY + amp / 2 for noise 0 and baseY - 1.5 * amp
        // for noise 1; with baseY 430 and amp 60 that is rows 460 to 340.
        c.FillProfile([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x) => baseY - Noise.Fractal(x / (Width / (float)cells), 0.3f, cells, seed) * amp * 2 + amp * 0.5f,
            Paints.Vertical(baseY - amp * 2, color.Lighter(0.12f), c.Height, color.Darker(0.15f)));
    }

    /// <summary>
    /// Makes its own Dice from the seed instead of taking the layer's, so the peaks neither depend
    /// on nor disturb the features around them.
    /// </summary>
    private static void Mountains(Canvas c, Color4 color, float baseY, float amp, int seed, bool snow)
    {
        // A ring of peaks (distances wrap around the tile), lit from the left, snow above a line.
        var d = new Dice(seed);
        // One peak falls in each fifth of the tile, 144 px wide, and somewhere in its middle 60
        // percent, so peaks never share a spot.
        const int n = 5;
        var peaks = new (float X, float H, float Slope)[n];
        for (var k = 0; k < n; k++)
            peaks[k] = ((k + d.Range(0.2f, 0.8f)) * Width / n, amp * d.Range(0.6f, 1f), d.Range(0.6f, 0.9f));
        (float Height, float Side) Ridge(float x)
        {
            // Starting at 0 makes the ground between peaks flat at baseY. Where no peak rises
            // above it, side stays 0 and the point is coloured like a right-hand slope.
            var best = 0f;
            var side = 0f;
            foreach (var (px, ph, slope) in peaks)
            {
                var dx = x - px;
                // Replaces the distance by the shortest one round the ring. For x = 710 and a peak
                // at 30, dx is 680, which rounds to one full width and becomes -40, so the peak's
                // left slope carries on across the seam.
                dx -= MathF.Round(dx / Width) * Width;
                var h = ph - MathF.Abs(dx) * slope;
                if (h > best)
                {
                    best = h;
                    side = dx;
                }
            }
            return (best, side);
        }
        // The small noise roughens the outline. The paint function calls Top again for its depth
        // shading, so the shading follows the same rough line.
        float Top(float x) => baseY - Ridge(x).Height + Noise.Fractal(x / 30f, 0.4f, Width / 30, seed + 1) * 6;
        c.FillProfile(Top, (x, y) =>
        {
            var (_, side) = Ridge(x);
            var col = Color4.Lerp(color, color.Darker(0.3f), (y - Top(x)) / 260f);
            col = side < 0 ? col.Lighter(0.12f) : col.Darker(0.1f);
            // The line lies 0.55 * amp above baseY while the lowest possible peak is 0.6 * amp
            // high, so even that one reaches it. With baseY 400 and amp 190 the line is at row
            // 295.5 before its wobble.
            var snowLine = baseY - amp * 0.55f + Noise.Value(x / 24f, 2, Width / 24, seed + 3) * 14;
            return snow && y < snowLine ? (side < 0 ? Color4.White : Color4.Hex(0xDCE7F5)) : col;
        });
    }

    /// <summary>
    /// Turns smooth noise into tablelands with flat tops and steep sides, then colours them in
    /// level strata.
    /// </summary>
    private static void Mesas(Canvas c, Color4 color, float baseY, float amp, int seed)
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        float Top(float x)
        {
            var n = Noise.Fractal(x / 120f, 0.2f, Width / 120, seed, 2);
            // The steep factor and the clamp make the cliffs: noise up to 0.45 stays on the plain,
            // and from 0.575 on it is full plateau. With baseY 430 and amp 90 those two points lie
            // at rows 421 and 328.5, and only the n * 20 term keeps the flats slightly uneven.
            var step = Math.Clamp((n - 0.45f) * 8, 0, 1);
            return baseY - step * amp - n * 20;
        }
        c.FillProfile(Top, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // Depends on y alone, so the stripes are level and line up from one mesa to the next.
            // A stripe repeats about every 35 px (2 * pi / 0.18).
            var stripe = MathF.Sin(y * 0.18f) * 0.5f + 0.5f;
            return Color4.Lerp(color, color.Darker(0.2f), stripe * 0.35f + (y - baseY + amp) / 500f);
        });
    }

    /// <summary>
    /// The lava is painted after the cone and the smoke after both, so the puffs cover the crater's
    /// rim. Each of the five puffs sits 30 px higher and is 6 px larger in radius than the one
    /// before. The theme draws its hills next, over the cone's flat foot at row 560.
    /// </summary>
    private static void Volcano(Canvas c, Dice d)
    {
        var cx = 360f;
        var cone = Shape.Polygon(cx - 260, 560, cx - 60, 250, cx + 60, 250, cx + 260, 560);
        c.Fill(cone, Paints.Vertical(250, Color4.Hex(0x5A2A2A), 560, Color4.Hex(0x2A1418)));
        var lava = Shape.Polygon(cx - 40, 252, cx + 40, 252, cx + 14, 330, cx + 30, 420, cx - 6, 520, cx - 10, 420, cx - 24, 330);
        c.Glow(lava, Color4.Hex(0xFF7A20), 30, 0.6f);
        c.Fill(lava, Paints.Vertical(250, Color4.Hex(0xFFE060), 520, Color4.Hex(0xFF4A10)));
        for (var i = 0; i < 5; i++)
            c.Fill(Shape.Circle(cx - 30 + i * 16 + d.Range(-8, 8), 220 - i * 30, 26 + i * 6), Color4.Hex(0x3A2A2E, 0.55f));
    }

    /// <summary>
    /// Gives each cloud its own slot of Width / count and shifts it by up to 60 px, which spreads
    /// them better than free placement would. The gradient spans the shape exactly: the larger puff
    /// tops out at y - 44 * s (16 + 28) and the flat ellipse ends at y + 18 * s.
    /// </summary>
    private static void Clouds(Canvas c, Dice d, int count, Color4 color)
    {
        for (var i = 0; i < count; i++)
        {
            var x = i * Width / (float)count + d.Range(0, 60);
            var y = d.Range(60, 300);
            var s = d.Range(0.7f, 1.3f);
            var cloud = Shape.Ellipse(x, y, 60 * s, 18 * s).Union(Shape.Circle(x - 22 * s, y - 10 * s, 22 * s)).Union(Shape.Circle(x + 14 * s, y - 16 * s, 28 * s));
            c.Fill(cloud, Paints.Vertical(y - 44 * s, color, y + 18 * s, color.Darker(0.08f)));
        }
    }

    /// <summary>
    /// The glow goes first so that the solid disc covers its inner part and only a halo shows. Its
    /// size follows the radius: 60 px gives a halo of 90.
    /// </summary>
    private static void Sun(Canvas c, float x, float y, float r, Color4 col)
    {
        c.Glow(Shape.Circle(x, y, r), col, r * 1.5f, 0.5f);
        c.Fill(Shape.Circle(x, y, r), col);
    }

    /// <summary>
    /// Built like Sun with a fainter halo, plus two darker spots whose offsets and sizes are
    /// fractions of r, so they stay inside the disc at any size.
    /// </summary>
    private static void Moon(Canvas c, float x, float y, float r, Color4 col)
    {
        c.Glow(Shape.Circle(x, y, r), col.WithA(0.7f), r * 1.2f, 0.5f);
        c.Fill(Shape.Circle(x, y, r), col);
        c.Fill(Shape.Circle(x - r * 0.3f, y - r * 0.2f, r * 0.18f), col.Darker(0.1f));
        c.Fill(Shape.Circle(x + r * 0.3f, y + r * 0.25f, r * 0.12f), col.Darker(0.1f));
    }

    /// <summary>
    /// Scatters over the whole width between y0 and y1. The size also chooses the shape: radii
    /// above 1.9, the top 0.3 of a 1.4 wide range, become four-pointed stars. Brightness scales the
    /// opacity, so 0.6 gives values between 0.24 and 0.6.
    /// </summary>
    private static void Stars(Canvas c, Dice d, int count, float y0, float y1, float brightness)
    {
        for (var i = 0; i < count; i++)
        {
            var x = d.Range(0, Width);
            var y = d.Range(y0, y1);
            var r = d.Range(0.8f, 2.2f);
            var a = d.Range(0.4f, 1) * brightness;
            if (r > 1.9f)
                c.Fill(Shape.Star(x, y, r * 3, r * 0.7f, 4), Color4.White.WithA(a));
            else
                c.Fill(Shape.Circle(x, y, r), Color4.White.WithA(a));
        }
    }

    /// <summary>
    /// Three arms start a third of a turn apart, each a run of 24 dots that wind outward. From
    /// first to last dot the radius grows from 10 to 148 while the dot shrinks from 9 to 2.1.
    /// Multiplying only the vertical offset by 0.6 tilts the disc, and the faint dots build up
    /// light where they overlap near the middle.
    /// </summary>
    private static void Spiral(Canvas c, float x, float y)
    {
        for (var i = 0; i < 3; i++)
        {
            var a0 = i * MathF.Tau / 3;
            for (var k = 0; k < 24; k++)
            {
                var a = a0 + k * 0.22f;
                var r = 10 + k * 6f;
                c.Fill(Shape.Circle(x + MathF.Cos(a) * r, y + MathF.Sin(a) * r * 0.6f, 9 - k * 0.3f), Color4.Hex(0xB070FF, 0.25f));
            }
        }
        c.Glow(Shape.Circle(x, y, 18), Color4.Hex(0xF0C0FF), 50, 0.8f);
    }

    /// <summary>
    /// The default heights suit the 720 px far layer. The mid layer is only 360 px high, so a
    /// caller there has to pass its own range, as bg6 does with 40 to 200.
    /// </summary>
    private static void FloatingRocks(Canvas c, Dice d, int count, Color4 col, float y0 = 120, float y1 = 480)
    {
        for (var i = 0; i < count; i++)
        {
            var x = i * Width / (float)count + d.Range(0, 50);
            var y = d.Range(y0, y1);
            var s = d.Range(0.6f, 1.4f);
            var rock = Shape.Polygon(x - 40 * s, y, x + 40 * s, y, x + 20 * s, y + 30 * s, x, y + 48 * s, x - 24 * s, y + 26 * s);
            var top = Shape.Ellipse(x, y, 42 * s, 10 * s);
            c.Glow(rock, Color4.Hex(0x80F0FF, 0.4f), 10, 0.3f);
            c.Part(rock, col.Darker(0.2f), 2, null, col.Darker(0.6f));
            c.Fill(top, col.Lighter(0.25f));
        }
    }

    /// <summary>
    /// Each flake takes four rolls in argument order: x, y, radius, opacity. Reordering them would
    /// change the picture for the same seed.
    /// </summary>
    private static void Snowfall(Canvas c, Dice d, int count, float h)
    {
        for (var i = 0; i < count; i++)
            c.Fill(Shape.Circle(d.Range(0, Width), d.Range(0, h), d.Range(1.2f, 3f)), Color4.White.WithA(d.Range(0.5f, 0.9f)));
    }

    /// <summary>
    /// Draws only the glow, without a solid fill, so an ember has no hard edge.
    /// </summary>
    private static void Embers(Canvas c, Dice d, int count, float y0, float y1)
    {
        for (var i = 0; i < count; i++)
        {
            var s = Shape.Circle(d.Range(0, Width), d.Range(y0, y1), d.Range(1, 2.5f));
            c.Glow(s, Color4.Hex(0xFF9A30), 5, 0.7f);
        }
    }

    private static void Motes(Canvas c, Dice d, Color4 col, int count, float y0, float y1)
    {
        for (var i = 0; i < count; i++)
        {
            var s = Shape.Circle(d.Range(0, Width), d.Range(y0, y1), d.Range(1.5f, 3));
            c.Glow(s, col.WithA(0.5f), 6, 0.6f);
        }
    }

    /// <summary>
    /// A band of mist that is densest midway between y0 and y1 and fades to nothing at both, so the
    /// limited row range shows no cut. For rows 480 to 620, row 515 gets half strength. The noise
    /// is stretched sideways (90 against 40 px) to form long drifts, and the colour's own alpha
    /// scales the result.
    /// </summary>
    private static void Fog(Canvas c, float y0, float y1, Color4 col, int seed)
    {
        c.FillAll([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var n = Noise.Fractal(x / 90f, y / 40f, Width / 90, seed);
            var t = 1 - MathF.Abs((y - (y0 + y1) / 2) / ((y1 - y0) / 2));
            return col.WithA(col.A * Math.Clamp(t, 0, 1) * n * 1.6f);
        }, (int)y0, (int)y1);
    }

    /// <summary>
    /// Bricks of 80 by 40 px, nine to a row. Whole-number division and remainder give the brick and
    /// the place inside it.
    /// </summary>
    private static void Bricks(Canvas c, Color4 col, int y0, int y1)
    {
        c.FillAll([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var row = y / 40;
            // The two offsets differ by 40, half a brick, which staggers the rows. With 20 the
            // joints start at x = 60, 140 and so on; with 60 they start at x = 20.
            var off = row % 2 == 0 ? 20 : 60; // keeps mortar off the tile's edge
            var bx = (x + off) % 80;
            var by = y % 40;
            var mortar = bx < 3 || by < 3;
            // One tone per brick. The remainder by 9 is needed because a brick is split by the
            // seam: at x = 719 with offset 20 the index is 739 / 80 = 9, which becomes 0, the same
            // brick as at x = 0.
            var n = Noise.Hash((x + off) / 80 % (Width / 80), row, 5) * 0.15f;
            var shade = 1 - (float)y / c.Height * 0.35f;
            var b = col.Darker(n);
            return mortar ? col.Darker(0.45f) : new Color4(b.R * shade, b.G * shade, b.B * shade);
        }, y0, y1);
    }

    private static void Torches(Canvas c, Dice d, int count, float y) => Torches(c, d, count, y, Color4.Hex(0xFF6A20), Color4.Hex(0xFFF0A0));

    /// <summary>
    /// Spaces the torches evenly, at 120, 360 and 600 for three. The parameter y is the height of
    /// the holder; the flame's tip reaches 44 px above it. The wide glow is painted first so that
    /// it lights the wall behind the holder and flame.
    /// </summary>
    private static void Torches(Canvas c, Dice d, int count, float y, Color4 flame, Color4 core)
    {
        for (var i = 0; i < count; i++)
        {
            var x = (i + 0.5f) * Width / count;
            c.Glow(Shape.Circle(x, y - 20, 10), Color4.Lerp(flame, core, 0.5f).WithA(0.6f), 90, 0.5f);
            c.Part(Shape.RoundRect(x - 6, y - 10, 12, 30, 3), Color4.Hex(0x6A4A30), 2);
            c.Fill(Shape.Polygon(x - 10, y - 12, x, y - 44, x + 10, y - 12), Paints.Vertical(y - 44, core, y - 12, flame));
        }
    }

    /// <summary>
    /// The frame is the pane's shape grown by 8 px and painted beneath it, so it follows the
    /// rounded top. The bars come after the glass in the frame's colour and divide it.
    /// </summary>
    private static void Windows(Canvas c)
    {
        for (var i = 0; i < 3; i++)
        {
            var x = (i + 0.5f) * Width / 3;
            var win = Shape.RoundRect(x - 40, 180, 80, 160, 40);
            c.Fill(win.Grow(8), Color4.Hex(0x1E1A30));
            c.Fill(win, Paints.Vertical(180, Color4.Hex(0x4A5AB0), 340, Color4.Hex(0x9AA8F0)));
            c.Fill(Shape.RoundRect(x - 3, 180, 6, 160, 0), Color4.Hex(0x1E1A30));
            c.Fill(Shape.RoundRect(x - 40, 262, 80, 6, 0), Color4.Hex(0x1E1A30));
            c.Fill(Shape.Circle(x + 16, 216, 8), Color4.White.WithA(0.8f));
        }
    }

    /// <summary>
    /// Six signs stand at fixed columns 120 px apart, from x = 60, and only their height is rolled.
    /// Ring and bar are joined into one shape so that the glow surrounds the sign as a whole.
    /// </summary>
    private static void Glyphs(Canvas c, Dice d, Color4 col)
    {
        for (var i = 0; i < 6; i++)
        {
            var x = (i + 0.5f) * Width / 6;
            var y = d.Range(200, 420);
            var g = Shape.Arc(x, y, 16, 4, 0, MathF.Tau).Union(Shape.Capsule(x, y - 24, x, y + 24, 2));
            c.Glow(g, col.WithA(0.6f), 10, 0.5f);
            c.Fill(g, col);
        }
    }

    // --- mid features -------------------------------------------------------------------

    // The three layers share their bottom edge, so the walking line lies 180 px above the mid
    // layer's bottom too; mid features stand just below it (their feet hidden by the ground's top
    // band) and are scaled to fit the 1.8 units above it.
    private const float MidScale = 0.65f;

    /// <summary>
    /// For the mid layer this is 360 - 180 + 8 = row 188, with the walking line at row 180. Mid
    /// features grow upward from here, so about 188 rows are all the height they have.
    /// </summary>
    private static float Base(Canvas c) => c.Height - (GroundHeight - WalkLine) + 8;

    /// <summary>
    /// The tallest tree has s = 1.2 * 0.65 = 0.78; its crown is centred 132.6 px above Base and has
    /// a radius of 39, so it tops out near row 16. The crown's circles are joined before painting,
    /// which gives them one outline and one shading.
    /// </summary>
    private static void RoundTrees(Canvas c, Dice d, int count, Color4 trunk, Color4 leaves)
    {
        for (var i = 0; i < count; i++)
        {
            var x = i * Width / (float)count + d.Range(0, 40);
            var s = d.Range(0.7f, 1.2f) * MidScale;
            var top = Base(c) - 170 * s;
            c.Part(Shape.Capsule(x, Base(c), x, top + 40, 10 * s, 6 * s), trunk, 3);
            var crown = Shape.Circle(x, top, 50 * s).Union(Shape.Circle(x - 38 * s, top + 26 * s, 34 * s)).Union(Shape.Circle(x + 38 * s, top + 22 * s, 36 * s));
            var col = leaves.Darker(d.Range(0, 0.15f));
            c.Part(crown, col, 3, Paints.Shaded(crown, col, 0.25f, 0.25f));
        }
    }

    /// <summary>
    /// The circles reach below Base, where the ground layer hides them, so only the rounded tops
    /// are seen.
    /// </summary>
    private static void Bushes(Canvas c, Dice d, int count, Color4 col)
    {
        for (var i = 0; i < count; i++)
        {
            var x = i * Width / (float)count + d.Range(0, 30);
            var s = d.Range(0.6f, 1.1f) * MidScale;
            var b = Shape.Circle(x, Base(c) - 10, 30 * s).Union(Shape.Circle(x + 26 * s, Base(c) - 4, 22 * s)).Union(Shape.Circle(x - 24 * s, Base(c) - 2, 20 * s));
            c.Part(b, col, 2.5f);
        }
    }

    /// <summary>
    /// Trunk first, then three tiers from the top down, each covering the foot of the one above.
    /// </summary>
    private static void Pines(Canvas c, Dice d, int count, Color4 col, bool snow)
    {
        for (var i = 0; i < count; i++)
        {
            var x = i * Width / (float)count + d.Range(0, 30);
            var s = d.Range(0.7f, 1.25f) * MidScale;
            var h = 220 * s;
            c.Part(Shape.RoundRect(x - 7 * s, Base(c) - 40 * s, 14 * s, 40 * s, 3), Color4.Hex(0x6A4A3A), 2);
            for (var k = 0; k < 3; k++)
            {
                // Tiers start 0.26 * h apart but are 0.42 * h high, so they overlap by 0.16 * h.
                // The last one ends 0.06 * h above Base and leaves that much of the trunk in
                // sight.
                var ty = Base(c) - h + k * h * 0.26f;
                var w = (40 + k * 18) * s;
                var tier = Shape.Polygon(x, ty, x + w, ty + h * 0.42f, x - w, ty + h * 0.42f);
                c.Part(tier, col.Darker(k * 0.05f), 2.5f);
                if (snow)
                {
                    // Snow lies on the tier's tip and along its lower edge. Both pieces are
                    // intersected with the tier, so none of it spills past the branches.
                    var cap = tier.Intersect(Shape.RoundRect(x - w, ty, w * 2, h * 0.16f, 0)).Union(Shape.Ellipse(x, ty + h * 0.4f, w * 0.9f, 5 * s).Intersect(tier));
                    c.Fill(cap, Color4.Hex(0xF6FBFF));
                }
            }
        }
    }

    /// <summary>
    /// A leaning, tapering trunk with three limbs, at half its height, at two thirds and at its
    /// tip. Rows count downward, so negative angles point up: -2.4 leans left, -0.7 right and -1.8
    /// is nearly upright.
    /// </summary>
    private static void DeadTrees(Canvas c, Dice d, int count, Color4 col, float scale)
    {
        for (var i = 0; i < count; i++)
        {
            var x = i * Width / (float)count + d.Range(20, 80);
            var s = d.Range(0.8f, 1.2f) * scale * MidScale;
            var y = Base(c);
            var top = y - 240 * s;
            c.Fill(Shape.Capsule(x, y, x + 10 * s, top + 40 * s, 16 * s, 6 * s), col);
            Branch(c, x + 6 * s, y - 120 * s, -2.4f, 70 * s, 6 * s, col, 2);
            Branch(c, x + 8 * s, y - 160 * s, -0.7f, 80 * s, 6 * s, col, 2);
            Branch(c, x + 10 * s, top + 40 * s, -1.8f, 60 * s, 5 * s, col, 2);
        }
    }

    /// <summary>
    /// Draws one tapering limb, then calls itself for two shorter and thinner ones from its end,
    /// turned to either side. Depth 0 draws a single limb and stops, which bounds the recursion;
    /// depth 2 gives 1 + 2 + 4 = 7 limbs, and each further level roughly doubles the work.
    /// </summary>
    private static void Branch(Canvas c, float x, float y, float a, float len, float w, Color4 col, int depth)
    {
        var ex = x + MathF.Cos(a) * len;
        var ey = y + MathF.Sin(a) * len;
        c.Fill(Shape.Capsule(x, y, ex, ey, w, w * 0.5f), col);
        if (depth > 0)
        {
            Branch(c, ex, ey, a - 0.5f, len * 0.55f, w * 0.55f, col, depth - 1);
            Branch(c, ex, ey, a + 0.6f, len * 0.5f, w * 0.5f, col, depth - 1);
        }
    }

    private static void Rocks(Canvas c, Dice d, int count, Color4 col)
    {
        for (var i = 0; i < count; i++)
        {
            var x = i * Width / (float)count + d.Range(0, 50);
            var s = d.Range(0.6f, 1.4f) * MidScale;
            var y = Base(c);
            var rock = Shape.Polygon(x - 50 * s, y, x - 36 * s, y - 50 * s, x - 6 * s, y - 70 * s, x + 30 * s, y - 56 * s, x + 50 * s, y);
            c.Part(rock, col, 3, Paints.Shaded(rock, col, 0.2f, 0.3f));
        }
    }

    /// <summary>
    /// Each arm is a level piece from the stem plus an upright one. Joining everything before
    /// painting keeps outlines from crossing the stem where the arms meet it.
    /// </summary>
    private static void Cacti(Canvas c, Dice d, int count, Color4 col)
    {
        for (var i = 0; i < count; i++)
        {
            var x = i * Width / (float)count + d.Range(40, 100);
            var s = d.Range(0.6f, 1.1f) * MidScale;
            var y = Base(c);
            var cactus = Shape.Capsule(x, y, x, y - 120 * s, 13 * s)
                .Union(Shape.Capsule(x - 30 * s, y - 60 * s, x - 30 * s, y - 90 * s, 8 * s)).Union(Shape.Capsule(x - 30 * s, y - 60 * s, x, y - 60 * s, 8 * s))
                .Union(Shape.Capsule(x + 28 * s, y - 76 * s, x + 28 * s, y - 104 * s, 8 * s)).Union(Shape.Capsule(x + 28 * s, y - 76 * s, x, y - 76 * s, 8 * s));
            c.Part(cactus, col, 3, Paints.Shaded(cactus, col, 0.2f, 0.25f));
        }
    }

    /// <summary>
    /// Even spacing with up to 20 px of jitter. An intact column is 300 * 0.65 = 195 px high and so
    /// reaches the top of the mid layer; a broken one is between 91 and 195. The height is rolled
    /// only for broken columns, so switching the flag also shifts the later rolls.
    /// </summary>
    private static void Columns(Canvas c, Dice d, int count, Color4 col, bool broken)
    {
        for (var i = 0; i < count; i++)
        {
            var x = (i + 0.5f) * Width / count + d.Range(-20, 20);
            var h = (broken ? d.Range(140, 300) : 300) * MidScale;
            var y = Base(c);
            var shaft = Shape.RoundRect(x - 24, y - h, 48, h + 10, 4);
            c.Part(shaft, col, 3, Paints.Linear(x - 24, 0, col.Lighter(0.15f), x + 24, 0, col.Darker(0.25f)));
            // The grooves end 14 px above the foot and begin 16 px below the top, so the 18 px
            // blocks painted afterwards cover their ends.
            for (var k = -1; k <= 1; k++)
                c.Fill(Shape.RoundRect(x + k * 13 - 2, y - h + 16, 4, h - 30, 2), col.Darker(0.18f));
            c.Part(Shape.RoundRect(x - 34, y - 18, 68, 18, 3), col.Darker(0.05f), 3);
            if (!broken)
                c.Part(Shape.RoundRect(x - 34, y - h, 68, 18, 3), col.Darker(0.05f), 3);
            else
                c.Fill(Shape.Polygon(x - 26, y - h - 2, x - 6, y - h + 14, x + 10, y - h - 4, x + 26, y - h + 10, x + 26, y - h - 6, x - 26, y - h - 6), Color4.Clear);
        }
    }

    private static void GiantFlowers(Canvas c, Dice d, int count)
    {
        Color4[] petals = [Color4.Hex(0xFF9CCB), Color4.Hex(0xFFD27A), Color4.Hex(0xB8A0FF), Color4.Hex(0x8FE0FF)];
        for (var i = 0; i < count; i++)
        {
            var x = i * Width / (float)count + d.Range(0, 50);
            var s = d.Range(0.7f, 1.2f) * MidScale;
            var y = Base(c);
            var hy = y - 200 * s;
            c.Part(Shape.Capsule(x, y, x + 8 * s, hy, 6 * s), Color4.Hex(0x6ABF5A), 2.5f);
            c.Part(Shape.Ellipse(x + 24 * s, y - 80 * s, 26 * s, 10 * s).Rotate(-0.5f, x, y - 80 * s), Color4.Hex(0x7ACF6A), 2.5f);
            // Colours go round in turn instead of being rolled, so neighbouring flowers differ.
            var col = petals[i % petals.Length];
            for (var k = 0; k < 6; k++)
            {
                // Petals sit 60 degrees apart on a ring, each turned by its own angle about its
                // centre so that its long side points outward. They reach in to 30 - 22 = 8 * s,
                // and the heart of radius 18 * s, painted last, covers those ends.
                var a = k / 6f * MathF.Tau;
                var px = x + 8 * s + MathF.Cos(a) * 30 * s;
                var py = hy + MathF.Sin(a) * 30 * s;
                c.Part(Shape.Ellipse(px, py, 22 * s, 15 * s).Rotate(a, px, py), col, 2.5f);
            }
            c.Part(Shape.Circle(x + 8 * s, hy, 18 * s), Color4.Hex(0xFFF0A0), 2.5f);
        }
    }

    private static void Mushrooms(Canvas c, Dice d, int count, Color4 col)
    {
        for (var i = 0; i < count; i++)
        {
            var x = i * Width / (float)count + d.Range(20, 90);
            var s = d.Range(0.5f, 1f) * MidScale;
            var y = Base(c);
            c.Part(Shape.RoundRect(x - 9 * s, y - 60 * s, 18 * s, 60 * s, 6 * s), Color4.Hex(0xF4E8DC), 2.5f);
            // Keeps the part of the ellipse above y - 56 * s, which makes a dome with a flat
            // underside. It comes 4 * s below the top of the stem, so the stem seems to enter the
            // cap.
            var cap = Shape.Ellipse(x, y - 60 * s, 40 * s, 26 * s).Intersect(Shape.RoundRect(x - 50 * s, y - 100 * s, 100 * s, 44 * s, 0));
            c.Glow(cap, col.WithA(0.6f), 12, 0.35f);
            c.Part(cap, col, 2.5f);
            c.Fill(Shape.Circle(x - 14 * s, y - 74 * s, 5 * s), Color4.White.WithA(0.8f));
            c.Fill(Shape.Circle(x + 12 * s, y - 80 * s, 4 * s), Color4.White.WithA(0.8f));
        }
    }

    private static void Crystals(Canvas c, Dice d, int count, Color4 col)
    {
        for (var i = 0; i < count; i++)
        {
            var x = i * Width / (float)count + d.Range(0, 60);
            var s = d.Range(0.5f, 1.1f) * MidScale;
            var y = Base(c);
            for (var k = -1; k <= 1; k++)
            {
                // A tall shard stands upright between two shorter ones, which are turned 0.25
                // radians in opposite directions about their own feet, so the feet stay on Base.
                var h = (k == 0 ? 140 : 90) * s;
                var cx = x + k * 24 * s;
                var shard = Shape.Polygon(cx - 14 * s, y, cx - 14 * s, y - h + 24 * s, cx, y - h, cx + 14 * s, y - h + 24 * s, cx + 14 * s, y).Rotate(k * 0.25f, cx, y);
                c.Glow(shard, col.WithA(0.5f), 12, 0.4f);
                c.Part(shard, col.Darker(k == 0 ? 0 : 0.15f), 2.5f, Paints.Linear(cx - 14 * s, 0, col.Lighter(0.4f), cx + 14 * s, 0, col.Darker(0.3f)), col.Darker(0.7f));
            }
        }
    }

    private static void Graves(Canvas c, Dice d, int count, Color4 col)
    {
        for (var i = 0; i < count; i++)
        {
            var x = i * Width / (float)count + d.Range(0, 40);
            var s = d.Range(0.6f, 1f) * MidScale;
            var y = Base(c);
            // Rounded slabs and crosses alternate. The tilt of up to 0.12 radians, about 7
            // degrees, turns about the foot so that the stone stays planted.
            Shape g = i % 2 == 0
                ? Shape.RoundRect(x - 26 * s, y - 80 * s, 52 * s, 80 * s, 24 * s)
                : Shape.RoundRect(x - 7 * s, y - 100 * s, 14 * s, 100 * s, 2).Union(Shape.RoundRect(x - 28 * s, y - 80 * s, 56 * s, 14 * s, 2));
            c.Part(g.Rotate(d.Range(-0.12f, 0.12f), x, y), col, 3, Paints.Shaded(g, col, 0.2f, 0.3f));
        }
    }

    /// <summary>
    /// Takes the row from the caller because it serves two layers: mid themes pass Base(c) - 4 =
    /// 184, ground delegates WalkLine + 40 = 100. Each bone lies up to 20 px above that. The
    /// rotation comes last in the chain, so shaft and knobs turn together.
    /// </summary>
    private static void Bones(Canvas c, Dice d, int count, float y)
    {
        var bone = Color4.Hex(0xE8E0C8);
        for (var i = 0; i < count; i++)
        {
            var x = i * Width / (float)count + d.Range(0, 60);
            var by = y - d.Range(0, 20);
            var a = d.Range(-0.6f, 0.6f);
            var b = Shape.Capsule(x - 16, by, x + 16, by, 3).Union(Shape.Circle(x - 17, by - 3, 4)).Union(Shape.Circle(x - 17, by + 3, 4))
                .Union(Shape.Circle(x + 17, by - 3, 4)).Union(Shape.Circle(x + 17, by + 3, 4)).Rotate(a, x, by);
            c.Part(b, bone, 2, null, Color4.Hex(0x4A3E30));
        }
    }

    private static void Banners(Canvas c, Dice d, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Adds up to (i + 1) * Width / count, half a step past where Torches stands for the
            // same count. Two banners hang at 360 and 720, so the last one is centred on the seam
            // and needs the wrapping canvas to show its other half at the left edge.
            var x = (i + 0.5f) * Width / count + Width / (count * 2f);
            var banner = Shape.Polygon(x - 30, 20, x + 30, 20, x + 30, 180, x, 150, x - 30, 180);
            c.Part(banner, Color4.Hex(0xB03A5A), 3, Paints.Linear(x - 30, 0, Color4.Hex(0xD04A6A), x + 30, 0, Color4.Hex(0x8A2A4A)));
            c.Fill(Shape.Star(x, 80, 18, 8, 5), Color4.Hex(0xFFD040));
            c.Part(Shape.Capsule(x - 40, 20, x + 40, 20, 5), Color4.Hex(0xC0A060), 2);
        }
    }

    // --- ground decorations ------------------------------------------------------------

    private static void Tufts(Canvas c, Dice d, int count, Color4 col)
    {
        for (var i = 0; i < count; i++)
        {
            var x = d.Range(0, Width);
            var y = WalkLine + d.Range(-4, 4);
            for (var k = -1; k <= 1; k++)
                c.Fill(Shape.Capsule(x + k * 5, y, x + k * 9, y - 14 + MathF.Abs(k) * 4, 2.5f, 0.8f), col);
        }
    }

    private static void Flowers(Canvas c, Dice d, int count)
    {
        Color4[] cols = [Color4.Hex(0xFF7AA8), Color4.Hex(0xFFE060), Color4.Hex(0xFFFFFF), Color4.Hex(0x9AC8FF)];
        for (var i = 0; i < count; i++)
        {
            var x = d.Range(0, Width);
            // Rows 64 to 100, so the flowers lie on the face of the ground and not only along its
            // edge.
            var y = WalkLine + d.Range(4, 40);
            var col = cols[i % cols.Length];
            for (var k = 0; k < 5; k++)
            {
                var a = k / 5f * MathF.Tau;
                c.Fill(Shape.Circle(x + MathF.Cos(a) * 4, y + MathF.Sin(a) * 4, 3.2f), col);
            }
            c.Fill(Shape.Circle(x, y, 2.2f), Color4.Hex(0xFFB030));
        }
    }

    private static void Pebbles(Canvas c, Dice d, int count, Color4 col)
    {
        for (var i = 0; i < count; i++)
        {
            var x = d.Range(0, Width);
            // Starts below the coloured top band and stops at row 230, so that a pebble of the
            // largest radius, 8, still ends inside the 240 rows.
            var y = d.Range(WalkLine + 40, GroundHeight - 10);
            var r = d.Range(3, 8);
            c.Fill(Shape.Ellipse(x, y, r * 1.4f, r), col);
            c.Fill(Shape.Ellipse(x - r * 0.3f, y - r * 0.3f, r * 0.6f, r * 0.35f), col.Lighter(0.25f));
        }
    }

    private static void Cracks(Canvas c, Dice d, int count, Color4 col)
    {
        for (var i = 0; i < count; i++)
        {
            var x = d.Range(0, Width);
            var y = d.Range(WalkLine + 30, GroundHeight - 20);
            var a = d.Range(-0.4f, 0.4f);
            var len = d.Range(20, 50);
            c.Fill(Shape.Capsule(x, y, x + MathF.Cos(a) * len, y + MathF.Sin(a) * len, 1.5f), col);
            // A short side crack that starts halfway along the main one and always runs 10 px
            // right and 12 down.
            c.Fill(Shape.Capsule(x + MathF.Cos(a) * len * 0.5f, y + MathF.Sin(a) * len * 0.5f, x + MathF.Cos(a) * len * 0.5f + 10, y + MathF.Sin(a) * len * 0.5f + 12, 1.2f), col);
        }
    }

    private static void Lava(Canvas c, Dice d, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var x = d.Range(0, Width);
            // The lowest pool is centred at row 210; its half height of 12 and the glow of 14
            // bring it to 236, still inside the layer.
            var y = d.Range(WalkLine + 40, GroundHeight - 30);
            var pool = Shape.Ellipse(x, y, d.Range(30, 60), d.Range(6, 12));
            c.Glow(pool, Color4.Hex(0xFF6A10), 14, 0.6f);
            c.Fill(pool, Paints.Vertical(y - 10, Color4.Hex(0xFFE060), y + 10, Color4.Hex(0xFF4A10)));
        }
    }

    private static void SnowMounds(Canvas c, Dice d, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var x = d.Range(0, Width);
            var y = WalkLine + d.Range(-2, 2);
            c.Fill(Shape.Ellipse(x, y, d.Range(20, 40), 8), Color4.White);
        }
    }

    private static void GlowSpots(Canvas c, Dice d, int count, Color4 col)
    {
        for (var i = 0; i < count; i++)
        {
            var x = d.Range(0, Width);
            var y = WalkLine - 2;
            // The clip keeps rows 42 to 51 of an ellipse spanning 44 to 56, leaving a small dome
            // over the stem. The stem is painted before it, so the cap covers its top.
            var cap = Shape.Ellipse(x, y - 8, 8, 6).Intersect(Shape.RoundRect(x - 10, y - 16, 20, 9, 0));
            c.Fill(Shape.RoundRect(x - 2, y - 9, 4, 9, 2), Color4.Hex(0xE0D8F0));
            c.Glow(cap, col, 10, 0.7f);
            c.Fill(cap, col.Lighter(0.3f));
        }
    }

    private static void Tiles(Canvas c, Color4 line)
    {
        // The half-tile start keeps lines off the seam: the last one is at 675, and 675 + 90 = 765
        // is 45 in the next tile, so the spacing carries on unbroken.
        for (var x = 45; x < Width; x += 90)
        {
            c.Fill(Shape.RoundRect(x, WalkLine + 12, 2, GroundHeight - WalkLine - 12, 0), line.WithA(0.35f));
            c.Glow(Shape.RoundRect(x, WalkLine + 12, 2, GroundHeight - WalkLine - 12, 0), line, 4, 0.2f);
        }
        c.Fill(Shape.RoundRect(0, WalkLine + 70, Width, 2, 0), line.WithA(0.35f));
    }

    /// <summary>The arena's stands: tiers of stone seats rising behind the wall, full of watching heads.</summary>
    private static void Stands(Canvas c, Dice d)
    {
        // Tiers go from the top down, each 56 rows, from 330 to 610. The order matters: heads rise
        // above the edge of their own tier and must be painted over the tier behind it.
        for (var tier = 0; tier < 5; tier++)
        {
            var top = 330 + tier * 56;
            var stone = Color4.Lerp(Color4.Hex(0x5A3A52), Color4.Hex(0x8A5A5A), tier / 4f);
            c.FillAll([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
                y - top < 8 ? stone.Lighter(0.18f) : stone.Darker((y - top) / 160f), top, top + 56);
            // Seats 15 px apart give 48 to a tier, which fits the tile exactly. Odd tiers shift by
            // 7 px so that heads don't line up in columns.
            for (var x = 6f; x < Width; x += 15)
            {
                var hx = x + (tier % 2) * 7 + d.Range(-2, 2);
                var hy = top - 2 + d.Range(-2, 2);
                // Distance dims the crowd: the top tier is darkened by 0.6 and the lowest not at
                // all.
                var shirt = Color4.Lerp(Color4.Hex(0x3A2A4A), Color4.Hex(0xC8785A), d.Next()).Darker(0.15f * (4 - tier));
                c.Fill(Shape.RoundRect(hx - 5, hy - 6, 10, 12, 4), shirt);
                c.Fill(Shape.Circle(hx, hy - 10, 4.5f), Color4.Hex(0x2A1A2A).Lighter(0.1f * tier));
            }
        }
    }

    /// <summary>The wall round the fighting ground, with a gilded rail, standing on the walking line.</summary>
    private static void ArenaWall(Canvas c)
    {
        var y = Base(c);
        // 188 - 62.4 = 125.6, cut to row 125 for the fill. The stones count from that same whole
        // row, which keeps the row index from going negative.
        var top = y - 96 * MidScale;
        c.FillAll([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, py) =>
        {
            // Eight blocks of 90 px to a row, an even number, so the two tones still alternate
            // across the seam.
            var block = (x / 90 + (py - (int)top) / 32) % 2 == 0;
            var col = block ? Color4.Hex(0x8A6A5A) : Color4.Hex(0x7A5A4E);
            return (py - (int)top) % 32 < 2 || x % 90 < 2 ? col.Darker(0.35f) : col;
        }, (int)top, (int)y + 10);
        c.Fill(Shape.RoundRect(0, top - 8, Width, 12, 0), Color4.Hex(0xE8C060));
        c.Fill(Shape.RoundRect(0, top - 8, Width, 3, 0), Color4.Hex(0xFFF0B0));
    }

    /// <summary>The sand of the fighting ground, with the white lines of the ring.</summary>
    private static void ArenaMarks(Canvas c)
    {
        var line = Color4.White.WithA(0.55f);
        c.Fill(Shape.RoundRect(0, WalkLine + 16, Width, 4, 0), line);
        // The ring is centred at row 130 with radius 120, so it would reach up to row 10. The clip
        // at row 78 cuts it off at the front line, and the layer's bottom edge cuts the far side.
        c.Fill(Shape.Arc(Width / 2f, WalkLine + 70, 120, 4, 0, MathF.Tau).Intersect(Shape.RoundRect(0, WalkLine + 18, Width, 200, 0)), line);
        c.Fill(Shape.RoundRect(Width / 2f - 2, WalkLine + 18, 4, GroundHeight - WalkLine - 18, 0), line.WithA(0.35f));
    }

    private static void Checker(Canvas c)
    {
        c.FillAll([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // The shift of 30 puts the seam in the middle of a cell: x = 0 falls in column 0 and x
            // = 719 in column 12, both even and so the same tone. Rows count from WalkLine, and as
            // the fill starts 22 px lower the row index is never negative.
            var cell = (((x + 30) / 60) + ((y - WalkLine) / 40)) % 2 == 0;
            // Darkens toward the viewer, from about 0.94 at the first painted row to 0.5 at the
            // bottom.
            var fade = 1 - (y - WalkLine) / (float)(GroundHeight - WalkLine) * 0.5f;
            var col = cell ? Color4.Hex(0x8A80B8) : Color4.Hex(0x4E4680);
            return new Color4(col.R * fade, col.G * fade, col.B * fade, 0.9f);
        }, WalkLine + 22, GroundHeight);
    }
}
