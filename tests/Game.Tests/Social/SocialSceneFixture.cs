using IdleAngel.Engine.UI;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.ServerLink;
using IdleAngel.Game.Tests.Stages;

namespace IdleAngel.Game.Tests.Social;

/// <summary>The game scene talking to a scripted server: answers by script name, every request recorded.</summary>
public abstract class SocialSceneFixture : GameSceneFixture
{
    public const string PlayerId = "player-1";

    internal FakeHttpClient Http { get; } = new();

    protected SocialSceneFixture()
    {
        Http.Answer("im_chat.php", Log("첫 줄"));
        Http.Answer("im_smart.php", "stage#0#");
        Http.Answer("chatUp.php", "성공");
        Http.Answer("rankUp.php", "성공");
        SmartSecurity.SetString("nick", "천사");
    }

    /// <summary>Connects the client (as the host does once the server is up), then builds the scene.</summary>
    protected void StartConnected()
    {
        GameServerLink.Connect(new ServerApi(new ServerSettings { BaseAddress = "https://game.example.com/" }, Http,
            new FakeSignIn(PlayerId), post: a => a(), log: _ => { }));
        Start();
    }

    /// <summary>A chat log as the server sends it: each line followed by a break.</summary>
    protected static string Log(params string[] lines) => string.Concat(lines.Select(l => l + "<br/>"));

    protected ChatManager Chat => Scene.FindObjectOfType<ChatManager>()!;

    protected string LogText => Chat.test_text!.Text;

    protected TextInput Input => Chat.Input_text!;

    private protected IEnumerable<FakeHttpClient.Call> Sent(string script) =>
        Http.Calls.Where(c => c.Url.Split('?')[0].EndsWith("/" + script, StringComparison.Ordinal));

    private protected static string Query(FakeHttpClient.Call call, string name) =>
        Uri.UnescapeDataString(call.Url.Split('?')[1].Split('&').First(p => p.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..]);

    /// <summary>Frames until <paramref name="done"/> holds: answers completed off the game thread arrive
    /// in real time (a loaded machine can take seconds, so the deadline is generous).</summary>
    protected void StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for the game");
            Step();
            Thread.Sleep(1);
        }
    }

    protected void Send(string text)
    {
        Input.Text = text;
        Chat.Go();
    }

    public override void Dispose()
    {
        GameServerLink.Reset();
        base.Dispose();
    }
}
