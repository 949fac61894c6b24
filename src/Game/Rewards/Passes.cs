using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>A pass reward: what it pays and its notice.</summary>
public readonly record struct PassReward(Currency Currency, int Amount, string Notice);

/// <summary>The two level passes' rows and rewards.</summary>
public static class PassRewards
{
    public const int TopLevel = 50;

    /// <summary>The free pass pays at every even level from 2 to 50.</summary>
    public static readonly int[] FreeLevels = Enumerable.Range(1, TopLevel / 2).Select(i => i * 2).ToArray();

    /// <summary>The battle pass pays at levels 2, 6, 10, … 50.</summary>
    public static readonly int[] BattleLevels = Enumerable.Range(0, 13).Select(i => 2 + i * 4).ToArray();

    // The claim flags by level, made once: the dot checks read them every second.
    private static readonly string[] FreeKeys = Keys("GetFreePass");
    private static readonly string[] BattleKeys = Keys("GetBattlePass");

    private static string[] Keys(string prefix) =>
        Enumerable.Range(0, TopLevel + 1).Select(l => prefix + l.ToString(CultureInfo.InvariantCulture)).ToArray();

    public static string FreeKey(int level) => (uint)level <= TopLevel ? FreeKeys[level] : "GetFreePass" + level.ToString(CultureInfo.InvariantCulture);

    public static string BattleKey(int level) => (uint)level <= TopLevel ? BattleKeys[level] : "GetBattlePass" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The free pass's reward at <paramref name="level"/>; null for a level it has none for.</summary>
    public static PassReward? Free(int level) => level switch
    {
        2 => new(Currency.Gold, 50_000, "골드 50,000개 획득"),
        4 => Dia(100),
        6 => new(Currency.RelicCoupon, 1, "유물 뽑기권 1개 획득"),
        8 => Keys(2),
        10 => Dia(200),
        12 or 16 => Keys(3),
        14 => Dia(300),
        18 => Dia(400),
        20 or 24 => Keys(4),
        22 => Dia(500),
        26 => Dia(600),
        28 or 32 or 36 or 40 or 44 or 48 => Keys(5),
        30 => Dia(700),
        34 => Dia(800),
        38 => Dia(900),
        42 or 46 or 50 => Dia(1000),
        _ => null,
    };

    /// <summary>The battle pass's reward at <paramref name="level"/>; null for a level it has none for.</summary>
    public static PassReward? Battle(int level) => level switch
    {
        2 => Dia(1000),
        6 => new(Currency.RelicCoupon, 10, "유물 뽑기권 10개 획득"),
        10 => Keys(10),
        14 => Dia(2000),
        18 => Keys(15),
        22 => Dia(5000),
        26 => Keys(20),
        30 or 38 or 46 => Dia(10000),
        34 or 42 or 50 => Keys(25),
        _ => null,
    };

    private static PassReward Dia(int n) => new(Currency.Dia, n, "다이아 " + n.ToString(CultureInfo.InvariantCulture) + "개 획득");

    private static PassReward Keys(int n) => new(Currency.ContentsKey, n, "입장권 " + n.ToString(CultureInfo.InvariantCulture) + "개 획득");

    /// <summary>
    /// Whether a pass row waits to be claimed (the passes' dot). A pass whose level-50 row was
    /// claimed counts as done, even if earlier rows were left.
    /// </summary>
    public static bool AnyClaimable()
    {
        var level = DataController.Instance.level;
        return AnyOpen(FreeLevels, FreeKeys, level) || AnyOpen(BattleLevels, BattleKeys, level);
    }

    private static bool AnyOpen(int[] levels, string[] keys, int level)
    {
        if (SmartSecurity.GetInt(keys[TopLevel]) != 0)
            return false;
        foreach (var l in levels)
            if (l <= level && SmartSecurity.GetInt(keys[l]) == 0)
                return true;
        return false;
    }

    /// <summary>The icon of a currency as the pass cells and gift entries show it.</summary>
    public static string Icon(Currency currency) => currency switch
    {
        Currency.Dia => "ui/icon_dia",
        Currency.ContentsKey => "ui/icon_key",
        Currency.RelicCoupon => "ui/icon_relic",
        Currency.Gold => "ui/icon_gold",
        Currency.ReinforceStone => "ui/icon_stone",
        _ => "ui/icon_magic",
    };
}

/// <summary>
/// One row of a level pass: locked below its level, claimable once the level is reached, claimed
/// for good. The two passes differ only in their keys, rewards and sprites.
/// </summary>
public abstract class PassRow : Behaviour, IScriptButton
{
    /// <summary>The level of the row.</summary>
    public int index;

