using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>
/// The shared chat: polls the server's log once a second and shows it when it changed, sends what
/// the player typed after the reserved-character, word-list and flood checks with a local echo,
/// and refreshes the player's stage rank (which colours the messages) every minute. Lives on an
/// object that stays active for the whole game scene, whether the chat window is open or not.
/// </summary>
public sealed class ChatManager : Behaviour
{
    public const float PollInterval = 1f;
    public const float RankInterval = 60f;
    public const float FloodWindow = 5f;
    public const int FloodMessages = 5;
    public const float BanSeconds = 180f;
    public const string RankKey = OwnRank.Key;

    /// <summary>The log shown (rich text).</summary>
    public Label? test_text;

    /// <summary>The message being typed.</summary>
    public TextInput? Input_text;

    /// <summary>The message being sent.</summary>
    public string input_str = "";

    /// <summary>Messages sent in the current five-second window.</summary>
    public int ChatCount;

    public bool isChatBan;

    public string banString = ChatWords.BanString;

    public string[] banArray = [];

    /// <summary>The last log text received, so an unchanged poll leaves the label alone.</summary>
    public string chat_str_save = "";

    /// <summary>The no-connection panel: shown while polls fail, with what failed.</summary>
    public SceneObject? NonInternetPanel;

    public Label? NonInternetText;

    /// <summary>The dot on the chat button: lines arrived while the window was closed.</summary>
    public SceneObject? UnreadDot;

    /// <summary>The window, to tell whether new lines are being read as they come.</summary>
    public ChatControll? Control;

    /// <summary>The log's scroll view; it follows the newest line.</summary>
    public ScrollRect? LogScroll;

    /// <summary>True while a poll is waiting for its answer.</summary>
    public bool IsPolling => _pollAnswer is { IsCompleted: false };

    private Task<HttpResult>? _pollAnswer;
    private double _nextPoll;

    /// <summary>Polls answered (any outcome), for tests and the benchmark.</summary>
    public int PollsAnswered { get; private set; }

    // Timer callbacks made once: a method group makes a new delegate at each use.
    private Action? _loop2, _resetCount, _resetBan;

    private static ServerApi? Api => GameServerLink.Api;

    protected override void Awake()
    {
        if (Input_text is not null)
        {
            Input_text.MaxLength = ChatText.MaxLength * 2;
            Input_text.ValueChanged += RefuseTooLong;
        }
    }

    protected override void Start()
    {
        banArray = banString.Split(',');
        _loop2 = Loop2;
        _resetCount = ResetCount;
        _resetBan = ResetBan;
        StartCoroutine(Loop());
        InvokeRepeating(_loop2, 0f, RankInterval);
        InvokeRepeating(_resetCount, 0f, FloodWindow);
    }

    protected override void OnDestroy()
    {
        if (Input_text is not null)
            Input_text.ValueChanged -= RefuseTooLong;
    }

    // The box takes a little more than the server does, so typing past the limit is told, not cut silently.
    private void RefuseTooLong(string text)
    {
        if (text.Length <= ChatText.MaxLength)
            return;
        Input_text!.Text = text[..ChatText.MaxLength];
        Refuse(ChatText.TooLongNotice);
    }

    private static string Nickname => SmartSecurity.GetString("nick");

    /// <summary>The player's stage rank text as last found ("-" or empty without one).</summary>
    public static string MyRank => OwnRank.Value;

    // ------------------------------------------------------------------ sending

    /// <summary>The send button: checks the typed message and sends it.</summary>
    public void Go()
    {
        var typed = Input_text?.Text ?? "";
        if (typed.Trim().Length == 0)
        {
            Refuse(ChatText.EmptyNotice);
            return;
        }
        if (ChatText.HasReserved(typed))
        {
            Refuse(ChatText.ReservedNotice);
            return;
        }
        if (isChatBan)
        {
            Refuse(ChatText.BannedNotice);
            return;
        }
        if (ChatText.FindListedWord(typed, banArray) is not null)
        {
            Refuse(ChatText.WordNotice);
            ClearInput();
            return;
        }
        if (typed.Length > ChatText.MaxLength)
        {
            Refuse(ChatText.TooLongNotice);
            return;
        }
        var message = ChatText.Clean(typed);
        if (message.Length == 0)
        {
            Refuse(ChatText.EmptyNotice);
            return;
        }
        // What cannot be sent stays in the box: nothing typed is lost.
        if (Nickname.Length == 0)
        {
            Refuse(ChatText.NoNicknameNotice);
            return;
        }
        if (Api is null)
        {
            Refuse(ChatText.DisconnectedText);
            return;
        }
        input_str = message;
        ClearInput();
        StartCoroutine(InputChat());
        Echo(ChatText.Line(MyRank, Nickname, message));

        ChatCount++;
        if (ChatCount >= FloodMessages && !isChatBan)
        {
            isChatBan = true;
            Invoke(_resetBan ??= ResetBan, BanSeconds);
            NotiManager.Instance?.SetNoti(ChatText.BanStartNotice);
        }
        SoundManager.Instance?.MenuSound();
    }

