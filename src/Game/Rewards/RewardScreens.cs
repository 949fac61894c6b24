/*
 * Lays out the attendance board, the free and battle passes and the roulette inside panels the
 * caller has already made, and wires each button to its script. Build runs three builders in one
 * scene callback and hands back the scripts in a RewardParts. Each builder makes an object, adds
 * its image, button and script, then stores the child labels and pictures in that script's fields.
 * Positions are worked out for a content width of 680. Texts that depend on progress start empty
 * here, and the claimed and focus marks start hidden.
 */
using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell.Hud;
using static IdleAngel.Game.Rewards.PanelKit;

namespace IdleAngel.Game.Rewards;

/// <summary>What <see cref="RewardScreens.Build"/> made.</summary>
public sealed class RewardParts
{
    /// <summary>
    /// The null! fields hold nothing until RewardScreens.Build sets them: the two panels at
    /// construction, the rest inside its scene callback.
    /// </summary>
    public SceneObject AttendancePanel = null!;
    public CheckPanel[] Cells = [];
    public SceneObject PassPanel = null!;
    public FreePass[] FreeRows = [];
    public BattlePass[] BattleRows = [];
    public Roulette Roulette = null!;
    public RouletteWheel Wheel = null!;
}

/// <summary>
/// Builds the attendance board, the two level passes and the roulette wheel into their panels.
/// Scripts reach them by the names used here: "CheckPanel0" … "CheckPanel29", "FreePass2" …
/// "FreePass50", "BattlePass2" … "BattlePass50" and "RouletteStart".
/// </summary>
public static class RewardScreens
{
    public const float CellWidth = 120, CellHeight = 138;
    public const float PassWidth = 124, PassHeight = 96;

    /// <summary>Fills the attendance, pass and roulette panels the main display made.</summary>
    public static RewardParts Build(Scene scene, SceneObject attendancePanel, SceneObject passPanel, SceneObject roulettePanel)
    {
        var parts = new RewardParts { AttendancePanel = attendancePanel, PassPanel = passPanel };
        // The callback fills parts, which is returned straight after, so this relies on
        // scene.Build running it before returning.
        scene.Build(() =>
        {
            parts.Cells = BuildBoard(attendancePanel);
            (parts.FreeRows, parts.BattleRows) = BuildPasses(passPanel);
            (parts.Roulette, parts.Wheel) = BuildRoulette(roulettePanel);
        });
        return parts;
    }

    // ------------------------------------------------------------------ attendance

    private static CheckPanel[] BuildBoard(SceneObject panel)
    {
        var cells = new CheckPanel[AttendanceBoard.Days];
        const float gap = 8;
        // Centres five columns in 680: 5 * 120 + 4 * 8 = 632, which leaves a margin of 24 on each
        // side.
        var left = (680 - (5 * CellWidth + 4 * gap)) / 2;
        for (var i = 0; i < cells.Length; i++)
        {
            var x = left + i % 5 * (CellWidth + gap);
            var y = 120 + i / 5 * (CellHeight + gap);
            // The index counts from 0, so these are the tenth, twentieth and thirtieth cells.
            var big = i is 9 or 19 or 29;
            var o = Ui(panel, "CheckPanel" + i.ToString(CultureInfo.InvariantCulture)).Box(x, y, CellWidth, CellHeight);
            o.AddComponent<Image>().Sprite = big ? "ui/Attendance/cell_big" : "ui/Attendance/cell";
            var button = o.AddComponent<Button>();
            var cell = o.AddComponent<CheckPanel>();
            cell.index = i;
            cell.CellButton = button;
            button.Click += cell.OnClickReward;
            cell.DayText = Text(o, "DayText", "", 22, big ? Gold : Rgba.White, 0, 4, CellWidth, 28, bold: true);
            cell.RewardImage = Picture(o, "RewardImage", "", 30, 36, 60, 60);
            cell.RewardText = Text(o, "RewardText", "", 22, Rgba.White, 0, 100, CellWidth, 30, bold: true);
            // The frame reaches 6 past the cell on each side, which stays inside the gap of 8
            // between cells.
            var focus = Picture(o, "FocusPanel", "ui/Attendance/focus", -6, -6, CellWidth + 12, CellHeight + 12).Owner;
            focus.SetActive(false);
            cell.FocusPanel = focus;
            var stamp = Picture(o, "GetCheckPanel", "ui/Attendance/stamp", 0, 0, CellWidth, CellHeight).Owner;
            stamp.SetActive(false);
            cell.GetCheckPanel = stamp;
            cells[i] = cell;
        }
        return cells;
    }

    // ------------------------------------------------------------------ passes

    private static (FreePass[], BattlePass[]) BuildPasses(SceneObject panel)
    {
        var level = Text(panel, "PassLevelText", "", 26, Ink, 24, 76, 110, 40, TextAlign.MiddleLeft, bold: true);
        var slider = Ui(panel, "LevelSlider").Box(140, 86, 510, 22).AddComponent<Slider>();
        slider.MaxValue = PassRewards.TopLevel;
        // The bar only displays the level, so the player must not be able to drag it.
        slider.Interactable = false;
        slider.FillColor = Rgba.Parse("#FFB83A");
        slider.BackColor = new Rgba(60, 44, 30, 200);
        var bar = panel.AddComponent<PassSlider>();
        bar.LevelSlider = slider;
        bar.LevelText = level;

        Text(panel, "FreePassTitle", "무료 패스", 26, Ink, 24, 124, 300, 34, TextAlign.MiddleLeft, bold: true);
        // The selector's i is the place in the level list and sets the position, while l is the
        // level itself. Five lines from 160 end at 160 + 5 * 96 + 4 * 4 = 656, just above the next
        // title at 666; a sixth would run over it.
        var free = PassRewards.FreeLevels.Select((l, i) => Row<FreePass>(panel, "FreePass", l, i, 160)).ToArray();
        Text(panel, "BattlePassTitle", "배틀 패스", 26, Ink, 24, 666, 300, 34, TextAlign.MiddleLeft, bold: true);
        var battle = PassRewards.BattleLevels.Select((l, i) => Row<BattlePass>(panel, "BattlePass", l, i, 702)).ToArray();
        return (free, battle);
    }

