/*
 * Paints pictures into plain RGBA byte arrays, row by row from the top, and saves them as PNG
 * files for people to look at. One path lays out a labelled grid of the library, the other stacks
 * chosen pictures into a 720x720 scene; both blend pixel by pixel, then hand the finished array to
 * the PNG encoder and write the result to disk. Labels are drawn straight into the grid's array
 * after each picture. The only shared state is two static tables, for the CRC and the glyphs,
 * which are just read once built.
 */
using System.IO.Compression;
using System.Text;

namespace IdleAngel.Desktop.Art;

/// <summary>Contact sheets of the library and a minimal PNG writer, for looking at the art.</summary>
public static class ArtSheet
{
    /// <summary>Writes every picture (or those whose name starts with one of the '|'-separated prefixes) with its name into one PNG.</summary>
    public static void Write(ArtLibrary library, string path, string? prefix = null, int cell = 128, int columns = 12)
    {
        // An empty prefix matches every name, so "ui/|" selects everything. Aliases are left out
        // so that a picture isn't shown twice. The ordinal order is by character: "walk/10" comes
        // before "walk/2".
        var names = library.Keys
            .Where(n => prefix is null || prefix.Split('|').Any(p => n.StartsWith(p, StringComparison.OrdinalIgnoreCase)))
            .Where(n => !library.Aliases.Contains(n))
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
        var labelHeight = 14;
        // Rounds up: 25 names in 12 columns give (25 + 11) / 12 = 3 rows. At least one row is kept
        // so that the sheet has a height even when no name matches.
        var rows = Math.Max(1, (names.Count + columns - 1) / columns);
        var width = columns * cell;
        var height = rows * (cell + labelHeight);
        var sheet = new byte[width * height * 4];
        // A checkerboard of 8-pixel squares makes transparent areas visible. Alpha is set to
        // opaque here once, which is why the blending below writes only the three colour bytes.
        for (var i = 0; i < sheet.Length; i += 4)
        {
            var p = i / 4;
            var checker = ((p % width) / 8 + (p / width) / 8) % 2 == 0;
            sheet[i] = sheet[i + 1] = sheet[i + 2] = (byte)(checker ? 70 : 86);
            sheet[i + 3] = 255;
        }
        for (var k = 0; k < names.Count; k++)
        {
            var image = library[names[k]];
            var ox = (k % columns) * cell;
            var oy = (k / columns) * (cell + labelHeight);
            // Shrinks to leave a 4-pixel margin but never enlarges: in a 128 cell, a picture 248
            // wide and no taller gets 124 / 248 = 0.5, while a 64x64 one stays at 1. The lower
            // limit of 1 below keeps a very thin picture from rounding away to nothing.
            var scale = Math.Min(1f, (cell - 4f) / Math.Max(image.Width, image.Height));
            var w = Math.Max(1, (int)(image.Width * scale));
            var h = Math.Max(1, (int)(image.Height * scale));
            var dx = ox + (cell - w) / 2;
            var dy = oy + (cell - h) / 2;
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    // Nearest-pixel sampling: at scale 0.5, column 10 reads source column 20. The
                    // limit keeps float rounding from stepping past the last column or row.
                    var sx = Math.Min(image.Width - 1, (int)(x / scale));
                    var sy = Math.Min(image.Height - 1, (int)(y / scale));
                    var s = (sy * image.Width + sx) * 4;
                    var a = image.Rgba[s + 3] / 255f;
                    var d = ((dy + y) * width + dx + x) * 4;
                    // Blends with colours not yet multiplied by alpha: 255 at alpha 128 over 70
                    // gives 128 + 34.9, cut to 162.
                    for (var c = 0; c < 3; c++)
                        sheet[d + c] = (byte)(image.Rgba[s + c] * a + sheet[d + c] * (1 - a));
                }
            }
            TinyFont.Draw(sheet, width, ox + 2, oy + cell + 3, names[k], cell - 4);
        }
        File.WriteAllBytes(path, Png.Encode(width, height, sheet));
    }
}

