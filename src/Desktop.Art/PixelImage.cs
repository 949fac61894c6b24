namespace IdleAngel.Desktop.Art;

/// <summary>
/// A generated picture: straight-alpha RGBA bytes, rows top to bottom, with its anchor and
/// nine-slice border. World size follows the camera's 100 pixels per unit.
/// </summary>
public sealed class PixelImage
{
    public const float PixelsPerUnit = 100f;

    public PixelImage(int width, int height, byte[] rgba, float pivotX = 0.5f, float pivotY = 0.5f, int border = 0)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("Pixel buffer does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
        PivotX = pivotX;
        PivotY = pivotY;
        Border = border;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Width*Height*4 bytes, R G B A, straight (not premultiplied) alpha.</summary>
    public byte[] Rgba { get; }

    /// <summary>Anchor as a fraction of the picture, y down: (0.5, 1) is the bottom centre.</summary>
    public float PivotX { get; }
    public float PivotY { get; }

    /// <summary>Nine-slice inset in pixels for stretchable UI pictures; 0 stretches the whole picture.</summary>
    public int Border { get; }

    public float WorldWidth => Width / PixelsPerUnit;
    public float WorldHeight => Height / PixelsPerUnit;

    public uint PixelAt(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return (uint)(Rgba[i] << 24 | Rgba[i + 1] << 16 | Rgba[i + 2] << 8 | Rgba[i + 3]);
    }

    /// <summary>A copy with colour multiplied by alpha, as premultiplied blending expects.</summary>
    public byte[] ToPremultiplied()
    {
        var result = new byte[Rgba.Length];
        WritePremultiplied(result);
        return result;
    }

    /// <summary>Writes the colours multiplied by alpha into the first Width*Height*4 bytes of <paramref name="destination"/>.</summary>
    public void WritePremultiplied(Span<byte> destination)
    {
        var rgba = Rgba;
        destination = destination[..rgba.Length];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            destination[i] = (byte)((rgba[i] * a + 127) / 255);
            destination[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            destination[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            destination[i + 3] = (byte)a;
        }
    }

    internal PixelImage WithAnchor(float pivotX, float pivotY, int border = 0) => new(Width, Height, Rgba, pivotX, pivotY, border);
}
