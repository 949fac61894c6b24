/*
 * Turns the hero's present state into a flat list of text lines for the statistics screen. Lines
 * passes one list through the section methods, so the order of the calls is the order on screen,
 * and each section adds its header before the factors and notes that belong to it. Some headers
 * show a ready total from DataController, others are worked out here from levels and constants, so
 * a changed game rule must be carried into the matching section. Several factors without effect
 * stay listed with Active false, which lets the screen fade them.
 */
using System.Globalization;
using IdleAngel.Game.Equipment;
using IdleAngel.Game.Growth;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.Stages;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shell.Stats;

/// <summary>
/// The screen picks indent, font size, weight and colour by this kind.
/// </summary>
public enum StatLineKind : byte
{
    /// <summary>A total the player sees, with its value.</summary>
    Header,

    /// <summary>One factor of the total above, with what it adds or multiplies.</summary>
    Factor,

    /// <summary>A remark on the total above.</summary>
    Note,
}

/// <summary>One line of the statistics: its kind, name, value and whether it counts right now (a buff that is off does not).</summary>
public readonly record struct StatLine(StatLineKind Kind, string Name, string Value, bool Active = true);

/// <summary>
/// Every total of the hero broken into its factors, computed the way the game computes the total
/// itself: attack, the damage range, critical chance and damage, attack speed, running speed, the
/// gold and stones of a kill, and the offline reward. An upgrade's line says what its next level adds.
/// </summary>
public static class StatBreakdown
{
    /// <summary>
    /// Has its own row and is also subtracted from d.damage to get the upgrade's share, so it must
    /// equal the base contained in d.damage.
    /// </summary>
    public const float BaseAttack = 15f;

    /// <summary>
    /// A null equipment manager leaves out the owned and worn rows; the equipment multiplier row
    /// remains, as it comes from DataController.
    /// </summary>
    public static List<StatLine> Lines(DataController d, EquipManager? equipment)
    {
        // The capacity only avoids regrowth: the sections add at most 44 lines.
        var lines = new List<StatLine>(64);
        Attack(lines, d, equipment);
        DamageRange(lines, d);
        CriticalChance(lines, d);
        CriticalDamage(lines, d);
        AttackSpeed(lines, d);
        MoveSpeed(lines, d);
        KillPay(lines, d);
        OfflinePay(lines, d);
        return lines;
    }

    private static void Attack(List<StatLine> lines, DataController d, EquipManager? equipment)
    {
        lines.Add(new(StatLineKind.Header, "공격력", d.FormatAmount(d.totalDamage)));
        lines.Add(new(StatLineKind.Factor, "기본 공격력", d.FormatAmount(BaseAttack)));
        var level = d.damageLevel;
        // The next step grows with the level: at level 9 the row promises +20, at level 10 +22.
        lines.Add(new(StatLineKind.Factor, Upgrade("공격력", level), "+" + d.FormatAmount(d.damage - BaseAttack) + Next("+" + d.FormatAmount(2 * (level + 1)))));
        if (equipment is not null)
        {
            // Both sums are fractions, so 0.25 shows as +25%. An owned item that is also worn
            // counts in both.
            float owned = 0, worn = 0;
            var count = 0;
            foreach (var kind in EquipKind.All)
            {
                for (var i = 0; i < EquipKind.Grades; i++)
                {
                    if (!EquipItems.Owned(kind, i))
                        continue;
                    owned += equipment.Bonus(i, EquipItems.Level(kind, i));
                    count++;
                }
                var w = EquipItems.Worn(kind, d);
                // A negative index means nothing of this kind is worn, and must not reach Bonus or
                // Level.
                if (w >= 0)
                    worn += equipment.Bonus(w, EquipItems.Level(kind, w));
            }
            lines.Add(new(StatLineKind.Factor, "보유 장비 " + Int(count) + "개", "+" + Percent(owned), count > 0));
            lines.Add(new(StatLineKind.Factor, "착용 장비", "+" + Percent(worn), worn > 0));
        }
        lines.Add(new(StatLineKind.Factor, "장비 배율", Times(d.equipDamage)));
        // Relic 0 adds a tenth per level: level 3 gives ×1.3, level 0 a faded ×1.
        AddRelic(lines, 0, r => Times(1f + r / 10f));
        var buff = d.damageBuffEnable;
        // The buff is itself the multiplier, and only a value above 1 counts as running.
        lines.Add(new(StatLineKind.Factor, "데미지 증가 버프" + (buff > 1 ? " (사용 중)" : ""), Times(buff), buff > 1));
        lines.Add(new(StatLineKind.Note, "기본 × 장비 배율 × 유물 × 버프", ""));
    }

