/*
 * Drives the start scene from sign-in through account lookup, version check, nickname and save
 * transfer to the load of the game, with a scripted HTTP client and sign-in in place of the
 * network. A test seeds the store and scripts the answers, then calls Open, which connects the
 * server link, starts the app and ticks it. After that it taps buttons and reads panels, notices,
 * stored values and request URLs. The sign-in, the server link, the wait limit and the event
 * handlers are static, so Dispose has to put them back after each test.
 */
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.App;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.ServerLink.Start;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.State;

namespace IdleAngel.Game.Tests.ServerLink;

public sealed class StartSceneTests : StoreFixture
{
    private const string PlayerId = ServerSceneFixture.PlayerId;
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sign-in that was in
    /// place before the constructor swaps in the fake.
    /// </summary>
    private readonly ISignIn? _previousSignIn = GamePlatform.SignIn;
    private readonly FakeHttpClient _http = new();
    private readonly FakeSignIn _signIn = new(PlayerId);
    private GameApp? _app;

    public StartSceneTests()
    {
        EventManager.ClearAllHandlers();
        GamePlatform.SignIn = _signIn;
        // Answers for an uneventful start. A test overrides one by calling Answer again with the
        // same path, as the version check does with 111 in place of 110.
        _http.Answer("update_check.php", "110").Answer("/", "").Answer("save_data.php", "성공").Answer("update_user_info.php", "성공");
    }

    /// <summary>
    /// Read through the app on each use, because the finished load puts the game scene in place of
    /// the start scene. It throws until a test has created the app.
    /// </summary>
    private Scene Scene => _app!.Scene!;

    /// <summary>
    /// Callbacks posted by the API run at once on the calling thread, so a few ticked frames are
    /// enough to see the effect of a scripted answer.
    /// </summary>
    private void Connect(bool debugBuild = false) =>
        GameServerLink.Connect(new ServerApi(new ServerSettings { BaseAddress = "https://game.example.com/", DebugBuild = debugBuild }, _http, _signIn, post: a => a(), log: _ => { }));

    /// <summary>Opens the start scene and lets sign-in, the lookup and the version check answer.</summary>
    private void Open(bool debugBuild = false)
    {
        Connect(debugBuild);
        _app = new GameApp();
        _app.Start();
        Step(4);
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            _app!.Tick(Frame);
    }

    /// <summary>
    /// Inactive objects are included because the tests ask about hidden panels too. A missing name
    /// throws, so a misspelt one cannot pass for a panel that is not shown.
    /// </summary>
    private SceneObject Object(string name) => Scene.Find(name, includeInactive: true) ?? throw new InvalidOperationException("No object named " + name);

    private bool Shown(string name) => Object(name).ActiveInHierarchy;

    /// <summary>
    /// Clicks the button component directly, then ticks three frames so that the requests sent by
    /// the click are answered before the assertions look at the screen.
    /// </summary>
    private void Tap(string name)
    {
        Object(name).GetComponent<Button>()!.PerformClick();
        Step(3);
    }

    /// <summary>
    /// The text outlives the toast, so this gives the latest notice even after it has faded.
    /// </summary>
    private string Notice => NotiManager.Instance!.NotificationText.Text;

    /// <summary>
    /// Scripts the lookup of a registered account as mark@nickname@device. The device decides what
    /// follows: if it equals the stored inside_id the player simply goes on, if it differs the save
    /// on the server is offered.
    /// </summary>
    private void Known(string nick, string device) => _http.Answer("smart_user.php", $"기존유저@{nick}@{device}");

