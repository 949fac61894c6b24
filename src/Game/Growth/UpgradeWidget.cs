using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Growth;

/// <summary>
/// One buy-a-level widget of the upgrade screens: a title with the level, the price, the value
/// now and after the next level, and a buy button. A tap buys one level; holding the button buys
/// again 0.5 s after the press and then every 0.01 s until the press ends or the widget is hidden.
/// </summary>
public abstract class UpgradeWidget : Behaviour, IScriptButton
{
    public const float RepeatDelay = 0.5f;
    public const float RepeatInterval = 0.01f;

    public Label? NameText;
    public Label? PriceText;
    public Label? UpgradeInfo;

    /// <summary>True while a press on the button lasts.</summary>
    public bool isPointerDown;

    /// <summary>True once a purchase succeeded during the current held press.</summary>
    public bool isUpSound;

    /// <summary>The buy button; found among the children when not set.</summary>
    public Button? BuyButton;

    private readonly Action _repeat;
    private readonly Action _press;
    private readonly Action _release;
    private readonly Action _click;

    // A held press does its buying through the repetition, so the click that ends it buys nothing;
    // a short tap buys through that click and sounds once, without the release's menu sound.
    private bool _repeated;
    private bool _swallowClick;

    protected UpgradeWidget()
    {
        _repeat = Repeat;
        _press = OnPress;
        _release = OnRelease;
        _click = OnClick;
    }

    Button? IScriptButton.Button => BuyButton;

    protected override void Awake()
    {
        BuyButton ??= Owner.GetComponentInChildren<Button>(includeInactive: true);
        if (BuyButton is null)
            return;
        BuyButton.Press += _press;
        BuyButton.Release += _release;
        BuyButton.Click += _click;
    }

    protected override void OnDestroy()
    {
        if (BuyButton is null)
            return;
        BuyButton.Press -= _press;
        BuyButton.Release -= _release;
        BuyButton.Click -= _click;
    }

    protected override void OnEnable()
    {
        _swallowClick = false;
        UpdateUI();
    }

    protected override void OnDisable()
    {
        // The scheduler has already dropped this widget's repetition; showing it again starts idle.
        isPointerDown = false;
        _repeated = false;
    }

    /// <summary>Buys one level when the price can be paid; the button's action and the held press's repetition.</summary>
    public abstract void UpgradeButtonClick();

    /// <summary>Rewrites the three labels from the stored values, then tells every display to refresh.</summary>
    public abstract void UpdateUI();

    private void OnPress()
    {
        isPointerDown = true;
        isUpSound = false;
        _repeated = false;
        _swallowClick = false;
        CancelInvoke(_repeat);
        InvokeRepeating(_repeat, RepeatDelay, RepeatInterval);
    }

    private void OnRelease()
    {
        if (!isPointerDown)
        {
            // The press began before the widget was hidden: nothing of it counts.
            _swallowClick = true;
            return;
        }
        CancelInvoke(_repeat);
        if (_repeated)
        {
            if (isUpSound)
                SoundManager.Instance?.UpgradeSound();
            else
                SoundManager.Instance?.MenuSound();
        }
        _swallowClick = _repeated;
        isPointerDown = false;
        _repeated = false;
    }

    private void Repeat()
    {
        _repeated = true;
        UpgradeButtonClick();
    }

    private void OnClick()
    {
        if (_swallowClick)
        {
            _swallowClick = false;
            return;
        }
        UpgradeButtonClick();
    }

    /// <summary>The sound of a granted purchase: now for a tap, at the release for a held press.</summary>
    protected void PurchaseSound()
    {
        if (isPointerDown)
            isUpSound = true;
        else
            SoundManager.Instance?.UpgradeSound();
    }

    /// <summary>The notice of a refused purchase, with the menu sound unless the button is held.</summary>
    protected void Refuse(string notice)
    {
        NotiManager.Instance?.SetNoti(notice);
        if (!isPointerDown)
            SoundManager.Instance?.MenuSound();
    }

    /// <summary>Writes the labels and raises <c>UpdateUI</c>.</summary>
    protected void ShowLabels(string name, string price, string info)
    {
        if (NameText is not null)
            NameText.Text = name;
        if (PriceText is not null)
            PriceText.Text = price;
        if (UpgradeInfo is not null)
            UpgradeInfo.Text = info;
        EventManager.Instance.UpdateUI();
    }

    /// <summary>"title (Lv. 12)", or "title (Lv. MAX)".</summary>
    protected static string TitleWithLevel(string title, int level, bool atMax)
        => atMax ? title + " (Lv. MAX)" : title + " (Lv. " + level.ToString(CultureInfo.InvariantCulture) + ")";

    /// <summary>
    /// A float worked out in 32 bits, taken to <paramref name="decimals"/> places (halves to the
    /// even digit) as a double and printed in its shortest form: 70, 70.05, 150.5.
    /// </summary>
    public static string Decimal(float value, int decimals)
    {
        if (!float.IsFinite(value))
            return "MAX";
        return Math.Round((double)value, decimals, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary><see cref="DataController.FormatAmount(float)"/>, but "MAX" for a value past the float range.</summary>
    public static string Amount(DataController data, float value) => float.IsFinite(value) ? data.FormatAmount(value) : "MAX";
}
