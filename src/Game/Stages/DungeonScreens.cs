/*
 * Builds the object trees for the dungeon and tower screens and hands each script component the
 * labels, images and panels it writes to. Build looks up the two tabs, runs one builder per screen
 * and collects the components in a DungeonParts, which the later wiring steps read. Each builder
 * makes the widgets, stores them in the component's fields and connects the buttons to methods of
 * the stage manager or the component. The small helpers at the end place one object each, by
 * centre and size, and the order of creation decides what lies over what.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Combat;

namespace IdleAngel.Game.Stages;

/// <summary>What <see cref="DungeonScreens.Build"/> made.</summary>
public sealed class DungeonParts
{
    /// <summary>
    /// Indexed by dungeon number: entry d is the cell named "Dungeon" + d.
    /// </summary>
    public DungeonMenu[] Dungeons = [];
    /// <summary>
    /// This field and the ones after it up to the keeper are null just while Build runs; each is
    /// assigned by a builder step before the parts are returned.
    /// </summary>
    public ClearDungeon Sweep = null!;
    public DungeonPanel Run = null!;
    public InfinityTowerList TowerList = null!;
    public TowerManager Tower = null!;
    public ContentsRunKeeper Keeper = null!;

    /// <summary>The result panels: while one shows, the back key leaves it alone.</summary>
    public SceneObject[] Results = [];
}

/// <summary>
/// Builds the two modes' screens: the dungeon tab (the chosen dungeon's detail, the enter and sweep
/// buttons, the twelve dungeons with their locks, the sweep result) and the tower tab (the open
/// floor's detail, the enter button, the floor list) of the dungeon menu, the run display with its
/// reward panel, and the tower's floor bar and result panel. Scripts reach them by the object names
/// used here ("EnterDungeonButton", "SweepButton", "Dungeon0" … "Dungeon11", "DungeonEndButton",
/// "EnterTowerButton", "TowerEndButton", …).
/// </summary>
public static class DungeonScreens
{
    /// <summary>
    /// The distance from one row to the next. The row object itself is 8 lower, 102, which leaves a
    /// gap between neighbours.
    /// </summary>
    public const float TowerRowHeight = 110f;
    /// <summary>
    /// How many row objects exist, whatever the number of floors. The view is 470 high and 470 /
    /// 110 is about 4.3, so a scrolled view can touch at most six rows at once. A taller view or a
    /// lower row needs this count worked out again.
    /// </summary>
    public const int TowerRows = 6;

    private static readonly Rgba Ink = new(90, 60, 30);
    private static readonly Rgba Gold = Rgba.Parse("#F4E0A2");
    private static readonly Rgba Shade = new(0, 0, 0, 150);
    /// <summary>
    /// Alpha 225 of 255 hides a locked item almost completely, while Shade's 150 lets the screen
    /// behind a result show through.
    /// </summary>
    private static readonly Rgba Cover = new(10, 10, 20, 225);

    /// <summary>
    /// Needs a menu that already holds "Tab0Panel" and "Tab1Panel"; without either it throws before
    /// anything is created.
    /// </summary>
    public static DungeonParts Build(Scene scene, SceneObject canvas, SceneObject menu, SceneObject runPanel, StageManager stage, CombatParts combat)
    {
        var parts = new DungeonParts();
        var dungeonTab = menu.Find("Tab0Panel") ?? throw new InvalidOperationException("The dungeon menu has no dungeon tab");
        var towerTab = menu.Find("Tab1Panel") ?? throw new InvalidOperationException("The dungeon menu has no tower tab");
        // The panels get the spawner's object, not its component, because they switch the whole
        // object off at the end of a run.
        var spawner = combat.Spawner.Owner;
        // The code after this call reads parts.Run and parts.Tower, so the callback must have run
        // to its end by the time the call returns.
        scene.Build(() =>
        {
            // The keeper gets an object of its own, outside the tabs and panels, so hiding a
            // screen doesn't switch it off.
            parts.Keeper = scene.CreateObject("ContentsRun").AddComponent<ContentsRunKeeper>();
            BuildDungeonTab(scene, dungeonTab, stage, parts);
            BuildTowerTab(scene, towerTab, stage, parts);
            BuildRunDisplay(scene, runPanel, spawner, parts);
            BuildTowerPanel(scene, canvas, spawner, parts);
        });
        // The stage manager exists before the tower does, so this link can't be made until the
        // builders are done. The enter buttons are already connected to the stage by then, but
        // they use it on a click.
        stage.Tower = parts.Tower;
        // Over the field's widgets, under the menus and the quit prompt.
        runPanel.SetAsLastSibling();
        // Moved after the run panel, so it ends as the later of the two where they share a parent.
        parts.Tower.Owner.SetAsLastSibling();
        // Both reward panels are set by their builders, which is why the list is made last. A
        // further result panel has to be added here for the back key to respect it.
        parts.Results = [parts.Run.RewardPanel!, parts.Tower.RewardPanel!];
        return parts;
    }

    // ------------------------------------------------------------------ dungeon tab

    private static void BuildDungeonTab(Scene scene, SceneObject tab, StageManager stage, DungeonParts parts)
    {
        var detail = Ui(scene, "DungeonDetail", tab);
        // Positions are centres within the parent: 320, 125 with 640 by 250 covers x 0 to 640 and
        // y 0 to 250. Everything placed in the detail counts from the detail's own corner.
        detail.At(320, 125, 640, 250);
        var background = detail.AddComponent<Image>();
        background.Sprite = Dungeons.BackgroundImage(0);
        background.RaycastTarget = false;
        // One picture per dungeon, stacked on the same spot and all hidden. Every cell receives
        // the whole array, so a cell can reach the other dungeons' pictures as well as its own.
        var monsters = new SceneObject[Dungeons.Count];
        for (var d = 0; d < monsters.Length; d++)
        {
            var picture = Picture(scene, detail, "DungeonMonsterImage" + d, Dungeons.MonsterArt(d), 500, 130, 210, 210);
            picture.Owner.SetActive(false);
            monsters[d] = picture.Owner;
        }
        var name = Text(scene, detail, "SelectDungeonText", 200, 36, 360, 50, 34, Gold, TextAlign.MiddleLeft);
        name.Bold = true;
        // Five stars shared by all cells. Their centres are 46 apart (40, 86, 132, 178, 224) and
        // each is 42 wide, which leaves 4 between them.
        var stars = new Image[5];
        for (var i = 0; i < stars.Length; i++)
            stars[i] = Picture(scene, detail, "DungeonStar" + i, "ui/empty_star", 40 + i * 46, 86, 42, 42);
        var magic = Amount(scene, detail, "DungeonMagicalStoneText", "ui/icon_magic", 44, 150, 48, 30);
        var reinforce = Amount(scene, detail, "DungeonReinforceStoneText", "ui/icon_stone", 44, 206, 48, 30);
        var info1 = Text(scene, tab, "DungeonInfoText1", 320, 272, 600, 32, 24, Ink);
        var info2 = Text(scene, tab, "DungeonInfoText2", 320, 304, 600, 32, 24, Ink);
        var info3 = Text(scene, tab, "DungeonInfoText3", 320, 336, 600, 32, 24, Ink);

        // Added before its button so ClearButton can be connected. Its labels and panel are filled
        // in at the end of this method, once the result box exists.
        var sweep = tab.AddComponent<ClearDungeon>();
        ButtonAt(scene, tab, "SweepButton", "ui/button_purple", "소탕", 170, 396, 280, 72).Click += sweep.ClearButton;
        ButtonAt(scene, tab, "EnterDungeonButton", "ui/button", "입장", 470, 396, 280, 72).Click += stage.EnterDungeon;

        var list = Ui(scene, "DungeonList", tab);
        // Spans y 445 to 865. The height of 420 is exactly four rows of 105, enough for twelve
        // dungeons in three columns; more dungeons need a taller list.
        list.At(320, 655, 640, 420);
        var items = new DungeonMenu[Dungeons.Count];
        for (var d = 0; d < items.Length; d++)
        {
            var item = Ui(scene, "Dungeon" + d, list);
            // d % 3 is the column and the whole-number division d / 3 is the row. The columns'
            // centres are at one, three and five sixths of 640. Dungeon 7 is in column 1, row 2,
            // so its centre is x 320, y 52.5 + 210 = 262.5.
            item.At(640f / 6 * (1 + 2 * (d % 3)), 52.5f + d / 3 * 105, 205, 97);
            var back = Ui(scene, "Button", item);
            // The back plate is the cell's first child, so the icon, name, frame and cover made
            // after it are drawn over it.
            back.Rect!.Fill();
            back.AddComponent<Image>().Sprite = "ui/panel_dark";
            back.AddComponent<Button>();
            Picture(scene, item, "Icon", Dungeons.MonsterArt(d), 102, 36, 64, 64);
            var label = Text(scene, item, "Name", 102, 78, 196, 28, 22, Rgba.White);
            label.Text = Dungeons.Names[d];
            // Centred on the 205 by 97 cell and 16 larger each way, so the glow stands out 8 on
            // every side.
            var neon = Frame(scene, item, 102.5f, 48.5f, 221, 113);
            neon.SetActive(false);
            var cover = Ui(scene, "UnlockPanel", item);
            cover.Rect!.Fill();
            var coverImage = cover.AddComponent<Image>();
            coverImage.Sprite = "ui/white";
            coverImage.Color = Cover;
            // The lock heads the cover, so the two lines of the condition take the cell's width.
            Picture(scene, cover, "Lock", "ui/icon_lock", 102, 16, 26, 26);
            var lockText = Text(scene, cover, "UnlockText", 102, 60, 201, 66, 22, Rgba.White);
            lockText.WordWrap = true;
            cover.SetActive(false);

            // Added once all its widgets exist. The background, stars, monster pictures and detail
            // texts are the same objects for all cells, so the detail shows whatever was written
            // last; the frame, cover, lock text and name belong to this cell alone.
            var menuItem = item.AddComponent<DungeonMenu>();
            menuItem.index = d;
            // MaxStars and StarCounts are read by dungeon number, so both tables need an entry for
            // each of Dungeons.Count.
            menuItem.MaxStar = Dungeons.MaxStars[d];
            menuItem.StarCount = Dungeons.StarCounts[d];
            menuItem.BackgroundImage = background;
            menuItem.Stars = stars;
            menuItem.MonsterImages = monsters;
            menuItem.SelectDungeonText = name;
            menuItem.MagicalStoneText = magic;
            menuItem.ReinforceStoneText = reinforce;
            menuItem.InfoText1 = info1;
            menuItem.InfoText2 = info2;
            menuItem.InfoText3 = info3;
            menuItem.SelectNeonPanel = neon;
            menuItem.UnlockPanel = cover;
            menuItem.UnlockText = lockText;
            menuItem.NameText = label;
            items[d] = menuItem;
        }
        parts.Dungeons = items;

        // The sweep's result, over the tab until its button closes it.
        var panel = Ui(scene, "ClearPanel", tab);
        panel.Rect!.Fill();
        panel.AddComponent<Image>().Color = Shade;
        var box = Ui(scene, "ClearBox", panel);
        box.At(320, 430, 520, 400);
        box.AddComponent<Image>().Sprite = "ui/panel_dark";
        Text(scene, box, "ClearTitle", 260, 52, 480, 56, 36, Gold, bold: true).Text = "소탕 완료";
        sweep.CountText = Text(scene, box, "ClearCountText", 260, 124, 480, 44, 28, Rgba.White);
        sweep.GetMagicianStoneText = Amount(scene, box, "ClearMagicalStoneText", "ui/icon_magic", 150, 194, 48, 30);
        sweep.GetReinforceStoneText = Amount(scene, box, "ClearReinforceStoneText", "ui/icon_stone", 150, 254, 48, 30);
        ButtonAt(scene, box, "ClearPanelButton", "ui/button", "확인", 260, 338, 220, 72).Click += sweep.ClosePanel;
        // Hides the panel alone. The sweep component sits on the tab, so it stays active and can
        // open the panel again.
        panel.SetActive(false);
        sweep.ClearPanel = panel;
        parts.Sweep = sweep;
    }

    // ------------------------------------------------------------------ tower tab

    private static void BuildTowerTab(Scene scene, SceneObject tab, StageManager stage, DungeonParts parts)
    {
        var detail = Ui(scene, "TowerDetail", tab);
        detail.At(320, 125, 640, 250);
        var card = detail.AddComponent<Image>();
        card.Sprite = "ui/Tower/card";
        card.RaycastTarget = false;
        // Floor 0's art is a starting picture. Unlike the dungeons there is one image for all
        // floors, and every row gets a reference to it.
        var guardian = Picture(scene, detail, "Monsters", TowerFloors.Art(0), 500, 126, 236, 236);
        var name = Text(scene, detail, "SelectMapNameText", 200, 36, 360, 50, 34, Gold, TextAlign.MiddleLeft);
        name.Bold = true;
        var dia = Amount(scene, detail, "RewardDiaText", "ui/icon_dia", 44, 104, 48, 30);
        var stones = Amount(scene, detail, "RewardReinforceStoneText", "ui/icon_stone", 44, 160, 48, 30);
        var count = Text(scene, detail, "ChallengeCountText", 170, 216, 300, 36, 24, Rgba.White, TextAlign.MiddleLeft);
        var note = Text(scene, tab, "TowerCompleteNote", 320, 278, 620, 52, 22, Ink);
        note.WordWrap = true;
        note.Text = InfinityTower.CompleteNote;
        // Hidden as built; the list component receives this object below as its CompleteNote.
        note.Owner.SetActive(false);

        ButtonAt(scene, tab, "EnterTowerButton", "ui/button", "도전", 320, 342, 300, 72).Click += stage.EnterInfinityTower;

        var view = Ui(scene, "TowerList", tab);
        view.At(320, 635, 640, 470);
        var scroll = view.AddComponent<ScrollRect>();
        var content = Ui(scene, "TowerListContent", view);
        scroll.Content = content;
        var rows = new InfinityTowerMenu[TowerRows];
        for (var i = 0; i < rows.Length; i++)
        {
            var row = Ui(scene, "TowerRow" + i, content);
            // Anchor and pivot share the point (0.5, 0) and the offset is zero, so all rows are
            // created on the same spot. Nothing here spreads them out; the row height is passed to
            // the rows and the list for that.
            row.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(620, TowerRowHeight - 8), Vector2.Zero, new Vector2(0.5f, 0f));
            var back = Ui(scene, "Button", row);
            back.Rect!.Fill();
            back.AddComponent<Image>().Sprite = "ui/panel_dark";
            back.AddComponent<Button>();
            var picture = Picture(scene, row, "FloorImage", TowerFloors.Art(0), 62, 51, 92, 92);
            var floorName = Text(scene, row, "MapNameText", 340, 51, 380, 56, 32, Rgba.White);
            // Centred on the 620 by 102 row and 18 larger each way, a margin of 9 all round.
            var neon = Frame(scene, row, 310, 51, 638, 120);
            var cover = Ui(scene, "UnlockPanel", row);
            cover.Rect!.Fill();
            var coverImage = cover.AddComponent<Image>();
            coverImage.Sprite = "ui/white";
            coverImage.Color = Cover;
            var coverText = Text(scene, cover, "UnlockText", 340, 51, 480, 90, 26, Rgba.White);
            coverText.WordWrap = true;

            // No floor number is set here, unlike the index of a dungeon cell: a row object isn't
            // tied to one floor, as there are just TowerRows of them.
            var item = row.AddComponent<InfinityTowerMenu>();
            item.RowHeight = TowerRowHeight;
            item.MapNameText = floorName;
            item.FloorImage = picture;
            item.SelectNeonPanel = neon;
            item.UnlockPanel = cover;
            item.UnlockText = coverText;
            item.SelectMapNameText = name;
            item.Monsters = guardian;
            item.RewardDiaText = dia;
            item.RewardReinforceStoneText = stones;
            item.ChallengeCountText = count;
            item.Scroll = scroll;
            rows[i] = item;
        }
        var list = view.AddComponent<InfinityTowerList>();
        list.Scroll = scroll;
        list.Rows = rows;
        // Must be the same value the rows were given above, or the list and its rows would measure
        // floor positions differently.
        list.RowHeight = TowerRowHeight;
        list.CompleteNote = note.Owner;
        parts.TowerList = list;
    }

    // ------------------------------------------------------------------ run display and results

    private static void BuildRunDisplay(Scene scene, SceneObject root, SceneObject spawner, DungeonParts parts)
    {
        var bar = Ui(scene, "DungeonRunBar", root);
        bar.At(360, 185, 700, 130);
        bar.AddComponent<Image>().Sprite = "ui/panel_dark";
        // The component sits on the run panel itself. Activating root therefore runs OnEnable,
        // which resets the time and starts the timer, and EndGame switches the bar, card and
        // reward panel off together.
        var run = root.AddComponent<DungeonPanel>();
        run.TimeText = Text(scene, bar, "RunTimeText", 100, 65, 170, 96, 60, Gold, bold: true);
        run.CountText = Text(scene, bar, "RunCountText", 440, 36, 480, 44, 28, Rgba.White);
        // The width of 160 lets two amounts share the bar. This text runs from 236 + 21 + 8 = 265
        // to 425, and the next icon begins at 458 - 21 = 437; the default 220 would run into it.
        run.GetMagicianStoneText = Amount(scene, bar, "RunMagicalStoneText", "ui/icon_magic", 236, 92, 42, 28, 160);
        run.GetReinforceStoneText = Amount(scene, bar, "RunReinforceStoneText", "ui/icon_stone", 458, 92, 42, 28, 160);

        // Under the field, where the field's menus were: the dungeon and the time left.
        var info = Ui(scene, "DungeonRunInfo", root);
        info.At(360, 1010, 700, 500);
        info.AddComponent<Image>().Sprite = "ui/panel_dark";
        // Dungeon 0's background holds the place until ShowInfo puts in the chosen dungeon's. The
        // card is made before the name, which is drawn on top of it.
        var card = Picture(scene, info, "DungeonRunCard", Dungeons.BackgroundImage(0), 350, 150, 640, 250);
        card.PreserveAspect = false;
        run.InfoCard = card;
        run.InfoName = Text(scene, info, "DungeonRunName", 240, 64, 380, 56, 38, Gold, TextAlign.MiddleLeft, bold: true);
        run.InfoRecord = Text(scene, info, "DungeonRunRecord", 350, 310, 640, 40, 26, Rgba.White);
        run.InfoChance = Text(scene, info, "DungeonRunChance", 350, 352, 640, 40, 26, Rgba.White);
        var slider = Ui(scene, "DungeonTimeSlider", info);
        slider.At(350, 420, 600, 30);
        run.TimeSlider = slider.AddComponent<Slider>();
        // The slider is a display: DungeonPanel sets its maximum and value from the seconds left,
        // and the player must not be able to drag it.
        run.TimeSlider.Interactable = false;
        run.TimeSlider.RaycastTarget = false;
        run.TimeSlider.FillColor = Rgba.Parse("#FFB830");

        // Made last under root, so the shade covers the bar and the info card.
        var (panel, box) = ResultPanel(scene, root, "DungeonRewardPanel");
        Text(scene, box, "DungeonRewardTitle", 280, 56, 500, 60, 38, Gold, bold: true).Text = "던전 보상";
        // The fields ending in 2 are the reward panel's copies. UpdateUI writes both sets from the
        // same kill count, so the panel already holds the final amounts when Finish shows it.
        run.CountText2 = Text(scene, box, "DungeonRewardCountText", 280, 134, 500, 44, 30, Rgba.White);
        run.GetMagicianStoneText2 = Amount(scene, box, "DungeonRewardMagicalStoneText", "ui/icon_magic", 170, 210, 52, 32);
        run.GetReinforceStoneText2 = Amount(scene, box, "DungeonRewardReinforceStoneText", "ui/icon_stone", 170, 276, 52, 32);
        ButtonAt(scene, box, "DungeonEndButton", "ui/button", "확인", 280, 372, 240, 76).Click += run.EndGame;
        run.RewardPanel = panel;
        run.MonsterSpawn = spawner;
        parts.Run = run;
    }

    private static void BuildTowerPanel(Scene scene, SceneObject canvas, SceneObject spawner, DungeonParts parts)
    {
        var root = Ui(scene, "TowerPanel", canvas);
        root.Rect!.Fill();
        // Root stays active; its bar, info and reward panel are hidden one by one. TowerManager
        // can so keep running while no attempt is on, and hiding root instead would switch it off.
        var tower = root.AddComponent<TowerManager>();
        var bar = Ui(scene, "TowerFloorBar", root);
        bar.At(360, 185, 700, 130);
        bar.AddComponent<Image>().Sprite = "ui/panel_dark";
        tower.FloorText = Text(scene, bar, "TowerFloorText", 350, 65, 640, 70, 46, Gold, bold: true);
        bar.SetActive(false);
        tower.FloorBar = bar;

        var info = Ui(scene, "TowerRunInfo", root);
        info.At(360, 1010, 700, 500);
        info.AddComponent<Image>().Sprite = "ui/panel_dark";
        var card = Picture(scene, info, "TowerRunCard", "ui/Tower/card", 350, 150, 640, 250);
        // Picture keeps a sprite's proportions; this is turned off so the card fills its 640 by
        // 250 area.
        card.PreserveAspect = false;
        tower.InfoGuardian = Picture(scene, info, "TowerRunGuardian", TowerFloors.Art(0), 520, 146, 220, 220);
        tower.InfoDia = Amount(scene, info, "TowerRunDia", "ui/icon_dia", 80, 104, 52, 32);
        tower.InfoReinforceStone = Amount(scene, info, "TowerRunReinforceStone", "ui/icon_stone", 80, 170, 52, 32);
        tower.InfoCount = Text(scene, info, "TowerRunCount", 350, 320, 640, 40, 26, Rgba.White);
        info.SetActive(false);
        tower.InfoPanel = info;

        var (panel, box) = ResultPanel(scene, root, "TowerRewardPanel");
        tower.IsSuccessText = Text(scene, box, "IsSuccessText", 280, 60, 500, 64, 40, Gold, bold: true);
        tower.DiaText = Amount(scene, box, "TowerDiaText", "ui/icon_dia", 170, 160, 56, 34);
        tower.ReinforceStoneText = Amount(scene, box, "TowerReinforceStoneText", "ui/icon_stone", 170, 240, 56, 34);
        ButtonAt(scene, box, "TowerEndButton", "ui/button", "확인", 280, 360, 240, 76).Click += tower.EndGame;
        tower.RewardPanel = panel;
        // The same spawner object the dungeon run holds, so both modes switch one shared object.
        tower.MonsterSpawn = spawner;
        parts.Tower = tower;
    }

    /// <summary>A shade over the screen with a box in the middle; hidden until a run ends.</summary>
    private static (SceneObject Panel, SceneObject Box) ResultPanel(Scene scene, SceneObject root, string name)
    {
        var panel = Ui(scene, name, root);
        // The shade fills its root, not the screen, so root itself has to span the screen for the
        // whole of it to be covered.
        panel.Rect!.Fill();
        panel.AddComponent<Image>().Color = Shade;
        var box = Ui(scene, name + "Box", panel);
        // The middle of a 720 by 1280 layout: the box covers x 80 to 640 and y 420 to 860. Its
        // contents count from the box's corner, so 280 is its centre line.
        box.At(360, 640, 560, 440);
        box.AddComponent<Image>().Sprite = "ui/panel_dark";
        panel.SetActive(false);
        return (panel, box);
    }

    // ------------------------------------------------------------------ helpers

    private static SceneObject Ui(Scene scene, string name, SceneObject parent) => scene.CreateUiObject(name, parent);

    private static Label Text(Scene scene, SceneObject parent, string name, float x, float y, float w, float h, float size, Rgba color,
        TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        // Align and Bold are set on every call, so the defaults in this signature decide them, not
        // whatever LabelAt chose.
        var label = parent.LabelAt(name, x, y, w, h, size, color);
        label.Align = align;
        label.Bold = bold;
        return label;
    }

    private static Image Picture(Scene scene, SceneObject parent, string name, string sprite, float x, float y, float w, float h)
    {
        var o = Ui(scene, name, parent);
        o.At(x, y, w, h);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        // Pictures are decoration: with raycasts off, a tap on an icon or frame reaches the button
        // plate beneath it.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>An icon and the amount written beside it, the icon centred at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    private static Label Amount(Scene scene, SceneObject parent, string name, string icon, float x, float y, float iconSize, float fontSize, float width = 220)
    {
        // The icon's name gets the suffix, so the plain name still finds the label.
        Picture(scene, parent, name + "Icon", icon, x, y, iconSize, iconSize);
        // The label is placed by its centre: half the icon, a gap of 8, then half the width. With
        // x 44, icon 48 and width 220 that is 44 + 24 + 8 + 110 = 186, so the text starts at 76, 8
        // past the icon's edge at 68.
        return Text(scene, parent, name, x + iconSize / 2 + 8 + width / 2, y, width, iconSize, fontSize, Rgba.White, TextAlign.MiddleLeft);
    }

    /// <summary>The chosen item's glowing frame, stretched round it.</summary>
    private static SceneObject Frame(Scene scene, SceneObject parent, float x, float y, float w, float h)
    {
        // Every frame has this same name, so look it up from its own cell or row. It is returned
        // active; a caller that wants it hidden does that itself.
        var frame = Picture(scene, parent, "SelectNeonPanel", "ui/select_neon", x, y, w, h);
        frame.PreserveAspect = false;
        return frame.Owner;
    }

    /// <summary>
    /// Returns the button so the caller can attach its Click handler in the same statement; nothing
    /// is attached here. The caption is a child stretched over the button, so it follows the
    /// button's size.
    /// </summary>
    private static Button ButtonAt(Scene scene, SceneObject parent, string name, string sprite, string caption, float x, float y, float w, float h)
    {
        var o = Ui(scene, name, parent);
        o.At(x, y, w, h);
        o.AddComponent<Image>().Sprite = sprite;
        var button = o.AddComponent<Button>();
        var text = Ui(scene, "Caption", o);
        text.Rect!.Fill();
        var label = text.AddComponent<Label>();
        label.Text = caption;
        label.FontSize = 30;
        label.Bold = true;
        return button;
    }
}
