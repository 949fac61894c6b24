/*
 * Drives ServerApi over a FakeHttpClient that answers by script name and records the calls, so
 * tests can check both what was sent and what came back. They cover what the client adds around
 * ServerProtocol: timed or plain sending, turning failures into empty results, choosing the
 * account id and handing answers over through Deliver. Answers must be set before the request that
 * needs them. xUnit builds a new instance for each test, so the recorded calls start empty,
 * whereas the MainThread queue is static and outlives a test.
 */
using IdleAngel.Engine;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;

namespace IdleAngel.Game.Tests.ServerLink;

public class ServerApiTests
{
    private static readonly ServerSettings Settings = new() { BaseAddress = "https://game.example.com/" };
    /// <summary>
    /// The arguments are positional, with critical chance 650 and attack speed before the attack
    /// per level 12. That is the upload order, not the order of a downloaded PvP row.
    /// </summary>
    private static readonly PvpRecord Record = new("kim", 40, 1.5e20f, 1.75f, 650, 1.32f, 12, 15f, 3f, WornEquipment.None, 0, 2, 930);
    private static readonly StageRankUpload RankUp = new("kim", 1234, 7, WornEquipment.None, 40, 2);

    private readonly FakeHttpClient _http = new();

    /// <summary>
    /// Without a list, post is null and the client falls back to its default dispatcher. With one,
    /// callbacks are only collected, and the test decides when they run.
    /// </summary>
    private ServerApi Api(ServerSettings? settings = null, string userId = "user-1", List<Action>? posted = null) =>
        new(settings ?? Settings, _http, new FakeSignIn(userId), post: posted is null ? null : posted.Add, log: _ => { });

    [Fact]
    public async Task Timed_requests_use_ten_seconds_and_report_failure_apart_from_the_body()
    {
        // The chat script does answer with a body, but status 503 must count as a failure, so
        // "oops" may not reach the chat as text.
        _http.Answer("update_check.php", "111").Answer("im_chat.php", "oops", status: 503).Unreachable("smart_user.php");
        var api = Api();

        var version = await api.UpdateCheckAsync();
        var chat = await api.GetChatLogAsync();
        var lookup = await api.LookupUserAsync();

        Assert.Equal(new VersionAnswer(true, 111), version);
        Assert.Equal(ChatOutcome.Failed, chat.Outcome);
        Assert.Equal(LookupOutcome.Failed, lookup.Outcome);
        // The recorded kind and timeout show that these three requests take the timed path.
        Assert.All(_http.Calls, c => Assert.Equal(("timed", TimeSpan.FromSeconds(10)), (c.Kind, c.Timeout!.Value)));
    }

    /// <summary>
    /// Each method has its own form of "no answer": "" for raw texts, false for confirmations, null
    /// for single values and an empty list for rankings. Callers rely on these and get no
    /// exception.
    /// </summary>
    [Fact]
    public async Task Failed_plain_requests_read_as_empty_answers()
    {
        var api = Api();   // no answers set: every request fails

        Assert.Equal(RegisterOutcome.Failed, await api.RegisterAsync("kim", "dev"));
        Assert.Equal("", await api.CheckUserAsync());
        Assert.False(await api.SaveDataAsync(new SavePayload("", "", "", "")));
        Assert.Null(await api.LoadDataAsync());
        Assert.False(await api.UpdateUserInfoAsync("dev"));
        Assert.Empty((await api.GetStageRankingAsync()).Rows);
        Assert.Null((await api.GetPvpRankingAsync()).OwnRank("kim"));
        Assert.Null(await api.GetPvpScoreAsync(Record));
        Assert.Null(await api.GetUserRankAsync());
        Assert.Equal("", await api.GetGiftsAsync());
        Assert.Equal("", await api.GetCouponsAsync());
        Assert.Null((await api.GetClockAsync()).Clock);
        // None of the requests above may take the timed path, so moving one there fails this test.
        Assert.DoesNotContain(_http.Calls, c => c.Kind == "timed");
    }

