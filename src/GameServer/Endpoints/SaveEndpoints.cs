/*
 * Stores and returns a player's save, which consists of three key-value lists and a summary. On
 * upload, CheckList and CheckSummary test each text without changing it, and the server adds its
 * own time before the store gets the save. On load, the five fields are joined with
 * FieldSeparator, which is why neither check lets that character through. A failed check throws
 * ProtocolException before anything is stored.
 */
using System.Globalization;
using IdleAngel.GameServer.Protocol;
using IdleAngel.GameServer.Services;
using IdleAngel.GameServer.Storage;

namespace IdleAngel.GameServer.Endpoints;

internal static class SaveEndpoints
{
    /// <summary>
    /// These three characters are the save's wire format: changing one would make lists already
    /// stored unreadable under the new rules.
    /// </summary>
    public const char FieldSeparator = 'ꂊ';
    public const char EntryEnd = '◙';
    public const char KeyValue = '║';

    public static void MapSaveEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapScript("save_data.php", async (HttpRequest req, IGameStore store, GameClock clock, GameServerSettings settings, CancellationToken ct) =>
        {
            // The whole body is read and checked before anything is stored: a request cut off
            // mid-way leaves the previous save as it was.
            var f = await Fields.ReadAsync(req, ct);
            var max = settings.Limits.MaxSaveFieldChars;
            var googleId = f.GoogleId();
            // Only int_data has its values parsed; for the float and string lists the check covers
            // the shape of the entries, not the values.
            var ints = CheckList(f.Text("int_data", max), "int_data", isInt: true);
            var floats = CheckList(f.Text("float_data", max), "float_data", isInt: false);
            var strings = CheckList(f.Text("string_data", max), "string_data", isInt: false);
            var summary = CheckSummary(f.Text("user_data", 256));
            // The time comes from the game clock, not from the client, and the invariant culture
            // keeps its digits and separators the same on every host.
            var save = new SaveData(clock.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), ints, floats, strings, summary);
            if (!await store.SaveAsync(googleId, save, ct))
                throw new ProtocolException("no account for this google_id");
            return Reply.Text(AccountEndpoints.Success);
        });

        app.MapScript("load_data.php", async (HttpRequest req, IGameStore store, CancellationToken ct) =>
        {
            var f = await Fields.ReadAsync(req, ct);
            var save = await store.LoadAsync(f.GoogleId(), ct);
            // No save gives an empty body. Otherwise the order is fixed: time, integers, floats,
            // strings, summary.
            return Reply.Text(save is null ? "" : string.Join(FieldSeparator, save.SavedAt, save.IntData, save.FloatData, save.StringData, save.UserData));
        });
    }

    /// <summary>A value list: entries of key "║" value, each ending in "◙". Nothing in it may hold
    /// the save's field separator, or the stored save would no longer split into its five fields.</summary>
    internal static string CheckList(string list, string field, bool isInt)
    {
        // An empty list is valid, and must leave here because list[^1] below would throw on it.
        if (list.Length == 0)
            return list;
        if (list.Contains(FieldSeparator))
            throw new ProtocolException($"field '{field}' holds the save separator");
        if (list[^1] != EntryEnd)
            throw new ProtocolException($"field '{field}' must end with {EntryEnd}");
        // The last end mark is cut off first, or Split would yield an empty final entry.
        // "a║1◙b║2◙" becomes "a║1◙b║2" and gives two entries, while "◙" alone gives one empty
        // entry, which is refused.
        foreach (var entry in list[..^1].Split(EntryEnd))
        {
            var kv = entry.Split(KeyValue);
            // Exactly one "║" and a key that is not empty: "a║" passes this test with an empty
            // value, "║1" and "a║1║2" do not.
            if (kv.Length != 2 || kv[0].Length == 0)
                throw new ProtocolException($"field '{field}' has an entry that is not key{KeyValue}value");
            // Only a leading sign is allowed besides digits, so "-5" passes, while "1,000", " 5",
            // an empty value and anything beyond 32 bits are refused.
            if (isInt && !int.TryParse(kv[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                throw new ProtocolException($"field '{field}' has a value that is not an integer: {kv[0]}");
        }
        return list;
    }

    /// <summary>Nickname, stage position, level and the four worn items plus one.</summary>
    internal static string CheckSummary(string summary)
    {
        // Unlike the lists, the summary has no end mark after its last value: seven values hold
        // six marks, and a seventh mark would make eight parts.
        var parts = summary.Split(EntryEnd);
        if (parts.Length != 7 || summary.Contains(FieldSeparator) || summary.Contains(KeyValue))
            throw new ProtocolException("field 'user_data' must hold seven values");
        // Starts at 1 because value 0 is the nickname, which is text.
        for (var i = 1; i < 7; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                throw new ProtocolException($"field 'user_data' value {i} is not an integer");
        }
        return summary;
    }
}
