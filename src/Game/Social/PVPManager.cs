using System.Globalization;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Combat;
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.Equipment;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>Where a PVP visit stands.</summary>
public enum PvpPhase
{
    Menu,
    Vs,
    Transition,
    Match,
    Result,
    Back,
}

public enum PvpOutcome
{
    Win,
    Draw,
    Loss,
}

/// <summary>What the last match gave: the totals it was decided on, the points, the gold and the score after it.</summary>
public sealed record PvpResult(PvpOutcome Outcome, float PlayerDamage, float EnemyDamage, int Points, float Reward, int Score, bool Sent);

/// <summary>
/// Asynchronous duels against other players' uploaded records. Opening the menu reads the server's
/// clock, the PVP ranking and the player's own score (uploading the player's record); the start
/// button picks an opponent near the player's rank (or the ghost), takes a ticket and runs the
/// 10-second match; the result adds 5, 3 or 2 points on the server and pays gold. No match starts
/// from 23:50 server time (the daily settlement). Lives on an object of its own that stays active,
/// so closing the menu never cuts a load or a match short.
/// </summary>
public sealed class PVPManager : Singleton<PVPManager>
{
    /// <summary>From 23:50:00 (seconds of the day above this) no list is read and no match starts.</summary>
    public const int SettlementFrom = 85_799;

    public const float VsSeconds = 2f;
    public const float TransitionSeconds = 0.5f;
    public const int MatchSeconds = 10;
    public const float SlowMotionScale = 0.5f;
    public const float SlowMotionSeconds = 0.5f;

    /// <summary>How long the menu waits for a connection that is still coming up before it gives up.</summary>
    public const float ServerWaitSeconds = 10f;

    /// <summary>Matches a day that count for the quests.</summary>
    public const int QuestMatchesPerDay = 150;

    public const string MaintenanceNotice = "서버 점검중입니다. 나중에 다시 시도해주세요.";
    public const string SettlementNotice = "23:50 ~ 24:00까지 PVP 정산시간입니다.";
    public const string SyncingNotice = "랭킹 동기화중입니다\n잠시 후 다시 시도해주세요";

    // ---- the match's own state ----

    /// <summary>The rows of the PVP ranking, in rank order (position i holds rank i + 1).</summary>
    public List<string> userDatas = new();

    /// <summary>The "#"-pieces of the list before the player's own row.</summary>
    public string[] ranks = [];

    /// <summary>The player's PVP rank, -1 without a row.</summary>
    public int myRank = -1;

    /// <summary>The opponent's record, split at "@" in the list's field order.</summary>
    public string[] enemyData = [];

    /// <summary>True while the ranking list is being read.</summary>
    public bool duaringGetData;

    /// <summary>Server time of day in seconds, read when the menu opened.</summary>
    public int nowTime;

    public float playerDamage;
    public float EnemyDamage;

    /// <summary>The middle of the tug-of-war bar.</summary>
    public float pvp_score;

    /// <summary>Seconds left in the running match.</summary>
    public float time;

    // ---- the menu ----

    public SceneObject? LoadingPanel;
    public SceneObject? PvpMenuPanel;
    public Label? PlayerScoreText;
    public SceneObject? VsObject;
    public SceneObject? StartButton;

    /// <summary>The opponent's portrait on the card: black until an opponent is revealed.</summary>
    public Image? PlayerImage;
    public Image? EnemyImage;

    /// <summary>The opponent card's four item slots (sword, ring, pendant, earring) and their icons.</summary>
    public SceneObject[] EquipPanels = [];
    public Image[] EquipImages = [];

    /// <summary>The opponent card's nine lines.</summary>
    public Label[] enemyStatusInfo = [];

    // ---- the match screen ----

    public Slider? PVP_Slider;

    /// <summary>The transition played when the match screen comes and goes.</summary>
    public Animator? MoveAnimator;

    /// <summary>The field, hidden while the PVP stage shows.</summary>
    public SceneObject? MainSprite;

    /// <summary>The main screen, hidden while the match screen shows.</summary>
    public ScreenSwap MainCanvas = new();

