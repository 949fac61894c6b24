using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Tests.Shell;
using IdleAngel.Game.Tests.Stages;

namespace IdleAngel.Game.Tests.ServerLink;

/// <summary>
/// The game scene with a fake game server behind the real protocol client: tests set the clock
/// page and the other answers by script name before (or while) the scene runs.
/// </summary>
public abstract class ServerSceneFixture : GameSceneFixture
{
    public const string PlayerId = "0123456789abcdef0123456789abcdef";

    private readonly IAudio _previousAudio = GamePlatform.Audio;
    private readonly ISignIn? _previousSignIn = GamePlatform.SignIn;

    protected ServerSceneFixture()
    {
        GamePlatform.Audio = Audio;
        GamePlatform.SignIn = SignIn;
        GameServerLink.Connect(new ServerApi(new ServerSettings { BaseAddress = "https://game.example.com/" }, Http, SignIn, post: a => a(), log: _ => { }));
    }

    internal FakeHttpClient Http { get; } = new();

    internal FakeSignIn SignIn { get; } = new(PlayerId);

    protected RecordingAudio Audio { get; } = new();

    /// <summary>What the clock page says now; null makes it unreadable.</summary>
    protected string? ClockText { get; set; }

    /// <summary>Sets the server's clock, e.g. <c>Clock(5, 13, "18:02:07")</c>.</summary>
    protected void Clock(int month, int day, string time) => ClockText = $"{month}-{day}/{time}";

    protected void ServeClock() => Http.AnswerWith("/", () => Task.FromResult(ClockText is { } t
        ? new HttpResult(true, 200, "<!DOCTYPE html><html><head></head><body>" + t + "<br /></body></html>", null)
        : new HttpResult(false, 0, "", "connection refused")));

    protected int Played(string sound) => Audio.Count(sound);

    protected static string Upgrade => SoundNames.Upgrade;

    public override void Dispose()
    {
        base.Dispose();
        GameServerLink.Reset();
        GamePlatform.Audio = _previousAudio;
        GamePlatform.SignIn = _previousSignIn;
    }
}
