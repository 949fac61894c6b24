using System.Globalization;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Growth;

/// <summary>
/// The nine relics: names, abilities and the amount each level adds, and the two stored values of
/// each ("relic_" + r copies held, "relic_up_" + r its level, 0 to 30).
/// </summary>
public static class RelicTable
{
    public const int Count = RelicLevels.Count;
    public const int MaxLevel = RelicLevels.MaxLevel;

    public static readonly string[] Names =
    [
        "공격력 강화 스크롤", "골드 주머니", "심연의 랜턴", "로빌루스의 저울", "모리스의 망치",
        "스킬 마스터리 북", "심연의 모래시계", "호루스의 반지", "심연의 눈",
    ];

    /// <summary>Abilities as the draw result names them.</summary>
    public static readonly string[] DrawAbilities =
    [
        "총 공격력 증가", "골드 획득량 증가", "던전 몬스터 처치 시 보상 2배 확률", "크리티컬 확률 증가", "크리티컬 데미지 증가",
        "스킬 쿨타임 감소", "던전 지속시간 증가", "필드 몬스터 처치 시 강화석 드롭 확률", "강화석 드롭 시 획득량 증가",
    ];

    /// <summary>Abilities as a relic's cell names them (the last one reads as an amount there).</summary>
    public static readonly string[] CellAbilities =
    [
        .. DrawAbilities[..8], "강화석 드롭 시 획득량",
    ];

    public static readonly float[] Rates = [0.1f, 0.1f, 0.01f, 0.015f, 0.1f, 1f, 1f, 0.005f, 1f];

    private static readonly string[] CopyKeys = Keys("relic_");
    private static readonly string[] LevelKeys = Keys("relic_up_");

    public static string CopyKey(int r) => CopyKeys[r];

    public static string LevelKey(int r) => LevelKeys[r];

    public static int Copies(int r) => SmartSecurity.GetInt(CopyKeys[r]);

    /// <summary>The level of relic <paramref name="r"/>, read where the rules that use the levels read them.</summary>
    public static int Level(int r) => RelicLevels.Level(r);

    /// <summary>How a relic's amount is shown: a percentage, seconds, or stones.</summary>
    public static RelicUnit Unit(int r) => r switch
    {
        5 or 6 => RelicUnit.Seconds,
        8 => RelicUnit.Stones,
        _ => RelicUnit.Percent,
    };

    /// <summary>The picture of relic <paramref name="r"/>.</summary>
    public static string Image(int r) => "ui/Relic/" + r.ToString(CultureInfo.InvariantCulture);

    /// <summary>A 32-bit float in its shortest form ("0.5", "1.5", "10").</summary>
    public static string Shortest(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string[] Keys(string prefix)
    {
        var keys = new string[Count];
        for (var r = 0; r < Count; r++)
            keys[r] = prefix + r.ToString(CultureInfo.InvariantCulture);
        return keys;
    }
}

public enum RelicUnit
{
    Percent,
    Seconds,
    Stones,
}