    /// <summary>
    /// Makes one pass row for either pass, which is why T must be a PassRow. The level names the
    /// object and becomes the script's index; place only decides where it sits, five to a line.
    /// Place 7 under a top of 160 lands at x = 22 + 2 * 128 = 278, y = 160 + 100 = 260.
    /// </summary>
    private static T Row<T>(SceneObject panel, string prefix, int level, int place, float top) where T : PassRow, new()
    {
        const float gap = 4;
        var left = (680 - (5 * PassWidth + 4 * gap)) / 2;
        var o = Ui(panel, prefix + level.ToString(CultureInfo.InvariantCulture))
            .Box(left + place % 5 * (PassWidth + gap), top + place / 5 * (PassHeight + gap), PassWidth, PassHeight);
        var back = o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        var row = o.AddComponent<T>();
        row.index = level;
        row.BackImage = back;
        row.RowButton = button;
        button.Click += row.GetItem;

        // The disc takes the row's left corner, large enough for "Lv" over two digits at 22 px.
        var marker = Ui(o, "LevelPanel").Box(4, 4, 54, 54);
        var disc = marker.AddComponent<Image>();
        // The disc lies over the row's button, so it is kept from catching presses meant for the
        // row.
        disc.RaycastTarget = false;
        var levelPanel = marker.AddComponent<LevelPanel>();
        levelPanel.index = level;
        levelPanel.BackImage = disc;
        levelPanel.LevelTextObject1 = Text(marker, "LevelTextObject1", "Lv", 22, Dark, 0, 4, 54, 22).Owner;
        levelPanel.LevelTextObject2 = Text(marker, "LevelTextObject2", level.ToString(CultureInfo.InvariantCulture), 22, Dark, 0, 24, 54, 26, bold: true).Owner;
        // This label belongs to the row script although it hangs under the disc, and it covers the
        // same 54 by 54 box as the two level texts. Those are handed over as objects, not labels,
        // so they can be switched off as a whole.
        row.RequireText = Text(marker, "RequireText", "", 24, Rgba.White, 0, 0, 54, 54, bold: true);

        row.RewardImage = Picture(o, "RewardImage", "", 64, 6, 52, 52);
        row.RewardText = Text(o, "RewardText", "", 22, Rgba.White, 4, 60, PassWidth - 8, 32, bold: true);
        // Added last and filling the row, so the claimed shade covers the picture and text; it too
        // lets presses through.
        var check = Ui(o, "CheckImageObject").Filled();
        var shade = check.AddComponent<Image>();
        shade.Sprite = "ui/BattlePass/claimed";
        shade.RaycastTarget = false;
        check.SetActive(false);
        row.CheckImageObject = check;
        return row;
    }

    // ------------------------------------------------------------------ roulette

    private static (Roulette, RouletteWheel) BuildRoulette(SceneObject panel)
    {
        // The roulette keeps the back key to itself: it is ignored while the wheel turns.
        if (panel.GetComponent<BackKey>() is { } backKey)
            backKey.Enabled = false;
        // The wheel's centre is 70 + 270 = 340 across and 150 + 270 = 420 down. The pointer (300 +
        // 40) and the start button (265 + 75, 345 + 75) are placed by hand to match it, so move
        // all three together.
        var wheelObject = Ui(panel, "RouletteWheel").Box(70, 150, 540, 540);
        var wheel = wheelObject.AddComponent<Image>();
        wheel.Sprite = "ui/Roulette/wheel";
        wheel.RaycastTarget = false;
        var animator = wheelObject.AddComponent<Animator>();
        // One clip for each prize, named from 1: "Result1" up to the prize count. 36 frames at a
        // rate of 36 / SpinSeconds last SpinSeconds, so clip length follows that constant. They do
        // not loop, so the wheel comes to rest.
        for (var n = 1; n <= Roulette.Prizes.Length; n++)
            animator.AddState(new AnimationClip("Result" + n.ToString(CultureInfo.InvariantCulture), 36, 36 / Roulette.SpinSeconds, loop: false));
        var turner = wheelObject.AddComponent<RouletteWheel>();
        turner.Animator = animator;
        turner.Wheel = wheel;
        Picture(panel, "RoulettePointer", "ui/Roulette/pointer", 300, 118, 80, 96);
        var start = Press(panel, "RouletteStart", "ui/Roulette/start", "시작", 30, 265, 345, 150, 150);

        var roulette = panel.AddComponent<Roulette>();
        // The roulette and the RouletteWheel share this one animator.
        roulette.ani = animator;
        // The close button is looked up, not made here, so the panel must already have a child of
        // that name.
        roulette.CloseButton = panel.Find("CloseButton");
        roulette.CountText = Text(panel, "RouletteCountText", "", 34, Ink, 190, 712, 300, 50, bold: true);
        Text(panel, "RouletteHint", "하루 한 번 무료로 돌릴 수 있습니다", 24, Ink, 90, 770, 500, 40);
        start.Click += roulette.StartButton;
        return (roulette, turner);
    }
}
