using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Combat;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Stages;

/// <summary>
/// One floor in the tower list: its name, picture, highlight and cover (cleared, or closed until the
/// floor below is cleared). Only the open floor is uncovered, so only it can be chosen; choosing it
/// fills the detail above the list. The list reuses a few rows for all its floors, so a row's
/// <see cref="index"/> changes as the list scrolls, and the row is refreshed each time it does.
/// </summary>
public sealed class InfinityTowerMenu : Behaviour
{
    public int index = -1;

    public Label? MapNameText;
    public SceneObject? UnlockPanel;
    public Label? UnlockText;
    public SceneObject? SelectNeonPanel;

    /// <summary>The row's own picture of its floor.</summary>
    public Image? FloorImage;

    // The shared detail.
    public Label? SelectMapNameText;
    public Image? Monsters;
    public Label? RewardDiaText;
    public Label? RewardReinforceStoneText;
    public Label? ChallengeCountText;
    public ScrollRect? Scroll;

    /// <summary>Pixels from one row to the next.</summary>
    public float RowHeight = 110f;

    protected override void Awake()
    {
        if (Owner.GetComponentInChildren<Button>(includeInactive: true) is { } b)
            b.Click += OnClick;
    }

    private void OnClick()
    {
        Select();
        SoundManager.Instance?.MenuSound();
    }

    /// <summary>Shows the row for <paramref name="floor"/>.</summary>
    public void Show(int floor)
    {
        index = floor;
        UpdateUI();
    }

    public void UpdateUI()
    {
        if (!TowerFloors.IsFloor(index))
            return;
        var open = InfinityTower.OpenFloor(DataController.Instance);
        SelectNeonPanel?.SetActive(index == open);
        if (MapNameText is not null)
        {
            MapNameText.Text = InfinityTower.FloorName(index);
            // A cover's text stands where the name is; the name under it would show through as a ghost.
            MapNameText.Color = index == open ? Rgba.White : Rgba.Clear;
        }
        if (FloorImage is not null)
        {
            FloorImage.Sprite = TowerFloors.Art(index);
            FloorImage.Color = TowerFloors.Tint(index);
        }
        UnlockPanel?.SetActive(index != open);
        if (index != open && UnlockText is not null)
            UnlockText.Text = InfinityTower.CoverText(index, open);
    }

    /// <summary>Scrolls the list to this floor and shows it in the detail.</summary>
    public void Select()
    {
        if (!TowerFloors.IsFloor(index))
            return;
        Scroll?.Position = RowHeight * index;
        ShowDetail(index);
    }

    /// <summary>The detail above the list: the floor's name, guardian, rewards and attempts.</summary>
    public void ShowDetail(int floor)
    {
        if (SelectMapNameText is not null)
            SelectMapNameText.Text = InfinityTower.FloorName(floor);
        if (Monsters is not null)
        {
            Monsters.Sprite = TowerFloors.Art(floor);
            Monsters.Color = TowerFloors.Tint(floor);
        }
        var data = DataController.Instance;
        if (RewardDiaText is not null)
            RewardDiaText.Text = "X " + data.FormatAmount(InfinityTower.DiaReward(floor));
        if (RewardReinforceStoneText is not null)
            RewardReinforceStoneText.Text = "X " + data.FormatAmount(InfinityTower.StoneReward(floor));
        if (ChallengeCountText is not null)
            ChallengeCountText.Text = InfinityTower.ChallengeText(floor);
    }
}

/// <summary>
/// The tower list: every floor in a scroll view, drawn with as many rows as fit in view. When shown
/// it selects the open floor (scrolled to the top of the view); once every floor is cleared it shows
/// the top floor with a note that the tower ends there.
/// </summary>
public sealed class InfinityTowerList : Behaviour
{
    public ScrollRect? Scroll;
    public InfinityTowerMenu[] Rows = [];
    public float RowHeight = 110f;

    /// <summary>Shown once every floor is cleared.</summary>
    public SceneObject? CompleteNote;

    private int _first = -1;

    protected override void OnEnable()
    {
        var open = InfinityTower.OpenFloor(DataController.Instance);
        var complete = InfinityTower.IsComplete(open);
        CompleteNote?.SetActive(complete);
        if (Scroll is not null)
            Scroll.ContentHeight = InfinityTower.Floors * RowHeight;
        _first = -1;
        var shown = complete ? InfinityTower.Floors - 1 : open;
        if (Scroll is not null)
            Scroll.Position = RowHeight * shown;
        Place(force: true);
        if (Rows.Length > 0)
            Rows[0].ShowDetail(shown);
    }

    protected override void LateUpdate() => Place(force: false);

    /// <summary>The first floor in view, and the rows after it.</summary>
    private void Place(bool force)
    {
        var position = Scroll?.Position ?? 0f;
        var first = Math.Clamp((int)(position / RowHeight), 0, Math.Max(0, InfinityTower.Floors - Rows.Length));
        if (!force && first == _first)
            return;
        _first = first;
        for (var i = 0; i < Rows.Length; i++)
        {
            var row = Rows[i];
            var floor = first + i;
            var visible = floor < InfinityTower.Floors;
            row.Owner.SetActive(visible);
            if (!visible)
                continue;
            row.Owner.Rect!.AnchoredPosition = new System.Numerics.Vector2(0f, floor * RowHeight);
            row.Show(floor);
        }
    }
}
