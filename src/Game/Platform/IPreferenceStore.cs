namespace IdleAngel.Game.Platform;

/// <summary>
/// The persistent key-value store the game's protected values live in. Reads and writes work on
/// memory and never fail; <see cref="Commit"/> makes every write since the last commit durable
/// together, so the game commits once per tick and a killed process leaves the store as it was
/// after some whole tick. Each key holds one value of one native type; reading it as another type
/// yields the default.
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
    /// Makes the writes since the last successful commit durable, all of them or none. Never
    /// throws: when the disk refuses, it returns false, <see cref="CommitError"/> says why, and the
    /// writes stay in memory to go with the next commit.
    /// </summary>
    bool Commit() => true;

    /// <summary>Why the last commit failed; null when it succeeded.</summary>
    string? CommitError => null;

    /// <summary>Keys written or deleted since the last successful commit.</summary>
    int PendingWrites => 0;

    /// <summary>
    /// Every value the store holds, as it holds it (what the last commit made durable plus the
    /// writes since); null for a store that cannot list itself, whose protected values are then
    /// found through the key registries.
    /// </summary>
    IReadOnlyList<PreferenceEntry>? Snapshot() => null;
}
