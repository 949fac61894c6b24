using IdleAngel.Engine;
using IdleAngel.Game.Shell;

namespace IdleAngel.Game.App;

/// <summary>
/// The game as a whole: its scenes registered with one scene manager. The host (window or headless)
/// installs the platform stand-ins first, then ticks <see cref="Scenes"/> with real or virtual time.
/// </summary>
public sealed class GameApp
{
    public const int StartSceneIndex = SceneIndices.Start;
    public const int GameSceneIndex = SceneIndices.Game;

    /// <summary>Virtual screen the UI is laid out in; the window scales it.</summary>
    public static readonly System.Numerics.Vector2 VirtualSize = new(720, 1280);

    public GameApp()
    {
        Scenes = new SceneManager();
        Scenes.Register(StartSceneIndex, "Start", StartScene.Build);
        Scenes.Register(GameSceneIndex, "Game", GameScene.Build);
        Scenes.SceneLoaded += s =>
        {
            s.Ui.CanvasSize = VirtualSize;
            // The writes of each tick are committed together at its end; a change of scene commits too.
            s.AfterTick += Commits.CommitAction;
            Commits.Commit();
        };
    }

    public SceneManager Scenes { get; }

    /// <summary>The per-tick commits of the player's stored values.</summary>
    public StoreCommits Commits { get; } = new();

    public Scene? Scene => Scenes.Active;

    /// <summary>Loads the first scene; <paramref name="skipStart"/> goes straight to the game (tests, headless runs).</summary>
    public Scene Start(bool skipStart = false) => Scenes.LoadNow(skipStart ? GameSceneIndex : StartSceneIndex);

    public void Tick(float realDeltaSeconds) => Scenes.Tick(realDeltaSeconds);

    public const string Name = "Idle Angel";

    /// <summary>The window's title: in the game, the stage and the gold beside the game's name.</summary>
    public string WindowTitle()
    {
        if (Scene is not { BuildIndex: GameSceneIndex } scene || scene.Managers.Get<State.DataController>() is not { } data)
            return Name;
        return Name + " · " + Stages.StagePosition.FieldBanner(Stages.StagePosition.Clamp(data.huntIndex)) + " · 골드 " + data.FormatAmount(data.gold);
    }

    /// <summary>The host went to the background (true) or came back: the scene is told, and what it wrote is committed.</summary>
    public void Pause(bool paused)
    {
        Scene?.ApplicationPause(paused);
        Commits.Commit();
    }
}
