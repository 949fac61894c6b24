using IdleAngel.Game.App.Automation;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Shell;
using IdleAngel.Game.Tests.Social;

namespace IdleAngel.Game.Tests.Rewards;

/// <summary>
/// The game scene with a scripted server and recorded sounds, for the reward screens. The field is
/// stopped once the scene runs, so no kill pays into the purses a test watches.
/// </summary>
public abstract class RewardSceneFixture : SocialSceneFixture
{
    private readonly IAudio _previousAudio = GamePlatform.Audio;

    protected RewardSceneFixture()
    {
        GamePlatform.Audio = Audio;
        Http.Answer("gift.php", "");
        Http.Answer("get_user_rank.php", "0");
        Http.Answer("coupon.php", "");
        // The gift box opens once the tutorial reaches it.
        SmartSecurity.SetInt("tutoQuestIndex", 18);
        EventManager.TutoQuestEvent += i => TutoQuests.Add(i);
    }

    protected RecordingAudio Audio { get; } = new();

    protected List<int> TutoQuests { get; } = new();

    protected int UpgradeSounds => Audio.Count(SoundNames.Upgrade);

    protected int MenuSounds => Audio.Count(SoundNames.Menu);

    /// <summary>Builds the connected scene, stops the fight and forgets the sounds of the start.</summary>
    protected void StartQuiet()
    {
        StartConnected();
        Object("Field").SetActive(false);
        Step();
        Audio.Effects.Clear();
        TutoQuests.Clear();
    }

    /// <summary>Opens a panel through its menu button, lets it show, and forgets the button's click (past its 0.1 s hold on the menu sound).</summary>
    protected void Open(string button)
    {
        Tap(button);
        Run(0.2f);
        Audio.Effects.Clear();
    }

    /// <summary>A finger's tap where a script taps the widget (a row's own button), then one frame.</summary>
    protected void Touch(string name, int times = 1)
    {
        var at = ScriptRunner.FindTarget(Scene, name) ?? throw new InvalidOperationException(name + " is not on screen");
        for (var i = 0; i < times; i++)
        {
            Scene.Input.PointerDown(at);
            Scene.Input.PointerUp(at);
        }
        Step();
    }

    protected T Component<T>(string name) where T : class => Object(name).GetComponent<T>()!;

    public override void Dispose()
    {
        base.Dispose();
        GamePlatform.Audio = _previousAudio;
    }
}
