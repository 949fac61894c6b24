/*
 * Decodes a PNG in one pass over its chunks: IHDR gives the size and colour type, and the IDAT
 * pieces are gathered into one zlib stream. After inflating, each row's filter is undone from the
 * row above, and the pixels are widened to RGBA. Formats other than 8-bit, non-interlaced RGB or
 * RGBA throw InvalidDataException. Tests use the resulting Picture to check size, single pixels or
 * the number of colours.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace IdleAngel.EndToEnd.Tests;

/// <summary>Reads 8-bit RGB/RGBA PNG files (what the game's screenshot writes) into RGBA pixels.</summary>
internal static class PngReader
{
    public sealed record Picture(int Width, int Height, byte[] Rgba)
    {
        /// <summary>2 = RGB, 6 = RGBA.</summary>
        public int ColorType { get; init; }

        /// <summary>The filter byte of each row, for checks of how a file was written.</summary>
        public byte[] RowFilters { get; init; } = [];

        public (byte R, byte G, byte B) this[int x, int y]
        {
            get
            {
                // Rows lie top to bottom without padding, 4 bytes a pixel: in a picture 10 wide,
                // pixel (3, 2) starts at (2 * 10 + 3) * 4 = 92.
                var i = (y * Width + x) * 4;
                return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
            }
        }

        /// <summary>Distinct colours on every second pixel of every second row: a screen drawn with its pictures has thousands.</summary>
        public int Colours()
        {
            var colours = new HashSet<int>();
            for (var y = 0; y < Height; y += 2)
                for (var x = 0; x < Width; x += 2)
                {
                    var (r, g, b) = this[x, y];
                    // Packs the three bytes into one int, so that equal colours collide in the
                    // set; alpha is ignored.
                    colours.Add(r << 16 | g << 8 | b);
                }
            return colours.Count;
        }
    }

    public static Picture Read(string path) => Decode(File.ReadAllBytes(path));

    public static Picture Decode(byte[] bytes)
    {
        if (bytes.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(bytes) != 0x89504E470D0A1A0A)
            throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colorType = 0;
        using var idat = new MemoryStream();
        // The first chunk follows the 8-byte signature. The condition makes sure a whole length
        // and type can be read.
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                colorType = data[9];
                if (data[8] != 8 || colorType is not (2 or 6) || data[12] != 0)
                    throw new InvalidDataException($"unsupported PNG: depth {data[8]}, colour type {colorType}, interlace {data[12]}");
            }
            else if (type == "IDAT")
            {
                // One zlib stream may be split over several IDAT chunks at any byte, so it can be
                // inflated only once they are joined.
                idat.Write(data);
            }
            // Length, type and the trailing CRC take 4 bytes each, 12 besides the data.
            at += 12 + length;
        }
        var channels = colorType == 6 ? 4 : 3;
        var stride = width * channels;
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        // Each row carries one filter byte before its pixels: an RGB picture 5 wide and 2 high
        // inflates to (15 + 1) * 2 = 32 bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var pixels = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var filters = new byte[height];
        for (var y = 0; y < height; y++)
        {
            var filter = filters[y] = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are the bytes to the left, above and above left, one whole pixel
                // back. The left one is already decoded because cur is rebuilt in place, so i must
                // ascend.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                cur[i] += filter switch
                {
                    0 => 0,
                    1 => (byte)a,
                    2 => (byte)b,
                    3 => (byte)((a + b) / 2),
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad filter {filter}"),
                };
            }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                pixels[o] = cur[x * channels];
                pixels[o + 1] = cur[x * channels + 1];
                pixels[o + 2] = cur[x * channels + 2];
                pixels[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Picture(width, height, pixels) { ColorType = colorType, RowFilters = filters };
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 15
    /// the estimate is 15, so c wins.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }
}
