using System.Globalization;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>
/// A fighter's PVP stats: what the record upload carries and what the fight computes with.
/// Chances are in 1/10,000 (critical) and 1/1,000 (the two extra-hit skills).
/// </summary>
public readonly record struct PvpStats(
    float TotalAttack,
    float CriticalMultiplier,
    int CriticalChance,
    float AttackSpeed,
    float Skill1Chance,
    float Skill2Chance,
    int MinDamageLevel)
{
    /// <summary>The factor range of a hit starts here: 0.7 at level 0, 1 at level 600.</summary>
    public float MinDamageRatio => MinDamageRatioOf(MinDamageLevel);

    public float CriticalAttack => TotalAttack * CriticalMultiplier;

    public static float MinDamageRatioOf(int level) => level / 2000f + 0.7f;

    /// <summary>The player's own stats, worked out from the stored levels, relics and worn equipment.</summary>
    public static PvpStats Own(DataController d)
    {
        float attackRelic = SmartSecurity.GetInt("relic_up_0");
        float criticalChanceRelic = SmartSecurity.GetInt("relic_up_3");
        float criticalDamageRelic = SmartSecurity.GetInt("relic_up_4");
        return new PvpStats(
            TotalAttack: d.damage * d.equipDamage * (attackRelic / 10f + 1f),
            CriticalMultiplier: d.criticalDamageLevel * 0.005f + 1.5f + criticalDamageRelic * 0.1f,
            CriticalChance: d.criticalPerLevel * 5 + (int)criticalChanceRelic * 150 + 500,
            AttackSpeed: (d.equipAttackSpeed / 1000f + 1.2f) * (d.skill_3_attackSpeed_level / 100f + 1f),
            Skill1Chance: d.equipSkillPercent_1 + d.skill_5_level,
            Skill2Chance: d.equipSkillPercent_2 + d.skill_6_level,
            MinDamageLevel: d.minDamageLevel);
    }

    /// <summary>The record both score scripts take: the player's stats, worn items, costume and the given score.</summary>
    public static PvpRecord Record(DataController d, int score)
    {
        var s = Own(d);
        return new PvpRecord(
            SmartSecurity.GetString("nick"), d.level, s.TotalAttack, s.CriticalMultiplier, s.CriticalChance, s.AttackSpeed,
            s.MinDamageLevel, s.Skill1Chance, s.Skill2Chance, StageRanking.OwnEquipment(d), score, d.myCostumeIndex, d.lastPlayTime);
    }

    // ---- the cards' texts ----

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>A float as the cards print it: up to seven significant digits (1200, 5.05, 150).</summary>
    public static string Number(float value) => value.ToString("G7", Invariant);

    public static string Percent(float value) => Number(value) + "%";

    /// <summary>The player's card: nickname, score (unknown yet), attack, speed, chances and multipliers.</summary>
    public static string[] PlayerCard(string nickname, PvpStats s) =>
    [
        nickname,
        "점수 : -",
        "총 공격력 : " + DataController.Instance.FormatAmount(s.TotalAttack),
        Number(s.AttackSpeed * 1000f),
        Percent(s.CriticalChance / 100f),
        Percent(s.CriticalMultiplier * 100f),
        Percent(s.MinDamageRatio * 100f),
        Percent(s.Skill1Chance / 10f),
        Percent(s.Skill2Chance / 10f),
    ];

    /// <summary>The opponent's card from its record; a skill chance of 0 or less reads "0%".</summary>
    public static string[] OpponentCard(PvpOpponent o) =>
    [
        o.Nickname,
        "점수 : " + o.Score,
        "총 공격력 : " + DataController.Instance.FormatAmount(o.Stats.TotalAttack),
        Number(o.Stats.AttackSpeed * 1000f),
        Percent(o.Stats.CriticalChance / 100f),
        Percent(o.Stats.CriticalMultiplier * 100f),
        Percent(o.Stats.MinDamageRatio * 100f),
        SkillPercent(o.Stats.Skill1Chance),
        SkillPercent(o.Stats.Skill2Chance),
    ];

    /// <summary>The opponent card before a match shows nothing of anyone.</summary>
    public static readonly string[] HiddenCard = ["-", "점수 : -", "총 공격력 : -", "???", "???", "???", "???", "???", "???"];

    private static string SkillPercent(float chance)
    {
        var v = (int)chance / 10f;
        return v <= 0f ? "0%" : Percent(v);
    }
}
