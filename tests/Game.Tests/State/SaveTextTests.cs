/*
 * Checks the text form of a save: writing a store out, reading it back, refusing damaged text and
 * putting the entries into another store. Fill makes the sample store, Export captures and writes
 * it, SaveText.Read gives the save or null with a problem, and StoreImage.Replace puts the entries
 * in place. Json and Pack open and close the data line, so a test can alter the content and still
 * have a matching digest. SmartSecurity works on the store in GamePlatform.Preferences, so that
 * must be set before values are read or written through it.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell.Saves;
using IdleAngel.Game.State;
using Microsoft.Data.Sqlite;

namespace IdleAngel.Game.Tests.State;

public sealed class SaveTextTests : StoreFixture
{
    /// <summary>
    /// A new GUID for each test instance keeps the database files of different tests apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "idle-angel-save-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // Pooled connections keep the database file open, which on Windows stops the folder from
        // being deleted. The catch also covers tests that never made the folder, since
        // DirectoryNotFoundException is an IOException.
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
        base.Dispose();
    }

    /// <summary>A store with every kind of value, a value edited outside the game and a plain setting.</summary>
    private static void Fill(IPreferenceStore store)
    {
        // The store stays the current one after Fill returns, and callers rely on that when they
        // export or go on writing through SmartSecurity.
        GamePlatform.Preferences = store;
        SmartSecurity.SetFloat("gold", 1.25e20f);
        SmartSecurity.SetFloat("lostGold", float.NaN);
        SmartSecurity.SetInt("level", 42);
        SmartSecurity.SetInt("huntIndex", 6150);
        SmartSecurity.SetInt("lastHuntIndex", 6150);
        SmartSecurity.SetInt("relic_up_0", -3);
        SmartSecurity.SetString("nick", "천사◙║\n\"끝\"");
        SmartSecurity.SetString("inside_id", "012457BEGJKL");
        SmartSecurity.SetInt("dia", 500);
        store.SetInt("dia", 99999); // edited outside the game: reads as 0
        store.SetFloat("bgm_sound", 0.3f);
    }

    /// <summary>
    /// OfCurrent takes no store, so the store passed in should also be the current one, or the
    /// summary would describe other values than the entries. The time is fixed so that a test can
    /// compare it after reading.
    /// </summary>
    private static string Export(IPreferenceStore store) =>
        SaveText.Write(new SavedStore(new DateTime(2026, 5, 13, 9, 2, 7, DateTimeKind.Utc), SaveSummary.OfCurrent(), StoreImage.Capture(store)), "test");

    [Fact]
    public void An_export_imports_into_a_fresh_profile_with_every_value_equal()
    {
        var from = Path.Combine(_dir, "from");
        var to = Path.Combine(_dir, "to");
        using (var store = new SqlitePreferenceStore(from))
            Fill(store);
        List<PreferenceEntry> exported;
        string text;
        // The store is closed and opened again, so the export is made from what reached the disk.
        using (var store = new SqlitePreferenceStore(from))
        {
            GamePlatform.Preferences = store;
            text = Export(store);
            exported = StoreImage.Capture(store);
        }

        var save = SaveText.Read(text, out var problem);
        Assert.True(save is not null, problem);
        using (var fresh = new SqlitePreferenceStore(to))
        {
            // The fresh store has nothing under the kept keys, so the saved values must fill them
            // too: the nick checked below comes from the save.
            StoreImage.Replace(fresh, save.Entries, [.. SaveBook.KeptOnReplace]);
            Assert.True(fresh.Commit());
        }

        using var reopened = new SqlitePreferenceStore(to);
        Assert.True(StoreImage.Same(exported, StoreImage.Capture(reopened), out var difference), difference);
        GamePlatform.Preferences = reopened;
        Assert.Equal(1.25e20f, SmartSecurity.GetFloat("gold"));
        // The default of 1 tells a stored NaN from a value that is missing or refused.
        Assert.True(float.IsNaN(SmartSecurity.GetFloat("lostGold", 1f)));
        Assert.Equal("천사◙║\n\"끝\"", SmartSecurity.GetString("nick"));
        Assert.Equal(0, SmartSecurity.GetInt("dia")); // still edited, still refused
        Assert.Equal(0.3f, reopened.GetFloat("bgm_sound"));
        Assert.Equal(new SaveSummary("천사◙║\n\"끝\"", 6150, 6150, 42, 1.25e20f), save.Summary);
        Assert.Equal(new DateTime(2026, 5, 13, 9, 2, 7, DateTimeKind.Utc), save.SavedUtc);
    }

    [Fact]
    public void A_text_wrapped_and_indented_by_a_mail_program_still_reads()
    {
        Fill(Store);
        var lines = Export(Store).Split('\n');
        var data = lines[1];
        // Cuts the data line into pieces of 76 characters, each with an indent, a trailing space
        // and CRLF, so the reader has to drop white space inside the data.
        var wrapped = lines[0] + "\r\n" + string.Join("\r\n", data.Chunk(76).Select(c => "  " + new string(c) + " ")) + "\r\n\r\n";

        Assert.NotNull(SaveText.Read(wrapped, out _));
    }

    public static TheoryData<string> Damages => ["flip", "cut", "digest", "mark", "empty", "other", "base64"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_text_is_refused_whole(string damage)
    {
        Fill(Store);
        var text = Export(Store);
        var data = text.Split('\n')[1];
        var middle = data.Length / 2;
        // The data line is mark, base64 body and digest, joined by colons. Each case harms one
        // part: "flip" swaps one character for a different one, "cut" takes the 64 digits of the
        // digest, the colon and 35 characters of the body, and the default puts in "!!", which
        // base64 does not allow.
        var damaged = damage switch
        {
            "flip" => data[..middle] + (data[middle] == 'A' ? 'B' : 'A') + data[(middle + 1)..],
            "cut" => data[..(data.Length - 100)],
            "digest" => data[..^1] + (data[^1] == '0' ? '1' : '0'),
            "mark" => data.Replace(SaveText.Mark, "IDLEANGEL-SAVE-9", StringComparison.Ordinal),
            "empty" => "",
            "other" => "hello, this is a letter and not a save",
            _ => data[..middle] + "!!" + data[(middle + 2)..],
        };

        Assert.Null(SaveText.Read(damaged, out var problem));
        Assert.NotEmpty(problem);
    }

    /// <summary>
    /// Each entry is an array of type, key and value, all as strings. Every row breaks one rule of
    /// that form.
    /// </summary>
    public static TheoryData<string, string> OutOfForm => new()
    {
        { "a key given twice", """[["i","level","1"],["i","level","2"]]""" },
        { "an int that is not one", """[["i","level","12a"]]""" },
        { "an unknown type", """[["x","level","1"]]""" },
        { "an entry without its value", """[["i","level"]]""" },
        { "an empty key", """[["s","","a"]]""" },
    };

    [Theory]
    [MemberData(nameof(OutOfForm))]
    public void A_text_with_a_sound_digest_but_values_out_of_form_is_refused(string what, string entries)
    {
        var json = JsonNode.Parse(Json(Export(Store)))!;
        // Pack computes a new digest over the changed JSON, so the refusal must come from the
        // check of the entries and not from the digest.
        json["entries"] = JsonNode.Parse(entries);

        Assert.True(SaveText.Read(Pack(json.ToJsonString()), out var problem) is null, what);
        Assert.NotEmpty(problem);
    }

    [Fact]
    public void A_text_from_a_newer_version_is_refused()
    {
        var json = JsonNode.Parse(Json(Export(Store)))!;
        json["version"] = 2;

        Assert.Null(SaveText.Read(Pack(json.ToJsonString()), out var problem));
        Assert.Contains("newer", problem);
    }

    [Fact]
    public void A_value_edited_in_the_text_reads_as_its_default_even_with_a_new_digest()
    {
        Fill(Store);
        var json = JsonNode.Parse(Json(Export(Store)))!;
        foreach (var entry in json["entries"]!.AsArray())
        {
            // Item 1 of an entry is the key and item 2 the value. Only the value changes here; the
            // entry holding its hash still belongs to 42.
            if ((string?)entry![1] == "level")
                entry[2] = "99";
        }
        var save = SaveText.Read(Pack(json.ToJsonString()), out var problem);
        Assert.True(save is not null, problem);

        var fresh = new MemoryPreferenceStore();
        StoreImage.Replace(fresh, save.Entries, []);
        GamePlatform.Preferences = fresh;

        // The plain read shows that 99 did arrive, while the checked read refuses it and gives 0.
        // Gold still verifies, so one bad value does not spoil the others.
        Assert.Equal(99, fresh.GetInt("level"));
        Assert.Equal(0, SmartSecurity.GetInt("level"));
        Assert.Equal(1.25e20f, SmartSecurity.GetFloat("gold"));
    }

    [Fact]
    public void Putting_a_save_in_place_keeps_the_installations_own_identity_and_day()
    {
        var other = new MemoryPreferenceStore();
        Fill(other);
        // Fill left the other store current, so this day goes into the save and must not replace
        // the 5000 set below.
        SmartSecurity.SetInt("lastPlayTime", 100);
        var save = SaveText.Read(Export(other), out _)!;

        GamePlatform.Preferences = Store;
        SmartSecurity.SetString("inside_id", "zzzzzzzzzzzz");
        SmartSecurity.SetString("nick", "여기");
        SmartSecurity.SetInt("lastPlayTime", 5000);
        SmartSecurity.SetInt("level", 3);
        // The three values under kept keys must survive, while level, which is not kept, goes from
        // 3 to the saved 42.
        StoreImage.Replace(Store, save.Entries, [.. SaveBook.KeptOnReplace]);

        Assert.Equal("zzzzzzzzzzzz", SmartSecurity.GetString("inside_id"));
        Assert.Equal("여기", SmartSecurity.GetString("nick"));
        Assert.Equal(5000, SmartSecurity.GetInt("lastPlayTime"));
        Assert.Equal(42, SmartSecurity.GetInt("level"));
        Assert.Equal(1.25e20f, SmartSecurity.GetFloat("gold"));
        // The kept keys are still listed, once, for the cloud save to find.
        Assert.Single(CountItems(Store.GetString("string_smart_name"), "《nick》"));
        Assert.Single(CountItems(Store.GetString("int_smart_name"), "《lastPlayTime》"));
    }

    /// <summary>
    /// Yields the position of each occurrence, so Assert.Single fails both on a missing item and on
    /// a repeated one. The brackets around the name keep a longer key that contains it from
    /// counting.
    /// </summary>
    private static IEnumerable<int> CountItems(string registry, string item)
    {
        for (var at = registry.IndexOf(item, StringComparison.Ordinal); at >= 0; at = registry.IndexOf(item, at + 1, StringComparison.Ordinal))
            yield return at;
    }

    // The save's packing, to make texts whose digest is sound around content of a test's own.
    private static string Json(string text)
    {
        // The first line is a heading and the second holds the data. Base64 has no colon, so the
        // last colon is the one before the digest.
        var data = text.Split('\n')[1];
        var body = data[(SaveText.Mark.Length + 1)..data.LastIndexOf(':')];
        using var inflate = new DeflateStream(new MemoryStream(Convert.FromBase64String(body)), CompressionMode.Decompress);
        using var reader = new StreamReader(inflate, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The digest covers the JSON bytes before compression. The deflate stream must be disposed
    /// before ToArray, because only then does it write its last block. The result has no heading
    /// line, which the reader accepts.
    /// </summary>
    private static string Pack(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(bytes);
        return SaveText.Mark + ":" + Convert.ToBase64String(packed.ToArray()) + ":" + Convert.ToHexStringLower(SHA256.HashData(bytes));
    }
}
