using System.Globalization;
using IdleAngel.Engine;

namespace IdleAngel.Game.Combat;

/// <summary>
/// The floors of the infinity tower: a floor's guardian has 1.64 to the power of the floor times a
/// million hit points. The tower is as tall as those hit points can be counted: the last floor is
/// the last one whose hit points are a finite 32-bit float, so no floor ever has infinite ones.
/// </summary>
public static class TowerFloors
{
    public const float BaseHp = 1000000f;
    public const float Growth = 1.64f;

    /// <summary>Floors of the tower (indices 0 to Count − 1).</summary>
    public static readonly int Count = CountFiniteFloors();

    /// <summary>The guardians the floors take in turn; each round of them comes in its own colours.</summary>
    public static readonly string[] Guardians = ["boss0", "dboss0", "boss1", "dboss1", "boss2", "boss3", "dboss2", "boss4", "boss5", "boss6"];

    /// <summary>Tints of the rounds of guardians, in order; the first round keeps its own colours.</summary>
    public static readonly Rgba[] RoundTints =
    [
        Rgba.White, Rgba.Parse("#FFD2C8"), Rgba.Parse("#C8DCFF"), Rgba.Parse("#D2FFC8"), Rgba.Parse("#FFEAA0"),
        Rgba.Parse("#E6C8FF"), Rgba.Parse("#A8FFF0"), Rgba.Parse("#FFB890"), Rgba.Parse("#FFA8C8"), Rgba.Parse("#B8C0D8"),
        Rgba.Parse("#FFE060"), Rgba.Parse("#A0E080"), Rgba.Parse("#90B0FF"), Rgba.Parse("#FF9090"), Rgba.Parse("#D0A0FF"),
        Rgba.Parse("#80F0FF"),
    ];

    private static readonly string[] Templates = MakeTemplates();

    private static int CountFiniteFloors()
    {
        var floors = 0;
        while (float.IsFinite(RawHp(floors)))
            floors++;
        return floors;
    }

    private static string[] MakeTemplates()
    {
        var names = new string[Count];
        for (var f = 0; f < Count; f++)
            names[f] = "TowerMonster" + f.ToString(CultureInfo.InvariantCulture);
        return names;
    }

    private static float RawHp(int floor) => MathF.Pow(Growth, floor) * BaseHp;

    public static bool IsFloor(int floor) => (uint)floor < (uint)Count;

    /// <summary>A floor index held inside the tower: below 0 is the first floor, above the top the top one.</summary>
    public static int Clamp(int floor) => Math.Clamp(floor, 0, Count - 1);

    /// <summary>Hit points of the guardian of <paramref name="floor"/>; always finite.</summary>
    public static float Hp(int floor) => RawHp(Clamp(floor));

    /// <summary>The monster template of a floor.</summary>
    public static string Template(int floor) => Templates[Clamp(floor)];

    /// <summary>The guardian's picture of a floor.</summary>
    public static string Art(int floor) => Guardians[Clamp(floor) % Guardians.Length];

    /// <summary>The guardian's tint on a floor: one per round of guardians.</summary>
    public static Rgba Tint(int floor) => RoundTints[Clamp(floor) / Guardians.Length % RoundTints.Length];
}
