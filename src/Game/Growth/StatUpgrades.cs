/*
 * Supplies the numbers and texts for five stat upgrades bought with gold, while StatUpgrade runs
 * the purchase. A click there reads the level, compares Cost with the gold held, writes level + 1,
 * calls Apply, takes the gold, raises the counter under QuestKey and redraws the labels through
 * Info. The classes hold no state of their own: levels live in DataController. Four of them change
 * nothing but their level when bought, while the attack upgrade also raises a stored base attack.
 */
using IdleAngel.Game.State;

namespace IdleAngel.Game.Growth;

// startCost is the game's own name for each upgrade's private constant.
#pragma warning disable IDE1006

/// <summary>Attack: each level adds twice the new level to the base attack, so level L stands at 15 + L × (L + 1).</summary>
public sealed class DamageUpgrade : StatUpgrade
{
    private const int startCost = 50;

    public override int MaxLevel => 20000;
    public override string Title => "공격력";
    public override string QuestKey => "repeatQuest0";

    protected override int ReadLevel(DataController data) => data.damageLevel;

    protected override void WriteLevel(DataController data, int level) => data.damageLevel = level;

    /// <summary>
    /// The price starts at 50 for level 0, is 51 at level 1 and about 89.8 at level 10.
    /// </summary>
    public override float Cost(int level) => MathF.Pow(level, 1.6f) + startCost;

    /// <summary>
    /// Receives the level before the purchase, hence the + 1: buying from level 0 adds 2 and from
    /// level 1 adds 4, taking 15 to 17 and then 21. The sum accumulates in the stored damage, so a
    /// changed step affects later purchases only.
    /// </summary>
    protected override void Apply(DataController data, int level)
    {
        data.damage += 2 * (level + 1);
        data.SetDamage();
    }

    protected override void AfterPurchase()
    {
        EventManager.Instance.TutoQuest(2);
        EventManager.Instance.TutoQuest(12);
    }

    // Base attack with the equipment and the attack relic, without the temporary damage buff.
    protected override string Info(DataController data, int level, bool atMax)
    {
        float relic = SmartSecurity.GetInt("relic_up_0");
        var factor = data.equipDamage * (1f + relic / 10f);
        var damage = data.damage;
        var now = Amount(data, damage * factor);
        // The added 2 * level + 2 must stay equal to the step in Apply, or the preview would
        // differ from what is bought.
        return atMax ? now : now + " -> " + Amount(data, (damage + 2 * level + 2) * factor);
    }
}

/// <summary>Minimum damage ("한계 돌파"): the low end of each hit's damage factor, 70% + 0.05% a level.</summary>
public sealed class MinDamageUpgrade : StatUpgrade
{
    private const int startCost = 1000;

    public override int MaxLevel => 500;
    public override string Title => "한계 돌파";
    public override string QuestKey => "repeatQuest1";

    protected override int ReadLevel(DataController data) => data.minDamageLevel;

    protected override void WriteLevel(DataController data, int level) => data.minDamageLevel = level;

    /// <summary>
    /// Quadratic: 1000 at level 0, 2000 at level 1, 5000 at level 2.
    /// </summary>
    public override float Cost(int level) => startCost * (float)level * level + startCost;

    protected override string Info(DataController data, int level, bool atMax)
        => "최소 데미지 : " + Percents(static l => (0.7f + l / 2000f) * 100f, level, atMax);
}

/// <summary>Critical damage: 150% + 0.5% a level.</summary>
public sealed class CriticalDamageUpgrade : StatUpgrade
{
    private const int startCost = 1000;

    public override int MaxLevel => 1000;
    public override string Title => "크리티컬 데미지";
    /// <summary>
    /// The key numbers don't follow class order: critical damage counts under 3, critical chance
    /// under 2.
    /// </summary>
    public override string QuestKey => "repeatQuest3";

    protected override int ReadLevel(DataController data) => data.criticalDamageLevel;

    protected override void WriteLevel(DataController data, int level) => data.criticalDamageLevel = level;

    public override float Cost(int level) => 100f * MathF.Pow(level, 2.1f) + startCost;

    /// <summary>
    /// Runs from 150% at level 0 to 650% at level 1000.
    /// </summary>
    protected override string Info(DataController data, int level, bool atMax)
        => Percents(static l => (1.5f + 0.005f * l) * 100f, level, atMax);
}

/// <summary>Critical chance: 5% + 0.05% a level.</summary>
public sealed class CriticalPerUpgrade : StatUpgrade
{
    private const int startCost = 1000;

    public override int MaxLevel => 1000;
    public override string Title => "크리티컬 확률";
    public override string QuestKey => "repeatQuest2";

    protected override int ReadLevel(DataController data) => data.criticalPerLevel;

    protected override void WriteLevel(DataController data, int level) => data.criticalPerLevel = level;

    public override float Cost(int level) => 100f * MathF.Pow(level, 2.1f) + startCost;

    /// <summary>
    /// This formula is already in percent, so it lacks the siblings' final * 100; level 200 gives
    /// 15%, level 1000 gives 55%.
    /// </summary>
    protected override string Info(DataController data, int level, bool atMax)
        => Percents(static l => l * 5f / 100f + 5f, level, atMax);
}

/// <summary>Gold gain: 100% + 1% a level.</summary>
public sealed class DropGoldUpgrade : StatUpgrade
{
    private const int startCost = 100;

    public override int MaxLevel => 100;
    public override string Title => "골드 획득량 증가";
    public override string QuestKey => "repeatQuest4";

    protected override int ReadLevel(DataController data) => data.dropGoldLevel;

    protected override void WriteLevel(DataController data, int level) => data.dropGoldLevel = level;

    /// <summary>
    /// Costs 100 at level 0 and 980,200 for the last step, from level 99.
    /// </summary>
    public override float Cost(int level) => 100f * level * level + startCost;

    protected override string Info(DataController data, int level, bool atMax)
        => Percents(static l => (1f + 0.01f * l) * 100f, level, atMax);
}
