using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>
/// One repeat quest's row. Its counter never resets: every full multiple of the target is paid at
/// a claim, and the remainder stays for the next.
/// </summary>
public sealed class RepeatQuest : Behaviour, IScriptButton
{
    /// <summary>The row's quest, 0 to 11.</summary>
    public int index;

    public Image? PanelImage;
    public Label? TitleText;
    public Slider? CountSlider;
    public Label? CountText;
    public Label? RewardCountText;
    public Button? CompleteButton;

    public string[] titleStrings = [.. QuestTable.RepeatHeads];
    public int[] completeCounts = [.. QuestTable.RepeatTargets];
    public int[] rewardCounts = [.. QuestTable.RepeatRewards];

    Button? IScriptButton.Button => CompleteButton;

    protected override void OnEnable() => UpdateUI();

    public bool IsValid => (uint)index < QuestCounter.RepeatCount;

    /// <summary>Whole multiples of the target a counter holds; none for a negative one.</summary>
    public static int Multiples(int progress, int target) => target <= 0 || progress < target ? 0 : progress / target;

    public void UpdateUI()
    {
        if (!IsValid)
            return;
        var data = DataController.Instance;
        var progress = QuestCounter.Repeat(index);
        var target = completeCounts[index];
        if (TitleText is not null)
            TitleText.Text = titleStrings[index] + QuestTable.RepeatTailsBefore[index] + target.ToString(CultureInfo.InvariantCulture) + QuestTable.RepeatTailAfter(index, data);
        QuestRowLook.Slider(CountSlider, progress, target);
        if (CountText is not null)
            CountText.Text = QuestRowLook.Count(progress, target);
        if (progress < target)
        {
            QuestRowLook.Panel(PanelImage, "Quest/list_default");
            CompleteButton?.Owner.SetActive(false);
            return;
        }
        QuestRowLook.Panel(PanelImage, "Quest/list_complete");
        if (CompleteButton?.GetComponent<Image>() is { } sprite)
            sprite.Sprite = "ui/ButtonPurple";
        if (RewardCountText is not null)
            RewardCountText.Text = ((long)rewardCounts[index] * Multiples(progress, target)).ToString(CultureInfo.InvariantCulture);
        CompleteButton?.Owner.SetActive(true);
    }

    /// <summary>The claim paid in diamonds.</summary>
    public void GetReward() => Claim(tickets: false);

    /// <summary>The claim paid in dungeon entry tickets.</summary>
    public void GetKey() => Claim(tickets: true);

    /// <summary>
    /// Pays every whole multiple the counter holds (as many as the purse can still take) and keeps
    /// the remainder. The counter is lowered before the reward is paid: the tick stores both
    /// together, and were it ever cut between them no multiple could be paid twice.
    /// </summary>
    private void Claim(bool tickets)
    {
        if (!IsValid)
            return;
        var data = DataController.Instance;
        var key = QuestCounter.RepeatKey(index);
        var progress = SmartSecurity.GetInt(key);
        var target = completeCounts[index];
        var reward = rewardCounts[index];
        var purse = tickets ? data.contentsKey : data.dia;
        long k = Multiples(progress, target);
        if (reward > 0)
            k = Math.Min(k, Math.Max(0L, ((long)int.MaxValue - purse) / reward));
        var paid = k * reward;
        if (k > 0)
        {
            SmartSecurity.SetInt(key, (int)(progress - k * target));
            if (tickets)
                data.contentsKey = QuestCounter.Add(purse, paid);
            else
                data.dia = QuestCounter.Add(purse, paid);
        }
        var amount = paid.ToString(CultureInfo.InvariantCulture);
        NotiManager.Instance?.SetNoti(tickets ? "[퀘스트 완료] 입장권 " + amount + "개 획득" : "[퀘스트 완료] 다이아 " + amount + "개 획득");
        var events = EventManager.Instance;
        events.TutoQuest(15);
        events.UpdateNoti();
        events.UpdateUI();
        UpdateUI();
        SoundManager.Instance?.UpgradeSound();
    }
}

/// <summary>The quest screen's two tabs, daily and repeat.</summary>
public sealed class QuestTab : Behaviour
{
    public SceneObject[] SelectImages = [];
    public Image[] TabImages = [];
    public Label[] TabTexts = [];
    public SceneObject[] Panels = [];

    /// <summary>The open tab.</summary>
    public int nowIndex;

    /// <summary>The selected tab's caption colour.</summary>
    public string color = "#F4E0A2";

    private static readonly Rgba Faded = Rgba.White.WithAlpha(0.7f);

    protected override void OnEnable() => ImageTab(nowIndex);

    public void ImageTab(int index)
    {
        if ((uint)index >= (uint)Panels.Length)
            return;
        nowIndex = index;
        foreach (var panel in Panels)
            panel.SetActive(false);
        Panels[index].SetActive(true);
        foreach (var select in SelectImages)
            select.SetActive(false);
        for (var i = 0; i < TabImages.Length; i++)
            TabImages[i].Sprite = "ui/Quest/tab" + i.ToString(CultureInfo.InvariantCulture) + "_off";
        foreach (var text in TabTexts)
            text.Color = Faded;
        if (index < SelectImages.Length)
            SelectImages[index].SetActive(true);
        color = "#F4E0A2";
        var tint = Rgba.Parse(color);
        if (index < TabImages.Length)
            TabImages[index].Sprite = "ui/Quest/tab" + index.ToString(CultureInfo.InvariantCulture) + "_on";
        if (index < TabTexts.Length)
            TabTexts[index].Color = tint;
        SoundManager.Instance?.MenuSound();
    }
}
