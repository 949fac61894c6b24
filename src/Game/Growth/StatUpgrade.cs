using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Growth;

/// <summary>
/// A stat upgrade bought with gold, one level at a time. The five members differ only in their
/// level property, maximum, cost curve, effect, quest counter and texts. Costs are 32-bit floats.
/// </summary>
public abstract class StatUpgrade : UpgradeWidget
{
    public const string NotEnoughGold = "골드가 부족합니다";

    /// <summary>Purchases stop once the level is at or above this.</summary>
    public abstract int MaxLevel { get; }

    public abstract string Title { get; }

    /// <summary>The protected counter of the repeatable quest a purchase counts for.</summary>
    public abstract string QuestKey { get; }

    /// <summary>The stored level; a damaged negative one counts from 0.</summary>
    public int Level => Math.Max(0, ReadLevel(DataController.Instance));

    protected abstract int ReadLevel(DataController data);

    protected abstract void WriteLevel(DataController data, int level);

    /// <summary>Gold for the level after <paramref name="level"/>.</summary>
    public abstract float Cost(int level);

    /// <summary>What a purchase changes besides the level (the attack upgrade raises the base attack).</summary>
    protected virtual void Apply(DataController data, int level) { }

    /// <summary>After the labels: the attack upgrade's tutorial steps.</summary>
    protected virtual void AfterPurchase() { }

    /// <summary>The value label: now and after the next level, or now alone at the maximum.</summary>
    protected abstract string Info(DataController data, int level, bool atMax);

    /// <summary>At the maximum, or the next level's price has left the float range.</summary>
    public bool IsAtMax(int level) => level >= MaxLevel || !float.IsFinite(Cost(level));

    public override void UpgradeButtonClick()
    {
        var data = DataController.Instance;
        var level = Level;
        if (IsAtMax(level))
            return;
        var cost = Cost(level);
        var gold = data.gold;
        if (!(cost <= gold))
        {
            Refuse(NotEnoughGold);
            return;
        }
        // The tick commits these together; should even that be cut short, the level is written before the gold is
        // taken, so the player is never charged without getting the level.
        WriteLevel(data, level + 1);
        Apply(data, level);
        data.gold = gold - cost;
        SmartSecurity.SetInt(QuestKey, QuestCounter.Add(SmartSecurity.GetInt(QuestKey, 0), 1));
        UpdateUI();
        AfterPurchase();
        PurchaseSound();
    }

    public override void UpdateUI()
    {
        var data = DataController.Instance;
        var level = Level;
        if (IsAtMax(level))
            ShowLabels(TitleWithLevel(Title, level, atMax: true), "MAX", Info(data, level, atMax: true));
        else
            ShowLabels(TitleWithLevel(Title, level, atMax: false), Amount(data, Cost(level)), Info(data, level, atMax: false));
    }

    /// <summary>"a% -> b%" for the levels now and next, or "a%" at the maximum.</summary>
    protected static string Percents(Func<int, float> percent, int level, bool atMax)
        => atMax ? Decimal(percent(level), 2) + "%" : Decimal(percent(level), 2) + "% -> " + Decimal(percent(level + 1), 2) + "%";
}
