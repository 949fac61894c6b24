/*
 * Builds the widget trees of the transcendence layer and the costume page and hands their images,
 * labels and star objects to the components that drive them. Install calls BuildAdvUpgradePanel
 * once the item detail and the tabs exist, then gives the returned panel's object to the detail's
 * cells. BuildEquipScreen calls BuildCostumePage for the tab whose index lies past the item kinds.
 * Both lean on the placing and drawing helpers in the other part of the class. Only layout, fixed
 * captions and click wiring happen here; costs, caps and worn states are left to AdvUpgradePanel
 * and CostumePanel.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Growth;
using IdleAngel.Game.Shell.Hud;

namespace IdleAngel.Game.Equipment;

/// <summary>
/// The equipment screen's two other layers: the transcendence screen an item's transcend button
/// opens ("AdvUpgradePanel": "AdvUpgradeButton", "AdvUpgradeCloseButton"), and the costume page of
/// tab 4 with one cell per costume ("Costume0" …, each with "Costume0_EquipButton").
/// </summary>
public static partial class EquipmentScreens
{
    private static readonly Rgba Brown = new(90, 60, 30);

    /// <summary>
    /// Returns the component with its object already inactive. The caller needs that object twice:
    /// as the layer the detail's cells refer to, and as an entry in the back key lists.
    /// </summary>
    private static AdvUpgradePanel BuildAdvUpgradePanel(Scene scene, SceneObject equipPanel)
    {
        var root = Ui(scene, "AdvUpgradePanel", equipPanel);
        CoverCanvas(root, equipPanel);
        Picture(root, "ui/white").Color = Shade;
        // Picture turns raycasts off, so they are turned on again here: the shade has to catch
        // presses that would otherwise reach the equipment screen under it.
        root.GetComponent<Image>()!.RaycastTarget = true;
        var panel = root.AddComponent<AdvUpgradePanel>();
        root.AddComponent<Button>().Click += panel.Close;

        var card = Ui(scene, "Card", root);
        card.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(620, 640), Vector2.Zero);
        // The card takes raycasts too, so a press on its empty area lands on the card and not on
        // the shade, whose button closes the screen.
        Picture(card, "ui/panel").RaycastTarget = true;
        var title = Text(scene, card, "Title", 38, Brown);
        title.Bold = true;
        title.Text = "장비 초월";
        Box(title.Owner, 60, 24, 500, 56);
        var close = Ui(scene, "AdvUpgradeCloseButton", card);
        close.Rect!.Place(new Vector2(1f, 0f), new Vector2(64, 64), new Vector2(-10, 10));
        Picture(close, "ui/icon_close");
        close.AddComponent<Button>().Click += panel.Close;

        (panel.BeforeStars, panel.BeforeTextInfo1) = CapBox(scene, card, "Before", "현재", 40);
        (panel.AfterStars, panel.AfterTextInfo1) = CapBox(scene, card, "After", "초월 후", 330);
        // The boxes span 40 to 290 and 330 to 580, so the arrow at 280 to 340 overlaps each by 10
        // and is centred on the 620 wide card.
        var arrow = Text(scene, card, "Arrow", 56, Gold);
        arrow.Text = "▶";
        Box(arrow.Owner, 280, 170, 60, 80);

        var note = Text(scene, card, "InfoText", 22, Brown);
        note.WordWrap = true;
        // The 50 and the 400 are plain text, not read from the rules, so a change to the level cap
        // has to be repeated here.
        note.Text = "초월할 때마다 최대 강화 레벨이 50 올라갑니다 (최대 400)";
        Box(note.Owner, 40, 360, 540, 70);

        var button = Ui(scene, "AdvUpgradeButton", card);
        Box(button, 160, 450, 300, 110);
        panel.ButtonImage = button.AddComponent<Image>();
        panel.ButtonImage.Sprite = "ui/ButtonDisable";
        button.AddComponent<Button>().Click += panel.EquipAdvanceUpgrade;
        var caption = Caption(scene, button, "초월", 32);
        // Caption fills the whole button; refilling with 50 free at the bottom leaves the upper 60
        // of 110 to the word and the rest to the diamond and the cost.
        caption.Owner.Rect!.Fill(0, 0, 0, 50);
        var icon = Ui(scene, "DiaIcon", button);
        Box(icon, 96, 62, 34, 34);
        Picture(icon, "ui/icon_dia");
        panel.CostText = Text(scene, button, "CostText", 28, Rgba.White, TextAlign.MiddleLeft);
        Box(panel.CostText.Owner, 136, 58, 140, 42);

        // Lies on exactly the button's rectangle and is added after it, so once shown it hides the
        // button and, being a raycast target, takes its presses.
        var max = Ui(scene, "MaxPanel", card);
        Box(max, 160, 450, 300, 110);
        Picture(max, "ui/ButtonDisable").RaycastTarget = true;
        Caption(scene, max, "최대 초월", 32);
        max.SetActive(false);
        panel.MaxPanel = max;

        root.SetActive(false);
        return panel;
    }

    /// <summary>One side of the transcendence screen: its caption, seven star places and the cap text.</summary>
    private static (SceneObject[] Stars, Label Cap) CapBox(Scene scene, SceneObject card, string name, string caption, float x)
    {
        var box = Ui(scene, name, card);
        Box(box, x, 100, 250, 240);
        Picture(box, "ui/panel_dark");
        var head = Text(scene, box, "Caption", 28, Gold);
        head.Text = caption;
        Box(head.Owner, 0, 14, 250, 40);
        // Seven stars of 28 at a step of 30 run from 20 to 228, inside the 250 wide box.
        var stars = Stars(scene, box, 20, 80, 28, 30);
        var cap = Text(scene, box, "TextInfo1", 24, Rgba.White);
        cap.WordWrap = true;
        Box(cap.Owner, 10, 130, 230, 90);
        return (stars, cap);
    }

    private static void BuildCostumePage(Scene scene, SceneObject page)
    {
        const float width = 316, height = 262;
        // The loop number is the costume's identity: it picks the portrait, name and description
        // and becomes the panel's index, so Names and Descriptions must each hold at least Count
        // entries.
        for (var c = 0; c < Costumes.Count; c++)
        {
            var cell = Ui(scene, "Costume" + c, page);
            // Two columns, filled row by row: costume 3 goes to column 1, row 1, at (324, 270).
            // Two cells and the gap make 640, the width the item grid also has.
            Box(cell, c % 2 * (width + Gap), c / 2 * (height + Gap), width, height);
            Picture(cell, "ui/Equip/cell");
            var costume = cell.AddComponent<CostumePanel>();
            costume.index = c;

            var glow = Ui(scene, "Glow", cell);
            glow.Rect!.Fill();
            Picture(glow, "ui/Equip/cell_glow");
            // The default outfit's cell shows it as the scene placed it: plain, as everybody has it.
            glow.SetActive(false);
            costume.Glow = glow;

            var portrait = Ui(scene, "CharacterImage", cell);
            Box(portrait, 8, 8, 150, 170);
            Picture(portrait, Costumes.Portrait(c)).PreserveAspect = true;

            var name = Text(scene, cell, "NameText", 24, Gold);
            name.Bold = true;
            name.BestFit = true;
            name.Text = Costumes.Names[c];
            Box(name.Owner, 160, 10, 150, 36);
            var label = Ui(scene, "IsEquipImage", cell);
            Box(label, 186, 52, 100, 28);
            costume.IsEquipImage = Picture(label, "ui/Equip/Label_Black");
            costume.IsEquipText = Text(scene, label, "IsEquipText", 17, Rgba.White);
            costume.IsEquipText.Owner.Rect!.Fill();
            costume.InfoText1 = Text(scene, cell, "InfoText1", 17, Rgba.White);
            costume.InfoText1.WordWrap = true;
            costume.InfoText1.Text = Costumes.Descriptions[c];
            Box(costume.InfoText1.Owner, 160, 86, 150, 96);

            var wear = Ui(scene, "Costume" + c + "_EquipButton", cell);
            Box(wear, 58, 190, 200, 62);
            costume.ButtonImage = wear.AddComponent<Image>();
            costume.ButtonImage.Sprite = "ui/ButtonYellow";
            wear.AddComponent<Button>().Click += costume.EquipSkin;
            Caption(scene, wear, "장착", 26);

            // Added after the cell's other children so that it lies over them when shown.
            var cover = Ui(scene, "NoHaveItemPanel", cell);
            cover.Rect!.Fill();
            Picture(cover, "ui/white").Color = Cover;
            // Every costume is there to wear; the cover is for outfits a later build may hold back.
            cover.SetActive(false);
            costume.NoHaveItemPanel = cover;
        }
    }
}
