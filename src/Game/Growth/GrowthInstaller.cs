using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Growth;

/// <summary>What <see cref="GrowthInstaller.Install"/> put on the two growth menus.</summary>
public sealed class GrowthWidgets
{
    public required StatUpgrade[] StatUpgrades { get; init; }
    public required SkillUpgrade[] SkillUpgrades { get; init; }
}

/// <summary>
/// Fills the growth menu (성장) with the five stat upgrades and the skill menu (스킬) with the five
/// skill upgrades, one row each. Every row's object is named after its class, so scripts reach it
/// as <c>tap DamageUpgrade</c>.
/// </summary>
public static class GrowthInstaller
{
    public const string UpgradeMenu = "UpgradeMenu";
    public const string SkillMenu = "SkillMenu";

    public const float RowHeight = 74f;
    private const float RowGap = 4f;

    private static readonly Rgba TitleColor = Rgba.Parse("#F4E0A2");
    private static readonly Rgba InfoColor = new(230, 236, 250);

    public static GrowthWidgets Install(Scene scene, SceneObject canvas)
    {
        var upgradeMenu = canvas.Find(UpgradeMenu) ?? throw new InvalidOperationException("The main display has no " + UpgradeMenu);
        var skillMenu = canvas.Find(SkillMenu) ?? throw new InvalidOperationException("The main display has no " + SkillMenu);
        GrowthWidgets? widgets = null;
        scene.Build(() =>
        {
            // The bottom bar names the open menu already; the rows take the whole menu.
            upgradeMenu.Find("Title")?.SetActive(false);
            skillMenu.Find("Title")?.SetActive(false);
            widgets = new GrowthWidgets
            {
                StatUpgrades =
                [
                    Row<DamageUpgrade>(scene, upgradeMenu, 0, "ui/stat0", "ui/icon_gold"),
                    Row<MinDamageUpgrade>(scene, upgradeMenu, 1, "ui/stat1", "ui/icon_gold"),
                    Row<CriticalDamageUpgrade>(scene, upgradeMenu, 2, "ui/stat2", "ui/icon_gold"),
                    Row<CriticalPerUpgrade>(scene, upgradeMenu, 3, "ui/stat3", "ui/icon_gold"),
                    Row<DropGoldUpgrade>(scene, upgradeMenu, 4, "ui/stat4", "ui/icon_gold"),
                ],
                SkillUpgrades =
                [
                    Row<UpgradeSkill1>(scene, skillMenu, 0, "ui/skill0", "ui/icon_magic"),
                    Row<UpgradeSkill2>(scene, skillMenu, 1, "ui/skill1", "ui/icon_magic"),
                    Row<UpgradeSkill3>(scene, skillMenu, 2, "ui/skill2", "ui/icon_magic"),
                    Row<UpgradeSkill4>(scene, skillMenu, 3, "ui/skill3", "ui/icon_magic"),
                    Row<UpgradeSkill5>(scene, skillMenu, 4, "ui/skill6", "ui/icon_magic"),
                ],
            };
        });
        return widgets!;
    }

    /// <summary>
    /// One row: icon, title with the level above the value line, and the buy button with the price.
    /// Texts shrink a little rather than run out of their boxes at the longest levels and prices.
    /// </summary>
    private static T Row<T>(Scene scene, SceneObject menu, int index, string icon, string currency) where T : UpgradeWidget, new()
    {
        var row = scene.CreateUiObject(typeof(T).Name, menu);
        row.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(-8, RowHeight), new Vector2(0, 2 + index * (RowHeight + RowGap)), new Vector2(0.5f, 0f));
        row.Rect.AnchorMin = new Vector2(0f, 0f);
        row.Rect.AnchorMax = new Vector2(1f, 0f);
        var back = row.AddComponent<Image>();
        back.Sprite = "ui/upgrade_row";
        back.RaycastTarget = false;

        var iconObject = scene.CreateUiObject("Icon", row);
        // A smaller icon leaves the longest value line its room at a size that reads.
        iconObject.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(52, 52), new Vector2(6, 0));
        var iconImage = iconObject.AddComponent<Image>();
        iconImage.Sprite = icon;
        iconImage.RaycastTarget = false;

        var widget = row.AddComponent<T>();
        widget.NameText = Text(scene, row, "NameText", new Vector2(64, 6), new Vector2(-266, 32), 26, TitleColor, bold: true);
        widget.UpgradeInfo = Text(scene, row, "UpgradeInfo", new Vector2(64, 40), new Vector2(-266, 28), 22, InfoColor, bold: false);

        var buy = scene.CreateUiObject("BuyButton", row);
        buy.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(186, 62), new Vector2(-8, 0));
        buy.AddComponent<Image>().Sprite = "ui/button";
        widget.BuyButton = buy.AddComponent<Button>();
        var coin = scene.CreateUiObject("Currency", buy);
        coin.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(40, 40), new Vector2(10, 0));
        var coinImage = coin.AddComponent<Image>();
        coinImage.Sprite = currency;
        coinImage.RaycastTarget = false;
        var price = scene.CreateUiObject("PriceText", buy);
        price.Rect!.Fill(52, 4, 10, 4);
        var priceLabel = price.AddComponent<Label>();
        priceLabel.FontSize = 25;
        priceLabel.Bold = true;
        priceLabel.BestFit = true;
        priceLabel.MinFontScale = 22f / 25f;
        widget.PriceText = priceLabel;
        return widget;
    }

    /// <summary>A one-line label at <paramref name="offset"/> from the row's top-left, as wide as the row plus <paramref name="size"/>.X.</summary>
    private static Label Text(Scene scene, SceneObject row, string name, Vector2 offset, Vector2 size, float fontSize, Rgba color, bool bold)
    {
        var o = scene.CreateUiObject(name, row);
        o.Rect!.AnchorMin = new Vector2(0f, 0f);
        o.Rect.AnchorMax = new Vector2(1f, 0f);
        o.Rect.Pivot = Vector2.Zero;
        o.Rect.SizeDelta = size;
        o.Rect.AnchoredPosition = offset;
        var label = o.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.Align = TextAlign.MiddleLeft;
        label.BestFit = true;
        label.MinFontScale = MathF.Min(1f, 22f / fontSize);
        return label;
    }
}
