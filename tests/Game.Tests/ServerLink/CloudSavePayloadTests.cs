/*
 * Exercises the text form of a cloud save in both directions over the fixture's store. Build walks
 * the key registries and writes each list as key║value◙ entries plus a seven-value summary, while
 * Check parses such text into a typed save or returns null with a problem. A checked save then
 * goes either to OfferText, which words it for the player, or to Adopt, which replaces the store's
 * contents with it. Writes through SmartSecurity register their key, and writes straight to Store
 * do not, so the tests pick whichever gives the registry state they need.
 */
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.State;

namespace IdleAngel.Game.Tests.ServerLink;

public sealed class CloudSavePayloadTests : StoreFixture
{
    /// <summary>
    /// Fixes the date that the offer text later repeats, so callers vary just the lists and the
    /// summary.
    /// </summary>
    private static StoredSave Stored(string ints, string floats, string strings, string summary) =>
        new("2026-05-13 10:00:00", ints, floats, strings, summary, "");

    [Fact]
    public void The_lists_hold_every_registered_key_in_order_with_its_stored_value_and_the_summary_what_the_offer_shows()
    {
        SmartSecurity.SetFloat("gold", 250f);
        SmartSecurity.SetInt("level", 12);
        SmartSecurity.SetString("nick", "ab");
        SmartSecurity.SetInt("myRingIndex", 3);

        var save = CloudSave.Build(Store);

        // The ring's stored index 3 appears as 4 in the summary, because 0 there is kept for
        // nothing worn. Keys without a stored value, such as the stage, come out as 0.
        Assert.Equal(new SavePayload("level║12◙myRingIndex║3◙", "gold║250◙", "nick║ab◙", "ab◙0◙12◙0◙4◙0◙0"), save);
    }

    [Theory]
    [InlineData("《inside_id》《nick》《myRank》", "nick║kim◙myRank║3◙")]
    [InlineData("《nick》《inside_id》《myRank》", "nick║kim◙myRank║3◙")]
    [InlineData("《nick》《myRank》《inside_id》", "nick║kim◙myRank║3◙")]
    [InlineData("《inside_id》", "")]
    public void The_device_id_is_never_saved_wherever_it_stands_in_the_registry(string registry, string strings)
    {
        // Writing the registry by hand sets the order of the keys, so the skipped id stands first,
        // in the middle, last and alone. No stray separator may remain in its place: the last case
        // must give an empty list.
        Store.SetString("string_smart_name", registry);
        Store.SetString("inside_id", "Q0aBkLPe2y1z");
        Store.SetString("nick", "kim");
        Store.SetString("myRank", "3");

        Assert.Equal(strings, CloudSave.Build(Store).StringData);
    }

    [Fact]
    public void A_key_registered_but_missing_saves_as_zero_or_empty_and_a_big_float_escapes_its_plus()
    {
        // Four keys are registered but just damage gets a value, so the other three must fall back
        // to 0 or empty text instead of dropping out of the lists.
        Store.SetString("int_smart_name", "《dia》");
        Store.SetString("float_smart_name", "《gold》《damage》");
        Store.SetString("string_smart_name", "《nick》");
        Store.SetFloat("damage", 1e20f);

        var save = CloudSave.Build(Store);

        Assert.Equal(("dia║0◙", "gold║0◙damage║1E→20◙", "nick║◙"), (save.IntData, save.FloatData, save.StringData));
        // The saved text must pass Check again, which turns 1E→20 back into 1e20. The summary's
        // nickname is empty here, and that is still a valid first value.
        var back = CloudSave.Check(Stored(save.IntData, save.FloatData, save.StringData, "◙0◙1◙0◙0◙0◙0"), out _)!;
        Assert.Equal(1e20f, back.Floats[1].Float);
        Assert.Equal("", back.Strings[0].String);
    }

