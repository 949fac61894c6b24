/*
 * Checks that the upload scripts refuse malformed or impossible values and accept the extremes the
 * game can reach. Each refusal case takes a valid form, applies small edits, posts it to a seeded
 * server and compares snapshots of the served data from before and after. The snapshots go through
 * the same HTTP scripts players use, so they catch a change only where those scripts show it. The
 * accepting test works the other way round and expects the sent text back unchanged.
 */
using System.Net;
using System.Text;
using static IdleAngel.GameServer.Tests.Client;

namespace IdleAngel.GameServer.Tests;

/// <summary>Every refused request answers 400 with a one-line reason and changes nothing stored.</summary>
public class ValidationTests
{
    /// <summary>
    /// One valid form per script, matching the accounts made by SeedAsync: g1 is ab, while g9 is
    /// not registered, so smart_user.php would create it. A form must be acceptable before editing,
    /// or a case would get its 400 for the wrong reason. The dictionaries are shared by all cases
    /// and must not be modified.
    /// </summary>
    private static readonly Dictionary<string, Dictionary<string, string>> BaseForms = new()
    {
        ["save_data.php"] = AccountTests.SaveForm("g1", "level║2◙", "gold║3◙", "nick║ab◙", "ab◙5◙2◙0◙0◙0◙0"),
        ["rankUp.php"] = StageUpload("g1", "ab", 1234, 12),
        ["pvp_rankUp.php"] = PvpUpload("g1", "ab", 5),
        ["pvp_my_score.php"] = PvpUpload("g1", "ab", 0),
        ["chatUp.php"] = new() { ["name"] = "ab", ["rank"] = "3", ["content"] = "hi", ["color_code"] = "FFFF00", ["google_id"] = "g1" },
        ["smart_user.php"] = new() { ["name"] = "newby", ["google_id"] = "g9", ["inside_id"] = "dev9" },
        ["update_user_info.php"] = new() { ["google_id"] = "g1", ["inside_id"] = "dev5" },
    };

    // script, then edits: "key=value" sets, "key" alone removes, "+key=value" sends the key a second time.
    public static IEnumerable<object[]> Cases => Backends.Cross(new[]
    {
        new object[] { "save_data.php", new[] { "int_data=level║x◙" } },
        ["save_data.php", new[] { "int_data=level║1" }],
        ["save_data.php", new[] { "string_data=nick║aꂊb◙" }],
        ["save_data.php", new[] { "float_data=gold◙" }],
        ["save_data.php", new[] { "user_data" }],
        ["save_data.php", new[] { "user_data=ab◙1◙1" }],
        ["save_data.php", new[] { "google_id=nobody" }],
        ["rankUp.php", new[] { "stage=26000", "stage_rank=2600000012" }],
        ["rankUp.php", new[] { "stage_rank=123" }],
        ["rankUp.php", new[] { "stage_rank=12340001x" }],
        ["rankUp.php", new[] { "sword_index=1.5" }],
        ["rankUp.php", new[] { "level=+3" }],
        ["rankUp.php", new[] { "google_id" }],
        ["pvp_rankUp.php", new[] { "total_damage=abc" }],
        ["pvp_rankUp.php", new[] { "score_time=5" }],
        ["pvp_rankUp.php", new[] { "+name=cd" }],
        ["pvp_rankUp.php", new[] { "google_id=g2" }],
        ["pvp_my_score.php", new[] { "score=-1", "score_time=-103600" }],
        // Numbers the game cannot produce, which every other player would be served.
        ["pvp_rankUp.php", new[] { "total_damage=NaN" }],
        ["pvp_rankUp.php", new[] { "total_damage=Infinity" }],
        ["pvp_rankUp.php", new[] { "critical_damage=-Infinity" }],
        ["pvp_rankUp.php", new[] { "total_damage=1E39" }],
        ["pvp_rankUp.php", new[] { "total_damage=-5" }],
        ["pvp_rankUp.php", new[] { "critical_damage=1.4" }],
        ["pvp_rankUp.php", new[] { "critical_damage=9.6" }],
        ["pvp_rankUp.php", new[] { "attack_speed=1.1" }],
        ["pvp_rankUp.php", new[] { "attack_speed=11.2" }],
        ["pvp_rankUp.php", new[] { "critical_per=499" }],
        ["pvp_rankUp.php", new[] { "critical_per=10001" }],
        ["pvp_rankUp.php", new[] { "attack_per_level=501" }],
        ["pvp_rankUp.php", new[] { "skill_attack_per1=800.5" }],
        ["pvp_rankUp.php", new[] { "skill_attack_per2=NaN" }],
        ["pvp_rankUp.php", new[] { "level=0" }],
        ["pvp_rankUp.php", new[] { "level=100" }],
        ["pvp_rankUp.php", new[] { "earring_index=15" }],
        ["pvp_rankUp.php", new[] { "sword_up_count=401" }],
        ["pvp_rankUp.php", new[] { "skin_index=100" }],
        ["pvp_rankUp.php", new[] { "score=36001", "score_time=3600103600" }],
        ["pvp_rankUp.php", new[] { "score_time=586401" }],
        ["rankUp.php", new[] { "stage_rank=123420001" }],
        ["rankUp.php", new[] { "level=2147483647" }],
        ["rankUp.php", new[] { "ring_index=10000" }],
        ["rankUp.php", new[] { "pendant_up_count=401" }],
        ["rankUp.php", new[] { "skin_index=-1" }],
        ["chatUp.php", new[] { "color_code=GGGGGG" }],
        ["chatUp.php", new[] { "color_code=#FFFF00" }],
        ["chatUp.php", new[] { "content=a@b" }],
        ["chatUp.php", new[] { "content=<b></b>" }],
        ["chatUp.php", new[] { "content=" + new string('가', 81) }],
        ["chatUp.php", new[] { "rank=abc" }],
        ["chatUp.php", new[] { "name=cd" }],
        ["smart_user.php", new[] { "name=ab c" }],
        ["smart_user.php", new[] { "name=abcdefg" }],
        ["smart_user.php", new[] { "name=ㄱㄴ" }],
        ["smart_user.php", new[] { "name=a<b>" }],
        ["smart_user.php", new[] { "google_id=g9'; DROP TABLE accounts;--" }],
        ["smart_user.php", new[] { "inside_id" }],
        ["update_user_info.php", new[] { "inside_id=dev!" }],
    });

