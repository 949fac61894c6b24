using System.Buffers;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using IdleAngel.Game.Platform;

namespace IdleAngel.Game.State;

/// <summary>What a saved store is, told without unpacking its values: when, who, where and how rich.</summary>
public readonly record struct SaveSummary(string Nickname, int Stage, int BestStage, int Level, float Gold)
{
    /// <summary>The summary of the store in play, as the game reads it.</summary>
    public static SaveSummary OfCurrent()
    {
        var d = DataController.Instance;
        return new SaveSummary(SmartSecurity.GetString("nick"), d.huntIndex, d.lastHuntIndex, d.level, d.gold);
    }
}

/// <summary>A whole store with the moment it was taken and its summary.</summary>
public sealed record SavedStore(DateTime SavedUtc, SaveSummary Summary, IReadOnlyList<PreferenceEntry> Entries)
{
    /// <summary>The store in play, now.</summary>
    public static SavedStore OfCurrent(DateTime utcNow) =>
        new(utcNow, SaveSummary.OfCurrent(), StoreImage.Capture(GamePlatform.Preferences));
}

/// <summary>
/// A whole store as one text a player can keep: a line for people, then one line of data that
/// holds the store packed, with a SHA-256 of its content. Reading checks all of it — the mark,
/// the packing, the digest, every value's form — before anything is handed back, so a text cut
/// short, mistyped or edited is refused whole. The values' own integrity hashes travel with them.
/// </summary>
public static class SaveText
{
    public const string Mark = "IDLEANGEL-SAVE-1";
    private const string Format = "idle-angel-store";
    private const int Version = 1;

    /// <summary>Longest text read: far above a full store, far below what could hurt.</summary>
    public const int MaxTextLength = 8 << 20;

    private const int MaxUnpackedBytes = 32 << 20;
    private const int MaxKeyLength = 1024;

