using Microsoft.Xna.Framework.Graphics;

namespace IdleAngel.Desktop;

/// <summary>
/// The art library's pictures as textures, made once at start. Names the library does not have
/// are drawn by the renderer as flat rounded boxes in the widget's colour.
/// </summary>
internal sealed class ArtTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    public ArtTextures(GraphicsDevice device, IEnumerable<(string Name, int Width, int Height, byte[] Rgba)> pictures)
    {
        foreach (var (name, width, height, rgba) in pictures)
        {
            if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
                continue;
            var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
            texture.SetData(Premultiply(rgba, width * height));
            _textures[name] = texture;
        }
    }

    public int Count => _textures.Count;

    public Texture2D? Get(string name) => name.Length > 0 && _textures.TryGetValue(name, out var t) ? t : null;

    // SpriteBatch blends premultiplied colour; the library gives straight alpha.
    private static byte[] Premultiply(byte[] rgba, int pixels)
    {
        var data = new byte[pixels * 4];
        for (var i = 0; i < pixels * 4; i += 4)
        {
            var a = rgba[i + 3];
            data[i] = (byte)(rgba[i] * a / 255);
            data[i + 1] = (byte)(rgba[i + 1] * a / 255);
            data[i + 2] = (byte)(rgba[i + 2] * a / 255);
            data[i + 3] = a;
        }
        return data;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            t.Dispose();
        _textures.Clear();
    }
}

/// <summary>Where pictures and sounds come from. The one seam to the procedural art library.</summary>
internal static class ArtSource
{
    // TODO(art): read the pictures from the art library in src/Desktop/Art once it lands.
    public static IEnumerable<(string Name, int Width, int Height, byte[] Rgba)> Pictures() => [];

    // TODO(art): read the sounds (WAV bytes by name) from the art library once it lands.
    public static byte[]? Sound(string name) => null;
}
