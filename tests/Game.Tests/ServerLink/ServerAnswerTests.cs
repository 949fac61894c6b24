/*
 * Checks how the static ServerProtocol parsers turn raw answer texts into typed results, without
 * network or shared state. Small builders compose rows in the wire format, where "@" parts fields
 * and "#" closes a record; each test hands such a text to a parser and compares the whole result.
 * Unreadable input has to come back as null, an empty list, "-", -1 or a Failed outcome instead of
 * an exception, so good answers are paired with cut, empty and foreign pages. The Korean words in
 * the data decide outcomes and must stay exactly as written.
 */
using IdleAngel.Game.ServerLink;

namespace IdleAngel.Game.Tests.ServerLink;

public class ServerAnswerTests
{
    /// <summary>
    /// Any body containing this text reads as the hosting's error page, so data meant for another
    /// outcome must not mention it when it is passed to the same parser.
    /// </summary>
    private const string Domain = "example.com";

    /// <summary>
    /// Builds thirteen fields: rank at index 0, nickname at 1, stage at 3 and four equipment pairs
    /// at 5 to 12; "x" and "y" only hold places 2 and 4. The extra text is appended raw, so it has
    /// to bring its own leading "@".
    /// </summary>
    private static string StageRow(string rank, string nick, int hunt = 1234, string extra = "") =>
        $"{rank}@{nick}@x@{hunt}@y@3@7@-1@0@12@4@0@1{extra}";

    /// <summary>
    /// Closes every row with "#", so two rows split into five pieces: "head", "info", the two rows
    /// and an empty last one. The parser has to drop the first two and the last.
    /// </summary>
    private static string List(params string[] rows) => "head#info#" + string.Concat(rows.Select(r => r + "#"));

    [Fact]
    public void Ranking_rows_are_the_pieces_between_the_two_leading_ones_and_the_empty_last()
    {
        var body = List(StageRow("1", "kim"), StageRow("2", "lee"));

        Assert.Equal([StageRow("1", "kim"), StageRow("2", "lee")], ServerProtocol.RankingRows(body));
    }

    [Theory]
    [InlineData("head#info#")]
    [InlineData("")]
    [InlineData("head#")]
    public void A_list_without_rows_yields_no_rows_and_no_own_rank(string body)
    {
        // These bodies split into three, one and two pieces, so nothing is left once the leading
        // and last pieces are gone. The stage reader reports a missing player as the text "-", the
        // PvP reader as the number -1.
        Assert.Empty(ServerProtocol.RankingRows(body));
        Assert.Equal("-", ServerProtocol.OwnStageRank(body, "kim"));
        Assert.Equal(-1, ServerProtocol.OwnPvpRank(body, "kim"));
    }

    /// <summary>
    /// Each entry is the answer, the nickname looked for and the expected rank, where null means no
    /// own row. The rank stays text and is taken from the row itself, not counted from its
    /// position.
    /// </summary>
    public static TheoryData<string, string, string?> OwnRanks => new()
    {
        // Own row first: the piece before it is that row's rank field.
        { List(StageRow("1", "kim"), StageRow("2", "lee")), "kim", "1" },
        // Outside the top 100 the whole answer is searched.
        { List(Enumerable.Range(1, 150).Select(i => StageRow(i.ToString(), "p" + i)).ToArray()), "p137", "137" },
        // A nickname that is part of another one matches whole fields only.
        { List(StageRow("1", "abc"), StageRow("2", "ab")), "ab", "2" },
        { List(StageRow("1", "abc")), "ab", null },
        // Another field of someone's row holding the nickname is not that player's row.
        { List("1@lee@kim@5@y@3@7@-1@0@12@4@0@1", StageRow("2", "kim")), "kim", "2" },
        // The search is case-sensitive: the chat's lower-case search finds a lower-case row only.
        { List(StageRow("1", "Kim")), "kim", null },
        { List(StageRow("1", "Kim")), "", null },
        // A page that is no list finds no row, whatever its last piece holds.
        { "<html>Service Unavailable</html>", "kim", null },
    };

    [Theory]
    [MemberData(nameof(OwnRanks))]
    public void Own_rank_is_the_first_field_of_the_players_own_row(string body, string nick, string? rank)
    {
        Assert.Equal(rank, ServerProtocol.OwnRank(body, nick));
        // The same data serves both readers: OwnStageRank must show "-" exactly where OwnRank
        // gives null.
        Assert.Equal(rank ?? "-", ServerProtocol.OwnStageRank(body, nick));
    }

