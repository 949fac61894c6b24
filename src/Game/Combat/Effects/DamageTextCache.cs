using IdleAngel.Game.State;

namespace IdleAngel.Game.Combat.Effects;

/// <summary>
/// Remembers the display texts of damage amounts so that showing a number builds no new string
/// once its text has been seen. Every notation looks only at the sign, the count of four-digit
/// groups and the two highest groups, so those values and the notation decide the text and serve as the key.
/// </summary>
public sealed class DamageTextCache
{
    private static readonly UInt128[] Powers = BuildPowers();

    private readonly Dictionary<long, string> _texts;
    private readonly int _capacity;

    public DamageTextCache(int capacity = 4096)
    {
        _capacity = Math.Max(capacity, 1);
        _texts = new Dictionary<long, string>(_capacity);
    }

    public int Count => _texts.Count;

    public long Misses { get; private set; }

    /// <summary>The text <see cref="DataController.FormatAmount(float)"/> gives for <paramref name="damage"/>.</summary>
    public string Get(float damage, DataController data)
    {
        var notation = NumberNotation.Current;
        if (!TryKey(damage, out var key))
            return data.FormatAmount(damage, notation);
        key |= (long)notation << 61;
        if (_texts.TryGetValue(key, out var text))
            return text;
        Misses++;
        text = data.FormatAmount(damage, notation);
        // Full: start again rather than grow; the texts in use come back on their next hit.
        if (_texts.Count >= _capacity)
            _texts.Clear();
        _texts[key] = text;
        return text;
    }

    /// <summary>The sign, group count and two highest four-digit groups of the rounded amount, packed.</summary>
    public static bool TryKey(float data, out long key)
    {
        key = 0;
        if (!float.IsFinite(data))
            return false;
        if (data == 0f)
            return true;
        var negative = data < 0f;
        var whole = Math.Round(Math.Abs((double)data), MidpointRounding.AwayFromZero);
        // Every finite float is below 2^128, so the rounded amount is exact in 128 bits.
        var w = (UInt128)whole;
        var digits = 0;
        while (digits < Powers.Length && w >= Powers[digits])
            digits++;
        var groups = (digits + 3) / 4;
        long first = 0, second = 0;
        if (groups >= 1)
            first = (long)(w / Powers[4 * (groups - 1)]);
        if (groups >= 2)
            second = (long)(w / Powers[4 * (groups - 2)] % 10000);
        key = (negative ? 1L << 60 : 0) | (1L << 56) | ((long)groups << 32) | (first << 16) | second;
        return true;
    }

    private static UInt128[] BuildPowers()
    {
        var powers = new UInt128[39];
        UInt128 p = 1;
        for (var i = 0; i < powers.Length; i++)
        {
            powers[i] = p;
            p *= 10;
        }
        return powers;
    }
}
