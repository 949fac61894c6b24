using System.Diagnostics;
using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.ServerLink.Start;

/// <summary>
/// The start scene's controller: signs the player in, looks the account up on the server, lets a
/// new player register a nickname, hands a returning player on a new installation the cloud save,
/// and checks the version. The local store is cleared only when the server clearly says it does
/// not know the account; any other answer is a lost connection and leaves everything as it was.
/// </summary>
public sealed class StartGame : Behaviour
{
    /// <summary>The version of this build; a newer one on the server asks for an update.</summary>
    public const int BuildVersion = 110;

    private sealed class Waiting
    {
        public TimeSpan ForServer = TimeSpan.FromSeconds(20);
    }

    /// <summary>How long start-up waits for the server to come up (the embedded one starts beside the game).</summary>
    public static TimeSpan ServerWait
    {
        get => RunContext.Get<Waiting>().ForServer;
        set => RunContext.Get<Waiting>().ForServer = value;
    }

    public const string SignedIn = "구글 플레이 게임 서비스 로그인 성공";
    public const string SignInFailed = "구글 플레이 게임 서비스 로그인 실패";
    public const string SignInFirst = "구글 로그인을 해주세요.";
    public const string Taken = "중복된 닉네임입니다.";
    public const string Welcome = "환영합니다.";
    public const string NotRegistered = "서버에 연결할 수 없습니다. 잠시 후 다시 시도해주세요.";

    public SceneObject? UpdatePanel;
    public SceneObject? NonInternetPanel;
    public SceneObject? QuitPanel;
    public SceneObject? LoginButton;
    public SceneObject? StartLoadingPanel;
    public TextInput? nickname;
    public SceneObject? SetNicknamePanel;

    /// <summary>The alphabet of device ids.</summary>
    public readonly string _strings = CloudSave.DeviceIdAlphabet;

    private bool _registering;

    private static ISignIn? SignIn => GamePlatform.SignIn;

    private static bool DebugBuild => GameServerLink.Api?.Settings.DebugBuild ?? GamePlatform.Device.IsDebugBuild;

    protected override void Start()
    {
        if (SmartSecurity.GetString(CloudSave.DeviceIdKey).Length == 0)
            CloudSave.SetLocalId();
        StartLoadingPanel?.SetActive(true);
        SignIn?.Activate();
        Login();
    }

    protected override void Update()
    {
        if (Scene.Input.BackPressed && QuitPanel is { ActiveSelf: false })
            QuitPanel.SetActive(true);
    }

    /// <summary>Signs in (or, in a debug build, goes on with the test id) and looks the account up.</summary>
    public void Login()
    {
        if (DebugBuild)
        {
            StartCoroutine(CheckNewUser());
            return;
        }
        if (SignIn is not { } signIn)
        {
            SignInDone(false);
            return;
        }
        StartLoadingPanel?.SetActive(true);
        // The answer may come on any thread; the rest runs on the game thread.
        signIn.Authenticate(ok => MainThread.Post(() =>
        {
            if (!Owner.IsDestroyed)
                SignInDone(ok);
        }));
    }

    private void SignInDone(bool ok)
    {
        if (!ok)
        {
            Notice(SignInFailed);
            StartLoadingPanel?.SetActive(false);
            LoginButton?.SetActive(true);
            return;
        }
        Notice(SignedIn);
        LoginButton?.SetActive(false);
        StartCoroutine(CheckNewUser());
    }

    private IEnumerator<Wait> CheckNewUser()
    {
        StartLoadingPanel?.SetActive(true);
        // Wall-clock time: a headless run's virtual seconds pass faster than the server starts.
        var waited = Stopwatch.StartNew();
        yield return Wait.Until(() => GameServerLink.Api is not null || waited.Elapsed > ServerWait);
        if (GameServerLink.Api is not { } api)
        {
            NonInternetPanel?.SetActive(true);
            StartLoadingPanel?.SetActive(false);
            yield break;
        }

        var lookup = api.LookupUserAsync();
        yield return Wait.For(lookup);
        var account = lookup.Result;
        switch (account.Outcome)
        {
            case LookupOutcome.Known:
                SmartSecurity.SetString(CloudSave.NicknameKey, account.Nickname);
                if (account.DeviceId != SmartSecurity.GetString(CloudSave.DeviceIdKey))
                    SaveAndLoad.Instance?.LoadData();
                break;
            case LookupOutcome.Unknown:
                // A new player: start from nothing, with a device id of this installation's own.
                Shell.Saves.SaveBook.KeepBeforeWipe("starting as a new player");
                GamePlatform.Preferences.DeleteAll();
                CloudSave.SetLocalId();
                SetNicknamePanel?.SetActive(true);
                break;
            default:
                NonInternetPanel?.SetActive(true);
                break;
        }
        StartCoroutine(UpdateCheck(api));
    }

    private IEnumerator<Wait> UpdateCheck(ServerApi api)
    {
        var check = api.UpdateCheckAsync();
        yield return Wait.For(check);
        var answer = check.Result;
        if (!answer.Reached)
        {
            StartLoadingPanel?.SetActive(false);
            NonInternetPanel?.SetActive(true);
            yield break;
        }
        // An answer that is not a number offers no update: the player can still play.
        if (answer.IsNewerThan(BuildVersion))
            UpdatePanel?.SetActive(true);
        StartLoadingPanel?.SetActive(false);
    }

    /// <summary>The nickname panel's confirm button.</summary>
    public void Set()
    {
        if (!_registering)
            StartCoroutine(SetNickname());
    }

    private IEnumerator<Wait> SetNickname()
    {
        _registering = true;
        try
        {
            if (!DebugBuild && SignIn is not { IsSignedIn: true })
            {
                Notice(SignInFirst);
                yield break;
            }
            nickname?.Commit();
            var wanted = nickname?.Text ?? "";
            if (NicknameRules.Problem(wanted) is { } problem)
            {
                Notice(problem);
                yield break;
            }
            if (GameServerLink.Api is not { } api)
            {
                Notice(NotRegistered);
                yield break;
            }
            var register = api.RegisterAsync(wanted, SmartSecurity.GetString(CloudSave.DeviceIdKey));
            yield return Wait.For(register);
            switch (register.Result)
            {
                case RegisterOutcome.NicknameTaken:
                    Notice(Taken);
                    yield break;
                case RegisterOutcome.Failed:
                    // Not stored: a nickname the server never got would cost the progress made under it.
                    Notice(NotRegistered);
                    yield break;
            }
            SmartSecurity.SetString(CloudSave.NicknameKey, wanted);
            StartCoroutine(Save());
            Notice(Welcome);
            SetNicknamePanel?.SetActive(false);
        }
        finally
        {
            _registering = false;
            SoundManager.Instance?.MenuSound();
        }
    }

    /// <summary>The first save of a new player, the same payload as every cloud save.</summary>
    private IEnumerator<Wait> Save()
    {
        StartLoadingPanel?.SetActive(true);
        var check = GameServerLink.Api?.CheckUserAsync() ?? Task.FromResult("");
        yield return Wait.For(check);
        if (ServerProtocol.IsRegisteredDevice(check.Result, SmartSecurity.GetString(CloudSave.DeviceIdKey)))
        {
            var send = SaveAndLoad.Send();
            yield return Wait.For(send);
        }
        StartLoadingPanel?.SetActive(false);
    }

    private static void Notice(string text) => NotiManager.Instance?.SetNoti(text);
}
