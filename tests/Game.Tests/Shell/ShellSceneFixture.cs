using IdleAngel.Engine;
using IdleAngel.Game.App;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Tests.State;

namespace IdleAngel.Game.Tests.Shell;

/// <summary>Records what the game asked the audio player for.</summary>
public sealed class RecordingAudio : IAudio
{
    public List<(string Name, float Volume)> Effects { get; } = new();
    public List<(string Name, float Volume)> Music { get; } = new();
    public float MusicVolume { get; private set; } = -1f;

    public void PlayMusic(string name, float volume) => Music.Add((name, volume));
    public void SetMusicVolume(float volume) => MusicVolume = volume;
    public void StopMusic() { }
    public void PlayEffect(string name, float volume) => Effects.Add((name, volume));

    public int Count(string name) => Effects.Count(e => e.Name == name);
}

/// <summary>
/// A headless scene with the shell installed on a fresh store, recording audio and the debug log.
/// Set stored values before calling <see cref="Install"/> when a test needs them at start.
/// </summary>
public abstract class ShellSceneFixture : StoreFixture
{
    private readonly IAudio _previousAudio = GamePlatform.Audio;
    private readonly Action<string> _previousSink = EngineLog.Sink;

    protected ShellSceneFixture()
    {
        GamePlatform.Audio = Audio;
        EngineLog.Sink = Log.Add;
        Rng.Seed(1234);
        Scene = new Scene("Test");
        Scene.Current = Scene;
        Canvas = Scene.CreateUiObject("Canvas");
        Canvas.Rect!.Fill();
    }

    protected RecordingAudio Audio { get; } = new();
    protected List<string> Log { get; } = new();
    protected Scene Scene { get; }
    protected SceneObject Canvas { get; }
    protected ShellServices Shell { get; private set; } = null!;

    protected ShellServices Install()
    {
        Shell = ShellInstaller.Install(Scene, Canvas);
        return Shell;
    }

    /// <summary>Ticks the scene in frames of <paramref name="frame"/> seconds for about <paramref name="seconds"/>.</summary>
    protected void Run(float seconds, float frame = 0.02f)
    {
        var steps = (int)MathF.Round(seconds / frame);
        for (var i = 0; i < steps; i++)
            Scene.Tick(frame);
    }

    public override void Dispose()
    {
        Scene.Unload();
        Scene.Current = null;
        GamePlatform.Audio = _previousAudio;
        EngineLog.Sink = _previousSink;
        base.Dispose();
    }
}
