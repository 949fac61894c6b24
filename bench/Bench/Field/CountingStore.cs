/*
 * Hands each preference call on to an in-memory store unchanged and, on the way, counts the text
 * writes that carry a protected value's hash, so that a benchmark can read the counter before and
 * after a span of frames and use the difference.
 */
using IdleAngel.Game.Platform;

namespace IdleAngel.Bench.Field;

/// <summary>A memory store that counts protected writes (each stores one hash text).</summary>
internal sealed class CountingStore : IPreferenceStore
{
    private readonly MemoryPreferenceStore _inner = new();
    public int ProtectedWrites;

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) => _inner.SetInt(key, value);
    public void SetFloat(string key, float value) => _inner.SetFloat(key, value);

    public void SetString(string key, string value)
    {
        // Only keys with this ending count: "gold_encryption_check" adds one, plain "gold"
        // nothing.
        if (key.EndsWith("_encryption_check", StringComparison.Ordinal))
            ProtectedWrites++;
        _inner.SetString(key, value);
    }

    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) => _inner.DeleteKey(key);
    public void DeleteAll() => _inner.DeleteAll();
}