    /// <summary>
    /// Only the server's explicit answer for an unknown user may wipe the store. Both the secured
    /// values and the plain ones go, and a new device id is already in the store while the nickname
    /// panel waits.
    /// </summary>
    [Fact]
    public void A_first_start_clears_the_store_makes_a_second_device_id_and_registers_it_with_the_nickname()
    {
        SmartSecurity.SetInt("dia", 500);
        Store.SetFloat("bgm_sound", 0.9f);
        _http.Answer("smart_user.php", ServerProtocol.UnknownUserAnswer).Answer("check_user.php", "");

        Open();
        Assert.True(Shown(StartSceneBuilder.NicknamePanelName));
        Assert.Equal(0, SmartSecurity.GetInt("dia"));
        Assert.False(Store.HasKey("bgm_sound"));
        // Read before the nickname is confirmed, so the URL check below also proves that
        // registering uses this id and does not make another.
        var device = SmartSecurity.GetString("inside_id");
        Assert.Equal(12, device.Length);
        Assert.False(Shown(StartSceneBuilder.StartLoadingPanelName));

        Object(StartSceneBuilder.NicknameInputName).GetComponent<TextInput>()!.Text = "가나다";
        Tap(StartSceneBuilder.NicknameConfirmName);

        // Lookup and registration share one script and differ in their first parameter, google_id
        // or name. Single also fails if the nickname is registered twice.
        var register = _http.Calls.Single(c => c.Url.Contains("smart_user.php?name=", StringComparison.Ordinal));
        Assert.EndsWith("&google_id=" + PlayerId + "&inside_id=" + device, register.Url, StringComparison.Ordinal);
        Assert.Equal("가나다", SmartSecurity.GetString("nick"));
        Assert.Equal("환영합니다.", Notice);
        Assert.False(Shown(StartSceneBuilder.NicknamePanelName));
    }

