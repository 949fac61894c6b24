using IdleAngel.Engine.UI;
using IdleAngel.Game.Growth;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Tests.Shell;
using IdleAngel.Game.Tests.Stages;

namespace IdleAngel.Game.Tests.Growth;

/// <summary>The whole game scene with recorded sounds; <see cref="StartQuiet"/> stops the fight so no kill pays gold mid-test.</summary>
public abstract class GrowthFixture : GameSceneFixture
{
    private readonly IAudio _previousAudio = GamePlatform.Audio;

    protected GrowthFixture() => GamePlatform.Audio = Audio;

    protected RecordingAudio Audio { get; } = new();

    protected int UpgradeSounds => Audio.Count(SoundNames.Upgrade);

    protected int MenuSounds => Audio.Count(SoundNames.Menu);

    protected void StartQuiet()
    {
        Start();
        Object("Field").SetActive(false);
        Step();
        Audio.Effects.Clear();
    }

    protected T Widget<T>() where T : UpgradeWidget => Object(typeof(T).Name).GetComponent<T>()!;

    /// <summary>Presses the widget's buy button as a finger would and keeps it down for <paramref name="seconds"/>.</summary>
    protected void Hold(UpgradeWidget widget, float seconds, bool release = true)
    {
        var at = widget.BuyButton!.Rect.Center;
        Scene.Input.PointerDown(at);
        Run(seconds);
        if (!release)
            return;
        Scene.Input.PointerUp(at);
        Step();
    }

    /// <summary>A tap: press and release inside the button within one frame.</summary>
    protected void TapButton(UpgradeWidget widget)
    {
        var at = widget.BuyButton!.Rect.Center;
        Scene.Input.PointerDown(at);
        Scene.Input.PointerUp(at);
        Step();
    }

    protected static string Label(Label? label) => label!.Text;

    public override void Dispose()
    {
        base.Dispose();
        GamePlatform.Audio = _previousAudio;
    }
}
