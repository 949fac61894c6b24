using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Equipment;

/// <summary>
/// One item of the draw screen: its picture, its bonuses and its chance at the kind's draw level.
/// The kinds' cells differ only in the kind and the special bonus text.
/// </summary>
public abstract class EquipInfo : Behaviour
{
    public int index;
    public Image? EquipImage;
    public Image? ClassImage;
    public Label? InfoText1;
    public Label? InfoText2;
    public Label? RateText;

    private readonly EventManager.Event _updateUI;

    protected EquipInfo() => _updateUI = UpdateUI;

    public abstract EquipKind Kind { get; }

    /// <summary>The text after the attack bonus, for the kind's table entry of the grade.</summary>
    protected abstract string Special(EquipManager manager, int grade);

    protected override void OnEnable()
    {
        UpdateUI();
        EventManager.UpdateEquipUIEvent += _updateUI;
    }

    protected override void OnDisable() => EventManager.UpdateEquipUIEvent -= _updateUI;

    public void UpdateUI()
    {
        if (!EquipKind.IsGrade(index) || EquipManager.Instance is not { } manager)
            return;
        var kind = Kind;
        var i = index;
        if (EquipImage is not null)
        {
            EquipImage.Sprite = kind.Image(i);
            EquipImage.Color = EquipItems.Owned(kind, i) ? Rgba.White : Rgba.Black;
        }
        if (ClassImage is not null)
            ClassImage.Sprite = "ui/Equip/level" + i.ToString(CultureInfo.InvariantCulture);
        if (InfoText1 is not null)
            InfoText1.Text = "공격력 + " + EquipItems.Shortest(manager.damagePercents[i] * 100) + Special(manager, i);
        if (InfoText2 is not null)
            InfoText2.Text = "강화 시 공격력 증가 + " + EquipItems.Decimals(manager.damagePercents[i] * 100 * manager.damageUpgradeRate[i], 1) + "%";
        if (RateText is null)
            return;
        if (i >= EquipManager.DrawnGrades)
        {
            RateText.Text = "장비 합성 시 획득 가능";
            return;
        }
        var level = kind.GetGatchaLevel(DataController.Instance);
        if (level is >= 1 and <= 5)
            RateText.Text = "뽑기 확률 : " + EquipItems.Decimals(manager.Chance(level, i) / 100f, 2) + "%";
    }
}

public sealed class SwordInfo : EquipInfo
{
    public override EquipKind Kind => EquipKind.Sword;

    protected override string Special(EquipManager manager, int grade) =>
        "% / 공격속도 + " + EquipItems.Shortest(manager.plusSpeeds[grade]);
}

public sealed class RingInfo : EquipInfo
{
    public override EquipKind Kind => EquipKind.Ring;

    protected override string Special(EquipManager manager, int grade) =>
        "% / 이동속도 + " + EquipItems.Shortest(manager.plusMoveSpeeds[grade]);
}

public sealed class PendantInfo : EquipInfo
{
    public override EquipKind Kind => EquipKind.Pendant;

    protected override string Special(EquipManager manager, int grade) =>
        "% / 내려치기 시 추가타 확률 + " + EquipItems.Decimals(manager.plusSkillPercent[grade] / 10f, 2) + "%";
}

public sealed class EarringInfo : EquipInfo
{
    public override EquipKind Kind => EquipKind.Earring;

    protected override string Special(EquipManager manager, int grade) =>
        "% / 돌려치기 시 추가타 확률 + " + EquipItems.Decimals(manager.plusSkillPercent[grade] / 10f, 2) + "%";
}

/// <summary>
/// A kind's draw level with its progress. It is also what raises the level: each refresh turns a
/// full count into the next level, at most one level per refresh.
/// </summary>
public abstract class GatchaLevelManager : Behaviour
{
    public const int LastLevel = 5;

    public Slider? ExpSlider;
    public Label? SliderText;
    public Label? LevelText;

    private readonly EventManager.Event _updateUI;

    protected GatchaLevelManager() => _updateUI = UpdateUI;

    public abstract EquipKind Kind { get; }

