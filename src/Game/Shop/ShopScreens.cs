using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using static IdleAngel.Game.Rewards.PanelKit;

namespace IdleAngel.Game.Shop;

/// <summary>What <see cref="ShopScreens.Build"/> made.</summary>
public sealed class ShopParts
{
    public DiaShop Shop = null!;
    public OpenShop Opener = null!;
}

/// <summary>
/// Fills the shop panel with its diamond offers below the free-diamond card: the dungeon ticket and
/// the three gold packs. Scripts press "PurchaseKey", "PurchaseGold1", "PurchaseGold2" and
/// "PurchaseGold3"; "Button_Shop" opens the shop, as do the diamond and ticket counters.
/// </summary>
public static class ShopScreens
{
    /// <summary>Where the offers start: the free-diamond card sits above them.</summary>
    public const float OffersTop = 270;
    public const float CardHeight = 150, CardGap = 20;

    /// <summary>Fills the shop panel and makes <paramref name="shopButton"/> open it.</summary>
    public static ShopParts Build(Scene scene, SceneObject panel, SceneObject shopButton)
    {
        var parts = new ShopParts();
        scene.Build(() =>
        {
            var shop = panel.AddComponent<DiaShop>();
            var ticket = Card(panel, "KeyOffer", 0, "ui/Shop/key_pack", "던전 입장권 1개", nameof(DiaShop.PurchaseKey), DiaShop.KeyPrice);
            Text(ticket, "Left", "오늘 남은 횟수", 24, Ink, 140, 78, 150, 40, TextAlign.MiddleLeft);
            shop.ContentKeyCountText = Text(ticket, "Detail", "", 24, Ink, 296, 78, 90, 40, TextAlign.MiddleLeft, bold: true);
            ticket.Find(nameof(DiaShop.PurchaseKey))!.GetComponent<Button>()!.Click += shop.PurchaseKey;
            string[] titles = ["골드 상자 (소)", "골드 상자 (중)", "골드 상자 (대)"];
            Action[] buys = [shop.PurchaseGold1, shop.PurchaseGold2, shop.PurchaseGold3];
            var labels = new Label[titles.Length];
            for (var i = 0; i < titles.Length; i++)
            {
                var n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                var card = Card(panel, "GoldOffer" + n, i + 1, "ui/Shop/gold" + n, titles[i], "PurchaseGold" + n, DiaShop.GoldPacks[i].Price);
                labels[i] = Detail(card);
                card.Find("PurchaseGold" + n)!.GetComponent<Button>()!.Click += buys[i];
            }
            shop.Gold_1_Text = labels[0];
            shop.Gold_2_Text = labels[1];
            shop.Gold_3_Text = labels[2];

            var opener = shopButton.AddComponent<OpenShop>();
            opener.ShopPanel = panel;
            shopButton.GetComponent<Button>()!.Click += () => opener.Show(true);
            parts.Shop = shop;
            parts.Opener = opener;
        });
        return parts;
    }

    private static SceneObject Card(SceneObject panel, string name, int slot, string icon, string title, string buyName, int price)
    {
        var card = Ui(panel, name).Box(40, OffersTop + slot * (CardHeight + CardGap), 600, CardHeight);
        var back = card.AddComponent<Image>();
        back.Sprite = "ui/panel_light";
        back.RaycastTarget = false;
        Picture(card, "Icon", icon, 24, 27, 96, 96);
        Text(card, "Title", title, 30, Dark, 140, 26, 250, 44, TextAlign.MiddleLeft, bold: true);
        var buy = Press(card, buyName, "ui/button", "", 28, 386, 33, 190, 84);
        Picture(buy.Owner, "DiaIcon", "ui/icon_dia", 18, 18, 48, 48);
        Text(buy.Owner, "Price", price.ToString(System.Globalization.CultureInfo.InvariantCulture), 30, Rgba.White, 70, 0, 104, 84, bold: true);
        return card;
    }

    /// <summary>The card's second line: what it gives (or how many are left today).</summary>
    private static Label Detail(SceneObject card) =>
        Text(card, "Detail", "", 24, Ink, 140, 78, 250, 40, TextAlign.MiddleLeft);
}
