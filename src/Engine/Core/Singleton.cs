namespace IdleAngel.Engine;

/// <summary>
/// Base of the scene-wide managers. <see cref="Instance"/> finds the one active object of the class in
/// the current scene on first use and keeps it while it lives (through the scene's
/// <see cref="Scene.Managers"/>); a new scene has its own.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "The game reaches its managers as Singleton<T>.Instance.")]
public abstract class Singleton<T> : Behaviour where T : Singleton<T>
{
    public static T? Instance
    {
        get
        {
            var found = Scene.Current?.Managers.Get<T>();
            if (found is null)
                EngineLog.Write("There's no active " + typeof(T).Name + " in this scene");
            return found;
        }
    }

    /// <summary>True when an instance exists, without logging its absence.</summary>
    public static bool Exists => Scene.Current?.Managers.Get<T>() is not null;
}
