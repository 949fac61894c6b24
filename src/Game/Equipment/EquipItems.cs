using System.Globalization;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Equipment;

/// <summary>
/// The per-item values as the rules and screens read them. A value the store cannot vouch for
/// reads as its default already; these reads also keep a stored value that is out of its range
/// (a negative count, a level past the last one, a worn grade that is no item) from reaching a
/// table index or a negative result.
/// </summary>
public static class EquipItems
{
    public const int MaxLevel = 400;
    public const int MaxAdvance = 7;

    /// <summary>Copies held, never below 0.</summary>
    public static int Copies(EquipKind kind, int grade) => Math.Max(0, SmartSecurity.GetInt(kind.CountKey(grade)));

    /// <summary>The item was obtained once (it stays owned when composition uses every copy).</summary>
    public static bool Owned(EquipKind kind, int grade) => SmartSecurity.GetInt(kind.HaveKey(grade)) > 0;

    /// <summary>Reinforcement level, 0 to 400.</summary>
    public static int Level(EquipKind kind, int grade) => Math.Clamp(SmartSecurity.GetInt(kind.UpKey(grade)), 0, MaxLevel);

    /// <summary>Transcendence level, 0 to 7.</summary>
    public static int Advance(EquipKind kind, int grade) => Math.Clamp(SmartSecurity.GetInt(kind.AdvUpKey(grade)), 0, MaxAdvance);

    /// <summary>Reinforcement stops here until the item is transcended: 50, 100, … 400.</summary>
    public static int Cap(int advance) => 50 * advance + 50;

    /// <summary>The worn grade of the kind, or -1 when none is worn or the stored grade is no item.</summary>
    public static int Worn(EquipKind kind, DataController data)
    {
        var worn = kind.GetWorn(data);
        return EquipKind.IsGrade(worn) ? worn : -1;
    }

    /// <summary>Adds copies and marks the item owned; counts stop at the integer range instead of wrapping.</summary>
    public static void AddCopies(EquipKind kind, int grade, int copies)
    {
        SmartSecurity.SetInt(kind.CountKey(grade), SaturatingAdd(Copies(kind, grade), copies));
        SmartSecurity.SetInt(kind.HaveKey(grade), 1);
    }

    public static int SaturatingAdd(int a, int b)
    {
        var sum = (long)a + b;
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    /// <summary>The value as the screens print it: that many decimals, halves to even, no trailing zeros.</summary>
    public static string Decimals(float value, int digits) =>
        MathF.Round(value, digits, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);

    /// <summary>The shortest text that reads back as the same float.</summary>
    public static string Shortest(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The letter name some grades carry in texts ("SS", "LLL", "U", "UU", "UUU"), else empty.</summary>
    public static string LetterName(int grade) => grade switch
    {
        7 => "SS",
        11 => "LLL",
        12 => "U",
        13 => "UU",
        14 => "UUU",
        _ => "",
    };
}
