/*
 * Shows the lines of StatBreakdown in a fixed pool of rows. Build creates the panel, the scrolling
 * list and all rows once, and stores their labels and backgrounds in arrays indexed by row.
 * Refresh then only rewrites those rows and hides the ones left over, so no UI object is created
 * while the screen is in use. OnEnable and OnDisable tie the refresh on currency changes to the
 * time the panel is enabled.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Equipment;
using IdleAngel.Game.Shell.Saves;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shell.Stats;

/// <summary>
/// The statistics screen ("StatsPanel", opened from the settings by "StatsButton"): every total with
/// its factors, one a row ("StatRow0" …, each with "Name" and "Value"), in a list that scrolls.
/// Rewritten when shown, every second while shown and whenever the currencies change.
/// </summary>
public sealed class StatsScreen : Behaviour
{
    /// <summary>
    /// Size of the row pool. Lines beyond it would not be shown, so raise it if the breakdown, now
    /// at most 44 lines, outgrows it.
    /// </summary>
    public const int MaxRows = 64;
    /// <summary>
    /// Distance from one row's top to the next; the rows are 2 units lower, which leaves a gap.
    /// </summary>
    public const float RowHeight = 46f;

    private static readonly Rgba Brown = DialogKit.Brown;
    private static readonly Rgba Faded = new(90, 60, 30, 120);
    private static readonly Rgba Gold = Rgba.Parse("#F4E0A2");

    /// <summary>
    /// The three arrays run in parallel: index i is the same row in each.
    /// </summary>
    public readonly Label?[] Names = new Label?[MaxRows];
    public readonly Label?[] Values = new Label?[MaxRows];
    public readonly Image?[] Backs = new Image?[MaxRows];
    public ScrollRect? List;

    /// <summary>
    /// Kept so that subscribing and unsubscribing use the same delegate. It is set in the
    /// constructor because a field initializer cannot refer to an instance method.
    /// </summary>
    private readonly EventManager.Event _refresh;

    public StatsScreen() => _refresh = Refresh;

    /// <summary>The lines shown by the last refresh.</summary>
    public IReadOnlyList<StatLine> Shown { get; private set; } = [];

    /// <summary>
    /// Refresh comes before the scroll so that the list already has its new content height. The
    /// first repeat waits a second, as the rows have just been written.
    /// </summary>
    protected override void OnEnable()
    {
        EventManager.UpdateUIEvent += _refresh;
        Refresh();
        List?.ScrollToTop();
        InvokeRepeating(Refresh, 1f, 1f);
    }

    protected override void OnDisable() => EventManager.UpdateUIEvent -= _refresh;

    public void Refresh()
    {
        // Exists is checked first; without a manager the breakdown gets null and omits the owned
        // and worn rows.
        var lines = StatBreakdown.Lines(DataController.Instance, EquipManager.Exists ? EquipManager.Instance : null);
        Shown = lines;
        for (var i = 0; i < MaxRows; i++)
        {
            // The row object is the label's parent. An empty slot is tolerated only past the last
            // line; a row that carries a line needs both its labels.
            var row = Names[i]?.Owner.Parent;
            if (i >= lines.Count)
            {
                row?.SetActive(false);
                continue;
            }
            row?.SetActive(true);
            var line = lines[i];
            var name = Names[i]!;
            var value = Values[i]!;
            name.Text = line.Kind == StatLineKind.Factor ? "   " + line.Name : line.Name;
            value.Text = line.Value;
            var header = line.Kind == StatLineKind.Header;
            name.Bold = value.Bold = header;
            name.FontSize = value.FontSize = line.Kind == StatLineKind.Note ? 22 : header ? 28 : 24;
            // Best fit may shrink long text to size 22 but no further: 22/28 for a header, 22/24
            // for a factor, and 1 for a note, which cannot shrink.
            name.MinFontScale = value.MinFontScale = 22f / name.FontSize;
            // Headers stay gold whatever Active says; only factors and notes can fade.
            name.Color = value.Color = header ? Gold : line.Active ? Brown : Faded;
            name.Outline = value.Outline = header;
            if (Backs[i] is { } back)
                back.Color = header ? new Rgba(60, 40, 25, 230) : new Rgba(0, 0, 0, 0);
        }
        // Counts the visible rows only, so scrolling ends at the last line: 44 lines make 2024
        // units.
        if (List is not null)
            List.ContentHeight = Math.Min(lines.Count, MaxRows) * RowHeight;
    }

    /// <summary>The panel with its list; hidden until opened, and the button that opens it in the settings.</summary>
    public static SceneObject Build(Scene scene, SceneObject canvas, SceneObject settingPanel)
    {
        var panel = SavePanels.Panel(scene, canvas, "StatsPanel", "능력치 상세");
        var view = scene.CreateUiObject("StatList", panel);
        view.Rect!.Fill(24, 80, 24, 20);
        var scroll = view.AddComponent<ScrollRect>();
        var content = scene.CreateUiObject("StatListContent", view);
        scroll.Content = content;
        var screen = panel.AddComponent<StatsScreen>();
        screen.List = scroll;
        for (var i = 0; i < MaxRows; i++)
        {
            var row = scene.CreateUiObject("StatRow" + i, content);
            // Row 3, for example, starts at 3 × 46 = 138.
            row.Rect!.Place(new Vector2(0f, 0f), new Vector2(632, RowHeight - 2), new Vector2(0, i * RowHeight), Vector2.Zero);
            var back = row.AddComponent<Image>();
            back.Sprite = "ui/white";
            back.RaycastTarget = false;
            screen.Backs[i] = back;
            // The name spans 12 to 392, where the value begins; that ends at 620, leaving 12 units
            // on either side of the 632 wide row.
            screen.Names[i] = RowLabel(scene, row, "Name", TextAlign.MiddleLeft, new Vector2(12, 0), 380);
            screen.Values[i] = RowLabel(scene, row, "Value", TextAlign.MiddleRight, new Vector2(392, 0), 228);
            // Stays hidden until a refresh has a line for it.
            row.SetActive(false);
        }
        SavePanels.SettingsButton(scene, settingPanel, "StatsButton", "능력치 상세", panel);
        return panel;
    }

    private static Label RowLabel(Scene scene, SceneObject row, string name, TextAlign align, Vector2 at, float width)
    {
        var o = scene.CreateUiObject(name, row);
        o.Rect!.Place(Vector2.Zero, new Vector2(width, RowHeight - 2), at, Vector2.Zero);
        var label = o.AddComponent<Label>();
        label.Align = align;
        label.BestFit = true;
        label.MinFontScale = 22f / label.FontSize;
        return label;
    }
}
