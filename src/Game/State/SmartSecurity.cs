using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using IdleAngel.Engine;
using IdleAngel.Game.Platform;

namespace IdleAngel.Game.State;

/// <summary>
/// Protected access to the preference store: every value is written with an MD5 integrity hash
/// over a salted text, and a value whose hash does not match reads as the caller's default.
/// Per-type registries list every key written, so the cloud save can walk the whole state.
/// Game thread only.
/// </summary>
public static class SmartSecurity
{
    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";
    private const string CheckSuffix = "_encryption_check";
    private const string UsedKeySuffix = "_used_key";
    private const string RegistrySuffix = "_smart_name";

    // Archangel-mode time is counted down every second and shortened by time away; it is read unchecked.
    private const string UncheckedIntKey = "skill_3_duration";

    private static readonly string[] RegistryKeys = [IntType + RegistrySuffix, FloatType + RegistrySuffix, StringType + RegistrySuffix];

    // Each run of the game has its own salts and verdicts (see RunContext).
    private sealed class RunState
    {
        public SmartSecuritySettings Settings = SmartSecuritySettings.Default;

        // Hashed text prefixes per type and salt: T + "_" + privateKey + "_" + salt + "_".
        public string[][] Prefixes = BuildPrefixes(SmartSecuritySettings.Default);

        // Verdict of the last check per key. The verdict is a pure function of the type, raw value,
        // salt index and stored hash, so it is reused only while all four are unchanged: any edit of
        // value, hash or index (by any route) forces a real MD5 check again.
        public readonly Dictionary<string, KeyEntry> Entries = new(StringComparer.Ordinal);

        public long HashChecks;
    }

    private static RunState Run => RunContext.Get<RunState>();

    /// <summary>MD5 checks made by reads so far; reads of unchanged values reuse their verdict instead.</summary>
    public static long HashChecks => Run.HashChecks;

