namespace IdleAngel.Engine;

/// <summary>
/// Base of the scene-wide managers. <see cref="Instance"/> finds the one active object of the class in
/// the current scene on first use and keeps it until the scene changes.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    private static T? _instance;
    private static Scene? _scene;

    public static T? Instance
    {
        get
        {
            var scene = Scene.Current;
            if (_instance is not null && _scene == scene && !_instance.IsDestroyed)
                return _instance;
            _instance = scene?.FindObjectOfType<T>();
            _scene = scene;
            if (_instance is null)
                EngineLog.Write("There's no active " + typeof(T).Name + " in this scene");
            return _instance;
        }
    }

    /// <summary>True when an instance exists, without logging its absence.</summary>
    public static bool Exists => Scene.Current?.FindObjectOfType<T>() is not null;
}
