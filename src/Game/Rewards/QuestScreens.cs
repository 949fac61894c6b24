/*
 * Lays out the guide panel and the quest screen in code and ties their buttons to the behaviours
 * that answer them. Install runs both builders inside one Scene.Build call and returns the
 * finished behaviours in a QuestWidgets. The builders only create objects, fill the behaviours'
 * public fields and hook up clicks; progress, captions and what is visible are left to the
 * behaviours, as in DailyQuest.UpdateUI. Parts that depend on progress therefore start hidden.
 * Daily and repeat rows share RowBase, CountBar and ClaimButton, and differ in where the bar and
 * button sit and which claim method a click calls.
 */
using System.Globalization;
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell.Hud;
using IdleAngel.Game.Stages;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Rewards;

/// <summary>What <see cref="QuestScreens.Install"/> made.</summary>
public sealed class QuestWidgets
{
    public required TutorialQuest Tutorial { get; init; }
    public required QuestTab Tabs { get; init; }
    /// <summary>
    /// The position in the array is the quest's index: Daily[2] is the object named "DailyQuest2"
    /// and has index 2. Repeat follows the same rule.
    /// </summary>
    public required DailyQuest[] Daily { get; init; }
    public required DailyReward Bonus { get; init; }
    public required RepeatQuest[] Repeat { get; init; }
}

/// <summary>
/// Builds the guide chain's panel on the main screen and the quest screen: the daily tab (the
/// all-six bonus and six rows) and the repeat tab (twelve rows in a scrolled list). Scripts reach
/// them by name: "CompletePanel" claims the guide step, "QuestTab0"/"QuestTab1" switch the tabs,
/// "DailyQuest2", "RepeatQuest9" and "DailyReward" claim.
/// </summary>
public static class QuestScreens
{
    /// <summary>
    /// Rows are stacked at a step of RowHeight + RowGap, 117 + 6 = 123 pixels, in both tabs.
    /// </summary>
    public const float RowHeight = 117f;
    private const float RowGap = 6f;
    private const float BonusHeight = 120f;
    /// <summary>
    /// The width of the bonus card and of the rows, and also the width shared out among the tabs.
    /// </summary>
    private const float PageWidth = 640f;

    /// <summary>Where the guide panel sits: between the side columns, just above the growth menu.</summary>
    public static readonly Vector2 TutorialCentre = new(345, 710);
    /// <summary>
    /// Around the centre above, this covers x 96 to 594 and y 662 to 758. The offsets in
    /// BuildTutorialPanel are fitted to this size, so change them together.
    /// </summary>
    public static readonly Vector2 TutorialSize = new(498, 96);

    private static readonly Rgba Gold = Rgba.Parse("#F4E0A2");
    private static readonly Rgba Pale = new(232, 236, 248);

    /// <summary>
    /// Builds everything and returns the behaviours. A null ui is allowed: the tabs are then built
    /// without notification dots.
    /// </summary>
    public static QuestWidgets Install(Scene scene, SceneObject canvas, SceneObject questPanel, UIManager? ui)
    {
        // Assigned inside the callback, so the return below relies on Build having run it by then.
        QuestWidgets widgets = null!;
        scene.Build(() =>
        {
            var tutorial = BuildTutorialPanel(scene, canvas);
            var (tabs, daily, bonus, repeat) = BuildQuestScreen(scene, questPanel, ui);
            widgets = new QuestWidgets { Tutorial = tutorial, Tabs = tabs, Daily = daily, Bonus = bonus, Repeat = repeat };
        });
        return widgets;
    }

    // ------------------------------------------------------------------ the guide panel