    public SceneObject? HpObject;
    public SceneObject? PvpSprite;
    public SceneObject? PvpCanvas;
    public SceneObject? PlayerObject;
    public SceneObject? EnemyObject;
    public SceneObject? PlayerDieEffect;
    public SceneObject? EnemyDieObject;

    public Label? TimeText;
    public Label? PlayerDamageText;
    public Label? EnemyDamageText;

    public Label? PlayerNameText;
    public Label? PlayerLevelText;
    public Label? PlayerRankText;
    public Label? PlayerAttackText;
    public Image? PlayerBadge;
    public Label? EnemyNameText;
    public Label? EnemyLevelText;
    public Label? EnemyRankText;
    public Label? EnemyAttackText;
    public Image? EnemyBadge;

    /// <summary>The four worn items of each side, under its name in the match header.</summary>
    public RankItem? PlayerGear;
    public RankItem? EnemyGear;

    public SceneObject? WinPanel;
    public SceneObject? DrawPanel;
    public SceneObject? LosePanel;
    public Label? WinText;
    public Label? DrawText;
    public Label? LoseText;
    public Label? WinGoldText;
    public Label? DrawGoldText;
    public Label? LoseGoldText;

    /// <summary>Main-screen banners put to their last frame on the way back, so none replays.</summary>
    public Animator? BossAnimator;
    public Animator? DieAnimator;
    public Animator? StagePanelAnimator;

    public PvpPhase Phase { get; private set; } = PvpPhase.Menu;

    /// <summary>The opponent of the coming or running match (the ghost included).</summary>
    public PvpOpponent? Opponent { get; private set; }

    public PvpResult? LastResult { get; private set; }

    /// <summary>Menu loads finished since the scene started (tests and scripts wait for them).</summary>
    public int Loads { get; private set; }

    /// <summary>Matches started (tickets taken) since the scene started.</summary>
    public int Matches { get; private set; }

    /// <summary>The server day of the menu's clock reading (month × 100 + day).</summary>
    public int Day { get; private set; }

    private Coroutine _loading;
    private readonly Action _startGame;
    private readonly Action _delayStart;
    private readonly Action _delayEnd;

    private static DataController Data => DataController.Instance;

    public PVPManager()
    {
        _startGame = StartGame;
        _delayStart = DelayStart;
        _delayEnd = DelayEnd;
    }

    protected override void Start()
    {
        // The notice and the damage numbers stay over the match; they join the canvas after the PVP screens.
        if (NotiManager.Instance is { } noti)
            MainCanvas.Keep.Add(noti.Owner);
        if (CombatTextManager.Instance is { Layer: { } numbers })
            MainCanvas.Keep.Add(numbers);
        if (ObjectPool.Instance is { } pool && pool.GetPoolItem(PVP_Enemy.Skill3) is null && Scene.Templates.Contains(PVP_Enemy.Skill3))
            pool.AddEntry(PVP_Enemy.Skill3, CombatShell.SkillPoolCount);
    }

    // ------------------------------------------------------------------ opening the menu

    /// <summary>Starts the menu's server reads; a read still running is dropped for the new one.</summary>
    public void GetData()
    {
        _loading.Stop();
        duaringGetData = false;
        _loading = StartCoroutine(GetUserDatas());
    }

