/*
 * Builds the overlay panels through which a player backs up, restores, exports and imports saves,
 * and runs the backup list. Install creates one SaveKeeper and hands it to the three panels, so
 * their action buttons end in keeper calls while the layout and list logic stay here. Each panel
 * starts hidden; buttons in the settings open the list and the transfer screen. Showing the list
 * asks the keeper for the backups, the answer arrives through a callback that fills the rows, and
 * a row's button then offers the entry at that index back to the keeper.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell.Hud;

namespace IdleAngel.Game.Shell.Saves;

/// <summary>What <see cref="SavePanels.Install"/> made: the panels the back key closes, bottom to top.</summary>
public sealed record SaveParts(SaveKeeper Keeper, SceneObject BackupPanel, SceneObject TransferPanel, SceneObject ConfirmPanel)
{
    public SceneObject[] Overlays => [BackupPanel, TransferPanel, ConfirmPanel];
}

/// <summary>
/// The saves a player holds, in the game scene: the backup list ("BackupPanel", rows "BackupRow0" …
/// with "BackupRow0_RestoreButton" …, "BackupNowButton"), export and import ("SaveTransferPanel":
/// "ExportClipboardButton", "ImportClipboardButton", the path box "SavePathInput", "ExportFileButton",
/// "ImportFileButton") and the confirmation ("SaveConfirmPanel": "SaveConfirmYesButton",
/// "SaveConfirmNoButton"), opened from the settings by "BackupButton" and "SaveTransferButton".
/// </summary>
public static class SavePanels
{
    /// <summary>
    /// Must match the length of RowTexts and RowButtons, which BackupsPanel fills by row index; a
    /// larger value would run past both arrays.
    /// </summary>
    public const int Rows = BackupList.MaxRows;
    public const string DefaultPath = "~/idle-angel-save.txt";

    private static readonly Rgba Brown = DialogKit.Brown;

    public static SaveParts Install(Scene scene, SceneObject canvas, SceneObject settingPanel)
    {
        // Set inside the Build callback and returned after it, so this relies on Build running the
        // callback before it returns.
        SaveParts parts = null!;
        scene.Build(() =>
        {
            var keeper = scene.CreateObject("SaveKeeper").AddComponent<SaveKeeper>();
            var backups = BackupsPanel(scene, canvas, keeper);
            var transfer = Transfer(scene, canvas, keeper);
            var confirm = Confirm(scene, canvas, keeper);
            // The confirmation lies over the list or the export screen: the back key closes it alone first.
            foreach (var below in new[] { backups, transfer })
            {
                // Panel has put a BackKey on both of these, and the lookup fails if it stops doing
                // so. It is disabled so that it does not answer the same key press as the BackKey2
                // added next.
                below.GetComponent<BackKey>()!.Enabled = false;
                below.AddComponent<BackKey2>().Panels = [confirm];
            }
            SettingsButton(scene, settingPanel, "BackupButton", "백업 목록", backups);
            SettingsButton(scene, settingPanel, "SaveTransferButton", "내보내기 / 가져오기", transfer);
            parts = new SaveParts(keeper, backups, transfer, confirm);
        });
        return parts;
    }

    // ------------------------------------------------------------------ backup list

    private static SceneObject BackupsPanel(Scene scene, SceneObject canvas, SaveKeeper keeper)
    {
        var panel = Panel(scene, canvas, "BackupPanel", "백업");
        // The panel is already hidden when the list is added, so the keeper, texts and rows can be
        // filled in below before the first showing asks for the backups.
        var list = panel.AddComponent<BackupList>();
        list.Keeper = keeper;
        var info = DialogKit.Text(scene, panel, "BackupInfo", "한 시간 플레이마다, 그리고 하루에 한 번 자동으로 남깁니다 (최근 10개)", 22,
            new Vector2(0, 72), new Vector2(620, 40), Brown);
        info.WordWrap = true;
        DialogKit.Button(scene, panel, "BackupNowButton", "지금 백업", "ui/button_blue", new Vector2(0, 118), new Vector2(240, 64), 26)
            .Click += list.BackupNow;
        // Lies in the same space as the rows (row 1 begins at 280), which works because Show
        // displays it only when there is no entry.
        list.EmptyText = DialogKit.Text(scene, panel, "BackupEmptyText", "아직 백업이 없습니다", 26, new Vector2(0, 300), new Vector2(600, 50), Brown);
        for (var i = 0; i < Rows; i++)
        {
            var row = scene.CreateUiObject("BackupRow" + i, panel);
            // Rows are 80 high at a step of 84, which leaves a gap of 4: row 0 is at 196, row 1 at
            // 280, row 2 at 364.
            row.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(640, 80), new Vector2(0, 196 + i * 84), new Vector2(0.5f, 0f));
            var back = row.AddComponent<Image>();
            back.Sprite = "ui/panel_light";
            back.RaycastTarget = false;
            var text = scene.CreateUiObject("Text", row);
            text.Rect!.Fill(16, 4, 150, 4);
            var label = text.AddComponent<Label>();
            label.FontSize = 22;
            label.Color = Brown;
            label.Align = TextAlign.MiddleLeft;
            label.Outline = false;
            // Each lambda needs its own copy: a for loop has a single i, which would equal Rows
            // for every button by the time of a click.
            var index = i;
            var restore = DialogKit.Button(scene, row, "BackupRow" + i + "_RestoreButton", "복원", "ui/button", Vector2.Zero, new Vector2(120, 60), 24);
            restore.Owner.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(120, 60), new Vector2(-12, 0), new Vector2(1f, 0.5f));
            restore.Click += () => list.Restore(index);
            // Show finds the row again as the parent of this label's object, so the label must
            // stay a direct child of the row.
            list.RowTexts[i] = label;
            list.RowButtons[i] = restore.Owner;
            row.SetActive(false);
        }
        return panel;
    }

    // ------------------------------------------------------------------ export and import

    private static SceneObject Transfer(Scene scene, SceneObject canvas, SaveKeeper keeper)
    {
        var panel = Panel(scene, canvas, "SaveTransferPanel", "내보내기 / 가져오기");
        var info = DialogKit.Text(scene, panel, "TransferInfo",
            "진행 상황 전체를 한 덩어리의 글로 내보내고 다시 가져올 수 있습니다.\n가져올 때는 모든 값을 먼저 확인하고, 손상된 데이터는 받지 않습니다.",
            22, new Vector2(0, 76), new Vector2(620, 80), Brown);
        info.WordWrap = true;

        DialogKit.Text(scene, panel, "ClipboardCaption", "클립보드", 28, new Vector2(0, 186), new Vector2(600, 44), Brown).Bold = true;
        DialogKit.Button(scene, panel, "ExportClipboardButton", "클립보드로 복사", "ui/button_blue", new Vector2(-160, 240), new Vector2(290, 72), 24)
            .Click += keeper.ExportToClipboard;
        DialogKit.Button(scene, panel, "ImportClipboardButton", "클립보드에서 가져오기", "ui/button", new Vector2(160, 240), new Vector2(290, 72), 24)
            .Click += keeper.ImportFromClipboard;

        DialogKit.Text(scene, panel, "FileCaption", "파일", 28, new Vector2(0, 366), new Vector2(600, 44), Brown).Bold = true;
        var box = scene.CreateUiObject("SavePathInput", panel);
        box.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(600, 64), new Vector2(0, 420), new Vector2(0.5f, 0f));
        var input = box.AddComponent<TextInput>();
        input.Placeholder = DefaultPath;
        input.Text = DefaultPath;
        input.FontSize = 24;
        input.MaxLength = 512;
        DialogKit.Text(scene, panel, "PathHint", "~ 는 홈 폴더입니다. 다른 파일은 덮어쓰지 않습니다.", 22, new Vector2(0, 490), new Vector2(600, 36), Brown);
        // The lambda reads the box at each click, so the keeper gets the path as edited by then.
        // An emptied box passes its own text, not the placeholder.
        DialogKit.Button(scene, panel, "ExportFileButton", "파일로 저장", "ui/button_blue", new Vector2(-160, 540), new Vector2(290, 72), 24)
            .Click += () => keeper.ExportToFile(input.Text);
        DialogKit.Button(scene, panel, "ImportFileButton", "파일에서 가져오기", "ui/button", new Vector2(160, 540), new Vector2(290, 72), 24)
            .Click += () => keeper.ImportFromFile(input.Text);
        return panel;
    }

    // ------------------------------------------------------------------ confirmation

    private static SceneObject Confirm(Scene scene, SceneObject canvas, SaveKeeper keeper)
    {
        // The contents go into the inner box, while the back key and the hiding below apply to the
        // outer panel, so the whole dialog appears and disappears as one.
        var (panel, box) = DialogKit.Dialog(scene, canvas, "SaveConfirmPanel", "확인", new Vector2(640, 640));
        var text = DialogKit.Text(scene, box, "SaveConfirmText", "", 26, new Vector2(0, 96), new Vector2(580, 400), Brown);
        text.WordWrap = true;
        var yes = DialogKit.Button(scene, box, "SaveConfirmYesButton", "확인", "ui/button_red", new Vector2(-140, 530), new Vector2(240, 76), 28);
        yes.Click += keeper.Confirm;
        DialogKit.Button(scene, box, "SaveConfirmNoButton", "취소", "ui/button_gray", new Vector2(140, 530), new Vector2(240, 76), 28)
            .Click += keeper.Cancel;
        panel.AddComponent<BackKey>().ClearsMenuOpen = false;
        keeper.ConfirmPanel = panel;
        keeper.ConfirmText = text;
        keeper.ConfirmYesText = yes.Owner.GetComponentInChildren<Label>(includeInactive: true);
        panel.SetActive(false);
        return panel;
    }

    // ------------------------------------------------------------------ pieces

    /// <summary>A button in the settings that opens <paramref name="panel"/> over them.</summary>
    public static void SettingsButton(Scene scene, SceneObject settingPanel, string name, string text, SceneObject panel)
    {
        var b = scene.CreateUiObject(name, settingPanel);
        b.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(206, 64), Vector2.Zero, new Vector2(0.5f, 0f));
        b.AddComponent<Image>().Sprite = "ui/button";
        b.AddComponent<Button>();
        // ShowPanel does the opening, so no Click handler is attached. isShow keeps its default
        // here; the close button made in Panel sets it to false.
        b.AddComponent<ShowPanel>().Panel = panel;
        var caption = scene.CreateUiObject("Caption", b);
        caption.Rect!.Fill();
        var label = caption.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 22;
    }

    /// <summary>A full-screen panel with its title and close button, closed by the back key; hidden until opened.</summary>
    public static SceneObject Panel(Scene scene, SceneObject canvas, string name, string title)
    {
        var panel = scene.CreateUiObject(name, canvas);
        panel.Rect!.Fill(20, 130, 20, 110);
        panel.AddComponent<Image>().Sprite = "ui/panel";
        var titleLabel = DialogKit.Text(scene, panel, "Title", title, 32, new Vector2(0, 14), new Vector2(500, 50), Brown);
        titleLabel.Bold = true;
        var close = scene.CreateUiObject("CloseButton", panel);
        close.Rect!.Place(new Vector2(1f, 0f), new Vector2(64, 64), new Vector2(-8, 8));
        close.AddComponent<Image>().Sprite = "ui/icon_close";
        close.AddComponent<Button>();
        var closer = close.AddComponent<ShowPanel>();
        closer.Panel = panel;
        closer.isShow = false;
        panel.AddComponent<BackKey>().ClearsMenuOpen = false;
        panel.SetActive(false);
        return panel;
    }
}

/// <summary>The backup list: filled from the folder each time it is shown.</summary>
public sealed class BackupList : Behaviour
{
    public const int MaxRows = Platform.BackupFolder.Kept;

    public SaveKeeper? Keeper;
    public Label? EmptyText;
    public readonly Label?[] RowTexts = new Label?[MaxRows];
    public readonly SceneObject?[] RowButtons = new SceneObject?[MaxRows];

    /// <summary>
    /// Entry i belongs to row i on the screen, and Restore depends on that. Show is the one place
    /// that replaces the list, together with the rows.
    /// </summary>
    private IReadOnlyList<ListedBackup> _shown = [];

    /// <summary>The backups as last listed, newest first.</summary>
    public IReadOnlyList<ListedBackup> Shown => _shown;

    protected override void OnEnable() => Refresh();

    /// <summary>
    /// Only asks for the list; the rows change when the keeper calls Show. Until then the earlier
    /// rows stay as they were, and the loading text is seen only if no entries were showing.
    /// </summary>
    public void Refresh()
    {
        if (EmptyText is not null)
            EmptyText.Text = "불러오는 중...";
        Keeper?.ListBackups(Show);
    }

    /// <summary>
    /// The callback ignores the result it is given and lists again either way. If the panel was
    /// closed meanwhile it does nothing, because OnEnable refreshes at the next showing.
    /// </summary>
    public void BackupNow() => Keeper?.BackupNow(_ =>
    {
        if (Owner.ActiveInHierarchy)
            Refresh();
    });

    /// <summary>
    /// The row must be zero or more, as the row buttons pass it. One past the last entry is
    /// ignored: with three entries, 0 to 2 reach the keeper.
    /// </summary>
    public void Restore(int row)
    {
        if (row < _shown.Count)
            Keeper?.OfferRestore(_shown[row]);
    }

    private void Show(IReadOnlyList<ListedBackup> backups)
    {
        // The answer may arrive after the panel, and its labels with it, has been destroyed.
        if (Owner.IsDestroyed)
            return;
        // Cut to MaxRows so that each entry has a row, and copied so that later changes to the
        // list passed in do not shift the indices.
        _shown = backups.Take(MaxRows).ToList();
        if (EmptyText is not null)
        {
            EmptyText.Text = Platform.GamePlatform.Backups is null ? "이 실행에서는 백업을 남기지 않습니다" : "아직 백업이 없습니다";
            EmptyText.Owner.SetActive(_shown.Count == 0);
        }
        for (var i = 0; i < MaxRows; i++)
        {
            var row = RowTexts[i]?.Owner.Parent;
            // With two entries, rows 2 and up are hidden here, including any left over from a
            // longer earlier list.
            if (i >= _shown.Count)
            {
                row?.SetActive(false);
                continue;
            }
            var b = _shown[i];
            row?.SetActive(true);
            // Without a readable save there is nothing for ListLine to describe, so the row shows
            // the time from the file entry and a damaged mark.
            RowTexts[i]!.Text = b.Save is { } save ? SaveBook.ListLine(save) : SaveBook.When(b.File.TakenUtc) + "   손상된 백업";
            // A damaged backup keeps its row but loses its button, which returns when a readable
            // one takes that row.
            RowButtons[i]?.SetActive(b.Save is not null);
        }
    }
}
