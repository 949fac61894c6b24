/*
 * Builds the hidden dialogs and the attendance counter that the game scene's clock drives, and
 * hands back that clock. Install finds or creates the TimeManager, then the two builders make
 * their panels inactive and leave references to them on the clock. From then on the clock decides
 * when a panel appears: after time away it fills in the offline reward and shows it, and its
 * review check opens the other. The buttons wired here close the review prompt or pass the reward
 * clicks to CompensationPanel.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Shell.Hud;
using static IdleAngel.Game.Shell.DialogKit;

namespace IdleAngel.Game.Rewards;

/// <summary>
/// Puts the clock into the game scene with the panels it opens: the offline reward, the review
/// prompt, and the attendance counter at the top of the gift box.
/// </summary>
public static class RewardsInstaller
{
    public const string CompensationPanelName = "CompensationPanel";
    public const string GetRewardButtonName = "CompensationGetButton";
    public const string DoubleRewardButtonName = "CompensationAdsButton";
    public const string ReviewPanelName = "ReviewPanel";

    /// <summary>The store page the review prompt opens (IDLEANGEL_STORE_URL); none by default.</summary>
    public static string StorePage { get; set; } = Environment.GetEnvironmentVariable("IDLEANGEL_STORE_URL") ?? "";

    private static readonly Rgba Brown = DialogKit.Brown;

    public static TimeManager Install(Scene scene, SceneObject canvas, SceneObject attendancePanel)
    {
        // Assigned inside the callback and returned after it, so Build has to run the callback
        // before it returns.
        TimeManager clock = null!;
        scene.Build(() =>
        {
            // The clock the skills' installer made, or one of its own where the scene has no skills.
            clock = scene.FindObjectOfType<TimeManager>(includeInactive: true)
                ?? scene.CreateObject("TimeManager").AddComponent<TimeManager>();
            // Needs the clock from the step above, because the builder stores the panel and its
            // labels straight into the clock's fields.
            BuildCompensation(scene, canvas, clock);
            clock.ReviewPanel = BuildReview(scene, canvas);

            var attendance = scene.CreateUiObject("AttendanceText", attendancePanel);
            attendance.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(560, 44), new Vector2(0, 70));
            var label = attendance.AddComponent<Label>();
            label.FontSize = 26;
            label.Color = Brown;
            attendance.AddComponent<AttendanceText>().CheckText = label;
        });
        return clock;
    }

    /// <summary>
    /// The labels start empty because TimeManager.Offer writes them just before it activates the
    /// panel, which it does only for more than 60 seconds away.
    /// </summary>
    private static void BuildCompensation(Scene scene, SceneObject canvas, TimeManager clock)
    {
        var (panel, box) = Dialog(scene, canvas, CompensationPanelName, "휴식 보상", new Vector2(620, 600));
        var behaviour = panel.AddComponent<CompensationPanel>();

        clock.RewardTimeText = Text(scene, box, "RewardTimeText", "", 28, new Vector2(0, 100), new Vector2(400, 56), Rgba.Parse("#3a5a8a"));
        var slider = scene.CreateUiObject("RewardTimeSlider", box).AddComponent<Slider>();
        slider.Owner.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(480, 26), new Vector2(0, 150));
        // Offer sets the slider in seconds, so its full length is the paid maximum of 28800: one
        // hour away, 3600, fills an eighth.
        slider.MaxValue = TimeAway.Cap;
        slider.Interactable = false;
        slider.FillColor = Rgba.Parse("#5aa0ff");
        clock.RewardTimeSlider = slider;

        Icon(scene, box, "GoldIcon", "ui/icon_gold", new Vector2(-170, 225));
        clock.RewardGoldText = Text(scene, box, "RewardGoldText", "", 34, new Vector2(40, 225), new Vector2(400, 56), Brown);
        clock.RewardGoldText.Bold = true;
        Icon(scene, box, "StoneIcon", "ui/icon_stone", new Vector2(-170, 305));
        // This row stays in view even when the pay is 0 stones, as it is while relic_up_7 is 0.
        clock.RewardReinforceText = Text(scene, box, "RewardReinforceText", "", 34, new Vector2(40, 305), new Vector2(400, 56), Brown);
        clock.RewardReinforceText.Bold = true;

        var get = Button(scene, box, GetRewardButtonName, "받기", "ui/button_gray", new Vector2(-140, 470), new Vector2(240, 84), 30);
        // The handlers receive no amounts; Offer puts them in compensationGold and
        // compensationReinforceStone on DataController before the panel can be clicked.
        get.Click += behaviour.GetReward;
        var twice = Button(scene, box, DoubleRewardButtonName, "2배 받기", "ui/button", new Vector2(140, 470), new Vector2(240, 84), 30);
        twice.Click += behaviour.ShowAdsButton;

        clock.CompensationPanel = panel;
        panel.SetActive(false);
    }

    /// <summary>
    /// ReviewCheck stores its flag before it shows this panel, so whichever way the player closes
    /// it, the prompt does not return.
    /// </summary>
    private static SceneObject BuildReview(Scene scene, SceneObject canvas)
    {
        var (panel, box) = Dialog(scene, canvas, ReviewPanelName, "리뷰 부탁드려요", new Vector2(620, 440));
        var line = Text(scene, box, "ReviewText", "천사와의 모험이 즐거우셨나요?\n응원의 리뷰를 남겨주세요!", 28, new Vector2(0, 120), new Vector2(560, 120), Brown);
        line.WordWrap = true;
        var later = Button(scene, box, "ReviewLaterButton", "나중에", "ui/button_gray", new Vector2(-140, 330), new Vector2(240, 84), 30);
        later.Click += () => panel.SetActive(false);
        // The back key is "later"; the offline reward, by contrast, waits for one of its buttons.
        panel.AddComponent<BackKey>().ClearsMenuOpen = false;
        var write = Button(scene, box, "ReviewWriteButton", "리뷰 쓰기", "ui/button", new Vector2(140, 330), new Vector2(240, 84), 30);
        write.Click += () =>
        {
            // Read at the click, so a StorePage set after Install still counts. With an empty page
            // or no platform shell nothing opens, and the panel closes all the same.
            if (StorePage.Length > 0)
                GamePlatform.Shell?.OpenUrl(StorePage);
            panel.SetActive(false);
        };
        panel.SetActive(false);
        return panel;
    }

    private static void Icon(Scene scene, SceneObject parent, string name, string sprite, Vector2 at)
    {
        var o = scene.CreateUiObject(name, parent);
        o.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(56, 56), at, new Vector2(0.5f, 0f));
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        // Keeps the picture out of pointer hits, as it is only decoration.
        image.RaycastTarget = false;
    }
}