    /// <summary>
    /// "Kim" is lowered to "kim" and finds rank 1. "Lee" is lowered to "lee", which does not equal
    /// the row's "Lee" under the case-sensitive search, so the result is "-".
    /// </summary>
    [Theory]
    [InlineData("kim", "1")]
    [InlineData("Kim", "1")]
    [InlineData("Lee", "-")]
    public void Chat_searches_with_the_nickname_in_lower_case(string nick, string rank) =>
        Assert.Equal(rank, ServerProtocol.OwnChatRank(List(StageRow("1", "kim"), StageRow("2", "Lee")), nick));

    [Fact]
    public void Pvp_own_rank_is_an_integer_or_minus_one()
    {
        Assert.Equal(12, ServerProtocol.OwnPvpRank(List(PvpRowText("12", "kim")), "kim"));
        // The row is found here, but its rank "?" is no number, so the result is the same -1 as
        // for a player who is not listed.
        Assert.Equal(-1, ServerProtocol.OwnPvpRank(List(PvpRowText("?", "kim")), "kim"));
    }

    [Fact]
    public void Stage_row_reads_rank_nickname_stage_and_equipment_and_ignores_extra_fields()
    {
        // The added text makes fifteen fields; reading by index leaves the last two untouched, so
        // longer rows still parse.
        var row = ServerProtocol.ParseStageRow(StageRow("4", "kim", 6000, "@more@fields"));

        Assert.Equal(new StageRankRow("4", "kim", 6000, new WornEquipment(3, 7, -1, 0, 12, 4, 0, 1)), row);
    }

    /// <summary>
    /// The first text has twelve fields and lacks the last equipment number, the second has a word
    /// where the stage number belongs, and the third is empty.
    /// </summary>
    [Theory]
    [InlineData("4@kim@x@1234@y@3@7@-1@0@12@4@0")]
    [InlineData("4@kim@x@stage@y@3@7@-1@0@12@4@0@1")]
    [InlineData("")]
    public void Stage_row_not_in_the_stated_form_is_skipped(string text)
    {
        Assert.Null(ServerProtocol.ParseStageRow(text));
        // The list reader leaves an unreadable row out instead of storing a null, so callers can
        // use each element directly.
        Assert.Empty(ServerProtocol.ParseStageRows([text]));
    }

    /// <summary>
    /// Builds twenty fields in download order: equipment at index 10 to 17, skin at 18 and score at
    /// 19. This order differs from the PvP upload form, so the two must not be changed as one.
    /// </summary>
    private static string PvpRowText(string rank, string nick, string score = "27") =>
        $"{rank}@{nick}@40@1.5E20@1.75@12@650@1.32@15@3@3@7@-1@0@12@4@0@1@2@{score}";

    [Fact]
    public void Pvp_row_reads_the_download_order()
    {
        var row = ServerProtocol.ParsePvpRow(PvpRowText("3", "kim") + "@extra")!;

        Assert.Equal(("3", "kim", 40, 1.5e20f, 1.75f), (row.Rank, row.Nickname, row.Level, row.TotalDamage, row.CriticalDamage));
        // Level sits before the critical chance here, and the speed after it.
        Assert.Equal((12, 650, 1.32f), (row.AttackPerLevel, row.CriticalPer, row.AttackSpeed));
        Assert.Equal((15, 3), (row.SkillAttackPer1, row.SkillAttackPer2));
        Assert.Equal(new WornEquipment(3, 7, -1, 0, 12, 4, 0, 1), row.Equipment);
        Assert.Equal((2, "27", true), (row.SkinIndex, row.Score, row.HasScore));
        // Fields keeps the raw pieces, unknown ones included: the twenty known fields plus "extra"
        // make 21.
        Assert.Equal(21, row.Fields.Count);
    }

    [Fact]
    public void Pvp_row_without_score_and_broken_rows()
    {
        // A score of "0" counts as no score, while the row itself stays valid.
        Assert.False(ServerProtocol.ParsePvpRow(PvpRowText("9", "kim", "0"))!.HasScore);
        Assert.Null(ServerProtocol.ParsePvpRow("9@kim@40"));
        // Swaps the attack speed for a word. One unreadable number voids the whole row; no default
        // value is put in its place.
        Assert.Null(ServerProtocol.ParsePvpRow(PvpRowText("9", "kim").Replace("@1.32@", "@fast@")));
    }

