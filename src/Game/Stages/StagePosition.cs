using System.Globalization;

namespace IdleAngel.Game.Stages;

/// <summary>
/// The stage position <c>huntIndex</c> and what is derived from it: map, level, stage, the texts
/// shown for them and the targets of the jump buttons. Pure functions, so the rules are testable
/// without a scene.
/// </summary>
public static class StagePosition
{
    public const int MinIndex = 0;
    public const int MaxIndex = 25999;

    /// <summary>From here on every stage belongs to the seventh map.</summary>
    public const int LastMapStart = 6000;

    public const int FieldMapCount = 6;

    public static readonly string[] MapNames =
    [
        "정령의 숲", "메마른 황무지", "볼케이노 신전", "눈에 뒤덮힌 숲", "꿈 속 정원", "저주 받은 숲", "뒤틀린 시공간",
    ];

    public const string LastStageNotice = "마지막 단계입니다";
    public const string NotReachedNotice = "최초 클리어 후 입장 가능합니다";

    // The stage and kill texts change on every kill; made once so the kill path allocates nothing.
    private static readonly string[] StageTexts = MakeTexts(101, i => "Stage" + i.ToString(CultureInfo.InvariantCulture));
    private static readonly string[] KillTexts = MakeTexts(11, i => "(" + i.ToString(CultureInfo.InvariantCulture) + "/10)");

    private static string[] MakeTexts(int count, Func<int, string> make)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
            texts[i] = make(i);
        return texts;
    }

    public static int Clamp(int h) => Math.Clamp(h, MinIndex, MaxIndex);

    /// <summary>Map index 0..25 (h ÷ 1000).</summary>
    public static int MapIndex(int h) => h / 1000;

    /// <summary>Level 1..10 within the map.</summary>
    public static int MapLevel(int h) => h % 1000 / 100 + 1;

    /// <summary>Stage 1..100 within the level.</summary>
    public static int StageNumber(int h) => h % 100 + 1;

    /// <summary>Index into <see cref="MapNames"/> of the name shown: the map up to 5999, the seventh map after.</summary>
    public static int ShownMapNameIndex(int h) => h > LastMapStart - 1 ? FieldMapCount : MapIndex(h);

    /// <summary>Level shown: within the map up to 5999, then counted on from 1 (6000) to 200 (25999).</summary>
    public static int ShownLevel(int h) => h > LastMapStart - 1 ? h / 100 - 59 : MapLevel(h);

    public static string ShownMapName(int h) => MapNames[ShownMapNameIndex(h)];

    /// <summary>"[ name level ]".</summary>
    public static string MapLine(int h) => "[ " + ShownMapName(h) + " " + ShownLevel(h).ToString(CultureInfo.InvariantCulture) + " ]";

    /// <summary>"Stage" + stage, without a space.</summary>
    public static string StageLine(int h) => StageTexts[StageNumber(h)];

    /// <summary>The banner on the field: "name level - stage".</summary>
    public static string FieldBanner(int h)
        => ShownMapName(h) + " " + ShownLevel(h).ToString(CultureInfo.InvariantCulture) + " - " + StageNumber(h).ToString(CultureInfo.InvariantCulture);

    /// <summary>"보스 도전" once the stage's kills are done, else "(kills/10)".</summary>
    public static string BossLine(bool isLoopHunting, int huntMonsters)
        => isLoopHunting ? "보스 도전" : KillTexts[Math.Clamp(huntMonsters, 0, 10)];

    /// <summary>First stage of the next group of 10, or the refusal notice.</summary>
    public static int? Next10(int h, int lastHuntIndex, out string? refusal)
    {
        refusal = h >= 25990 ? LastStageNotice : h / 10 >= lastHuntIndex / 10 ? NotReachedNotice : null;
        return refusal is null ? h / 10 * 10 + 10 : null;
    }

    /// <summary>First stage of the next group of 100, or the refusal notice.</summary>
    public static int? Next100(int h, int lastHuntIndex, out string? refusal)
    {
        refusal = h >= 25900 ? LastStageNotice : h / 100 >= lastHuntIndex / 100 ? NotReachedNotice : null;
        return refusal is null ? h / 100 * 100 + 100 : null;
    }

    /// <summary>First stage of the previous group of 10 (from the first group: stage 0).</summary>
    public static int Back10(int h) => (h / 10 + (h < 10 ? 1 : 0)) * 10 - 10;

    /// <summary>First stage of the previous group of 100 (from the first group: stage 0).</summary>
    public static int Back100(int h) => (h / 100 + (h < 100 ? 1 : 0)) * 100 - 100;
}