    [Fact]
    public async Task A_throwing_client_never_reaches_game_code()
    {
        // The client now throws instead of returning a failed result. The first two calls below
        // are timed and the last two plain, so both ways of sending have to catch.
        _http.Throw = true;
        var api = Api();

        Assert.Equal(LookupOutcome.Failed, (await api.LookupUserAsync()).Outcome);
        Assert.False((await api.UpdateCheckAsync()).Reached);
        Assert.Equal("", await api.CheckUserAsync());
        Assert.False(await api.SaveDataAsync(new SavePayload("", "", "", "")));
    }

    [Fact]
    public async Task Debug_build_sends_the_test_id_in_every_account_request()
    {
        // Only this script answers; the other requests fail, which does not matter because a call
        // is recorded either way.
        _http.Answer("smart_user.php", "기존유저@kim@dev");
        var api = Api(Settings with { DebugBuild = true }, userId: "signed-in-user");

        await api.LookupUserAsync();
        await api.RegisterAsync("kim", "dev");
        await api.CheckUserAsync();
        await api.SaveDataAsync(new SavePayload("", "", "", ""));
        await api.LoadDataAsync();
        await api.UpdateUserInfoAsync("dev");
        await api.RankUpAsync(RankUp);
        await api.GetPvpScoreAsync(Record);
        await api.PvpRankUpAsync(Record);
        await api.ChatUpAsync("kim", "-", "hi", "A2A2A2");
        await api.GetUserRankAsync();
        await api.UpdateUserRankAsync();

        // Assert.All passes on an empty list, so the count must be checked too. A new account
        // request belongs in the calls above, with this number raised.
        Assert.Equal(12, _http.Calls.Count);
        Assert.All(_http.Calls, c =>
        {
            // Requests without form fields carry the id in the query string, the others in the
            // form, so the id is collected from whichever place applies.
            var sent = c.Fields is null
                ? c.Url.Split('?')[1].Split('&').Where(p => p.StartsWith("google_id=")).Select(p => p["google_id=".Length..])
                : c.Fields.Where(f => f.Key == "google_id").Select(f => f.Value);
            // The expected list has one element, so a missing or doubled google_id fails just as a
            // wrong one does.
            Assert.Equal(["93803735x"], sent);
        });
    }

    [Fact]
    public void Release_build_uses_the_signed_in_user_and_the_test_id_is_a_setting()
    {
        Assert.Equal("user-1", Api().PlayerId);
        Assert.Equal("93803735x", Api(Settings with { DebugBuild = true }).PlayerId);
        Assert.Equal("t-1", Api(Settings with { DebugBuild = true, TestId = "t-1" }).PlayerId);
        // A client built without a sign-in reports "" and not null as its id.
        Assert.Equal("", new ServerApi(Settings, _http).PlayerId);
    }

    [Fact]
    public async Task Uploads_go_as_forms_to_their_scripts()
    {
        var api = Api();

        await api.RankUpAsync(RankUp);
        await api.GetPvpScoreAsync(Record);
        await api.PvpRankUpAsync(Record);
        await api.SaveDataAsync(new SavePayload("i", "f", "s", "u"));

        // Calls are recorded in sending order, so the addresses must follow the order of the
        // awaits above.
        Assert.Equal(
            ["https://game.example.com/valdor/rankUp.php", "https://game.example.com/valdor/pvp_my_score.php",
             "https://game.example.com/valdor/pvp_rankUp.php", "https://game.example.com/valdor/save_data.php"],
            _http.Calls.Select(c => c.Url));
        Assert.All(_http.Calls, c => Assert.Equal("post", c.Kind));
        Assert.Contains(new KeyValuePair<string, string>("google_id", "user-1"), _http.Calls[0].Fields!);
    }

