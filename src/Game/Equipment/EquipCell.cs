using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Equipment;

/// <summary>
/// One item of the equipment screen with its actions: wear, reinforce with stones, transcend and
/// compose. The kinds' cells differ only in their kind and the second line of the equip effect.
/// A cell shows whichever of its widgets it was given: the grid's small cells leave out the
/// effect texts that the item detail shows.
/// </summary>
public abstract class EquipCell : Behaviour
{
    /// <summary>Divisor of the cost growth per level.</summary>
    public const int costRate = 2;

    /// <summary>The grade this cell shows.</summary>
    public int index;

    public Image? ReinforceButtonImage;

    /// <summary>Backgrounds of the other action buttons, in order: wear, compose, transcend.</summary>
    public Image[] ButtonImages = [];

    public SceneObject? NoHaveItemPanel;
    public SceneObject? Glow;
    public Image? IsEquipImage;
    public Label? IsEquipText;
    public Image? EquipImage;
    public Image? EquipLevelImage;
    public Label? LevelText;
    public Label? CountText;

    /// <summary>The transcendence screen; opened at the cap.</summary>
    public SceneObject? AdvanceReinforcePanel;

    /// <summary>One star per transcendence level.</summary>
    public SceneObject[] Stars = [];

    public Label? InfoText1;
    public Label? InfoText2;
    public Slider? CountSlider;
    public Label? ReinforceCostText;

    /// <summary>Plays "AdvUp" after a transcendence of this item.</summary>
    public Animator? UpgradeAni;

    public Rgba color = Rgba.White;

    private static readonly string[] BackgroundNames = ["ui/ButtonBlue", "ui/ButtonRed", "ui/ButtonYellow"];
    private static readonly Rgba Faded = Rgba.White.WithAlpha(0.7f);
    private static readonly Rgba Owned = Rgba.Parse("#FFCC00");

    private readonly EventManager.Event _updateUI;
    private readonly EventManager.Event _playUpgradeAni;

    protected EquipCell()
    {
        _updateUI = UpdateUI;
        _playUpgradeAni = PlayUpgradeAni;
    }

    /// <summary>The kind key: "sword", "ring", "pendant", "earring".</summary>
    public string key => Kind.Key;

    public abstract EquipKind Kind { get; }

    /// <summary>The text after the equip effect's attack bonus, for the kind's table entry of the grade.</summary>
    protected abstract string SecondLine(EquipManager manager, int grade);

    protected override void OnEnable()
    {
        UpdateUI();
        EventManager.UpdateEquipUIEvent += _updateUI;
        EventManager.AdvUpgradeEquipEvent += _playUpgradeAni;
    }

    protected override void OnDisable()
    {
        EventManager.UpdateEquipUIEvent -= _updateUI;
        EventManager.AdvUpgradeEquipEvent -= _playUpgradeAni;
    }

    private bool Valid => EquipKind.IsGrade(index);

    public void EquipButton()
    {
        if (Valid)
            EquipManager.Instance?.EquipItem(key, index);
    }

    public void ComposeButton()
    {
        if (Valid)
            EquipManager.Instance?.EquipCompose(key, index);
    }

    /// <summary>One reinforcement for stones, up to the cap.</summary>
    public void ReinforceButton()
    {
        if (!Valid || !EquipItems.Owned(Kind, index) || EquipManager.Instance is not { } manager)
            return;
        var data = DataController.Instance;
        var up = EquipItems.Level(Kind, index);
        var cap = EquipItems.Cap(EquipItems.Advance(Kind, index));
        if (up >= cap)
        {
            if (up >= EquipItems.MaxLevel)
                return;
            Refuse("초월 후 강화할 수 있습니다");
            return;
        }
        var cost = manager.ReinforceCost(index, up);
        if (data.reinforceStone < cost)
        {
            Refuse("강화석이 부족합니다");
            return;
        }
        // The level before the price: a failure between the two never charges for nothing.
        EquipManager.RaiseLevel(Kind, index);
        data.reinforceStone -= cost;
        manager.AfterUpgrade();
        var events = EventManager.Instance;
        events.UpdateUI();
        if (Kind == EquipKind.Sword)
            events.TutoQuest(7);
        SoundManager.Instance?.UpgradeSound();
    }

    /// <summary>Opens the transcendence screen when the level stands at the cap.</summary>
    public void AdvanceReinforceButton()
    {
        if (!Valid || !EquipItems.Owned(Kind, index) || EquipManager.Instance is not { } manager)
            return;
        var up = EquipItems.Level(Kind, index);
        var cap = EquipItems.Cap(EquipItems.Advance(Kind, index));
        if (up >= EquipItems.MaxLevel)
        {
            Refuse("마지막 레벨입니다");
            return;
        }
        // At the cap, or past it in a store from elsewhere: either way transcending is the way on.
        if (up >= cap)
        {
            manager.selectEquipKey = key;
            manager.selectEquipIndex = index;
            if (AdvanceReinforcePanel is not null)
            {
                AdvanceReinforcePanel.SetActive(true);
                AdvanceReinforcePanel.SetAsLastSibling();
            }
            SoundManager.Instance?.UpgradeSound();
            return;
        }
        Refuse(cap >= EquipItems.MaxLevel ? "마지막 레벨입니다" : cap.ToString(CultureInfo.InvariantCulture) + "강화 후 초월할 수 있습니다");
    }

    private static void Refuse(string notice)
    {
        NotiManager.Instance?.SetNoti(notice);
        SoundManager.Instance?.MenuSound();
    }

