using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>
/// The guide chain's panel on the main screen: one step at a time, its progress, and the done
/// overlay that takes the claim. It counts the <see cref="EventManager.TutoQuestEvent"/> of its
/// step only while it is shown; after the last step it retires for good.
/// </summary>
public sealed class TutorialQuest : Behaviour
{
    public const string QuestCompleteState = "QuestComplete";
    public const string CompleteAniState = "CompleteAni";
    public const string SetQuestPanelState = "SetQuestPanel";

    /// <summary>Seconds the claim's animation plays before the next step shows.</summary>
    public const float ResetDelay = 1f;

    public Label? QuestLevelText;
    public Label? TitleText;
    public Label? InfoText;
    public Label? RewardText;

    /// <summary>The done overlay; a tap on it claims the step.</summary>
    public SceneObject? CompletePanel;

    public Animator? QuestPanelAnimator;

    /// <summary>The shown step is done and may be claimed.</summary>
    public bool isQuestComplete;

    /// <summary>The claim's animation runs; the panel shows the next step when it ends.</summary>
    public bool isAnimationPlay;

    /// <summary>The shown step's target.</summary>
    public int count;

    private readonly EventManager.EventWithInt _setCount;
    private readonly Action _resetQuest;

    public TutorialQuest()
    {
        _setCount = SetCount;
        _resetQuest = ResetQuest;
    }

    /// <summary>The step shown for a stored index; a damaged negative one shows the first.</summary>
    public static int StepOf(int tutoQuestIndex) => Math.Max(0, tutoQuestIndex);

    public static bool IsFinished(int tutoQuestIndex) => tutoQuestIndex >= QuestTable.TutorialSteps;

    protected override void OnEnable()
    {
        EventManager.TutoQuestEvent += _setCount;
        UpdateUI();
    }

    protected override void OnDisable()
    {
        EventManager.TutoQuestEvent -= _setCount;
        // Hidden while the claim's animation ran: its timer stopped with the panel, so finish it here.
        if (isAnimationPlay)
        {
            CancelInvoke(_resetQuest);
            isAnimationPlay = false;
            CompletePanel?.SetActive(false);
        }
    }

    /// <summary>
    /// An action of the shown step was done: it counts, up to the step's target (the step is done
    /// either way, and an action done again and again costs no store write).
    /// </summary>
    public void SetCount(int index)
    {
        var data = DataController.Instance;
        var stepIndex = data.tutoQuestIndex;
        if (index != stepIndex || IsFinished(stepIndex) || stepIndex < 0)
            return;
        var step = QuestTable.Tutorial[stepIndex];
        var counted = data.tutoQuestCount;
        if (counted < step.Target)
            data.tutoQuestCount = QuestCounter.Add(counted, 1);
        else if (step.Progress == StepProgress.Count)
            return;
        UpdateUI();
    }

    public void UpdateUI()
    {
        var data = DataController.Instance;
        var stepIndex = data.tutoQuestIndex;
        if (IsFinished(stepIndex))
        {
            QuestPanelAnimator?.Owner.SetActive(false);
            Owner.SetActive(false);
            return;
        }
        if (isAnimationPlay)
            return;
        var shown = StepOf(stepIndex);
        var step = QuestTable.Tutorial[shown];
        SetText(QuestLevelText, "Quest - " + (shown + 1).ToString(CultureInfo.InvariantCulture));
        SetText(RewardText, "다이아 " + step.Reward.ToString(CultureInfo.InvariantCulture) + "개");
        count = step.Target;
        SetText(TitleText, step.Title);
        var progress = step.Read(data);
        SetText(InfoText, step.InfoPrefix + progress.ToString(CultureInfo.InvariantCulture) + "/" + step.Target.ToString(CultureInfo.InvariantCulture) + ")");
        if (progress >= step.Target)
        {
            if (isQuestComplete && CompletePanel is { ActiveSelf: true })
                return;
            isQuestComplete = true;
            CompletePanel?.SetActive(true);
            CompletePanel?.GetComponent<Animator>()?.Play(QuestCompleteState);
        }
        else
        {
            // A value the step reads can fall back (today's roulette spin returns the next day).
            isQuestComplete = false;
            CompletePanel?.SetActive(false);
        }
    }

    /// <summary>
    /// The claim. The step moves on before the diamonds are paid: the tick stores both together,
    /// and were it ever cut between them the step could not be claimed a second time.
    /// </summary>
    public void QuestComplete()
    {
        if (!isQuestComplete)
            return;
        isQuestComplete = false;
        var data = DataController.Instance;
        var stepIndex = StepOf(data.tutoQuestIndex);
        var reward = QuestTable.Tutorial[stepIndex].Reward;
        data.tutoQuestCount = 0;
        data.tutoQuestIndex = stepIndex + 1;
        data.dia = QuestCounter.Add(data.dia, reward);
        NotiManager.Instance?.SetNoti("다이아 " + reward.ToString(CultureInfo.InvariantCulture) + "개 획득");
        SetText(TitleText, "");
        SetText(InfoText, "");
        SetText(RewardText, "");

        CompletePanel?.GetComponent<Animator>()?.Play(CompleteAniState);
        isAnimationPlay = true;
        Invoke(_resetQuest, ResetDelay);

        EventManager.Instance.UpdateUI();
        SoundManager.Instance?.UpgradeSound();
    }

    /// <summary>After the claim's animation: the next step slides in.</summary>
    public void ResetQuest()
    {
        isAnimationPlay = false;
        CompletePanel?.SetActive(false);
        QuestPanelAnimator?.Play(SetQuestPanelState);
        UpdateUI();
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
