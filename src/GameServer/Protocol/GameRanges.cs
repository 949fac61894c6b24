namespace IdleAngel.GameServer.Protocol;

/// <summary>
/// The values the game can send, so that nothing else is stored and served to other players.
/// Each bound is the game's own: a level cap, a table's length or the largest total its formulas give.
/// </summary>
internal static class GameRanges
{
    /// <summary>"stage": the stage position, 0 to 25999.</summary>
    public const int MaxStage = 25999;

    /// <summary>"stage_rank" after the stage: the attack upgrade level, which stops at 20000.</summary>
    public const int MaxDamageLevel = 20_000;

    /// <summary>"level": the hero's level, 1 to 99.</summary>
    public const int MinLevel = 1;
    public const int MaxLevel = 99;

    /// <summary>"*_index": one of the 15 items of a kind, or -1 for none worn.</summary>
    public const int MaxItemIndex = 14;

    /// <summary>"*_up_count": the reinforcement level, whose cap ends at 400 after seven transcendences.</summary>
    public const int MaxUpgradeCount = 400;

    /// <summary>"skin_index": the worn costume; the game has far fewer.</summary>
    public const int MaxSkinIndex = 99;

    /// <summary>"critical_per": 500 + 5 per critical-chance level (up to 1000) + 150 per relic level (up to 30), in 1/10,000.</summary>
    public const int MinCriticalPer = 500;
    public const int MaxCriticalPer = 10_000;

    /// <summary>"attack_per_level": the minimum-damage upgrade level, which stops at 500.</summary>
    public const int MaxAttackPerLevel = 500;

    /// <summary>"skill_attack_per1/2": the worn pendant's or earring's chance (at most 500) plus the skill level (at most 300), in 1/1,000.</summary>
    public const int MaxSkillChance = 800;

    /// <summary>"critical_damage": 1.5 + 0.005 per critical-damage level (up to 1000) + 0.1 per relic level (up to 30).</summary>
    public const double MinCriticalDamage = 1.5;
    public const double MaxCriticalDamage = 9.5;

    /// <summary>"attack_speed": (sword bonus / 1000 + 1.2) × (archangel speed level / 100 + 1), the sword bonus at most 5000 and the level at most 80.</summary>
    public const double MinAttackSpeed = 1.2;
    public const double MaxAttackSpeed = 11.16;

    /// <summary>"total_damage": any finite single-precision total; the game's totals grow far.</summary>
    public const double MaxTotalDamage = float.MaxValue;

    /// <summary>"score": a day's PVP points; a match takes over twelve seconds and scores at most 5,
    /// and every score starts again from 0 at the daily settlement.</summary>
    public const int MaxScore = 36_000;

    /// <summary>"score_time" after the score: the time of day in seconds.</summary>
    public const int MaxPlayTime = 86_400;
}
