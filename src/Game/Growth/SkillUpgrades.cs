using System.Globalization;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Growth;

// startCost is the game's own name for each upgrade's private constant.
#pragma warning disable IDE1006

/// <summary>
/// A skill upgrade bought with magic stones, one level at a time: the extra-hit chances of the
/// down-slash and the spin-slash, the archangel mode's duration and attack speed, and the number
/// of judgement swords. Counts toward no repeatable quest.
/// </summary>
public abstract class SkillUpgrade : UpgradeWidget
{
    public const string NotEnoughStones = "마정석이 부족합니다";

    public abstract int MaxLevel { get; }

    public abstract string Title { get; }

    /// <summary>The stored level; a damaged negative one counts from 0.</summary>
    public int Level => Math.Max(0, ReadLevel(DataController.Instance));

    protected abstract int ReadLevel(DataController data);

    protected abstract void WriteLevel(DataController data, int level);

    /// <summary>Magic stones for the level after <paramref name="level"/>; worked out wide so it cannot wrap.</summary>
    public abstract long Cost(int level);

    protected abstract string Info(int level, bool atMax);

    /// <summary>At the maximum, or the next level's price would not fit the stone count.</summary>
    public bool IsAtMax(int level) => level >= MaxLevel || Cost(level) > int.MaxValue;

    public override void UpgradeButtonClick()
    {
        var data = DataController.Instance;
        var level = Level;
        if (IsAtMax(level))
            return;
        var cost = (int)Cost(level);
        var stones = data.magicalStone;
        if (stones < cost)
        {
            Refuse(NotEnoughStones);
            return;
        }
        // The level first: a purchase cut short never takes the stones alone.
        WriteLevel(data, level + 1);
        data.magicalStone = stones - cost;
        EventManager.Instance.TutoQuest(14);
        UpdateUI();
        PurchaseSound();
    }

    public override void UpdateUI()
    {
        var data = DataController.Instance;
        var level = Level;
        if (IsAtMax(level))
            ShowLabels(TitleWithLevel(Title, level, atMax: true), "MAX", Info(level, atMax: true));
        else
            ShowLabels(TitleWithLevel(Title, level, atMax: false), data.FormatAmount(Cost(level)), Info(level, atMax: false));
    }

    protected static string Whole(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The extra-hit chance of level <paramref name="level"/> in percent: a tenth of the level, one decimal.</summary>
    protected static string Tenth(int level) => Decimal(level / 10f, 1);

    /// <summary>A base times one plus the power of the level cut to a whole number toward zero.</summary>
    protected static long PowerCost(int startCost, int level, float power) => startCost + startCost * (long)MathF.Pow(level, power);
}

/// <summary>The down-slash's extra hit: a chance of a tenth of a percent a level.</summary>
public sealed class UpgradeSkill1 : SkillUpgrade
{
    private const int startCost = 100;

    public override int MaxLevel => 300;
    public override string Title => "내려치기 강화";

    protected override int ReadLevel(DataController data) => data.skill_5_level;

    protected override void WriteLevel(DataController data, int level) => data.skill_5_level = level;

    public override long Cost(int level) => startCost + startCost * (long)level;

    protected override string Info(int level, bool atMax) => atMax
        ? "내려치기 시 " + Tenth(level) + "% 확률로 추가타 2타"
        : "내려치기 시 " + Tenth(level) + "% -> " + Tenth(level + 1) + "% 확률로 추가타 2타";
}

/// <summary>The spin-slash's extra hits: a chance of a tenth of a percent a level.</summary>
public sealed class UpgradeSkill2 : SkillUpgrade
{
    private const int startCost = 100;

    public override int MaxLevel => 300;
    public override string Title => "돌려치기 강화";

    protected override int ReadLevel(DataController data) => data.skill_6_level;

    protected override void WriteLevel(DataController data, int level) => data.skill_6_level = level;

    public override long Cost(int level) => startCost + startCost * (long)level;

    protected override string Info(int level, bool atMax) => atMax
        ? "돌려치기 시 " + Tenth(level) + "% 확률로 추가타 3타"
        : "돌려치기 시 " + Tenth(level) + "% -> " + Tenth(level + 1) + "% 확률로 추가타 3타";
}

/// <summary>The archangel mode lasts 10 seconds and one more a level.</summary>
public sealed class UpgradeSkill3 : SkillUpgrade
{
    private const int startCost = 800;

    public override int MaxLevel => 20;
    public override string Title => "대천사 모드 지속시간";

    protected override int ReadLevel(DataController data) => data.skill_3_level;

    protected override void WriteLevel(DataController data, int level) => data.skill_3_level = level;

    public override long Cost(int level) => PowerCost(startCost, level, 2.3f);

    protected override string Info(int level, bool atMax) => atMax
        ? Whole(level + 10) + "s"
        : Whole(level + 10) + "s -> " + Whole(level + 11) + "s";
}

/// <summary>The archangel mode strikes at 120% speed and one percent more a level.</summary>
public sealed class UpgradeSkill4 : SkillUpgrade
{
    private const int startCost = 300;

    public override int MaxLevel => 80;
    public override string Title => "대천사 모드 공격속도";

    protected override int ReadLevel(DataController data) => data.skill_3_attackSpeed_level;

    protected override void WriteLevel(DataController data, int level) => data.skill_3_attackSpeed_level = level;

    public override long Cost(int level) => PowerCost(startCost, level, 1.4f);

    protected override string Info(int level, bool atMax) => atMax
        ? Whole(level + 120) + "%"
        : Whole(level + 120) + "% -> " + Whole(level + 121) + "%";
}

/// <summary>The judgement sword makes ten swords and two more a level.</summary>
public sealed class UpgradeSkill5 : SkillUpgrade
{
    private const int startCost = 300;

    public override int MaxLevel => 55;
    public override string Title => "심판의 검 강화";

    protected override int ReadLevel(DataController data) => data.skill_4_level;

    protected override void WriteLevel(DataController data, int level) => data.skill_4_level = level;

    public override long Cost(int level) => PowerCost(startCost, level, 1.7f);

    protected override string Info(int level, bool atMax) => atMax
        ? "검 생성 개수 : " + Whole(2 * level + 10)
        : "검 생성 개수 : " + Whole(2 * level + 10) + " -> " + Whole(2 * level + 12);
}