    /// <summary>Clock, ranking, own record and score. The loading panel goes whatever the answers are.</summary>
    public IEnumerator<Wait> GetUserDatas()
    {
        ShowLoading();
        try
        {
            // Right after the start the connection may still be coming up: the menu waits a little for it.
            for (var waited = 0f; GameServerLink.Api is null && waited < ServerWaitSeconds; waited += 0.25f)
                yield return Wait.Realtime(0.25f);
            var api = GameServerLink.Api;
            if (api is null)
            {
                Maintenance();
                yield break;
            }
            var clockTask = api.GetClockAsync();
            yield return Wait.For(clockTask);
            var clock = clockTask.IsCompletedSuccessfully ? clockTask.Result : null;
            // The hosting's error page, no answer or a page without a time: the server is not there.
            if (clock is not { IsErrorPage: false, Clock: { } now })
            {
                Maintenance();
                yield break;
            }
            nowTime = now.SecondsOfDay;
            Day = PvpUnsent.DayOf(now.Month, now.Day);
            if (nowTime > SettlementFrom)
                yield break;

            duaringGetData = true;
            var listTask = api.GetPvpRankingAsync();
            yield return Wait.For(listTask);
            var list = listTask.IsCompletedSuccessfully ? listTask.Result : RankingList.Parse("");
            var nick = SmartSecurity.GetString("nick");
            myRank = ServerProtocol.OwnPvpRank(list.Body, nick);
            ranks = RanksBefore(list.Body, nick);
            userDatas.Clear();
            userDatas.AddRange(list.Rows);
            duaringGetData = false;

            var data = Data;
            var scoreTask = api.GetPvpScoreAsync(PvpStats.Record(data, data.score));
            yield return Wait.For(scoreTask);
            var held = scoreTask.IsCompletedSuccessfully ? scoreTask.Result : null;
            var unsent = PvpUnsent.Of(Day);
            if (held is int server && unsent is { } u && u.Base == server)
            {
                // The last result never reached the server: it goes up again, once.
                data.score = u.Score;
                var again = api.PvpRankUpAsync(PvpStats.Record(data, u.Score));
                yield return Wait.For(again);
                if (again.IsCompletedSuccessfully && ServerProtocol.IsSuccess(again.Result))
                    PvpUnsent.Clear();
            }
            else if (held is int score)
            {
                data.score = score;
                PvpUnsent.Clear();
            }
            else if (unsent is { } kept)
            {
                data.score = kept.Score;
            }
            ShowScore();
        }
        finally
        {
            duaringGetData = false;
            LoadingPanel?.SetActive(false);
            Loads++;
        }
    }

    /// <summary>True from the menu's opening until its reads are done (the clock, the list and the score).</summary>
    public bool IsLoading => !_loading.IsDone;

    // The menu comes to the top when it opens: the cover goes over it, so nothing is pressed under it.
    private void ShowLoading()
    {
        if (LoadingPanel is null)
            return;
        LoadingPanel.SetActive(true);
        LoadingPanel.SetAsLastSibling();
    }

    private void Maintenance()
    {
        NotiManager.Instance?.SetNoti(MaintenanceNotice);
        PvpMenuPanel?.SetActive(false);
    }

    private void ShowScore()
    {
        if (PlayerScoreText is not null)
            PlayerScoreText.Text = "점수 : " + Data.score.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] RanksBefore(string body, string nick)
    {
        if (nick.Length == 0)
            return [];
        var head = body.Replace("@" + nick + "@", "|", StringComparison.Ordinal).Split('|')[0];
        return head.Split(ServerProtocol.RowSeparator);
    }

    // ------------------------------------------------------------------ starting

    /// <summary>The start button: picks the opponent and shows the VS screen; the ticket goes when the match begins.</summary>
    public void OnClickStartButton()
    {
        var data = Data;
        if (data.pvpCount <= 0 || data.isPvp || Phase != PvpPhase.Menu)
            return;
        if (nowTime > SettlementFrom)
        {
            Refuse(SettlementNotice);
            return;
        }
        // Refused before anything changes: a match must not wait on a list that is still coming, nor
        // start on a clock that has not been read (the settlement window) or a list not yet read.
        if (duaringGetData || IsLoading)
        {
            Refuse(SyncingNotice);
            return;
        }
        SoundManager.Instance?.PVP_Sound();
        RefreshButton();
        if (Opponent is null)
            return;
        data.isPvp = true;
        Phase = PvpPhase.Vs;
        VsObject?.SetActive(true);
        StartButton?.SetActive(false);
        if (PlayerImage is not null)
            PlayerImage.Color = Rgba.White;
        var e = Opponent.Equipment;
        ShowSlot(0, "ui/Equip/Sword/", e.SwordIndex);
        ShowSlot(1, "ui/Equip/Ring/", e.RingIndex);
        ShowSlot(2, "ui/Equip/Pendant/", e.PendantIndex);
        ShowSlot(3, "ui/Equip/Earring/", e.EarringIndex);
        Invoke(_startGame, VsSeconds);
    }