    private void ClearInput()
    {
        if (Input_text is not null)
            Input_text.Text = "";
    }

    private static void Refuse(string notice)
    {
        NotiManager.Instance?.SetNoti(notice);
        SoundManager.Instance?.MenuSound();
    }

    /// <summary>Appends the sender's own line at once; the next changed log replaces it with the server's.</summary>
    private void Echo(string line)
    {
        if (test_text is null)
            return;
        test_text.Text = test_text.Text.Length == 0 ? line : test_text.Text + "\n" + line;
        LogScroll?.ScrollToEnd();
    }

    /// <summary>Sends the message; the answer is not read (the next poll shows the log as the server has it).</summary>
    private IEnumerator<Wait> InputChat()
    {
        var api = Api;
        if (api is null)
            yield break;
        var rank = MyRank;
        var task = api.ChatUpAsync(Nickname, rank, input_str, ChatText.ColorOf(rank));
        yield return Wait.For(task);
    }

    public void ResetCount() => ChatCount = 0;

    public void ResetBan() => isChatBan = false;

    // ------------------------------------------------------------------ polling

    /// <summary>
    /// A poll every second, for as long as the scene runs. One at a time: answers cannot overtake
    /// each other, and a slow server is not piled on; the next poll starts when the second is up
    /// or, after a slow answer, at once. One routine for the scene, so polling costs no allocation
    /// of the game's own.
    /// </summary>
    private IEnumerator<Wait> Loop()
    {
        _nextPoll = Time.Time;
        while (true)
        {
            if (Api is { } api)
            {
                _pollAnswer = api.GetChatLogAnswerAsync();
                yield return Wait.For(_pollAnswer);
                PollsAnswered++;
                WebRequest(api, _pollAnswer);
            }
            else
            {
                ShowNoConnection(ChatText.DisconnectedText);
            }
            _nextPoll = Math.Max(_nextPoll + PollInterval, Time.Time);
            yield return Wait.Seconds((float)(_nextPoll - Time.Time));
        }
    }

    /// <summary>One answer: a log equal to the last one received is recognised before anything is made of it.</summary>
    private void WebRequest(ServerApi api, Task<HttpResult> answer)
    {
        if (answer.IsCompletedSuccessfully && answer.Result is { Success: true } r
            && (ReferenceEquals(r.Body, chat_str_save) || r.Body == chat_str_save) && chat_str_save.Length > 0)
        {
            if (NonInternetPanel is { ActiveSelf: true })
                NonInternetPanel.SetActive(false);
            return;
        }
        Handle(api.ParseChatLog(answer));
    }

    /// <summary>
    /// One poll's answer. A failure keeps the log that is shown and says what is wrong in the
    /// no-connection panel; a log that differs from the last one received replaces the label.
    /// </summary>
    public void Handle(ChatPoll poll)
    {
        switch (poll.Outcome)
        {
            case ChatOutcome.Failed:
            case ChatOutcome.Empty:
                ShowNoConnection(ChatText.DisconnectedText);
                return;
            case ChatOutcome.ErrorPage:
                ShowNoConnection(ChatText.MaintenanceText);
                return;
        }
        NonInternetPanel?.SetActive(false);
        if (ReferenceEquals(poll.Raw, chat_str_save) || poll.Raw == chat_str_save)
            return;
        chat_str_save = poll.Raw;
        if (test_text is not null)
            test_text.Text = poll.Text;
        if (Control is { isOpen: false } && UnreadDot is { ActiveSelf: false })
            UnreadDot.SetActive(true);
    }

    private void ShowNoConnection(string text)
    {
        if (NonInternetText is not null)
            NonInternetText.Text = text;
        NonInternetPanel?.SetActive(true);
    }

    // ------------------------------------------------------------------ own rank

    private void Loop2() => StartCoroutine(GetRank());

    /// <summary>Refreshes "myRank" from the stage ranking; an answer that is no list, or one overtaken by a newer list, leaves it as it was.</summary>
    private IEnumerator<Wait> GetRank()
    {
        var api = Api;
        if (api is null)
            yield break;
        var asked = OwnRank.Ask();
        var task = api.GetStageRankingTextAsync();
        yield return Wait.For(task);
        OwnRank.Keep(asked, StageRanking.OwnRankToStore(task.Result, Nickname));
    }
}
