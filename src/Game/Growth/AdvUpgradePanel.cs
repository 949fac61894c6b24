using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Equipment;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Growth;

// Field names are the game's own, private ones included.
#pragma warning disable IDE1006

/// <summary>
/// The transcendence screen (초월) of one item: the cap before and after, the price in diamonds by
/// grade, and the purchase that raises the item's transcendence level by one (cap + 50, up to 400).
/// The item is the one the cell left in the manager's selection before opening this screen.
/// </summary>
public sealed class AdvUpgradePanel : Behaviour
{
    public SceneObject[] BeforeStars = [];
    public Label? BeforeTextInfo1;
    public SceneObject[] AfterStars = [];
    public Label? AfterTextInfo1;
    public SceneObject? MaxPanel;
    public Image? ButtonImage;
    public Label? CostText;

    private string key = "sword";
    private int index;

    /// <summary>Diamonds one transcendence costs, by grade; the level does not change it.</summary>
    private readonly int[] cost = [10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 120, 150, 200, 300, 500];

    private readonly EventManager.Event _updateUI;

    public AdvUpgradePanel() => _updateUI = UpdateUI;

    /// <summary>The price of grade <paramref name="grade"/> (0 for a grade that is no item).</summary>
    public int Cost(int grade) => EquipKind.IsGrade(grade) ? cost[grade] : 0;

    /// <summary>The item this screen works on: kind key and grade.</summary>
    public (string Key, int Index) Item => (key, index);

    protected override void OnEnable()
    {
        if (EquipManager.Instance is { } manager)
        {
            key = manager.selectEquipKey;
            index = manager.selectEquipIndex;
        }
        if (CostText is not null)
            CostText.Text = Cost(index).ToString(CultureInfo.InvariantCulture);
        UpdateUI();
        EventManager.UpdateEquipUIEvent += _updateUI;
    }

    protected override void OnDisable() => EventManager.UpdateEquipUIEvent -= _updateUI;

    private EquipKind? Kind => EquipKind.Find(key) is { } kind && EquipKind.IsGrade(index) ? kind : null;

    public void UpdateUI()
    {
        if (Kind is not { } kind)
            return;
        var a = EquipItems.Advance(kind, index);
        Show(BeforeStars, a);
        Show(AfterStars, a < EquipItems.MaxAdvance ? a + 1 : a);
        if (a < EquipItems.MaxAdvance)
        {
            MaxPanel?.SetActive(false);
            SetCap(BeforeTextInfo1, EquipItems.Cap(a));
            SetCap(AfterTextInfo1, EquipItems.Cap(a + 1));
            if (ButtonImage is not null)
                ButtonImage.Sprite = DataController.Instance.dia >= Cost(index) ? "ui/ButtonYellow" : "ui/ButtonDisable";
        }
        else
        {
            MaxPanel?.SetActive(true);
            SetCap(BeforeTextInfo1, EquipItems.Cap(a));
            SetCap(AfterTextInfo1, EquipItems.Cap(a));
            if (ButtonImage is not null)
                ButtonImage.Sprite = "ui/ButtonDisable";
        }
    }

    /// <summary>The transcend button: diamonds for one transcendence level.</summary>
    public void EquipAdvanceUpgrade()
    {
        if (Kind is not { } kind)
            return;
        var a = EquipItems.Advance(kind, index);
        if (a >= EquipItems.MaxAdvance)
            return;
        var data = DataController.Instance;
        var price = Cost(index);
        if (data.dia < price)
        {
            NotiManager.Instance?.SetNoti("다이아가 부족합니다");
            SoundManager.Instance?.MenuSound();
            return;
        }
        // The level before the price, within one tick: a failure between them never charges for nothing.
        SmartSecurity.SetInt(kind.AdvUpKey(index), a + 1);
        data.dia -= price;
        var events = EventManager.Instance;
        events.UpdateUI();
        EquipManager.Instance?.SetEquipAvility();
        events.UpdateEquipUI();
        events.AdvUpgradeEquip();
        Owner.SetActive(false);
        SoundManager.Instance?.UpgradeSound();
    }

    /// <summary>The close control.</summary>
    public void Close()
    {
        Owner.SetActive(false);
        SoundManager.Instance?.MenuSound();
    }

    private static void Show(SceneObject[] stars, int count)
    {
        for (var s = 0; s < stars.Length; s++)
            stars[s].SetActive(s < count);
    }

    private static void SetCap(Label? label, int cap)
    {
        if (label is not null)
            label.Text = "최대 강화 레벨 : " + cap.ToString(CultureInfo.InvariantCulture);
    }
}
