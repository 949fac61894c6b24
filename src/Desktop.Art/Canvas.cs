/*
 * Draws antialiased cartoon art into float buffers and turns it into 8-bit images. A Shape pairs a
 * signed-distance function with a bounding box, and its operators wrap these functions in new
 * ones, so nothing is rasterised until Fill or Glow samples the result at pixel centres. Coverage
 * comes from the distance and colour from a Paint; Blend or Add then writes premultiplied pixels,
 * which ToImage converts back to straight alpha. Canvases share a static buffer pool, filled by
 * Dispose and emptied by DrainPool. Noise and Dice supply repeatable pseudo-random values from
 * integer seeds.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace IdleAngel.Desktop.Art;

/// <summary>Straight-alpha colour with float channels 0..1.</summary>
internal readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    /// <summary>
    /// The named colours are straight alpha, so Clear is black with zero alpha; passing it to
    /// Canvas.Clear leaves all four channels at 0.
    /// </summary>
    public static readonly Color4 White = new(1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0);
    public static readonly Color4 Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Reads 0xRRGGBB and ignores the top byte, so opacity comes from the second argument. 0xFF8000
    /// gives R = 1, G = 128/255 (about 0.502) and B = 0.
    /// </summary>
    public static Color4 Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    public Color4 WithA(float a) => this with { A = a };

    /// <summary>
    /// Scales the channels towards black and leaves alpha alone: with t = 0.28 a channel of 0.5
    /// becomes 0.36. t is not clamped, so keep it within 0..1.
    /// </summary>
    public Color4 Darker(float t) => new(R * (1 - t), G * (1 - t), B * (1 - t), A);

    /// <summary>
    /// Closes the fraction t of each channel's gap to white, so 0.5 with t = 0.35 becomes 0.675 and
    /// a channel already at 1 stays there.
    /// </summary>
    public Color4 Lighter(float t) => new(R + (1 - R) * t, G + (1 - G) * t, B + (1 - B) * t, A);

    /// <summary>Deep, saturated rim colour for the cartoon outline.</summary>
    public Color4 Ink() => new(R * 0.35f + 0.04f, G * 0.3f + 0.03f, B * 0.4f + 0.07f, A);

    public static Color4 Lerp(Color4 a, Color4 b, float t)
    {
        // The gradient paints pass unclamped positions and rely on this clamp to hold the end
        // colours beyond their range.
        t = Math.Clamp(t, 0, 1);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}

/// <summary>
/// Takes a point in canvas pixels, where pixel (x, y) has its centre at (x + 0.5, y + 0.5), and
/// gives the signed distance that Fill turns into coverage.
/// </summary>
internal delegate float Sdf(float x, float y);

/// <summary>
/// Returns straight colour for a point in canvas pixels; Blend does the premultiplying, so a paint
/// must not.
/// </summary>
internal delegate Color4 Paint(float x, float y);

/// <summary>A signed distance field (negative inside, in pixels) with a bounding box.</summary>
internal sealed class Shape(Sdf distance, float minX, float minY, float maxX, float maxY, bool cullable = true)
{
    /// <summary>
    /// Combined shapes call their sources' functions on each sample, so the cost per pixel grows
    /// with the number of shapes nested inside.
    /// </summary>
    public Sdf Distance { get; } = distance;

    /// <summary>
    /// The distance never overstates the true one, so whole blocks far from the edge can be skipped.
    /// Hand-made fields that only mark inside/outside pass false.
    /// </summary>
    public bool Cullable { get; } = cullable;
    /// <summary>
    /// The box limits which pixels Fill and Glow visit. One that is too small clips the drawing,
    /// while one that is too large only costs time.
    /// </summary>
    public float MinX { get; } = minX;
    public float MinY { get; } = minY;
    public float MaxX { get; } = maxX;
    public float MaxY { get; } = maxY;

    public float CenterX => (MinX + MaxX) / 2;
    public float CenterY => (MinY + MaxY) / 2;

    public static Shape Circle(float cx, float cy, float r) =>
        new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, cx - r, cy - r, cx + r, cy + r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        // Nearly equal radii take the cheaper exact circle. Both radii must be above zero, since
        // the general case divides by them.
        if (MathF.Abs(rx - ry) < 0.01f)
            return Circle(cx, cy, rx);
        // True distance by a few steps of projecting onto the curve (an estimate would bend glows
        // into boxes around flat ellipses).
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // The ellipse is symmetric, so the point is folded into the first quadrant and the
            // search starts from the 45 degree direction.
            var px = MathF.Abs(x - cx);
            var py = MathF.Abs(y - cy);
            float tx = 0.70710678f, ty = 0.70710678f;
            for (var i = 0; i < 3; i++)
            {
                // (ex, ey) is the centre of curvature at the current guess. Treating the curve
                // there as a circle of radius r, the step projects the point onto that circle and
                // maps it back to a unit direction (tx, ty).
                var ex = (rx * rx - ry * ry) * tx * tx * tx / rx;
                var ey = (ry * ry - rx * rx) * ty * ty * ty / ry;
                var vx = rx * tx - ex;
                var vy = ry * ty - ey;
                var qx = px - ex;
                var qy = py - ey;
                var r = MathF.Sqrt(vx * vx + vy * vy);
                // The floor avoids dividing by zero when the point sits exactly on the centre of
                // curvature; the one on t does the same for a zero-length direction.
                var q = MathF.Max(MathF.Sqrt(qx * qx + qy * qy), 1e-6f);
                tx = Math.Clamp((qx * r / q + ex) / rx, 0, 1);
                ty = Math.Clamp((qy * r / q + ey) / ry, 0, 1);
                var t = MathF.Max(MathF.Sqrt(tx * tx + ty * ty), 1e-6f);
                tx /= t;
                ty /= t;
            }
            var dx = px - rx * tx;
            var dy = py - ry * ty;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            // The root gives only an unsigned distance, so the ellipse equation picks the sign: a
            // value below 1 means inside.
            return (px * px) / (rx * rx) + (py * py) / (ry * ry) < 1 ? -d : d;
        }, cx - rx, cy - ry, cx + rx, cy + ry);
    }

    public static Shape RoundRect(float x, float y, float w, float h, float r)
    {
        var cx = x + w / 2;
        var cy = y + h / 2;
        // The field is a smaller box, inset by r, grown back by r. For a 40 by 20 rectangle with r
        // = 5 the half sizes are 15 and 5; at the centre qx = -15 and qy = -5, so the result is -5
        // - 5 = -10, the distance to the nearest side. Keep r at or below half the shorter side so
        // neither half size goes negative.
        var hx = w / 2 - r;
        var hy = h / 2 - r;
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (px, py) =>
        {
            var qx = MathF.Abs(px - cx) - hx;
            var qy = MathF.Abs(py - cy) - hy;
            var ox = MathF.Max(qx, 0);
            var oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }, x, y, x + w, y + h);
    }

    /// <summary>A line segment with round ends; radius may taper from a to b.</summary>
    public static Shape Capsule(float ax, float ay, float bx, float by, float ra, float rb = -1)
    {
        // A negative rb, the default, means no taper.
        if (rb < 0)
            rb = ra;
        var dx = bx - ax;
        var dy = by - ay;
        // The floor lets a and b coincide: h is then 0 and the result is a circle of radius ra.
        var len2 = MathF.Max(dx * dx + dy * dy, 1e-6f);
        var r = MathF.Max(ra, rb);
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var px = x - ax;
            var py = y - ay;
            // h is how far along the segment the nearest point lies, and clamping it to 0..1
            // produces the round ends. The radius is interpolated with the same h.
            var h = Math.Clamp((px * dx + py * dy) / len2, 0, 1);
            var ex = px - dx * h;
            var ey = py - dy * h;
            return MathF.Sqrt(ex * ex + ey * ey) - (ra + (rb - ra) * h);
        }, MathF.Min(ax, bx) - r, MathF.Min(ay, by) - r, MathF.Max(ax, bx) + r, MathF.Max(ay, by) + r);
    }

    /// <summary>
    /// The outline closes itself from the last point to the first and may wind either way. At least
    /// one point is needed, because Min throws on an empty array. The array is captured, not
    /// copied: changing it later would move the edges but not the box.
    /// </summary>
    public static Shape Polygon(params Vector2[] pts)
    {
        var minX = pts.Min(p => p.X);
        var minY = pts.Min(p => p.Y);
        var maxX = pts.Max(p => p.X);
        var maxY = pts.Max(p => p.Y);
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var p = new Vector2(x, y);
            var d = Vector2.DistanceSquared(p, pts[0]);
            var s = 1f;
            // j trails i by one and starts at the last point, so the first pass handles the
            // closing edge.
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
            {
                var e = pts[j] - pts[i];
                var w = p - pts[i];
                // b runs from the nearest point on this edge to p. The clamp stops at the edge's
                // ends, and the floor copes with two equal neighbouring points.
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-6f), 0, 1);
                d = MathF.Min(d, Vector2.Dot(b, b));
                // Together these tell whether a horizontal ray from p crosses the edge. Each
                // crossing flips s, which starts at 1 for outside, so an odd count means inside
                // and self-crossing outlines follow the even-odd rule. Using >= at one end and <
                // at the other counts a shared vertex once.
                var c1 = p.Y >= pts[i].Y;
                var c2 = p.Y < pts[j].Y;
                var c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                    s = -s;
            }
            return s * MathF.Sqrt(d);
        }, minX, minY, maxX, maxY);
    }

    public static Shape Polygon(params float[] xy)
    {
        // Values are read as x, y pairs; a trailing odd value is dropped, so seven numbers make
        // three points.
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++)
            pts[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return Polygon(pts);
    }

    /// <summary>A band of a circle between two angles (radians, y down so positive turns clockwise).</summary>
    public static Shape Arc(float cx, float cy, float r, float thickness, float a0, float a1)
    {
        // Angles are measured from the middle of the sweep, so one comparison with half covers
        // both ends and the order of a0 and a1 doesn't matter. From 0 to pi/2, mid and half are
        // both pi/4.
        var mid = (a0 + a1) / 2;
        var half = MathF.Abs(a1 - a0) / 2;
        var t = thickness / 2;
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var px = x - cx;
            var py = y - cy;
            var ang = MathF.Atan2(py, px) - mid;
            // Brings the difference into -pi..pi, so an arc that crosses the jump in Atan2 still
            // tests as one piece.
            ang = MathF.IEEERemainder(ang, MathF.Tau);
            if (MathF.Abs(ang) <= half)
                return MathF.Abs(MathF.Sqrt(px * px + py * py) - r) - t;
            // Outside the sweep the nearer end point decides, and its distance less half the
            // thickness gives a round cap.
            var ea = mid + (ang > 0 ? half : -half);
            var ex = cx + MathF.Cos(ea) * r;
            var ey = cy + MathF.Sin(ea) * r;
            return MathF.Sqrt((x - ex) * (x - ex) + (y - ey) * (y - ey)) - t;
        }, cx - r - t, cy - r - t, cx + r + t, cy + r + t);
    }

    /// <summary>Crescent-shaped slash: a disc minus an offset disc.</summary>
    public static Shape Crescent(float cx, float cy, float r, float ox, float oy, float r2) =>
        Circle(cx, cy, r).Subtract(Circle(cx + ox, cy + oy, r2));

    /// <summary>
    /// Places outer and inner vertices in turn, pi / points apart: five points give ten vertices 36
    /// degrees apart. With y down, the default rotation of -pi/2 puts the first tip straight up.
    /// </summary>
    public static Shape Star(float cx, float cy, float outer, float inner, int points, float rotation = -MathF.PI / 2)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = rotation + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(pts);
    }

    public static Shape Heart(float cx, float cy, float size)
    {
        // Proportions hang on half the size. For size 100 the two lobes have radius 27.5, centred
        // 25 to each side and 12.5 above cy, and the triangle's tip lies 47.5 below cy.
        var s = size / 2;
        var l = Circle(cx - s * 0.5f, cy - s * 0.25f, s * 0.55f);
        var r = Circle(cx + s * 0.5f, cy - s * 0.25f, s * 0.55f);
        var bottom = Polygon(cx - s * 1.02f, cy - s * 0.05f, cx + s * 1.02f, cy - s * 0.05f, cx, cy + s * 0.95f);
        return l.Union(r).Union(bottom);
    }

    /// <summary>
    /// The smaller distance wins, so a point inside either shape is inside the result. One source
    /// that isn't cullable makes the whole union so.
    /// </summary>
    public Shape Union(Shape o) =>
        new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Min(Distance(x, y), o.Distance(x, y)), MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY), Cullable && o.Cullable);

    /// <summary>Union with a rounded seam of width k.</summary>
    public Shape SmoothUnion(Shape o, float k) =>
        new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            // h goes to 1 where a is nearer by k or more and to 0 where b is, leaving the plain
            // union there. Between them the last term pulls the surface out by up to k / 4: with k
            // = 8 and a = b = 2, h is 0.5 and the result is 2 - 2 = 0, on the edge. k must not be
            // zero.
            var a = Distance(x, y);
            var b = o.Distance(x, y);
            var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0, 1);
            return b + (a - b) * h - k * h * (1 - h);
        }, MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY), Cullable && o.Cullable);

    /// <summary>
    /// Negating o swaps its inside and outside, and the larger distance keeps what is in this shape
    /// but not in o. Cutting can't extend the shape, so the box stays.
    /// </summary>
    public Shape Subtract(Shape o) => new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Max(Distance(x, y), -o.Distance(x, y)), MinX, MinY, MaxX, MaxY, Cullable && o.Cullable);

    /// <summary>
    /// Only the overlap of the boxes can hold pixels. Boxes that lie well apart give a minimum
    /// above the maximum, and the loops in Fill then run zero times.
    /// </summary>
    public Shape Intersect(Shape o) =>
        new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => MathF.Max(Distance(x, y), o.Distance(x, y)), MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY), Cullable && o.Cullable);

    /// <summary>Grows (positive) or shrinks the shape by a distance.</summary>
    public Shape Grow(float d) => new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Distance(x, y) - d, MinX - d, MinY - d, MaxX + d, MaxY + d, Cullable);

    /// <summary>
    /// Moving the shape one way means sampling the source the opposite way, hence the minus signs
    /// here against the plus signs in the box.
    /// </summary>
    public Shape Translate(float dx, float dy) => new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Distance(x - dx, y - dy), MinX + dx, MinY + dy, MaxX + dx, MaxY + dy, Cullable);

    /// <summary>Rotates about (px, py) by an angle in radians (clockwise on screen).</summary>
    public Shape Rotate(float angle, float px, float py)
    {
        // Shapes are immutable, so the same instance can be returned.
        if (angle == 0)
            return this;
        var c = MathF.Cos(angle);
        var s = MathF.Sin(angle);
        // The new box encloses the four turned corners, so it is generally looser than the shape
        // itself. Repeated turns keep loosening it.
        var corners = new[] { (MinX, MinY), (MaxX, MinY), (MinX, MaxY), (MaxX, MaxY) }
            .Select(p => (X: px + (p.Item1 - px) * c - (p.Item2 - py) * s, Y: py + (p.Item1 - px) * s + (p.Item2 - py) * c)).ToArray();
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var dx = x - px;
            var dy = y - py;
            // Samples through the inverse turn, which is why the signs of s are opposite to those
            // used for the corners.
            return Distance(px + dx * c + dy * s, py - dx * s + dy * c);
        }, corners.Min(p => p.X), corners.Min(p => p.Y), corners.Max(p => p.X), corners.Max(p => p.Y), Cullable);
    }

    /// <summary>Scales about (px, py); distances stay in pixels.</summary>
    public Shape Scale(float sx, float sy, float px, float py)
    {
        // Distances are multiplied by the smaller factor so the field doesn't overstate and
        // culling stays valid. With sx = 2 and sy = 1, a point 10 pixels beyond the right edge is
        // 5 away in the source and reports 5. Neither factor may be zero.
        var m = MathF.Min(MathF.Abs(sx), MathF.Abs(sy));
        var x0 = px + (MinX - px) * sx;
        var x1 = px + (MaxX - px) * sx;
        var y0 = py + (MinY - py) * sy;
        var y1 = py + (MaxY - py) * sy;
        // A negative factor mirrors the shape and swaps the box's ends, so they are sorted again.
        return new([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Distance(px + (x - px) / sx, py + (y - py) / sy) * m, MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1), Cullable);
    }
}

/// <summary>Paints: gradients and simple cartoon shading.</summary>
internal static class Paints
{
    public static Paint Solid(Color4 c) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, _) => c;

    public static Paint Linear(float x0, float y0, Color4 c0, float x1, float y1, Color4 c1)
    {
        var dx = x1 - x0;
        var dy = y1 - y0;
        // Equal end points would divide by zero; with the floor the projection is 0 and the paint
        // is c0 throughout.
        var len2 = MathF.Max(dx * dx + dy * dy, 1e-6f);
        // Projects the point onto the line from (x0, y0) to (x1, y1), so colour is constant across
        // it and runs from 0 to 1 along it.
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) => Color4.Lerp(c0, c1, ((x - x0) * dx + (y - y0) * dy) / len2);
    }

    public static Paint Vertical(float y0, Color4 c0, float y1, Color4 c1) => Linear(0, y0, c0, 0, y1, c1);

    /// <summary>
    /// Spaces the stops evenly from y0 to y1. It needs at least two stops, and y0 must differ from
    /// y1.
    /// </summary>
    public static Paint Vertical(float y0, float y1, params Color4[] stops) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, y) =>
    {
        // With three stops over 0..100, y = 75 gives t = 1.5 and i = 1, so the colour is halfway
        // between the second and third stops.
        var t = Math.Clamp((y - y0) / (y1 - y0), 0, 1) * (stops.Length - 1);
        // At the lower end t equals the last index; the limit keeps i + 1 inside the array and
        // yields the last stop exactly.
        var i = Math.Min((int)t, stops.Length - 2);
        return Color4.Lerp(stops[i], stops[i + 1], t - i);
    };

    public static Paint Radial(float cx, float cy, float r, Color4 inner, Color4 outer) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        Color4.Lerp(inner, outer, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r);

    /// <summary>Soft ball shading lit from the upper left of a shape's box.</summary>
    public static Paint Shaded(Shape s, Color4 baseColor, float light = 0.35f, float dark = 0.28f)
    {
        // The highlight sits at 32% and 25% of the box and the falloff spans 95% of its longer
        // side. For a 100 by 100 box at the origin that is a light at (32, 25) with the base
        // colour reached 42.75 pixels away, darkening from there on.
        var cx = s.MinX + (s.MaxX - s.MinX) * 0.32f;
        var cy = s.MinY + (s.MaxY - s.MinY) * 0.25f;
        var r = MathF.Max(s.MaxX - s.MinX, s.MaxY - s.MinY) * 0.95f;
        var hi = baseColor.Lighter(light);
        var lo = baseColor.Darker(dark);
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y) =>
        {
            var t = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r;
            return t < 0.45f ? Color4.Lerp(hi, baseColor, t / 0.45f) : Color4.Lerp(baseColor, lo, (t - 0.45f) / 0.55f);
        };
    }
}

/// <summary>
/// Float RGBA drawing surface (premultiplied inside) with antialiased shape fills. With WrapX the
/// surface is a horizontal tile: anything drawn past an edge continues on the other side.
/// </summary>
internal sealed class Canvas : IDisposable
{
    // Buffers are large (LOH-sized); recycling them keeps parallel generation free of full GCs.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, System.Collections.Concurrent.ConcurrentBag<float[]>> Pool = new();

    /// <summary>
    /// Four floats per pixel in R, G, B, A order, row by row, with colour already multiplied by
    /// alpha. Code that writes here directly must keep that form.
    /// </summary>
    private float[] _px;

    public Canvas(int width, int height, bool wrapX = false)
    {
        Width = width;
        Height = height;
        WrapX = wrapX;
        var length = width * height * 4;
        if (Pool.TryGetValue(length, out var bag) && bag.TryTake(out var buffer))
        {
            // A recycled buffer still holds the previous drawing, while a new array starts at
            // zero.
            Array.Clear(buffer);
            _px = buffer;
        }
        else
            _px = new float[length];
    }

    /// <summary>Lets the recycled buffers go once generation is over (they are large).</summary>
    public static void DrainPool() => Pool.Clear();

    /// <summary>Hands the buffer back for reuse; the canvas must not be used afterwards.</summary>
    public void Dispose()
    {
        var buffer = _px;
        if (buffer.Length == 0)
            return;
        // The empty array makes a second Dispose return early, so a buffer can't enter the pool
        // twice and end up shared by two canvases.
        _px = [];
        Pool.GetOrAdd(buffer.Length, _ => []).Add(buffer);
    }

    public int Width { get; }
    public int Height { get; }
    public bool WrapX { get; }

    /// <summary>
    /// Overwrites instead of blending, so it also removes what was drawn before.
    /// </summary>
    public void Clear(Color4 c)
    {
        for (var i = 0; i < _px.Length; i += 4)
        {
            _px[i] = c.R * c.A;
            _px[i + 1] = c.G * c.A;
            _px[i + 2] = c.B * c.A;
            _px[i + 3] = c.A;
        }
    }

    /// <summary>
    /// Source-over in premultiplied form: the new colour is scaled by its own alpha and the old
    /// pixel by what is left. Half-transparent white over opaque black gives 0.5 in each colour
    /// channel and alpha 0.5 + 1 * 0.5 = 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Blend(int x, int y, Color4 c, float coverage)
    {
        var a = c.A * coverage;
        if (a <= 0 || !TryOffset(x, y, out var i))
            return;
        var k = 1 - a;
        _px[i] = c.R * a + _px[i] * k;
        _px[i + 1] = c.G * a + _px[i + 1] * k;
        _px[i + 2] = c.B * a + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    /// <summary>Adds light (for glows and sparkles).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(int x, int y, Color4 c, float amount)
    {
        var a = c.A * amount;
        if (a <= 0 || !TryOffset(x, y, out var i))
            return;
        _px[i] = MathF.Min(1, _px[i] + c.R * a);
        _px[i + 1] = MathF.Min(1, _px[i + 1] + c.G * a);
        _px[i + 2] = MathF.Min(1, _px[i + 2] + c.B * a);
        // Alpha rises as well, so light added over an empty area shows up in the final image.
        _px[i + 3] = MathF.Min(1, _px[i + 3] + a);
    }

    /// <summary>Where pixel (x, y) starts in the buffer; a tile wraps x round, else off the surface is false.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool TryOffset(int x, int y, out int offset)
    {
        // C# keeps the sign of the dividend in %, so the width is added back: in a 64 wide tile x
        // = -1 becomes 63. Rows don't wrap.
        if (WrapX)
            x = ((x % Width) + Width) % Width;
        // Cast to uint, a negative value becomes very large, so one comparison checks both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            offset = 0;
            return false;
        }
        offset = (y * Width + x) * 4;
        return true;
    }

    public void Fill(Shape s, Color4 c) => Fill(s, (_, _) => c);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape s, Paint paint, float softness = 1f)
    {
        // The box is padded by the soft edge plus a pixel, because coverage reaches past the zero
        // line. A tile leaves x unclamped: Blend wraps the pixel, while distance and paint still
        // see the continuous position across the seam.
        var x0 = (int)MathF.Floor(s.MinX - softness - 1);
        var x1 = (int)MathF.Ceiling(s.MaxX + softness + 1);
        var y0 = Math.Max(0, (int)MathF.Floor(s.MinY - softness - 1));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(s.MaxY + softness + 1));
        if (!WrapX)
        {
            x0 = Math.Max(0, x0);
            x1 = Math.Min(Width - 1, x1);
        }
        else if (x1 - x0 >= Width)
        {
            // A box wider than the tile would visit some columns twice and blend translucent paint
            // over itself, so the loop is held to one pass.
            x0 = 0;
            x1 = Width - 1;
        }
        // softness is the width of the edge ramp in pixels and must be above zero. Coverage is 0.5
        // on the edge itself; with softness 4, a point 1 pixel inside gets 0.5 + 0.25 = 0.75.
        var inv = 1f / softness;
        const int block = 8;
        // Half the diagonal of an 8 pixel block, with 30% slack for fields that run slightly high,
        // plus the soft edge and a pixel: about 9.35 at softness 1.
        var reach = block * 0.7072f * 1.3f + softness + 1;
        for (var by = y0; by <= y1; by += block)
        {
            var byEnd = Math.Min(y1, by + block - 1);
            for (var bx = x0; bx <= x1; bx += block)
            {
                var bxEnd = Math.Min(x1, bx + block - 1);
                // One sample at the block's centre can rule out up to 64 pixels. The + 1 is there
                // because the last pixel ends at bxEnd + 1: pixels 0 to 7 have their centre at 4.
                if (s.Cullable && s.Distance((bx + bxEnd + 1) * 0.5f, (by + byEnd + 1) * 0.5f) > reach)
                    continue;
                for (var y = by; y <= byEnd; y++)
                {
                    var fy = y + 0.5f;
                    for (var x = bx; x <= bxEnd; x++)
                    {
                        var fx = x + 0.5f;
                        var d = s.Distance(fx, fy);
                        var cov = 0.5f - d * inv;
                        if (cov <= 0)
                            continue;
                        Blend(x, y, paint(fx, fy), cov >= 1 ? 1 : cov);
                    }
                }
            }
        }
    }

    /// <summary>Cartoon part: an ink rim of the given width, then the shaded fill.</summary>
    public void Part(Shape s, Color4 fill, float rim = 3f, Paint? paint = null, Color4? ink = null)
    {
        // The grown silhouette goes down first and the fill then covers its middle, leaving the
        // rim visible. In the other order the ink would hide the fill. A rim of zero or less draws
        // no ink.
        if (rim > 0)
            Fill(s.Grow(rim), ink ?? fill.Ink());
        Fill(s, paint ?? Paints.Shaded(s, fill));
    }

    /// <summary>A soft glow: light that fades out over radius beyond the shape's edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Glow(Shape s, Color4 c, float radius, float strength = 1f, bool additive = false)
    {
        // Only the box of the grown shape is used; distances below are still measured from the
        // original edge.
        var g = s.Grow(radius);
        var x0 = (int)MathF.Floor(g.MinX);
        var x1 = (int)MathF.Ceiling(g.MaxX);
        var y0 = Math.Max(0, (int)MathF.Floor(g.MinY));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(g.MaxY));
        if (!WrapX)
        {
            x0 = Math.Max(0, x0);
            x1 = Math.Min(Width - 1, x1);
        }
        const int block = 8;
        var reach = radius + block * 0.7072f * 1.3f + 1;
        for (var by = y0; by <= y1; by += block)
        {
            var byEnd = Math.Min(y1, by + block - 1);
            for (var bx = x0; bx <= x1; bx += block)
            {
                var bxEnd = Math.Min(x1, bx + block - 1);
                if (s.Cullable && s.Distance((bx + bxEnd + 1) * 0.5f, (by + byEnd + 1) * 0.5f) > reach)
                    continue;
                for (var y = by; y <= byEnd; y++)
                {
                    for (var x = bx; x <= bxEnd; x++)
                    {
                        var d = s.Distance(x + 0.5f, y + 0.5f);
                        // Full strength inside the shape, then a squared falloff: with radius 20,
                        // a pixel 10 outside has t = 0.5 and receives a quarter of the strength.
                        // As the inside is lit too, draw the glow before a figure that should stay
                        // on top of it.
                        var t = d <= 0 ? 1 : 1 - d / radius;
                        if (t <= 0)
                            continue;
                        var amount = t * t * strength;
                        if (additive)
                            Add(x, y, c, amount);
                        else
                            Blend(x, y, c, amount);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Fills everything below a height profile (top edge antialiased), down to <paramref name="bottom"/>.
    /// A periodic profile keeps a tile seamless.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillProfile(Func<float, float> top, Paint paint, float bottom = float.MaxValue)
    {
        // The default bottom is far beyond any surface, so Height decides.
        var yEnd = (int)MathF.Min(Height, MathF.Ceiling(bottom));
        for (var x = 0; x < Width; x++)
        {
            // The profile is sampled once per column, at the pixel's centre.
            var t = top(x + 0.5f);
            var y0 = Math.Max(0, (int)MathF.Floor(t));
            for (var y = y0; y < yEnd; y++)
            {
                // The share of the row below the top edge: a top of 10.3 starts at row 10 with
                // 0.7, and later rows clamp to 1. A fractional bottom trims the last row in the
                // same way, so 20.25 leaves row 20 at a quarter.
                var cov = Math.Clamp(y + 1 - t, 0, 1);
                if (y + 1 > bottom)
                    cov *= bottom - y;
                if (cov > 0)
                    Blend(x, y, paint(x + 0.5f, y + 0.5f), cov);
            }
        }
    }

    /// <summary>Fills every pixel from a function of its position (fast, for skies and textures).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillAll(Func<int, int, Color4> f, int y0 = 0, int y1 = -1)
    {
        // A negative y1 means down to the last row; otherwise y1 is exclusive. Colours go through
        // Blend, so translucent ones mix with what is already there.
        if (y1 < 0)
            y1 = Height;
        for (var y = y0; y < y1; y++)
        {
            for (var x = 0; x < Width; x++)
                Blend(x, y, f(x, y), 1);
        }
    }

    /// <summary>Applies a per-pixel change to every covered pixel (straight colour in and out).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Map(Func<Color4, int, int, Color4> f)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = (y * Width + x) * 4;
                var a = _px[i + 3];
                // Skipping empty pixels avoids dividing by zero alpha, and it means f can recolour
                // or erase pixels but not fill empty ones.
                if (a <= 0)
                    continue;
                var c = f(new Color4(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a), x, y);
                _px[i] = c.R * c.A;
                _px[i + 1] = c.G * c.A;
                _px[i + 2] = c.B * c.A;
                _px[i + 3] = c.A;
            }
        }
    }

    /// <summary>Alpha of this canvas, blurred; used for outer glows of whole figures.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] BlurredAlpha(int radius)
    {
        // Returns a new array with one value per pixel, row by row, leaving the canvas untouched.
        var a = new float[Width * Height];
        for (var i = 0; i < a.Length; i++)
            a[i] = _px[i * 4 + 3];
        var tmp = new float[a.Length];
        for (var pass = 0; pass < 2; pass++)
        {
            // Blurs across into tmp and back down into a, so the result ends in a after both
            // passes. Running the box twice softens the falloff and spreads it up to twice the
            // radius.
            BoxBlur(a, tmp, Width, Height, radius, horizontal: true);
            BoxBlur(tmp, a, Width, Height, radius, horizontal: false);
        }
        return a;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxBlur(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        var n = horizontal ? w : h;
        var lines = horizontal ? h : w;
        // The divisor stays fixed and samples beyond the ends count as zero, so the blur fades at
        // the borders, also on a wrapping canvas.
        var norm = 1f / (2 * r + 1);
        for (var l = 0; l < lines; l++)
        {
            // A running sum makes the cost independent of r: each step adds the value entering the
            // window and drops the one leaving. With r = 1, the values 0, 3, 0 become 1, 1, 1. src
            // and dst must be different arrays, because values behind the current position are
            // read again.
            float sum = 0;
            for (var k = 0; k <= r && k < n; k++)
                sum += Get(k);
            for (var i = 0; i < n; i++)
            {
                Set(i, sum * norm);
                sum += (i + r + 1 < n ? Get(i + r + 1) : 0) - (i - r >= 0 ? Get(i - r) : 0);
            }

            float Get(int i) => horizontal ? src[l * w + i] : src[i * w + l];
            void Set(int i, float v)
            {
                if (horizontal)
                    dst[l * w + i] = v;
                else
                    dst[i * w + l] = v;
            }
        }
    }

    /// <summary>Puts a glow of the given colour behind what is drawn (from a blurred copy of the alpha).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void GlowBehind(Color4 c, int radius, float strength)
    {
        var a = BlurredAlpha(radius);
        for (var i = 0; i < a.Length; i++)
        {
            // A strength above 1 thickens the faint outer part of the blur, with the product
            // capped at 1.
            var g = Math.Min(1f, a[i] * strength) * c.A;
            if (g <= 0)
                continue;
            var p = i * 4;
            // Only the transparent share of a pixel takes the glow, so opaque pixels don't change.
            // With alpha 0.5 and g = 0.4 the pixel gains 0.2 and ends at 0.7.
            var k = 1 - _px[p + 3];
            _px[p] += c.R * g * k;
            _px[p + 1] += c.G * g * k;
            _px[p + 2] += c.B * g * k;
            _px[p + 3] += g * k;
        }
    }

    /// <summary>Draws another canvas on top at an offset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Canvas src, int dx, int dy, float opacity = 1f)
    {
        for (var y = 0; y < src.Height; y++)
        {
            var ty = y + dy;
            if ((uint)ty >= (uint)Height)
                continue;
            for (var x = 0; x < src.Width; x++)
            {
                var tx = x + dx;
                // Columns off the surface are skipped, or wrapped when this canvas is a tile; the
                // source's own WrapX plays no part.
                if ((uint)tx >= (uint)Width && !WrapX)
                    continue;
                if (WrapX)
                    tx = ((tx % Width) + Width) % Width;
                var s = (y * src.Width + x) * 4;
                var a = src._px[s + 3] * opacity;
                if (a <= 0)
                    continue;
                var d = (ty * Width + tx) * 4;
                var k = 1 - a;
                // The source is already premultiplied, so it is scaled by opacity alone.
                // Multiplying by its alpha again would darken soft edges.
                _px[d] = src._px[s] * opacity + _px[d] * k;
                _px[d + 1] = src._px[s + 1] * opacity + _px[d + 1] * k;
                _px[d + 2] = src._px[s + 2] * opacity + _px[d + 2] * k;
                _px[d + 3] = a + _px[d + 3] * k;
            }
        }
    }

    /// <summary>
    /// A resampled copy: each target pixel takes the bilinear sample at the source point that
    /// <paramref name="inverse"/> maps it to.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Canvas Warp(Func<float, float, (float X, float Y)> inverse)
    {
        // The copy is not a tile, whatever this canvas is, and the caller has to dispose it for
        // its buffer to be recycled.
        var dst = new Canvas(Width, Height);
        // Only the covered box of the source can contribute.
        int minX = Width, minY = Height, maxX = -1, maxY = -1;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                if (_px[(y * Width + x) * 4 + 3] <= 0)
                    continue;
                if (x < minX)
                    minX = x;
                if (x > maxX)
                    maxX = x;
                if (y < minY)
                    minY = y;
                maxY = y;
            }
        }
        // Nothing is drawn, so the blank copy is the complete result.
        if (maxX < 0)
            return dst;
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // Maps from target to source: to move a picture 5 pixels right, inverse returns x
                // - 5. It works on pixel centres, and taking off 0.5 turns the result into pixel
                // indices.
                var (sx, sy) = inverse(x + 0.5f, y + 0.5f);
                sx -= 0.5f;
                sy -= 0.5f;
                // A bilinear sample reaches at most one pixel further, so anything beyond that
                // margin would come out empty.
                if (sx < minX - 1 || sx > maxX + 1 || sy < minY - 1 || sy > maxY + 1)
                    continue;
                var x0 = (int)MathF.Floor(sx);
                var y0 = (int)MathF.Floor(sy);
                var fx = sx - x0;
                var fy = sy - y0;
                // The weights add up to 1: sx = 10.25 with a whole sy takes 0.75 from column 10
                // and 0.25 from column 11. Mixing premultiplied values keeps empty neighbours from
                // tinting the edge.
                var w00 = (1 - fx) * (1 - fy);
                var w10 = fx * (1 - fy);
                var w01 = (1 - fx) * fy;
                var w11 = fx * fy;
                var d = (y * Width + x) * 4;
                var i00 = Index(x0, y0);
                var i10 = Index(x0 + 1, y0);
                var i01 = Index(x0, y0 + 1);
                var i11 = Index(x0 + 1, y0 + 1);
                for (var ch = 0; ch < 4; ch++)
                {
                    dst._px[d + ch] = (i00 >= 0 ? _px[i00 + ch] * w00 : 0) + (i10 >= 0 ? _px[i10 + ch] * w10 : 0)
                        + (i01 >= 0 ? _px[i01 + ch] * w01 : 0) + (i11 >= 0 ? _px[i11 + ch] * w11 : 0);
                }
            }
        }
        return dst;

        // Gives -1 outside the surface, which the sum treats as transparent, so edges fade out
        // instead of repeating the border pixel.
        int Index(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? (y * Width + x) * 4 : -1;
    }

    /// <summary>Multiplies opacity (fades).</summary>
    public void Fade(float opacity)
    {
        // All four channels are scaled because colour is stored premultiplied; scaling alpha alone
        // would leave it too bright for its opacity.
        for (var i = 0; i < _px.Length; i++)
            _px[i] *= opacity;
    }

    /// <summary>
    /// Divides colour by alpha to get straight 8-bit RGBA in an array of its own, so the canvas can
    /// still be drawn on or disposed afterwards.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public PixelImage ToImage(float pivotX = 0.5f, float pivotY = 0.5f, int border = 0)
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = _px[i + 3];
            // Alpha this low would round to 0, so the pixel stays all zero and the division by a
            // tiny number is avoided.
            if (a <= 0.5f / 255f)
                continue;
            var inv = 1f / a;
            bytes[i] = ToByte(_px[i] * inv);
            bytes[i + 1] = ToByte(_px[i + 1] * inv);
            bytes[i + 2] = ToByte(_px[i + 2] * inv);
            bytes[i + 3] = ToByte(a);
        }
        return new PixelImage(Width, Height, bytes, pivotX, pivotY, border);
    }

    /// <summary>
    /// Adding 0.5 before truncating rounds to the nearest step, so 0.5 becomes 128; the clamp
    /// catches channels outside 0..1.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>Deterministic noise; the periodic variant tiles horizontally.</summary>
internal static class Noise
{
    /// <summary>
    /// Mixes the cell and the seed into one number from 0 to 1, both ends included. Overflow is
    /// part of the mixing, hence the unchecked block. Changing a constant changes all noise built
    /// on it.
    /// </summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    /// <summary>Smooth value noise with a period in x (cells), so a tile's edges meet.</summary>
    public static float Value(float x, float y, int periodX, int seed)
    {
        var xi = (int)MathF.Floor(x);
        var yi = (int)MathF.Floor(y);
        var fx = x - xi;
        var fy = y - yi;
        // Smoothstep weights have zero slope at the cell borders, which hides the grid.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // Both cell corners are wrapped: with a period of 4, cell 3 uses column 0 as its right
        // corner, so x = 4 gives the same value as x = 0. A period of zero or less turns wrapping
        // off.
        int Wrap(int v) => periodX > 0 ? ((v % periodX) + periodX) % periodX : v;
        var a = Hash(Wrap(xi), yi, seed);
        var b = Hash(Wrap(xi + 1), yi, seed);
        var c = Hash(Wrap(xi), yi + 1, seed);
        var d = Hash(Wrap(xi + 1), yi + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>A few octaves of <see cref="Value"/>, still periodic over periodX cells of the first octave.</summary>
    public static float Fractal(float x, float y, int periodX, int seed, int octaves = 3)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            // Each octave gets its own seed so the layers don't repeat the same pattern.
            sum += Value(x, y, periodX, seed + o * 31) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2;
            y *= 2;
            // The period has to double along with x, or the finer octaves would no longer meet at
            // the tile's edge.
            periodX *= 2;
        }
        // Dividing by the summed weights, 0.875 for three octaves, brings the result back to 0..1.
        // At least one octave is needed, otherwise this is 0 / 0.
        return sum / norm;
    }
}

/// <summary>Small deterministic random source for placing scenery.</summary>
internal sealed class Dice(int seed)
{
    /// <summary>
    /// The + 1 makes seed 0 start at 1; from a state of 0 the shifts and xors in Next would only
    /// ever give 0.
    /// </summary>
    private uint _state = (uint)seed * 2654435761u + 1;

    /// <summary>
    /// An xorshift step whose low 24 bits become a value from 0 up to but not including 1. Each
    /// call advances the state, so adding or reordering draws changes all later results for the
    /// same seed.
    /// </summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state & 0xFFFFFF) / 16777216f;
    }

    /// <summary>
    /// Uses exactly one draw, even when a equals b. A draw of 0.25 in the range 10 to 20 gives
    /// 12.5.
    /// </summary>
    public float Range(float a, float b) => a + (b - a) * Next();
}