    public void PlayUpgradeAni()
    {
        if (EquipManager.Instance is { } manager && manager.selectEquipKey == key && manager.selectEquipIndex == index)
            UpgradeAni?.TryPlay("AdvUp");
    }

    public void UpdateUI()
    {
        if (!Valid || EquipManager.Instance is not { } manager)
            return;
        var kind = Kind;
        var i = index;
        var data = DataController.Instance;
        var owned = EquipItems.Owned(kind, i);
        var up = EquipItems.Level(kind, i);
        var adv = EquipItems.Advance(kind, i);
        var cap = EquipItems.Cap(adv);
        var copies = EquipItems.Copies(kind, i);
        var worn = EquipItems.Worn(kind, data) == i;
        var v = manager.damagePercents[i] * (1 + manager.damageUpgradeRate[i] * up);

        SetButtonColor(manager, owned, up, cap);
        if (ReinforceCostText is not null)
            ReinforceCostText.Text = up < cap ? data.FormatAmount(manager.ReinforceCost(i, up)) : "MAX";
        if (EquipImage is not null)
        {
            EquipImage.Sprite = kind.Image(i);
            EquipImage.Color = owned ? Rgba.White : Rgba.Black;
        }
        if (EquipLevelImage is not null)
            EquipLevelImage.Sprite = "ui/Equip/level" + i.ToString(CultureInfo.InvariantCulture);
        if (IsEquipImage is not null)
            IsEquipImage.Sprite = worn ? "ui/Equip/Label_Red" : "ui/Equip/Label_Black";
        if (IsEquipText is not null)
            IsEquipText.Text = worn ? "장착중" : "";
        if (InfoText1 is not null)
            InfoText1.Color = worn ? Rgba.White : Faded;
        if (InfoText2 is not null)
            InfoText2.Color = owned ? Owned : Faded;
        if (LevelText is not null)
            LevelText.Text = "Lv. " + up.ToString(CultureInfo.InvariantCulture);
        if (CountText is not null)
            CountText.Text = copies.ToString(CultureInfo.InvariantCulture) + " / 5";
        if (CountSlider is not null)
            CountSlider.Value = copies;
        for (var s = 0; s < Stars.Length; s++)
            Stars[s].SetActive(s < adv);
        var attack = EquipItems.Decimals(v * 100, 1);
        if (InfoText1 is not null)
            InfoText1.Text = "장착 효과\n공격력 + " + attack + SecondLine(manager, i);
        if (InfoText2 is not null)
            InfoText2.Text = "보유 효과\n공격력 + " + attack + "%";
    }

    public void SetButtonColor() =>
        SetButtonColor(EquipManager.Instance, EquipKind.IsGrade(index) && EquipItems.Owned(Kind, index),
            EquipKind.IsGrade(index) ? EquipItems.Level(Kind, index) : 0,
            EquipKind.IsGrade(index) ? EquipItems.Cap(EquipItems.Advance(Kind, index)) : 0);

    private void SetButtonColor(EquipManager? manager, bool owned, int up, int cap)
    {
        if (!owned || manager is null)
        {
            if (ReinforceButtonImage is not null)
                ReinforceButtonImage.Sprite = "ui/ButtonDisable";
            foreach (var b in ButtonImages)
                b.Sprite = "ui/ButtonDisable";
            NoHaveItemPanel?.SetActive(true);
            Glow?.SetActive(false);
            return;
        }
        if (ReinforceButtonImage is not null)
        {
            var affordable = DataController.Instance.reinforceStone >= manager.ReinforceCost(index, up);
            ReinforceButtonImage.Sprite = up < cap && affordable ? "ui/ButtonPurple" : "ui/ButtonDisable";
        }
        for (var b = 0; b < ButtonImages.Length; b++)
            ButtonImages[b].Sprite = BackgroundNames[Math.Min(b, BackgroundNames.Length - 1)];
        NoHaveItemPanel?.SetActive(false);
        Glow?.SetActive(true);
    }
}

/// <summary>A sword's cell: the equip effect adds the attack speed.</summary>
public sealed class EquipPanel : EquipCell
{
    public override EquipKind Kind => EquipKind.Sword;

    protected override string SecondLine(EquipManager manager, int grade) =>
        "%\n공격속도 + " + EquipItems.Shortest(manager.plusSpeeds[grade]);
}

/// <summary>A ring's cell: the equip effect adds the move speed.</summary>
public sealed class RingPanel : EquipCell
{
    public override EquipKind Kind => EquipKind.Ring;

    protected override string SecondLine(EquipManager manager, int grade) =>
        "%\n이동속도 + " + EquipItems.Decimals(manager.plusMoveSpeeds[grade] * 100, 1) + "%";
}

/// <summary>A pendant's cell: the equip effect adds the down-slash's extra-hit chance.</summary>
public sealed class PendantPanel : EquipCell
{
    public override EquipKind Kind => EquipKind.Pendant;

    protected override string SecondLine(EquipManager manager, int grade) =>
        "%\n내려치기 시 추가타 발동 확률 + " + EquipItems.Decimals(manager.plusSkillPercent[grade] / 10f, 1) + "%";
}

/// <summary>An earring's cell: the equip effect adds the spin-slash's extra-hit chance.</summary>
public sealed class EarringPanel : EquipCell
{
    public override EquipKind Kind => EquipKind.Earring;

    protected override string SecondLine(EquipManager manager, int grade) =>
        "%\n돌려치기 시 추가타 확률 + " + EquipItems.Decimals(manager.plusSkillPercent[grade] / 10f, 1) + "%";
}
