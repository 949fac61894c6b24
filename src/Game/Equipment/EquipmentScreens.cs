/*
 * Builds the object trees of the equipment, draw and result screens and connects their buttons to
 * the components that hold the behaviour. Install is the entry point: inside one scene.Build call
 * it makes the manager, then the item detail, the tabbed grid, the layers above them, the draw
 * screen and the two result screens, and last the back key handling. That order matters, because
 * grid cells need the detail to open and later siblings lie over earlier ones. The builders share
 * no mutable state; they pass objects on through arguments, return values and component fields.
 */
using System.Globalization;
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Combat;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Shell.Hud;
using IdleAngel.Game.Stages;

namespace IdleAngel.Game.Equipment;

/// <summary>What <see cref="EquipmentScreens.Install"/> made.</summary>
public sealed class EquipmentParts
{
    /// <summary>
    /// The members are required and init-only, so Install can create this object only after the
    /// last screen is built, and the set of parts can't be swapped afterwards.
    /// </summary>
    public required EquipManager Manager { get; init; }
    public required SelectEquipPanel Detail { get; init; }
    public required EquipTab Tabs { get; init; }
    public required Growth.AdvUpgradePanel AdvUpgrade { get; init; }

    /// <summary>Full-screen layers over the whole display: the two result screens.</summary>
    public required SceneObject[] Overlays { get; init; }
}

/// <summary>
/// Builds the equipment screen (a grid of the fifteen items per kind, the item detail and the
/// compose-all loading panel), the draw screen (chances and draw levels per kind, the draw
/// buttons) and the two result screens, and puts the manager and the hero's sword skin into the
/// scene. Scripts reach everything by name: a cell is its kind and grade ("sword3"), its buttons
/// that name with the action ("sword3_EquipButton"), draw buttons by their action ("GetRing55").
/// </summary>
public static partial class EquipmentScreens
{
    /// <summary>
    /// Three cells of 208 with two gaps of 8 make a grid 640 wide; fifteen grades give five rows,
    /// 812 high. Changing one of these sizes means checking the page's insets as well.
    /// </summary>
    public const int Columns = 3;
    public const float CellWidth = 208;
    public const float CellHeight = 156;
    private const float Gap = 8;

    /// <summary>
    /// The position is the kind's index: both screens pair title k with EquipKind.All[k], so the
    /// order here must follow that array.
    /// </summary>
    private static readonly string[] TabTitles = ["무기", "반지", "펜던트", "귀걸이"];

    /// <summary>The equipment screen's tabs: the four kinds, then the costumes.</summary>
    private static readonly string[] EquipTabTitles = [.. TabTitles, "코스튬"];
    private static readonly Rgba Gold = Rgba.Parse("#F4E0A2");
    private static readonly Rgba Shade = new(8, 10, 20, 228);
    private static readonly Rgba Cover = new(10, 12, 22, 150);

    /// <summary>
    /// Call once per scene, with both panels already laid out, since the covering layers measure
    /// equipPanel's rectangle. Without combat, or without a skeleton in it, the manager's
    /// PlayerSkeleton is simply not set here.
    /// </summary>
    public static EquipmentParts Install(Scene scene, SceneObject canvas, SceneObject equipPanel, SceneObject gatchaPanel, CombatParts? combat)
    {
        // Filled in by the callback below; the null! only holds the place until scene.Build has
        // run it, which must happen before the return.
        EquipmentParts parts = null!;
        scene.Build(() =>
        {
            var manager = scene.CreateObject("EquipManager").AddComponent<EquipManager>();
            manager.rng = new Random(Environment.TickCount);
            if (combat?.AttackEvent.SkeletonAnimation is { } skeleton)
                manager.PlayerSkeleton = HeroSkin.Attach(skeleton.Owner, skeleton, WorldOrder.Hero);

            // The detail comes first because the grid cells built next open it through
            // detail.Show.
            var detail = BuildDetail(scene, equipPanel);
            var tabs = BuildEquipScreen(scene, equipPanel, manager, detail);
            // Built after the tabs, whose builder moves the detail to the end of equipPanel's
            // children. Created later still, this layer and the loading panel come to lie above
            // the detail.
            var advance = BuildAdvUpgradePanel(scene, equipPanel);
            foreach (var cell in detail.Cards)
                cell.AdvanceReinforcePanel = advance.Owner;
            manager.LoadingPanel = BuildLoadingPanel(scene, equipPanel);
            BuildGatchaScreen(scene, gatchaPanel);
            // The counts 5 and 55 decide the card size and grid as well as the number of cards.
            // The returned tuple is unpacked by position into the manager's fields, so its order
            // must match on both sides.
            var small = BuildResultScreen(scene, canvas, "GetEquipPanel", "CloseButton1", 5, manager.CloseGatchaPanel);
            var large = BuildResultScreen(scene, canvas, "GetEquipPanel2", "CloseButton2", 55, manager.CloseGatchaPanel2);
            (manager.GetEquipPanel, manager.EquipGridView, manager.CloseButton1, manager.GetEquip1) = small;
            (manager.GetEquipPanel2, manager.EquipGridView2, manager.CloseButton2, manager.GetEquip2) = large;
            // The back key closes the uppermost layer: a result screen, the transcendence screen,
            // the item detail, and only then the equipment screen.
            if (equipPanel.GetComponent<BackKey>() is { } plain)
                plain.Enabled = false;
            // Takes over from the plain BackKey, which is disabled above so that one press isn't
            // handled by two components. A new layer that can open over the equipment screen has
            // to be added to this list too.
            var back = equipPanel.AddComponent<BackKey2>();
            back.Panels = [detail.Owner, advance.Owner, manager.LoadingPanel, small.Screen, large.Screen];
            if (gatchaPanel.GetComponent<BackKey>() is { } gatchaPlain)
                gatchaPlain.Enabled = false;
            // The draw screen lists only the result screens; the detail, transcendence and loading
            // layers belong to equipPanel.
            gatchaPanel.AddComponent<BackKey2>().Panels = [small.Screen, large.Screen];
            // The back key is pointed at the screen's own close button, so both ways out run the
            // same manager method.
            small.Screen.AddComponent<BackKeyButton>().Target = small.Close.GetComponent<Button>();
            large.Screen.AddComponent<BackKeyButton>().Target = large.Close.GetComponent<Button>();
            // The transcendence screen opens over the item detail: one press closes it alone.
            var detailBack = detail.Owner.AddComponent<BackKey2>();
            detailBack.Panels = [advance.Owner];
            // Closing the detail, or the transcendence screen over it, still leaves the equipment
            // screen open underneath, so neither may clear the menu-open state.
            detailBack.ClearsMenuOpen = false;
            advance.Owner.AddComponent<BackKey>().ClearsMenuOpen = false;
            parts = new EquipmentParts { Manager = manager, Detail = detail, Tabs = tabs, AdvUpgrade = advance, Overlays = [small.Screen, large.Screen] };
        });
        return parts;
    }

