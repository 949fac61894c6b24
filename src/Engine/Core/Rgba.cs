/*
 * Holds a colour as four bytes and converts it to and from hex text; TryParse reads back what
 * ToString writes as the same colour.
 */
using System.Globalization;

namespace IdleAngel.Engine;

/// <summary>An sRGB colour with alpha, as the game tints widgets and sprites.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>
    /// An alpha of 0.5 gives 127.5, which rounds to the even 128; results outside the byte range
    /// clamp to 0 or 255.
    /// </summary>
    public Rgba WithAlpha(float alpha) => this with { A = (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255) };

    public float Alpha => A / 255f;

    /// <summary>Parses "#rrggbb" or "#rrggbbaa"; anything else yields false.</summary>
    public static bool TryParse(string? text, out Rgba color)
    {
        // Set first, so a failed parse leaves the caller with opaque white.
        color = White;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#')
            return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            return false;
        // Each cast keeps only the low byte of the shifted value: "#ff8000" gives 255, 128, 0, and
        // alpha takes its default of 255.
        color = text.Length == 7
            ? new Rgba((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Rgba Parse(string text) => TryParse(text, out var c) ? c : throw new FormatException($"Not a colour: '{text}'");

    /// <summary>
    /// Full alpha is left out, since six digits parse as opaque.
    /// </summary>
    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}{(A == 255 ? "" : A.ToString("x2", CultureInfo.InvariantCulture))}";
}
