/*
 * Assembles the relic screen's widgets in code and wires them to the components that hold the
 * behaviour: GetRelic draws and fills the popup, RelicInfo runs one cell. Install does the work
 * inside one scene.Build call: it puts GetRelic on the relic panel, then makes the list, the draw
 * bar and the popup, handing the same GetRelic to the last two. Builders store the widgets they
 * make in public fields of those components, which write texts and sprites into them later.
 * Nothing here reads or changes saved state; that happens in the click handlers attached along the
 * way.
 */
using System.Globalization;
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Stages;

namespace IdleAngel.Game.Growth;

/// <summary>What <see cref="RelicScreens.Install"/> made.</summary>
public sealed class RelicParts
{
    public required GetRelic Draws { get; init; }
    /// <summary>
    /// Position equals relic number: Cells[3] has index 3 and is named "Relic3".
    /// </summary>
    public required RelicInfo[] Cells { get; init; }

    /// <summary>The draw result popup, a layer over the whole display.</summary>
    public required SceneObject ResultScreen { get; init; }
}

/// <summary>
/// Builds the relic screen: the nine relic cells in a scrolled list and the two draw buttons, and
/// the draw result popup over the whole display. Scripts reach a cell as "Relic3" (its reinforce
/// button), its buttons as "Relic3_ReinforceButton" and "Relic3_RefundButton", the draws as
/// "GetRelicWithDia" and "GetRelicWithCoupon", the popup's close as "GetRelicCloseButton".
/// </summary>
public static class RelicScreens
{
    public const float CellHeight = 146f;
    private const float CellGap = 6f;
    private const float Width = 640f;

    private static readonly Rgba Gold = Rgba.Parse("#F4E0A2");
    private static readonly Rgba Pale = new(226, 232, 248);
    private static readonly Rgba Soft = new(176, 184, 210);
    private static readonly Rgba Chance = new(140, 210, 255);

    /// <summary>
    /// Expects a relicPanel that holds the list and draws, and a canvas that becomes the popup's
    /// parent, so the popup is not confined to the panel. Each call adds another GetRelic and
    /// another set of widgets.
    /// </summary>
    public static RelicParts Install(Scene scene, SceneObject canvas, SceneObject relicPanel)
    {
        // Assigned inside the callback below, so the return relies on scene.Build having run it by
        // the time it comes back.
        RelicParts parts = null!;
        scene.Build(() =>
        {
            var draws = relicPanel.AddComponent<GetRelic>();
            var view = Ui(scene, "RelicList", relicPanel);
            // The bottom inset of 170 keeps the list clear of the draw bar, which is 150 high and
            // sits 14 above the panel's bottom edge: 164 in all, leaving 6.
            view.Rect!.Fill(20, 80, 20, 170);
            var scroll = view.AddComponent<ScrollRect>();
            var content = Ui(scene, "RelicListContent", view);
            scroll.Content = content;
            // Nine cells of 146 + 6 make 1368. The last cell starts at 8 * 152 = 1216 and ends at
            // 1362, so one gap remains under it. The step must match the one used to place the
            // cells below.
            scroll.ContentHeight = RelicTable.Count * (CellHeight + CellGap);
            var cells = new RelicInfo[RelicTable.Count];
            for (var r = 0; r < cells.Length; r++)
                cells[r] = Cell(scene, content, r, r * (CellHeight + CellGap));

            BuildDrawButtons(scene, relicPanel, draws);
            var result = BuildResult(scene, canvas, draws);
            parts = new RelicParts { Draws = draws, Cells = cells, ResultScreen = result };
        });
        return parts;
    }

    private static RelicInfo Cell(Scene scene, SceneObject content, int r, float y)
    {
        var name = "Relic" + r.ToString(CultureInfo.InvariantCulture);
        var cell = Ui(scene, name, content);
        cell.Rect!.Place(Vector2.Zero, new Vector2(Width, CellHeight), new Vector2(0, y), Vector2.Zero);
        NoTaps(cell.AddComponent<Image>()).Sprite = "ui/Relic/cell";
        var info = cell.AddComponent<RelicInfo>();
        // Set before the cell is put to use, because RelicInfo.UpdateUI compares only level and
        // copies with what it last showed. A later change of index would leave the old relic's
        // texts up whenever both numbers happen to agree.
        info.index = r;

        var frame = Ui(scene, "Frame", cell);
        frame.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(118, 118), new Vector2(12, 0));
        NoTaps(frame.AddComponent<Image>()).Sprite = "ui/Relic/frame";
        var image = Ui(scene, "RelicImage", frame);
        image.Rect!.Fill(7, 7, 7, 7);
        info.RelicImage = NoTaps(image.AddComponent<Image>());
        info.RelicImage.Sprite = RelicTable.Image(r);

