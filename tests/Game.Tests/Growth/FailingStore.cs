using IdleAngel.Game.Platform;

namespace IdleAngel.Game.Tests.Growth;

/// <summary>A store whose writes of one key fail, as a disk that fills up or a killed process would cut a purchase short.</summary>
public sealed class FailingStore(IPreferenceStore inner, string failingKey) : IPreferenceStore
{
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetInt(string key, int value) => inner.SetInt(Checked(key), value);
    public void SetFloat(string key, float value) => inner.SetFloat(Checked(key), value);
    public void SetString(string key, string value) => inner.SetString(Checked(key), value);
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(Checked(key));
    public void DeleteAll() => inner.DeleteAll();

    private string Checked(string key) =>
        key == failingKey ? throw new PreferenceStoreException("the disk is full", "prefs.db") : key;
}