    /// <summary>
    /// Some cases edit two fields so that only one rule is broken. For example stage=26000 comes
    /// with stage_rank=2600000012, which is 26000 × 100000 + 12, so the two agree and only the
    /// stage is too high. Likewise score_time=586401 is 5 × 100000 + 86401: it fits the base score
    /// of 5, but its time part is one above the 86400 accepted by the test of extremes.
    /// </summary>
    [Theory, MemberData(nameof(Cases))]
    public async Task A_malformed_request_gets_400_and_changes_nothing(string backend, string script, string[] edits)
    {
        await using var s = await TestServer.StartAsync(backend);
        await SeedAsync(s);
        // Must be taken after seeding, because the seed writes rows itself.
        var before = await SnapshotAsync(s);

        // Copies the pairs into a list, which keeps the shared form intact and, unlike a
        // dictionary, can hold the same key twice.
        var pairs = BaseForms[script].ToList();
        foreach (var e in edits)
        {
            // Splits at the first '=', so later ones stay in the value. "user_data" has none and
            // yields a null value, meaning removal only.
            var (key, value) = e.Contains('=') ? (e[..e.IndexOf('=')], e[(e.IndexOf('=') + 1)..]) : (e, null);
            // "+name=cd" leaves name=ab in place and adds a second name. Such an edit needs an
            // '=', since its value is used without a null check.
            if (key.StartsWith('+'))
                pairs.Add(new(key[1..], value!));
            else
            {
                // Removing first makes "key=value" a replacement; without it the field would be
                // sent twice and refused for that instead.
                pairs.RemoveAll(p => p.Key == key);
                if (value is not null)
                    pairs.Add(new(key, value));
            }
        }
        var (status, body) = await s.PostAsync("valdor/" + script, pairs);

        Assert.Equal(400, status);
        Assert.NotEmpty(body);
        // The reason may not even end with a line break.
        Assert.DoesNotContain('\n', body);
        Assert.Equal(before, await SnapshotAsync(s));
    }