        // Three lines across the cell (the formula is the longest), then the chance beside the buttons.
        info.InfoText1 = Text(scene, cell, "InfoText1", new Vector2(142, 6), new Vector2(486, 32), 24, Gold, bold: true);
        // The text lines end at 142 + 486 = 628, which is 12 short of the 640 wide cell and level
        // with the refund button's right edge.
        info.InfoText2 = Text(scene, cell, "InfoText2", new Vector2(142, 38), new Vector2(486, 28), 22, Rgba.White, bold: false);
        info.InfoText3 = Text(scene, cell, "InfoText3", new Vector2(142, 66), new Vector2(486, 28), 22, Soft, bold: false);
        info.RateText = Text(scene, cell, "RateText", new Vector2(142, 100), new Vector2(176, 40), 22, Chance, bold: true);

        // Offsets run back from the cell's right edge. This button spans 328 to 532, between the
        // chance text ending at 318 and the refund button starting at 538, so widening one of the
        // three means moving its neighbours.
        var reinforce = Button(scene, cell, name + "_ReinforceButton", "ui/ButtonPurple", new Vector2(-108, 100), new Vector2(204, 40));
        reinforce.Click += info.ReinforceButton;
        info.ReinforceButtonWidget = reinforce;
        info.ItemCountText = Text(scene, reinforce.Owner, "ItemCountText", Vector2.Zero, new Vector2(204, 40), 22, Rgba.White, bold: true);
        info.ItemCountText.Align = TextAlign.MiddleCenter;
        // Replaces the fixed placement made by Text: the label now follows the button's size, with
        // 6 kept free on either side for the copy count.
        info.ItemCountText.Owner.Rect!.Fill(6, 0, 6, 0);

