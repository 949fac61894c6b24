using System.Globalization;
using System.Text;

namespace IdleAngel.Game.ServerLink;

/// <summary>
/// Every request the game sends and every answer it reads, as pure functions: addresses, query
/// strings and forms on one side, parsers of the plain-text answers on the other. Nothing here
/// does I/O; <see cref="ServerApi"/> sends what this builds.
/// </summary>
public static class ServerProtocol
{
    public const string ScriptFolder = "valdor/";

    public const string KnownUserMarker = "기존유저";

    /// <summary>The whole answer of the account lookup for an account the server does not hold.</summary>
    public const string UnknownUserAnswer = "신규유저";
    public const string TakenMarker = "중복";
    public const string SuccessMarker = "성공";

    public const char RowSeparator = '#';
    public const char FieldSeparator = '@';
    public const char SaveFieldSeparator = 'ꂊ';
    public const char SaveEntryEnd = '◙';
    public const char SaveKeyValue = '║';
    public const char SavePlus = '→';
    public const string ChatLineBreak = "<br/>";

    /// <summary>Everyone's gifts carry this recipient.</summary>
    public const string AllRecipients = "$all";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    // ---- addresses ----

    /// <summary>The base address with its trailing "/" ensured.</summary>
    public static string Base(string baseAddress) => baseAddress.EndsWith('/') ? baseAddress : baseAddress + "/";

    public static string ScriptUrl(string baseAddress, string script) => Base(baseAddress) + ScriptFolder + script;

    /// <summary>
    /// A script address with a query built in the given order; every value is percent-encoded
    /// (UTF-8), names are sent as they are.
    /// </summary>
    public static string ScriptUrl(string baseAddress, string script, params (string Name, string Value)[] query)
    {
        var sb = new StringBuilder(ScriptUrl(baseAddress, script));
        for (var i = 0; i < query.Length; i++)
        {
            sb.Append(i == 0 ? '?' : '&').Append(query[i].Name).Append('=');
            sb.Append(Uri.EscapeDataString(query[i].Value));
        }
        return sb.ToString();
    }

    public static string ClockUrl(string baseAddress) => Base(baseAddress);
    public static string UpdateCheckUrl(string baseAddress) => ScriptUrl(baseAddress, "update_check.php");
    public static string LookupUrl(string baseAddress, string playerId) => ScriptUrl(baseAddress, "smart_user.php", ("google_id", playerId));

    public static string RegisterUrl(string baseAddress, string nickname, string playerId, string deviceId) =>
        ScriptUrl(baseAddress, "smart_user.php", ("name", nickname), ("google_id", playerId), ("inside_id", deviceId));

    public static string CheckUserUrl(string baseAddress, string playerId) => ScriptUrl(baseAddress, "check_user.php", ("google_id", playerId));
    public static string SaveUrl(string baseAddress) => ScriptUrl(baseAddress, "save_data.php");
    public static string LoadUrl(string baseAddress, string playerId) => ScriptUrl(baseAddress, "load_data.php", ("google_id", playerId));

    public static string UpdateUserInfoUrl(string baseAddress, string playerId, string deviceId) =>
        ScriptUrl(baseAddress, "update_user_info.php", ("google_id", playerId), ("inside_id", deviceId));

    public static string RankUpUrl(string baseAddress) => ScriptUrl(baseAddress, "rankUp.php");
    public static string StageRankingUrl(string baseAddress) => ScriptUrl(baseAddress, "im_smart.php");
    public static string PvpRankingUrl(string baseAddress) => ScriptUrl(baseAddress, "pvp_user_data.php");
    public static string PvpScoreUrl(string baseAddress) => ScriptUrl(baseAddress, "pvp_my_score.php");
    public static string PvpRankUpUrl(string baseAddress) => ScriptUrl(baseAddress, "pvp_rankUp.php");

    /// <summary>
    /// One chat message. The sender's account id follows the four message fields so the server can
    /// check that the nickname belongs to it.
    /// </summary>
    public static string ChatUpUrl(string baseAddress, string nickname, string rank, string content, string colorCode, string playerId) =>
        ScriptUrl(baseAddress, "chatUp.php",
            ("name", nickname), ("rank", rank), ("content", content), ("color_code", colorCode), ("google_id", playerId));