    public static SmartSecuritySettings Settings
    {
        get => Run.Settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            value.Validate();
            var run = Run;
            run.Settings = value;
            run.Prefixes = BuildPrefixes(value);
            run.Entries.Clear();
        }
    }

    private static IPreferenceStore Store => GamePlatform.Preferences;

    public static void SetInt(string key, int value)
    {
        var store = Store;
        store.SetInt(key, value);
        Protect(store, key, TypeIndex.Int, value, null);
    }

    public static void SetFloat(string key, float value)
    {
        var store = Store;
        store.SetFloat(key, value);
        Protect(store, key, TypeIndex.Float, BitConverter.SingleToInt32Bits(value), null);
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var store = Store;
        store.SetString(key, value);
        Protect(store, key, TypeIndex.String, 0, value);
    }

    // The part of a write every type shares: the key joins its registry and gets a fresh hash.
    private static void Protect(IPreferenceStore store, string key, TypeIndex type, int rawBits, string? rawString)
    {
        var entry = Entry(key);
        Register(store, type, entry);
        SaveHash(store, entry, type, rawBits, rawString);
    }

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue)
    {
        var store = Store;
        int raw = store.GetInt(key, defaultValue);
        if (key == UncheckedIntKey)
            return raw;
        return IsVerified(store, key, TypeIndex.Int, raw, null) ? raw : defaultValue;
    }

    public static float GetFloat(string key) => GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue)
    {
        var store = Store;
        float raw = store.GetFloat(key, defaultValue);
        return IsVerified(store, key, TypeIndex.Float, BitConverter.SingleToInt32Bits(raw), null) ? raw : defaultValue;
    }

    public static string GetString(string key) => GetString(key, "");

    public static string GetString(string key, string defaultValue)
    {
        var store = Store;
        string raw = store.GetString(key, defaultValue);
        return IsVerified(store, key, TypeIndex.String, 0, raw) ? raw : defaultValue;
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Removes the value, its hash and its salt index; the key stays in its registry.</summary>
    public static void DeleteKey(string key)
    {
        var store = Store;
        var entry = Entry(key);
        store.DeleteKey(key);
        store.DeleteKey(entry.CheckKey);
        store.DeleteKey(entry.UsedKey);
    }

    public static string Md5(string strToEncrypt)
    {
        Span<byte> digest = stackalloc byte[16];
        MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt), digest);
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>Picks a salt at random and stores the hash of <paramref name="valueText"/> with the salt's index.</summary>
    public static void SaveEncryption(string key, string type, string valueText)
    {
        int salt = Random.Shared.Next(SmartSecuritySettings.SaltCount);
        string hash = SaltedMd5(type, salt, valueText);
        var store = Store;
        var entry = Entry(key);
        store.SetString(entry.CheckKey, hash);
        store.SetInt(entry.UsedKey, salt);
    }

    /// <summary>Whether the stored hash of <paramref name="key"/> matches <paramref name="valueText"/>.</summary>
    public static bool CheckEncryption(string key, string type, string valueText)
    {
        var store = Store;
        var entry = Entry(key);
        int salt = store.GetInt(entry.UsedKey, 0);
        if ((uint)salt >= SmartSecuritySettings.SaltCount || !store.HasKey(entry.CheckKey))
            return false;
        string expected = SaltedMd5(type, salt, valueText);
        return string.Equals(store.GetString(entry.CheckKey, ""), expected, StringComparison.Ordinal);
    }

    private static string SaltedMd5(string type, int salt, string valueText) =>
        Md5(type + "_" + Run.Settings.PrivateKey + "_" + Run.Settings.Keys[salt] + "_" + valueText);

    /// <summary>Adds <paramref name="hash"/> (a key) once to the registry of <paramref name="type"/>.</summary>
    public static void SavePoint(string type, string hash) => SavePoint(Store, type, hash);

    /// <summary><see cref="SavePoint(string, string)"/> in a store of the caller's.</summary>
    public static void SavePoint(IPreferenceStore store, string type, string hash)
    {
        string registryKey = type + RegistrySuffix;
        string registry = store.GetString(registryKey, "");
        string item = RegistryItem(hash);
        if (registry.Contains(item, StringComparison.Ordinal))
            return;
        store.SetString(registryKey, registry + item);
    }

    // SavePoint without its texts: a registry string already seen holding the key is not searched again.
    private static void Register(IPreferenceStore store, TypeIndex type, KeyEntry entry)
    {
        string registryKey = RegistryKeys[(int)type];
        string registry = store.GetString(registryKey, "");
        if (ReferenceEquals(entry.SeenIn[(int)type], registry))
            return;
        if (!ContainsItem(registry, entry.Key))
        {
            registry += RegistryItem(entry.Key);
            store.SetString(registryKey, registry);
        }
        entry.SeenIn[(int)type] = registry;
    }

    private static string RegistryItem(string key) => "《" + key + "》";

    private static bool ContainsItem(string registry, string key)
    {
        var rest = registry.AsSpan();
        while (true)
        {
            int at = rest.IndexOf(key, StringComparison.Ordinal);
            if (at < 0)
                return false;
            int end = at + key.Length;
            if (at > 0 && rest[at - 1] == '《' && end < rest.Length && rest[end] == '》')
                return true;
            rest = rest[(at + 1)..];
        }
    }

    // SaveEncryption from the raw value: the only text made is the hash that is stored.
    private static void SaveHash(IPreferenceStore store, KeyEntry entry, TypeIndex type, int rawBits, string? rawString)
    {
        int salt = Random.Shared.Next(SmartSecuritySettings.SaltCount);
        Span<byte> digest = stackalloc byte[16];
        Digest(type, salt, rawBits, rawString, digest);
        string hash = Convert.ToHexStringLower(digest);
        store.SetString(entry.CheckKey, hash);
        store.SetInt(entry.UsedKey, salt);
        // What was just written is known to match: the next read needs no MD5.
        entry.Remember(type, salt, rawBits, rawString, hash, verdict: true);
    }

    /// <summary>The hashed value text of an int.</summary>
    public static string IntText(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The hashed value text of a float: floor(value × 1000) in float arithmetic, general format, 7 digits.</summary>
    public static string FloatText(float value) => MathF.Floor(value * 1000f).ToString("G7", CultureInfo.InvariantCulture);

    private static bool IsVerified(IPreferenceStore store, string key, TypeIndex type, int rawBits, string? rawString)
    {
        var entry = Entry(key);
        int salt = store.GetInt(entry.UsedKey, 0);
        if ((uint)salt >= SmartSecuritySettings.SaltCount)
            return false;
        string hash = store.GetString(entry.CheckKey, "");
        if (hash.Length != 32)
            return false;

        if (entry.HasVerdictFor(type, salt, rawBits, rawString, hash))
            return entry.Verdict;

        Run.HashChecks++;
        bool verdict = HashMatches(type, salt, rawBits, rawString, hash);
        entry.Remember(type, salt, rawBits, rawString, hash, verdict);
        return verdict;
    }

    private static bool HashMatches(TypeIndex type, int salt, int rawBits, string? rawString, string hash)
    {
        Span<byte> digest = stackalloc byte[16];
        Digest(type, salt, rawBits, rawString, digest);
        return HexEquals(digest, hash);
    }

    private static void Digest(TypeIndex type, int salt, int rawBits, string? rawString, Span<byte> digest)
    {
        string prefix = Run.Prefixes[(int)type][salt];
        Span<char> number = stackalloc char[32];
        scoped ReadOnlySpan<char> valueText;
        if (type == TypeIndex.Int)
        {
            rawBits.TryFormat(number, out int n, default, CultureInfo.InvariantCulture);
            valueText = number[..n];
        }
        else if (type == TypeIndex.Float)
        {
            float scaled = MathF.Floor(BitConverter.Int32BitsToSingle(rawBits) * 1000f);
            scaled.TryFormat(number, out int n, "G7", CultureInfo.InvariantCulture);
            valueText = number[..n];
        }
        else
        {
            valueText = rawString;
        }

        int charCount = prefix.Length + valueText.Length;
        char[]? rentedChars = null;
        Span<char> text = charCount <= 256 ? stackalloc char[256] : (rentedChars = ArrayPool<char>.Shared.Rent(charCount));
        prefix.CopyTo(text);
        valueText.CopyTo(text[prefix.Length..]);
        text = text[..charCount];

        int byteCount = Encoding.UTF8.GetMaxByteCount(charCount);
        byte[]? rentedBytes = null;
        Span<byte> bytes = byteCount <= 1024 ? stackalloc byte[1024] : (rentedBytes = ArrayPool<byte>.Shared.Rent(byteCount));
        int written = Encoding.UTF8.GetBytes(text, bytes);

        MD5.HashData(bytes[..written], digest);

        if (rentedChars is not null)
            ArrayPool<char>.Shared.Return(rentedChars);
        if (rentedBytes is not null)
            ArrayPool<byte>.Shared.Return(rentedBytes);
    }

    // Case-sensitive: only lowercase hex, as written, matches.
    private static bool HexEquals(ReadOnlySpan<byte> digest, string hash)
    {
        const string hex = "0123456789abcdef";
        for (int i = 0; i < digest.Length; i++)
        {
            if (hash[2 * i] != hex[digest[i] >> 4] || hash[2 * i + 1] != hex[digest[i] & 0xF])
                return false;
        }
        return true;
    }

    private static KeyEntry Entry(string key)
    {
        var entries = Run.Entries;
        if (!entries.TryGetValue(key, out var entry))
        {
            entry = new KeyEntry(key, key + CheckSuffix, key + UsedKeySuffix);
            entries[key] = entry;
        }
        return entry;
    }

    private static string[][] BuildPrefixes(SmartSecuritySettings settings)
    {
        string[] types = [IntType, FloatType, StringType];
        var prefixes = new string[types.Length][];
        for (int t = 0; t < types.Length; t++)
        {
            prefixes[t] = new string[SmartSecuritySettings.SaltCount];
            for (int i = 0; i < SmartSecuritySettings.SaltCount; i++)
                prefixes[t][i] = types[t] + "_" + settings.PrivateKey + "_" + settings.Keys[i] + "_";
        }
        return prefixes;
    }

    private enum TypeIndex
    {
        Int = 0,
        Float = 1,
        String = 2,
    }

    private sealed class KeyEntry(string key, string checkKey, string usedKey)
    {
        public readonly string Key = key;
        public readonly string CheckKey = checkKey;
        // Per type, the registry string last seen to hold this key.
        public readonly string?[] SeenIn = new string?[3];
        public readonly string UsedKey = usedKey;
        private bool _hasVerdict;
        private TypeIndex _type;
        private int _salt;
        private int _rawBits;
        private string? _rawString;
        private string? _hash;

        public bool Verdict { get; private set; }

        public bool HasVerdictFor(TypeIndex type, int salt, int rawBits, string? rawString, string hash) =>
            _hasVerdict && _type == type && _salt == salt && _rawBits == rawBits
            && string.Equals(_rawString, rawString, StringComparison.Ordinal)
            && string.Equals(_hash, hash, StringComparison.Ordinal);

        public void Remember(TypeIndex type, int salt, int rawBits, string? rawString, string hash, bool verdict)
        {
            _hasVerdict = true;
            _type = type;
            _salt = salt;
            _rawBits = rawBits;
            _rawString = rawString;
            _hash = hash;
            Verdict = verdict;
        }
    }
}
