/*
 * Keeps on-screen currency labels in step with the stored amounts. The base class ties a viewer to
 * the static UpdateUIEvent while enabled, and each subclass's UpdateUI reads one DataController
 * value and hands it to Show with its label.
 */
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shell.Hud;

/// <summary>A currency label: refreshes when shown and on every UpdateUI while shown.</summary>
public abstract class CurrencyViewer : Behaviour
{
    private readonly ShownAmount _shown = new();

    protected static DataController Data => DataController.Instance;

    protected override void OnEnable()
    {
        EventManager.UpdateUIEvent += UpdateUI;
        // Events raised while the viewer was disabled never reached it, so the label is brought up
        // to date here.
        UpdateUI();
    }

    /// <summary>
    /// Must mirror OnEnable: a handler left on the static event would keep a hidden viewer
    /// updating, and be added twice on the next enable.
    /// </summary>
    protected override void OnDisable() => EventManager.UpdateUIEvent -= UpdateUI;

    public abstract void UpdateUI();

    protected void Show(Label? label, double value, bool formatted) => _shown.Show(label, value, formatted);
}

public sealed class GoldViewer : CurrencyViewer
{
    public Label? GoldText;

    public override void UpdateUI() => Show(GoldText, Data.gold, formatted: true);
}

public sealed class DiaViewer : CurrencyViewer
{
    public Label? DiaText;

    /// <summary>
    /// Passed unformatted, like the coupon and key counts; gold and both stones ask for formatting.
    /// </summary>
    public override void UpdateUI() => Show(DiaText, Data.dia, formatted: false);
}

public sealed class MagicalStoneViewer : CurrencyViewer
{
    public Label? MagicalStoneText;

    public override void UpdateUI() => Show(MagicalStoneText, Data.magicalStone, formatted: true);
}

public sealed class ReinforceStoneViewer : CurrencyViewer
{
    public Label? ReinforceStoneText;

    public override void UpdateUI() => Show(ReinforceStoneText, Data.reinforceStone, formatted: true);
}

public sealed class RelicCouponViewer : CurrencyViewer
{
    public Label? CouponText;

    public override void UpdateUI() => Show(CouponText, Data.relicCoupon, formatted: false);
}

public sealed class ContentsKeyViewer : CurrencyViewer
{
    public Label? KeyText;

    public override void UpdateUI() => Show(KeyText, Data.contentsKey, formatted: false);
}
