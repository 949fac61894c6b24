/*
 * Checks SmartSecurity, which keeps three entries for a key: the value, an MD5 hash of its salted
 * text under _encryption_check, and the index of the salt under _used_key. A read whose hash does
 * not match gives the caller's default. Each write also lists the key in a registry string for its
 * type, such as int_smart_name. The tests mostly write through SmartSecurity, change Store behind
 * its back and read again; hashes made with md5sum pin the exact text that is hashed.
 */
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.State;

public sealed class SmartSecurityTests : StoreFixture
{
    [Fact]
    public void Md5_is_lowercase_hex_of_the_utf8_bytes()
    {
        // Expected digests computed with md5sum.
        Assert.Equal("959473de75b3933a4c3484f9c75a3f39", SmartSecurity.Md5("int_ABCDEFGHIJKLMNOPQRSTU_salt0AAAA_5"));
        // The Korean value pins the encoding, since another one would give other bytes and so
        // another digest.
        Assert.Equal("f9587de565ad1d882964d9035e5dc440", SmartSecurity.Md5("string_ABCDEFGHIJKLMNOPQRSTU_salt1AAAA_천사"));
    }

    [Fact]
    public void Write_stores_value_hash_of_the_salted_text_and_salt_index()
    {
        SmartSecurity.SetInt("dia", 5);

        Assert.Equal(5, Store.GetInt("dia"));
        // A missing index would read as -1 and fail the range check, where a default of 0 would
        // pass for a real salt.
        int salt = Store.GetInt("dia_used_key", -1);
        Assert.InRange(salt, 0, 4);
        // The hashed text is the type, the private key, the chosen salt and the value, joined by
        // underscores, so the expected hash can be rebuilt from the stored index.
        Assert.Equal(SmartSecurity.Md5($"int_ABCDEFGHIJKLMNOPQRSTU_{KnownSalts.Keys[salt]}_5"), Store.GetString("dia_encryption_check"));
    }

    [Fact]
    public void Writes_draw_every_salt()
    {
        var seen = new HashSet<int>();
        // The salt differs from write to write. If the five are drawn evenly, the chance that one
        // is still missing after 200 writes is about 5 × 0.8^200, or 2 in 10^19, so a failure
        // means that a salt is not in use.
        for (int i = 0; i < 200 && seen.Count < 5; i++)
        {
            SmartSecurity.SetInt("dia", 5);
            seen.Add(Store.GetInt("dia_used_key"));
        }
        Assert.Equal([0, 1, 2, 3, 4], seen.Order());
    }

    // Entries written by hand with digests from md5sum: the reader must rebuild exactly the same text.
    [Theory]
    [InlineData("int", 0, "959473de75b3933a4c3484f9c75a3f39")]
    [InlineData("float", 3, "b72bd8b5bf4def4fabfca54b4b25f7de")]
    [InlineData("string", 1, "f9587de565ad1d882964d9035e5dc440")]
    public void Reads_verify_against_hashes_made_elsewhere(string type, int salt, string hash)
    {
        // The entries go straight into the store, so the read cannot lean on anything
        // SmartSecurity remembers from a write. The defaults differ from the stored values, so a
        // refused read cannot pass.
        Store.SetInt("k_used_key", salt);
        Store.SetString("k_encryption_check", hash);
        switch (type)
        {
            case "int":
                Store.SetInt("k", 5);
                Assert.Equal(5, SmartSecurity.GetInt("k", -1));
                break;
            case "float":
                Store.SetFloat("k", 2.5f);
                Assert.Equal(2.5f, SmartSecurity.GetFloat("k", -1f));
                break;
            default:
                Store.SetString("k", "천사");
                Assert.Equal("천사", SmartSecurity.GetString("k", "none"));
                break;
        }
    }

    [Fact]
    public void Never_written_keys_read_as_the_default()
    {
        Assert.Equal(7, SmartSecurity.GetInt("missing", 7));
        Assert.Equal(0, SmartSecurity.GetInt("missing"));
        Assert.Equal(1.5f, SmartSecurity.GetFloat("missing", 1.5f));
        Assert.Equal("nick", SmartSecurity.GetString("missing", "nick"));
        Assert.Equal("", SmartSecurity.GetString("missing"));
    }

    [Fact]
    public void Registry_frames_each_key_once_in_order_of_first_write()
    {
        SmartSecurity.SetInt("skill_1_level", 1);
        SmartSecurity.SetInt("skill_1_level", 2);
        SmartSecurity.SetInt("level", 3);
        SmartSecurity.SetFloat("gold", 1f);
        SmartSecurity.SetString("nick", "a");

        // The second write of skill_1_level adds nothing. The brackets let level be added although
        // skill_1_level ends in the same letters.
        Assert.Equal("《skill_1_level》《level》", Store.GetString("int_smart_name"));
        Assert.Equal("《gold》", Store.GetString("float_smart_name"));
        Assert.Equal("《nick》", Store.GetString("string_smart_name"));
    }

