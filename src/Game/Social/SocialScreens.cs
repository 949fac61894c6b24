/*
 * Builds the chat, ranking and PVP screens in code and joins them to the behaviours that drive
 * them. SocialScreens.Build makes the root and the manager object, lets BuildChat and BuildRanking
 * fill one SocialParts, adds the uploader, the chat notice and the PVP screens itself, and hands
 * the filled object back. Behaviours are added first and given their references by field
 * assignment afterwards, so the objects a step refers to must be built before it. RankList and Row
 * make the repeated parts of both rankings on top of the small helpers at the end.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Shell.Hud;
using IdleAngel.Game.Stages;

namespace IdleAngel.Game.Social;

/// <summary>What <see cref="SocialScreens.Build"/> made.</summary>
public sealed class SocialParts
{
    /// <summary>
    /// The null! only silences the nullable warning: a field holds null until its build step has
    /// run. BuildChat sets Chat, ChatControl, ChatWindow and NonInternetPanel, BuildRanking sets
    /// both ranking managers, RankTab and RankPanel, and Build sets the rest, so no step may read a
    /// field that a later one fills.
    /// </summary>
    public ChatManager Chat = null!;
    public ChatControll ChatControl = null!;
    public ChatNoti ChatNoti = null!;
    public RankManager Ranking = null!;
    public PVP_RankManager PvpRanking = null!;
    public RankTab RankTab = null!;
    public PvpParts Pvp = null!;
    public StageRankUploader Uploader = null!;
    public SceneObject ChatWindow = null!;
    public SceneObject RankPanel = null!;
    public SceneObject NonInternetPanel = null!;
}

/// <summary>
/// Builds the social screens of the game scene: the chat button with the chat window above the
/// bottom bar, the no-connection notice, the ranking button with its panel of two tabs (the stage
/// ranking and the PVP ranking, 100 rows each and the player's own row), and the PVP menu, match
/// screen and stage. Scripts reach them by the object names used here ("ChatButton", "Input_text",
/// "SendButton", "ChatCloseButton", "Button_Rank", "RankPanel", "RankTab1", "RankRow0",
/// "PvpRankRow0"…). The managers live on an object of their own, so they keep running whatever
/// the screen shows.
/// </summary>
public static class SocialScreens
{
    /// <summary>
    /// Distance from the top of one ranking row to the top of the next. Rows are drawn 4 lower than
    /// this, 92 high, which leaves the gap between them. Both ranking managers receive the same
    /// value, so placement and scrolling arithmetic share one number.
    /// </summary>
    public const float RowHeight = 96f;

    private static readonly Rgba Ink = new(90, 60, 30);
    private static readonly Rgba Dark = new(50, 38, 28);
    private static readonly Rgba Gold = Rgba.Parse("#F4E0A2");

    /// <summary>Builds the chat and the ranking; the scene's composer makes their panels ones the back key closes.</summary>
    public static SocialParts Build(Scene scene, SceneObject canvas)
    {
        var parts = new SocialParts();
        scene.Build(() =>
        {
            var root = Ui(scene, "Social", canvas);
            root.Rect!.Fill();
            var managers = scene.CreateObject("SocialManager");
            BuildChat(scene, root, managers, parts);
            BuildRanking(scene, canvas, root, parts);
            parts.Uploader = managers.AddComponent<StageRankUploader>();
            parts.ChatNoti = managers.AddComponent<ChatNoti>();
            parts.Pvp = PvpScreens.Build(scene, canvas);
        });
        return parts;
    }

    // ------------------------------------------------------------------ chat

    private static void BuildChat(Scene scene, SceneObject root, SceneObject managers, SocialParts parts)
    {
        // The chat button at the top left, the ranking button's twin on the right; a dot tells of new lines.
        var bar = RoundButton.Build(scene, root, "ChatButton", "ui/menu_chat", "채팅", 54, 186, 64, 84, 22);
        // This lookup and the one below rest on RoundButton.Build putting a Button on the object
        // it returns and a child named "Icon" under it; the null-forgiving marks would hide a
        // change there until the scene is built.
        var button = bar.GetComponent<Button>()!;
        var dot = Ui(scene, "ChatUnreadDot", bar.Find("Icon")!);
        // With y counted downwards, anchor (1, 0) is the icon's top right corner.
        dot.Rect!.Place(new Vector2(1f, 0f), new Vector2(22, 22), new Vector2(-2, 2));
        NoTaps(dot.AddComponent<Image>()).Sprite = "ui/dot";
        dot.SetActive(false);

        var window = Ui(scene, "ChatWindow", root);
        window.Rect!.Place(Vector2.Zero, new Vector2(700, 412), new Vector2(10, 768), Vector2.Zero);
        window.AddComponent<Image>().Sprite = "ui/chat_window";
        var title = Label(scene, window, "ChatTitle", 28, Gold, TextAlign.MiddleLeft);
        title.Owner.Rect!.Place(Vector2.Zero, new Vector2(300, 44), new Vector2(22, 8), Vector2.Zero);
        title.Text = "채팅";
        title.Bold = true;
        var close = Ui(scene, "ChatCloseButton", window);
        close.Rect!.Place(new Vector2(1f, 0f), new Vector2(52, 52), new Vector2(-8, 4));
        close.AddComponent<Image>().Sprite = "ui/icon_close";
        var closeButton = close.AddComponent<Button>();

        // The window is 412 high: the log takes 60 to 332, the input and send button 344 to 400,
        // and 12 stay free below. Across, the input ends at 556 and the button runs from 566 to
        // 684, level with the log's right edge (16 + 668).
        var view = Ui(scene, "ChatLog", window);
        view.Rect!.Place(Vector2.Zero, new Vector2(668, 272), new Vector2(16, 60), Vector2.Zero);
        var scroll = view.AddComponent<ScrollRect>();
        var content = Ui(scene, "ChatLogContent", view);
        // The whole log is a single label. The scroll view gets it as FitLabel and ChatManager as
        // test_text, so both references must be changed together.
        var log = content.AddComponent<Label>();
        log.FontSize = 24;
        log.Align = TextAlign.UpperLeft;
        log.WordWrap = true;
        // Light text on the dark window needs no rim, and a long log is drawn once, not nine times.
        log.Outline = false;
        scroll.Content = content;
        scroll.FitLabel = log;
        scroll.FollowEnd = true;

        var input = Ui(scene, "Input_text", window);
        input.Rect!.Place(Vector2.Zero, new Vector2(540, 56), new Vector2(16, 344), Vector2.Zero);
        var box = input.AddComponent<TextInput>();
        box.Placeholder = "메시지를 입력하세요";
        box.FontSize = 24;
        var send = Ui(scene, "SendButton", window);
        send.Rect!.Place(Vector2.Zero, new Vector2(118, 56), new Vector2(566, 344), Vector2.Zero);
        send.AddComponent<Image>().Sprite = "ui/button_blue";
        var sendButton = send.AddComponent<Button>();
        Label(scene, send, "Caption", 26, Rgba.White, TextAlign.MiddleCenter).Text = "전송";

        var animator = window.AddComponent<Animator>();
        // 3 frames at 12 a second last 0.25 seconds, the time of the last key in the tween states
        // below. Change the clip and the keys together.
        animator.AddState(new AnimationClip(ChatControll.OpenState, 3, 12f, loop: false));
        animator.AddState(new AnimationClip(ChatControll.CloseState, 3, 12f, loop: false));
        var tween = window.AddComponent<UiTween>();
        tween.Animator = animator;
        tween.RestAlpha = 1f;
        // Rises from 60 px below into place while it fades in; sinks back out when closed.
        window.Rect.AnchoredPosition += new Vector2(0, 60);
        // The pairs are seconds and alpha. The window now rests at y 828 (768 + 60), opening
        // carries it 60 up to 768 and closing undoes that with -60, so the resting offset and both
        // distances must stay equal in size.
        tween.AddState(ChatControll.OpenState, 60f, (0f, 0f), (0.25f, 1f));
        tween.AddState(ChatControll.CloseState, -60f, (0f, 1f), (0.25f, 0f));
        window.SetActive(false);

        // A child of the root and not of the chat window, so it can be shown while the chat is
        // closed. It sits centred on a width of 720: 125 + 470 + 125.
        var offline = Ui(scene, "NonInternetPanel", root);
        offline.Rect!.Place(Vector2.Zero, new Vector2(470, 52), new Vector2(125, 444), Vector2.Zero);
        NoTaps(offline.AddComponent<Image>()).Sprite = "ui/offline_bar";
        var offlineIcon = Ui(scene, "OfflineIcon", offline);
        offlineIcon.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(40, 40), new Vector2(8, 0));
        NoTaps(offlineIcon.AddComponent<Image>()).Sprite = "ui/icon_offline";
        var offlineText = Label(scene, offline, "NonInternetText", 21, Rgba.White, TextAlign.MiddleLeft);
        // The left inset of 56 keeps the text clear of the icon, which is 40 wide and set 8 in
        // from the edge.
        offlineText.Owner.Rect!.Fill(56, 0, 10, 0);
        offline.SetActive(false);

        // ChatManager and ChatControll sit on the manager object, so switching the window off does
        // not switch them off with it.
        var chat = managers.AddComponent<ChatManager>();
        chat.test_text = log;
        chat.Input_text = box;
        chat.NonInternetPanel = offline;
        chat.NonInternetText = offlineText;
        chat.UnreadDot = dot;
        chat.LogScroll = scroll;
        var control = managers.AddComponent<ChatControll>();
        control.ani = animator;
        control.Window = window;
        control.LogScroll = scroll;
        control.UnreadDot = dot;
        chat.Control = control;
        // The chat button and the window's close button share one handler, so OnClick itself has
        // to tell opening from closing.
        button.Click += control.OnClick;
        closeButton.Click += control.OnClick;
        sendButton.Click += chat.Go;
        // The isOpen test keeps an edit that ends after the chat was closed from sending its text.
        box.EndEdit += _ =>
        {
            // Enter sends, as in any chat; leaving the box by a tap elsewhere does not.
            if (scene.Input.EnterPressed && control.isOpen)
                chat.Go();
        };
        parts.Chat = chat;
        parts.ChatControl = control;
        parts.ChatWindow = window;
        parts.NonInternetPanel = offline;
    }

    // ------------------------------------------------------------------ ranking

    private static void BuildRanking(Scene scene, SceneObject canvas, SceneObject root, SocialParts parts)
    {
        // The panel hangs from the canvas while its opening button hangs from the Social root, so
        // hiding the root would leave an open panel showing.
        var panel = Ui(scene, "RankPanel", canvas);
        panel.Rect!.Fill(20, 130, 20, 110);
        panel.AddComponent<Image>().Sprite = "ui/panel";
        var title = Label(scene, panel, "Title", 32, Ink, TextAlign.MiddleCenter);
        title.Owner.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(500, 50), new Vector2(0, 14));
        title.Text = "랭킹";
        var close = Ui(scene, "CloseButton", panel);
        close.Rect!.Place(new Vector2(1f, 0f), new Vector2(64, 64), new Vector2(-8, 8));
        close.AddComponent<Image>().Sprite = "ui/icon_close";
        close.AddComponent<Button>();
        // No Click handler is joined here, unlike the chat's buttons: ShowPanel carries the target
        // panel, and isShow false makes this the closing end. The opening button below leaves
        // isShow at its default.
        var closer = close.AddComponent<ShowPanel>();
        closer.Panel = panel;
        closer.isShow = false;
        panel.AddComponent<BackKey>();

        // The order here fixes the tab indices: 0 is the stage ranking and 1 the PVP ranking. The
        // arrays below take their length from it, and tabs.Panels must list the screens in the
        // same order.
        string[] tabNames = ["스테이지 랭킹", "PVP 랭킹"];
        var selects = new SceneObject[tabNames.Length];
        var tabImages = new Image[tabNames.Length];
        var tabTexts = new Label[tabNames.Length];
        var tabButtons = new Button[tabNames.Length];
        for (var t = 0; t < tabNames.Length; t++)
        {
            var tab = Ui(scene, "RankTab" + t, panel);
            // Tabs are 220 wide and 230 apart, so they start at 20 and 250 with a gap of 10. They
            // end at 132, just above the screens, which begin at 140.
            tab.Rect!.Place(Vector2.Zero, new Vector2(220, 56), new Vector2(20 + t * 230, 76), Vector2.Zero);
            tabImages[t] = tab.AddComponent<Image>();
            tabImages[t].Sprite = "ui/tab";
            tabButtons[t] = tab.AddComponent<Button>();
            selects[t] = Ui(scene, "Selected", tab);
            selects[t].Rect!.Fill();
            NoTaps(selects[t].AddComponent<Image>()).Sprite = "ui/tab_on";
            tabTexts[t] = Label(scene, tab, "Caption", 24, Rgba.White, TextAlign.MiddleCenter);
            tabTexts[t].Text = tabNames[t];
        }

        var (stage, rows, own, scroll) = RankList(scene, panel, "StageRankPanel", "RankList", "RankRow", "MyRankRow");
        var (pvp, pvpRows, pvpOwn, pvpScroll) = RankList(scene, panel, "PvpRankPanel", "PvpRankList", "PvpRankRow", "MyPvpRankRow");

        // One text serves both rankings: the two managers and RankTab hold the same object, so a
        // change by one shows for the others. It belongs to the panel, not to a screen, and
        // therefore stays independent of which screen is on.
        var loading = Ui(scene, "LoadingText", panel);
        loading.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(600, 60), new Vector2(0, 480));
        var loadingLabel = loading.AddComponent<Label>();
        loadingLabel.Text = "랭킹을 불러오는 중...";
        loadingLabel.FontSize = 28;
        loadingLabel.Color = Ink;
        loadingLabel.Outline = false;

        // Each ranking manager sits on its own screen and not on SocialManager, so it is switched
        // on and off with that screen.
        var manager = stage.AddComponent<RankManager>();
        manager.myRankObject = own;
        manager.RankObjects = rows;
        manager.LoadingText = loading;
        manager.ListScroll = scroll;
        manager.RowHeight = RowHeight;
        var pvpManager = pvp.AddComponent<PVP_RankManager>();
        pvpManager.myRankObject = pvpOwn;
        pvpManager.RankObjects = pvpRows;
        pvpManager.LoadingText = loading;
        pvpManager.ListScroll = pvpScroll;
        pvpManager.RowHeight = RowHeight;
        var tabs = panel.AddComponent<RankTab>();
        tabs.SelectImages = selects;
        tabs.TabImages = tabImages;
        tabs.TabTexts = tabTexts;
        tabs.Panels = [stage, pvp];
        tabs.LoadingText = loading;
        for (var t = 0; t < tabButtons.Length; t++)
        {
            // The copy gives each handler its own number. Capturing t itself would leave both
            // handlers reading its value after the loop, 2, which is past the last tab.
            var index = t;
            tabButtons[t].Click += () => tabs.ImageTab(index);
        }
        // The screens are switched off separately from the panel, so showing the panel alone
        // brings up neither list; one of them has to be switched on as well.
        stage.SetActive(false);
        pvp.SetActive(false);
        panel.SetActive(false);

        // Mirrors the chat button: 54 from the left there, 666 here, which is 54 short of 720, at
        // the same height.
        var open = RoundButton.Build(scene, root, "Button_Rank", "ui/menu_rank", "랭킹", 666, 186, 64, 84, 22);
        open.AddComponent<ShowPanel>().Panel = panel;

        parts.Ranking = manager;
        parts.PvpRanking = pvpManager;
        parts.RankTab = tabs;
        parts.RankPanel = panel;
    }

    /// <summary>One ranking screen: a scrolled list of rows and the player's own row below it.</summary>
    private static (SceneObject Screen, RankItem[] Rows, RankItem Own, ScrollRect Scroll) RankList(
        Scene scene, SceneObject panel, string name, string list, string row, string ownRow)
    {
        var screen = Ui(scene, name, panel);
        // On a canvas 720 wide the panel's side insets leave 680 and these leave 640, the width
        // given to the list and its rows.
        screen.Rect!.Fill(20, 140, 20, 20);
        var view = Ui(scene, list, screen);
        view.Rect!.Place(Vector2.Zero, new Vector2(640, 760), Vector2.Zero, Vector2.Zero);
        var scroll = view.AddComponent<ScrollRect>();
        var content = Ui(scene, list + "Content", view);
        scroll.Content = content;
        // Row objects are made once, for the longest list. StageRanking.ShownRowsOf stops at the
        // same constant, so a list it has cut never holds more entries than there are rows.
        var rows = new RankItem[StageRanking.ShownRows];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = Row(scene, content, row + i, "ui/rank_row");
            // Row 1 spans 96 to 188, and row 99, the last, 9504 to 9596.
            rows[i].Owner.Rect!.Place(Vector2.Zero, new Vector2(640, RowHeight - 4), new Vector2(0, i * RowHeight), Vector2.Zero);
        }
        // The own row is a child of the screen and not of the scrolled content, so it stays put
        // while the list moves. At 772 it lies 12 below the list's 760.
        var own = Row(scene, screen, ownRow, "ui/rank_row_me");
        own.Owner.Rect!.Place(Vector2.Zero, new Vector2(640, RowHeight - 4), new Vector2(0, 772), Vector2.Zero);
        return (screen, rows, own, scroll);
    }

    /// <summary>
    /// Builds a row without placing it: the caller sets the position. The row is returned switched
    /// off, so it stays hidden until someone fills it and switches it on.
    /// </summary>
    internal static RankItem Row(Scene scene, SceneObject parent, string name, string back)
    {
        var row = Ui(scene, name, parent);
        NoTaps(row.AddComponent<Image>()).Sprite = back;
        var item = row.AddComponent<RankItem>();
        item.RankText = Label(scene, row, "RankText", 30, Dark, TextAlign.MiddleCenter);
        item.RankText.Owner.Rect!.Place(Vector2.Zero, new Vector2(70, 92), new Vector2(8, 0), Vector2.Zero);
        item.RankText.Bold = true;
        // Shares its place with the rank text, both centred on (43, 46), and starts hidden so that
        // the number is what shows by default.
        var medal = Ui(scene, "MedalIcon", row);
        medal.Rect!.Place(Vector2.Zero, new Vector2(60, 60), new Vector2(13, 16), Vector2.Zero);
        item.MedalIcon = NoTaps(medal.AddComponent<Image>());
        medal.SetActive(false);
        item.Nickname = Label(scene, row, "Nickname", 26, Dark, TextAlign.MiddleLeft);
        item.Nickname.Owner.Rect!.Place(Vector2.Zero, new Vector2(250, 32), new Vector2(88, 8), Vector2.Zero);
        item.StageInfo1 = Label(scene, row, "StageInfo1", 20, Ink, TextAlign.MiddleLeft);
        item.StageInfo1.Owner.Rect!.Place(Vector2.Zero, new Vector2(260, 26), new Vector2(88, 42), Vector2.Zero);
        item.StageInfo2 = Label(scene, row, "StageInfo2", 17, new Rgba(130, 100, 70), TextAlign.MiddleLeft);
        item.StageInfo2.Owner.Rect!.Place(Vector2.Zero, new Vector2(260, 22), new Vector2(88, 66), Vector2.Zero);
        // Index k ties together the frame, icon and upgrade count of one worn item, so the three
        // arrays must keep the same length and order.
        item.EquipImages = new Image[4];
        item.ClassImages = new Image[4];
        item.UpgradeTexts = new Label[4];
        for (var k = 0; k < 4; k++)
        {
            // The frames start at 342, 414, 486 and 558; the last ends at 622, inside the row's
            // 640.
            var x = 342 + k * 72;
            var frame = Ui(scene, "Class" + k, row);
            frame.Rect!.Place(Vector2.Zero, new Vector2(64, 64), new Vector2(x, 14), Vector2.Zero);
            item.ClassImages[k] = NoTaps(frame.AddComponent<Image>());
            var icon = Ui(scene, "Equip" + k, frame);
            icon.Rect!.Fill(7, 7, 7, 7);
            item.EquipImages[k] = NoTaps(icon.AddComponent<Image>());
            var count = Label(scene, frame, "Upgrade" + k, 17, Rgba.White, TextAlign.MiddleRight);
            count.Owner.Rect!.Place(Vector2.Zero, new Vector2(62, 22), new Vector2(0, 46), Vector2.Zero);
            count.Outline = true;
            item.UpgradeTexts[k] = count;
        }
        row.SetActive(false);
        return item;
    }

    // ------------------------------------------------------------------ helpers

    internal static SceneObject Ui(Scene scene, string name, SceneObject parent) => scene.CreateUiObject(name, parent);

    /// <summary>
    /// Keeps decoration from being what a tap hits, and returns the same image so that the call can
    /// be chained with setting its sprite.
    /// </summary>
    internal static Image NoTaps(Image image)
    {
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The label fills its parent until the caller places it through Owner.Rect. The outline
    /// follows from the colour's sum: Ink gives 180 and gets none, Gold gives 244 + 224 + 162 = 630
    /// and gets one. It is decided once, so a later colour change leaves it as it was.
    /// </summary>
    internal static Label Label(Scene scene, SceneObject parent, string name, float size, Rgba color, TextAlign align)
    {
        var o = Ui(scene, name, parent);
        o.Rect!.Fill();
        var label = o.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        // Dark text on the light panels reads better without the rim.
        label.Outline = color.R + color.G + color.B > 400;
        return label;
    }
}