    /// <summary>
    /// Each row spoils one field and leaves the others valid, so a refusal can come from that field
    /// alone. Grade 16 is just past the limit, as 15 is accepted in the offer test below.
    /// </summary>
    [Theory]
    [InlineData("level║12", "", "", "ab◙0◙12◙0◙0◙0◙0")] // cut off: no final ◙
    [InlineData("level║twelve◙", "", "", "ab◙0◙12◙0◙0◙0◙0")]
    [InlineData("level12◙", "", "", "ab◙0◙12◙0◙0◙0◙0")] // no key║value
    [InlineData("║12◙", "", "", "ab◙0◙12◙0◙0◙0◙0")]
    [InlineData("", "gold║lots◙", "", "ab◙0◙12◙0◙0◙0◙0")]
    [InlineData("", "", "nick║ab◙myRank", "ab◙0◙12◙0◙0◙0◙0")]
    [InlineData("", "", "", "ab◙0◙12◙0◙0◙0")] // six values
    [InlineData("", "", "", "ab◙0◙12◙0◙0◙0◙x")]
    [InlineData("", "", "", "ab◙26000◙12◙0◙0◙0◙0")] // no such stage
    [InlineData("", "", "", "ab◙0◙12◙16◙0◙0◙0")] // no such grade
    public void A_save_with_any_field_out_of_its_form_is_not_taken(string ints, string floats, string strings, string summary)
    {
        Assert.Null(CloudSave.Check(Stored(ints, floats, strings, summary), out var problem));
        Assert.NotEmpty(problem);
    }

    /// <summary>
    /// The numbers shown count from 1 while the stored stage counts from 0. For 1234, the remainder
    /// by 100 is 34, shown as 35, and the hundreds digit 2 is shown as 3. From 5999 to 6000 the
    /// area name changes and both numbers start again at 1.
    /// </summary>
    [Theory]
    [InlineData(1234, "메마른 황무지 3 - 35")]
    [InlineData(5999, "저주 받은 숲 10 - 100")]
    [InlineData(6000, "뒤틀린 시공간 1 - 1")]
    [InlineData(6150, "뒤틀린 시공간 2 - 51")]
    public void The_offer_shows_the_saves_date_stage_nickname_level_and_grades(int stage, string stageText)
    {
        // Empty lists pass Check, since only the summary feeds this text. Its last four values are
        // grades: 0 reads as not worn, 1 as D, 8 as SS and 15 as UUU.
        var save = CloudSave.Check(Stored("", "", "", $"천사◙{stage}◙37◙0◙1◙8◙15"), out _)!;

        Assert.Equal(
            "저장된 날짜 : 2026-05-13 10:00:00\n\n최고 진행 스테이지 : " + stageText
            + "\n닉네임 : 천사\n레벨 : 37\n착용 무기 등급 : 미착용\n착용 반지 등급 : D\n착용 펜던트 등급 : SS\n착용 귀걸이 등급 : UUU",
            CloudSave.OfferText(save));
    }

    [Fact]
    public void Adopting_replaces_the_whole_store_with_verified_values_and_a_new_device_id()
    {
        Store.SetFloat("effect_sound", 0.9f); // a plain preference
        SmartSecurity.SetInt("dia", 999);
        SmartSecurity.SetString("inside_id", "OLDOLDOLDOLD");
        // The save carries a device id of its own, which adoption must not keep: the stored id has
        // to be the one Adopt returns.
        var save = CloudSave.Check(Stored("level║40◙huntIndex║1234◙", "gold║1.5E→10◙", "nick║천사◙inside_id║STOLENSTOLEN◙", "천사◙1234◙40◙0◙0◙0◙0"), out _)!;

        var id = CloudSave.Adopt(save);

        Assert.Equal((40, 1234, 1.5e10f, "천사"), (SmartSecurity.GetInt("level"), SmartSecurity.GetInt("huntIndex"), SmartSecurity.GetFloat("gold"), SmartSecurity.GetString("nick")));
        Assert.Equal(0, SmartSecurity.GetInt("dia"));
        Assert.False(Store.HasKey("effect_sound"));
        Assert.Equal(id, SmartSecurity.GetString("inside_id"));
        Assert.Equal(12, id.Length);
        Assert.All(id, c => Assert.Contains(c, CloudSave.DeviceIdAlphabet));
        // The registry is rebuilt from the save in its list order, so the old dia entry is gone as
        // well as its value.
        Assert.Equal("《level》《huntIndex》", Store.GetString("int_smart_name"));
        // The rebuilt store saves back what was adopted.
        Assert.Equal("level║40◙huntIndex║1234◙", CloudSave.Build(Store).IntData);
    }
}
