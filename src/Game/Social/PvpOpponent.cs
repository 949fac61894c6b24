using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>
/// An opponent fit to fight: a PVP list row (or the ghost) read field by field and checked
/// against what the game itself can produce. A row of the wrong shape, with a number that is
/// negative, not a number, infinite or above the float range, with an impossible level or
/// speed, or a nickname that is not one, is no opponent: the match takes another or the ghost.
/// </summary>
public sealed record PvpOpponent(
    string Rank,
    string Nickname,
    int Level,
    PvpStats Stats,
    WornEquipment Equipment,
    int SkinIndex,
    int Score,
    string[] Fields)
{
    public const string GhostNickname = "[Ghost]";

    /// <summary>Highest level a player reaches.</summary>
    public const int MaxLevel = 99;

    /// <summary>The minimum-damage level at which every hit deals its full base.</summary>
    public const int MaxMinDamageLevel = 600;

    /// <summary>
    /// Well above the fastest fighter the game makes (a grade-14 sword and the archangel speed at
    /// its top, 11.16, times the ghost's 1.2): a faster record would only flood the screen with strikes.
    /// </summary>
    public const float MaxAttackSpeed = 20f;

    /// <summary>The highest reinforcement level an item reaches.</summary>
    public const int MaxUpgrade = 400;

    public bool IsGhost => Rank.Length == 0 && Nickname == GhostNickname;

    /// <summary>The record split at "@", in the list's field order; null when it is no opponent.</summary>
    public static PvpOpponent? Read(IReadOnlyList<string> f)
    {
        if (f.Count < 20 || ServerProtocol.ParsePvpFields(f) is not { } row)
            return null;
        var ghost = f[0].Length == 0 && f[1] == GhostNickname;
        if (!ghost && (!IsRankText(f[0]) || !IsNickname(f[1])))
            return null;
        if (row.Level is < 1 or > MaxLevel
            || !IsAmount(row.TotalDamage)
            || !IsAmount(row.CriticalDamage)
            || row.AttackPerLevel is < 0 or > MaxMinDamageLevel
            || row.CriticalPer < 0
            || !IsAmount(row.AttackSpeed) || row.AttackSpeed <= 0f || row.AttackSpeed > MaxAttackSpeed
            || row.SkillAttackPer1 < 0 || row.SkillAttackPer2 < 0
            || !IsWorn(row.Equipment)
            || row.SkinIndex < 0
            || !ServerProtocol.TryParseInt(row.Score, out var score) || score < 0)
            return null;
        var stats = new PvpStats(row.TotalDamage, row.CriticalDamage, row.CriticalPer, row.AttackSpeed,
            row.SkillAttackPer1, row.SkillAttackPer2, row.AttackPerLevel);
        return new PvpOpponent(f[0], f[1], row.Level, stats, row.Equipment, row.SkinIndex, score, [.. f]);
    }

    public static PvpOpponent? Read(string row) => Read(row.Split(ServerProtocol.FieldSeparator));

    // Finite and not negative: the float parser reads a text above the float range as infinity.
    private static bool IsAmount(float v) => float.IsFinite(v) && v >= 0f;

    private static bool IsRankText(string text) =>
        ServerProtocol.TryParseInt(text, out var rank) && rank >= 1;

    /// <summary>Nicknames are letters, digits and Hangul only, so one never carries markup into a label.</summary>
    internal static bool IsNickname(string text)
    {
        if (text.Length is 0 or > 32)
            return false;
        foreach (var c in text)
            if (!char.IsLetterOrDigit(c))
                return false;
        return true;
    }

    private static bool IsWorn(WornEquipment e) =>
        IsItem(e.SwordIndex, e.SwordUpCount) && IsItem(e.RingIndex, e.RingUpCount)
        && IsItem(e.PendantIndex, e.PendantUpCount) && IsItem(e.EarringIndex, e.EarringUpCount);

    private static bool IsItem(int index, int upgrades) =>
        index >= -1 && index < RankItem.ItemGrades && upgrades is >= 0 and <= MaxUpgrade;

    // ---- the ghost ----

    /// <summary>
    /// The stand-in when no real row can be fought: the player's own record, each stat varied by
    /// its own draw from 0.8 to 1.2, built as the text "@[Ghost]@…" and split like a row.
    /// </summary>
    public static string[] GhostFields(DataController d, int score)
    {
        var s = PvpStats.Own(d);
        var e = StageRanking.OwnEquipment(d);
        var inv = CultureInfo.InvariantCulture;
        string[] values =
        [
            d.level.ToString(inv),
            ServerProtocol.FloatText(MathF.Round(s.TotalAttack * U(), 1)),
            ServerProtocol.FloatText(MathF.Round(s.CriticalMultiplier * U(), 1)),
            d.minDamageLevel.ToString(inv),
            ((int)(s.CriticalChance * U())).ToString(inv),
            ServerProtocol.FloatText(MathF.Round(s.AttackSpeed * U(), 1)),
            ((int)(s.Skill1Chance * U())).ToString(inv),
            ((int)(s.Skill2Chance * U())).ToString(inv),
            .. Worn(e),
            d.myCostumeIndex.ToString(inv),
            score.ToString(inv),
        ];
        return ("@" + GhostNickname + "@" + string.Join(ServerProtocol.FieldSeparator, values)).Split(ServerProtocol.FieldSeparator);
    }

    private static float U() => Rng.Range(0.8f, 1.2f);

    private static IEnumerable<string> Worn(WornEquipment e)
    {
        int[] v = [e.SwordIndex, e.SwordUpCount, e.RingIndex, e.RingUpCount, e.PendantIndex, e.PendantUpCount, e.EarringIndex, e.EarringUpCount];
        return v.Select(x => x.ToString(CultureInfo.InvariantCulture));
    }

    // ---- choosing ----

    /// <summary>
    /// The list positions an opponent is drawn from: for a player without a row one of the last
    /// 50 rows; otherwise from 25 ranks above to 24 below the player's own (position myRank − 1).
    /// Positions outside the list stand for the ghost.
    /// </summary>
    public static (int From, int ToExclusive) Window(int myRank, int rows) =>
        myRank == -1 ? (rows - 50, rows) : (myRank - 26, myRank + 24);

    /// <summary>
    /// Picks the opponent: a uniform draw over the window, drawn again on the player's own
    /// position; outside the list the ghost. A drawn row that is no opponent gives way to another
    /// fit row of the same window, the ghost when there is none. Null means the ghost.
    /// </summary>
    public static PvpOpponent? Pick(IReadOnlyList<string> rows, int myRank, string nickname)
    {
        var (from, to) = Window(myRank, rows.Count);
        var own = myRank - 1;
        int o;
        do
            o = Rng.Range(from, to);
        while (myRank != -1 && o == own);
        if (o < 0 || o >= rows.Count)
            return null;
        if (Fit(rows[o], nickname) is { } drawn)
            return drawn;
        var others = new List<PvpOpponent>();
        for (var i = Math.Max(0, from); i < Math.Min(to, rows.Count); i++)
        {
            if (i != o && i != own && Fit(rows[i], nickname) is { } other)
                others.Add(other);
        }
        return others.Count == 0 ? null : others[Rng.Range(0, others.Count)];
    }

    // The player's own row is never fought, wherever it stands.
    private static PvpOpponent? Fit(string row, string nickname) =>
        Read(row) is { } o && o.Nickname != nickname ? o : null;
}
