namespace IdleAngel.Game.Platform;

/// <summary>The native type of a stored value.</summary>
public enum PreferenceKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>One stored value exactly as the store holds it: key, native type and value.</summary>
public readonly record struct PreferenceEntry(string Key, PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceEntry OfInt(string key, int value) => new(key, PreferenceKind.Int, value, 0f, null);

    public static PreferenceEntry OfFloat(string key, float value) => new(key, PreferenceKind.Float, 0, value, null);

    public static PreferenceEntry OfString(string key, string value) => new(key, PreferenceKind.String, 0, 0f, value);

    /// <summary>Writes the value under its key with the store's native operation for its type.</summary>
    public void WriteTo(IPreferenceStore store)
    {
        switch (Kind)
        {
            case PreferenceKind.Int:
                store.SetInt(Key, Int);
                break;
            case PreferenceKind.Float:
                store.SetFloat(Key, Float);
                break;
            default:
                store.SetString(Key, String ?? "");
                break;
        }
    }

    /// <summary>Same key, type and value; floats by their bits, so NaN equals NaN and 0 differs from -0.</summary>
    public bool SameAs(PreferenceEntry other) =>
        Key == other.Key && Kind == other.Kind
        && Kind switch
        {
            PreferenceKind.Int => Int == other.Int,
            PreferenceKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
            _ => string.Equals(String, other.String, StringComparison.Ordinal),
        };
}