/// <summary>A mock-up of the play field, to judge the art together at its real size.</summary>
public static class ArtPreview
{
    /// <summary>
    /// Writes a 720x720 field of one scenery set with the hero, a monster, drops and a few HUD pieces:
    /// field map <paramref name="map"/>'s set and monster, or the named set and foe (a dungeon, the tower).
    /// </summary>
    public static void Write(ArtLibrary art, string path, int map = 0, bool angel = false, bool boss = false, string? set = null, string? foe = null)
    {
        const int w = 720, h = 720;
        var px = new byte[w * h * 4];
        var feet = 560; // the walking line on screen
        // Names are looked up directly, without the frame fallback of Resolve, so a missing
        // picture throws and no file is written. The calls run from back to front, since each Blit
        // covers what is already there.
        set ??= $"bg{map}";
        var groundBottom = feet + 180;
        Blit(art[$"{set}/far"], 360, groundBottom, 0);
        Blit(art[$"{set}/mid"], 360, groundBottom, 0);
        Blit(art[$"{set}/ground"], 360, groundBottom, 0);
        Blit(art["ground_shadow"], 200, feet + 16, 0);
        Blit(art[angel ? "hero@angel/attack/15" : "hero/attack/15"], 200, feet, 0);
        // A given foe wins over both map and boss, and must be a full picture name including state
        // and frame.
        foe ??= boss ? $"boss{map}/walk/0" : $"monster{map}/walk/0";
        Blit(art[foe], 420, feet, 0);
        Blit(art["spark/effect/1"], 400, feet - 60, 0);
        Blit(art["coin/spin/0"], 470, feet - 90, 0);
        Blit(art["stone"], 500, feet - 70, 0);
        Blit(art["soul/idle/0"], 540, feet - 100, 0);
        Blit(art["ui/panel_dark"], 100, 70, 0);
        Blit(art["ui/icon_gold"], 40, 40, 0);
        Blit(art["ui/icon_dia"], 120, 40, 0);
        for (var i = 0; i < 5; i++)
            Blit(art[i < 4 ? "ui/heart" : "ui/heart_empty"], 40 + i * 44, 120, 0);
        Blit(art["ui/boss_button"], 640, 100, 0);
        Blit(art["ui/menu_equip"], 60, 680, 0);
        Blit(art["ui/menu_skill"], 160, 680, 0);
        Blit(art["ui/menu_dungeon"], 260, 680, 0);
        File.WriteAllBytes(path, Png.Encode(w, h, px));

        // Draws the picture once at its own size, cutting off whatever falls outside the field.
        void Blit(PixelImage img, int x, int y, int unused)
        {
            // (x, y) is where the picture's pivot lands; wide tiles repeat across the screen.
            var left = x - (int)(img.PivotX * img.Width);
            // The pivot is a fraction from the top left corner: with PivotY 1, height 100 and y
            // 560, the top is 460 and the last row lands on 559.
            var top = y - (int)(img.PivotY * img.Height);
            for (var sy = 0; sy < img.Height; sy++)
            {
                var ty = top + sy;
                // The cast turns a negative row into a huge number, so one comparison rejects both
                // edges.
                if ((uint)ty >= h)
                    continue;
                for (var sx = 0; sx < img.Width; sx++)
                {
                    var tx = left + sx;
                    if ((uint)tx >= w)
                        continue;
                    var i = (sy * img.Width + sx) * 4;
                    var a = img.Rgba[i + 3] / 255f;
                    var d = (ty * w + tx) * 4;
                    for (var c = 0; c < 3; c++)
                        px[d + c] = (byte)(img.Rgba[i + c] * a + px[d + c] * (1 - a));
                    // The field starts fully transparent, so every pixel a picture's rectangle
                    // touches is made opaque, even where the picture itself is clear.
                    px[d + 3] = 255;
                }
            }
        }
    }
}

