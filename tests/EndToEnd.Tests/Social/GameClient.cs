using IdleAngel.EndToEnd.Tests.ServerLink;
using IdleAngel.Engine;
using IdleAngel.Game.App;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;

namespace IdleAngel.EndToEnd.Tests.Social;

/// <summary>Game code keeps static state (the scene, the store, the server link): one game at a time.</summary>
[CollectionDefinition("game scene", DisableParallelization = true)]
public sealed class GameSceneCollection;

/// <summary>
/// The real game scene, headless, signed in as a registered player of a real server on loopback.
/// Frames advance the game clock by 1/60 s; waits for the server are counted in real time.
/// </summary>
internal sealed class GameClient : IDisposable
{
    private readonly IPreferenceStore _previousStore = GamePlatform.Preferences;
    private readonly GameApp _app = new();

    public GameClient(LoopbackServer server, Player player)
    {
        GamePlatform.Preferences = new MemoryPreferenceStore();
        EventManager.ClearAllHandlers();
        SmartSecurity.SetString("nick", player.Nickname);
        GameServerLink.Connect(new ServerApi(server.ClientSettings(), server.Http, new LoopbackServer.FixedSignIn(player.Id), log: _ => { }));
        _app.Start(skipStart: true);
        Step();
    }

    public Scene Scene => _app.Scene!;

    public ChatManager Chat => Scene.FindObjectOfType<ChatManager>()!;

    public RankManager Ranking => Scene.FindObjectOfType<RankManager>(includeInactive: true)!;

    public PVPManager Pvp => Scene.FindObjectOfType<PVPManager>(includeInactive: true)!;

    public PVP_RankManager PvpRanking => Scene.FindObjectOfType<PVP_RankManager>(includeInactive: true)!;

    public string Log => Chat.test_text!.Text;

    public string Notice => NotiManager.Instance!.NotificationText.Text;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            _app.Tick(1f / 60f);
    }

    /// <summary>Plays frames until <paramref name="done"/> holds, at most thirty real seconds (a
    /// loaded machine can take seconds over a loopback answer).</summary>
    public void Until(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        for (var frame = 0; !done(); frame++)
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for " + what);
            Step();
            if (frame % 10 == 0)
                Thread.Sleep(2);
        }
    }

    public void Tap(string name) =>
        Scene.Find(name)!.GetComponent<Engine.UI.Button>()!.PerformClick();

    public void Type(string text) => Chat.Input_text!.Text = text;

    public void Send(string text)
    {
        Type(text);
        Chat.Go();
    }

    public void Dispose()
    {
        _app.Scene?.Unload();
        Scene.Current = null;
        EventManager.ClearAllHandlers();
        GameServerLink.Reset();
        GamePlatform.Preferences = _previousStore;
    }
}
