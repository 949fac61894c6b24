using System.Globalization;

namespace IdleAngel.Game.State;

/// <summary>How amounts are written: Korean units (the default), or powers of ten.</summary>
public enum Notation
{
    /// <summary>1억 2345만.</summary>
    Korean = 0,

    /// <summary>1.23e8: three significant digits and the power of ten.</summary>
    Scientific = 1,

    /// <summary>123e6: the power of ten a multiple of three.</summary>
    Engineering = 2,
}

/// <summary>
/// The player's choice of notation (a protected setting, so it travels with the save) and the
/// two notations by powers of ten. Amounts below 10000 read the same in every notation.
/// </summary>
public static class NumberNotation
{
    public const string Key = "numberNotation";

    /// <summary>The stored choice; a value outside the three reads as the Korean units.</summary>
    public static Notation Current
    {
        get
        {
            var v = SmartSecurity.GetInt(Key, 0);
            return (uint)v <= (uint)Notation.Engineering ? (Notation)v : Notation.Korean;
        }
        set => SmartSecurity.SetInt(Key, (uint)value <= (uint)Notation.Engineering ? (int)value : 0);
    }

    /// <summary>
    /// <paramref name="data"/> rounded to a whole number, shown plainly below 10000 and above as three
    /// significant digits (halves away from zero) with "e" and the power of ten, that power a
    /// multiple of <paramref name="step"/> (1 scientific, 3 engineering).
    /// </summary>
    public static string Exponent(float data, int step)
    {
        if (data == 0f)
            return "0";
        if (!float.IsFinite(data))
            return data.ToString(CultureInfo.InvariantCulture);
        Span<char> text = stackalloc char[24];
        var length = 0;
        if (data < 0f)
        {
            text[length++] = '-';
            data = -data;
        }
        var whole = Math.Round((double)data, MidpointRounding.AwayFromZero);
        Span<char> digits = stackalloc char[40];
        // Every finite float rounds to an integer that fits 128 bits exactly.
        ((UInt128)whole).TryFormat(digits, out var count, default, CultureInfo.InvariantCulture);
        if (whole < 10000)
        {
            if (whole == 0)
                return "0";
            digits[..count].CopyTo(text[length..]);
            return new string(text[..(length + count)]);
        }
        // The decimal digits themselves are rounded, so the text depends on the leading four digits
        // and the digit count alone (the damage numbers' cache relies on it).
        var significant = (digits[0] - '0') * 100 + (digits[1] - '0') * 10 + (digits[2] - '0');
        var exponent = count - 1;
        if (digits[3] >= '5' && ++significant == 1000)
        {
            significant = 100;
            exponent++;
        }
        var shown = exponent - exponent % step;
        var before = exponent - shown + 1;
        Span<char> three = stackalloc char[3];
        significant.TryFormat(three, out _, default, CultureInfo.InvariantCulture);
        for (var i = 0; i < 3; i++)
        {
            if (i == before)
                text[length++] = '.';
            text[length++] = three[i];
        }
        text[length++] = 'e';
        shown.TryFormat(text[length..], out var written, default, CultureInfo.InvariantCulture);
        length += written;
        return new string(text[..length]);
    }
}