    // A registry replaced by other means (a cloud load, a reset) is checked again on the next write.
    [Theory]
    [InlineData("", "《level》")]
    [InlineData("《skill_level》《level_2》", "《skill_level》《level_2》《level》")]
    [InlineData("《a》《level》", "《a》《level》")]
    public void A_registry_replaced_elsewhere_gets_the_key_once_on_the_next_write(string replaced, string expected)
    {
        // The first write lists the key, so the later ones could wrongly take it as listed after
        // the registry is replaced. Of the replacements, one is empty, one has only longer names
        // that contain "level", and one already lists it.
        SmartSecurity.SetInt("level", 1);
        Store.SetString("int_smart_name", replaced);

        SmartSecurity.SetInt("level", 2);
        SmartSecurity.SetInt("level", 3);

        Assert.Equal(expected, Store.GetString("int_smart_name"));
        Assert.Equal(3, SmartSecurity.GetInt("level"));
    }

    /// <summary>
    /// Each row changes one of the three entries of dia. The moved index wraps from 4 to 0 and so
    /// stays valid but wrong; 5 and -1 lie outside the five salts and must give the default, not an
    /// exception.
    /// </summary>
    public static TheoryData<string, Action<Game.Platform.MemoryPreferenceStore>> Tamperings => new()
    {
        { "value edited", s => s.SetInt("dia", 6) },
        { "value retyped", s => s.SetFloat("dia", 5f) },
        { "hash edited", s => s.SetString("dia_encryption_check", FlipFirst(s.GetString("dia_encryption_check"))) },
        { "hash upper-cased", s => s.SetString("dia_encryption_check", s.GetString("dia_encryption_check").ToUpperInvariant()) },
        { "hash removed", s => s.DeleteKey("dia_encryption_check") },
        { "salt index moved", s => s.SetInt("dia_used_key", (s.GetInt("dia_used_key") + 1) % 5) },
        { "salt index 5", s => s.SetInt("dia_used_key", 5) },
        { "salt index -1", s => s.SetInt("dia_used_key", -1) },
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void Tampered_value_reads_as_default_and_is_left_alone(string what, Action<Game.Platform.MemoryPreferenceStore> tamper)
    {
        _ = what;
        // A hash made lowercase by the edit would still match; make sure the tampering changes something.
        SmartSecurity.SetInt("dia", 5);
        // Upper-casing a hash made of digits alone would change nothing, so the write is repeated
        // until the drawn salt gives one with a letter.
        while (Store.GetString("dia_encryption_check").All(char.IsDigit))
            SmartSecurity.SetInt("dia", 5);
        Assert.Equal(5, SmartSecurity.GetInt("dia", 0)); // verified once, so a remembered verdict is in play

        tamper(Store);
        // Null stands for a removed hash. The comparison after the reads shows that a refused read
        // neither repairs nor deletes it.
        string? hashAfter = Store.HasKey("dia_encryption_check") ? Store.GetString("dia_encryption_check") : null;

        Assert.Equal(0, SmartSecurity.GetInt("dia", 0));
        // A second default shows that the refusal returns what this caller passed, not a result
        // kept from the read before.
        Assert.Equal(-3, SmartSecurity.GetInt("dia", -3));
        Assert.Equal(hashAfter, Store.HasKey("dia_encryption_check") ? Store.GetString("dia_encryption_check") : null);

        // A new write stores value, hash and index together, so the key is readable again after
        // any of these changes.
        SmartSecurity.SetInt("dia", 9);
        Assert.Equal(9, SmartSecurity.GetInt("dia", 0));
    }

    [Fact]
    public void Value_changed_back_verifies_again()
    {
        SmartSecurity.SetInt("dia", 5);
        Store.SetInt("dia", 6);
        Assert.Equal(0, SmartSecurity.GetInt("dia", 0));
        // The hash and index were never touched, so putting 5 back makes them match again: a
        // refusal must not stick to the key.
        Store.SetInt("dia", 5);
        Assert.Equal(5, SmartSecurity.GetInt("dia", 0));
    }

    [Fact]
    public void Tampered_float_and_string_read_as_default()
    {
        SmartSecurity.SetFloat("gold", 100f);
        SmartSecurity.SetString("nick", "천사");
        Assert.Equal(100f, SmartSecurity.GetFloat("gold"));
        Assert.Equal("천사", SmartSecurity.GetString("nick"));

        Store.SetFloat("gold", 1e9f);
        Store.SetString("nick", "악마");

        Assert.Equal(0f, SmartSecurity.GetFloat("gold"));
        Assert.Equal("", SmartSecurity.GetString("nick"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(-0.5f)]
    [InlineData(0.001f)]
    [InlineData(0.0009f)]
    [InlineData(1.1f)]
    [InlineData(15f)]
    [InlineData(-15.0625f)]
    [InlineData(123456.79f)]
    [InlineData(16777217f)]
    [InlineData(1e20f)]
    [InlineData(3.4028235e38f)]
    [InlineData(-3.4028235e38f)]
    [InlineData(1e-30f)]
    [InlineData(1.401298e-45f)]
    public void Float_round_trips_exactly(float value)
    {
        // The value is stored as a float and only its hash goes through FloatText, so even 0.0009,
        // whose text is the floor of 0.9, comes back exactly. The default of 42 would show a
        // refused read.
        SmartSecurity.SetFloat("gold", value);
        Assert.Equal(value, SmartSecurity.GetFloat("gold", 42f));
    }

    [Theory]
    [InlineData(0.5f, "500")]
    [InlineData(2.5f, "2500")]
    [InlineData(-0.0005f, "-1")]
    [InlineData(1.1f, "1100")]
    [InlineData(1e10f, "1E+13")]
    public void Float_value_text_is_floor_of_thousandfold_in_general_format(float value, string text)
    {
        // The floor goes down for negative values too: -0.0005 times 1000 is -0.5, which gives -1
        // and not 0.
        Assert.Equal(text, SmartSecurity.FloatText(value));
    }

    [Fact]
    public void Archangel_duration_is_read_unchecked_but_still_hashed_and_registered()
    {
        Assert.Equal(-1, SmartSecurity.GetInt("skill_3_duration", -1));
        SmartSecurity.SetInt("skill_3_duration", 30);
        SmartSecurity.SetInt("skill_3_coolTime", 30);
        Assert.True(Store.HasKey("skill_3_duration_encryption_check"));
        Assert.Contains("《skill_3_duration》", Store.GetString("int_smart_name"));

        // Both values are edited in the same way. The duration is returned as it stands, while the
        // cool time beside it is refused, which shows that the exception covers this key and not
        // the whole skill.
        Store.SetInt("skill_3_duration", 999);
        Store.SetInt("skill_3_coolTime", 999);

        Assert.Equal(999, SmartSecurity.GetInt("skill_3_duration", -1));
        Assert.Equal(-1, SmartSecurity.GetInt("skill_3_coolTime", -1));
    }

    [Fact]
    public void DeleteKey_removes_value_hash_and_index_but_keeps_the_registry_item()
    {
        SmartSecurity.SetInt("dia", 5);
        SmartSecurity.SetInt("level", 2);

        SmartSecurity.DeleteKey("dia");

        Assert.Equal(3, SmartSecurity.GetInt("dia", 3));
        Assert.False(SmartSecurity.HasKey("dia"));
        Assert.False(Store.HasKey("dia_encryption_check"));
        Assert.False(Store.HasKey("dia_used_key"));
        // The name stays listed after its entries are gone, so code that walks the registry must
        // expect keys without a value.
        Assert.Equal("《dia》《level》", Store.GetString("int_smart_name"));
        Assert.Equal(2, SmartSecurity.GetInt("level"));
    }

    [Fact]
    public void Other_salts_do_not_verify()
    {
        SmartSecurity.SetInt("dia", 5);
        // Only the last letter of the private key differs. The salts are the same, so the private
        // key alone must be enough to make the stored hash fail.
        SmartSecurity.Settings = new SmartSecuritySettings
        {
            PrivateKey = "ABCDEFGHIJKLMNOPQRSTV",
            Keys = KnownSalts.Keys,
        };
        Assert.Equal(0, SmartSecurity.GetInt("dia"));
    }

    /// <summary>
    /// Each row breaks one rule: a private key that is too short, one with a hyphen, four salts
    /// where five are needed, a fourth salt of 9 characters where 10 are needed, and a salt with a
    /// space.
    /// </summary>
    public static TheoryData<string, string[]> BadSettings => new()
    {
        { "short", ["aaaaaaaaa", "aaaaaaaaa", "aaaaaaaaa", "aaaaaaaaaa", "aaaaaaaaaa"] },
        { "ABCDEFGHIJKLMNOPQRST-", ["aaaaaaaaa", "aaaaaaaaa", "aaaaaaaaa", "aaaaaaaaaa", "aaaaaaaaaa"] },
        { "ABCDEFGHIJKLMNOPQRSTU", ["aaaaaaaaa", "aaaaaaaaa", "aaaaaaaaa", "aaaaaaaaaa"] },
        { "ABCDEFGHIJKLMNOPQRSTU", ["aaaaaaaaa", "aaaaaaaaa", "aaaaaaaaa", "aaaaaaaaa", "aaaaaaaaaa"] },
        { "ABCDEFGHIJKLMNOPQRSTU", ["aaaaaaaaa", "aaaaaaaaa", "aaaa aaaa", "aaaaaaaaaa", "aaaaaaaaaa"] },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Salts_of_the_wrong_form_are_refused(string privateKey, string[] keys)
    {
        var settings = new SmartSecuritySettings { PrivateKey = privateKey, Keys = keys };
        Assert.Throws<ArgumentException>(() => SmartSecurity.Settings = settings);
        // The setter must check before it assigns, so the earlier settings object is still in use
        // after the exception.
        Assert.Same(KnownSalts, SmartSecurity.Settings);
    }

    [Fact]
    public void Default_salts_have_the_required_form() => SmartSecuritySettings.Default.Validate();

    /// <summary>
    /// Always changes the first character and keeps the length and the lowercase hex form, so the
    /// hash is wrong only in its content.
    /// </summary>
    private static string FlipFirst(string hash) => (hash[0] == 'a' ? 'b' : 'a') + hash[1..];
}
