/*
 * Checks how a player who skips the login screens gets a nickname and an account on the server.
 * QuickStart.SignIn works on the local store, and GameServerLink.Connect supplies the server; the
 * two tests call them in opposite orders. Server answers are handled through the MainThread queue,
 * so a test must keep draining it until the expected state appears. The sign-in and the server
 * link are static, and Dispose puts them back for the next test.
 */
using IdleAngel.Engine;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.ServerLink.Start;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.State;

namespace IdleAngel.Game.Tests.ServerLink;

public sealed class QuickStartTests : StoreFixture
{
    private readonly ISignIn? _previousSignIn = GamePlatform.SignIn;
    private readonly FakeHttpClient _http = new();
    private readonly FakeSignIn _signIn = new(ServerSceneFixture.PlayerId);

    public QuickStartTests() => GamePlatform.SignIn = _signIn;

    /// <summary>
    /// Lookup and registration use the same script, and only a registration has name as its first
    /// query parameter. The names are unescaped and kept in the order they were tried.
    /// </summary>
    private List<string> Registered => _http.Calls.Where(c => c.Url.Contains("smart_user.php?name=", StringComparison.Ordinal))
        .Select(c => Uri.UnescapeDataString(c.Url.Split("name=")[1].Split('&')[0])).ToList();

    /// <summary>
    /// Running out of time raises no error here; the caller's asserts then fail on the state
    /// reached. The last drain runs what was queued just as the condition came true.
    /// </summary>
    private void DrainUntil(Func<bool> done)
    {
        // Answers come back on other threads: a loaded machine can take seconds over them.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!done() && DateTime.UtcNow < deadline)
        {
            MainThread.Drain();
            Thread.Sleep(2);
        }
        MainThread.Drain();
    }

    [Fact]
    public void Going_straight_into_the_game_makes_a_nickname_and_registers_it_once_the_server_is_up_trying_another_when_taken()
    {
        // The first registration is told the name is taken (중복) and the second succeeds (성공).
        var answers = new Queue<string>(["중복", "성공"]);
        _http.Answer("smart_user.php", ServerProtocol.UnknownUserAnswer);

        QuickStart.SignIn(_ => { });
        var first = SmartSecurity.GetString("nick");
        Assert.Matches("^천사[0-9]{4}$", first);
        Assert.Equal(12, SmartSecurity.GetString("inside_id").Length);
        Assert.Empty(_http.Calls); // no server yet

        // The fake records a call before answering it, so the last call is the one being answered.
        // Lookups keep getting the unknown-user answer and do not use up the queue.
        _http.AnswerWith("smart_user.php", () => Task.FromResult(new HttpResult(true, 200,
            _http.Calls.Last().Url.Contains("name=", StringComparison.Ordinal) ? answers.Dequeue() : ServerProtocol.UnknownUserAnswer, null)));
        GameServerLink.Connect(new ServerApi(new ServerSettings { BaseAddress = "https://game.example.com/" }, _http, _signIn, log: _ => { }));
        // The count alone could reach 2 before the second answer is taken, since the call is
        // recorded first; the empty queue shows that it was.
        DrainUntil(() => Registered.Count == 2 && answers.Count == 0);

        Assert.Equal(2, Registered.Count);
        Assert.Equal(first, Registered[0]);
        Assert.NotEqual(first, Registered[1]);
        Assert.Equal(Registered[1], SmartSecurity.GetString("nick"));
    }

    [Fact]
    public void A_known_account_keeps_its_nickname_from_the_server()
    {
        SmartSecurity.SetString("inside_id", "Q0aBkLPe2y1z");
        // The second part is the nickname, and the third equals the device id stored above.
        _http.Answer("smart_user.php", "기존유저@천사@Q0aBkLPe2y1z");
        GameServerLink.Connect(new ServerApi(new ServerSettings { BaseAddress = "https://game.example.com/" }, _http, _signIn, log: _ => { }));
        MainThread.Drain();

        QuickStart.SignIn(_ => { });
        DrainUntil(() => SmartSecurity.GetString("nick") == "천사");

        Assert.Equal("천사", SmartSecurity.GetString("nick"));
        Assert.Empty(Registered);
    }

    public override void Dispose()
    {
        // The link made with this test's sign-in is dropped before the earlier sign-in returns,
        // and the base class cleans up last.
        GameServerLink.Reset();
        GamePlatform.SignIn = _previousSignIn;
        base.Dispose();
    }
}