    private static void DamageRange(List<StatLine> lines, DataController d)
    {
        // Each level lifts the lower bound by 1/2000, or 0.05 points: level 100 gives 0.7 + 0.05,
        // shown as "75% ~ 100%". The float divisor keeps small levels from dividing to zero.
        var low = 0.7f + d.minDamageLevel / 2000f;
        lines.Add(new(StatLineKind.Header, "한 번의 데미지", Percent(low) + " ~ 100%"));
        lines.Add(new(StatLineKind.Factor, "기본 최소 데미지", "70%"));
        lines.Add(new(StatLineKind.Factor, Upgrade("한계 돌파", d.minDamageLevel), "+" + Percent(d.minDamageLevel / 2000f) + Next("+0.05%")));
    }

    private static void CriticalChance(List<StatLine> lines, DataController d)
    {
        var relic = RelicTable.Level(3);
        // Counted in ten-thousandths: 20 upgrade levels and relic level 2 give 500 + 100 + 300 =
        // 900, shown as 9%.
        var threshold = 500 + 5 * d.criticalPerLevel + 150 * relic;
        // Only the header is capped at 100%; the rows below keep their full shares and may add up
        // to more, which the closing note explains.
        lines.Add(new(StatLineKind.Header, "크리티컬 확률", Percent(Math.Min(threshold, 10000) / 10000f)));
        lines.Add(new(StatLineKind.Factor, "기본", "5%"));
        lines.Add(new(StatLineKind.Factor, Upgrade("크리티컬 확률", d.criticalPerLevel), "+" + Percent(d.criticalPerLevel * 5 / 10000f) + Next("+0.05%")));
        AddRelic(lines, 3, r => "+" + Percent(r * 150 / 10000f));
        if (threshold >= 10000)
            lines.Add(new(StatLineKind.Note, "100%를 넘는 확률은 더 오르지 않습니다", ""));
    }

    private static void CriticalDamage(List<StatLine> lines, DataController d)
    {
        var relic = RelicTable.Level(4);
        // The header is an amount of damage, while the rows and the note speak of the multiplier.
        lines.Add(new(StatLineKind.Header, "크리티컬 데미지", d.FormatAmount(d.totalCriticalDamage)));
        lines.Add(new(StatLineKind.Factor, "기본 배율", "150%"));
        lines.Add(new(StatLineKind.Factor, Upgrade("크리티컬 데미지", d.criticalDamageLevel), "+" + Percent(d.criticalDamageLevel * 0.005f) + Next("+0.5%")));
        AddRelic(lines, 4, r => "+" + Percent(r * 0.1f));
        // The shares are added, not multiplied: upgrade level 40 and relic level 2 give 1.5 + 0.2
        // + 0.2, shown as 190%.
        lines.Add(new(StatLineKind.Note, "공격력 × 배율 " + Percent(1.5f + d.criticalDamageLevel * 0.005f + relic * 0.1f), ""));
    }

    private static void AttackSpeed(List<StatLine> lines, DataController d)
    {
        // The weapon's bonus is held in thousandths: 300 makes 0.3 + 1.2 = 1.5.
        var speed = d.equipAttackSpeed / 1000f + 1.2f;
        // A remaining duration of exactly 0 still counts as active; only a negative one means the
        // mode is off.
        var archangel = d.skill_3_duration >= 0;
        var factor = d.skill_3_attackSpeed_level / 100f + 1f;
        // The mode multiplies base and weapon together: 1.5 at mode level 20 becomes 1.8. While it
        // is off, its row still shows the factor, faded.
        lines.Add(new(StatLineKind.Header, "공격 속도", Decimal(archangel ? speed * factor : speed)));
        lines.Add(new(StatLineKind.Factor, "기본", "1.2"));
        lines.Add(new(StatLineKind.Factor, "착용 무기", "+" + Decimal(d.equipAttackSpeed / 1000f), d.equipAttackSpeed > 0));
        lines.Add(new(StatLineKind.Factor, "대천사 모드 Lv. " + Int(d.skill_3_attackSpeed_level) + (archangel ? " (사용 중)" : ""), Times(factor), archangel));
        lines.Add(new(StatLineKind.Note, "천사 모드는 공격 동작만 바꾸고 수치는 그대로입니다", ""));
    }

    private static void MoveSpeed(List<StatLine> lines, DataController d)
    {
        var buff = d.speedBuffEnable;
        lines.Add(new(StatLineKind.Header, "이동 속도", Decimal(d.totalMoveSpeed)));
        lines.Add(new(StatLineKind.Factor, "기본", "1.5"));
        lines.Add(new(StatLineKind.Factor, "착용 반지", "+" + Decimal(d.equipMoveSpeed), d.equipMoveSpeed > 0));
        // Unlike the damage buff, this one is added to the speed, so 0 is its neutral value.
        lines.Add(new(StatLineKind.Factor, "이동속도 증가 버프" + (buff > 0 ? " (사용 중)" : ""), "+" + Int(buff), buff > 0));
    }