    private static TutorialQuest BuildTutorialPanel(Scene scene, SceneObject canvas)
    {
        var panel = Ui(scene, "TutorialQuest", canvas);
        panel.At(TutorialCentre.X, TutorialCentre.Y, TutorialSize.X, TutorialSize.Y);
        var back = panel.AddComponent<Image>();
        back.Sprite = "ui/Quest/guide";
        // The background takes no taps; claiming belongs to the button on the overlay built
        // further down.
        back.RaycastTarget = false;
        var quest = panel.AddComponent<TutorialQuest>();

        // The title and the step's two lines take the width; the step number heads the reward column.
        quest.TitleText = Text(scene, panel, "TitleText", new Vector2(10, 4), new Vector2(372, 26), 22, Rgba.White, TextAlign.MiddleLeft, bold: true);
        // At size 22 the Text helper's shrink floor is 22 / 22 = 1, so a long step text can't get
        // smaller. Wrapping onto a second line in the 66-pixel box is what makes it fit.
        quest.InfoText = Text(scene, panel, "InfoText", new Vector2(10, 29), new Vector2(372, 66), 22, Pale, TextAlign.MiddleLeft, bold: false);
        quest.InfoText.WordWrap = true;

        // The column is 110 wide and ends 4 from the right edge, so it starts at 498 - 4 - 110 =
        // 384, just past the texts, which end at 10 + 372 = 382. Its three parts stack to the full
        // 90: number 0 to 26, icon 28 to 62, amount 64 to 90.
        var reward = Ui(scene, "Reward", panel);
        reward.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(110, 90), new Vector2(-4, 0));
        quest.QuestLevelText = Text(scene, reward, "QuestLevelText", new Vector2(0, 0), new Vector2(110, 26), 22, Gold, TextAlign.MiddleCenter, bold: true);
        var icon = Ui(scene, "RewardIcon", reward);
        icon.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(34, 34), new Vector2(0, 28));
        NoTaps(icon.AddComponent<Image>()).Sprite = "ui/icon_dia";
        quest.RewardText = Text(scene, reward, "RewardText", new Vector2(0, 64), new Vector2(110, 26), 22, Gold, TextAlign.MiddleCenter, bold: true);
        // Each fits at its size: the longest title and a two-digit reward are measured against these widths.
        foreach (var label in new[] { quest.TitleText, quest.QuestLevelText, quest.RewardText })
            label.BestFit = false;

        // The panel fades in with each new step.
        var animator = panel.AddComponent<Animator>();
        // The clip and the tween state are registered under the same name, taken from
        // TutorialQuest's constant, and the tween is given this animator. Keep the names equal
        // when adding a state.
        animator.AddState(new AnimationClip(TutorialQuest.SetQuestPanelState, 6, 12f, loop: false));
        var tween = panel.AddComponent<UiTween>();
        tween.Animator = animator;
        tween.RestAlpha = 1f;
        tween.AddState(TutorialQuest.SetQuestPanelState, 0f, (0f, 0f), (0.5f, 1f));
        quest.QuestPanelAnimator = animator;

        // The done overlay: the whole panel becomes the claim button.
        var done = Ui(scene, "CompletePanel", panel);
        done.Rect!.Fill();
        done.AddComponent<Image>().Sprite = "ui/Quest/guide_done";
        // The overlay's own image keeps its taps, unlike the stamp's, because it is the surface of
        // this button.
        done.AddComponent<Button>().Click += quest.QuestComplete;
        var stamp = Ui(scene, "CompleteStamp", done);
        stamp.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(64, 64), new Vector2(14, 0));
        NoTaps(stamp.AddComponent<Image>()).Sprite = "ui/Quest/stamp";
        var claim = Text(scene, done, "CompleteText", new Vector2(84, 0), new Vector2(300, 80), 30, Rgba.White, TextAlign.MiddleLeft, bold: true);
        claim.Text = DailyQuest.Claimable;
        var doneAnimator = done.AddComponent<Animator>();
        doneAnimator.AddState(new AnimationClip(TutorialQuest.QuestCompleteState, 4, 12f, loop: false));
        doneAnimator.AddState(new AnimationClip(TutorialQuest.CompleteAniState, 12, 12f, loop: false));
        var doneTween = done.AddComponent<UiTween>();
        doneTween.Animator = doneAnimator;
        doneTween.RestAlpha = 1f;
        doneTween.AddState(TutorialQuest.QuestCompleteState, 0f, (0f, 0f), (0.3f, 1f));
        // The pairs are time and alpha: the overlay stays fully visible until 0.6, then fades to
        // nothing at 1.
        doneTween.AddState(TutorialQuest.CompleteAniState, 18f, (0f, 1f), (0.6f, 1f), (1f, 0f));
        // Hidden only after it is fully built; TutorialQuest gets it through CompletePanel.
        done.SetActive(false);
        quest.CompletePanel = done;
        return quest;
    }

    // ------------------------------------------------------------------ the quest screen

    private static (QuestTab, DailyQuest[], DailyReward, RepeatQuest[]) BuildQuestScreen(Scene scene, SceneObject panel, UIManager? ui)
    {
        // Tab widths and array sizes follow this list, but the page names, the pages filled below
        // and the page hidden at the end assume exactly two entries.
        string[] titles = ["일일 퀘스트", "반복 퀘스트"];
        var tabs = panel.AddComponent<QuestTab>();
        var images = new Image[titles.Length];
        var texts = new Label[titles.Length];
        var selects = new SceneObject[titles.Length];
        var pages = new SceneObject[titles.Length];
        for (var i = 0; i < titles.Length; i++)
        {
            // Two titles give 320 each. A tab is drawn 8 narrower, so the first covers x 20 to 332
            // and the second starts at 340.
            var width = PageWidth / titles.Length;
            var tab = Ui(scene, "QuestTab" + i.ToString(CultureInfo.InvariantCulture), panel);
            tab.Rect!.Place(Vector2.Zero, new Vector2(width - 8, 60), new Vector2(20 + i * width, 80), Vector2.Zero);
            images[i] = tab.AddComponent<Image>();
            images[i].Sprite = "ui/Quest/tab" + i.ToString(CultureInfo.InvariantCulture) + "_off";
            // A copy for each pass of the loop. The lambda would otherwise capture the shared i,
            // which is 2 once the loop ends, and every tab would ask for a page that doesn't
            // exist.
            var index = i;
            tab.AddComponent<Button>().Click += () => tabs.ImageTab(index);
            var select = Ui(scene, "Selected", tab);
            select.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(width - 40, 6), new Vector2(0, -4));
            var bar = NoTaps(select.AddComponent<Image>());
            bar.Sprite = "ui/white";
            bar.Color = Gold;
            var caption = Ui(scene, "Caption", tab);
            caption.Rect!.Fill();
            texts[i] = caption.AddComponent<Label>();
            texts[i].Text = titles[i];
            texts[i].FontSize = 28;
            texts[i].Bold = true;
            texts[i].BestFit = true;
            texts[i].MinFontScale = 22f / 28f;
            selects[i] = select;
            var page = Ui(scene, i == 0 ? "DailyQuestPanel" : "RepeatQuestPanel", panel);
            // The tabs end at 80 + 60 = 140, so the inset of 150 leaves 10 pixels between them and
            // the page.
            page.Rect!.Fill(20, 150, 20, 20);
            pages[i] = page;
            // The dots go into slots 9 and 10 of the manager's array, which must already be long
            // enough to hold them.
            if (ui is not null)
                ui.NotiPaels[9 + i] = Dot(scene, tab, 9 + i);
        }
        tabs.TabImages = images;
        tabs.TabTexts = texts;
        tabs.SelectImages = selects;
        tabs.Panels = pages;

        var bonus = BuildBonus(scene, pages[0]);
        var daily = new DailyQuest[QuestCounter.DailyCount];
        // The rows start below the bonus card: row 0 at 120 + 6 = 126, row 5 at 126 + 5 × 123 =
        // 741.
        for (var n = 0; n < daily.Length; n++)
            daily[n] = DailyRow(scene, pages[0], n, BonusHeight + RowGap + n * (RowHeight + RowGap));

        var view = Ui(scene, "RepeatQuestList", pages[1]);
        view.Rect!.Fill();
        var scroll = view.AddComponent<ScrollRect>();
        var content = Ui(scene, "RepeatQuestContent", view);
        scroll.Content = content;
        // Twelve steps of 123 make 1476, which counts the gap after the last row too. The rows are
        // placed with the same step, so both must change together.
        scroll.ContentHeight = QuestCounter.RepeatCount * (RowHeight + RowGap);
        var repeat = new RepeatQuest[QuestCounter.RepeatCount];
        for (var n = 0; n < repeat.Length; n++)
            repeat[n] = RepeatRow(scene, content, n, n * (RowHeight + RowGap));
        // Only the daily page starts visible; the repeat page is hidden after its rows are in
        // place.
        pages[1].SetActive(false);
        return (tabs, daily, bonus, repeat);
    }

    private static DailyReward BuildBonus(Scene scene, SceneObject page)
    {
        var card = Ui(scene, "DailyReward", page);
        card.Rect!.Place(Vector2.Zero, new Vector2(PageWidth, BonusHeight), Vector2.Zero, Vector2.Zero);
        var bonus = card.AddComponent<DailyReward>();
        bonus.BackImage = card.AddComponent<Image>();
        bonus.BackImage.Sprite = "ui/Quest/default";
        // The whole card is the button, so its background keeps its taps while the icon and the
        // cover let them through. A tap on a covered card still reaches OnClickReward, which
        // returns because the bonus is taken.
        var button = card.AddComponent<Button>();
        button.Click += bonus.OnClickReward;
        bonus.ClaimButton = button;

        var icon = Ui(scene, "IconImage", card);
        icon.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(84, 84), new Vector2(24, 0));
        bonus.IconImage = NoTaps(icon.AddComponent<Image>());
        bonus.IconImage.Sprite = "ui/Quest/bonus";
        var caption = Text(scene, card, "BonusCaption", new Vector2(124, 14), new Vector2(480, 40), 26, Rgba.White, TextAlign.MiddleLeft, bold: false);
        caption.Text = "일일 퀘스트 모두 완료 시";
        // The amount is written once here from QuestTable.DailyBonus, the same value OnClickReward
        // pays; DailyReward later changes only this label's alpha.
        bonus.RewardText = Text(scene, card, "RewardText", new Vector2(124, 58), new Vector2(480, 48), 34, Gold, TextAlign.MiddleLeft, bold: true);
        bonus.RewardText.Text = "다이아 " + QuestTable.DailyBonus.ToString(CultureInfo.InvariantCulture) + "개";

        var taken = Ui(scene, "IsGetRewardPanel", card);
        taken.Rect!.Fill();
        var shade = NoTaps(taken.AddComponent<Image>());
        shade.Sprite = "ui/white";
        shade.Color = new Rgba(10, 12, 24, 150);
        var takenText = Text(scene, taken, "TakenText", new Vector2(0, 0), new Vector2(PageWidth, BonusHeight), 34, Rgba.White, TextAlign.MiddleCenter, bold: true);
        takenText.Text = DailyQuest.Taken;
        taken.SetActive(false);
        bonus.IsGetRewardPanel = taken;
        return bonus;
    }

    private static DailyQuest DailyRow(Scene scene, SceneObject page, int n, float y)
    {
        var row = RowBase(scene, page, "DailyQuest" + n.ToString(CultureInfo.InvariantCulture), y, out var back, out var title, titleWidth: 332);
        var quest = row.AddComponent<DailyQuest>();
        quest.index = n;
        quest.PanelImage = back;
        quest.TitleText = title;
        (quest.CountSlider, quest.CountText) = CountBar(scene, row, new Vector2(-20, 0));
        // The button has the same offset as the count bar, so the two overlap. DailyQuest.Show
        // keeps them apart by showing the bar while the quest runs and the button once it is
        // finished or claimed.
        quest.CompleteButton = ClaimButton(scene, row, new Vector2(-20, 0), "ui/ButtonYellow");
        quest.CompleteButton.Click += quest.GetReward;
        // Must be a child of the button: QuestRowLook.Button looks there for the first Label to
        // set its caption and colour. No text is given here because UpdateUI writes it.
        var caption = Text(scene, quest.CompleteButton.Owner, "Text", Vector2.Zero, new Vector2(180, 64), 26, Rgba.White, TextAlign.MiddleCenter, bold: true);
        caption.Outline = false;
        // Replaces the box given above, so the caption covers the button whatever its size.
        caption.Owner.Rect!.Fill();

        var reward = Ui(scene, "RewardObject", row);
        // The button reaches 20 + 180 = 200 from the right edge, so at 206 the reward stands 6
        // pixels to its left.
        reward.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(84, 90), new Vector2(-206, 0));
        var icon = Ui(scene, "Icon", reward);
        icon.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(52, 52), new Vector2(0, 4));
        NoTaps(icon.AddComponent<Image>()).Sprite = "ui/icon_dia";
        Text(scene, reward, "Amount", new Vector2(0, 58), new Vector2(84, 28), 24, Gold, TextAlign.MiddleCenter, bold: true).Text =
            QuestTable.DailyReward.ToString(CultureInfo.InvariantCulture);
        reward.SetActive(false);
        quest.RewardObject = reward;
        return quest;
    }

    private static RepeatQuest RepeatRow(Scene scene, SceneObject content, int n, float y)
    {
        // The title box ends at 22 + 400 = 422, short of the count bar, which starts at 640 - 20 -
        // 190 = 430.
        var row = RowBase(scene, content, "RepeatQuest" + n.ToString(CultureInfo.InvariantCulture), y, out var back, out var title, titleWidth: 400);
        var quest = row.AddComponent<RepeatQuest>();
        quest.index = n;
        quest.PanelImage = back;
        quest.TitleText = title;
        (quest.CountSlider, quest.CountText) = CountBar(scene, row, new Vector2(-20, -26));
        var button = ClaimButton(scene, row, new Vector2(-20, 26), "ui/ButtonPurple");
        // Here the bar and button are stacked so that both fit at once. Measured from the row's
        // middle, the bar covers -43 to -9 and the button, cut from 64 to 54 high, -1 to 53,
        // inside the row's half height of 58.5.
        button.Owner.Rect!.SizeDelta = new Vector2(180, 54);
        // The click handler is fixed at build time by the row's index. The icon below uses the
        // same test, so the picture matches the method called.
        if (QuestTable.PaysTickets(n))
            button.Click += quest.GetKey;
        else
            button.Click += quest.GetReward;
        var icon = Ui(scene, "Icon", button.Owner);
        // A small icon: an eleven-digit payout takes the rest of the button.
        icon.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(32, 32), new Vector2(10, 0));
        NoTaps(icon.AddComponent<Image>()).Sprite = QuestTable.PaysTickets(n) ? "ui/icon_key" : "ui/icon_dia";
        // Starts 2 pixels past the icon, which ends at 42, and stops at 178 of the button's 180.
        quest.RewardCountText = Text(scene, button.Owner, "RewardCountText", new Vector2(44, 0), new Vector2(134, 54), 26, Rgba.White, TextAlign.MiddleCenter, bold: true);
        button.Owner.SetActive(false);
        quest.CompleteButton = button;
        return quest;
    }

    /// <summary>A row's background and its two-line title on the left.</summary>
    private static SceneObject RowBase(Scene scene, SceneObject parent, string name, float y, out Image back, out Label title, float titleWidth)
    {
        var row = Ui(scene, name, parent);
        row.Rect!.Place(Vector2.Zero, new Vector2(PageWidth, RowHeight), new Vector2(0, y), Vector2.Zero);
        // Handed back because the row's behaviour keeps it as PanelImage, whose sprite DailyQuest
        // swaps as the state changes.
        back = NoTaps(row.AddComponent<Image>());
        back.Sprite = "ui/Quest/list_default";
        title = Text(scene, row, "TitleText", new Vector2(22, 6), new Vector2(titleWidth, RowHeight - 12), 30, Rgba.White, TextAlign.MiddleLeft, bold: false);
        return row;
    }

    /// <summary>The progress bar with its count over it, at the row's right.</summary>
    private static (Slider, Label) CountBar(Scene scene, SceneObject row, Vector2 offset)
    {
        var bar = Ui(scene, "CountSlider", row);
        bar.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(190, 34), offset);
        var slider = bar.AddComponent<Slider>();
        // The slider only displays progress, so it can be neither dragged nor tapped.
        slider.Interactable = false;
        slider.RaycastTarget = false;
        slider.FillColor = new Rgba(240, 176, 60);
        slider.BackColor = new Rgba(16, 18, 34, 220);
        // A child of the bar, so hiding the slider's object hides the count as well.
        var count = Text(scene, bar, "CountText", Vector2.Zero, new Vector2(190, 34), 22, Rgba.White, TextAlign.MiddleCenter, bold: true);
        count.Owner.Rect!.Fill();
        return (slider, count);
    }

    /// <summary>
    /// Returns a hidden button with no click handler; the caller adds the one its row needs. The
    /// image sits on the button's own object, where QuestRowLook.Button looks for it to change the
    /// sprite.
    /// </summary>
    private static Button ClaimButton(Scene scene, SceneObject row, Vector2 offset, string sprite)
    {
        var o = Ui(scene, "CompleteButton", row);
        o.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(180, 64), offset);
        o.AddComponent<Image>().Sprite = sprite;
        var button = o.AddComponent<Button>();
        o.SetActive(false);
        return button;
    }

    private static SceneObject Dot(Scene scene, SceneObject tab, int index)
    {
        var dot = Ui(scene, "NotiDot" + index.ToString(CultureInfo.InvariantCulture), tab);
        dot.Rect!.Place(new Vector2(1f, 0f), new Vector2(24, 24), new Vector2(-6, 6));
        NoTaps(dot.AddComponent<Image>()).Sprite = "ui/dot";
        dot.SetActive(false);
        return dot;
    }

    /// <summary>
    /// Makes an empty label placed by its top-left corner in the parent; the caller or the
    /// behaviour supplies the text.
    /// </summary>
    private static Label Text(Scene scene, SceneObject parent, string name, Vector2 offset, Vector2 size, float fontSize, Rgba color, TextAlign align, bool bold)
    {
        var o = Ui(scene, name, parent);
        o.Rect!.Place(Vector2.Zero, size, offset, Vector2.Zero);
        var label = o.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Align = align;
        label.Bold = bold;
        label.BestFit = true;
        // Text may shrink to 22 but no further: size 34 gets a floor of about 0.65. The cap of 1
        // keeps sizes below 22 from getting a floor larger than the text itself.
        label.MinFontScale = MathF.Min(1f, 22f / fontSize);
        return label;
    }

    /// <summary>
    /// Returns the same image, so the call can be chained while a component is being added.
    /// </summary>
    private static Image NoTaps(Image image)
    {
        image.RaycastTarget = false;
        return image;
    }

    private static SceneObject Ui(Scene scene, string name, SceneObject parent) => scene.CreateUiObject(name, parent);
}
