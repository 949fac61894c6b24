using System.Numerics;

namespace IdleAngel.Engine;

/// <summary>What the host draws for a world object: a named image, tinted, sized in world units.</summary>
public sealed class SpriteRenderer
{
    public string Sprite { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public bool FlipX { get; set; }
    public int SortingOrder { get; set; }
    public bool Visible { get; set; } = true;

    /// <summary>How the picture is drawn beyond its tint: its texture and an outline. None by default.</summary>
    public SpriteMaterial? Material { get; set; }
}

/// <summary>
/// The drawing properties of a sprite, as a shader would take them: "_MainTex" (a picture that
/// stands in for <see cref="SpriteRenderer.Sprite"/>), and the outline's "_Size", colour,
/// "_SpriteUVs" and "_PivotCorrection". The host draws the outline from them.
/// </summary>
public sealed class SpriteMaterial
{
    /// <summary>The picture drawn instead of the renderer's sprite, when set (flipbooks change it).</summary>
    public string? MainTex { get; set; }

    /// <summary>Outline width in screen pixels; 0 draws none.</summary>
    public float Size { get; set; }

    public Rgba OutlineColor { get; set; } = Rgba.White;

    /// <summary>The sprite's rectangle within its texture: x min, y min, x max, y max, as fractions.</summary>
    public Vector4 SpriteUVs { get; set; } = new(0, 0, 1, 1);

    /// <summary>The pivot's offset from the sprite's centre, scaled by the outline size − 1.</summary>
    public Vector2 PivotCorrection { get; set; }
}
