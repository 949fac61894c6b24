/*
 * Builds the free-diamond advert card in the shop panel, along with the AdsManager object that
 * Install hands back to its caller. All objects are made inside one scene.Build callback, with a
 * small helper for the card's two captions. A tap on the card's button goes to DiaAds, which also
 * holds the button's label. Each call adds a new manager and card, so call it once per scene.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Shop;

/// <summary>Puts the advert manager into the game scene and the free-diamond card into the shop panel.</summary>
public static class ShopInstaller
{
    public const string DiaAdsButtonName = "DiaAdsButton";

    private static readonly Rgba Brown = new(90, 60, 30);

    public static AdsManager Install(Scene scene, SceneObject shopPanel)
    {
        // Assigned inside the callback, so Build must have run it before the return reads it.
        AdsManager ads = null!;
        scene.Build(() =>
        {
            ads = scene.CreateObject("AdsManager").AddComponent<AdsManager>();

            var card = scene.CreateUiObject("DiaAdsCard", shopPanel);
            // The card starts at 100 and is 150 tall, so it ends at 250, 20 short of
            // ShopScreens.OffersTop (270); change them together.
            card.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(600, 150), new Vector2(0, 100));
            var back = card.AddComponent<Image>();
            back.Sprite = "ui/panel_light";
            back.RaycastTarget = false;
            var icon = scene.CreateUiObject("Icon", card);
            icon.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(96, 96), new Vector2(24, 0));
            var iconImage = icon.AddComponent<Image>();
            iconImage.Sprite = "ui/icon_dia";
            iconImage.RaycastTarget = false;
            // Title fills 28 to 72 and Amount starts at 78, so a taller title box would run into
            // it.
            Text(scene, card, "Title", "무료 다이아", 30, new Vector2(140, 28), new Vector2(260, 44), bold: true);
            Text(scene, card, "Amount", "다이아 200개", 24, new Vector2(140, 78), new Vector2(260, 40));

            var buttonObject = scene.CreateUiObject(DiaAdsButtonName, card);
            buttonObject.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(190, 84), new Vector2(-24, 0));
            buttonObject.AddComponent<Image>().Sprite = "ui/button";
            var button = buttonObject.AddComponent<Button>();
            var text = scene.CreateUiObject("AdsText", buttonObject);
            text.Rect!.Fill();
            var label = text.AddComponent<Label>();
            label.FontSize = 28;
            label.Bold = true;
            var diaAds = buttonObject.AddComponent<DiaAds>();
            // The label gets no text here; DiaAds receives it through this field.
            diaAds.AdsText = label;
            button.Click += diaAds.OnClick;
        });
        return ads;
    }

    private static void Text(Scene scene, SceneObject parent, string name, string text, float size, Vector2 at, Vector2 box, bool bold = false)
    {
        var o = scene.CreateUiObject(name, parent);
        o.Rect!.Place(Vector2.Zero, box, at, Vector2.Zero);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Brown;
        label.Align = TextAlign.MiddleLeft;
        label.Bold = bold;
    }
}
