using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shell.Hud;

/// <summary>
/// The main screen's controller: the headline currencies, the kill income with its pop-ups, the
/// roulette button, and the back key that opens the quit prompt when no panel is open.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    public const string PopUpState = "GetGold";

    public Label? GoldText;
    public Label? ReinforceStoneText;
    public Label? DiaText;

    /// <summary>The plus-amount pop-ups: an object with a label and an animator with a "GetGold" state.</summary>
    public SceneObject? PlusGoldAni;
    public SceneObject? PlusReinforceStoneAni;

    public SceneObject? RouletteButton;

    /// <summary>The alert dots, by index.</summary>
    public SceneObject?[] NotiPaels = new SceneObject?[13];

    /// <summary>The full-screen panels the back key respects.</summary>
    public SceneObject[] Panels = [];

    public SceneObject? QuitPanel;

    /// <summary>Daily-quest targets the alert dots compare with.</summary>
    public int[] completeCounts = [1, 2, 1, 3600, 3, 5];

    /// <summary>Repeat-quest targets the alert dots compare with.</summary>
    public int[] completeCounts2 = [10, 10, 10, 10, 10, 1, 10, 2, 5, 5, 5, 3];

    private readonly ShownAmount _gold = new();
    private readonly ShownAmount _stone = new();
    private readonly ShownAmount _dia = new();

    // Every kill of a stage pays the same, so the pop-up text is made once per amount.
    private readonly PlusText _goldPopUp = new();
    private readonly PlusText _stonePopUp = new();

    private static DataController Data => DataController.Instance;

    protected override void Start()
    {
        GamePlatform.SignIn?.Activate();
        // The player's resolution; a first start keeps the window the game opened with until one is chosen.
        if (SmartSecurity.HasKey(Settings.GameSettings.ScreenSettingKey))
            Settings.ScreenSetting.SetScreenSize();
        SoundManager.Instance?.ApplyStoredVolumes();
        var data = Data;
        data.nowHp = data.hp;
        CheckGiftCount();
        CheckNoti();
        InvokeRepeating(CheckNoti, 1f, 1f);
        EventManager.UpdateUIEvent += UpdateUI;
        EventManager.GetGoldEvent += GetGold;
        EventManager.UpdateNotiEvent += CheckNoti;
        UpdateUI();
    }

    protected override void OnDestroy()
    {
        EventManager.UpdateUIEvent -= UpdateUI;
        EventManager.GetGoldEvent -= GetGold;
        EventManager.UpdateNotiEvent -= CheckNoti;
    }

    public void UpdateUI()
    {
        var data = Data;
        _gold.Show(GoldText, data.gold, formatted: true);
        _stone.Show(ReinforceStoneText, data.reinforceStone, formatted: true);
        _dia.Show(DiaText, data.dia, formatted: false);
        RouletteButton?.SetActive(data.rouletteCount > 0);
    }

    /// <summary>Credits a kill: 0 = its gold, 1 = its reinforce stones (only when there are any).</summary>
    public void GetGold(int index)
    {
        var data = Data;
        if (index == 0)
        {
            var amount = data.getGold;
            data.gold += amount;
            PopUp(PlusGoldAni, _goldPopUp.Text(amount));
        }
        else if (index == 1 && data.getreinforceStone > 0)
        {
            var amount = data.getreinforceStone;
            data.reinforceStone += amount;
            PopUp(PlusReinforceStoneAni, _stonePopUp.Text(amount));
        }
        EventManager.Instance.UpdateUI();
    }

    private static void PopUp(SceneObject? popUp, string text)
    {
        if (popUp is null)
            return;
        popUp.SetActive(true);
        if (popUp.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            label.Text = text;
        popUp.GetComponent<Animator>()?.TryPlay(PopUpState);
    }

    /// <summary>Which of the thirteen dots are lit, by index, as of the last <see cref="CheckNoti"/>.</summary>
    public readonly bool[] DotStates = new bool[AlertDots.Count];

    /// <summary>Lights each alert dot exactly while its menu holds something to claim, buy or look at.</summary>
    public void CheckNoti()
    {
        AlertDots.Compute(Data, DotStates, completeCounts, completeCounts2);
        for (var i = 0; i < NotiPaels.Length && i < DotStates.Length; i++)
        {
            var dot = NotiPaels[i];
            if (dot is not null && dot.ActiveSelf != DotStates[i])
                dot.SetActive(DotStates[i]);
        }
    }

    /// <summary>Counts the gifts and the ranking reward waiting on the server, once, for the gift box's dot.</summary>
    public void CheckGiftCount() => StartCoroutine(CountGifts());

    private IEnumerator<Wait> CountGifts()
    {
        // The embedded server may still be starting.
        yield return Wait.Until(static () => GameServerLink.Api is not null);
        var api = GameServerLink.Api!;
        var gifts = api.GetGiftsAsync();
        yield return Wait.For(gifts);
        if (!gifts.IsCompletedSuccessfully)
            yield break;
        var data = Data;
        data.giftCount += ServerProtocol.GiftsFor(gifts.Result, SmartSecurity.GetString("nick"), SmartSecurity.GetString(SelectRewardPanel.UsedGiftsKey)).Count;
        var rank = api.GetUserRankAsync();
        yield return Wait.For(rank);
        if (rank.IsCompletedSuccessfully && rank.Result > 0)
            data.giftCount++;
        CheckNoti();
    }

    protected override void Update()
    {
        if (!Scene.Input.BackPressed || QuitPanel is null)
            return;
        foreach (var panel in Panels)
            if (panel.ActiveInHierarchy)
                return;
        QuitPanel.SetActive(true);
    }

    /// <summary>Whether any listed panel is open.</summary>
    public bool AnyPanelOpen()
    {
        foreach (var panel in Panels)
            if (panel.ActiveInHierarchy)
                return true;
        return false;
    }
}

/// <summary>"+ " and the formatted amount, remade only when the amount changes.</summary>
internal sealed class PlusText
{
    private float _amount = float.NaN;
    private Notation _notation;
    private string _text = "";

    public string Text(float amount)
    {
        var notation = NumberNotation.Current;
        if (amount != _amount || notation != _notation)
        {
            _amount = amount;
            _notation = notation;
            _text = "+ " + DataController.Instance.FormatAmount(amount, notation);
        }
        return _text;
    }
}

/// <summary>
/// One shown amount: the text is rebuilt only when the amount changed, so refreshing every label
/// on every kill costs nothing for the currencies the kill did not touch.
/// </summary>
internal sealed class ShownAmount
{
    private double _value = double.NaN;
    private Label? _label;
    private Notation _notation;

    public void Show(Label? label, double value, bool formatted)
    {
        if (label is null)
            return;
        var notation = formatted ? NumberNotation.Current : Notation.Korean;
        if (value == _value && label == _label && notation == _notation && label.Text.Length > 0)
            return;
        _value = value;
        _label = label;
        _notation = notation;
        label.Text = formatted
            ? DataController.Instance.FormatAmount((float)value, notation)
            : ((long)value).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
