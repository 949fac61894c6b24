using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>The look of a quest row's claim button: sprite, caption and caption colour.</summary>
internal static class QuestRowLook
{
    public static void Button(Button? button, string sprite, string caption, string color)
    {
        if (button is null)
            return;
        if (button.GetComponent<Image>() is { } image)
            image.Sprite = "ui/" + sprite;
        if (button.Owner.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.Text = caption;
            label.Color = Rgba.TryParse(color, out var c) ? c : Rgba.White;
        }
    }

    public static void Panel(Image? image, string sprite)
    {
        if (image is not null)
            image.Sprite = "ui/" + sprite;
    }

    public static void Slider(Slider? slider, int progress, int target)
    {
        if (slider is null)
            return;
        slider.MaxValue = target;
        slider.Value = progress;
    }

    public static string Count(int progress, int target) =>
        progress.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// One daily quest's row: its progress, then its claim button, then "claimed" until the server
/// day changes. Fifty diamonds each.
/// </summary>
public sealed class DailyQuest : Behaviour, IScriptButton
{
    public const string Claimable = "보상 받기";
    public const string Taken = "수령 완료";

    /// <summary>The row's quest, 0 to 5.</summary>
    public int index;

    public Image? PanelImage;
    public Label? TitleText;
    public Slider? CountSlider;
    public Label? CountText;
    public Button? CompleteButton;
    public SceneObject? RewardObject;

    public string[] titleStrings = [.. QuestTable.DailyTitles];
    public int[] completeCounts = [.. QuestTable.DailyTargets];

    Button? IScriptButton.Button => CompleteButton;

    protected override void OnEnable() => UpdateUI();

    public bool IsValid => (uint)index < QuestCounter.DailyCount;

    public void UpdateUI()
    {
        if (!IsValid)
            return;
        var progress = QuestCounter.Daily(index);
        var target = completeCounts[index];
        if (TitleText is not null)
            TitleText.Text = titleStrings[index];
        QuestRowLook.Slider(CountSlider, progress, target);
        if (CountText is not null)
            CountText.Text = QuestRowLook.Count(progress, target);
        if (progress >= target)
        {
            QuestRowLook.Panel(PanelImage, "Quest/list_complete");
            QuestRowLook.Button(CompleteButton, "ButtonYellow", Claimable, "#730B00");
            Show(slider: false, button: true, reward: true);
        }
        else if (progress == QuestCounter.Claimed)
        {
            QuestRowLook.Panel(PanelImage, "Quest/list_complete");
            QuestRowLook.Button(CompleteButton, "ButtonDisable", Taken, "#252525");
            Show(slider: false, button: true, reward: false);
        }
        else
        {
            QuestRowLook.Panel(PanelImage, "Quest/list_default");
            Show(slider: true, button: false, reward: false);
        }
    }

    private void Show(bool slider, bool button, bool reward)
    {
        CountSlider?.Owner.SetActive(slider);
        CompleteButton?.Owner.SetActive(button);
        RewardObject?.SetActive(reward);
    }

    /// <summary>
    /// The claim, for a finished quest only. The quest is marked claimed before the diamonds are
    /// paid: the tick stores both together, and were it ever cut between them no second claim
    /// could pay again.
    /// </summary>
    public void GetReward()
    {
        if (!IsValid)
            return;
        var key = QuestCounter.DailyKey(index);
        var progress = SmartSecurity.GetInt(key);
        if (progress < completeCounts[index])
            return;
        SmartSecurity.SetInt(key, QuestCounter.Claimed);
        var data = DataController.Instance;
        data.dia = QuestCounter.Add(data.dia, QuestTable.DailyReward);
        NotiManager.Instance?.SetNoti("[퀘스트 완료] 다이아 " + QuestTable.DailyReward.ToString(CultureInfo.InvariantCulture) + "개 획득");
        var events = EventManager.Instance;
        events.TutoQuest(15);
        events.UpdateNoti();
        events.UpdateUI();
        UpdateUI();
        SoundManager.Instance?.UpgradeSound();
    }
}

/// <summary>
/// The bonus for claiming all six daily quests: 500 diamonds once a server day. Bright while it
/// can be taken, dimmed otherwise, covered once taken.
/// </summary>
public sealed class DailyReward : Behaviour, IScriptButton
{
    public const float DimmedBack = 0.35f;
    public const float DimmedContent = 0.4f;

    public Image? BackImage;
    public Image? IconImage;
    public Label? RewardText;

    /// <summary>The cover shown once the bonus was taken.</summary>
    public SceneObject? IsGetRewardPanel;

    /// <summary>The card itself takes the claim.</summary>
    public Button? ClaimButton;

    Button? IScriptButton.Button => ClaimButton;

    private readonly EventManager.Event _updateUI;

    public DailyReward() => _updateUI = UpdateUI;

    protected override void OnEnable()
    {
        EventManager.UpdateUIEvent += _updateUI;
        UpdateUI();
    }

    protected override void OnDisable() => EventManager.UpdateUIEvent -= _updateUI;

    /// <summary>Every daily quest's reward was taken today.</summary>
    public static bool AllClaimed()
    {
        for (var n = 0; n < QuestCounter.DailyCount; n++)
            if (QuestCounter.Daily(n) != QuestCounter.Claimed)
                return false;
        return true;
    }

    public static bool Taken => SmartSecurity.GetInt(QuestCounter.DailyRewardKey) == 1;

    public void UpdateUI()
    {
        var all = AllClaimed();
        var taken = Taken;
        if (all && !taken)
        {
            Look("BattlePass/Free2", 1f, 1f);
            IsGetRewardPanel?.SetActive(false);
        }
        else
        {
            Look("Quest/default", DimmedBack, DimmedContent);
            IsGetRewardPanel?.SetActive(all && taken);
        }
    }

    private void Look(string back, float backAlpha, float contentAlpha)
    {
        if (BackImage is not null)
        {
            BackImage.Sprite = "ui/" + back;
            BackImage.Color = BackImage.Color.WithAlpha(backAlpha);
        }
        if (IconImage is not null)
            IconImage.Color = IconImage.Color.WithAlpha(contentAlpha);
        if (RewardText is not null)
            RewardText.Color = RewardText.Color.WithAlpha(contentAlpha);
    }

    /// <summary>The bonus, only while all six are claimed and it was not taken today; marked before it is paid.</summary>
    public void OnClickReward()
    {
        if (!AllClaimed() || Taken)
            return;
        SmartSecurity.SetInt(QuestCounter.DailyRewardKey, 1);
        var data = DataController.Instance;
        data.dia = QuestCounter.Add(data.dia, QuestTable.DailyBonus);
        NotiManager.Instance?.SetNoti("[일일 퀘스트] 다이아 " + QuestTable.DailyBonus.ToString(CultureInfo.InvariantCulture) + "개 획득");
        EventManager.Instance.UpdateNoti();
        UpdateUI();
        SoundManager.Instance?.UpgradeSound();
    }
}
