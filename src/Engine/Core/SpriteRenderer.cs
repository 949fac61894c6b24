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
}
