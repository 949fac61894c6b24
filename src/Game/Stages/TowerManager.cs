using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Stages;

/// <summary>
/// The tower's result: a win pays diamonds and stones and opens the next floor, a loss pays
/// nothing; either way the spawner is hidden and the result panel shows until its button takes the
/// hero back to the field. Each attempt is decided once. While an attempt lasts, a bar names the
/// floor being fought.
/// </summary>
public sealed class TowerManager : Behaviour
{
    public Label? IsSuccessText;
    public Label? DiaText;
    public Label? ReinforceStoneText;
    public SceneObject? RewardPanel;

    /// <summary>The spawner's object, hidden while the result shows.</summary>
    public SceneObject? MonsterSpawn;

    /// <summary>The floor bar shown during an attempt.</summary>
    public SceneObject? FloorBar;
    public Label? FloorText;

    // The card under the field during an attempt: the floor's guardian, rewards and attempts.
    public SceneObject? InfoPanel;
    public Image? InfoGuardian;
    public Label? InfoDia;
    public Label? InfoReinforceStone;
    public Label? InfoCount;

    private readonly EventManager.Event _towerMonsterDie;
    private readonly EventManager.Event _playerDie;
    private int _floor;
    private bool _fighting;

    public TowerManager()
    {
        _towerMonsterDie = MonsterDie;
        _playerDie = PlayerDie;
    }

    /// <summary>An attempt is under way and not yet decided.</summary>
    public bool IsFighting => _fighting;

    /// <summary>The last result: the floor, whether it was won, and the diamonds and stones paid.</summary>
    public (int Floor, bool Won, int Dia, int Reinforce)? LastResult { get; private set; }

    protected override void OnEnable()
    {
        EventManager.TowerMonsterDieEvent += _towerMonsterDie;
        EventManager.PlayerDieEvent += _playerDie;
    }

    protected override void OnDisable()
    {
        EventManager.TowerMonsterDieEvent -= _towerMonsterDie;
        EventManager.PlayerDieEvent -= _playerDie;
    }

    /// <summary>An attempt at <paramref name="floor"/> begins.</summary>
    public void Begin(int floor)
    {
        _floor = floor;
        _fighting = true;
        RewardPanel?.SetActive(false);
        if (FloorText is not null)
            FloorText.Text = InfinityTower.FloorName(floor);
        FloorBar?.SetActive(true);
        if (InfoGuardian is not null)
        {
            InfoGuardian.Sprite = Combat.TowerFloors.Art(floor);
            InfoGuardian.Color = Combat.TowerFloors.Tint(floor);
        }
        var data = DataController.Instance;
        if (InfoDia is not null)
            InfoDia.Text = "X " + data.FormatAmount(InfinityTower.DiaReward(floor));
        if (InfoReinforceStone is not null)
            InfoReinforceStone.Text = "X " + data.FormatAmount(InfinityTower.StoneReward(floor));
        if (InfoCount is not null)
            InfoCount.Text = InfinityTower.ChallengeText(floor);
        InfoPanel?.SetActive(true);
    }

    /// <summary>The floor's guardian fell: the floor is won.</summary>
    public void MonsterDie()
    {
        var data = DataController.Instance;
        if (!_fighting || !data.isInfinityTower)
            return;
        _fighting = false;
        var f = _floor;
        MonsterSpawn?.SetActive(false);
        var dia = InfinityTower.DiaReward(f);
        var stones = InfinityTower.StoneReward(f);
        data.dia = Payout.Add(data.dia, dia);
        data.reinforceStone = Payout.Add(data.reinforceStone, stones);
        data.infinityTowerIndex = f + 1;
        ContentsRun.End();
        LastResult = (f, true, dia, stones);
        Show(InfinityTower.SuccessText, "x " + dia.ToString(CultureInfo.InvariantCulture), "x " + stones.ToString(CultureInfo.InvariantCulture));
        var events = EventManager.Instance;
        events.TutoQuest(19);
        events.UpdateUI();
        RewardPanel?.SetActive(true);
    }

    /// <summary>The hero fell in the tower: the attempt is lost, and its ticket with it.</summary>
    public void PlayerDie()
    {
        var data = DataController.Instance;
        if (!_fighting || !data.isInfinityTower)
            return;
        _fighting = false;
        MonsterSpawn?.SetActive(false);
        ContentsRun.End();
        LastResult = (_floor, false, 0, 0);
        Show(InfinityTower.FailText, "x 0", "x 0");
        EventManager.Instance.UpdateUI();
        RewardPanel?.SetActive(true);
    }

    private void Show(string result, string dia, string stones)
    {
        if (IsSuccessText is not null)
            IsSuccessText.Text = result;
        if (DiaText is not null)
            DiaText.Text = dia;
        if (ReinforceStoneText is not null)
            ReinforceStoneText.Text = stones;
    }

    /// <summary>The result panel's button: back to the field.</summary>
    public void EndGame()
    {
        if (_fighting)
        {
            // Left before either side fell: the attempt is lost, as a cut-off one is.
            _fighting = false;
            ContentsRun.End();
            LastResult = (_floor, false, 0, 0);
        }
        FloorBar?.SetActive(false);
        InfoPanel?.SetActive(false);
        StageManager.ReturnToField(MonsterSpawn, RewardPanel);
    }
}