    [Fact]
    public async Task Answers_are_read_into_typed_results()
    {
        // Each answer is keyed by its script name, and "/" stands for the clock page at the base
        // address itself. The ranking rows need all thirteen fields, or ParseStageRows would leave
        // them out of the count checked below.
        _http.Answer("smart_user.php", "기존유저@kim@Q0aBkLPe2y1z")
            .Answer("load_data.php", "dateꂊaꂊbꂊcꂊd")
            .Answer("save_data.php", "저장 성공")
            .Answer("pvp_my_score.php", "ok@31")
            .Answer("get_user_rank.php", "7")
            .Answer("im_smart.php", "h#i#1@lee@x@5@y@-1@0@-1@0@-1@0@-1@0#2@kim@x@3@y@-1@0@-1@0@-1@0@-1@0#")
            .Answer("/", "<html><body>5-13/18:02:07</body></html>");
        var api = Api();

        Assert.Equal(new AccountLookup(LookupOutcome.Known, "kim", "Q0aBkLPe2y1z"), await api.LookupUserAsync());
        Assert.Equal("date", (await api.LoadDataAsync())!.Date);
        // A non-empty confirmation reads as saved; the failed request tested earlier reads as
        // false.
        Assert.True(await api.SaveDataAsync(new SavePayload("", "", "", "")));
        Assert.Equal(31, await api.GetPvpScoreAsync(Record));
        Assert.Equal(7, await api.GetUserRankAsync());
        var ranking = await api.GetStageRankingAsync();
        // The first value is kim's rank as text, the second the number of rows that parse; both
        // happen to be two.
        Assert.Equal(("2", 2), (ranking.OwnRank("kim"), ServerProtocol.ParseStageRows(ranking.Rows).Count));
        Assert.Equal(new ServerClock(5, 13, 18, 64927), (await api.GetClockAsync()).Clock);
    }

    [Fact]
    public async Task Callbacks_run_only_through_the_dispatcher_and_requests_overlap()
    {
        var first = new TaskCompletionSource<HttpResult>();
        var second = new TaskCompletionSource<HttpResult>();
        // The queue hands out its tasks in call order, so request a waits on first and request b
        // on second, and the test can complete them in reverse.
        var pending = new Queue<TaskCompletionSource<HttpResult>>([first, second]);
        _http.AnswerWith("im_chat.php", () => pending.Dequeue().Task);
        var posted = new List<Action>();
        var api = Api(posted: posted);
        var shown = new List<string>();

        var a = api.GetChatLogAsync();
        var b = api.GetChatLogAsync();
        api.Deliver(a, poll => shown.Add(poll.Text));
        api.Deliver(b, poll => shown.Add(poll.Text));
        // The later request answers first; each answer is handled on its own.
        second.SetResult(new HttpResult(true, 200, "two<br/>", null));
        // Waiting here before the first request completes fixes the order of the posted actions;
        // without it either could arrive first.
        await WaitFor(() => posted.Count == 1);
        first.SetResult(new HttpResult(true, 200, "one<br/>", null));
        await WaitFor(() => posted.Count == 2);

        // Both answers are in, yet no callback has run: Deliver only posts, and the loop below
        // plays the dispatcher.
        Assert.Empty(shown);
        // Iterates over a copy, so an action that posted another one would not change the list
        // during the loop.
        foreach (var action in posted.ToList())
            action();
        Assert.Equal(["two", "one"], shown);
        Assert.Equal(2, _http.Calls.Count);
    }

    [Fact]
    public async Task Default_dispatcher_is_the_engines_main_thread_queue()
    {
        // The queue is static, so actions left by other tests are run off first and cannot mix
        // with this one.
        MainThread.Drain();
        _http.Answer("update_check.php", "110");
        var api = new ServerApi(Settings, _http);
        int? version = null;

        var request = api.UpdateCheckAsync();
        api.Deliver(request, v => version = v.Version);
        await request;
        // Leaves the hand-over time to happen, so a callback run directly on a worker thread would
        // show up in the check below.
        await Task.Delay(50);

        Assert.Null(version); // nothing runs it but the game thread's queue
        // The answer's hand-over may still be on its way under load: drain until it has come.
        await WaitFor(() =>
        {
            MainThread.Drain();
            return version == 110;
        });
    }

    /// <summary>Waits for <paramref name="condition"/>, with a deadline a loaded machine meets.</summary>
    private static async Task WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition() && DateTime.UtcNow < deadline)
            await Task.Delay(10);
        // Evaluates the condition once more, which makes a passed deadline fail the test.
        // Conditions therefore have to bear repeated calls, as the draining one does.
        Assert.True(condition());
    }
}
