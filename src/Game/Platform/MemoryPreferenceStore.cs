/*
 * Keeps preferences in one dictionary, each value tagged with the kind of the setter that last
 * wrote it. A setter replaces the whole entry, so a key has one kind at a time, and a getter
 * answers only for its own kind.
 */
namespace IdleAngel.Game.Platform;

/// <summary>A preference store that lives in memory only: for tests and throwaway runs.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    // Values are kept unboxed, so a write allocates nothing.
    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// No conversion between kinds: after SetFloat("a", 2f), GetInt("a", 7) returns 7 although
    /// HasKey("a") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Int : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.Float : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v.Kind == Kind.String && v.String is { } s ? s : defaultValue;
    public void SetInt(string key, int value) => _values[key] = new Value(Kind.Int, value, 0f, null);
    public void SetFloat(string key, float value) => _values[key] = new Value(Kind.Float, 0, value, null);

    /// <summary>
    /// A null value is stored too: HasKey is then true, GetString returns the default and Snapshot
    /// reports "".
    /// </summary>
    public void SetString(string key, string value) => _values[key] = new Value(Kind.String, 0, 0f, value);

    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();

    /// <summary>
    /// Copies into a new list, so later writes leave a snapshot already taken unchanged.
    /// </summary>
    public IReadOnlyList<PreferenceEntry>? Snapshot()
    {
        var list = new List<PreferenceEntry>(_values.Count);
        foreach (var (key, v) in _values)
        {
            list.Add(v.Kind switch
            {
                Kind.Int => PreferenceEntry.OfInt(key, v.Int),
                Kind.Float => PreferenceEntry.OfFloat(key, v.Float),
                _ => PreferenceEntry.OfString(key, v.String ?? ""),
            });
        }
        return list;
    }

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    /// <summary>
    /// Only the field matching Kind carries the value; the setters fill the others with 0 or null.
    /// </summary>
    private readonly record struct Value(Kind Kind, int Int, float Float, string? String);
}
