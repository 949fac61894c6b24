/*
 * Checks and normalises text fields from a request. Most checks return the accepted value or throw
 * a ProtocolException naming the field, so a caller such as Fields can validate and use a value in
 * one expression. The bool helpers only answer yes or no, and StripRichText refuses nothing but
 * returns cleaned text, which may be empty.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace IdleAngel.GameServer.Protocol;

internal static partial class Check
{
    public const int MaxGoogleIdLength = 128;

    public static bool IsGoogleId(string v) =>
        v.Length is > 0 and <= MaxGoogleIdLength && v.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ':');

    public static string GoogleId(string v, string field) =>
        IsGoogleId(v) ? v : throw new ProtocolException($"field '{field}' must be 1 to {MaxGoogleIdLength} letters, digits or _ - . :");

    /// <summary>The client's own rule: 2 to 6 characters, ASCII letters, digits and Hangul syllables.</summary>
    public static string Nickname(string v, string field)
    {
        if (v.Length < 2 || v.Length > 6)
            throw new ProtocolException($"field '{field}' must be 2 to 6 characters");
        if (!v.All(IsNicknameChar))
            throw new ProtocolException($"field '{field}' may hold only letters, digits and Hangul");
        return v;
    }

    /// <summary>
    /// The range U+AC00 to U+D7A3 holds the precomposed Hangul syllables, one char each, so the
    /// length limit in Nickname counts syllables; separate jamo are refused.
    /// </summary>
    public static bool IsNicknameChar(char c) => char.IsAsciiLetterOrDigit(c) || c is >= '\uAC00' and <= '\uD7A3';

    public static string InsideId(string v, string field)
    {
        if (v.Length == 0 || v.Length > 32 || !v.All(char.IsAsciiLetterOrDigit))
            throw new ProtocolException($"field '{field}' must be 1 to 32 letters or digits");
        return v;
    }

    public static int Int(string v, string field, int min, int max)
    {
        // Only a minus is set aside. A lone "-" leaves no digits and "+5" fails AllDigits, so both
        // are refused.
        var digits = v.StartsWith('-') ? v.AsSpan(1) : v.AsSpan();
        // Ten digits fit int.MaxValue and cannot overflow a long: "4294967296" parses whole and
        // then fails the range test instead of wrapping.
        if (digits.Length == 0 || digits.Length > 10 || !AllDigits(digits)
            || !long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new ProtocolException($"field '{field}' is not an integer");
        if (n < min || n > max)
            throw new ProtocolException($"field '{field}' must lie between {min} and {max}");
        // The cast loses nothing, since n already lies between two int bounds.
        return (int)n;
    }

    /// <summary>
    /// True for an empty span, so callers test the length as well.
    /// </summary>
    public static bool AllDigits(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiDigit(c))
                return false;
        }
        return true;
    }

    public static string Color(string v, string field)
    {
        if (!ColorRegex().IsMatch(v))
            throw new ProtocolException($"field '{field}' must be six hexadecimal digits");
        // One spelling per colour: "ffc200" comes back as "FFC200".
        return v.ToUpperInvariant();
    }

    /// <summary>Codes of gifts and coupons: they travel inside "@"/"#" lists and the client's
    /// "gift_code:" records, so only letters, digits, _ and -.</summary>
    public static string Code(string v, string field)
    {
        if (v.Length == 0 || v.Length > 32 || !v.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            throw new ProtocolException($"{field} must be 1 to 32 letters, digits, _ or -");
        return v;
    }

    /// <summary>Removes rich-text tags, any leftover angle bracket and control characters, so a
    /// name or message cannot restyle the chat or break its lines.</summary>
    public static string StripRichText(string v)
    {
        // One pass can leave a new tag behind: "<<b>b>x" becomes "<b>x", which the loop below
        // reduces to "bx".
        var s = TagRegex().Replace(v, "");
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            // U+2028 and U+2029 break lines but are not control characters to char.IsControl, so
            // they are named here.
            if (c is '<' or '>' || char.IsControl(c) || c is '\u2028' or '\u2029')
                continue;
            sb.Append(c);
        }
        return sb.ToString().Trim();
    }

    [GeneratedRegex("^[0-9A-Fa-f]{6}$")]
    private static partial Regex ColorRegex();

    [GeneratedRegex("<[^<>]*>")]
    private static partial Regex TagRegex();
}
