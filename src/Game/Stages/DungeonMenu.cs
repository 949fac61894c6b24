using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Stages;

/// <summary>
/// One dungeon in the dungeon list: its highlight and lock cover, and, when chosen, the shared
/// detail above the list (picture, stars, pay per kill, record, relic bonuses). A locked dungeon is
/// covered, and the cover takes the tap, so it cannot be chosen: the item's button lies under its
/// cover, not above it.
/// </summary>
public sealed class DungeonMenu : Behaviour
{
    public int index;
    public int MaxStar;
    public int StarCount;

    // The shared detail, the same objects for every item.
    public Image? BackgroundImage;
    public Image[] Stars = [];
    public SceneObject[] MonsterImages = [];
    public Label? SelectDungeonText;
    public Label? MagicalStoneText;
    public Label? ReinforceStoneText;
    public Label? InfoText1;
    public Label? InfoText2;
    public Label? InfoText3;

    // The item's own.
    public SceneObject? SelectNeonPanel;
    public SceneObject? UnlockPanel;
    public Label? UnlockText;

    /// <summary>The item's name, drawn only while no cover lies over it: the cover's text takes its place.</summary>
    public Label? NameText;

    public string[] MapNames = StagePosition.MapNames;
    public string[] dungeonNames = Dungeons.Names;
    public int[] unlockStage = Dungeons.UnlockStages;
    public int[] rewards = Dungeons.Rewards;
    public int magicalStone = Dungeons.MagicalStone;

    private readonly EventManager.Event _updateUI;

    public DungeonMenu() => _updateUI = UpdateUI;

    protected override void Awake()
    {
        if (Owner.GetComponentInChildren<Button>(includeInactive: true) is { } b)
            b.Click += Select;
    }

    protected override void OnEnable()
    {
        EventManager.SelectDungeonEvent += _updateUI;
        if (index == DataController.Instance.dungeonIndex)
            Select();
        UpdateUI();
    }

    protected override void OnDisable() => EventManager.SelectDungeonEvent -= _updateUI;

    public void UpdateUI()
    {
        var data = DataController.Instance;
        SelectNeonPanel?.SetActive(index == data.dungeonIndex);
        if (!Dungeons.IsValid(index))
            return;
        var open = Dungeons.IsUnlocked(index, data.lastHuntIndex);
        UnlockPanel?.SetActive(!open);
        NameText?.Color = open ? Rgba.White : Rgba.Clear;
        if (!open && UnlockText is not null)
            UnlockText.Text = Dungeons.LockText(index);
    }

    /// <summary>Chooses this dungeon: the detail shows it, and the enter and sweep buttons act on it.</summary>
    public void Select()
    {
        if (!Dungeons.IsValid(index))
            return;
        var data = DataController.Instance;
        // A run in progress keeps its dungeon: its pay and its monsters follow the index.
        if (data.isDungeon && index != data.dungeonIndex)
            return;
        data.dungeonIndex = index;
        if (BackgroundImage is not null)
            BackgroundImage.Sprite = Dungeons.BackgroundImage(index);
        for (var i = 0; i < MonsterImages.Length; i++)
            MonsterImages[i].SetActive(i == index);
        for (var i = 0; i < Stars.Length; i++)
        {
            Stars[i].Owner.SetActive(i < MaxStar);
            Stars[i].Sprite = i < StarCount ? "ui/star" : "ui/empty_star";
        }
        if (SelectDungeonText is not null)
            SelectDungeonText.Text = dungeonNames[index];
        if (MagicalStoneText is not null)
            MagicalStoneText.Text = "X " + (magicalStone * index + magicalStone * (index + 1)).ToString(CultureInfo.InvariantCulture);
        if (ReinforceStoneText is not null)
            ReinforceStoneText.Text = "X " + rewards[index].ToString(CultureInfo.InvariantCulture);
        if (InfoText1 is not null)
            InfoText1.Text = "최대 몬스터 처치 수 : " + Dungeons.Record(index).ToString(CultureInfo.InvariantCulture);
        if (InfoText2 is not null)
            InfoText2.Text = "보상 2배 획득 확률 : " + RelicLevels.DungeonDoubleKillPercent.ToString(CultureInfo.InvariantCulture) + "%";
        if (InfoText3 is not null)
            InfoText3.Text = "던전 진행시간 : " + Dungeons.RunSeconds().ToString(CultureInfo.InvariantCulture) + "초";
        EventManager.Instance.SelectDungeon();
        SoundManager.Instance?.MenuSound();
    }
}
