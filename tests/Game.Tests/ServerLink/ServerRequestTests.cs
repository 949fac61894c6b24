/*
 * Pins the exact addresses, number texts and form fields that ServerProtocol builds for the
 * server. Each test composes one request from fixed values and compares it with literal text, so
 * names, order and number format are all part of the check. The helpers tested on their own
 * reappear in the forms: SortKey yields stage_rank and score_time, and PvpFloatText yields the PvP
 * damage values. Nothing is sent and no state is shared.
 */
using IdleAngel.Game.ServerLink;

namespace IdleAngel.Game.Tests.ServerLink;

public class ServerRequestTests
{
    /// <summary>
    /// Ends in "/" because the clock page is this address itself, while the scripts are appended
    /// under "valdor/".
    /// </summary>
    private const string Base = "https://game.example.com/";

    /// <summary>
    /// Each entry pairs a built address with its expected text. Lookup and registration share
    /// smart_user.php and differ only in their parameters. Korean nicknames are escaped as UTF-8
    /// bytes, so 가 becomes the three bytes %EA%B0%80.
    /// </summary>
    public static TheoryData<string, string> Urls => new()
    {
        { ServerProtocol.ClockUrl(Base), "https://game.example.com/" },
        { ServerProtocol.UpdateCheckUrl(Base), "https://game.example.com/valdor/update_check.php" },
        { ServerProtocol.LookupUrl(Base, "93803735x"), "https://game.example.com/valdor/smart_user.php?google_id=93803735x" },
        { ServerProtocol.RegisterUrl(Base, "ab", "g1", "Q0aBk"), "https://game.example.com/valdor/smart_user.php?name=ab&google_id=g1&inside_id=Q0aBk" },
        { ServerProtocol.RegisterUrl(Base, "가나다", "g1", "d"), "https://game.example.com/valdor/smart_user.php?name=%EA%B0%80%EB%82%98%EB%8B%A4&google_id=g1&inside_id=d" },
        { ServerProtocol.CheckUserUrl(Base, "g1"), "https://game.example.com/valdor/check_user.php?google_id=g1" },
        { ServerProtocol.LoadUrl(Base, "g1"), "https://game.example.com/valdor/load_data.php?google_id=g1" },
        { ServerProtocol.UpdateUserInfoUrl(Base, "g1", "d2"), "https://game.example.com/valdor/update_user_info.php?google_id=g1&inside_id=d2" },
        { ServerProtocol.GetUserRankUrl(Base, "g1"), "https://game.example.com/valdor/get_user_rank.php?google_id=g1" },
        { ServerProtocol.UpdateUserRankUrl(Base, "g1"), "https://game.example.com/valdor/update_user_rank.php?google_id=g1" },
        { ServerProtocol.StageRankingUrl(Base), "https://game.example.com/valdor/im_smart.php" },
        { ServerProtocol.PvpRankingUrl(Base), "https://game.example.com/valdor/pvp_user_data.php" },
        { ServerProtocol.ChatLogUrl(Base), "https://game.example.com/valdor/im_chat.php" },
        { ServerProtocol.GiftUrl(Base), "https://game.example.com/valdor/gift.php" },
        { ServerProtocol.CouponUrl(Base), "https://game.example.com/valdor/coupon.php" },
        // A base address without its final "/" still gives the right script address.
        { ServerProtocol.SaveUrl("https://game.example.com"), "https://game.example.com/valdor/save_data.php" },
    };

    [Theory]
    [MemberData(nameof(Urls))]
    public void Addresses_and_queries_are_built_in_the_protocol_order(string actual, string expected) =>
        Assert.Equal(expected, actual);

    [Fact]
    public void Chat_message_escapes_every_value_and_adds_the_account_id_last()
    {
        // The message holds the characters that would break a query: a bare "&" would start a new
        // parameter and "#" would end the query. Spaces become %20, in the message as well as in
        // the account id.
        var url = ServerProtocol.ChatUpUrl(Base, "ab", "-", "a&b=c #1 <b>?", "A2A2A2", "g 1");

        Assert.Equal(
            "https://game.example.com/valdor/chatUp.php?name=ab&rank=-&content=a%26b%3Dc%20%231%20%3Cb%3E%3F&color_code=A2A2A2&google_id=g%201",
            url);
    }

    /// <summary>
    /// The PvP text drops only the plus of the exponent, so 1.5E+20 becomes 1.5E20. Minus signs
    /// stay, both in -3.5 and in 1E-05, where losing one would change the value.
    /// </summary>
    [Theory]
    [InlineData(1.5e20f, "1.5E+20", "1.5E20")]
    [InlineData(1e20f, "1E+20", "1E20")]
    [InlineData(1.234568e15f, "1.234568E+15", "1.234568E15")]
    [InlineData(250f, "250", "250")]
    [InlineData(1.2f, "1.2", "1.2")]
    [InlineData(-3.5f, "-3.5", "-3.5")]
    [InlineData(1e-5f, "1E-05", "1E-05")]
    public void Float_texts_use_the_general_format_and_pvp_drops_plus(float value, string text, string pvpText)
    {
        Assert.Equal(text, ServerProtocol.FloatText(value));
        Assert.Equal(pvpText, ServerProtocol.PvpFloatText(value));
    }

