/*
 * Builds the widget tree of the main display in code and hands its pieces to the behaviours that
 * drive them. Build creates the widgets under one canvas, where a later sibling draws over an
 * earlier one, so the order of the calls is also the order of the layers. On the way it fills
 * fields of the UIManager, the StageManager and the TopMenu, and it returns the panels in a
 * MainHudParts for the scene's other builders to fill and extend. Arrange has to run after those
 * builders have added widgets to the canvas, because it lifts the overlays back above them.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Shell.Hud;
using IdleAngel.Game.Stages;

namespace IdleAngel.Game.App;

/// <summary>What the main display hands to the rest of the scene.</summary>
public sealed class MainHudParts
{
    /// <summary>
    /// The null! initialisers only quiet the compiler: MainHud.Build assigns these fields before it
    /// returns, so the object is meant to be read from its result and not created elsewhere.
    /// </summary>
    public UIManager UIManager = null!;
    public SceneObject Canvas = null!;

    /// <summary>Field menus: hidden in dungeons and the tower.</summary>
    public SceneObject[] Menus = [];
    /// <summary>
    /// The same object StageManager holds as its DungeonPanel. It is not listed in Overlays, so
    /// Arrange leaves it below the panels.
    /// </summary>
    public SceneObject DungeonRunPanel = null!;
    /// <summary>
    /// The menu the player picks a dungeon from, as opposed to the run display above. StageManager
    /// and TopMenu hold it too.
    /// </summary>
    public SceneObject DungeonMenu = null!;
    public SceneObject ShopPanel = null!;
    public SceneObject SettingPanel = null!;

    /// <summary>The equipment screen and the draw screen; the equipment subsystem fills them.</summary>
    public SceneObject EquipPanel = null!;
    public SceneObject GatchaPanel = null!;

    /// <summary>The relic screen and the quest screen; the growth and reward subsystems fill them.</summary>
    public SceneObject RelicPanel = null!;
    public SceneObject QuestPanel = null!;

    /// <summary>The reward screens: the rewards, the gift box and the shop fill them.</summary>
    public SceneObject AttendancePanel = null!;
    public SceneObject PassPanel = null!;
    public SceneObject GiftPanel = null!;
    public SceneObject RoulettePanel = null!;
    /// <summary>
    /// The component sits on the power saving panel itself, so its Owner is the panel that goes
    /// into the UIManager's list.
    /// </summary>
    public GameModeSet PowerSaving = null!;

    /// <summary>Everything that must draw above the field widgets, bottom to top.</summary>
    public SceneObject[] Overlays = [];
}

/// <summary>
/// Builds the main display: the currency bar, the stage lines with the jump buttons, the boss
/// controls, the side and bottom menus with their panels, the buff panels, the death text and
/// fade, and the quit prompt. Scripts tap the buttons by their object names.
/// </summary>
public static class MainHud
{
    /// <summary>
    /// Shared by the pop-ups, the map name, the stage banner and the power saving title.
    /// </summary>
    private static readonly Rgba Gold = Rgba.Parse("#F4E0A2");
    /// <summary>
    /// Alpha 200 of 255 keeps the display faintly visible behind the quit prompt.
    /// </summary>
    private static readonly Rgba Dim = new(20, 20, 30, 200);

    /// <summary>
    /// Expects a canvas that fills the screen and an existing StageManager, whose text, animator
    /// and menu fields it sets. Components are added first and their fields assigned afterwards,
    /// which relies on the caller wrapping the whole construction in scene.Build so that behaviours
    /// wake only when the unit is complete.
    /// </summary>
    public static MainHudParts Build(Scene scene, SceneObject canvas, StageManager stage)
    {
        var parts = new MainHudParts { Canvas = canvas };
        var ui = canvas.AddComponent<UIManager>();
        parts.UIManager = ui;
        canvas.AddComponent<KeyShortcuts>();

        // The fade is the lowest layer of the display: it darkens the field, the display stays readable.
        var fade = Ui(scene, "BlackPanel", canvas);
        // Being the first child of the canvas puts the fade under whatever is added later;
        // creating it further down would darken the widgets as well.
        fade.Rect!.Fill();
        var fadeImage = fade.AddComponent<Image>();
        fadeImage.Sprite = "ui/white";
        fadeImage.Color = Rgba.Black;
        // The fade covers the whole screen even while it is transparent, so it must not catch
        // taps.
        fadeImage.RaycastTarget = false;
        var fadeAnimator = fade.AddComponent<Animator>();
        // The clip's length has to match the tween of the same name: 30 frames at 12 a second last
        // 2.5 seconds, the time of the tween's last key. DiePanelAni2 has 12 frames, so 1 second.
        // Change a clip and its keys together.
        fadeAnimator.AddState(new AnimationClip("DiePanelAni", 30, 12f, loop: false));
        fadeAnimator.AddState(new AnimationClip("DiePanelAni2", 12, 12f, loop: false));
        var fadeTween = fade.AddComponent<UiTween>();
        fadeTween.Animator = fadeAnimator;
        fadeTween.AddState("DiePanelAni", 0f, (0f, 0f), (0.5f, 0.85f), (2f, 0.85f), (2.5f, 0f));
        fadeTween.AddState("DiePanelAni2", 0f, (0f, 0f), (0.5f, 1f), (1f, 0f));
        // StageManager plays the two states by name through this animator, so the names are part
        // of the contract with it.
        stage.BlackPanelAni = fadeAnimator;

        BuildTopBar(scene, canvas, ui, parts);
        var stageInfo = BuildStageInfo(scene, canvas, stage);
        var boss = BuildBossControls(scene, canvas);

        var dieText = Ui(scene, "DieText", canvas);
        dieText.At(360, 470, 640, 120);
        var dieLabel = dieText.AddComponent<Label>();
        dieLabel.FontSize = 34;
        dieLabel.WordWrap = true;
        // Hidden until a death. The stage gets the label rather than the object and reaches the
        // object through the label's Owner.
        dieText.SetActive(false);
        stage.DieText = dieLabel;

        // The full-screen panels, in the order they draw (later ones on top).
        var shop = MakePanel(scene, canvas, "ShopPanel", "상점");
        var equip = MakePanel(scene, canvas, "EquipPanel", "장비");
        var gatcha = MakePanel(scene, canvas, "GatchaPanel", "장비뽑기");
        var relic = MakePanel(scene, canvas, "RelicPanel", "유물");
        var quest = MakePanel(scene, canvas, "QuestPanel", "퀘스트");
        var dungeonMenu = MakePanel(scene, canvas, "DungeonMenuPanel", "던전");
        var pvp = MakePanel(scene, canvas, "PvpPanel", "PVP");
        var map = MakePanel(scene, canvas, "MapPanel", "지도");
        var gift = MakePanel(scene, canvas, "GiftPanel", "선물함");
        var roulette = MakePanel(scene, canvas, "RoulettePanel", "룰렛");
        var attendance = MakePanel(scene, canvas, "AttendancePanel", "출석 보상");
        var pass = MakePanel(scene, canvas, "PassPanel", "레벨 패스");
        var setting = MakePanel(scene, canvas, "SettingPanel", "설정");
        // The two buff panels get an empty title because their BuffPanel component receives the
        // title label in FillBuffPanel.
        var speed = MakePanel(scene, canvas, "SpeedPanel", "", small: true);
        var damage = MakePanel(scene, canvas, "DamagePanel", "", small: true);
        parts.ShopPanel = shop;
        parts.SettingPanel = setting;
        parts.DungeonMenu = dungeonMenu;
        parts.EquipPanel = equip;
        parts.GatchaPanel = gatcha;
        parts.RelicPanel = relic;
        parts.QuestPanel = quest;
        parts.AttendancePanel = attendance;
        parts.PassPanel = pass;
        parts.GiftPanel = gift;
        parts.RoulettePanel = roulette;

        // The fillers look up or add children of finished panels, so they come after MakePanel.
        // The panels are already inactive here, which does not hinder adding to them.
        FillDungeonTabs(scene, dungeonMenu);
        FillMapList(scene, map);
        FillBuffPanel(scene, speed, speed.AddComponent<SpeedPanel>());
        FillBuffPanel(scene, damage, damage.AddComponent<DamagePanel>());

        // The dungeon run display, over the whole screen; filled by the dungeons.
        var dungeonRun = Ui(scene, "DungeonRunPanel", canvas);
        dungeonRun.Rect!.Fill();
        dungeonRun.SetActive(false);
        parts.DungeonRunPanel = dungeonRun;

        // The panels are passed by position and share one type, so two swapped arguments still
        // compile and a button would then open the wrong panel. The same holds for the bottom menu
        // below.
        var side = BuildSideMenu(scene, canvas, ui, map, gift, roulette, setting, speed, damage, attendance, pass);
        var bottom = BuildBottomMenu(scene, canvas, equip, gatcha, relic, dungeonMenu, pvp, quest);

        var top = canvas.AddComponent<TopMenu>();
        // The shop is left out of this list and handed over in its own field on the next line. A
        // new popup made with MakePanel has to be added here as well as to the UIManager's list.
        top.PopUpPanels = [equip, gatcha, relic, dungeonMenu, pvp, quest, map, gift, roulette, attendance, pass, setting, speed, damage];
        top.ShopPanel = shop;
        // This DungeonPanel is the menu, while the StageManager's field of the same name, set
        // further down, is the run display.
        top.DungeonPanel = dungeonMenu;
        // Needs the top bar to exist already, because the counters are found by name.
        WireTopButtons(canvas, top);

        var powerSaving = BuildPowerSaving(scene, canvas, setting);
        parts.PowerSaving = powerSaving;
        Shell.Settings.SettingsScreen.Build(scene, setting);

        var quit = BuildQuitPrompt(scene, canvas);
        ui.QuitPanel = quit;
        // Listed in the order the panels were created, since this list becomes the stacking order
        // in Overlays. The quit prompt stays away while one of these is open, so a panel missing
        // here would let the back key bring the prompt up over it.
        ui.Panels = [shop, equip, gatcha, relic, quest, dungeonMenu, pvp, map, gift, roulette, attendance, pass, setting, speed, damage, powerSaving.Owner];

        // Alert dots on the menus that exist so far (index as the dot checks use it); hidden until lit.
        PlaceDot(scene, ui, canvas, 0, "Gift");
        PlaceDot(scene, ui, canvas, 1, "Button_Attendance");
        PlaceDot(scene, ui, canvas, 2, "Button_Pass");
        PlaceDot(scene, ui, canvas, 3, "Button_Upgrade");
        PlaceDot(scene, ui, canvas, 4, "Button_Equip");
        PlaceDot(scene, ui, canvas, 5, "Button_Gatcha");
        PlaceDot(scene, ui, canvas, 6, "Button_Dungeon");
        PlaceDot(scene, ui, canvas, 7, "Button_Relic");
        PlaceDot(scene, ui, canvas, 8, "Button_Quest");
        // Indices 9 and 10 get no dot here, so those places in NotiPaels stay as they were.
        PlaceDot(scene, ui, canvas, 11, "Button_PVP");
        PlaceDot(scene, ui, canvas, 12, "Button_Shop");

        // The quit prompt must be the last entry: it then draws over the panels, and the scene
        // builder takes the last element as the prompt when it inserts further overlays before it.
        parts.Overlays = [.. ui.Panels, quit];
        // Only the jump buttons of the stage lines are listed, not the whole group, so the map,
        // stage and boss texts stay when the menus are hidden.
        parts.Menus = [stageInfo.jumps, boss, side, bottom];
        stage.Menus = parts.Menus;
        stage.DungeonPanel = dungeonRun;
        stage.DungeonMenu = dungeonMenu;
        return parts;
    }

    /// <summary>
    /// Puts the panels and the quit prompt back on top after other parts added their widgets to the
    /// canvas, and places those widgets where the main display leaves room for them.
    /// </summary>
    public static void Arrange(MainHudParts parts, SceneObject? combatHud)
    {
        // Both widgets are optional: with no combat display, or without a child of that name, the
        // step is skipped. The status starts at 262, just under the stage lines that end at 120 +
        // 130 = 250, and ends at 412, above the health bar at 420.
        if (combatHud?.Find("HeroStatus") is { Rect: { } status })
            status.Place(Vector2.Zero, new Vector2(300, 150), new Vector2(10, 262), Vector2.Zero);
        if (combatHud?.Find("HpSliderManager") is { Rect: { } bar })
            bar.Place(new Vector2(0.5f, 0f), new Vector2(300, 24), new Vector2(40, 420), new Vector2(0.5f, 0f));
        // Each call moves one overlay to the very top, so walking the array from front to back
        // keeps its order: after A, B and C the stack ends with A, B, C and C is on top. Overlays
        // added to the array after this call have to be lifted by whoever adds them.
        foreach (var overlay in parts.Overlays)
            overlay.SetAsLastSibling();
    }

    // ------------------------------------------------------------------ top bar

    private static void BuildTopBar(Scene scene, SceneObject canvas, UIManager ui, MainHudParts parts)
    {
        // The two rows of counters fit the bar's height of 116: the first runs from 8 to 54, the
        // second from 62 to 108.
        var bar = Ui(scene, "TopBar", canvas);
        bar.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(720, 116), Vector2.Zero);
        bar.AddComponent<Image>().Sprite = "ui/panel_dark";

        // Four counters a row, each wide enough for a ten-digit count at a size that reads in the
        // smallest window; the kill pop-ups rise under the gold and the stones.
        ui.GoldText = Counter(scene, bar, "Gold", "ui/icon_gold", CounterX(0), 8, button: false);
        ui.ReinforceStoneText = Counter(scene, bar, "ReinforceStone", "ui/icon_stone", CounterX(1), 8, button: false);
        ui.DiaText = Counter(scene, bar, "DiaButton", "ui/icon_dia", CounterX(2), 8, button: true);
        var key = Counter(scene, bar, "KeyButton", "ui/icon_key", CounterX(3), 8, button: true);
        // The label lives on the Text child, so its owner's parent is the counter box. The viewer
        // goes on the box, next to the button.
        key.Owner.Parent!.AddComponent<ContentsKeyViewer>().KeyText = key;
        // The second row uses only columns 2 and 3, which leaves the space under the gold and the
        // stones free for the pop-ups.
        var magic = Counter(scene, bar, "MagicalStoneButton", "ui/icon_magic", CounterX(2), 62, button: true);
        magic.Owner.Parent!.AddComponent<MagicalStoneViewer>().MagicalStoneText = magic;
        var coupon = Counter(scene, bar, "RelicCoupon", "ui/icon_relic", CounterX(3), 62, button: false);
        coupon.Owner.Parent!.AddComponent<RelicCouponViewer>().CouponText = coupon;

        // These take the column of the counter they belong to, so moving a counter means moving
        // its pop-up too.
        ui.PlusGoldAni = PopUp(scene, bar, "PlusGoldAni", CounterX(0));
        ui.PlusReinforceStoneAni = PopUp(scene, bar, "PlusReinforceStoneAni", CounterX(1));
    }

    private const float CounterWidth = 174f;

    /// <summary>
    /// Left edge of a column: 6, 184, 362 and 540 for columns 0 to 3. The last box ends at 540 +
    /// 174 = 714, which leaves the same margin of 6 on the right of the 720 wide bar.
    /// </summary>
    private static float CounterX(int column) => 6f + column * (CounterWidth + 4f);

    /// <summary>
    /// Builds a box with an icon and a right-aligned number, and returns the label so the caller
    /// can hand it to whatever writes the value. The object name matters, because WireTopButtons
    /// finds the tappable counters by it.
    /// </summary>
    private static Label Counter(Scene scene, SceneObject bar, string name, string icon, float x, float y, bool button)
    {
        var box = Ui(scene, name, bar);
        box.Rect!.Place(Vector2.Zero, new Vector2(CounterWidth, 46), new Vector2(x, y), Vector2.Zero);
        var back = box.AddComponent<Image>();
        back.Sprite = "ui/white";
        back.Color = new Rgba(0, 0, 0, 110);
        // A tappable counter keeps its background as the target for taps. A plain one turns it
        // off, so a tap is not swallowed by a box that does nothing.
        if (button)
            box.AddComponent<Button>();
        else
            back.RaycastTarget = false;
        var iconObject = Ui(scene, "Icon", box);
        iconObject.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(36, 36), new Vector2(3, 0));
        var iconImage = iconObject.AddComponent<Image>();
        iconImage.Sprite = icon;
        iconImage.RaycastTarget = false;
        var text = Ui(scene, "Text", box);
        // The left inset of 42 clears the icon, which ends at 3 + 36 = 39.
        text.Rect!.Fill(42, 0, 5, 0);
        var label = text.AddComponent<Label>();
        label.FontSize = 26;
        label.Align = TextAlign.MiddleRight;
        // Ten-digit diamond counts and two-unit amounts shrink a little rather than run under the icon.
        label.BestFit = true;
        // The scale is relative to the font size above: 26 can shrink to 22 and no further.
        // Changing the font size moves this limit unless the divisor changes with it.
        label.MinFontScale = 22f / 26f;
        return label;
    }

    /// <summary>
    /// Returns the object itself, not the label, because the UIManager replays the whole pop-up.
    /// Animator and tween share the state name UIManager.PopUpState, so they stay in step with the
    /// code that plays it.
    /// </summary>
    private static SceneObject PopUp(Scene scene, SceneObject bar, string name, float x)
    {
        var popUp = Ui(scene, name, bar);
        popUp.Rect!.Place(Vector2.Zero, new Vector2(CounterWidth, 36), new Vector2(x, 76));
        var text = Ui(scene, "Text", popUp);
        text.Rect!.Fill();
        var label = text.AddComponent<Label>();
        label.FontSize = 24;
        label.Color = Gold;
        var animator = popUp.AddComponent<Animator>();
        // 12 frames at 12 a second give 1 second, the time of the tween's last key, where the
        // value has fallen to 0.
        animator.AddState(new AnimationClip(UIManager.PopUpState, 12, 12f, loop: false));
        var tween = popUp.AddComponent<UiTween>();
        tween.Animator = animator;
        tween.AddState(UIManager.PopUpState, 24f, (0f, 1f), (0.6f, 1f), (1f, 0f));
        return popUp;
    }

    /// <summary>
    /// Only the counters built with a button can be wired here; for the others Click would find no
    /// Button and do nothing.
    /// </summary>
    private static void WireTopButtons(SceneObject canvas, TopMenu top)
    {
        Click(canvas, "DiaButton", top.OnClickDia);
        Click(canvas, "KeyButton", top.OnClickKey);
        Click(canvas, "MagicalStoneButton", top.OnClickMagicalStone);
    }

    // ------------------------------------------------------------------ stage lines

    private static (SceneObject info, SceneObject jumps) BuildStageInfo(Scene scene, SceneObject canvas, StageManager stage)
    {
        var info = Ui(scene, "StageInfo", canvas);
        info.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(720, 130), new Vector2(0, 120));

        stage.MapNameText = info.LabelAt("MapNameText", 360, 20, 520, 40, 30, Gold);
        stage.StageText = info.LabelAt("StageText", 360, 64, 200, 44, 32, Rgba.White);
        stage.BossText = info.LabelAt("BossText", 360, 112, 240, 36, 26, Rgba.White);

        // The buttons get a group of their own so that they can be hidden while the texts beside
        // them stay.
        var jumps = Ui(scene, "JumpButtons", info);
        jumps.Rect!.Fill();
        // The buttons mirror each other around the centre at 360: 150 and 570, 225 and 495. The
        // jumps of 100 use the map handlers, those of 10 the stage handlers.
        JumpButton(scene, jumps, "Jump100Down", "ui/back100", 150, stage.BackMapButton);
        JumpButton(scene, jumps, "Jump10Down", "ui/back10", 225, stage.Back10StageButton);
        JumpButton(scene, jumps, "Jump10Up", "ui/jump10", 495, stage.Next10StageButton);
        JumpButton(scene, jumps, "Jump100Up", "ui/jump100", 570, stage.NextMapButton);

        // The banner shown at each new stage; invisible between banners.
        var banner = Ui(scene, "NowStage", canvas);
        banner.At(360, 330, 680, 70);
        var bannerLabel = Ui(scene, "NowStageText", banner);
        bannerLabel.Rect!.Fill();
        var label = bannerLabel.AddComponent<Label>();
        label.FontSize = 44;
        label.Bold = true;
        label.Color = Gold;
        var animator = banner.AddComponent<Animator>();
        // 24 frames at 12 a second last 2 seconds, matching the last key of the tween below.
        animator.AddState(new AnimationClip("ChangeStage", 24, 12f, loop: false));
        var tween = banner.AddComponent<UiTween>();
        tween.Animator = animator;
        tween.AddState("ChangeStage", 0f, (0f, 0f), (0.3f, 1f), (1.5f, 1f), (2f, 0f));
        // The stage writes the new text into the label and plays the animator, which sits on the
        // banner around it.
        stage.NowStageText = label;
        stage.NowStageAnimator = animator;
        return (info, jumps);
    }

    private static void JumpButton(Scene scene, SceneObject parent, string name, string sprite, float x, Action click)
    {
        var b = Ui(scene, name, parent);
        b.At(x, 64, 56, 56);
        b.AddComponent<Image>().Sprite = sprite;
        b.AddComponent<Button>().Click += click;
    }

    // ------------------------------------------------------------------ boss controls

    private static SceneObject BuildBossControls(Scene scene, SceneObject canvas)
    {
        var group = Ui(scene, "BossControls", canvas);
        group.Rect!.Fill();

        // The boss button and the retreat button further down share one place and size, so only
        // one of them should be active at a time. The retreat button starts hidden, and isHuntBoss
        // tells the two apart.
        var boss = RoundButton.Build(scene, group, "BossButton", "ui/boss_button", "보스", 640, 312, 104, 96, 24);
        boss.AddComponent<HuntBossButton>().isHuntBoss = true;
        var fire = Ui(scene, "FireObject", boss);
        fire.At(52, 0, 60, 40);
        var flame = fire.AddComponent<Image>();
        flame.Sprite = "ui/icon_star";
        flame.Color = new Rgba(255, 140, 40);
        flame.RaycastTarget = false;
        fire.SetActive(false);

        // The warning a boss fight opens with; the spawner plays it.
        var warning = Ui(scene, "BossWarning", canvas);
        // A child of the canvas and not of the group, so hiding the boss controls does not hide
        // the warning.
        warning.At(360, 400, 600, 90);
        var warningText = Caption(scene, warning, "보스 도전", 56).GetComponent<Label>()!;
        warningText.Color = new Rgba(255, 70, 60);
        warningText.Bold = true;
        var warningAnimator = warning.AddComponent<Animator>();
        // 18 frames at 12 a second last 1.5 seconds, as long as the tween, whose dip to 0.4 at
        // half a second makes the text blink once.
        warningAnimator.AddState(new AnimationClip("BossWarning", 18, 12f, loop: false));
        var warningTween = warning.AddComponent<UiTween>();
        warningTween.Animator = warningAnimator;
        warningTween.AddState("BossWarning", 0f, (0f, 0f), (0.2f, 1f), (0.5f, 0.4f), (0.8f, 1f), (1.5f, 0f));

        var run = RoundButton.Build(scene, group, "RunButton", "ui/retreat_button", "후퇴", 640, 312, 104, 96, 24);
        run.AddComponent<HuntBossButton>().isHuntBoss = false;
        run.SetActive(false);

        var auto = Ui(scene, "AutoBossButton", group);
        auto.At(640, 436, 120, 56);
        auto.AddComponent<Image>().Sprite = "ui/white";
        // Fully transparent: the image only gives the button an area to tap, since the two switch
        // backgrounds drawn over it let taps through.
        auto.GetComponent<Image>()!.Color = new Rgba(0, 0, 0, 0);
        auto.AddComponent<Button>();
        var onBg = SwitchPart(scene, auto, "OnBg", "ui/toggle_on");
        var offBg = SwitchPart(scene, auto, "OffBg", "ui/toggle_off");
        // Each word sits on the side the knob has left free.
        var onText = SwitchText(scene, auto, "자동", "OnText", left: true);
        var offText = SwitchText(scene, auto, "수동", "OffText", left: false);
        // All four parts are handed over while still active; which pair is shown is left to the
        // AutoStage component.
        var switchBehaviour = auto.AddComponent<AutoStage>();
        switchBehaviour.OnBg = onBg;
        switchBehaviour.OffBg = offBg;
        switchBehaviour.OnText = onText;
        switchBehaviour.OffText = offText;
        return group;
    }

    private static SceneObject SwitchText(Scene scene, SceneObject parent, string text, string name, bool left)
    {
        var o = Caption(scene, parent, text, 24, name);
        // The anchor and the sign of the offset change together: the left word sits 6 in from the
        // left edge, the right word 6 in from the right edge.
        o.Rect!.Place(new Vector2(left ? 0f : 1f, 0.5f), new Vector2(70, 56), new Vector2(left ? 6 : -6, 0));
        o.GetComponent<Label>()!.Bold = true;
        return o;
    }

    /// <summary>
    /// Not a tap target, so a tap on the picture reaches the button on the parent.
    /// </summary>
    private static SceneObject SwitchPart(Scene scene, SceneObject parent, string name, string sprite)
    {
        var o = Ui(scene, name, parent);
        o.Rect!.Fill();
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return o;
    }

    // ------------------------------------------------------------------ side and bottom menus

    private static SceneObject BuildSideMenu(Scene scene, SceneObject canvas, UIManager ui, SceneObject map, SceneObject gift,
        SceneObject roulette, SceneObject setting, SceneObject speed, SceneObject damage, SceneObject attendance, SceneObject pass)
    {
        var side = Ui(scene, "SideMenu", canvas);
        side.Rect!.Fill();
        // Left column below the hero's status; right column below the boss controls.
        MenuButton(scene, side, "Map", "ui/menu_map", "지도", 50, 460, map);
        MenuButton(scene, side, "Gift", "ui/menu_gift", "선물", 50, 560, gift);
        // The UIManager keeps this button as well.
        ui.RouletteButton = MenuButton(scene, side, "RouletteButton", "ui/menu_roulette", "룰렛", 50, 660, roulette);
        MenuButton(scene, side, "Button_Setting", "ui/menu_settings", "설정", 640, 498, setting);
        MenuButton(scene, side, "SpeedBuffButton", "ui/buff_speed", "이속", 640, 596, speed);
        MenuButton(scene, side, "DamageBuffButton", "ui/buff_damage", "공격", 640, 694, damage);
        // The daily rewards beside the settings.
        MenuButton(scene, side, "Button_Attendance", "ui/menu_attendance", "출석", 552, 498, attendance);
        MenuButton(scene, side, "Button_Pass", "ui/menu_pass", "패스", 552, 596, pass);
        return side;
    }

    /// <summary>
    /// Has to equal the number of buttons on the bottom bar, whose slots run from 0 to 8. It sets
    /// the width of a slot, so adding a button means raising it.
    /// </summary>
    private const int BarSlots = 9;

    private static SceneObject BuildBottomMenu(Scene scene, SceneObject canvas, SceneObject equip, SceneObject gatcha,
        SceneObject relic, SceneObject dungeonMenu, SceneObject pvp, SceneObject quest)
    {
        var bottom = Ui(scene, "BottomMenu", canvas);
        bottom.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(720, 520), Vector2.Zero);

        // The growth menus live in the lower half and are switched by the bottom bar.
        var area = Ui(scene, "MenuArea", bottom);
        // The bottom inset of 96 is the height of the bar, so the growth menus end where the bar
        // begins.
        area.Rect!.Fill(0, 0, 0, 96);
        area.AddComponent<Image>().Sprite = "ui/panel";
        var upgrade = SubPanel(scene, area, "UpgradeMenu", "성장");
        var skill = SubPanel(scene, area, "SkillMenu", "스킬");
        var menus = bottom.AddComponent<MenuController>();
        // The order is the index that OpenMenu receives: 0 for upgrade, 1 for skill. The upgrade
        // menu is the one left open at the start.
        menus.Panels = [upgrade, skill];
        skill.SetActive(false);

        var bar = Ui(scene, "BottomBar", bottom);
        bar.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(720, 96), Vector2.Zero);
        bar.AddComponent<Image>().Sprite = "ui/panel_dark";
        BarButton(scene, bar, "Button_Upgrade", "ui/menu_upgrade", "성장", 0).Click += () => OpenMenu(menus, 0);
        BarButton(scene, bar, "Button_Skill", "ui/menu_skill", "스킬", 1).Click += () => OpenMenu(menus, 1);
        BarPanelButton(scene, bar, "Button_Equip", "ui/menu_equip", "장비", 2, equip);
        BarPanelButton(scene, bar, "Button_Gatcha", "ui/menu_gatcha", "장비뽑기", 3, gatcha);
        BarPanelButton(scene, bar, "Button_Relic", "ui/menu_relic", "유물", 4, relic);
        BarPanelButton(scene, bar, "Button_Dungeon", "ui/menu_dungeon", "던전", 5, dungeonMenu);
        BarPanelButton(scene, bar, "Button_PVP", "ui/menu_pvp", "PVP", 6, pvp);
        BarPanelButton(scene, bar, "Button_Quest", "ui/menu_quest", "퀘스트", 7, quest);
        // The shop opens through its own opener (the shop screens wire it).
        BarButton(scene, bar, "Button_Shop", "ui/menu_shop", "상점", 8);
        return bottom;
    }

    /// <summary>
    /// The sound is skipped when there is no SoundManager, so the menus also work without one.
    /// </summary>
    private static void OpenMenu(MenuController menus, int index)
    {
        menus.OpenMenu(index);
        SoundManager.Instance?.MenuSound();
    }

    private static Button BarButton(Scene scene, SceneObject bar, string name, string icon, string text, int slot)
    {
        // 720 / 9 gives slots 80 wide. Adding half a slot centres the button: slot 0 lies at 40
        // and slot 8 at 680. Its width is 76, which leaves a gap of 4 between neighbours.
        const float slotWidth = 720f / BarSlots;
        return RoundButton.Build(scene, bar, name, icon, text, (slot + 0.5f) * slotWidth, 34, 60, slotWidth - 4, 24, plate: false).GetComponent<Button>()!;
    }

    private static void BarPanelButton(Scene scene, SceneObject bar, string name, string icon, string text, int slot, SceneObject panel)
    {
        BarButton(scene, bar, name, icon, text, slot);
        // Looks up the button created on the line before, so names on the bar must be unique or
        // the panel could be attached to another button.
        bar.Find(name)!.AddComponent<ShowPanel>().Panel = panel;
    }

    /// <summary>
    /// The click needs no handler here: the ShowPanel component opens the panel it is given.
    /// </summary>
    private static SceneObject MenuButton(Scene scene, SceneObject parent, string name, string icon, string text, float x, float y, SceneObject panel)
    {
        var b = RoundButton.Build(scene, parent, name, icon, text, x, y, 64, 84, 24);
        b.AddComponent<ShowPanel>().Panel = panel;
        return b;
    }

    private static SceneObject SubPanel(Scene scene, SceneObject parent, string name, string title)
    {
        var p = Ui(scene, name, parent);
        p.Rect!.Fill(16, 16, 16, 16);
        // The panel is 720 - 2 * 16 = 688 wide, so 344 is its middle.
        p.LabelAt("Title", 344, 30, 600, 44, 30, new Rgba(90, 60, 30)).Text = title;
        return p;
    }

    // ------------------------------------------------------------------ panels

    /// <summary>A titled panel with a close button that the back key closes too; hidden until opened.</summary>
    private static SceneObject MakePanel(Scene scene, SceneObject canvas, string name, string title, bool small = false)
    {
        var panel = Ui(scene, name, canvas);
        if (small)
            panel.At(360, 560, 620, 300);
        else
            panel.Rect!.Fill(20, 130, 20, 110);
        panel.AddComponent<Image>().Sprite = "ui/panel";
        var titleLabel = panel.LabelAt("Title", 0, 0, 400, 50, 32, new Rgba(90, 60, 30));
        titleLabel.Owner.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(500, 50), new Vector2(0, 14));
        titleLabel.Text = title;
        var close = Ui(scene, "CloseButton", panel);
        close.Rect!.Place(new Vector2(1f, 0f), new Vector2(64, 64), new Vector2(-8, 8));
        close.AddComponent<Image>().Sprite = "ui/icon_close";
        close.AddComponent<Button>();
        var closer = close.AddComponent<ShowPanel>();
        closer.Panel = panel;
        // ShowPanel serves both directions: with isShow off, the same component that opens a panel
        // from a menu closes it.
        closer.isShow = false;
        panel.AddComponent<BackKey>();
        panel.SetActive(false);
        return panel;
    }

    private static void FillDungeonTabs(Scene scene, SceneObject dungeonMenu)
    {
        string[] names = ["던전", "무한의 탑"];
        var tabs = dungeonMenu.AddComponent<TabButton>();
        // The four arrays run in parallel: entry i of each belongs to tab i, and ImageTab receives
        // that same index.
        var texts = new Label[names.Length];
        var images = new Image[names.Length];
        var selects = new SceneObject[names.Length];
        var panels = new SceneObject[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            var (text, select, panel) = Tabs.Parts(scene, dungeonMenu, "Tab" + i, names[i], i, names.Length);
            // The copy is needed because the click handlers capture the variable, not its value.
            // With i itself both tabs would pass 2, the value it holds once the loop has ended.
            var index = i;
            var tab = text.Owner.Parent!;
            tab.GetComponent<Button>()!.Click += () => tabs.ImageTab(index);
            texts[i] = text;
            images[i] = tab.GetComponent<Image>()!;
            selects[i] = select;
            panels[i] = panel;
        }
        tabs.TabTexts = texts;
        tabs.TabImages = images;
        tabs.SelectImages = selects;
        tabs.Panels = panels;
    }

    private static void FillMapList(Scene scene, SceneObject map)
    {
        var names = StagePosition.MapNames;
        for (var i = 0; i < names.Length; i++)
        {
            var row = map.LabelAt("MapRow" + i, 0, 0, 560, 56, 28, new Rgba(90, 60, 30));
            // Rows are 70 apart and 56 high: row 0 starts at 100, row 1 at 170, with a gap of 14
            // between them.
            row.Owner.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(560, 56), new Vector2(0, 100 + i * 70));
            row.Text = (i + 1) + ". " + names[i];
        }
    }

    private static void FillBuffPanel(Scene scene, SceneObject panel, BuffPanel buff)
    {
        // Relies on MakePanel having made the Title child, and fails if the panel lacks one.
        buff.TitleText = panel.Find("Title")!.GetComponent<Label>();
        var content = panel.LabelAt("ContentText", 0, 0, 560, 160, 24, new Rgba(60, 40, 20));
        content.Owner.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(560, 160), new Vector2(0, 90));
        content.WordWrap = true;
        buff.ContentText = content;
    }

    // ------------------------------------------------------------------ power saving and quit

    private static GameModeSet BuildPowerSaving(Scene scene, SceneObject canvas, SceneObject setting)
    {
        var panel = Ui(scene, "PowerSavingPanel", canvas);
        panel.Rect!.Fill();
        panel.AddComponent<Image>().Sprite = "ui/power_save_bg";
        // The button covers the whole screen, so a touch anywhere leaves the mode through GoBack.
        panel.AddComponent<Button>();
        var title = panel.LabelAt("Title", 360, 560, 600, 60, 40, Gold);
        title.Text = "절전 모드";
        var hint = panel.LabelAt("Hint", 360, 640, 600, 40, 24, Rgba.White);
        hint.Text = "화면을 터치하면 돌아갑니다";
        var mode = panel.AddComponent<GameModeSet>();
        mode.PowerSavingPanel = panel;
        mode.SettingPanel = setting;
        panel.GetComponent<Button>()!.Click += mode.GoBack;
        panel.SetActive(false);

        var enter = Ui(scene, "PowerSaveButton", setting);
        enter.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(280, 80), new Vector2(0, 120));
        enter.AddComponent<Image>().Sprite = "ui/button";
        // The handler belongs to a component on the still inactive panel. That works because the
        // click calls the method directly and does not depend on the panel being active.
        enter.AddComponent<Button>().Click += mode.SetSlient;
        Caption(scene, enter, "절전 모드", 28);
        return mode;
    }

    private static SceneObject BuildQuitPrompt(Scene scene, SceneObject canvas)
    {
        var quit = Ui(scene, "QuitPanel", canvas);
        quit.Rect!.Fill();
        // Covers the screen and stays a tap target, so the widgets behind the prompt cannot be
        // pressed while it is open.
        var shade = quit.AddComponent<Image>();
        shade.Sprite = "ui/white";
        shade.Color = Dim;
        var box = Ui(scene, "Box", quit);
        box.At(360, 640, 560, 300);
        box.AddComponent<Image>().Sprite = "ui/panel";
        box.LabelAt("Text", 280, 90, 500, 80, 32, new Rgba(90, 60, 30)).Text = "게임을 종료하시겠습니까?";
        var buttons = quit.AddComponent<QuitButton>();
        var yes = Ui(scene, "QuitYesButton", box);
        yes.At(150, 220, 200, 76);
        yes.AddComponent<Image>().Sprite = "ui/button_red";
        yes.AddComponent<Button>().Click += buttons.Quit;
        Caption(scene, yes, "종료", 28);
        var no = Ui(scene, "QuitNoButton", box);
        no.At(410, 220, 200, 76);
        no.AddComponent<Image>().Sprite = "ui/button_gray";
        no.AddComponent<Button>().Click += () =>
        {
            // Cancelling only hides the prompt; the object is kept and shown again the next time.
            quit.SetActive(false);
            SoundManager.Instance?.MenuSound();
        };
        Caption(scene, no, "취소", 28);
        quit.AddComponent<Exit>();
        quit.SetActive(false);
        return quit;
    }

    /// <summary>
    /// The button must exist already, so this runs after the menus are built; an unknown name
    /// leaves the index without a dot. The dot hangs on the button's icon, or on the button itself
    /// when it has none, and so hides along with it.
    /// </summary>
    private static void PlaceDot(Scene scene, UIManager ui, SceneObject canvas, int index, string button)
    {
        if (canvas.Find(button) is not { } found)
            return;
        var owner = found.Find("Icon") ?? found;
        var dot = Ui(scene, "NotiDot" + index, owner);
        dot.Rect!.Place(new Vector2(1f, 0f), new Vector2(24, 24), new Vector2(-4, 4));
        var image = dot.AddComponent<Image>();
        image.Sprite = "ui/dot";
        // The dot overlaps the button's corner and must not take its taps.
        image.RaycastTarget = false;
        dot.SetActive(false);
        ui.NotiPaels[index] = dot;
    }

    // ------------------------------------------------------------------ helpers

    private static SceneObject Ui(Scene scene, string name, SceneObject parent) => scene.CreateUiObject(name, parent);

    private static SceneObject Caption(Scene scene, SceneObject parent, string text, float size, string name = "Caption")
    {
        var o = Ui(scene, name, parent);
        o.Rect!.Fill();
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        return o;
    }

    /// <summary>
    /// Does nothing when the name is not found or the object has no Button. Renaming a counter
    /// therefore loses its action without an error.
    /// </summary>
    private static void Click(SceneObject root, string name, Action action)
    {
        if (root.Find(name)?.GetComponent<Button>() is { } b)
            b.Click += action;
    }
}