        var refund = Button(scene, cell, name + "_RefundButton", "ui/button_gray", new Vector2(-12, 100), new Vector2(90, 40));
        refund.Click += info.RefundButton;
        var refundText = Text(scene, refund.Owner, "Text", Vector2.Zero, new Vector2(90, 40), 22, Rgba.White, bold: true);
        refundText.Align = TextAlign.MiddleCenter;
        refundText.Owner.Rect!.Fill();
        refundText.Text = "환급";
        return info;
    }

    private static void BuildDrawButtons(Scene scene, SceneObject panel, GetRelic draws)
    {
        var bar = Ui(scene, "RelicDraws", panel);
        bar.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(Width, 150), new Vector2(0, -14));
        var caption = Text(scene, bar, "DrawCaption", new Vector2(0, 0), new Vector2(Width, 36), 26, new Rgba(90, 60, 30), bold: true);
        caption.Align = TextAlign.MiddleCenter;
        caption.Outline = false;
        caption.Text = "유물 뽑기";
        // The price shown is the constant GetRelicWithDia charges, so the two cannot drift apart.
        // The ticket button's 1 is a literal and has to agree with the single ticket
        // GetRelicWithCoupon takes.
        DrawButton(scene, bar, "GetRelicWithDia", "ui/ButtonPurple", "ui/icon_dia", GetRelic.DiaPrice, new Vector2(0, 44), draws.GetRelicWithDia);
        DrawButton(scene, bar, "GetRelicWithCoupon", "ui/ButtonBlue", "ui/icon_relic", 1, new Vector2(Width / 2 + 10, 44), draws.GetRelicWithCoupon);
    }

    private static void DrawButton(Scene scene, SceneObject bar, string name, string sprite, string icon, int price, Vector2 at, Action click)
    {
        var o = Ui(scene, name, bar);
        // Each button is 640 / 2 - 10 = 310 wide. The second starts at 330, which leaves 20
        // between them and ends flush with the bar at 640.
        o.Rect!.Place(Vector2.Zero, new Vector2(Width / 2 - 10, 96), at, Vector2.Zero);
        o.AddComponent<Image>().Sprite = sprite;
        o.AddComponent<Button>().Click += click;
        var iconObject = Ui(scene, "Icon", o);
        iconObject.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(60, 60), new Vector2(40, 0));
        NoTaps(iconObject.AddComponent<Image>()).Sprite = icon;
        var text = Text(scene, o, "Price", new Vector2(110, 0), new Vector2(170, 96), 36, Rgba.White, bold: true);
        text.Text = price.ToString(CultureInfo.InvariantCulture);
    }

    private static SceneObject BuildResult(Scene scene, SceneObject canvas, GetRelic draws)
    {
        var screen = Ui(scene, "GetRelicPanel", canvas);
        screen.Rect!.Fill();
        // Not passed through NoTaps, unlike the card and burst, so the shade stays a tap target
        // across the whole display while the popup is open.
        var shade = screen.AddComponent<Image>();
        shade.Sprite = "ui/white";
        shade.Color = new Rgba(6, 8, 18, 214);

        // The card, the light behind the relic and what lies on top fade each by their own tween,
        // so no tween ever fades another's widgets.
        var card = Ui(scene, "RelicResultCard", screen);
        card.At(360, 640, 580, 640);
        NoTaps(card.AddComponent<Image>()).Sprite = "ui/Relic/result";
        var burst = Ui(scene, "RelicBurst", screen);
        // Centred on the relic picture: the box's top is at 640 - 320 = 320, and the picture's
        // middle lies 130 + 110 = 240 below it, at 560. Move both together.
        burst.At(360, 560, 400, 400);
        NoTaps(burst.AddComponent<Image>()).Sprite = "ui/Relic/burst";
        var box = Ui(scene, "RelicResultBox", screen);
        box.At(360, 640, 580, 640);

        var image = Ui(scene, "RelicImage", box);
        image.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(220, 220), new Vector2(0, 130));
        draws.RelicImage = NoTaps(image.AddComponent<Image>());

        draws.TitleText = Text(scene, box, "TitleText", new Vector2(20, 400), new Vector2(540, 52), 36, Gold, bold: true);
        draws.TitleText.Align = TextAlign.MiddleCenter;
        draws.InfoText = Text(scene, box, "InfoText", new Vector2(20, 456), new Vector2(540, 40), 24, Pale, bold: false);
        draws.InfoText.Align = TextAlign.MiddleCenter;

        var close = Ui(scene, "GetRelicCloseButton", box);
        close.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(240, 76), new Vector2(0, -30));
        close.AddComponent<Image>().Sprite = "ui/button";
        close.AddComponent<Button>().Click += draws.CloseRelicPanel;
        var closeText = Text(scene, close, "Text", Vector2.Zero, new Vector2(240, 76), 30, Rgba.White, bold: true);
        closeText.Align = TextAlign.MiddleCenter;
        closeText.Owner.Rect!.Fill();
        closeText.Text = "확인";

        // The reveal: the box fades in and the burst of light behind the relic flares, then settles.
        var animator = screen.AddComponent<Animator>();
        // GetRelic.Show plays this state by the same constant after activating the popup, so each
        // draw replays the reveal; without looping it runs once.
        animator.AddState(new AnimationClip(GetRelic.RevealState, 12, 12f, loop: false));
        foreach (var part in new[] { card, box })
        {
            var tween = part.AddComponent<UiTween>();
            tween.Animator = animator;
            tween.RestAlpha = 1f;
            // Keys are time and alpha pairs. The last alpha equals RestAlpha, so nothing jumps
            // when the reveal ends; the flare below keeps the same rule with 0.7.
            tween.AddState(GetRelic.RevealState, 0f, (0f, 0f), (0.35f, 1f));
        }
        var flare = burst.AddComponent<UiTween>();
        flare.Animator = animator;
        flare.RestAlpha = 0.7f;
        // Stays dark until 0.3, when the card is nearly opaque, peaks at 0.6 and settles to 0.7 at
        // 1.
        flare.AddState(GetRelic.RevealState, 0f, (0f, 0f), (0.3f, 0f), (0.6f, 1f), (1f, 0.7f));

        screen.AddComponent<Shell.Hud.BackKey>();
        // Hidden until the first draw. GetRelic sits on the relic panel rather than here, so it
        // can still fill and open the popup while this object is inactive.
        screen.SetActive(false);
        draws.GetRelicPanel = screen;
        return screen;
    }

    /// <summary>
    /// Offset is measured from the parent's top right corner, so a negative X moves the button
    /// inward.
    /// </summary>
    private static Button Button(Scene scene, SceneObject cell, string name, string sprite, Vector2 offset, Vector2 size)
    {
        var o = Ui(scene, name, cell);
        o.Rect!.Place(new Vector2(1f, 0f), size, offset);
        o.AddComponent<Image>().Sprite = sprite;
        return o.AddComponent<Button>();
    }

    private static Label Text(Scene scene, SceneObject parent, string name, Vector2 offset, Vector2 size, float fontSize, Rgba color, bool bold)
    {
        var o = Ui(scene, name, parent);
        o.Rect!.Place(Vector2.Zero, size, offset, Vector2.Zero);
        var label = o.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.Align = TextAlign.MiddleLeft;
        label.BestFit = true;
        // Lets a long text shrink to size 22 but no further: 36 gives a scale of about 0.61, 24
        // about 0.92. At 22 or below the scale is 1 and the text keeps its size.
        label.MinFontScale = MathF.Min(1f, 22f / fontSize);
        return label;
    }

    /// <summary>
    /// Returns the image it was given so the call can be chained. Used for decoration, which would
    /// otherwise be a tap target lying over buttons or the list.
    /// </summary>
    private static Image NoTaps(Image image)
    {
        image.RaycastTarget = false;
        return image;
    }

    private static SceneObject Ui(Scene scene, string name, SceneObject parent) => scene.CreateUiObject(name, parent);
}