    /// <summary>
    /// Columns are reached, body, outcome, nickname and device id. Known needs the marker and both
    /// values, so "기존유저@kim" with two fields fails. Unknown needs the full word, though a line
    /// break after it is tolerated. A request that was not reached fails even if its body would
    /// parse.
    /// </summary>
    public static TheoryData<bool, string, LookupOutcome, string, string> Lookups => new()
    {
        { true, "기존유저@kim@Q0aBkLPe2y1z", LookupOutcome.Known, "kim", "Q0aBkLPe2y1z" },
        { true, "신규유저", LookupOutcome.Unknown, "", "" },
        { true, "신규유저\n", LookupOutcome.Unknown, "", "" },
        // Only the server's own "unknown" clears the local store; any other page is no connection.
        { true, "<html><body>Wi-Fi 로그인이 필요합니다</body></html>", LookupOutcome.Failed, "", "" },
        { true, "신규", LookupOutcome.Failed, "", "" },
        { true, "", LookupOutcome.Failed, "", "" },
        { false, "기존유저@kim@Q0aBkLPe2y1z", LookupOutcome.Failed, "", "" },
        // The hosting's error page is a failure even though the request itself succeeded.
        { true, "<html>example.com is under maintenance</html>", LookupOutcome.Failed, "", "" },
        { true, "기존유저@kim", LookupOutcome.Failed, "", "" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Account_lookup(bool reached, string body, LookupOutcome outcome, string nick, string device) =>
        Assert.Equal(new AccountLookup(outcome, nick, device), ServerProtocol.ParseLookup(reached, body, Domain));

    /// <summary>
    /// The test is a plain containment check, so a host such as abc.example.com matches too. Every
    /// string contains the empty string, so an empty domain needs its own guard, or each answer
    /// would count as an error page.
    /// </summary>
    [Theory]
    [InlineData("<html>abc.example.com 502</html>", "example.com", true)]
    [InlineData("1@kim@x@5#", "example.com", false)]
    [InlineData("anything", "", false)]
    [InlineData("", "", false)]
    public void Error_page_test_matches_the_domain_name_and_an_empty_domain_matches_nothing(string body, string domain, bool errorPage) =>
        Assert.Equal(errorPage, ServerProtocol.IsErrorPage(body, domain));

    /// <summary>
    /// Only the taken-nickname text refuses. Another non-empty answer registers, and an empty one
    /// is kept apart as Failed.
    /// </summary>
    [Theory]
    [InlineData("이미 중복된 닉네임", RegisterOutcome.NicknameTaken)]
    [InlineData("등록 완료", RegisterOutcome.Registered)]
    [InlineData("", RegisterOutcome.Failed)] // no answer: the server may not hold the account
    public void Register_is_refused_only_for_a_taken_nickname(string body, RegisterOutcome outcome) =>
        Assert.Equal(outcome, ServerProtocol.ParseRegister(body));

    /// <summary>
    /// An id one character short and an id with a trailing space both fail, so nothing is trimmed
    /// or matched by prefix. Two empty ids are equal as strings but must not match: a failed
    /// CheckUserAsync also returns "", which would otherwise pass on a device without a stored id.
    /// </summary>
    [Theory]
    [InlineData("Q0aBkLPe2y1z", "Q0aBkLPe2y1z", true)]
    [InlineData("Q0aBkLPe2y1z", "Q0aBkLPe2y1", false)]
    [InlineData("Q0aBkLPe2y1z ", "Q0aBkLPe2y1z", false)]
    [InlineData("", "", false)]
    public void Device_check_compares_the_whole_id_and_empty_never_matches(string answer, string local, bool registered) =>
        Assert.Equal(registered, ServerProtocol.IsRegisteredDevice(answer, local));

    [Theory]
    [InlineData(true, "110", 110, false)]
    [InlineData(true, "111", 111, true)]
    [InlineData(true, "abc", null, false)]
    [InlineData(false, "", null, false)]
    public void Version_answer(bool reached, string body, int? version, bool newer)
    {
        var answer = ServerProtocol.ParseVersion(reached, body);

        // The comparison is strict: 110 is not newer than 110, 111 is. For "abc" Reached stays
        // true while Version is null, which tells an unreadable answer from a missing connection.
        Assert.Equal((reached, version, newer), (answer.Reached, answer.Version, answer.IsNewerThan(110)));
    }

    [Fact]
    public void Stored_save_has_five_fields_and_a_body_without_the_separator_is_no_save()
    {
        // Only ꂊ parts the five fields. The ║ and ◙ inside them belong to the lists and must
        // survive the split.
        var body = "2024-05-13 18:02ꂊlevel║12◙ꂊgold║1E→20◙ꂊnick║ab◙ꂊab◙1234◙12◙0◙4◙0◙0";

        var save = ServerProtocol.ParseStoredSave(body)!;

        // The float list still holds "1E→20": parsing does not turn the arrow back into a plus,
        // which is the work of UnescapeFloatList.
        Assert.Equal(("2024-05-13 18:02", "level║12◙", "gold║1E→20◙", "nick║ab◙", "ab◙1234◙12◙0◙4◙0◙0"),
            (save.Date, save.IntData, save.FloatData, save.StringData, save.UserData));
        Assert.Equal(body, save.Raw);
        Assert.Null(ServerProtocol.ParseStoredSave(""));
        Assert.Null(ServerProtocol.ParseStoredSave("no save"));
        // Two separators give three fields, which is still too few for a save.
        Assert.Null(ServerProtocol.ParseStoredSave("dateꂊintsꂊfloats"));
    }

    /// <summary>
    /// The piece after the first "@" is the score and the word before it is not judged, so "실패@27"
    /// gives 27. A missing or empty piece gives null, which differs from a real score of 0.
    /// </summary>
    [Theory]
    [InlineData("실패@27", 27)]
    [InlineData("ok@0@x", 0)]
    [InlineData("", null)]
    [InlineData("ok@", null)]
    public void Pvp_score_is_field_one(string body, int? score) => Assert.Equal(score, ServerProtocol.ParsePvpScore(body));

    /// <summary>
    /// Line-break tags become newlines except at the end, "*" becomes a space and "@" disappears.
    /// Color tags and a nickname in angle brackets must pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("a<br/>b*c<br/>", "a\nb c")]
    [InlineData("<color=#FFFF00>[★2위★]</color> <color=#AFFFFB><kim></color> hi<br/>", "<color=#FFFF00>[★2위★]</color> <color=#AFFFFB><kim></color> hi")]
    [InlineData("a@b<br/>c", "ab\nc")]
    [InlineData("no break", "no break")]
    public void Chat_log_rendering(string body, string shown) => Assert.Equal(shown, ServerProtocol.RenderChatLog(body));

    [Theory]
    [InlineData(false, "x<br/>", ChatOutcome.Failed)]
    [InlineData(true, "maintenance at example.com", ChatOutcome.ErrorPage)]
    [InlineData(true, "", ChatOutcome.Empty)]
    [InlineData(true, "x<br/>", ChatOutcome.Log)]
    public void Chat_poll_tells_failures_apart(bool reached, string body, ChatOutcome outcome)
    {
        var poll = ServerProtocol.ParseChatPoll(reached, body, Domain);

        Assert.Equal(outcome, poll.Outcome);
        // Text is filled for a Log outcome only and is already rendered, hence "x" without its
        // break tag.
        Assert.Equal(outcome == ChatOutcome.Log ? "x" : "", poll.Text);
    }

    /// <summary>
    /// Fields are code, kind, count, title and receiver, with "$all" meaning everybody. Three
    /// records are broken: "junk" has one field, 103 has a word as its kind and 104 has four
    /// fields. Two tests share this list, so a changed record affects the expected codes of both.
    /// </summary>
    private const string Gifts = "100@0@500@점검 보상@$all#101@3@1000000@골드@kim#102@1@3@입장권@lee#junk#103@x@1@bad@$all#104@2@1@short#12@4@50@강화석@$all#";

    [Fact]
    public void Gift_list_parses_every_whole_record()
    {
        var gifts = ServerProtocol.ParseGifts(Gifts);

        Assert.Equal(["100", "101", "102", "12"], gifts.Select(g => g.Code));
        Assert.Equal(new GiftRecord("101", 3, 1000000, "골드", "kim"), gifts[1]);
        // The record has all five fields but no closing "#", so it counts as cut off and is
        // dropped.
        Assert.Empty(ServerProtocol.ParseGifts("100@0@500@t@$all"));
        Assert.Empty(ServerProtocol.ParseGifts(""));
    }

    /// <summary>
    /// The claimed text is a run of prefix and code without a separator, so a code ends at the next
    /// prefix or at the end of the text. Searching for "gift_code:12" alone would also hit
    /// "gift_code:120" and wrongly hide gift 12.
    /// </summary>
    [Theory]
    [InlineData("kim", "", new[] { "100", "101", "12" })]
    [InlineData("lee", "gift_code:100", new[] { "102", "12" })]
    // Claiming gift "1" or "120" hides neither "12" nor "100".
    [InlineData("park", "gift_code:1gift_code:120", new[] { "100", "12" })]
    [InlineData("park", "gift_code:100gift_code:12", new string[0])]
    [InlineData("", "", new[] { "100", "12" })]
    public void Gifts_for_a_player_are_for_all_or_for_that_nickname_and_not_yet_claimed(string nick, string claimed, string[] codes) =>
        Assert.Equal(codes, ServerProtocol.GiftsFor(Gifts, nick, claimed).Select(g => g.Code));

    /// <summary>
    /// XAB stands before AB on purpose of the search: looking for "AB@" anywhere would hit inside
    /// XAB first and give 3 and 5000 instead of 4 and 20.
    /// </summary>
    private const string Coupons = "WELCOME@0@300#XAB@3@5000#AB@4@20#BAD@x@1#";

    [Theory]
    [InlineData("WELCOME", 0, 300)]
    [InlineData("AB", 4, 20)]
    [InlineData("XAB", 3, 5000)]
    public void Coupon_lookup_finds_the_whole_code(string code, int kind, int count) =>
        Assert.Equal(new CouponRecord(code, kind, count), ServerProtocol.FindCoupon(Coupons, code));

    /// <summary>
    /// "WELCOME@0" does occur in the list but runs past the code field, so it must not match. "BAD"
    /// is a whole code whose kind "x" is no number, so its record is unusable.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("A")]
    [InlineData("WELCOME@0")]
    [InlineData("BAD")]
    public void Coupon_lookup_finds_nothing_for_unknown_partial_or_empty_codes(string code) =>
        Assert.Null(ServerProtocol.FindCoupon(Coupons, code));

    [Fact]
    public void Coupon_record_holds_exact_codes()
    {
        // WELCOME is the last entry, so the end of the text must close a code just as the next
        // prefix does.
        Assert.True(ServerProtocol.IsCodeRecorded("coupon_code:ABcoupon_code:WELCOME", ServerProtocol.CouponCodePrefix, "WELCOME"));
        Assert.False(ServerProtocol.IsCodeRecorded("coupon_code:XAB", ServerProtocol.CouponCodePrefix, "AB"));
        Assert.False(ServerProtocol.IsCodeRecorded("", ServerProtocol.CouponCodePrefix, "AB"));
    }

    /// <summary>
    /// ServerClock takes month, day, hour and second of the day: 18:02:07 gives 18*3600 + 2*60 + 7
    /// = 64927. Break tags inside the text are skipped, a missing closing tag is accepted and a
    /// fraction of a second is cut, so 9:05:03.75 gives 32703. A missing body tag, slash or seconds
    /// part, month 13 and hour 25 give null.
    /// </summary>
    public static TheoryData<string, ServerClock?> Clocks => new()
    {
        { "<html><head></head><body>5-13/18:02:07<br /></body></html>", new ServerClock(5, 13, 18, 64927) },
        { "<html><body><br />12-31/<br />23:59:59</body></html>", new ServerClock(12, 31, 23, 86399) },
        { "<body>1-1/00:00:00<p>", new ServerClock(1, 1, 0, 0) },
        { "<body>1-1/9:05:03.75</body>", new ServerClock(1, 1, 9, 32703) },
        { "<html>no body tag</html>", null },
        { "<body>5-13 18:02:07</body>", null },
        { "<body>5-13/18:02</body>", null },
        { "<body>13-1/18:02:07</body>", null },
        { "<body>5-13/25:00:00</body>", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void Clock_page(string body, ServerClock? clock) => Assert.Equal(clock, ServerProtocol.ParseClock(body));

    [Fact]
    public void Clock_answer_flags_the_error_page()
    {
        // The page names the domain and has no body tag, so the flag is set and the clock stays
        // null.
        var answer = ServerProtocol.ParseClockAnswer("<html>example.com 503</html>", Domain);

        Assert.True(answer.IsErrorPage);
        Assert.Null(answer.Clock);
    }
}