    public static string ChatLogUrl(string baseAddress) => ScriptUrl(baseAddress, "im_chat.php");
    public static string GiftUrl(string baseAddress) => ScriptUrl(baseAddress, "gift.php");
    public static string GetUserRankUrl(string baseAddress, string playerId) => ScriptUrl(baseAddress, "get_user_rank.php", ("google_id", playerId));
    public static string UpdateUserRankUrl(string baseAddress, string playerId) => ScriptUrl(baseAddress, "update_user_rank.php", ("google_id", playerId));
    public static string CouponUrl(string baseAddress) => ScriptUrl(baseAddress, "coupon.php");

    // ---- number texts ----

    public static string IntText(int value) => value.ToString(Invariant);

    /// <summary>
    /// A 32-bit float in the general format with "." and exponent form for large magnitudes
    /// (1.5E+20). The shortest text that reads back as the same float: values of up to 7
    /// significant digits look as they always did, and no value drifts through a save and load.
    /// </summary>
    public static string FloatText(float value) => value.ToString(Invariant);

    /// <summary>PVP floats travel without any "+": 1.5E+20 is sent as 1.5E20.</summary>
    public static string PvpFloatText(float value) => FloatText(value).Replace("+", "", StringComparison.Ordinal);

    /// <summary>A composite sort key: the first number, then the second zero-padded to at least 5 digits (never cut).</summary>
    public static string SortKey(int first, int second) => IntText(first) + second.ToString("D5", Invariant);

    /// <summary>In the cloud save's float list every "+" becomes "→" (1E+20 is saved as 1E→20).</summary>
    public static string EscapeFloatList(string floatList) => floatList.Replace('+', SavePlus);

    public static string UnescapeFloatList(string floatList) => floatList.Replace(SavePlus, '+');