    /// <summary>The other side of the ranges: the largest and smallest values the game's formulas
    /// give are stored and served exactly as sent.</summary>
    [Theory]
    [InlineData("99", "3.4028235E38", "9.5", "10000", "11.16", "500", "800", "14", "400", "99", 36000, 86400)]
    [InlineData("1", "15", "1.5", "500", "1.2", "0", "0", "-1", "0", "0", 0, 0)]
    public async Task The_games_own_extremes_are_taken_as_they_are(
        string level, string damage, string critDamage, string critPer, string speed, string minLevel, string skill,
        string item, string up, string skin, int score, int playTime)
    {
        // Most values here sit right beside a refused one in Cases: level 99 against 100, item 14
        // against 15, upgrade 400 against 401, skin 99 against 100, critical_per 10000 against
        // 10001 and 500 against 499.
        await using var s = await TestServer.StartAsync(Backends.Sqlite);
        await RegisterAsync(s, "g1", "ab");
        var form = PvpUpload("g1", "ab", score, playTime);
        // One item value fills all four index fields, one upgrade value all four counts and one
        // skill value both skill fields.
        foreach (var (k, v) in new[]
        {
            ("level", level), ("total_damage", damage), ("critical_damage", critDamage), ("critical_per", critPer),
            ("attack_speed", speed), ("attack_per_level", minLevel), ("skill_attack_per1", skill), ("skill_attack_per2", skill),
            ("sword_index", item), ("sword_up_count", up), ("ring_index", item), ("ring_up_count", up),
            ("pendant_index", item), ("pendant_up_count", up), ("earring_index", item), ("earring_up_count", up), ("skin_index", skin),
        })
        {
            form[k] = v;
        }
        await s.PostTextAsync("valdor/pvp_rankUp.php", form);
        // 25999 and 20000 are the highest accepted pair: Cases refuses stage 26000, and also
        // 123420001, which is 1234 × 100000 + 20001.
        var stage = StageUpload("g1", "ab", 25999, 20000, int.Parse(level));
        foreach (var k in new[] { "sword_index", "ring_index", "pendant_index", "earring_index" })
            stage[k] = item;
        stage["skin_index"] = skin;
        await s.PostTextAsync("valdor/rankUp.php", stage);

        var row = Rows(await s.GetTextAsync("valdor/pvp_user_data.php")).Single().Split('@');
        // Skips the first two fields and compares the other 18 as text, so 3.4028235E38 must come
        // back in the same notation. The served order differs from the form: attack_per_level
        // comes before critical_per.
        Assert.Equal([level, damage, critDamage, minLevel, critPer, speed, skill, skill, item, up, item, up, item, up, item, up, skin, score.ToString()], row[2..]);
        Assert.Equal("25999", Rows(await s.GetTextAsync("valdor/im_smart.php")).Single().Split('@')[3]);
    }

    [Fact]
    public async Task An_oversized_body_is_refused_without_a_server_error()
    {
        // The limit must still let the seed forms through, since seeding fails on any answer but
        // 200.
        await using var s = await TestServer.StartAsync(Backends.Sqlite, new Dictionary<string, string?> { ["GameServer:Limits:MaxRequestBodyBytes"] = "20000" });
        await SeedAsync(s);
        var before = await SnapshotAsync(s);
        // Each repeat is 4 characters but 20 bytes once URL-encoded, because both separators take
        // 9 bytes each. That makes about 200,000 bytes, ten times the limit.
        var big = AccountTests.SaveForm("g1", "level║2◙" + string.Concat(Enumerable.Repeat("k║1◙", 10000)), "", "", "ab◙5◙2◙0◙0◙0◙0");

        var (status, _) = await s.PostAsync("valdor/save_data.php", big);

        // Any 4xx will do; a 5xx would mean the refusal surfaced as a server failure.
        Assert.InRange(status, 400, 499);
        Assert.Equal(before, await SnapshotAsync(s));
    }

    /// <summary>
    /// Accounts come first because uploads are tied to a registered google_id. Stage 100 and score
    /// 2 differ from the 1234 and 5 in BaseForms, so an upload stored by mistake would alter the
    /// snapshot.
    /// </summary>
    private static async Task SeedAsync(TestServer s)
    {
        await RegisterAsync(s, "g1", "ab", "dev1");
        await RegisterAsync(s, "g2", "cd", "dev2");
        await s.PostTextAsync("valdor/save_data.php", BaseForms["save_data.php"]);
        await s.PostTextAsync("valdor/rankUp.php", StageUpload("g1", "ab", 100, 1));
        await s.PostTextAsync("valdor/pvp_rankUp.php", PvpUpload("g1", "ab", 2));
        await s.PostTextAsync("valdor/chatUp.php", BaseForms["chatUp.php"]);
    }

    /// <summary>
    /// Joins the answers of all reading scripts into one comparable text. It includes g9, which is
    /// never seeded, so an account created by a refused smart_user.php request would show. It
    /// relies on TestServer turning the ranking cache off; a cached list could hide a change.
    /// </summary>
    private static async Task<string> SnapshotAsync(TestServer s)
    {
        var sb = new StringBuilder();
        foreach (var path in new[]
        {
            "valdor/load_data.php?google_id=g1", "valdor/im_smart.php", "valdor/pvp_user_data.php", "valdor/im_chat.php",
            "valdor/smart_user.php?google_id=g1", "valdor/smart_user.php?google_id=g2", "valdor/smart_user.php?google_id=g9",
        })
        {
            sb.Append(await s.GetTextAsync(path)).Append('\n');
        }
        return sb.ToString();
    }
}
