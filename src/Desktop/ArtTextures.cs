using System.Diagnostics;
using IdleAngel.Desktop.Art;
using IdleAngel.Engine;
using Microsoft.Xna.Framework.Graphics;

namespace IdleAngel.Desktop;

/// <summary>
/// The art store's pictures as MonoGame textures (see <see cref="TextureCache{T}"/>): uploaded
/// from one reused pixel buffer, premultiplied as the sprite batch blends.
/// </summary>
internal static class ArtTextures
{
    /// <summary>Textures kept beyond what the last two seconds drew: enough that a panel opened again or the last map comes back at once.</summary>
    public const long BudgetBytes = 16L << 20;

    public static TextureCache<Texture2D> Create(GraphicsDevice device, ArtStore store) =>
        new(store, (entry, pixels) => Upload(device, entry, pixels), t => t.Dispose(), BudgetBytes, EngineLog.Write);

    private static Texture2D Upload(GraphicsDevice device, ArtEntry entry, byte[] pixels)
    {
        var texture = new Texture2D(device, entry.Width, entry.Height, false, SurfaceFormat.Color);
        try
        {
            texture.SetData(pixels, 0, entry.ByteCount);
            return texture;
        }
        catch
        {
            texture.Dispose();
            throw;
        }
    }
}

/// <summary>Synthesises the sound library in the background.</summary>
internal static class SoundSource
{
    public static Task<SoundLibrary?> Generate() => Workers.Background(() =>
    {
        try
        {
            var library = SoundLibrary.Shared;
            library.WarmUp();
            return library;
        }
        catch (Exception e)
        {
            EngineLog.Write($"The sound library failed, the game is silent: {e.GetType().Name}: {e.Message}");
            return (SoundLibrary?)null;
        }
    });
}
