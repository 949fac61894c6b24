namespace IdleAngel.Engine;

/// <summary>
/// The one way to find a scene's managers: the behaviour of a type (or interface) that the scene
/// holds once. A lookup that found one keeps it until it is destroyed; a lookup that found none
/// is not repeated until a behaviour joins the scene or an object is switched on, so callers on
/// the hit path may ask on every call.
/// </summary>
public sealed class ManagerLookup
{
    private static int _typeCount;

    private readonly Scene _scene;
    private Entry[] _entries = new Entry[16];

    internal ManagerLookup(Scene scene) => _scene = scene;

    /// <summary>
    /// The scene's <typeparamref name="T"/>: the one found before while it lives, else the first
    /// active one (or, with <paramref name="includeInactive"/>, the first of any); null when none.
    /// </summary>
    public T? Get<T>(bool includeInactive = false) where T : class
    {
        var index = Slot<T>.Index;
        if (index >= _entries.Length)
            Array.Resize(ref _entries, Math.Max(index + 1, _entries.Length * 2));
        ref var entry = ref _entries[index];
        if (entry.Found is { IsDestroyed: false } kept)
            return (T)(object)kept;
        var version = _scene.Version;
        if (entry.MissedAt == version && (entry.MissedInactive || !includeInactive))
            return null;
        var found = _scene.FindObjectOfType<T>(includeInactive);
        entry.Found = found as Behaviour;
        if (found is null)
        {
            entry.MissedAt = version;
            entry.MissedInactive = includeInactive;
        }
        else
        {
            entry.MissedAt = 0;
        }
        return found;
    }

    /// <summary>The scene's <typeparamref name="T"/>, active or not; made on a new object named <paramref name="objectName"/> when the scene has none.</summary>
    public T GetOrCreate<T>(string objectName) where T : Behaviour, new()
    {
        if (Get<T>(includeInactive: true) is { } found)
            return found;
        var made = _scene.CreateObject(objectName).AddComponent<T>();
        ref var entry = ref _entries[Slot<T>.Index];
        entry.Found = made;
        entry.MissedAt = 0;
        return made;
    }

    private struct Entry
    {
        public Behaviour? Found;
        public long MissedAt;
        public bool MissedInactive;
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _typeCount) - 1;
    }
}