/// <summary>Just enough PNG: 8-bit RGBA, no filtering, zlib through the framework.</summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Needs at least width * height * 4 bytes in rgba; a shorter array makes the row copy throw,
    /// and extra bytes are ignored.
    /// </summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        // The stream must be closed before raw is read, because closing writes the last compressed
        // block and the zlib checksum; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[width * 4 + 1];
            for (var y = 0; y < height; y++)
            {
                // Each PNG row starts with its filter type, 0 for none, so a 720-pixel row takes
                // 2881 bytes.
                row[0] = 0;
                Buffer.BlockCopy(rgba, y * width * 4, row, 1, width * 4);
                z.Write(row);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay zero: deflate compression, the standard filter method, no
        // interlacing.
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    public static byte[] Encode(PixelImage image) => Encode(image.Width, image.Height, image.Rgba);

    /// <summary>
    /// The length counts only the data, while the CRC covers the type and the data but not the
    /// length.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The CRC starts with all bits set, runs on through both loops without a restart, and is
        // inverted when written.
        var crc = 0xFFFFFFFFu;
        foreach (var b in typeBytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        var crcBytes = new byte[4];
        WriteBigEndian(crcBytes, 0, crc ^ 0xFFFFFFFFu);
        s.Write(crcBytes);
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first: 720 becomes 00 00 02 D0.
    /// </summary>
    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    /// <summary>
    /// Works out the CRC-32 step for each possible byte, lowest bit first with the reversed
    /// polynomial, so that Chunk needs one lookup per byte instead of eight shifts.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}

/// <summary>A 3x5 pixel font for sheet labels (lower case shown as capitals).</summary>
internal static class TinyFont
{
    /// <summary>
    /// Each glyph is 15 characters, three per row from the top, and Draw indexes all 15. Keys are
    /// lower case because Draw lowers the text first.
    /// </summary>
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['a'] = "010101111101101",
        ['b'] = "110101110101110",
        ['c'] = "011100100100011",
        ['d'] = "110101101101110",
        ['e'] = "111100110100111",
        ['f'] = "111100110100100",
        ['g'] = "011100101101011",
        ['h'] = "101101111101101",
        ['i'] = "111010010010111",
        ['j'] = "001001001101010",
        ['k'] = "101101110101101",
        ['l'] = "100100100100111",
        ['m'] = "101111111101101",
        ['n'] = "110101101101101",
        ['o'] = "010101101101010",
        ['p'] = "110101110100100",
        ['q'] = "010101101110011",
        ['r'] = "110101110101101",
        ['s'] = "011100010001110",
        ['t'] = "111010010010010",
        ['u'] = "101101101101111",
        ['v'] = "101101101101010",
        ['w'] = "101101111111101",
        ['x'] = "101101010101101",
        ['y'] = "101101010010010",
        ['z'] = "111001010100111",
        ['0'] = "111101101101111",
        ['1'] = "010110010010111",
        ['2'] = "110001010100111",
        ['3'] = "110001010001110",
        ['4'] = "101101111001001",
        ['5'] = "111100110001110",
        ['6'] = "011100111101111",
        ['7'] = "111001010010010",
        ['8'] = "111101111101111",
        ['9'] = "111101111001110",
        ['/'] = "001001010100100",
        ['_'] = "000000000000111",
        ['@'] = "010101111100011",
        ['.'] = "000000000000010",
        ['-'] = "000000111000000",
    };

    /// <summary>
    /// Stops before a glyph that would pass maxWidth: 124 pixels hold 31 characters. The caller
    /// must keep x + maxWidth within the row, as the check below guards only the ends of the array.
    /// </summary>
    public static void Draw(byte[] rgba, int width, int x, int y, string text, int maxWidth)
    {
        var cx = x;
        foreach (var ch in text.ToLowerInvariant())
        {
            if (cx + 3 > x + maxWidth)
                break;
            if (Glyphs.TryGetValue(ch, out var g))
            {
                for (var i = 0; i < 15; i++)
                {
                    if (g[i] != '1')
                        continue;
                    // Index 7 gives column 1, row 2: the middle of the glyph.
                    var px = cx + i % 3;
                    var py = y + i / 3;
                    var d = (py * width + px) * 4;
                    if (d >= 0 && d + 3 < rgba.Length)
                        rgba[d] = rgba[d + 1] = rgba[d + 2] = 255;
                }
            }
            // Three pixels of glyph and one of space; a character without a glyph still advances,
            // leaving a gap.
            cx += 4;
        }
    }
}
