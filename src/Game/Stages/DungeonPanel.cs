using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Stages;

/// <summary>
/// The dungeon run display: time left, kills and what they pay so far. Shown when the dungeon's
/// scenery is set; its timer runs while it is shown. The run ends when the time is up or the hero
/// dies, once: the kills are paid and recorded, the spawner is hidden and the reward panel shows;
/// a run without a kill gives its ticket back.
/// </summary>
public sealed class DungeonPanel : Behaviour
{
    public Label? TimeText;
    public Label? CountText;
    public Label? CountText2;
    public Label? GetMagicianStoneText;
    public Label? GetMagicianStoneText2;
    public Label? GetReinforceStoneText;
    public Label? GetReinforceStoneText2;
    public SceneObject? RewardPanel;

    /// <summary>The spawner's object, hidden when the run ends.</summary>
    public SceneObject? MonsterSpawn;

    /// <summary>Seconds left.</summary>
    public int time;

    public int[] rewards = Dungeons.Rewards;

    // The card under the field while the run lasts: the dungeon, its record, its chances, the time left.
    public Image? InfoCard;
    public Label? InfoName;
    public Label? InfoRecord;
    public Label? InfoChance;
    public Slider? TimeSlider;

    private readonly Action _timer;
    private readonly EventManager.Event _updateUI;
    private readonly EventManager.Event _playerDie;
    private bool _finished;

    /// <summary>Whether this run has ended (paid), waiting for the end button.</summary>
    public bool IsFinished => _finished;

    /// <summary>What the last finished run paid, for the dump; null before the first one.</summary>
    public (int Kills, int Magic, int Reinforce)? LastPaid { get; private set; }

    public DungeonPanel()
    {
        _timer = Timer;
        _updateUI = UpdateUI;
        _playerDie = PlayerDie;
    }

    protected override void OnEnable()
    {
        _finished = false;
        RewardPanel?.SetActive(false);
        time = Dungeons.RunSeconds();
        EventManager.DungeonMonsterDieEvent += _updateUI;
        EventManager.PlayerDieEvent += _playerDie;
        ShowInfo();
        UpdateUI();
        InvokeRepeating(_timer, 1f, 1f);
    }

    protected override void OnDisable()
    {
        EventManager.DungeonMonsterDieEvent -= _updateUI;
        EventManager.PlayerDieEvent -= _playerDie;
    }

    private static int Index => Dungeons.Clamp(DataController.Instance.dungeonIndex);

    private void ShowInfo()
    {
        var d = Index;
        if (InfoCard is not null)
            InfoCard.Sprite = Dungeons.BackgroundImage(d);
        if (InfoName is not null)
            InfoName.Text = Dungeons.Names[d];
        if (InfoRecord is not null)
            InfoRecord.Text = "최대 몬스터 처치 수 : " + Dungeons.Record(d).ToString(CultureInfo.InvariantCulture);
        if (InfoChance is not null)
            InfoChance.Text = "보상 2배 획득 확률 : " + RelicLevels.DungeonDoubleKillPercent.ToString(CultureInfo.InvariantCulture) + "%";
        if (TimeSlider is not null && !_finished)
            TimeSlider.MaxValue = Math.Max(1, time);
    }

    public void UpdateUI()
    {
        var kills = Math.Max(0, DataController.Instance.dungeonMonsterCount);
        var d = Index;
        var data = DataController.Instance;
        var killText = kills.ToString(CultureInfo.InvariantCulture);
        var magic = "X " + data.FormatAmount(Dungeons.Pay(Dungeons.MagicalStonesPerKill(d), kills));
        var reinforce = "X " + data.FormatAmount(Dungeons.Pay(rewards[d], kills));
        if (TimeText is not null)
            TimeText.Text = time.ToString(CultureInfo.InvariantCulture) + "s";
        if (TimeSlider is not null)
            TimeSlider.Value = time;
        if (CountText is not null)
            CountText.Text = "( 몬스터 처치 수 : " + killText + " )";
        if (CountText2 is not null)
            CountText2.Text = "[ 몬스터 처치 수 : " + killText + " ]";
        if (GetMagicianStoneText is not null)
            GetMagicianStoneText.Text = magic;
        if (GetMagicianStoneText2 is not null)
            GetMagicianStoneText2.Text = magic;
        if (GetReinforceStoneText is not null)
            GetReinforceStoneText.Text = reinforce;
        if (GetReinforceStoneText2 is not null)
            GetReinforceStoneText2.Text = reinforce;
    }

    private void Timer()
    {
        if (_finished)
            return;
        time--;
        if (time <= 0)
            Finish();
        UpdateUI();
    }

    /// <summary>The hero died while the run display is shown: the run ends with what it has.</summary>
    public void PlayerDie()
    {
        var data = DataController.Instance;
        if (data.isDungeon && !data.isInfinityTower)
            Finish();
    }

    /// <summary>Ends the run: pays and records the kills, once, whatever ends it.</summary>
    public void Finish()
    {
        if (_finished)
            return;
        _finished = true;
        var data = DataController.Instance;
        var d = Index;
        var kills = Math.Max(0, data.dungeonMonsterCount);
        var (magic, reinforce) = Dungeons.PayKills(data, d, kills);
        SmartSecurity.SetInt(Dungeons.RecordKey(d), kills);
        ContentsRun.End();
        LastPaid = (kills, magic, reinforce);
        EventManager.Instance.UpdateUI();
        CancelInvoke(_timer);
        MonsterSpawn?.SetActive(false);
        ShowInfo();
        UpdateUI();
        RewardPanel?.SetActive(true);
        if (kills == 0)
        {
            data.contentsKey = Payout.Add(data.contentsKey, 1);
            NotiManager.Instance?.SetNoti(Dungeons.RefundNotice);
        }
    }

    /// <summary>The reward panel's button: back to the field.</summary>
    public void EndGame()
    {
        // However the panel is left, the run is paid first, and only once.
        Finish();
        StageManager.ReturnToField(MonsterSpawn, RewardPanel);
        Owner.SetActive(false);
    }
}