    /// <summary>
    /// The backup must be taken before the wipe: the live gold reads 0 afterwards, while the one
    /// backup still holds 12345 gold and best stage 700.
    /// </summary>
    [Fact]
    public void Progress_the_server_does_not_know_is_kept_as_a_backup_before_the_store_starts_over()
    {
        var folder = Directory.CreateTempSubdirectory("idle-angel-wipe-").FullName;
        // The backup folder is static and the directory is real, so both are undone even when an
        // assertion fails.
        try
        {
            GamePlatform.Backups = new BackupFolder(folder);
            DataController.Instance.gold = 12345f;
            DataController.Instance.lastHuntIndex = 700;
            _http.Answer("smart_user.php", ServerProtocol.UnknownUserAnswer).Answer("check_user.php", "");

            Open();

            Assert.Equal(0f, DataController.Instance.gold);
            var kept = Assert.Single(Game.Shell.Saves.SaveKeeper.ReadAll(GamePlatform.Backups));
            Assert.Equal(12345f, kept.Save!.Summary.Gold);
            Assert.Equal(700, kept.Save.Summary.BestStage);
        }
        finally
        {
            GamePlatform.Backups = null;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A null problem means the nickname is accepted. The six characters of Ab12가힣 pass and one
    /// more fails. The bad-character rows have a valid length, so only the character rule can
    /// reject them: a space, lone consonants that form no syllable, punctuation and full-width
    /// letters.
    /// </summary>
    [Theory]
    [InlineData("ab", null)]
    [InlineData("가나다", null)]
    [InlineData("Ab12가힣", null)]
    [InlineData("Ab12가힣a", NicknameRules.BadLength)]
    [InlineData("a", NicknameRules.BadLength)]
    [InlineData("abcdefg", NicknameRules.BadLength)]
    [InlineData("", NicknameRules.BadLength)]
    [InlineData("ab c", NicknameRules.BadCharacters)]
    [InlineData("ㄱㄴ", NicknameRules.BadCharacters)]
    [InlineData("천사!", NicknameRules.BadCharacters)]
    [InlineData("ｆｕｌｌ", NicknameRules.BadCharacters)]
    public void Nicknames_are_two_to_six_letters_digits_or_hangul_syllables(string nick, string? problem) =>
        Assert.Equal(problem, NicknameRules.Problem(nick));

    /// <summary>
    /// The nickname may reach the store only after the server has confirmed it, so a refusal and a
    /// failed request both leave it empty, each with its own notice.
    /// </summary>
    [Theory]
    [InlineData("이미 중복", "중복된 닉네임입니다.")]
    [InlineData("", StartGame.NotRegistered)] // no answer: nothing is kept under a nickname the server may not hold
    public void A_nickname_the_server_does_not_take_is_not_stored_and_the_panel_stays(string answer, string notice)
    {
        _http.Answer("smart_user.php", ServerProtocol.UnknownUserAnswer);
        Open();
        // Scripted after Open because the lookup uses the same path and has to get the
        // unknown-user answer first. The empty case is sent with status 500, the refusal with 200.
        _http.AnswerWith("smart_user.php", () => Task.FromResult(new HttpResult(true, answer.Length == 0 ? 500 : 200, answer, null)));

        Object(StartSceneBuilder.NicknameInputName).GetComponent<TextInput>()!.Text = "천사";
        Tap(StartSceneBuilder.NicknameConfirmName);

        Assert.Equal(notice, Notice);
        Assert.Equal("", SmartSecurity.GetString("nick"));
        Assert.True(Shown(StartSceneBuilder.NicknamePanelName));
    }

    /// <summary>
    /// Answers that must not be mistaken for the server's word. The cut-off account lacks its
    /// device part, and the 502 carries the exact unknown-user text, so trusting the body without
    /// the status would wipe the store.
    /// </summary>
    public static TheoryData<string, Func<Task<HttpResult>>> LostConnections => new()
    {
        { "a captive portal's page", () => Task.FromResult(new HttpResult(true, 200, "<html><body>와이파이 로그인</body></html>", null)) },
        { "a known account cut off", () => Task.FromResult(new HttpResult(true, 200, "기존유저@천사", null)) },
        { "an empty answer", () => Task.FromResult(new HttpResult(true, 200, "", null)) },
        { "an HTTP error", () => Task.FromResult(new HttpResult(true, 502, ServerProtocol.UnknownUserAnswer, null)) },
        { "a timeout", () => Task.FromResult(new HttpResult(false, 0, "", "timed out after 10 s")) },
    };

    /// <summary>
    /// Taking one of these answers for an unknown user would open the nickname panel and clear the
    /// player's progress, so the panel has to stay hidden and all three seeded values have to
    /// survive.
    /// </summary>
    [Theory]
    [MemberData(nameof(LostConnections))]
    public void Any_lookup_answer_but_the_servers_own_is_a_lost_connection_that_leaves_the_store_alone(string what, Func<Task<HttpResult>> answer)
    {
        SmartSecurity.SetInt("dia", 500);
        SmartSecurity.SetString("nick", "천사");
        SmartSecurity.SetString("inside_id", "Q0aBkLPe2y1z");
        _http.AnswerWith("smart_user.php", answer);

        Open();

        Assert.True(Shown(StartSceneBuilder.NonInternetPanelName), what);
        Assert.False(Shown(StartSceneBuilder.NicknamePanelName));
        Assert.Equal((500, "천사", "Q0aBkLPe2y1z"), (SmartSecurity.GetInt("dia"), SmartSecurity.GetString("nick"), SmartSecurity.GetString("inside_id")));
    }

    /// <summary>
    /// The answer is replaced before the tap, since the retry sends the lookup again. The four
    /// extra frames give the restarted scene as many as Open gives the first one.
    /// </summary>
    [Fact]
    public void Retrying_after_a_lost_connection_starts_the_start_scene_over()
    {
        _http.Unreachable("smart_user.php");
        Open();
        Assert.True(Shown(StartSceneBuilder.NonInternetPanelName));

        _http.Answer("smart_user.php", ServerProtocol.UnknownUserAnswer);
        Tap("RetryButton");
        Step(4);

        Assert.False(Shown(StartSceneBuilder.NonInternetPanelName));
        Assert.True(Shown(StartSceneBuilder.NicknamePanelName));
    }

    /// <summary>
    /// The server link is not connected here, so the scene waits for it until ServerWait runs out.
    /// The limit is cut to 50 ms and the 60 ms sleep lets it pass in real time before the last
    /// frames are ticked.
    /// </summary>
    [Fact]
    public void A_server_that_never_comes_up_shows_the_no_connection_panel()
    {
        StartGame.ServerWait = TimeSpan.FromMilliseconds(50);
        _app = new GameApp();
        _app.Start();
        Step(2);
        Thread.Sleep(60);
        Step(3);

        Assert.True(Shown(StartSceneBuilder.NonInternetPanelName));
        Assert.False(Shown(StartSceneBuilder.StartLoadingPanelName));
    }

    /// <summary>
    /// A version that is not a number, such as "soon", counts as an answer without an update and
    /// not as a lost connection. The stored device equals the server's, which keeps the save offer
    /// out of the way.
    /// </summary>
    [Theory]
    [InlineData("110", false, false)]
    [InlineData("111", true, false)]
    [InlineData("soon", false, false)]
    public void The_version_check_offers_an_update_only_for_a_newer_build(string version, bool update, bool noConnection)
    {
        Known("천사", "Q0aBkLPe2y1z");
        SmartSecurity.SetString("inside_id", "Q0aBkLPe2y1z");
        _http.Answer("update_check.php", version);

        Open();

        Assert.Equal((update, noConnection), (Shown(StartSceneBuilder.UpdatePanelName), Shown(StartSceneBuilder.NonInternetPanelName)));
        Assert.Equal("천사", SmartSecurity.GetString("nick"));
        Assert.False(Shown(StartSceneBuilder.DataPanelName));
    }

    /// <summary>
    /// The account lookup succeeds here, so the panel can only come from the version request that
    /// got no answer.
    /// </summary>
    [Fact]
    public void A_version_check_without_an_answer_shows_the_no_connection_panel()
    {
        Known("천사", "Q0aBkLPe2y1z");
        _http.Unreachable("update_check.php");

        Open();

        Assert.True(Shown(StartSceneBuilder.NonInternetPanelName));
        Assert.False(Shown(StartSceneBuilder.StartLoadingPanelName));
    }

    /// <summary>
    /// A whole save: a time, then integers, floats and strings as key║value entries closed by ◙,
    /// then a summary, with ꂊ between the groups. The gold written 1.5E→10 is read back as 1.5e10,
    /// and the summary's 1234 appears in the offer as stage 3 - 35.
    /// </summary>
    private const string Saved = "2026-05-13 10:00:00ꂊlevel║40◙dia║1234◙ꂊgold║1.5E→10◙ꂊnick║천사◙ꂊ천사◙1234◙40◙0◙1◙8◙15";

    /// <summary>
    /// The account belongs to OtherDevice1, so the save is offered. Taking it replaces the 5 local
    /// diamonds with 1234.
    /// </summary>
    [Fact]
    public void A_returning_player_on_a_new_installation_is_offered_the_save_and_taking_it_moves_the_saving_right_here()
    {
        SmartSecurity.SetInt("dia", 5);
        Known("천사", "OtherDevice1");
        _http.Answer("load_data.php", Saved);

        Open();
        Assert.True(Shown(StartSceneBuilder.DataPanelName));
        Assert.Contains("최고 진행 스테이지 : 메마른 황무지 3 - 35", Object("DataText").GetComponent<Label>()!.Text, StringComparison.Ordinal);

        // The offer cannot be declined.
        Object(StartSceneBuilder.DataPanelName + "Close").GetComponent<Button>()!.PerformClick();
        Assert.Equal("동기화 전에는 게임을 이용할 수 없습니다.", Notice);
        Assert.True(Shown(StartSceneBuilder.DataPanelName));

        Tap(StartSceneBuilder.DataConfirmName);

        Assert.Equal((40, 1234, 1.5e10f), (SmartSecurity.GetInt("level"), SmartSecurity.GetInt("dia"), SmartSecurity.GetFloat("gold")));
        var device = SmartSecurity.GetString("inside_id");
        // The last request has to name this device, because that is what tells the server which
        // installation now holds the account.
        Assert.EndsWith("update_user_info.php?google_id=" + PlayerId + "&inside_id=" + device, _http.Calls.Last().Url, StringComparison.Ordinal);
        Assert.Equal("데이터 동기화 완료", Notice);
        Assert.False(Shown(StartSceneBuilder.DataPanelName));
    }

    /// <summary>
    /// The save is written to the store first and the server is asked afterwards, so a refusal
    /// cannot undo the load. The open panel lets the player send the request again.
    /// </summary>
    [Fact]
    public void A_device_change_the_server_refuses_leaves_the_offer_open_for_another_try()
    {
        Known("천사", "OtherDevice1");
        _http.Answer("load_data.php", Saved).Answer("update_user_info.php", "실패");

        Open();
        Tap(StartSceneBuilder.DataConfirmName);

        Assert.Equal("데이터 동기화 실패. 운영자에게 문의해주세요.", Notice);
        Assert.True(Shown(StartSceneBuilder.DataPanelName));
        Assert.Equal(40, SmartSecurity.GetInt("level")); // the store was already replaced
    }

    /// <summary>
    /// The second answer has only three summary values where a whole save has seven, and the third
    /// breaks off inside its first entry. The check has to come before any write, or the 5 diamonds
    /// would be gone.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("2026-05-13ꂊlevel║40◙ꂊgold║1.5E→10◙ꂊnick║천사◙ꂊ천사◙1234◙40")]
    [InlineData("2026-05-13ꂊlevel║4")]
    public void A_save_that_is_missing_or_not_whole_is_not_offered_and_the_store_stays(string answer)
    {
        SmartSecurity.SetInt("dia", 5);
        Known("천사", "OtherDevice1");
        _http.Answer("load_data.php", answer);

        Open();

        Assert.Equal("데이터 로드 실패. 운영자에게 문의해주세요.", Notice);
        Assert.False(Shown(StartSceneBuilder.DataPanelName));
        Assert.Equal(5, SmartSecurity.GetInt("dia"));
    }

    /// <summary>
    /// The button reads the nickname from the store at the moment of the tap, so writing it
    /// directly is enough to let the second tap through.
    /// </summary>
    [Fact]
    public void The_start_button_needs_a_nickname_then_loads_the_game_behind_two_seconds_of_loading()
    {
        _http.Answer("smart_user.php", ServerProtocol.UnknownUserAnswer);
        Open();
        Tap(StartSceneBuilder.StartButtonName);
        Assert.Equal("로그인 후 이용해주세요.", Notice);
        Assert.False(Shown(StartSceneBuilder.LoadingPanelName));

        SmartSecurity.SetString("nick", "천사");
        Tap(StartSceneBuilder.StartButtonName);
        Assert.True(Shown(StartSceneBuilder.LoadingPanelName));
        var label = Object("LoadingText").GetComponent<Label>()!;
        var loading = Object(StartSceneBuilder.LoadingPanelName).GetComponent<Loading>()!;
        // Sixty steps of 1/60 s may add up to slightly less than 1, hence 0.999 as the halfway
        // mark.
        while (loading.fTime < 0.999f)
            Step();
        Assert.Equal("50%", label.Text);
        // Counts only the second half of the loading, so about one second here means two in all.
        // The limit of 5 s ends the loop if the scene does not change.
        var seconds = 0f;
        while (Scene.Name == "Start" && seconds < 5f)
        {
            Step();
            seconds += Frame;
        }
        Assert.Equal("Game", Scene.Name);
        Assert.InRange(seconds, 0.99f, 1.1f); // two seconds after the panel appeared, whatever the load takes
    }

    /// <summary>
    /// Without a user id there is nothing to look up, so no request may go to smart_user.php.
    /// </summary>
    [Fact]
    public void A_failed_sign_in_says_so_and_leaves_the_sign_in_button_for_another_try()
    {
        // The API object is given this fake while the scene uses GamePlatform.SignIn, so both have
        // to be without a user.
        _signIn.UserId = "";
        GamePlatform.SignIn = new RefusingSignIn();

        Open();

        Assert.Equal(StartGame.SignInFailed, Notice);
        Assert.True(Shown(StartSceneBuilder.LoginButtonName));
        Assert.False(Shown(StartSceneBuilder.StartLoadingPanelName));
        Assert.DoesNotContain(_http.Calls, c => c.Url.Contains("smart_user.php", StringComparison.Ordinal));
    }

    /// <summary>
    /// The sign-in refuses, so the lookup can succeed only if a debug build goes around it and
    /// sends the fixed test id.
    /// </summary>
    [Fact]
    public void A_debug_build_does_not_sign_in_and_looks_up_the_test_id()
    {
        GamePlatform.SignIn = new RefusingSignIn();
        Known("천사", "Q0aBkLPe2y1z");

        Open(debugBuild: true);

        Assert.Contains(_http.Calls, c => c.Url.EndsWith("smart_user.php?google_id=" + ServerSettings.DefaultTestId, StringComparison.Ordinal));
        Assert.Equal("천사", SmartSecurity.GetString("nick"));
    }

    /// <summary>
    /// The nickname rule tests start no app, hence the null checks. The wait limit goes back to 20
    /// s because one test shortens it for the whole process.
    /// </summary>
    public override void Dispose()
    {
        _app?.Scene?.Unload();
        Scene.Current = null;
        EventManager.ClearAllHandlers();
        GameServerLink.Reset();
        StartGame.ServerWait = TimeSpan.FromSeconds(20);
        GamePlatform.SignIn = _previousSignIn;
        base.Dispose();
    }

    /// <summary>
    /// Reports failure inside the call itself, so the scene learns of it without waiting for
    /// another frame.
    /// </summary>
    private sealed class RefusingSignIn : ISignIn
    {
        public void Activate() { }
        public void Authenticate(Action<bool> done) => done(false);
        public bool IsSignedIn => false;
        public string UserId => "";
    }
}
