using System.Diagnostics;
using IdleAngel.Engine;
using IdleAngel.Game.Platform;

namespace IdleAngel.Game.ServerLink;

/// <summary>
/// The game server, one method per script. Each method sends one request and returns the typed
/// answer; none of them throws and none retries. Tasks may complete on any thread: game code
/// waits for them from a coroutine, or hands a callback to <see cref="Deliver{T}"/>, which runs
/// it on the game thread. Several requests may be in flight at once; the object holds no state
/// beyond its settings.
/// </summary>
public sealed class ServerApi
{
    private readonly IHttpClient _http;
    private readonly ISignIn? _signIn;
    private readonly Action<Action> _post;
    private readonly Action<string> _log;

    /// <param name="post">Runs an action on the game thread; defaults to the engine's <see cref="MainThread.Post"/>, drained each tick.</param>
    /// <param name="log">The debug log for answers nobody reads; defaults to <see cref="Debug.WriteLine(string)"/>.</param>
    public ServerApi(ServerSettings settings, IHttpClient http, ISignIn? signIn = null,
        Action<Action>? post = null, Action<string>? log = null)
    {
        Settings = settings;
        _http = http;
        _signIn = signIn;
        _post = post ?? MainThread.Post;
        _log = log ?? (s => Debug.WriteLine(s));
    }

    public ServerSettings Settings { get; }

    private string BaseAddress => Settings.BaseAddress;
    private string Domain => Settings.ServerDomain;

    /// <summary>The player id every account request carries: the test id in a debug build, else the signed-in user's id ("" when not signed in). Never stored.</summary>
    public string PlayerId => Settings.DebugBuild ? Settings.TestId : _signIn?.UserId ?? "";