    private void ShowSlot(int k, string sprite, int index)
    {
        if (k >= EquipPanels.Length)
            return;
        EquipPanels[k].SetActive(index >= 0);
        if (index >= 0 && k < EquipImages.Length)
            EquipImages[k].Sprite = sprite + index.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Picks an opponent near the player's rank (or the ghost) and shows its card.</summary>
    public void RefreshButton()
    {
        if (duaringGetData)
        {
            Refuse(SyncingNotice);
            return;
        }
        var data = Data;
        var opponent = PvpOpponent.Pick(userDatas, myRank, SmartSecurity.GetString("nick"))
            ?? PvpOpponent.Read(PvpOpponent.GhostFields(data, data.score));
        Opponent = opponent;
        if (opponent is null)
        {
            // Only the player's own values can make the ghost unfit (a damaged store); nobody to fight.
            Refuse(SyncingNotice);
            return;
        }
        enemyData = opponent.Fields;
        if (EnemyImage is not null)
            EnemyImage.Sprite = Costumes.Portrait(opponent.SkinIndex);
        var card = PvpStats.OpponentCard(opponent);
        for (var i = 0; i < enemyStatusInfo.Length && i < card.Length; i++)
            enemyStatusInfo[i].Text = card[i];
    }

    private static void Refuse(string notice)
    {
        NotiManager.Instance?.SetNoti(notice);
        SoundManager.Instance?.MenuSound();
    }

    /// <summary>The bar's range from both attacks, then the transition.</summary>
    public void StartGame()
    {
        var opponent = Opponent;
        if (opponent is null || Phase != PvpPhase.Vs)
            return;
        var max = (PvpStats.Own(Data).TotalAttack + opponent.Stats.TotalAttack) * 100f;
        if (!float.IsFinite(max))
            max = float.MaxValue;
        pvp_score = max / 2f;
        if (PVP_Slider is not null)
        {
            PVP_Slider.MaxValue = max;
            PVP_Slider.Value = pvp_score;
        }
        Phase = PvpPhase.Transition;
        PlayTransition();
        MainSprite?.SetActive(false);
        Invoke(_delayStart, TransitionSeconds);
    }

    private void PlayTransition()
    {
        if (MoveAnimator?.GetComponent<OneShotEffect>() is { } move)
            move.Play();
    }

    /// <summary>The match begins: the ticket is taken here, once.</summary>
    public void DelayStart()
    {
        if (Phase != PvpPhase.Transition || Opponent is null)
            return;
        var data = Data;
        SoundManager.Instance?.ChangeBGM(2);
        data.pvpCount -= 1;
        Matches++;

        VsObject?.SetActive(false);
        StartButton?.SetActive(true);
        for (var i = 0; i < enemyStatusInfo.Length && i < PvpStats.HiddenCard.Length; i++)
            enemyStatusInfo[i].Text = PvpStats.HiddenCard[i];
        if (PlayerImage is not null)
            PlayerImage.Color = Rgba.Black;
        foreach (var slot in EquipPanels)
            slot.SetActive(false);

        SetUserData();
        EnemyObject?.SetActive(true);
        PlayerObject?.SetActive(true);
        EnemyDieObject?.SetActive(false);
        PlayerDieEffect?.SetActive(false);
        time = MatchSeconds;
        playerDamage = 0f;
        EnemyDamage = 0f;
        SetText(PlayerDamageText, "0");
        SetText(EnemyDamageText, "0");
        _shownPlayerDamage = _shownEnemyDamage = 0f;

        MainCanvas.Hide();
        HpObject?.SetActive(false);
        PvpSprite?.SetActive(true);
        PvpCanvas?.SetActive(true);
        Phase = PvpPhase.Match;
        StartCoroutine(Count());
    }

    /// <summary>The match header: names, levels, scores, attacks, badges and the worn items of both sides.</summary>
    public void SetUserData()
    {
        var data = Data;
        var opponent = Opponent!;
        SetText(PlayerNameText, SmartSecurity.GetString("nick"));
        SetText(PlayerLevelText, data.level.ToString(CultureInfo.InvariantCulture));
        SetText(PlayerRankText, "[점수 : " + data.score.ToString(CultureInfo.InvariantCulture) + "점 ]");
        SetText(PlayerAttackText, data.FormatAmount(PvpStats.Own(data).TotalAttack));
        if (PlayerBadge is not null)
            PlayerBadge.Sprite = Badge(data.level);
        SetText(EnemyNameText, opponent.Nickname);
        SetText(EnemyLevelText, opponent.Level.ToString(CultureInfo.InvariantCulture));
        SetText(EnemyRankText, "[점수 : " + opponent.Score.ToString(CultureInfo.InvariantCulture) + "점 ]");
        SetText(EnemyAttackText, data.FormatAmount(opponent.Stats.TotalAttack));
        if (EnemyBadge is not null)
            EnemyBadge.Sprite = Badge(opponent.Level);
        PlayerGear?.SetEquipment(StageRanking.OwnEquipment(data));
        EnemyGear?.SetEquipment(opponent.Equipment);
    }

    public static string Badge(int level) => level < 20 ? "ui/Rank1" : level < 50 ? "ui/Rank2" : "ui/Rank3";

    /// <summary>The match clock: 10 down to 1, a second each, then the end.</summary>
    private IEnumerator<Wait> Count()
    {
        while (time > 0f)
        {
            SetText(TimeText, ((int)time).ToString(CultureInfo.InvariantCulture));
            time -= 1f;
            yield return Wait.Seconds(1f);
        }
        SetText(TimeText, "0");
        EndGame();
    }

    /// <summary>After every hit: the bar and both damage labels.</summary>
    public void UpdateUIOnAttack()
    {
        if (PVP_Slider is not null)
            PVP_Slider.Value = pvp_score + playerDamage - EnemyDamage;
        // A hit moves one total: only that label is written anew.
        var data = Data;
        if (EnemyDamage != _shownEnemyDamage)
        {
            _shownEnemyDamage = EnemyDamage;
            SetText(PlayerDamageText, data.FormatAmount(EnemyDamage));
        }
        if (playerDamage != _shownPlayerDamage)
        {
            _shownPlayerDamage = playerDamage;
            SetText(EnemyDamageText, data.FormatAmount(playerDamage));
        }
    }

    private float _shownPlayerDamage, _shownEnemyDamage;

    // ------------------------------------------------------------------ the end

    /// <summary>The clock reached 0: whoever dealt less falls, both go idle, and the result follows.</summary>
    public void EndGame()
    {
        if (Phase != PvpPhase.Match)
            return;
        if (playerDamage > EnemyDamage)
        {
            EnemyObject?.SetActive(false);
            EnemyDieObject?.SetActive(true);
        }
        else if (playerDamage < EnemyDamage)
        {
            PlayerObject?.SetActive(false);
            PlayerDieEffect?.SetActive(true);
        }
        EventManager.Instance.EndPvp(0);
        SetPlayerData();
    }

    public void SetPlayerData() => StartCoroutine(UpdateUserData());

    /// <summary>
    /// A second of slow motion, then the score: the server's score plus 5, 3 or 2, sent up, and the
    /// gold. The result is kept before the upload, in the same tick as the gold, so a failed upload
    /// or a closed game loses neither and the next upload sends it once.
    /// </summary>
    public IEnumerator<Wait> UpdateUserData()
    {
        var scene = Scene;
        scene.Time.TimeScale = SlowMotionScale;
        try
        {
            yield return Wait.Seconds(SlowMotionSeconds);
        }
        finally
        {
            scene.Time.TimeScale = 1f;
        }

        ShowLoading();
        var data = Data;
        var api = GameServerLink.Api;
        int? held = null;
        if (api is not null)
        {
            var scoreTask = api.GetPvpScoreAsync(PvpStats.Record(data, data.score));
            yield return Wait.For(scoreTask);
            held = scoreTask.IsCompletedSuccessfully ? scoreTask.Result : null;
        }
        var unsent = PvpUnsent.Of(Day);
        int before, serverBase;
        if (held is int server)
        {
            var stillUnsent = unsent is { } u && u.Base == server;
            before = stillUnsent ? unsent!.Value.Score : server;
            serverBase = server;
        }
        else
        {
            // No answer: go on from what this game knows, and keep what the server last held.
            before = unsent?.Score ?? data.score;
            serverBase = unsent?.Base ?? data.score;
        }

        var outcome = playerDamage > EnemyDamage ? PvpOutcome.Win : playerDamage < EnemyDamage ? PvpOutcome.Loss : PvpOutcome.Draw;
        var points = outcome switch { PvpOutcome.Win => 5, PvpOutcome.Draw => 3, _ => 2 };
        var reward = Reward(data, outcome);
        data.score = before + points;
        PvpUnsent.Keep(new PvpUnsent(Day, serverBase, data.score));
        data.gold += reward;

        var sent = false;
        if (api is not null)
        {
            var upload = api.PvpRankUpAsync(PvpStats.Record(data, data.score));
            yield return Wait.For(upload);
            sent = upload.IsCompletedSuccessfully && ServerProtocol.IsSuccess(upload.Result);
        }
        if (sent)
            PvpUnsent.Clear();

        LoadingPanel?.SetActive(false);
        SoundManager.Instance?.UpgradeSound();
        LastResult = new PvpResult(outcome, playerDamage, EnemyDamage, points, reward, data.score, sent);
        var (panel, scoreText, goldText) = outcome switch
        {
            PvpOutcome.Win => (WinPanel, WinText, WinGoldText),
            PvpOutcome.Draw => (DrawPanel, DrawText, DrawGoldText),
            _ => (LosePanel, LoseText, LoseGoldText),
        };
        SetText(scoreText, "점수 : " + data.score.ToString(CultureInfo.InvariantCulture));
        SetText(goldText, "+ " + data.FormatAmount(reward));
        panel?.SetActive(true);
        Phase = PvpPhase.Result;
        if (!sent)
            NotiManager.Instance?.SetNoti(MaintenanceNotice);
    }

    /// <summary>Gold of a result: the furthest stage's kill gold with the gold-gain factors, 100, 80 or 50 times.</summary>
    public static float Reward(DataController d, PvpOutcome outcome)
    {
        var times = outcome switch { PvpOutcome.Win => 100f, PvpOutcome.Draw => 80f, _ => 50f };
        return d.GetLastGold() * (d.dropGoldLevel * 0.01f + 1f + SmartSecurity.GetInt("relic_up_1") * 0.1f) * times;
    }

    /// <summary>The result panels' button: back through the transition to the main screen.</summary>
    public void GoHome()
    {
        if (Phase != PvpPhase.Result)
            return;
        Data.isPvp = false;
        WinPanel?.SetActive(false);
        DrawPanel?.SetActive(false);
        LosePanel?.SetActive(false);
        Phase = PvpPhase.Back;
        PlayTransition();
        Invoke(_delayEnd, TransitionSeconds);
    }

    /// <summary>The main screen again; the match counts for the day's quests up to 150 a day.</summary>
    public void DelayEnd()
    {
        if (Phase != PvpPhase.Back)
            return;
        SoundManager.Instance?.ChangeBGM(0);
        HpObject?.SetActive(true);
        MainSprite?.SetActive(true);
        MainCanvas.Show();
        PvpSprite?.SetActive(false);
        PvpCanvas?.SetActive(false);

        var data = Data;
        if (data.pvpCount2 < QuestMatchesPerDay)
        {
            QuestCounter.AddDaily(5);
            QuestCounter.AddRepeat(11);
            data.pvpCount2 += 1;
        }
        EventManager.Instance.TutoQuest(20);
        ToLastFrame(BossAnimator, "BossWarning");
        ToLastFrame(DieAnimator, "DiePanelAni");
        ToLastFrame(StagePanelAnimator, "ChangeStage");
        // The menu behind shows the score the match has just given.
        ShowScore();
        Phase = PvpPhase.Menu;
    }

    private static void ToLastFrame(Animator? animator, string state)
    {
        if (animator is null || !animator.TryPlay(state) || animator.CurrentClip is not { } clip)
            return;
        var speed = animator.Speed > 0f ? animator.Speed : 1f;
        animator.Advance(clip.Length / speed + 1f);
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
