namespace IdleAngel.Engine;

/// <summary>A scene load in progress; activation can be held back until the caller allows it.</summary>
public sealed class LoadOperation
{
    internal LoadOperation(int index) => Index = index;

    public int Index { get; }

    /// <summary>0 to 0.9 while loading; 1 once the scene is active.</summary>
    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Owns the current scene and switches scenes at tick boundaries, never in the middle of one.
/// Scenes are registered by index with the code that builds them.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<int, (string Name, Action<Scene> Build)> _scenes = new();
    private int? _next;
    private LoadOperation? _loading;
    private double _loadingStarted;
    private double _droppedFixedInEarlierScenes;
    private int _errorsInEarlierScenes;

    /// <summary>How long a background load takes to reach 0.9, in real seconds.</summary>
    public float LoadDuration { get; set; } = 0.3f;

    /// <summary>The manager of the current scene (see <see cref="Scene.Current"/>).</summary>
    public static SceneManager? Instance => Scene.Current?.SceneManager;

    public Scene? Active { get; private set; }

    /// <summary>Scaled seconds no fixed step covered, over every scene of the run (see <see cref="GameTime.DroppedFixedSeconds"/>).</summary>
    public double DroppedFixedSeconds => _droppedFixedInEarlierScenes + (Active?.Time.DroppedFixedSeconds ?? 0);

    /// <summary>Callbacks that threw, over every scene of the run (each was logged; see <see cref="Scene.Errors"/>).</summary>
    public int Errors => _errorsInEarlierScenes + (Active?.Errors ?? 0);
    public TemplateLibrary Templates { get; } = new();
    public InputState Input { get; } = new();

    /// <summary>Raised after a new scene became active.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(int index, string name, Action<Scene> build) => _scenes[index] = (name, build);

    /// <summary>Switches to the scene at the next tick boundary.</summary>
    public void LoadScene(int index)
    {
        Check(index);
        _next = index;
    }

    /// <summary>Loads in the background; the switch happens once progress is done and activation is allowed.</summary>
    public LoadOperation LoadSceneAsync(int index)
    {
        Check(index);
        _loading = new LoadOperation(index);
        _loadingStarted = Active?.Time.RealTime ?? 0;
        return _loading;
    }

    private void Check(int index)
    {
        if (!_scenes.ContainsKey(index))
            throw new ArgumentOutOfRangeException(nameof(index), $"No scene registered at index {index}");
    }

    /// <summary>Loads a scene at once (start-up and tests).</summary>
    public Scene LoadNow(int index)
    {
        Check(index);
        var (name, build) = _scenes[index];
        _droppedFixedInEarlierScenes += Active?.Time.DroppedFixedSeconds ?? 0;
        _errorsInEarlierScenes += Active?.Errors ?? 0;
        Active?.Unload();
        var scene = new Scene(name, index, Templates, Input) { SceneManager = this };
        Scene.Current = scene;
        Active = scene;
        scene.Build(() => build(scene));
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    public void Tick(float realDeltaSeconds)
    {
        Active?.Tick(realDeltaSeconds);
        if (_loading is { } op)
        {
            var elapsed = (Active?.Time.RealTime ?? 0) - _loadingStarted;
            op.Progress = (float)Math.Min(0.9, 0.9 * elapsed / Math.Max(0.001, LoadDuration));
            if (op.Progress >= 0.9f && op.AllowSceneActivation)
            {
                _loading = null;
                LoadNow(op.Index);
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
        if (_next is { } next)
        {
            _next = null;
            LoadNow(next);
        }
    }
}