    /// <summary>Draws counted toward the next level: 200, 500, 1200, 2000 at levels 1 to 4.</summary>
    public static int Threshold(int level) => level switch
    {
        1 => 200,
        2 => 500,
        3 => 1200,
        _ => 2000,
    };

    protected override void OnEnable()
    {
        UpdateUI();
        EventManager.UpdateEquipUIEvent += _updateUI;
    }

    protected override void OnDisable() => EventManager.UpdateEquipUIEvent -= _updateUI;

    public void UpdateUI()
    {
        var data = DataController.Instance;
        var kind = Kind;
        // A level below the first counts as the first; one past the last shows as the last.
        var level = Math.Max(1, kind.GetGatchaLevel(data));
        if (level >= LastLevel)
        {
            SetBar(100, 100, "MAX", LastLevel);
            return;
        }
        var maximum = Threshold(level);
        var count = kind.GetGatchaCount(data);
        if (count >= maximum)
        {
            count -= maximum;
            level++;
            kind.SetGatchaCount(data, count);
            kind.SetGatchaLevel(data, level);
            // The bar measures against the level it now stands at.
            if (level >= LastLevel)
            {
                SetBar(100, 100, "MAX", LastLevel);
                return;
            }
            maximum = Threshold(level);
        }
        count = Math.Max(0, count);
        SetBar(maximum, count, count.ToString(CultureInfo.InvariantCulture) + " / " + EquipItems.Shortest(maximum), level);
    }

    private void SetBar(float maximum, float value, string text, int level)
    {
        if (ExpSlider is not null)
        {
            ExpSlider.MaxValue = maximum;
            ExpSlider.Value = value;
        }
        if (SliderText is not null)
            SliderText.Text = text;
        if (LevelText is not null)
            LevelText.Text = level.ToString(CultureInfo.InvariantCulture);
    }
}

public sealed class SwordLevelManager : GatchaLevelManager
{
    public override EquipKind Kind => EquipKind.Sword;
}

public sealed class RingLevelManager : GatchaLevelManager
{
    public override EquipKind Kind => EquipKind.Ring;
}

public sealed class PendantLevelManager : GatchaLevelManager
{
    public override EquipKind Kind => EquipKind.Pendant;
}

public sealed class EarringLevelManager : GatchaLevelManager
{
    public override EquipKind Kind => EquipKind.Earring;
}

/// <summary>The draw buttons: 5 items for 100 diamonds and 55 for 1000, per kind.</summary>
public sealed class GatchaButton : Behaviour
{
    public const int SmallCost = 100;
    public const int LargeCost = 1000;

    public void GetEquip5() => Draw(EquipKind.Sword, SmallCost, 5, 1);
    public void GetEquip55() => Draw(EquipKind.Sword, LargeCost, 55, 11);
    public void GetRing5() => Draw(EquipKind.Ring, SmallCost, 5, 1);
    public void GetRing55() => Draw(EquipKind.Ring, LargeCost, 55, 11);
    public void GetPendant5() => Draw(EquipKind.Pendant, SmallCost, 5, 1);
    public void GetPendant55() => Draw(EquipKind.Pendant, LargeCost, 55, 11);
    public void GetEarring5() => Draw(EquipKind.Earring, SmallCost, 5, 1);
    public void GetEarring55() => Draw(EquipKind.Earring, LargeCost, 55, 11);

    /// <summary>Pays and draws; the price, the draw count and the quest counters are stored with the items.</summary>
    public static void Draw(EquipKind kind, int cost, int items, int draws)
    {
        // A result screen is modal until its close button shows; nothing draws beneath it.
        if (EquipManager.Instance is not { IsPresenting: false } manager)
            return;
        var data = DataController.Instance;
        if (data.dia < cost)
        {
            NotiManager.Instance?.SetNoti("다이아가 부족합니다");
            SoundManager.Instance?.MenuSound();
            return;
        }
        manager.GatchaEquip(kind, items, pay: () =>
        {
            data.dia -= cost;
            kind.SetGatchaCount(data, EquipItems.SaturatingAdd(kind.GetGatchaCount(data), draws));
            QuestCounter.AddDaily(2);
            QuestCounter.AddRepeat(9, draws);
        });
        if (kind == EquipKind.Sword)
            EventManager.Instance.TutoQuest(6);
    }
}