    /// <summary>The item cell class of a kind.</summary>
    public static EquipCell AddCell(SceneObject o, EquipKind kind) => kind.Index switch
    {
        0 => o.AddComponent<EquipPanel>(),
        1 => o.AddComponent<RingPanel>(),
        2 => o.AddComponent<PendantPanel>(),
        _ => o.AddComponent<EarringPanel>(),
    };

    // ------------------------------------------------------------------ equipment screen

    private static EquipTab BuildEquipScreen(Scene scene, SceneObject panel, EquipManager manager, SelectEquipPanel detail)
    {
        // Added before the tabs are made because the click handlers refer to it. Its arrays are
        // filled after the loop; until then Panels is empty and Tab returns at its range check, so
        // an early OnEnable does nothing.
        var tabs = panel.AddComponent<EquipTab>();
        var count = EquipTabTitles.Length;
        var texts = new Label[count];
        var selects = new SceneObject[count];
        var pages = new SceneObject[count];
        for (var k = 0; k < count; k++)
        {
            var (text, select, page) = Tabs.Parts(scene, panel, "Tab" + k, EquipTabTitles[k], k, count);
            // The insets are left, top, right and bottom. The 82 at the bottom keep the page clear
            // of the compose-all button, which is 52 high and starts 18 above the edge.
            page.Rect!.Fill(20, 146, 20, 82);
            // A for loop has one variable for all its rounds, so the handler needs its own copy.
            // Capturing k itself would make each tab call Tab(5), which the range check rejects.
            var index = k;
            text.Owner.Parent!.GetComponent<Button>()!.Click += () => tabs.Tab(index);
            texts[k] = text;
            selects[k] = select;
            pages[k] = page;
            // Tab 4 has no entry in EquipKind.All, so the round must end here before the lookup
            // below. EquipTab.Tab uses the same bound to hide compose-all on that page.
            if (k >= EquipKind.All.Length)
            {
                BuildCostumePage(scene, page);
                continue;
            }
            var kind = EquipKind.All[k];
            for (var g = 0; g < EquipKind.Grades; g++)
                BuildCell(scene, page, kind, g, detail);
        }
        tabs.TabTexts = texts;
        tabs.SelectImages = selects;
        tabs.Panels = pages;

        // A child of the screen and not of a page, so one button serves the four kinds;
        // EquipTab.Tab sets the manager's composeKey to the kind showing before it can be pressed
        // there.
        var compose = Ui(scene, "ComposeAllButton", panel);
        compose.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(280, 52), new Vector2(0, -18), new Vector2(0.5f, 1f));
        compose.AddComponent<Image>().Sprite = "ui/ButtonRed";
        compose.AddComponent<Button>().Click += manager.ComposeAll;
        Caption(scene, compose, "일괄 합성", 26);
        tabs.ComposeAllButton = compose;
        // The detail opened last stays above the grid.
        detail.Owner.SetAsLastSibling();
        return tabs;
    }

    /// <summary>A grid cell: the item in its grade frame, worn label, level, copies against 5, and wear, reinforce and compose.</summary>
    private static void BuildCell(Scene scene, SceneObject page, EquipKind kind, int grade, SelectEquipPanel detail)
    {
        // The cell name is also the prefix of its three action buttons, which is how scripts find
        // them, so a change to CellName renames the buttons as well.
        var name = kind.CellName(grade);
        var cell = Ui(scene, name, page);
        // Grades fill the grid row by row: grade 7 gives column 1 and row 2, placed at (216, 328).
        var column = grade % Columns;
        var row = grade / Columns;
        cell.Rect!.Place(Vector2.Zero, new Vector2(CellWidth, CellHeight), new Vector2(column * (CellWidth + Gap), row * (CellHeight + Gap)), Vector2.Zero);
        cell.AddComponent<Image>().Sprite = "ui/Equip/cell";
        // The whole cell opens the detail; the action buttons are children added later, lying
        // above it with clicks of their own.
        cell.AddComponent<Button>().Click += () => detail.Show(kind, grade);
        // The kind decides the component's class and the index the grade; together they tell the
        // cell which item it stands for.
        var c = AddCell(cell, kind);
        c.index = grade;

        var glow = Ui(scene, "Glow", cell);
        glow.Rect!.Fill();
        Picture(glow, "ui/Equip/cell_glow");
        c.Glow = glow;

        (c.EquipLevelImage, c.EquipImage) = FramedItem(scene, cell, "EquipLevelImage", kind, grade, 6, 90);
        // Seven stars of 12 at a step of 13 end at 98, just short of the text column that starts
        // at 102.
        c.Stars = Stars(scene, cell, 8, 98, 12, 13);

        var label = Ui(scene, "IsEquipImage", cell);
        Box(label, 102, 8, 100, 26);
        c.IsEquipImage = Picture(label, "ui/Equip/Label_Black");
        c.IsEquipText = Text(scene, label, "IsEquipText", 17, Rgba.White);
        c.IsEquipText.Owner.Rect!.Fill();

        c.LevelText = Text(scene, cell, "LevelText", 21, Gold);
        Box(c.LevelText.Owner, 102, 38, 100, 24);
        c.CountText = Text(scene, cell, "CountText", 18, Rgba.White);
        // Copies run to ten digits; they shrink rather than spill out of the cell.
        c.CountText.BestFit = true;
        c.LevelText.BestFit = true;
        Box(c.CountText.Owner, 102, 62, 100, 20);
        c.CountSlider = CountBar(scene, cell);
        Box(c.CountSlider.Owner, 106, 86, 92, 10);

        // Buttons 64 wide at a step of 66 end at 202 of the cell's 208. The handlers are methods
        // of this cell's component, so each button acts on its own kind and grade.
        var wear = ActionButton(scene, cell, name + "_EquipButton", 6, "장착", c.EquipButton);
        var reinforce = ActionButton(scene, cell, name + "_ReinforceButton", 72, "강화", c.ReinforceButton);
        var compose = ActionButton(scene, cell, name + "_ComposeButton", 138, "합성", c.ComposeButton);
        c.ReinforceButtonImage = reinforce.GetComponent<Image>();
        // Wear first, then compose; the detail keeps the same order and appends transcend as a
        // third image. Reinforce is left out because it has a field of its own.
        c.ButtonImages = [wear.GetComponent<Image>()!, compose.GetComponent<Image>()!];
        var caption = reinforce.Find("Caption")!;
        // The button is 42 high: the caption keeps the upper 22 and the cost text gets the strip
        // from 22 to 40.
        caption.Rect!.Fill(0, 0, 0, 20);
        c.ReinforceCostText = Text(scene, reinforce, "ReinforceCostText", 15, Rgba.White);
        c.ReinforceCostText.Owner.Rect!.Fill(0, 22, 0, 2);

        // Added last so that it covers the finished cell. The 32 wide lock at 35 has its centre at
        // 51, which is also the centre of the 90 wide picture placed at 6.
        var cover = Ui(scene, "NoHaveItemPanel", cell);
        cover.Rect!.Fill();
        var coverImage = Picture(cover, "ui/white");
        coverImage.Color = Cover;
        var lockIcon = Ui(scene, "Lock", cover);
        Box(lockIcon, 35, 35, 32, 32);
        Picture(lockIcon, "ui/icon_lock");
        c.NoHaveItemPanel = cover;
    }

    /// <summary>The item's picture in its grade mark, a square of <paramref name="size"/> at (at, at).</summary>
    private static (Image Frame, Image Item) FramedItem(Scene scene, SceneObject parent, string frameName, EquipKind kind, int grade, float at, float size)
    {
        var frame = Ui(scene, frameName, parent);
        Box(frame, at, at, size, size);
        var frameImage = Picture(frame, "ui/Equip/level" + grade);
        var icon = Ui(scene, "EquipImage", frame);
        // The margins scale with the frame and are larger at the bottom, which sets the item a
        // little high. For a size of 90 they are 7.5 at the sides, 5.25 on top and 12 below,
        // leaving 75 by 72.75.
        var inset = size / 12f;
        icon.Rect!.Fill(inset, inset * 0.7f, inset, inset * 1.6f);
        var item = Picture(icon, kind.Image(grade));
        item.PreserveAspect = true;
        return (frameImage, item);
    }

    /// <summary>
    /// Starts with the disabled sprite; callers fetch the Image from the returned object and give
    /// it to the cell component, so its look can follow the item's state.
    /// </summary>
    private static SceneObject ActionButton(Scene scene, SceneObject cell, string name, float x, string caption, Action click)
    {
        var b = Ui(scene, name, cell);
        Box(b, x, 110, 64, 42);
        b.AddComponent<Image>().Sprite = "ui/ButtonDisable";
        b.AddComponent<Button>().Click += click;
        Caption(scene, b, caption, 18);
        return b;
    }

    /// <summary>
    /// Returns only the filled stars, all inactive. Each is a child of an empty place that stays
    /// visible, so showing the first n stars gives a rating of n out of the maximum.
    /// </summary>
    private static SceneObject[] Stars(Scene scene, SceneObject parent, float x, float y, float size, float step)
    {
        // Seven places, filled one per transcendence level.
        var stars = new SceneObject[EquipItems.MaxAdvance];
        for (var s = 0; s < stars.Length; s++)
        {
            var place = Ui(scene, "StarPlace" + s, parent);
            Box(place, x + s * step, y, size, size);
            Picture(place, "ui/icon_star_empty").Color = Rgba.White.WithAlpha(0.45f);
            var star = Ui(scene, "Star" + s, place);
            star.Rect!.Fill();
            Picture(star, "ui/icon_star");
            star.SetActive(false);
            stars[s] = star;
        }
        return stars;
    }

    /// <summary>
    /// The maximum of 5 is the number of copies the cell counts against. The bar is display only:
    /// it takes no input and no raycasts, so it doesn't get in the way of the button behind it. The
    /// caller has to place it.
    /// </summary>
    private static Slider CountBar(Scene scene, SceneObject parent)
    {
        var slider = Ui(scene, "CountSlider", parent).AddComponent<Slider>();
        slider.MaxValue = 5;
        slider.Interactable = false;
        slider.RaycastTarget = false;
        slider.FillColor = Rgba.Parse("#6ADB4A");
        return slider;
    }

    /// <summary>The item detail: one item cell per kind over the same widgets, with all four actions.</summary>
    private static SelectEquipPanel BuildDetail(Scene scene, SceneObject equipPanel)
    {
        // Builds one set of widgets and four cell components that share it, one for each kind. The
        // root is switched off before it is returned, so the detail stays closed until it is
        // shown.
        var root = Ui(scene, "SelectEquipPanel", equipPanel);
        CoverCanvas(root, equipPanel);
        var shade = Picture(root, "ui/white");
        shade.Color = Shade;
        var detail = root.AddComponent<SelectEquipPanel>();
        root.AddComponent<Button>().Click += detail.Close;

        var card = Ui(scene, "Card", root);
        card.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(620, 820), new Vector2(0, 10));
        detail.BackImage = Picture(card, "ui/Equip/equipPanel1");
        // The card catches presses on its empty area, so they don't count as presses on the root
        // behind it, which closes the detail.
        detail.BackImage.RaycastTarget = true;
        detail.TitleText = Text(scene, card, "TitleText", 36, Gold);
        detail.TitleText.Bold = true;
        Box(detail.TitleText.Owner, 60, 24, 500, 56);

        var close = Ui(scene, "SelectEquipCloseButton", card);
        close.Rect!.Place(new Vector2(1f, 0f), new Vector2(64, 64), new Vector2(-10, 10));
        Picture(close, "ui/icon_close");
        close.AddComponent<Button>().Click += detail.Close;

        var glow = Ui(scene, "Glow", card);
        Box(glow, 180, 92, 260, 260);
        Picture(glow, "ui/Equip/ready").Color = Rgba.White.WithAlpha(0.55f);
        var frame = Ui(scene, "EquipLevelImage", card);
        Box(frame, 200, 112, 220, 220);
        // Grade 0 and the first sword are only starting pictures; the frame and item images go to
        // the cells below, so the item on show can replace them.
        var frameImage = Picture(frame, "ui/Equip/level0");
        var icon = Ui(scene, "EquipImage", frame);
        icon.Rect!.Fill(20, 14, 20, 30);
        var iconImage = Picture(icon, "ui/Equip/Sword/0");
        iconImage.PreserveAspect = true;
        var cover = Ui(scene, "NoHaveItemPanel", frame);
        cover.Rect!.Fill();
        Picture(cover, "ui/white").Color = Cover;
        var lockIcon = Ui(scene, "Lock", cover);
        lockIcon.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(72, 72));
        Picture(lockIcon, "ui/icon_lock");
        // Spans 202 to 416, which centres the row on the 620 wide card to within a pixel.
        var stars = Stars(scene, card, 202, 340, 28, 31);

        var label = Ui(scene, "IsEquipImage", card);
        Box(label, 440, 112, 130, 36);
        var labelImage = Picture(label, "ui/Equip/Label_Black");
        var labelText = Text(scene, label, "IsEquipText", 22, Rgba.White);
        labelText.Owner.Rect!.Fill();

        var level = Text(scene, card, "LevelText", 30, Gold);
        Box(level.Owner, 160, 384, 300, 40);
        var countText = Text(scene, card, "CountText", 24, Rgba.White);
        countText.BestFit = true;
        Box(countText.Owner, 160, 426, 300, 30);
        var slider = CountBar(scene, card);
        Box(slider.Owner, 190, 460, 240, 14);

        var info1 = Text(scene, card, "InfoText1", 24, Rgba.White);
        info1.WordWrap = true;
        Box(info1.Owner, 40, 488, 540, 110);
        var info2 = Text(scene, card, "InfoText2", 24, Rgba.White);
        info2.WordWrap = true;
        Box(info2.Owner, 40, 604, 540, 70);

        // Four buttons of 134 at a step of 146 run from 24 to 596, leaving 24 at both sides. They
        // call the detail and not a cell, because which kind is meant changes with the item shown.
        var wear = DetailButton(scene, card, "EquipButton", 24, "장착", detail.EquipButton);
        var reinforce = DetailButton(scene, card, "ReinforceButton", 170, "강화", detail.ReinforceButton);
        var advance = DetailButton(scene, card, "AdvanceReinforceButton", 316, "초월", detail.AdvanceReinforceButton);
        var compose = DetailButton(scene, card, "ComposeButton", 462, "합성", detail.ComposeButton);
        reinforce.Find("Caption")!.Rect!.Fill(0, 0, 0, 30);
        var cost = Text(scene, reinforce, "ReinforceCostText", 20, Rgba.White);
        cost.Owner.Rect!.Fill(0, 40, 0, 4);

        var cells = new EquipCell[EquipKind.All.Length];
        foreach (var kind in EquipKind.All)
        {
            var c = AddCell(card, kind);
            // The four cells write to the same labels and images, so they start disabled; running
            // together they would overwrite one another's item.
            c.Enabled = false;
            c.EquipLevelImage = frameImage;
            c.EquipImage = iconImage;
            c.NoHaveItemPanel = cover;
            c.Glow = glow;
            c.Stars = stars;
            c.IsEquipImage = labelImage;
            c.IsEquipText = labelText;
            c.LevelText = level;
            c.CountText = countText;
            c.CountSlider = slider;
            c.InfoText1 = info1;
            c.InfoText2 = info2;
            c.ReinforceButtonImage = reinforce.GetComponent<Image>();
            c.ReinforceCostText = cost;
            c.ButtonImages = [wear.GetComponent<Image>()!, compose.GetComponent<Image>()!, advance.GetComponent<Image>()!];
            // Called once per kind, but it makes the flash only the first time, so the four cells
            // receive the same animator.
            c.UpgradeAni = AdvanceFlash(card);
            // Stored by the kind's Index, not by loop position, so a lookup by kind finds its
            // cell.
            cells[kind.Index] = c;
        }
        detail.Cards = cells;
        root.SetActive(false);
        return detail;
    }

    /// <summary>
    /// The larger counterpart of ActionButton, in a fixed row at 690 on the card. It too starts
    /// with the disabled sprite.
    /// </summary>
    private static SceneObject DetailButton(Scene scene, SceneObject card, string name, float x, string caption, Action click)
    {
        var b = Ui(scene, name, card);
        Box(b, x, 690, 134, 84);
        b.AddComponent<Image>().Sprite = "ui/ButtonDisable";
        b.AddComponent<Button>().Click += click;
        Caption(scene, b, caption, 28);
        return b;
    }

    // The flash a transcended item's card plays: one animator on the card, shared by its cells.
    private static Animator AdvanceFlash(SceneObject card)
    {
        // The search by name is what makes sharing work: the first kind finds nothing and builds
        // the flash, the next three get that one back. The name must stay equal to the one used
        // for creating it below.
        if (card.Find("AdvUpFlash")?.GetComponent<Animator>() is { } existing)
            return existing;
        var scene = card.Scene;
        var flash = Ui(scene, "AdvUpFlash", card);
        flash.Rect!.Fill();
        var image = Picture(flash, "ui/Equip/burst");
        image.Color = Rgba.Parse("#FFE27A");
        var animator = flash.AddComponent<Animator>();
        animator.AddState(new AnimationClip("AdvUp", 12, 12f, loop: false));
        var tween = flash.AddComponent<UiTween>();
        tween.Animator = animator;
        // The state name has to match the clip added to the animator above, because it is what
        // ties the tween to it. The values rise from 0 to 0.9 at 0.15 and are back at 0 at 1, so
        // the flash ends where it began.
        tween.AddState("AdvUp", 0f, (0f, 0f), (0.15f, 0.9f), (1f, 0f));
        return animator;
    }

    private static SceneObject BuildLoadingPanel(Scene scene, SceneObject equipPanel)
    {
        var root = Ui(scene, "LoadingPanel", equipPanel);
        CoverCanvas(root, equipPanel);
        Picture(root, "ui/white").Color = Shade;
        // While this layer shows, it must catch the presses meant for the screen below, so
        // raycasts go back on after Picture has cleared them. It has no close button of its own;
        // the manager holds the object and controls it.
        root.GetComponent<Image>()!.RaycastTarget = true;
        var text = Text(scene, root, "ComposingText", 34, Gold);
        text.Text = "합성 중...";
        text.Owner.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(500, 60));
        root.SetActive(false);
        return root;
    }

    // ------------------------------------------------------------------ draw screen

    private static void BuildGatchaScreen(Scene scene, SceneObject panel)
    {
        // Added first because the arrays below take its methods as click handlers.
        var buttons = panel.AddComponent<GatchaButton>();
        var tabs = panel.AddComponent<TabButton>();
        var count = TabTitles.Length;
        var texts = new Label[count];
        var selects = new SceneObject[count];
        var pages = new SceneObject[count];
        // These four arrays run parallel to EquipKind.All: entry k supplies the handler or name
        // for page k. An entry out of order would make a page's button draw another kind.
        Action[] small = [buttons.GetEquip5, buttons.GetRing5, buttons.GetPendant5, buttons.GetEarring5];
        Action[] large = [buttons.GetEquip55, buttons.GetRing55, buttons.GetPendant55, buttons.GetEarring55];
        string[] smallNames = ["GetEquip5", "GetRing5", "GetPendant5", "GetEarring5"];
        string[] largeNames = ["GetEquip55", "GetRing55", "GetPendant55", "GetEarring55"];
        for (var k = 0; k < count; k++)
        {
            var (text, select, page) = Tabs.Parts(scene, panel, "GatchaTab" + k, TabTitles[k], k, count);
            // A copy for each round, for the same reason as on the equipment screen: the shared k
            // would be 4 by the time a tab is pressed.
            var index = k;
            text.Owner.Parent!.GetComponent<Button>()!.Click += () => tabs.Tab(index);
            texts[k] = text;
            selects[k] = select;
            pages[k] = page;
            var kind = EquipKind.All[k];
            BuildLevelWidget(scene, page, kind);
            for (var g = 0; g < EquipKind.Grades; g++)
                BuildInfoCell(scene, page, kind, g);
            DrawButton(scene, page, smallNames[k], 0, "5회 뽑기", GatchaButton.SmallCost, small[k]);
            // The first button covers 0 to 310 and this one 330 to 640, so both fit the page's 640
            // wide layout.
            DrawButton(scene, page, largeNames[k], 330, "55회 뽑기", GatchaButton.LargeCost, large[k]);
        }
        // As on the equipment screen, the tab component gets its arrays only when the pages are
        // complete.
        tabs.TabTexts = texts;
        tabs.SelectImages = selects;
        tabs.Panels = pages;
    }

    private static void BuildLevelWidget(Scene scene, SceneObject page, EquipKind kind)
    {
        // The object's name comes from the kind's Folder, so the four widgets can be told apart by
        // name.
        var root = Ui(scene, kind.Folder + "LevelManager", page);
        Box(root, 0, 0, 640, 76);
        Picture(root, "ui/panel_dark");
        // Declared as the base class so that the arms, which give four different types, fit one
        // variable. The last arm takes any index from 3 up, so a fifth kind would get the earring
        // widget unless an arm is added.
        GatchaLevelManager widget = kind.Index switch
        {
            0 => root.AddComponent<SwordLevelManager>(),
            1 => root.AddComponent<RingLevelManager>(),
            2 => root.AddComponent<PendantLevelManager>(),
            _ => root.AddComponent<EarringLevelManager>(),
        };
        var caption = Text(scene, root, "Caption", 24, Gold);
        caption.Text = "뽑기 레벨";
        Box(caption.Owner, 16, 8, 130, 60);
        var level = Text(scene, root, "LevelText", 40, Rgba.White);
        level.Bold = true;
        Box(level.Owner, 146, 8, 60, 60);
        var slider = Ui(scene, "ExpSlider", root).AddComponent<Slider>();
        Box(slider.Owner, 220, 24, 400, 28);
        slider.Interactable = false;
        slider.RaycastTarget = false;
        slider.FillColor = Rgba.Parse("#FFB83A");
        var sliderText = Text(scene, slider.Owner, "SliderText", 20, Rgba.White);
        sliderText.BestFit = true;
        sliderText.Owner.Rect!.Fill();
        widget.ExpSlider = slider;
        widget.SliderText = sliderText;
        widget.LevelText = level;
    }

    private static void BuildInfoCell(Scene scene, SceneObject page, EquipKind kind, int grade)
    {
        const float width = 316, height = 80;
        var cell = Ui(scene, kind.Folder + "Info" + grade, page);
        // Two columns below the level bar, which is 76 high: grade 14 goes to column 0, row 7, at
        // y 674 and ends at 754, clear of the draw buttons at 796.
        Box(cell, grade % 2 * (width + Gap), 86 + grade / 2 * (height + 4), width, height);
        Picture(cell, "ui/Equip/cell");
        EquipInfo info = kind.Index switch
        {
            0 => cell.AddComponent<SwordInfo>(),
            1 => cell.AddComponent<RingInfo>(),
            2 => cell.AddComponent<PendantInfo>(),
            _ => cell.AddComponent<EarringInfo>(),
        };
        // The component's class carries the kind and this index the grade, the same split as in
        // the item cells.
        info.index = grade;
        (info.ClassImage, info.EquipImage) = FramedItem(scene, cell, "ClassImage", kind, grade, 4, 72);
        info.RateText = Text(scene, cell, "RateText", 17, Gold, TextAlign.MiddleLeft);
        Box(info.RateText.Owner, 84, 2, 228, 22);
        info.InfoText1 = Text(scene, cell, "InfoText1", 14, Rgba.White, TextAlign.MiddleLeft);
        info.InfoText1.WordWrap = true;
        Box(info.InfoText1.Owner, 84, 24, 228, 34);
        info.InfoText2 = Text(scene, cell, "InfoText2", 14, Rgba.Parse("#BEE8FF"), TextAlign.MiddleLeft);
        Box(info.InfoText2.Owner, 84, 58, 228, 20);
    }

    /// <summary>
    /// The cost given here is only printed on the button; the draw itself is up to the click
    /// handler. Callers pass GatchaButton's own constants so that the printed price is taken from
    /// there.
    /// </summary>
    private static void DrawButton(Scene scene, SceneObject page, string name, float x, string caption, int cost, Action click)
    {
        var b = Ui(scene, name, page);
        Box(b, x, 796, 310, 74);
        b.AddComponent<Image>().Sprite = "ui/ButtonYellow";
        b.AddComponent<Button>().Click += click;
        var text = Caption(scene, b, caption, 26);
        // Of the 74 high button the caption keeps the upper 44; the diamond and the price stand in
        // the row below.
        text.Owner.Rect!.Fill(0, 0, 0, 30);
        var icon = Ui(scene, "DiaIcon", b);
        Box(icon, 110, 42, 28, 28);
        Picture(icon, "ui/icon_dia");
        var price = Text(scene, b, "Price", 22, Rgba.White, TextAlign.MiddleLeft);
        price.Text = cost.ToString(CultureInfo.InvariantCulture);
        Box(price.Owner, 142, 40, 100, 30);
    }

    // ------------------------------------------------------------------ result screens

    private static (SceneObject Screen, SceneObject Grid, SceneObject Close, GetEquipItem[] Cards) BuildResultScreen(
        Scene scene, SceneObject canvas, string name, string closeName, int items, Action close)
    {
        // Both draw sizes share this builder. The cards come back in grid order, left to right and
        // then down, with the screen itself inactive.
        var root = Ui(scene, name, canvas);
        root.Rect!.Fill();
        Picture(root, "ui/white").Color = Shade;
        root.GetComponent<Image>()!.RaycastTarget = true;
        var title = Text(scene, root, "Title", 40, Gold);
        title.Bold = true;
        title.Text = "뽑기 결과";
        title.Owner.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(600, 70), new Vector2(0, 150));

        var large = items > 5;
        var columns = large ? 8 : 3;
        var cardSize = large ? new Vector2(80, 92) : new Vector2(196, 240);
        var gap = large ? 6f : 16f;
        // Rounds up the number of rows for one card more than the items: 5 items give (6 + 2) / 3
        // = 2 rows, 55 give (56 + 7) / 8 = 7. Both grids come out exactly full.
        var rows = (items + 1 + columns - 1) / columns;
        // The gaps count only between cards: the small grid is 620 by 496, the large one 682 by
        // 680.
        var gridSize = new Vector2(columns * cardSize.X + (columns - 1) * gap, rows * cardSize.Y + (rows - 1) * gap);
        var grid = Ui(scene, large ? "EquipGridView2" : "EquipGridView", root);
        grid.Rect!.Place(new Vector2(0.5f, 0f), gridSize, new Vector2(0, large ? 250 : 330));
        var cards = new GetEquipItem[items + 1];
        for (var n = 0; n < cards.Length; n++)
        {
            // In the large grid, card 10 falls in column 2, row 1, at (172, 98).
            var at = new Vector2(n % columns * (cardSize.X + gap), n / columns * (cardSize.Y + gap));
            cards[n] = BuildCard(scene, grid, n, at, cardSize, large);
        }

        var closeButton = Ui(scene, closeName, root);
        closeButton.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(280, 84), new Vector2(0, -140), new Vector2(0.5f, 1f));
        closeButton.AddComponent<Image>().Sprite = "ui/ButtonYellow";
        closeButton.AddComponent<Button>().Click += close;
        Caption(scene, closeButton, "확인", 30);
        // Hidden apart from the screen, so showing the screen doesn't yet show the button; the
        // manager receives the object and has to switch it on itself.
        closeButton.SetActive(false);
        root.SetActive(false);
        return (root, grid, closeButton, cards);
    }

    /// <summary>
    /// The order of creation is the order of layers: glows at the back, then frame, item pictures,
    /// line and stone. Most layers start inactive, so a card first shows its back, the black line
    /// and the stone label, and the rest can be revealed step by step.
    /// </summary>
    private static GetEquipItem BuildCard(Scene scene, SceneObject grid, int n, Vector2 at, Vector2 size, bool small)
    {
        var root = Ui(scene, "Card" + n, grid);
        root.Rect!.Place(Vector2.Zero, size, at, Vector2.Zero);
        Picture(root, "ui/Equip/card");
        var card = root.AddComponent<GetEquipItem>();

        var ready = Ui(scene, "isEpicReady", root);
        ready.Rect!.Fill();
        card.ReadyParticles = [Glow(scene, ready, "ReadyGlow0", "ui/Equip/ready", 1.35f, 2.5f), Glow(scene, ready, "ReadyGlow1", "ui/Equip/burst", 1.6f, 1.2f)];
        ready.SetActive(false);
        card.isEpicReady = ready;

        var effect = Ui(scene, "isEpicEffect", root);
        effect.Rect!.Fill();
        // Unlike the ready glows, this one has a rate of 0 and is marked as a burst.
        var burst = Glow(scene, effect, "EffectGlow", "ui/Equip/burst", 1.5f, 0f);
        burst.Burst = true;
        card.EffectParticle = burst;
        effect.SetActive(false);
        card.isEpicEffect = effect;

        var inset = small ? 4f : 10f;
        var frame = Ui(scene, "ClassImage", root);
        frame.Rect!.Fill(inset, inset, inset, inset);
        card.ClassImage = Picture(frame, "ui/Equip/level0");
        var pad = small ? 6f : 18f;
        // Two pictures on the same rectangle, both hidden, so that the card component can show
        // either. On a small card the margins are 10 at the sides, 8.2 on top and 12.4 below.
        foreach (var which in new[] { 1, 2 })
        {
            var icon = Ui(scene, "EquipImage" + which, root);
            icon.Rect!.Fill(inset + pad, inset + pad * 0.7f, inset + pad, inset + pad * 1.4f);
            var image = Picture(icon, "ui/Equip/Sword/0");
            image.PreserveAspect = true;
            icon.SetActive(false);
            if (which == 1)
                card.EquipImage1 = image;
            else
                card.EquipImage2 = image;
        }
        frame.SetActive(false);

        var line = Ui(scene, "LineImage", root);
        line.Rect!.Fill();
        card.LineImage = Picture(line, "ui/Line1");
        card.LineImage.Color = Rgba.Black;

        var stoneLine = Ui(scene, "StoneLine", root);
        stoneLine.Rect!.Fill();
        Picture(stoneLine, "ui/Equip/stone_card");
        stoneLine.SetActive(false);
        card.StoneLine = stoneLine;
        var stone = Ui(scene, "ReinforceStoneImage", root);
        // The margins are shares of the card's size, so both card sizes keep the same proportions.
        // On the 240 high card the stone ends at 153.6 and its label starts at 158.4, so they
        // don't touch.
        stone.Rect!.Fill(size.X * 0.22f, size.Y * 0.16f, size.X * 0.22f, size.Y * 0.36f);
        Picture(stone, "ui/icon_stone").PreserveAspect = true;
        stone.SetActive(false);
        card.ReinforceStoneImage = stone;
        card.ReinforceStoneText = Text(scene, root, "ReinforceStoneText", small ? 16 : 30, Rgba.White);
        card.ReinforceStoneText.BestFit = true;
        card.ReinforceStoneText.Owner.Rect!.Fill(0, size.Y * 0.66f, 0, size.Y * 0.04f);
        root.SetActive(false);
        return card;
    }

    private static CardGlow Glow(Scene scene, SceneObject parent, string name, string sprite, float scale, float rate)
    {
        var o = Ui(scene, name, parent);
        // Negative for a scale above 1, which pushes the anchors beyond the parent equally on all
        // sides: 1.35 gives -0.175, so the anchors run from -0.175 to 1.175.
        var inset = -0.5f * (scale - 1f);
        o.Rect!.AnchorMin = new Vector2(inset, inset);
        o.Rect.AnchorMax = new Vector2(1f - inset, 1f - inset);
        // With no size of its own added, the anchors alone set the glow's size, and it grows with
        // its card.
        o.Rect.SizeDelta = Vector2.Zero;
        Picture(o, sprite);
        var glow = o.AddComponent<CardGlow>();
        glow.Rate = rate;
        return glow;
    }

    // ------------------------------------------------------------------ helpers

    private static SceneObject Ui(Scene scene, string name, SceneObject parent) => scene.CreateUiObject(name, parent);

    /// <summary>Places by the top-left corner, in the parent's pixels.</summary>
    private static void Box(SceneObject o, float x, float y, float w, float h) =>
        o.Rect!.Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y), Vector2.Zero);

    // A layer of a panel that covers the whole display: the panel's own insets undone.
    private static void CoverCanvas(SceneObject layer, SceneObject panel)
    {
        // A panel that starts at x 20 gets a left inset of -20, and one that ends 82 above the
        // canvas bottom gets -82 there. The insets are worked out once, from the rectangle the
        // panel has at this moment.
        var panelRect = panel.Rect!.WorldRect;
        var canvas = panel.Scene.Ui.CanvasSize;
        layer.Rect!.Fill(-panelRect.X, -panelRect.Y, -(canvas.X - panelRect.Right), -(canvas.Y - panelRect.Bottom));
    }

    private static Image Picture(SceneObject o, string sprite)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        // Pictures are decoration by default and must not take presses from the buttons they lie
        // on. Callers that need a blocking surface turn raycasts on again, and button backgrounds
        // add their Image directly instead of using this helper.
        image.RaycastTarget = false;
        return image;
    }

    private static Label Text(Scene scene, SceneObject parent, string name, float size, Rgba color, TextAlign align = TextAlign.MiddleCenter)
    {
        var label = Ui(scene, name, parent).AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        return label;
    }

    private static Label Caption(Scene scene, SceneObject parent, string text, float size)
    {
        // The object name "Caption" is relied on elsewhere: the cell and detail builders find the
        // reinforce button's label by it to make room for the cost.
        var label = Text(scene, parent, "Caption", size, Rgba.White);
        label.Owner.Rect!.Fill();
        label.Text = text;
        return label;
    }
}
