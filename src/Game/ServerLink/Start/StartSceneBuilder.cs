/*
 * Lays out the start scene in code and wires its controls to the scripts behind them. Build first
 * creates the canvas and the scripts QuitButton, StartGame and StartGameButton, then calls a
 * private builder for the larger panels, passing in the script whose methods the panel's buttons
 * call. The builders mostly hand their panel back, and Build stores it in a field of the script
 * that works with it. That fixes the order: scripts come before the panels that hook into them,
 * and the panel fields are filled last.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Shell.Hud;
using static IdleAngel.Game.Shell.DialogKit;

namespace IdleAngel.Game.ServerLink.Start;

/// <summary>
/// Builds the start scene: the title with the start and sign-in buttons, the nickname panel, the
/// cloud-save offer, the update, no-connection and quit panels, the busy overlays, the loading
/// panel and the logo shown first. Scripts reach the controls by these object names.
/// </summary>
public static class StartSceneBuilder
{
    public const string StartButtonName = "StartButton";
    public const string LoginButtonName = "LoginButton";
    public const string NicknamePanelName = "SetNicknamePanel";
    public const string NicknameInputName = "NicknameInput";
    public const string NicknameConfirmName = "NicknameConfirmButton";
    public const string HangulToggleName = "HangulToggle";
    public const string DataPanelName = "DataPanel";
    public const string DataConfirmName = "DataConfirmButton";
    public const string NonInternetPanelName = "NonInternetPanel";
    public const string UpdatePanelName = "UpdatePanel";
    public const string StartLoadingPanelName = "StartLoadingPanel";
    public const string LoadingPanelName = "LoadingPanel";
    public const string LogoPanelName = "LogoPanel";

    /// <summary>The store page of the update panel (IDLEANGEL_STORE_URL); none by default.</summary>
    public static string StorePage => Rewards.RewardsInstaller.StorePage;

    private static readonly Rgba Brown = DialogKit.Brown;
    private static readonly Rgba Gold = Rgba.Parse("#F4E0A2");

    public static void Build(Scene scene)
    {
        scene.Build(() =>
        {
            var canvas = scene.CreateUiObject("Canvas");
            canvas.Rect!.Fill();
            scene.CreateObject("SoundManager").AddComponent<SoundManager>();
            // Created ahead of the panels because their close, quit and retry buttons take its
            // methods as click handlers.
            var quitButtons = canvas.AddComponent<QuitButton>();

            var background = scene.CreateUiObject("TitleBackground", canvas);
            background.Rect!.Fill();
            background.AddComponent<Image>().Sprite = "ui/title_bg";
            var logo = scene.CreateUiObject("Logo", canvas);
            logo.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(600, 340), new Vector2(0, 170));
            var logoImage = logo.AddComponent<Image>();
            logoImage.Sprite = "ui/logo";
            logoImage.PreserveAspect = true;
            // The picture is decoration, so it is kept from catching taps.
            logoImage.RaycastTarget = false;
            var title = Text(scene, canvas, "TitleText", "Idle Angel", 72, new Vector2(0, 500), new Vector2(640, 100), Gold);
            title.Bold = true;
            // Splits the number into major, minor and patch by integer division: 123 gives "ver
            // 1.2.3" and 1205 gives "ver 12.0.5". Minor and patch have one digit each, so going
            // past 9 carries into the part before.
            var version = Text(scene, canvas, "VersionText", "ver " + (StartGame.BuildVersion / 100) + "." + (StartGame.BuildVersion / 10 % 10) + "." + (StartGame.BuildVersion % 10), 22, new Vector2(0, -20), new Vector2(300, 40), Rgba.White);
            // Text places a label from the top centre of its parent, so this second Place moves it
            // to the bottom right corner, 20 in from both edges. The position passed to Text above
            // does not last.
            version.Owner.Rect!.Place(new Vector2(1f, 1f), new Vector2(300, 40), new Vector2(-20, -20));
            version.Align = TextAlign.MiddleRight;

            var start = Button(scene, canvas, StartButtonName, "게임 시작", "ui/button", new Vector2(0, 860), new Vector2(380, 110), 44);
            // The start button covers 860 to 970 from the top, which leaves a gap of 30 before
            // this one at 1000.
            var login = Button(scene, canvas, LoginButtonName, "로그인", "ui/button_purple", new Vector2(0, 1000), new Vector2(300, 84), 32);

            var controller = canvas.AddComponent<StartGame>();
            login.Click += controller.Login;
            controller.LoginButton = login.Owner;

            var startButton = start.Owner.AddComponent<StartGameButton>();
            // The same object StartGame holds: StartButton shows it again when a release build
            // finds nobody signed in.
            startButton.LoginButton = login.Owner;
            start.Click += startButton.StartButton;

            var nickname = BuildNicknamePanel(scene, canvas, controller, quitButtons);
            var save = BuildDataPanel(scene, canvas, quitButtons);
            controller.UpdatePanel = BuildUpdatePanel(scene, canvas);
            controller.NonInternetPanel = BuildNonInternetPanel(scene, canvas, quitButtons);
            controller.StartLoadingPanel = CloudSaveInstaller.BusyPanel(scene, canvas, StartLoadingPanelName, "서버에 접속하는 중...");
            // A second busy overlay, apart from the controller's, so that loading a save and
            // connecting to the server each have their own text.
            save.LoadingPanel = CloudSaveInstaller.BusyPanel(scene, canvas, "SaveLoadingPanel", "데이터를 불러오는 중...");
            // The confirm button was bound to controller.Set before these two fields were filled.
            // That works because the handler is tied to the controller object and reads its fields
            // only when it runs.
            controller.SetNicknamePanel = nickname.Panel;
            controller.nickname = nickname.Input;
            // StartButton skips a null panel without an error, so leaving this out would make the
            // button play its sound and do nothing else.
            startButton.LoadingPanel = BuildLoadingPanel(scene, canvas);
            controller.QuitPanel = BuildQuitPanel(scene, canvas, quitButtons);
            BuildLogoPanel(scene, canvas);
            NotiManager.Create(scene, canvas);
        });
    }

    private static (SceneObject Panel, TextInput Input) BuildNicknamePanel(Scene scene, SceneObject canvas, StartGame controller, QuitButton quit)
    {
        var (panel, box) = Dialog(scene, canvas, NicknamePanelName, "닉네임 설정", new Vector2(640, 460), quit.SetNickname);
        Text(scene, box, "Hint", "한글, 영문, 숫자로 2~6글자", 24, new Vector2(0, 96), new Vector2(560, 40), Brown);
        var inputObject = scene.CreateUiObject(NicknameInputName, box);
        // Centred 50 left of the middle, the field spans -260 to 160. The toggle below spans 180
        // to 280, so the two sit side by side with 20 between them inside the 640 wide box.
        inputObject.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(420, 84), new Vector2(-50, 160), new Vector2(0.5f, 0f));
        var input = inputObject.AddComponent<TextInput>();
        input.Placeholder = "닉네임을 입력하세요";
        input.MaxLength = 12;
        input.FontSize = 34;
        input.Color = Rgba.Parse("#fffaf0");

        var toggle = Button(scene, box, HangulToggleName, "A", "ui/button_gray", new Vector2(230, 160), new Vector2(100, 84), 32);
        var mode = toggle.Owner.AddComponent<HangulToggle>();
        mode.Input = input;
        // DialogKit.Button puts its label on a child named Caption, so the search finds one here;
        // the null-forgiving mark relies on that.
        mode.Caption = toggle.Owner.GetComponentInChildren<Label>()!;
        toggle.Click += mode.Toggle;

        var confirm = Button(scene, box, NicknameConfirmName, "확인", "ui/button", new Vector2(0, 320), new Vector2(260, 90), 34);
        confirm.Click += controller.Set;
        panel.SetActive(false);
        return (panel, input);
    }

    private static SaveAndLoad BuildDataPanel(Scene scene, SceneObject canvas, QuitButton quit)
    {
        // The script gets an object of its own rather than the panel, so hiding the panel does not
        // switch the script off.
        var save = scene.CreateObject("SaveAndLoad").AddComponent<SaveAndLoad>();
        var (panel, box) = Dialog(scene, canvas, DataPanelName, "저장된 데이터", new Vector2(640, 720), quit.CloseLoadPanel);
        // Starts blank and is handed to SaveAndLoad as DataText. It takes 100 to 540 of the 720
        // high box, and the confirm button starts at 580.
        var text = Text(scene, box, "DataText", "", 26, new Vector2(0, 100), new Vector2(560, 440), Brown);
        text.WordWrap = true;
        text.Align = TextAlign.UpperLeft;
        var confirm = Button(scene, box, DataConfirmName, "불러오기", "ui/button", new Vector2(0, 580), new Vector2(300, 96), 36);
        confirm.Click += save.LoadData_UpdateUserInfo;
        save.DataPanel = panel;
        save.DataText = text;
        panel.SetActive(false);
        return save;
    }

    private static SceneObject BuildUpdatePanel(Scene scene, SceneObject canvas)
    {
        // No close action is passed, so Dialog adds no cross and the panel is left through one of
        // its two buttons.
        var (panel, box) = Dialog(scene, canvas, UpdatePanelName, "업데이트 안내", new Vector2(600, 420));
        Text(scene, box, "Text", "새로운 버전이 출시되었습니다.\n업데이트 후 이용해주세요.", 28, new Vector2(0, 110), new Vector2(540, 140), Brown).WordWrap = true;
        var later = Button(scene, box, "UpdateLaterButton", "나중에", "ui/button_gray", new Vector2(-140, 300), new Vector2(240, 84), 30);
        later.Click += () => panel.SetActive(false);
        var update = Button(scene, box, "UpdateButton", "업데이트", "ui/button", new Vector2(140, 300), new Vector2(240, 84), 30);
        update.Click += () =>
        {
            // StorePage is read at the click, not while building. When it is empty no page opens
            // and the button only closes the panel, just like the one beside it.
            if (StorePage.Length > 0)
                GamePlatform.Shell?.OpenUrl(StorePage);
            panel.SetActive(false);
        };
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject BuildNonInternetPanel(Scene scene, SceneObject canvas, QuitButton quit)
    {
        var (panel, box) = Dialog(scene, canvas, NonInternetPanelName, "연결 실패", new Vector2(600, 420));
        Text(scene, box, "Text", "서버에 연결할 수 없습니다.\n네트워크 상태를 확인해주세요.", 28, new Vector2(0, 110), new Vector2(540, 140), Brown).WordWrap = true;
        Button(scene, box, "QuitGameButton", "종료", "ui/button_gray", new Vector2(-140, 300), new Vector2(240, 84), 30).Click += quit.Quit;
        // At 240 wide and 140 either side of the middle, the two buttons span -260 to -20 and 20
        // to 260, leaving 40 between them.
        Button(scene, box, "RetryButton", "다시 시도", "ui/button", new Vector2(140, 300), new Vector2(240, 84), 30).Click += quit.GoIntro;
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject BuildQuitPanel(Scene scene, SceneObject canvas, QuitButton quit)
    {
        // With an empty title Dialog creates no title label, which lets the question sit as high
        // as 80 in a box only 300 high.
        var (panel, box) = Dialog(scene, canvas, "QuitPanel", "", new Vector2(560, 300));
        Text(scene, box, "Text", "게임을 종료하시겠습니까?", 32, new Vector2(0, 80), new Vector2(500, 60), Brown);
        Button(scene, box, "QuitYesButton", "종료", "ui/button_red", new Vector2(-130, 190), new Vector2(200, 76), 28).Click += quit.Quit;
        Button(scene, box, "QuitNoButton", "취소", "ui/button_gray", new Vector2(130, 190), new Vector2(200, 76), 28).Click += () =>
        {
            // Cancelling is handled here because it only hides this panel; confirming goes through
            // the shared QuitButton.
            panel.SetActive(false);
            SoundManager.Instance?.MenuSound();
        };
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject BuildLoadingPanel(Scene scene, SceneObject canvas)
    {
        var panel = scene.CreateUiObject(LoadingPanelName, canvas);
        panel.Rect!.Fill();
        panel.AddComponent<Image>().Sprite = "ui/loading_bg";
        Text(scene, panel, "LoadingHint", "천사가 모험을 준비하고 있습니다...", 30, new Vector2(0, 900), new Vector2(680, 50), Gold);
        var track = scene.CreateUiObject("LoadingBar", panel);
        track.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(520, 26), new Vector2(0, 980));
        var trackImage = track.AddComponent<Image>();
        trackImage.Sprite = "ui/gauge_bg";
        var fill = scene.CreateUiObject("LoadingBarFill", track);
        // The margin of 3 on each side leaves 514 by 20 of the 520 by 26 track, so the track shows
        // as a frame around the bar.
        fill.Rect!.Fill(3, 3, 3, 3);
        var bar = fill.AddComponent<Image>();
        bar.Sprite = "ui/gauge_fill";
        bar.Fill = FillMethod.Horizontal;
        // An empty bar matches the "0%" text below; both are handed to Loading, and they should
        // start in step.
        bar.FillAmount = 0f;
        var text = Text(scene, panel, "LoadingText", "0%", 34, new Vector2(0, 1020), new Vector2(300, 60), Rgba.White);
        text.Bold = true;
        var loading = panel.AddComponent<Loading>();
        loading.LoadingText = text;
        loading.Bar = bar;
        // Stays hidden until StartButton shows it, by which time Loading has both of its
        // references.
        panel.SetActive(false);
        return panel;
    }

    private static void BuildLogoPanel(Scene scene, SceneObject canvas)
    {
        // Unlike the panels built above, this one is not switched off, so it covers the title from
        // the start. No reference is returned, as its LogoPanel component sits on the panel
        // itself.
        var panel = scene.CreateUiObject(LogoPanelName, canvas);
        panel.Rect!.Fill();
        var back = panel.AddComponent<Image>();
        back.Sprite = "ui/white";
        // Tints the plain white sprite to a solid black backdrop, the way Dialog tints the same
        // sprite for its shade.
        back.Color = Rgba.Black;
        var logo = scene.CreateUiObject("LogoImage", panel);
        logo.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(560, 320), Vector2.Zero);
        var image = logo.AddComponent<Image>();
        image.Sprite = "ui/logo";
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        panel.AddComponent<LogoPanel>();
    }
}