    public Image? BackImage;
    public SceneObject? CheckImageObject;
    public Image? RewardImage;
    public Label? RewardText;

    /// <summary>The level the row needs, shown on its grey marker while it is locked.</summary>
    public Label? RequireText;

    public Button? RowButton;

    Button? IScriptButton.Button => RowButton;

    /// <summary>What the row shows now: "locked", "claimable" or "claimed".</summary>
    public string State { get; private set; } = "locked";

    protected abstract string Key { get; }
    protected abstract PassReward? Reward { get; }
    protected abstract string LockedSprite { get; }
    protected abstract string OpenSprite { get; }

    protected override void OnEnable() => UpdateUI();

    public void UpdateUI()
    {
        var reward = Reward;
        if (reward is { } r)
        {
            if (RewardImage is not null)
                RewardImage.Sprite = PassRewards.Icon(r.Currency);
            if (RewardText is not null)
                RewardText.Text = r.Currency == Currency.Gold
                    ? DataController.Instance.FormatAmount(r.Amount)
                    : r.Amount.ToString(CultureInfo.InvariantCulture);
        }
        var reached = DataController.Instance.level >= index;
        var claimed = reached && SmartSecurity.GetInt(Key) != 0;
        State = !reached ? "locked" : claimed ? "claimed" : "claimable";
        if (BackImage is not null)
            BackImage.Sprite = State == "claimable" ? OpenSprite : LockedSprite;
        CheckImageObject?.SetActive(claimed);
        if (RequireText is not null)
        {
            RequireText.Text = index.ToString(CultureInfo.InvariantCulture);
            RequireText.Owner.SetActive(!reached);
        }
    }

    public void GetItem()
    {
        if (DataController.Instance.level < index)
        {
            NotiManager.Instance?.SetNoti(index.ToString(CultureInfo.InvariantCulture) + "레벨 이상 달성 시 보상을 받을 수 있습니다");
            SoundManager.Instance?.MenuSound();
            return;
        }
        if (SmartSecurity.GetInt(Key) != 0)
            return;
        // The claim is written before the pay: cut short between the two, a reward is lost rather than paid twice.
        SmartSecurity.SetInt(Key, 1);
        if (Reward is { } reward)
        {
            Payout.Pay(reward.Currency, reward.Amount);
            NotiManager.Instance?.SetNoti(reward.Notice);
            AfterPay();
        }
        var events = EventManager.Instance;
        events.UpdateNoti();
        events.UpdateUI();
        UpdateUI();
        SoundManager.Instance?.UpgradeSound();
    }

    protected virtual void AfterPay() { }
}

/// <summary>A row of the free pass (every even level from 2 to 50).</summary>
public sealed class FreePass : PassRow
{
    protected override string Key => PassRewards.FreeKey(index);
    protected override PassReward? Reward => PassRewards.Free(index);
    protected override string LockedSprite => "ui/BattlePass/Free1";
    protected override string OpenSprite => "ui/BattlePass/Free2";

    protected override void AfterPay()
    {
        if (index == 2)
            EventManager.Instance.TutoQuest(8);
    }
}

/// <summary>A row of the battle pass (levels 2, 6, 10, … 50).</summary>
public sealed class BattlePass : PassRow
{
    protected override string Key => PassRewards.BattleKey(index);
    protected override PassReward? Reward => PassRewards.Battle(index);
    protected override string LockedSprite => "ui/BattlePass/Battle1";
    protected override string OpenSprite => "ui/BattlePass/Battle2";
}

/// <summary>The level slider both passes share.</summary>
public sealed class PassSlider : Behaviour
{
    public Slider? LevelSlider;
    public Label? LevelText;

    protected override void OnEnable()
    {
        var level = DataController.Instance.level;
        if (LevelSlider is not null)
            LevelSlider.Value = level;
        if (LevelText is not null)
            LevelText.Text = "Lv. " + level.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The level marker of a pass row: gold with its number once the level is reached, grey and blank before.</summary>
public sealed class LevelPanel : Behaviour
{
    public int index;
    public Image? BackImage;
    public SceneObject? LevelTextObject1;
    public SceneObject? LevelTextObject2;

    protected override void OnEnable() => UpdateUI();

    public void UpdateUI()
    {
        var reached = DataController.Instance.level >= index;
        if (BackImage is not null)
            BackImage.Sprite = reached ? "ui/BattlePass/num1" : "ui/BattlePass/num2";
        LevelTextObject1?.SetActive(reached);
        LevelTextObject2?.SetActive(reached);
    }
}
