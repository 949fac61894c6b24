namespace IdleAngel.Engine.UI;

/// <summary>
/// Composes Hangul syllables from jamo typed one at a time, as the two-set keyboard does: the
/// syllable being typed stays open (it may still take a vowel or a final consonant) until a key
/// that cannot join it arrives. A vowel after a final consonant takes that consonant into the next
/// syllable (ㄱ ㅏ ㄴ ㅏ gives 가나, not 간ㅏ). Backspace takes back one jamo of the open syllable.
/// </summary>
public sealed class HangulComposer
{
    private const string Initials = "ㄱㄲㄴㄷㄸㄹㅁㅂㅃㅅㅆㅇㅈㅉㅊㅋㅌㅍㅎ";
    private const string Medials = "ㅏㅐㅑㅒㅓㅔㅕㅖㅗㅘㅙㅚㅛㅜㅝㅞㅟㅠㅡㅢㅣ";

    // Index 0 is "no final".
    private const string Finals = "\0ㄱㄲㄳㄴㄵㄶㄷㄹㄺㄻㄼㄽㄾㄿㅀㅁㅂㅄㅅㅆㅇㅈㅊㅋㅌㅍㅎ";

    // Two-set layout by QWERTY key; capitals give the doubled consonants and the two extra vowels.
    private const string LowerKeys = "qwertyuiopasdfghjklzxcvbnm";
    private const string LowerJamo = "ㅂㅈㄷㄱㅅㅛㅕㅑㅐㅔㅁㄴㅇㄹㅎㅗㅓㅏㅣㅋㅌㅊㅍㅠㅜㅡ";
    private const string ShiftKeys = "QWERTOP";
    private const string ShiftJamo = "ㅃㅉㄸㄲㅆㅒㅖ";

    private static readonly (char First, char Second, char Joined)[] CompoundVowels =
    [
        ('ㅗ', 'ㅏ', 'ㅘ'), ('ㅗ', 'ㅐ', 'ㅙ'), ('ㅗ', 'ㅣ', 'ㅚ'),
        ('ㅜ', 'ㅓ', 'ㅝ'), ('ㅜ', 'ㅔ', 'ㅞ'), ('ㅜ', 'ㅣ', 'ㅟ'),
        ('ㅡ', 'ㅣ', 'ㅢ'),
    ];

    private static readonly (char First, char Second, char Joined)[] CompoundFinals =
    [
        ('ㄱ', 'ㅅ', 'ㄳ'), ('ㄴ', 'ㅈ', 'ㄵ'), ('ㄴ', 'ㅎ', 'ㄶ'),
        ('ㄹ', 'ㄱ', 'ㄺ'), ('ㄹ', 'ㅁ', 'ㄻ'), ('ㄹ', 'ㅂ', 'ㄼ'), ('ㄹ', 'ㅅ', 'ㄽ'),
        ('ㄹ', 'ㅌ', 'ㄾ'), ('ㄹ', 'ㅍ', 'ㄿ'), ('ㄹ', 'ㅎ', 'ㅀ'), ('ㅂ', 'ㅅ', 'ㅄ'),
    ];

    // The jamo of the open syllable in typing order: initial, one or two vowel parts, up to two final parts.
    private readonly char[] _keys = new char[5];
    private int _count;

    /// <summary>A syllable (or a lone jamo) is open.</summary>
    public bool IsComposing => _count > 0;

    /// <summary>The open syllable as it shows now; '\0' when nothing is open.</summary>
    public char Composition => _count == 0 ? '\0' : Compose(_keys.AsSpan(0, _count));

    /// <summary>A jamo of the basic set (U+3131 to U+3163), as the two-set layout types them.</summary>
    public static bool IsJamo(char c) => c is >= 'ㄱ' and <= 'ㅣ';

    private static bool IsVowel(char c) => c is >= 'ㅏ' and <= 'ㅣ';

    /// <summary>The jamo the two-set layout puts on a QWERTY key, or '\0' for a key it leaves alone.</summary>
    public static char TwoSetJamo(char key)
    {
        var shifted = ShiftKeys.IndexOf(key);
        if (shifted >= 0)
            return ShiftJamo[shifted];
        var lower = LowerKeys.IndexOf(char.ToLowerInvariant(key));
        return lower >= 0 && key < 128 ? LowerJamo[lower] : '\0';
    }

