using IdleAngel.Game.Platform;

namespace IdleAngel.Game.State;

/// <summary>
/// The whole preference store as a list of its stored values, and back: every protected value with
/// its hash, its salt index and the three key registries exactly as stored, and the plain settings
/// beside them. Written back raw, so a value that verifies now verifies after, and one that was
/// edited outside the game still reads as its default.
/// </summary>
public static class StoreImage
{
    private const string CheckSuffix = "_encryption_check";
    private const string UsedKeySuffix = "_used_key";
    private static readonly string[] Types = ["int", "float", "string"];

    // Plain values outside the registries that a store which cannot list itself still carries.
    private static readonly string[] PlainKeys = ["bgm_sound", "effect_sound"];

    /// <summary>Every stored value, sorted by key so that the same store always gives the same list.</summary>
    public static List<PreferenceEntry> Capture(IPreferenceStore store)
    {
        var entries = store.Snapshot() is { } all ? [.. all] : FromRegistries(store);
        entries.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return entries;
    }

    /// <summary>
    /// Replaces everything in the store with <paramref name="entries"/>, except the keys of
    /// <paramref name="keep"/> that the store holds now: those keep their present value, hash and
    /// registry place. The caller does it within one tick, so the tick's commit holds all or none.
    /// </summary>
    public static void Replace(IPreferenceStore store, IReadOnlyList<PreferenceEntry> entries, IReadOnlyCollection<string> keep)
    {
        var kept = new List<(string Type, List<PreferenceEntry> Raw)>();
        foreach (var key in keep)
        {
            if (!store.HasKey(key) || RegistryOf(store, key) is not { } type)
                continue;
            var raw = new List<PreferenceEntry>(3) { Read(store, key, KindOf(type)) };
            if (store.HasKey(key + CheckSuffix))
                raw.Add(PreferenceEntry.OfString(key + CheckSuffix, store.GetString(key + CheckSuffix)));
            if (store.HasKey(key + UsedKeySuffix))
                raw.Add(PreferenceEntry.OfInt(key + UsedKeySuffix, store.GetInt(key + UsedKeySuffix)));
            kept.Add((type, raw));
        }

        store.DeleteAll();
        foreach (var e in entries)
            e.WriteTo(store);
        foreach (var (type, raw) in kept)
        {
            // What the image held for these keys goes: their hash and salt index with them.
            var key = raw[0].Key;
            store.DeleteKey(key + CheckSuffix);
            store.DeleteKey(key + UsedKeySuffix);
            foreach (var e in raw)
                e.WriteTo(store);
            SmartSecurity.SavePoint(store, type, key);
        }
    }

    /// <summary>Whether two lists hold the same keys with the same native types and values.</summary>
    public static bool Same(IReadOnlyList<PreferenceEntry> a, IReadOnlyList<PreferenceEntry> b, out string difference)
    {
        var byKey = new Dictionary<string, PreferenceEntry>(StringComparer.Ordinal);
        foreach (var e in b)
            byKey[e.Key] = e;
        foreach (var e in a)
        {
            if (!byKey.Remove(e.Key, out var other))
            {
                difference = $"'{e.Key}' is only in the first";
                return false;
            }
            if (!e.SameAs(other))
            {
                difference = $"'{e.Key}' differs: {e} against {other}";
                return false;
            }
        }
        difference = byKey.Count == 0 ? "" : $"'{byKey.Keys.First()}' is only in the second";
        return byKey.Count == 0;
    }

    private static List<PreferenceEntry> FromRegistries(IPreferenceStore store)
    {
        var entries = new List<PreferenceEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(PreferenceEntry e)
        {
            if (seen.Add(e.Key))
                entries.Add(e);
        }
        foreach (var type in Types)
        {
            var registryKey = type + "_smart_name";
            if (!store.HasKey(registryKey))
                continue;
            Add(PreferenceEntry.OfString(registryKey, store.GetString(registryKey)));
            foreach (var key in RegistryKeys(store.GetString(registryKey)))
            {
                if (store.HasKey(key))
                    Add(Read(store, key, KindOf(type)));
                if (store.HasKey(key + CheckSuffix))
                    Add(PreferenceEntry.OfString(key + CheckSuffix, store.GetString(key + CheckSuffix)));
                if (store.HasKey(key + UsedKeySuffix))
                    Add(PreferenceEntry.OfInt(key + UsedKeySuffix, store.GetInt(key + UsedKeySuffix)));
            }
        }
        foreach (var key in PlainKeys)
        {
            if (store.HasKey(key))
                Add(PreferenceEntry.OfFloat(key, store.GetFloat(key)));
        }
        return entries;
    }

    private static IEnumerable<string> RegistryKeys(string registry)
    {
        foreach (var item in registry.Split('》', StringSplitOptions.RemoveEmptyEntries))
        {
            if (item.Length > 1 && item[0] == '《')
                yield return item[1..];
        }
    }

    private static string? RegistryOf(IPreferenceStore store, string key)
    {
        foreach (var type in Types)
        {
            if (store.GetString(type + "_smart_name").Contains("《" + key + "》", StringComparison.Ordinal))
                return type;
        }
        return null;
    }

    private static PreferenceKind KindOf(string type) => type switch
    {
        "int" => PreferenceKind.Int,
        "float" => PreferenceKind.Float,
        _ => PreferenceKind.String,
    };

    private static PreferenceEntry Read(IPreferenceStore store, string key, PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => PreferenceEntry.OfInt(key, store.GetInt(key)),
        PreferenceKind.Float => PreferenceEntry.OfFloat(key, store.GetFloat(key)),
        _ => PreferenceEntry.OfString(key, store.GetString(key)),
    };
}
