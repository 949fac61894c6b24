namespace IdleAngel.Game.Platform;

/// <summary>
/// The persistent key-value store the game's protected values live in.
/// A write is durable when the call returns; reads are served from memory.
/// Each key holds one value of one native type; reading it as another type yields the default.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>
    /// Starts a group of writes that becomes durable as one commit when the matching
    /// <see cref="EndBatch"/> returns, so a killed process keeps all of them or none.
    /// Writes inside are readable at once. Batches nest; only the outermost one commits.
    /// </summary>
    void BeginBatch() { }

    /// <summary>Ends the group started by <see cref="BeginBatch"/>.</summary>
    void EndBatch() { }
}

public static class PreferenceStoreExtensions
{
    /// <summary><c>using (store.Batch()) { ... }</c>: the writes inside commit together.</summary>
    public static PreferenceBatch Batch(this IPreferenceStore store)
    {
        store.BeginBatch();
        return new PreferenceBatch(store);
    }
}

public readonly struct PreferenceBatch : IDisposable
{
    private readonly IPreferenceStore? _store;

    internal PreferenceBatch(IPreferenceStore store) => _store = store;

    public void Dispose() => _store?.EndBatch();
}