    /// <summary>Runs <paramref name="done"/> with the task's result on the game thread.</summary>
    public void Deliver<T>(Task<T> task, Action<T> done)
    {
        task.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
                _post(() => done(t.Result));
            else
                _log("server request ended without an answer: " + t.Exception?.GetBaseException().Message);
        }, TaskScheduler.Default);
    }

    // ---- start-up and account ----

    /// <summary>"update_check.php", timed.</summary>
    public async Task<VersionAnswer> UpdateCheckAsync()
    {
        var r = await TimedGet(ServerProtocol.UpdateCheckUrl(BaseAddress));
        return ServerProtocol.ParseVersion(r.Success, r.Body);
    }

    /// <summary>"smart_user.php" lookup, timed; the error page and an empty body count as failure.</summary>
    public async Task<AccountLookup> LookupUserAsync()
    {
        var r = await TimedGet(ServerProtocol.LookupUrl(BaseAddress, PlayerId));
        return ServerProtocol.ParseLookup(r.Success, r.Body, Domain);
    }

    /// <summary>"smart_user.php" register, plain: an empty answer (a failed request) is <see cref="RegisterOutcome.Failed"/>.</summary>
    public async Task<RegisterOutcome> RegisterAsync(string nickname, string deviceId) =>
        ServerProtocol.ParseRegister(await PlainGet(ServerProtocol.RegisterUrl(BaseAddress, nickname, PlayerId, deviceId)));

    /// <summary>"check_user.php": the device id the server holds for the account, "" for none or failure.</summary>
    public Task<string> CheckUserAsync() => PlainGet(ServerProtocol.CheckUserUrl(BaseAddress, PlayerId));

    // ---- cloud save ----

    /// <summary>"save_data.php": true when the answer says stored.</summary>
    public async Task<bool> SaveDataAsync(SavePayload save) =>
        ServerProtocol.IsSuccess(await PlainPost(ServerProtocol.SaveUrl(BaseAddress), ServerProtocol.SaveForm(PlayerId, save)));

    /// <summary>"load_data.php": the stored save, or null when there is none or the request failed.</summary>
    public async Task<StoredSave?> LoadDataAsync() =>
        ServerProtocol.ParseStoredSave(await PlainGet(ServerProtocol.LoadUrl(BaseAddress, PlayerId)));

    /// <summary>"update_user_info.php": registers <paramref name="deviceId"/> as the account's saving device.</summary>
    public async Task<bool> UpdateUserInfoAsync(string deviceId) =>
        ServerProtocol.IsSuccess(await PlainGet(ServerProtocol.UpdateUserInfoUrl(BaseAddress, PlayerId, deviceId)));

    // ---- rankings ----

    /// <summary>"rankUp.php": the answer is only logged; it is returned for tests.</summary>
    public async Task<string> RankUpAsync(StageRankUpload upload)
    {
        var body = await PlainPost(ServerProtocol.RankUpUrl(BaseAddress), ServerProtocol.RankUpForm(PlayerId, upload));
        _log("rankUp: " + body);
        return body;
    }

    /// <summary>"im_smart.php": the stage ranking (no rows when the request failed).</summary>
    public async Task<RankingList> GetStageRankingAsync() =>
        RankingList.Parse(await PlainGet(ServerProtocol.StageRankingUrl(BaseAddress)));

    private string? _stageRankingUrl;

    /// <summary>"im_smart.php" as text ("" when the request failed), for callers that read one thing from it.</summary>
    public Task<string> GetStageRankingTextAsync() => PlainGet(_stageRankingUrl ??= ServerProtocol.StageRankingUrl(BaseAddress));

    /// <summary>"pvp_user_data.php": the PVP ranking.</summary>
    public async Task<RankingList> GetPvpRankingAsync() =>
        RankingList.Parse(await PlainGet(ServerProtocol.PvpRankingUrl(BaseAddress)));

    /// <summary>"pvp_my_score.php": uploads the record and returns the score the server holds, or null when the answer has none.</summary>
    public async Task<int?> GetPvpScoreAsync(PvpRecord record) =>
        ServerProtocol.ParsePvpScore(await PlainPost(ServerProtocol.PvpScoreUrl(BaseAddress), ServerProtocol.PvpRecordForm(PlayerId, record)));

    /// <summary>"pvp_rankUp.php": stores the record with its new score; the answer is not read.</summary>
    public Task<string> PvpRankUpAsync(PvpRecord record) =>
        PlainPost(ServerProtocol.PvpRankUpUrl(BaseAddress), ServerProtocol.PvpRecordForm(PlayerId, record));

    // ---- chat ----

    /// <summary>"chatUp.php": one message (or, with rank "-1", a system notice); the answer is not read.</summary>
    public Task<string> ChatUpAsync(string nickname, string rank, string content, string colorCode) =>
        PlainGet(ServerProtocol.ChatUpUrl(BaseAddress, nickname, rank, content, colorCode, PlayerId));

    /// <summary>"im_chat.php", timed: the log, or which kind of failure.</summary>
    public async Task<ChatPoll> GetChatLogAsync()
    {
        var r = await GetChatLogAnswerAsync();
        return ParseChatLog(r);
    }

    private string? _chatLogUrl;

    /// <summary>
    /// "im_chat.php" as the transport answered it, for the once-a-second poll: nothing of the
    /// game's own is allocated, so a log that has not changed can be recognised and skipped for free.
    /// Read a changed answer with <see cref="ParseChatLog"/>.
    /// </summary>
    public Task<HttpResult> GetChatLogAnswerAsync()
    {
        try
        {
            return _http.GetTimedAsync(_chatLogUrl ??= ServerProtocol.ChatLogUrl(BaseAddress), Settings.TimedRequestTimeout);
        }
        catch (Exception e)
        {
            return Task.FromResult(new HttpResult(false, 0, "", e.Message));
        }
    }

    /// <summary>A finished <see cref="GetChatLogAnswerAsync"/>: the log, or which kind of failure (a faulted request is a failure).</summary>
    public ChatPoll ParseChatLog(Task<HttpResult> answer) =>
        ParseChatLog(answer.IsCompletedSuccessfully ? answer.Result : new HttpResult(false, 0, "", answer.Exception?.GetBaseException().Message));

    private ChatPoll ParseChatLog(HttpResult r) => ServerProtocol.ParseChatPoll(r.Success, r.Body ?? "", Domain);

    // ---- gifts, ranking rewards, coupons ----

    /// <summary>"gift.php": the raw gift list ("" on failure); read it with <see cref="ServerProtocol.GiftsFor"/>.</summary>
    public Task<string> GetGiftsAsync() => PlainGet(ServerProtocol.GiftUrl(BaseAddress));

    /// <summary>"get_user_rank.php": the unclaimed ranking-reward rank, 0 = none, null when the answer is not an integer (e.g. a failed request).</summary>
    public async Task<int?> GetUserRankAsync() =>
        ServerProtocol.ParseInt(await PlainGet(ServerProtocol.GetUserRankUrl(BaseAddress, PlayerId)));

    /// <summary>"update_user_rank.php": records the ranking reward as received; the answer is not read.</summary>
    public Task<string> UpdateUserRankAsync() => PlainGet(ServerProtocol.UpdateUserRankUrl(BaseAddress, PlayerId));

    /// <summary>"coupon.php": the raw coupon table ("" on failure); look a code up with <see cref="ServerProtocol.FindCoupon"/>.</summary>
    public Task<string> GetCouponsAsync() => PlainGet(ServerProtocol.CouponUrl(BaseAddress));

    // ---- clock ----

    /// <summary>The clock page (the base address itself), plain.</summary>
    public async Task<ClockAnswer> GetClockAsync() =>
        ServerProtocol.ParseClockAnswer(await PlainGet(ServerProtocol.ClockUrl(BaseAddress)), Domain);

    // ---- transport: a faulty client still never throws into game code ----

    private async Task<HttpResult> TimedGet(string url)
    {
        try
        {
            var r = await _http.GetTimedAsync(url, Settings.TimedRequestTimeout).ConfigureAwait(false);
            return r with { Body = r.Body ?? "" };
        }
        catch (Exception e)
        {
            return new HttpResult(false, 0, "", e.Message);
        }
    }

    private async Task<string> PlainGet(string url)
    {
        try
        {
            return await _http.GetTextAsync(url).ConfigureAwait(false) ?? "";
        }
        catch (Exception)
        {
            return "";
        }
    }

    private async Task<string> PlainPost(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        try
        {
            return await _http.PostFormAsync(url, form).ConfigureAwait(false) ?? "";
        }
        catch (Exception)
        {
            return "";
        }
    }
}
