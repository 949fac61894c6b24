using System.Globalization;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shell.Hud;

/// <summary>
/// The rules of the main screen's thirteen red dots, each read from the stored values alone: a dot
/// is lit exactly while its menu holds something to claim, buy or look at. The keys are made once,
/// so a recompute allocates nothing.
/// </summary>
public static class AlertDots
{
    public const int Count = 13;

    public const int Gift = 0, Attendance = 1, Pass = 2, Growth = 3, Equip = 4, Gatcha = 5, Dungeon = 6,
        Relic = 7, Quest = 8, DailyQuest = 9, RepeatQuest = 10, Pvp = 11, Shop = 12;

    /// <summary>What each dot marks, by index (for the dump).</summary>
    public static readonly string[] Names =
        ["gift", "attendance", "pass", "growth", "equipment", "gatcha", "dungeon", "relic", "quest", "dailyQuest", "repeatQuest", "pvp", "shop"];

    /// <summary>Days of the attendance board.</summary>
    public const int AttendanceDays = 30;

    /// <summary>The last row of the passes.</summary>
    public const int LastPassLevel = 50;

    public const int Relics = 9;

    /// <summary>A relic at this level or above is complete: it takes no more tickets.</summary>
    public const int RelicMaxLevel = 30;

    private static readonly string[] AttendanceKeys = Keys("AttendanceCheck", AttendanceDays);
    private static readonly string[] FreePassKeys = Keys("GetFreePass", LastPassLevel + 1);
    private static readonly string[] BattlePassKeys = Keys("GetBattlePass", LastPassLevel + 1);
    private static readonly string[] DailyKeys = Keys("dailyQuest", 6);
    private static readonly string[] RepeatKeys = Keys("repeatQuest", 12);
    private static readonly string[] RelicKeys = Keys("relic_up_", Relics);

    private static string[] Keys(string prefix, int count)
    {
        var keys = new string[count];
        for (var i = 0; i < count; i++)
            keys[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }

    /// <summary>
    /// Recomputes every dot into <paramref name="lit"/> (13 entries). The relic dot keeps its entry
    /// when every relic is complete, as the dot keeps its last state then.
    /// </summary>
    public static void Compute(DataController data, bool[] lit, int[] dailyTargets, int[] repeatTargets)
    {
        lit[Gift] = data.giftCount > 0;
        lit[Attendance] = AttendanceClaimable(data.lastAttendance);
        lit[Pass] = PassClaimable(data.level);
        lit[Growth] = UpgradeAffordable(data);
        lit[Equip] = SmartSecurity.GetInt("GetEquip") == 1;
        lit[Gatcha] = data.dia > 999;
        lit[Dungeon] = data.contentsKey > 0;
        if (RelicOpen())
            lit[Relic] = data.relicCoupon > 0;
        lit[DailyQuest] = AnyAtTarget(DailyKeys, dailyTargets);
        lit[RepeatQuest] = AnyAtTarget(RepeatKeys, repeatTargets);
        lit[Quest] = lit[DailyQuest] || lit[RepeatQuest];
        lit[Pvp] = data.pvpCount >= 1 || data.pvpAdsCooltime < 1;
        lit[Shop] = data.diaAdsCooltime < 1;
    }

    /// <summary>Some board day up to the last one reached is not claimed (scanning from day 0 to the first unclaimed).</summary>
    public static bool AttendanceClaimable(int lastAttendance)
    {
        var last = Math.Min(lastAttendance, AttendanceDays - 1);
        for (var i = 0; i <= last; i++)
            if (SmartSecurity.GetInt(AttendanceKeys[i]) == 0)
                return true;
        return false;
    }

    /// <summary>
    /// A free-pass row (every even level from 2) or a battle-pass row (levels 2, 6, 10, …) up to the
    /// player's level is unclaimed, while that pass's last row (50) is not claimed.
    /// </summary>
    public static bool PassClaimable(int level)
    {
        var top = Math.Min(level, LastPassLevel);
        if (SmartSecurity.GetInt(FreePassKeys[LastPassLevel]) == 0)
            for (var j = 2; j <= top; j += 2)
                if (SmartSecurity.GetInt(FreePassKeys[j]) == 0)
                    return true;
        if (SmartSecurity.GetInt(BattlePassKeys[LastPassLevel]) == 0)
            for (var j = 2; j <= top; j += 4)
                if (SmartSecurity.GetInt(BattlePassKeys[j]) == 0)
                    return true;
        return false;
    }

    /// <summary>
    /// Whether the next level of any upgrade is within reach, by the dot's own thresholds (which are
    /// not the upgrades' prices for the stat rows), in single precision.
    /// </summary>
    public static bool UpgradeAffordable(DataController data)
    {
        var gold = data.gold;
        var stones = (float)data.magicalStone;
        float l = data.damageLevel;
        if (data.damageLevel <= 19_999 && MathF.Pow(l, 1.5f) * 50f / 10f + 50f <= gold)
            return true;
        l = data.minDamageLevel;
        if (data.minDamageLevel < 500 && l * l * 2000f + 2000f <= gold)
            return true;
        l = data.criticalPerLevel;
        if (data.criticalPerLevel < 1000 && MathF.Pow(l, 1.8f) * 1000f + 1000f <= gold)
            return true;
        l = data.criticalDamageLevel;
        if (data.criticalDamageLevel < 1000 && MathF.Pow(l, 1.8f) * 1000f + 1000f <= gold)
            return true;
        l = data.dropGoldLevel;
        if (data.dropGoldLevel < 1000 && l * l * 100f + 100f <= gold)
            return true;
        if (data.skill_5_level < 300 && data.skill_5_level * 100f + 100f <= stones)
            return true;
        if (data.skill_6_level < 300 && data.skill_6_level * 100f + 100f <= stones)
            return true;
        if (data.skill_3_level <= 19 && MathF.Truncate(MathF.Pow(data.skill_3_level, 2.3f)) * 800f + 800f <= stones)
            return true;
        if (data.skill_3_attackSpeed_level <= 79 && MathF.Truncate(MathF.Pow(data.skill_3_attackSpeed_level, 1.4f)) * 300f + 300f <= stones)
            return true;
        return data.skill_4_level <= 54 && MathF.Truncate(MathF.Pow(data.skill_4_level, 1.7f)) * 300f + 300f <= stones;
    }

    /// <summary>Some relic is not complete yet (the dot follows the tickets only then).</summary>
    public static bool RelicOpen()
    {
        foreach (var key in RelicKeys)
            if (SmartSecurity.GetInt(key) < RelicMaxLevel)
                return true;
        return false;
    }

    /// <summary>Some quest's counter stands at or past its target; a claimed quest (−1) never does.</summary>
    public static bool AnyAtTarget(string[] keys, int[] targets)
    {
        var n = Math.Min(keys.Length, targets.Length);
        for (var k = 0; k < n; k++)
        {
            var v = SmartSecurity.GetInt(keys[k]);
            if (v >= 0 && v >= targets[k])
                return true;
        }
        return false;
    }
}
