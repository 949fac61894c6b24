using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Growth;

// RelicNames, AvilityNames and AvilityRates are the game's own names for each class's copy of the tables.
#pragma warning disable IDE1006

/// <summary>
/// The relic draws: one copy of one of the nine relics, each as likely, for 200 diamonds or one
/// draw ticket, and the result popup that reveals it.
/// </summary>
public sealed class GetRelic : Behaviour
{
    public const int DiaPrice = 200;
    public const string FirstGetRelicKey = "FirstGetRelic";
    public const string RevealState = "GetRelic";
    public const string NotEnoughDia = "다이아가 부족합니다";
    public const string NotEnoughTickets = "유물 뽑기권이 부족합니다";

    /// <summary>The draw result popup.</summary>
    public SceneObject? GetRelicPanel;
    public Label? TitleText;
    public Image? RelicImage;
    public Label? InfoText;

    private readonly string[] RelicNames = [.. RelicTable.Names];
    private readonly string[] AvilityNames = [.. RelicTable.DrawAbilities];
    private readonly float[] AvilityRates = [.. RelicTable.Rates];

    /// <summary>The relic of the last draw, or −1 before the first.</summary>
    public int LastDrawn { get; private set; } = -1;

    public void GetRelicWithDia()
    {
        var data = DataController.Instance;
        var dia = data.dia;
        if (dia < DiaPrice)
        {
            Refuse(NotEnoughDia);
            return;
        }
        // The copy is stored before the price is taken: the tick stores both together, and were
        // it ever cut between them the player would not have paid for nothing.
        var r = Draw();
        data.dia = dia - DiaPrice;
        Show(r);
        EventManager.Instance.UpdateUI();
        QuestCounter.AddRepeat(10);
        SoundManager.Instance?.UpgradeSound();
    }

    public void GetRelicWithCoupon()
    {
        var data = DataController.Instance;
        var tickets = data.relicCoupon;
        if (tickets <= 0)
        {
            Refuse(NotEnoughTickets);
            return;
        }
        var r = Draw();
        data.relicCoupon = tickets - 1;
        Show(r);
        if (SmartSecurity.GetInt(FirstGetRelicKey) == 0)
            SmartSecurity.SetInt(FirstGetRelicKey, 1);
        var events = EventManager.Instance;
        events.UpdateUI();
        events.TutoQuest(9);
        SoundManager.Instance?.UpgradeSound();
    }

    /// <summary>Closes the result popup.</summary>
    public void CloseRelicPanel()
    {
        GetRelicPanel?.SetActive(false);
        SoundManager.Instance?.MenuSound();
    }

    /// <summary>One relic, each of the nine as likely whatever their levels; its copy is stored at once.</summary>
    private int Draw()
    {
        var r = Rng.Range(0, RelicTable.Count);
        var key = RelicTable.CopyKey(r);
        SmartSecurity.SetInt(key, QuestCounter.Add(SmartSecurity.GetInt(key), 1));
        LastDrawn = r;
        return r;
    }

    /// <summary>The ability with the amount one level adds: "총 공격력 증가 + 10%", "스킬 쿨타임 감소 + 1s".</summary>
    public string OneLevelText(int r)
    {
        var rate = AvilityRates[r];
        var amount = RelicTable.Unit(r) switch
        {
            RelicUnit.Percent => RelicTable.Shortest(rate * 100f) + "%",
            RelicUnit.Seconds => RelicTable.Shortest(rate) + "s",
            _ => RelicTable.Shortest(rate) + "개",
        };
        return AvilityNames[r] + " + " + amount;
    }

    private void Show(int r)
    {
        if (RelicImage is not null)
            RelicImage.Sprite = RelicTable.Image(r);
        if (TitleText is not null)
            TitleText.Text = RelicNames[r] + " 획득!!";
        if (InfoText is not null)
            InfoText.Text = OneLevelText(r);
        if (GetRelicPanel is null)
            return;
        GetRelicPanel.SetActive(true);
        GetRelicPanel.SetAsLastSibling();
        GetRelicPanel.GetComponent<Animator>()?.Play(RevealState);
    }

    private static void Refuse(string notice)
    {
        NotiManager.Instance?.SetNoti(notice);
        SoundManager.Instance?.MenuSound();
    }
}
