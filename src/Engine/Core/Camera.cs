/*
 * Converts points between world and screen, with Position shown at the viewport's centre; the two
 * methods are inverses, so they must change together.
 */
using System.Numerics;

namespace IdleAngel.Engine;

/// <summary>Maps world units (y up) to the virtual screen (pixels, y down).</summary>
public sealed class Camera
{
    public Vector2 Position { get; set; }
    public float PixelsPerUnit { get; set; } = 100f;
    public Vector2 ViewportSize { get; set; } = new(720, 1280);

    public Vector2 WorldToScreen(Vector2 world)
    {
        var d = (world - Position) * PixelsPerUnit;
        // Y is subtracted to flip the axis: with the defaults, world (1, 2) lands at (460, 440).
        return new Vector2(ViewportSize.X * 0.5f + d.X, ViewportSize.Y * 0.5f - d.Y);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var d = new Vector2(screen.X - ViewportSize.X * 0.5f, ViewportSize.Y * 0.5f - screen.Y);
        return Position + d / PixelsPerUnit;
    }
}