    private static void KillPay(List<StatLine> lines, DataController d)
    {
        var relic = RelicTable.Level(1);
        var costume = Costumes.GoldFactor(d.myCostumeIndex);
        // Upgrade and relic percentages are summed before the costume multiplies: 50 upgrade
        // levels and relic level 2 give 1 + 0.5 + 0.2 = 1.7, not 1.5 × 1.2 = 1.8.
        var gold = d.GetGold() * (1f + d.dropGoldLevel * 0.01f + relic * 0.1f) * costume;
        lines.Add(new(StatLineKind.Header, "처치당 골드", d.FormatAmount(gold)));
        lines.Add(new(StatLineKind.Factor, "스테이지 " + StagePosition.FieldBanner(StagePosition.Clamp(d.huntIndex)), d.FormatAmount(d.GetGold())));
        lines.Add(new(StatLineKind.Factor, Upgrade("골드 획득량 증가", d.dropGoldLevel), "+" + Int(d.dropGoldLevel) + "%" + Next("+1%")));
        AddRelic(lines, 1, r => "+" + Int(r * 10) + "%");
        lines.Add(new(StatLineKind.Factor, "코스튬 · " + Costumes.Names[Costumes.Shown(d.myCostumeIndex)], Times(costume), costume > 1f));
        // The chance is in thousandths, 5 per relic level: level 7 gives 35, shown as 3.5%. The
        // display stops at 100%, reached at level 200.
        var chance = 5 * RelicTable.Level(7);
        lines.Add(new(StatLineKind.Factor, "강화석 드롭 확률 · " + RelicTable.Names[7], Percent(Math.Min(chance, 1000) / 1000f), chance > 0));
        // A drop brings one stone plus one per level of relic 8. The row fades with the drop
        // chance, since the amount means nothing while no stone can drop.
        lines.Add(new(StatLineKind.Factor, "드롭 시 강화석 · " + RelicTable.Names[8], Int(RelicTable.Level(8) + 1) + "개", chance > 0));
    }

    private static void OfflinePay(List<StatLine> lines, DataController d)
    {
        // Asks for the pay of 3600 seconds, one hour. The result must not be null for that span,
        // or reading Value throws.
        var (gold, stones, _) = TimeManager.OfflinePay(d, 3600)!.Value;
        lines.Add(new(StatLineKind.Header, "휴식 보상 (1시간)", d.FormatAmount(gold) + " G"));
        // Uses GetLastGold and lastHuntIndex, where the kill section uses GetGold and huntIndex.
        lines.Add(new(StatLineKind.Factor, "최고 스테이지 " + StagePosition.FieldBanner(StagePosition.Clamp(d.lastHuntIndex)), d.FormatAmount(d.GetLastGold())));
        // 3600 seconds at 5 seconds a kill make 720 kills.
        lines.Add(new(StatLineKind.Factor, "5초에 한 마리로 계산", Times(720f)));
        lines.Add(new(StatLineKind.Factor, "강화석 (1시간)", d.FormatAmount(stones), stones > 0));
        lines.Add(new(StatLineKind.Note, "최대 8시간, 광고를 보면 2배", ""));
        lines.Add(new(StatLineKind.Note, "골드 획득량 증가, 유물, 코스튬은 휴식 보상에 들어가지 않습니다", ""));
    }

    /// <summary>
    /// The one index picks both level and name, so it must be valid in both. The callback turns the
    /// level into text; at level 0 the row is still added, but inactive.
    /// </summary>
    private static void AddRelic(List<StatLine> lines, int relic, Func<int, string> value)
    {
        var level = RelicTable.Level(relic);
        lines.Add(new(StatLineKind.Factor, "유물 · " + RelicTable.Names[relic] + " Lv. " + Int(level), value(level), level > 0));
    }

    private static string Upgrade(string title, int level) => title + " Lv. " + Int(level);

    /// <summary>
    /// Appended to the value, not the name, so it lands in the right-hand column.
    /// </summary>
    private static string Next(string step) => "  (다음 " + step + ")";

    /// <summary>
    /// Invariant culture keeps the digits and signs the same on every system.
    /// </summary>
    private static string Int(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A fraction as a percentage, to two decimals at most: 0.0525 is "5.25%".</summary>
    public static string Percent(float fraction) => (MathF.Round(fraction * 10000f) / 100f).ToString("0.##", CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Public like Percent; a factor of 1.25 reads "×1.25".
    /// </summary>
    public static string Times(float factor) => "×" + Decimal(factor);

    /// <summary>
    /// Rounds to three decimals and drops trailing zeros, so 1.50 reads "1.5".
    /// </summary>
    private static string Decimal(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