    public static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, Invariant, out value);

    public static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, Invariant, out value);

    /// <summary>An answer that is a decimal integer, else null.</summary>
    public static int? ParseInt(string body) => TryParseInt(body, out var v) ? v : null;

    // ---- forms ----

    public static IReadOnlyList<KeyValuePair<string, string>> SaveForm(string playerId, SavePayload save) =>
    [
        new("google_id", playerId),
        new("int_data", save.IntData),
        new("float_data", save.FloatData),
        new("string_data", save.StringData),
        new("user_data", save.UserData),
    ];

    /// <summary>
    /// The stage rank upload, fields in the protocol's order. The account id comes last: the
    /// server must not take the nickname's word for who is sending.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> RankUpForm(string playerId, StageRankUpload up)
    {
        return
        [
            new("name", up.Nickname),
            new("stage", IntText(up.LastHuntIndex)),
            new("stage_rank", SortKey(up.LastHuntIndex, up.DamageLevel)),
            .. EquipmentFields(up.Equipment),
            new("level", IntText(up.Level)),
            new("skin_index", IntText(up.SkinIndex)),
            new("google_id", playerId),
        ];
    }

    // Both ranking uploads carry the worn equipment in this order.
    private static KeyValuePair<string, string>[] EquipmentFields(WornEquipment e) =>
    [
        new("sword_index", IntText(e.SwordIndex)),
        new("sword_up_count", IntText(e.SwordUpCount)),
        new("ring_index", IntText(e.RingIndex)),
        new("ring_up_count", IntText(e.RingUpCount)),
        new("pendant_index", IntText(e.PendantIndex)),
        new("pendant_up_count", IntText(e.PendantUpCount)),
        new("earring_index", IntText(e.EarringIndex)),
        new("earring_up_count", IntText(e.EarringUpCount)),
    ];

    /// <summary>The PVP record upload used by both "pvp_my_score.php" and "pvp_rankUp.php".</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> PvpRecordForm(string playerId, PvpRecord r)
    {
        return
        [
            new("google_id", playerId),
            new("name", r.Nickname),
            new("level", IntText(r.Level)),
            new("total_damage", PvpFloatText(r.TotalDamage)),
            new("critical_damage", PvpFloatText(r.CriticalDamage)),
            new("critical_per", IntText(r.CriticalPer)),
            new("attack_speed", PvpFloatText(r.AttackSpeed)),
            new("attack_per_level", IntText(r.AttackPerLevel)),
            new("skill_attack_per1", PvpFloatText(r.SkillAttackPer1)),
            new("skill_attack_per2", PvpFloatText(r.SkillAttackPer2)),
            .. EquipmentFields(r.Equipment),
            new("score", IntText(r.Score)),
            new("skin_index", IntText(r.SkinIndex)),
            new("score_time", SortKey(r.Score, r.LastPlayTime)),
        ];
    }

    // ---- answers ----

    /// <summary>
    /// The hosting's error or maintenance page contains the server domain name; a game answer never
    /// does. An empty domain name disables the test rather than matching everything.
    /// </summary>
    public static bool IsErrorPage(string body, string domainName) =>
        domainName.Length > 0 && body.Contains(domainName, StringComparison.Ordinal);

    /// <summary>
    /// The account lookup. Only the marker makes an account known, and only the server's plain
    /// "unknown" answer makes it unknown (the start scene then wipes the local store): a failed
    /// request, the error page, an empty or cut-off body and any page of someone else's (a
    /// captive portal) are <see cref="LookupOutcome.Failed"/>.
    /// </summary>
    public static AccountLookup ParseLookup(bool reached, string body, string domainName)
    {
        if (!reached || body.Length == 0 || IsErrorPage(body, domainName))
            return new(LookupOutcome.Failed, "", "");
        if (!body.Contains(KnownUserMarker, StringComparison.Ordinal))
            return body.Trim() == UnknownUserAnswer ? new(LookupOutcome.Unknown, "", "") : new(LookupOutcome.Failed, "", "");
        var fields = body.Split(FieldSeparator);
        // A known account without its nickname and device id is not an answer in the stated form.
        if (fields.Length < 3)
            return new(LookupOutcome.Failed, "", "");
        return new(LookupOutcome.Known, fields[1], fields[2]);
    }

    public static RegisterOutcome ParseRegister(string body) =>
        body.Length == 0 ? RegisterOutcome.Failed
        : body.Contains(TakenMarker, StringComparison.Ordinal) ? RegisterOutcome.NicknameTaken
        : RegisterOutcome.Registered;

    /// <summary>A body containing "성공": the save, device change, etc. was done.</summary>
    public static bool IsSuccess(string body) => body.Contains(SuccessMarker, StringComparison.Ordinal);

    /// <summary>This installation may save when the server's device id is not empty and equals the local one.</summary>
    public static bool IsRegisteredDevice(string checkAnswer, string localDeviceId) =>
        checkAnswer.Length > 0 && string.Equals(checkAnswer, localDeviceId, StringComparison.Ordinal);

    public static VersionAnswer ParseVersion(bool reached, string body) =>
        reached ? new(true, ParseInt(body)) : new(false, null);

    /// <summary>The stored save, or null when there is none (no "ꂊ") or it lacks one of its five fields.</summary>
    public static StoredSave? ParseStoredSave(string body)
    {
        if (body.IndexOf(SaveFieldSeparator) < 0)
            return null;
        var f = body.Split(SaveFieldSeparator);
        if (f.Length < 5)
            return null;
        return new(f[0], f[1], f[2], f[3], f[4], body);
    }

    /// <summary>
    /// The rows of a ranking list: split at "#", the pieces from the third to the second-to-last
    /// (two leading pieces are not read; the last piece is the empty text after the final "#").
    /// </summary>
    public static IReadOnlyList<string> RankingRows(string body)
    {
        var pieces = body.Split(RowSeparator);
        if (pieces.Length < 4)
            return [];
        return pieces[2..^1];
    }

    /// <summary>
    /// The player's rank text: the first field of the row whose nickname field is exactly
    /// <paramref name="nickname"/>; null when there is no such row. Matching whole fields of one
    /// row means a nickname never matches part of another's nor another field of someone's row.
    /// The chat passes the nickname in lower case.
    /// </summary>
    public static string? OwnRank(IReadOnlyList<string> rows, string nickname)
    {
        if (nickname.Length == 0)
            return null;
        foreach (var row in rows)
        {
            var first = row.IndexOf(FieldSeparator);
            if (first <= 0)
                continue;
            var second = row.IndexOf(FieldSeparator, first + 1);
            var nick = second < 0 ? row[(first + 1)..] : row[(first + 1)..second];
            if (nick == nickname)
                return row[..first];
        }
        return null;
    }

    public static string? OwnRank(string body, string nickname) => OwnRank(RankingRows(body), nickname);

    /// <summary>The own rank as the stage ranking and the chat keep it: the rank text, or "-".</summary>
    public static string OwnStageRank(string body, string nickname) => OwnRank(body, nickname) ?? "-";

    /// <summary>The chat's own rank: searched with the nickname in lower case, "-" without a row.</summary>
    public static string OwnChatRank(string body, string nickname) => OwnStageRank(body, nickname.ToLowerInvariant());

    /// <summary>The own rank as the PVP code keeps it: the rank, or -1 without a row.</summary>
    public static int OwnPvpRank(string body, string nickname) =>
        OwnRank(body, nickname) is { } text && TryParseInt(text, out var rank) ? rank : -1;

    /// <summary>A stage ranking row; null when it lacks a field the screen reads or a number does not parse.</summary>
    public static StageRankRow? ParseStageRow(string row)
    {
        var f = row.Split(FieldSeparator);
        if (f.Length < 13)
            return null;
        if (!TryParseInt(f[3], out var hunt) || ParseEquipment(f, 5) is not { } equipment)
            return null;
        return new(f[0], f[1], hunt, equipment);
    }

    public static IReadOnlyList<StageRankRow> ParseStageRows(IEnumerable<string> rows) =>
        rows.Select(ParseStageRow).OfType<StageRankRow>().ToList();

    /// <summary>A PVP ranking row (download order); null when it is not in that form.</summary>
    public static PvpRow? ParsePvpRow(string row) => ParsePvpFields(row.Split(FieldSeparator));

    /// <summary>A PVP record already split at "@" (a row, or the ghost opponent built as text).</summary>
    public static PvpRow? ParsePvpFields(IReadOnlyList<string> f)
    {
        if (f.Count < 20)
            return null;
        if (!TryParseInt(f[2], out var level)
            || !TryParseFloat(f[3], out var total)
            || !TryParseFloat(f[4], out var critDamage)
            || !TryParseInt(f[5], out var perLevel)
            || !TryParseInt(f[6], out var critPer)
            || !TryParseFloat(f[7], out var speed)
            || !TryParseInt(f[8], out var skill1)
            || !TryParseInt(f[9], out var skill2)
            || ParseEquipment(f, 10) is not { } equipment
            || !TryParseInt(f[18], out var skin))
            return null;
        return new(f[0], f[1], level, total, critDamage, perLevel, critPer, speed, skill1, skill2, equipment, skin, f[19], f.ToArray());
    }

    public static IReadOnlyList<PvpRow> ParsePvpRows(IEnumerable<string> rows) =>
        rows.Select(ParsePvpRow).OfType<PvpRow>().ToList();

    private static WornEquipment? ParseEquipment(IReadOnlyList<string> f, int start)
    {
        Span<int> v = stackalloc int[8];
        for (var i = 0; i < 8; i++)
        {
            if (!TryParseInt(f[start + i], out v[i]))
                return null;
        }
        return new WornEquipment(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7]);
    }

    /// <summary>The PVP score answer: field 1 of the body split at "@", or null when it is not an integer.</summary>
    public static int? ParsePvpScore(string body)
    {
        var f = body.Split(FieldSeparator);
        return f.Length >= 2 && TryParseInt(f[1], out var score) ? score : null;
    }

    /// <summary>
    /// The chat poll: a failed request, the error page and an empty body are told apart; a log is
    /// made showable by the fixed replacements (final line break dropped, "&lt;br/&gt;" to line
    /// breaks, "*" to spaces, "@" removed).
    /// </summary>
    public static ChatPoll ParseChatPoll(bool reached, string body, string domainName)
    {
        if (!reached)
            return new(ChatOutcome.Failed, body, "");
        if (IsErrorPage(body, domainName))
            return new(ChatOutcome.ErrorPage, body, "");
        if (body.Length == 0)
            return new(ChatOutcome.Empty, body, "");
        return new(ChatOutcome.Log, body, RenderChatLog(body));
    }

    public static string RenderChatLog(string body) =>
        (body + "@")
            .Replace(ChatLineBreak + "@", "", StringComparison.Ordinal)
            .Replace(ChatLineBreak, "\n", StringComparison.Ordinal)
            .Replace('*', ' ')
            .Replace("@", "", StringComparison.Ordinal);

    /// <summary>
    /// Every gift record of the list. A body without "#" is an empty box; pieces without "@",
    /// without all five fields, with a kind or count that is not an integer, a negative count, or
    /// a code that is not plain letters, digits, "_" and "-" are skipped: none of them can be
    /// paid or recorded safely.
    /// </summary>
    public static IReadOnlyList<GiftRecord> ParseGifts(string body)
    {
        if (body.IndexOf(RowSeparator) < 0)
            return [];
        var gifts = new List<GiftRecord>();
        foreach (var piece in body.Split(RowSeparator))
        {
            var f = piece.Split(FieldSeparator);
            if (f.Length < 5 || !TryParseInt(f[1], out var kind) || !TryParseInt(f[2], out var count) || count < 0 || !IsPlainCode(f[0]))
                continue;
            gifts.Add(new GiftRecord(f[0], kind, count, f[3], f[4]));
        }
        return gifts;
    }

    /// <summary>
    /// The gifts this player may still claim: addressed to everybody or to this nickname, and whose
    /// code is not in the claimed record ("gift_code:" + code, concatenated).
    /// </summary>
    public static IReadOnlyList<GiftRecord> GiftsFor(string body, string nickname, string claimedRecord) =>
        ParseGifts(body)
            .Where(g => g.Recipient == AllRecipients || (nickname.Length > 0 && g.Recipient == nickname))
            .Where(g => !IsCodeRecorded(claimedRecord, GiftCodePrefix, g.Code))
            .ToList();

    public const string GiftCodePrefix = "gift_code:";
    public const string CouponCodePrefix = "coupon_code:";

    /// <summary>
    /// Whether a record of the form prefix+code prefix+code … holds exactly this code. Whole codes
    /// are compared, so claiming gift "12" does not also hide gift "1".
    /// </summary>
    public static bool IsCodeRecorded(string record, string prefix, string code)
    {
        foreach (var entry in record.Split(prefix))
        {
            if (entry == code)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The coupon with exactly this code in the coupon table, or null. Whole codes are compared, so a
    /// typed "AB" never redeems coupon "XAB"; an empty or not plain code finds nothing, and neither
    /// does a record whose kind or count is not an integer or whose count is negative.
    /// </summary>
    public static CouponRecord? FindCoupon(string table, string code)
    {
        if (!IsPlainCode(code))
            return null;
        foreach (var piece in table.Split(RowSeparator))
        {
            var f = piece.Split(FieldSeparator);
            if (f.Length < 3 || f[0] != code)
                continue;
            if (TryParseInt(f[1], out var kind) && TryParseInt(f[2], out var count) && count >= 0)
                return new CouponRecord(code, kind, count);
        }
        return null;
    }

    /// <summary>The longest gift or coupon code the server gives out.</summary>
    public const int MaxCodeLength = 32;

    /// <summary>
    /// Whether a gift or coupon code can be recorded and compared safely: 1 to 32 letters, digits,
    /// "_" and "-", as the server gives them out. A code holding the record's own separators
    /// ("gift_code:", "#", "@") would make other codes look claimed.
    /// </summary>
    public static bool IsPlainCode(string code)
    {
        if (code.Length == 0 || code.Length > MaxCodeLength)
            return false;
        foreach (var c in code)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
                return false;
        return true;
    }

    /// <summary>
    /// The clock page: after "&lt;body&gt;" come month "-" day "/" hours ":" minutes ":" seconds and a
    /// tag. "&lt;br /&gt;" tags are ignored. Null when the page is not in that form.
    /// </summary>
    public static ServerClock? ParseClock(string body)
    {
        var pieces = body.Replace("<body>", "@", StringComparison.Ordinal).Split(FieldSeparator);
        if (pieces.Length < 2)
            return null;
        var payload = pieces[1].Replace("<br />", "", StringComparison.Ordinal);
        var slash = payload.Split('/');
        if (slash.Length < 2)
            return null;
        var time = slash[1].Split('<')[0];
        if (ParseTimeOfDay(time) is not { } seconds)
            return null;
        var date = slash[0].Split('-');
        if (date.Length < 2 || !TryParseInt(date[0], out var month) || !TryParseInt(date[1], out var day))
            return null;
        if (month is < 1 or > 12 || day is < 1 or > 31)
            return null;
        return new ServerClock(month, day, seconds / 3600, seconds);
    }

    /// <summary>Seconds since midnight of "h:m:s" (fractions of a second are cut), or null.</summary>
    public static int? ParseTimeOfDay(string text)
    {
        var parts = text.Split(':');
        if (parts.Length != 3
            || !TryParseInt(parts[0], out var h) || h is < 0 or > 23
            || !TryParseInt(parts[1], out var m) || m is < 0 or > 59
            || !double.TryParse(parts[2], NumberStyles.Float, Invariant, out var s) || s is < 0 or >= 60)
            return null;
        return h * 3600 + m * 60 + (int)s;
    }

    public static ClockAnswer ParseClockAnswer(string body, string domainName) =>
        new(IsErrorPage(body, domainName), ParseClock(body), body);
}