    /// <summary>
    /// These values sit at the limits of float precision: 16777216 is 2^24, 1.0000001 is the next
    /// float above 1 and the last is the largest float. With seven digits 1.0000001 would come back
    /// as 1, so the text needs as many digits as the value takes.
    /// </summary>
    [Theory]
    [InlineData(16777216f)]
    [InlineData(1.0000001f)]
    [InlineData(123456792f)]
    [InlineData(3.4028235e38f)]
    public void Float_text_reads_back_as_the_same_float(float value)
    {
        Assert.True(ServerProtocol.TryParseFloat(ServerProtocol.FloatText(value), out var back));
        // Compares without a tolerance, since a value that drifted slightly would change again
        // with each save and load.
        Assert.Equal(value, back);
    }

    [Fact]
    public void Float_list_plus_signs_travel_as_arrows_and_come_back()
    {
        // Only the first entry has an exponent with a plus. The entry 1.5 and the ║ and ◙ marks
        // must pass both directions untouched.
        var list = "gold║" + ServerProtocol.FloatText(1e20f) + "◙speed║1.5◙";

        var sent = ServerProtocol.EscapeFloatList(list);

        Assert.Equal("gold║1E→20◙speed║1.5◙", sent);
        Assert.Equal(list, ServerProtocol.UnescapeFloatList(sent));
    }

    /// <summary>
    /// The key is the first number as it is, followed by the second padded with zeros to five
    /// digits: 1234 and 7 give "1234" + "00007". The first number gets no padding, so 0 and 0 give
    /// six zeros. A second number of six digits is written whole, so 5 and 123456 give "5123456".
    /// </summary>
    [Theory]
    [InlineData(1234, 7, "123400007")]
    [InlineData(0, 0, "000000")]
    [InlineData(5, 123456, "5123456")]
    [InlineData(25999, 99999, "2599999999")]
    public void Sort_keys_pad_the_second_number_to_five_digits_but_never_cut_it(int first, int second, string key) =>
        Assert.Equal(key, ServerProtocol.SortKey(first, second));

    /// <summary>
    /// Four pairs of index and upgrade count, in the order sword, ring, pendant, earring. The
    /// ring's -1 is uploaded like any other index and not left out.
    /// </summary>
    private static readonly WornEquipment Worn = new(3, 7, -1, 0, 12, 4, 0, 1);

    [Fact]
    public void Stage_rank_upload_keeps_its_fields_in_order_and_adds_the_account_id()
    {
        var form = ServerProtocol.RankUpForm("g1", new StageRankUpload("ab", 1234, 56, Worn, 40, 2));

        // Checks names, values and order at once. The key stage_rank is derived from stage 1234
        // and second number 56 by SortKey, giving "123400056". The account id comes last here but
        // first in the PvP and save forms.
        Assert.Equal(
        [
            ("name", "ab"), ("stage", "1234"), ("stage_rank", "123400056"),
            ("sword_index", "3"), ("sword_up_count", "7"), ("ring_index", "-1"), ("ring_up_count", "0"),
            ("pendant_index", "12"), ("pendant_up_count", "4"), ("earring_index", "0"), ("earring_up_count", "1"),
            ("level", "40"), ("skin_index", "2"), ("google_id", "g1"),
        ], form.Select(kv => (kv.Key, kv.Value)));
    }

    [Fact]
    public void Pvp_record_upload_has_the_upload_order_and_floats_without_plus()
    {
        // The last three arguments are score 27, skin 2 and 930, which is not sent as a field of
        // its own but goes into score_time.
        var record = new PvpRecord("ab", 40, 1.5e20f, 1.75f, 650, 1.32f, 12, 15f, 3.5f, Worn, 27, 2, 930);

        var form = ServerProtocol.PvpRecordForm("93803735x", record);

        // The key score_time is SortKey(27, 930), so "27" + "00930". Here critical chance and
        // attack speed come before the attack per level, unlike in the downloaded row, and total
        // damage is written without its plus.
        Assert.Equal(
        [
            ("google_id", "93803735x"), ("name", "ab"), ("level", "40"), ("total_damage", "1.5E20"),
            ("critical_damage", "1.75"), ("critical_per", "650"), ("attack_speed", "1.32"), ("attack_per_level", "12"),
            ("skill_attack_per1", "15"), ("skill_attack_per2", "3.5"),
            ("sword_index", "3"), ("sword_up_count", "7"), ("ring_index", "-1"), ("ring_up_count", "0"),
            ("pendant_index", "12"), ("pendant_up_count", "4"), ("earring_index", "0"), ("earring_up_count", "1"),
            ("score", "27"), ("skin_index", "2"), ("score_time", "2700930"),
        ], form.Select(kv => (kv.Key, kv.Value)));
    }

    [Fact]
    public void Save_form_carries_the_account_id_and_the_four_lists_as_given()
    {
        // The four lists arrive as finished text, so the form only names them. Their ║ and ◙ marks
        // have to go through as they are, because reading a save back depends on them.
        var form = ServerProtocol.SaveForm("g1", new SavePayload("level║12◙", "gold║250◙", "nick║ab◙", "ab◙0◙12◙0◙0◙0◙0"));

        Assert.Equal(
            [("google_id", "g1"), ("int_data", "level║12◙"), ("float_data", "gold║250◙"), ("string_data", "nick║ab◙"), ("user_data", "ab◙0◙12◙0◙0◙0◙0")],
            form.Select(kv => (kv.Key, kv.Value)));
    }
}