    /// <summary>
    /// Adds one jamo. Returns the syllable that it closed ('\0' when it joined the open one); after
    /// the call <see cref="Composition"/> is the new open syllable.
    /// </summary>
    public char Feed(char jamo)
    {
        if (!IsJamo(jamo))
            throw new ArgumentOutOfRangeException(nameof(jamo), "not a basic jamo");
        Span<char> next = stackalloc char[6];
        _keys.AsSpan(0, _count).CopyTo(next);
        next[_count] = jamo;
        if (_count < _keys.Length && IsSyllable(next[..(_count + 1)]))
        {
            _keys[_count++] = jamo;
            return '\0';
        }

        // A vowel after a final consonant: the last consonant starts the next syllable.
        if (IsVowel(jamo) && _count >= 3 && !IsVowel(_keys[_count - 1]) && !IsVowel(_keys[0]))
        {
            var moved = _keys[_count - 1];
            var closed = Compose(_keys.AsSpan(0, _count - 1));
            _keys[0] = moved;
            _keys[1] = jamo;
            _count = 2;
            return closed;
        }

        var done = _count == 0 ? '\0' : Compose(_keys.AsSpan(0, _count));
        _keys[0] = jamo;
        _count = 1;
        return done;
    }

    /// <summary>Takes back the last jamo of the open syllable; false when nothing was open.</summary>
    public bool Backspace()
    {
        if (_count == 0)
            return false;
        _count--;
        return true;
    }

    /// <summary>Closes the open syllable as it stands.</summary>
    public void Reset() => _count = 0;

    /// <summary>A copy in the same state, to try a key without committing to it.</summary>
    public HangulComposer Clone()
    {
        var copy = new HangulComposer { _count = _count };
        _keys.AsSpan(0, _count).CopyTo(copy._keys);
        return copy;
    }

    // Consonant? Vowel Vowel? (Final Final?)?, where a final needs an initial, and the pairs join.
    private static bool IsSyllable(ReadOnlySpan<char> keys)
    {
        var i = 0;
        var hasInitial = false;
        if (!IsVowel(keys[0]))
        {
            if (keys.Length == 1)
                return true;
            if (Initials.IndexOf(keys[0]) < 0)
                return false;
            hasInitial = true;
            i = 1;
        }
        if (i >= keys.Length || !IsVowel(keys[i]))
            return false;
        var vowel = keys[i++];
        if (i < keys.Length && IsVowel(keys[i]))
        {
            if (Join(CompoundVowels, vowel, keys[i]) == '\0')
                return false;
            i++;
        }
        if (i == keys.Length)
            return true;
        if (!hasInitial || IsVowel(keys[i]) || Finals.IndexOf(keys[i], 1) < 0)
            return false;
        var final = keys[i++];
        if (i == keys.Length)
            return true;
        return i == keys.Length - 1 && !IsVowel(keys[i]) && Join(CompoundFinals, final, keys[i]) != '\0';
    }

    private static char Compose(ReadOnlySpan<char> keys)
    {
        if (IsVowel(keys[0]))
            return keys.Length == 1 ? keys[0] : Join(CompoundVowels, keys[0], keys[1]); // vowels alone stay a jamo
        if (keys.Length == 1)
            return keys[0];
        var vowel = keys[1];
        var i = 2;
        if (i < keys.Length && IsVowel(keys[i]))
            vowel = Join(CompoundVowels, vowel, keys[i++]);
        var final = '\0';
        if (i < keys.Length)
        {
            final = keys[i++];
            if (i < keys.Length)
                final = Join(CompoundFinals, final, keys[i]);
        }
        var l = Initials.IndexOf(keys[0]);
        var v = Medials.IndexOf(vowel);
        var t = final == '\0' ? 0 : Finals.IndexOf(final, 1);
        return (char)(0xAC00 + (l * 21 + v) * 28 + t);
    }

    private static char Join((char First, char Second, char Joined)[] table, char first, char second)
    {
        foreach (var (a, b, joined) in table)
        {
            if (a == first && b == second)
                return joined;
        }
        return '\0';
    }
}
