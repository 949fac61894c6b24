using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>
/// One day cell of the attendance board: its reward, and whether it is still ahead, waiting to be
/// claimed (highlight) or claimed (stamp). A day reached pays once per cycle; missed days wait.
/// </summary>
public sealed class CheckPanel : Behaviour, IScriptButton
{
    /// <summary>The cell, 0 to 29.</summary>
    public int index;

    public SceneObject? FocusPanel;
    public SceneObject? GetCheckPanel;
    public Image? RewardImage;
    public Label? RewardText;
    public Label? DayText;

    /// <summary>The cell's own button.</summary>
    public Button? CellButton;

    Button? IScriptButton.Button => CellButton;

    private EventManager.Event? _refresh;

    /// <summary>What the cell shows now: "future", "claimable" or "claimed".</summary>
    public string State { get; private set; } = "future";

    protected override void OnEnable()
    {
        _refresh ??= UpdateUI;
        EventManager.UpdateUIEvent += _refresh;
        UpdateUI();
    }

    protected override void OnDisable()
    {
        if (_refresh is not null)
            EventManager.UpdateUIEvent -= _refresh;
    }

    public void UpdateUI()
    {
        var reward = AttendanceBoard.Reward(index);
        if (DayText is not null)
            DayText.Text = (index + 1).ToString(CultureInfo.InvariantCulture);
        if (RewardImage is not null)
            RewardImage.Sprite = "ui/" + reward.Sprite;
        if (RewardText is not null)
            RewardText.Text = reward.Amount.ToString(CultureInfo.InvariantCulture);
        var reached = index <= DataController.Instance.lastAttendance;
        var claimed = AttendanceBoard.IsClaimed(index);
        State = claimed ? "claimed" : reached ? "claimable" : "future";
        FocusPanel?.SetActive(reached && !claimed);
        GetCheckPanel?.SetActive(claimed);
    }

    public void OnClickReward()
    {
        var data = DataController.Instance;
        if (index > data.lastAttendance)
        {
            UpdateUI();
            return;
        }
        var key = AttendanceBoard.CheckKey(index);
        if (SmartSecurity.GetInt(key) != 0)
        {
            FocusPanel?.SetActive(false);
            UpdateUI();
            return;
        }
        // The claim is written before the pay: cut short between the two, a reward is lost rather than paid twice.
        SmartSecurity.SetInt(key, 1);
        var reward = AttendanceBoard.Reward(index);
        Payout.Pay(reward.Currency, reward.Amount);
        NotiManager.Instance?.SetNoti(reward.Notice);
        var events = EventManager.Instance;
        events.UpdateUI();
        events.TutoQuest(0);
        QuestCounter.AddDaily(0);
        SoundManager.Instance?.UpgradeSound();
        UpdateUI();
    }
}
