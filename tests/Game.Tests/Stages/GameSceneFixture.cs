using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.App;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.State;

namespace IdleAngel.Game.Tests.Stages;

/// <summary>
/// Builds the whole game scene headless on a fresh in-memory store and drives it on the virtual
/// clock. Tests write stored values first, then call <see cref="Start"/>.
/// </summary>
public abstract class GameSceneFixture : StoreFixture
{
    public const float Frame = 1f / 60f;

    private GameApp? _app;

    protected GameSceneFixture()
    {
        EventManager.ClearAllHandlers();
        Rng.Seed(1);
    }

    protected DataController Data => DataController.Instance;

    protected Scene Scene => _app?.Scene ?? throw new InvalidOperationException("Start the scene first");

    /// <summary>Builds the game scene and runs its first frame (every Start has run).</summary>
    protected Scene Start()
    {
        _app = new GameApp();
        _app.Start(skipStart: true);
        Step();
        return Scene;
    }

    protected void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            _app!.Tick(Frame);
    }

    protected void Run(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>An object by name, or by "name/child" below the first object of that name.</summary>
    protected SceneObject Object(string path)
    {
        var slash = path.IndexOf('/');
        var first = Scene.Find(slash < 0 ? path : path[..slash], includeInactive: true);
        var found = slash < 0 ? first : first?.Find(path[(slash + 1)..]);
        return found ?? throw new InvalidOperationException("No object named " + path);
    }

    protected string Text(string name) => Object(name).GetComponentInChildren<Label>(includeInactive: true)!.Text;

    /// <summary>Taps a button by its object name, as a script does.</summary>
    protected void Tap(string name) => Object(name).GetComponent<Button>()!.PerformClick();

    protected bool Shown(string name) => Object(name).ActiveInHierarchy;

    protected string Notice => NotiManager.Instance!.NotificationText.Text;

    public override void Dispose()
    {
        _app?.Scene?.Unload();
        Scene.Current = null;
        EventManager.ClearAllHandlers();
        base.Dispose();
    }
}
