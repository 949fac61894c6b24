using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shop;

/// <summary>
/// The diamond shop's offers: dungeon entry tickets (ten per server day) and three gold packs
/// sized by the furthest stage reached, fixed when the shop is shown.
/// </summary>
public sealed class DiaShop : Behaviour
{
    public const string KeyCountKey = "KeyCount";
    public const int DailyKeys = 10;
    public const int KeyPrice = 100;

    /// <summary>The three gold packs: price in diamonds and size in base packs.</summary>
    public static readonly (int Price, int Packs)[] GoldPacks = [(100, 1), (300, 4), (500, 10)];

    public Label? ContentKeyCountText;
    public Label? Gold_1_Text;
    public Label? Gold_2_Text;
    public Label? Gold_3_Text;

    /// <summary>The base gold pack G, fixed when the shop is shown.</summary>
    public float gold;

    /// <summary>
    /// G: the gold per kill at the furthest stage reached times 720 kills, an hour at one kill every
    /// five seconds, in single-precision float.
    /// </summary>
    public static float BasePack(int lastHuntIndex) => (lastHuntIndex * 20 + 250) / 5f * 3600f / 5f;

    protected override void OnEnable()
    {
        gold = BasePack(DataController.Instance.lastHuntIndex);
        UpdateUI();
    }

    public void UpdateUI()
    {
        var data = DataController.Instance;
        if (ContentKeyCountText is not null)
            ContentKeyCountText.Text = "(" + Math.Max(0, DailyKeys - SmartSecurity.GetInt(KeyCountKey)).ToString(CultureInfo.InvariantCulture) + "/10)";
        Label?[] labels = [Gold_1_Text, Gold_2_Text, Gold_3_Text];
        for (var i = 0; i < labels.Length; i++)
        {
            if (labels[i] is { } label)
                label.Text = "( " + data.FormatAmount(gold * GoldPacks[i].Packs) + "G )";
        }
    }

    public void PurchaseKey()
    {
        var bought = SmartSecurity.GetInt(KeyCountKey);
        if (bought > DailyKeys - 1)
        {
            Refuse("일일 구매 횟수를 초과했습니다");
            return;
        }
        var data = DataController.Instance;
        var dia = data.dia;
        if (dia < KeyPrice)
        {
            Refuse("다이아가 부족합니다");
            return;
        }
        // What is bought is written before the price: cut short between them, nothing is spent for nothing.
        SmartSecurity.SetInt(KeyCountKey, bought + 1);
        data.contentsKey = Rewards.Payout.Add(data.contentsKey, 1);
        data.dia = dia - KeyPrice;
        NotiManager.Instance?.SetNoti("입장권 1개 획득");
        UpdateUI();
        EventManager.Instance.UpdateUI();
        SoundManager.Instance?.UpgradeSound();
    }

    public void PurchaseGold1() => PurchaseGold(0);

    public void PurchaseGold2() => PurchaseGold(1);

    public void PurchaseGold3() => PurchaseGold(2);

    private void PurchaseGold(int pack)
    {
        var (price, packs) = GoldPacks[pack];
        var data = DataController.Instance;
        var dia = data.dia;
        if (dia < price)
        {
            Refuse("다이아가 부족합니다");
            return;
        }
        var amount = gold * packs;
        data.gold += amount;
        data.dia = dia - price;
        NotiManager.Instance?.SetNoti(data.FormatAmount(amount) + "G 획득");
        EventManager.Instance.UpdateUI();
        SoundManager.Instance?.UpgradeSound();
    }

    private static void Refuse(string notice)
    {
        NotiManager.Instance?.SetNoti(notice);
        SoundManager.Instance?.MenuSound();
    }
}

/// <summary>Opens and closes the shop panel.</summary>
public sealed class OpenShop : Behaviour
{
    public SceneObject? ShopPanel;

    public void Show(bool isShow)
    {
        DataController.Instance.isMenuOpen = isShow;
        ShopPanel?.SetActive(isShow);
        if (isShow)
            ShopPanel?.SetAsLastSibling();
        SoundManager.Instance?.MenuSound();
    }
}
