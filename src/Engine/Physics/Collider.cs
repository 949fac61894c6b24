/*
 * Tests an object's box against another box or a point, working out its bounds from the owner's
 * position on each read, so moving the object needs no update here.
 */
using System.Numerics;

namespace IdleAngel.Engine.Physics;

/// <summary>An axis-aligned box in world units, centred on its object's position plus <see cref="Offset"/>.</summary>
public sealed class Collider
{
    public Collider(Vector2 size, Vector2 offset = default, bool isTrigger = true)
    {
        Size = size;
        Offset = offset;
        IsTrigger = isTrigger;
    }

    /// <summary>
    /// Set by the SceneObject.Collider setter; until then Center and the tests built on it throw.
    /// </summary>
    public SceneObject Owner { get; internal set; } = null!;
    public Vector2 Size { get; set; }
    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; }
    public bool Enabled { get; set; } = true;

    public Vector2 Center => Owner.Position + Offset;
    public Vector2 Min => Center - Size * 0.5f;
    public Vector2 Max => Center + Size * 0.5f;

    /// <summary>
    /// Overlaps and Contains ignore this, so PhysicsWorld checks it before calling them.
    /// </summary>
    internal bool IsLive => Enabled && !Owner.IsDestroyed && !Owner.DestroyRequested && Owner.ActiveInHierarchy;

    public bool Overlaps(Vector2 center, Vector2 size)
    {
        var a = Center;
        // Boxes meet while their centres are within the summed half sizes: widths 2 and 4 overlap
        // up to 3 apart, touching edges included.
        var half = (Size + size) * 0.5f;
        return MathF.Abs(a.X - center.X) <= half.X && MathF.Abs(a.Y - center.Y) <= half.Y;
    }

    public bool Contains(Vector2 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }
}