    /// <summary>
    /// The text of <paramref name="save"/>; <paramref name="headline"/> is the first line's
    /// description for people (a date, a stage), and is not read back.
    /// </summary>
    public static string Write(SavedStore save, string headline)
    {
        var json = Json(save);
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(json);
        var digest = Convert.ToHexStringLower(SHA256.HashData(json));
        var line = headline.Replace('\n', ' ').Replace('\r', ' ');
        return "# " + line + "\n" + Mark + ":" + Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length) + ":" + digest + "\n";
    }

    /// <summary>The store a text holds; null, with the reason, when any part of it is not sound.</summary>
    public static SavedStore? Read(string text, out string problem)
    {
        problem = "";
        if (text.Length > MaxTextLength)
        {
            problem = "the text is longer than any save";
            return null;
        }
        // Mail and chat programs wrap long lines; lines for people start with '#'.
        var data = new StringBuilder();
        foreach (var rawLine in text.Split('\n'))
        {
            var line = rawLine.Trim();
            if (line.Length == 0 || line[0] == '#')
                continue;
            foreach (var c in line)
            {
                if (!char.IsWhiteSpace(c))
                    data.Append(c);
            }
        }
        var whole = data.ToString();
        if (!whole.StartsWith(Mark + ":", StringComparison.Ordinal))
        {
            problem = whole.Length == 0 ? "there is no save in the text" : "the text is not a save of this game";
            return null;
        }
        var body = whole[(Mark.Length + 1)..];
        var cut = body.LastIndexOf(':');
        if (cut < 0 || body.Length - cut - 1 != 64)
        {
            problem = "the save's digest is missing: the text was cut short";
            return null;
        }
        byte[] packed;
        try
        {
            packed = Convert.FromBase64String(body[..cut]);
        }
        catch (FormatException)
        {
            problem = "the save's data is damaged (not base64)";
            return null;
        }
        if (Unpack(packed) is not { } json)
        {
            problem = "the save's data is damaged (cannot be unpacked)";
            return null;
        }
        if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(json)), body[(cut + 1)..], StringComparison.OrdinalIgnoreCase))
        {
            problem = "the save's digest does not match its data: it was damaged or edited";
            return null;
        }
        try
        {
            return Parse(json, out problem);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            problem = "the save's data is not in its form (" + e.Message + ")";
            return null;
        }
    }

    private static byte[] Json(SavedStore save)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteString("saved", save.SavedUtc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            var s = save.Summary;
            w.WriteStartObject("summary");
            w.WriteString("nick", s.Nickname);
            w.WriteNumber("stage", s.Stage);
            w.WriteNumber("best", s.BestStage);
            w.WriteNumber("level", s.Level);
            w.WriteString("gold", FloatText(s.Gold));
            w.WriteEndObject();
            w.WriteStartArray("entries");
            foreach (var e in save.Entries)
            {
                w.WriteStartArray();
                switch (e.Kind)
                {
                    case PreferenceKind.Int:
                        w.WriteStringValue("i");
                        w.WriteStringValue(e.Key);
                        w.WriteStringValue(e.Int.ToString(CultureInfo.InvariantCulture));
                        break;
                    case PreferenceKind.Float:
                        w.WriteStringValue("f");
                        w.WriteStringValue(e.Key);
                        w.WriteStringValue(FloatText(e.Float));
                        break;
                    default:
                        w.WriteStringValue("s");
                        w.WriteStringValue(e.Key);
                        w.WriteStringValue(e.String);
                        break;
                }
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    // The shortest text that reads back to the same bits ("NaN" and "Infinity" included).
    private static string FloatText(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private static bool TryFloat(string text, out float f) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out f);

    private static byte[]? Unpack(byte[] packed)
    {
        try
        {
            using var input = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var chunk = new byte[81920];
            int n;
            while ((n = input.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (output.Length + n > MaxUnpackedBytes)
                    return null;
                output.Write(chunk, 0, n);
            }
            return output.ToArray();
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    private static SavedStore? Parse(byte[] json, out string problem)
    {
        problem = "";
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.GetProperty("format").GetString() != Format)
        {
            problem = "the save is of another format";
            return null;
        }
        if (root.GetProperty("version").GetInt32() != Version)
        {
            problem = "the save was made by a newer version of the game";
            return null;
        }
        if (!DateTime.TryParseExact(root.GetProperty("saved").GetString(), "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var saved))
        {
            problem = "the save's date is not a date";
            return null;
        }
        var s = root.GetProperty("summary");
        if (!TryFloat(s.GetProperty("gold").GetString() ?? "", out var gold))
        {
            problem = "the save's gold is not a number";
            return null;
        }
        var summary = new SaveSummary(s.GetProperty("nick").GetString() ?? "", s.GetProperty("stage").GetInt32(),
            s.GetProperty("best").GetInt32(), s.GetProperty("level").GetInt32(), gold);

        var entries = new List<PreferenceEntry>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        var index = 0;
        foreach (var item in root.GetProperty("entries").EnumerateArray())
        {
            index++;
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 3)
            {
                problem = $"entry {index} is not a type, a key and a value";
                return null;
            }
            var type = item[0].GetString();
            var key = item[1].GetString() ?? "";
            var value = item[2].GetString() ?? "";
            if (key.Length is 0 or > MaxKeyLength || !keys.Add(key))
            {
                problem = key.Length == 0 ? $"entry {index} has no key" : $"entry {index} has a key too long or given twice";
                return null;
            }
            switch (type)
            {
                case "i" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var i):
                    entries.Add(PreferenceEntry.OfInt(key, i));
                    break;
                case "f" when TryFloat(value, out var f):
                    entries.Add(PreferenceEntry.OfFloat(key, f));
                    break;
                case "s":
                    entries.Add(PreferenceEntry.OfString(key, value));
                    break;
                default:
                    problem = $"the value of '{key}' is not of its type";
                    return null;
            }
        }
        return new SavedStore(saved, summary, entries);
    }
}
