using System.Numerics;

namespace IdleAngel.Engine.UI;

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;
}

/// <summary>
/// Anchored layout in virtual pixels, y down from the top-left of the canvas. The anchors pick a region
/// of the parent's rectangle (0..1 each way); <see cref="SizeDelta"/> grows it and
/// <see cref="AnchoredPosition"/> moves its pivot.
/// </summary>
public sealed class RectTransform
{
    internal RectTransform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Fixed size, anchored at one point of the parent (0..1 each way), offset from it.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        Pivot = pivot ?? anchor;
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given margins.</summary>
    public RectTransform Fill(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    public RectF WorldRect
    {
        get
        {
            var parent = ParentRect();
            var minX = parent.X + AnchorMin.X * parent.Width;
            var minY = parent.Y + AnchorMin.Y * parent.Height;
            var maxX = parent.X + AnchorMax.X * parent.Width;
            var maxY = parent.Y + AnchorMax.Y * parent.Height;
            var w = maxX - minX + SizeDelta.X;
            var h = maxY - minY + SizeDelta.Y;
            var pivotX = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X;
            var pivotY = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y;
            return new RectF(pivotX - Pivot.X * w, pivotY - Pivot.Y * h, w, h);
        }
    }

    private RectF ParentRect()
    {
        for (var p = Owner.Parent; p is not null; p = p.Parent)
            if (p.Rect is { } r)
                return r.WorldRect;
        var size = Owner.Scene.Ui.CanvasSize;
        return new RectF(0, 0, size.X, size.Y);
    }
}
