using System.Net;
using System.Text;
using static IdleAngel.GameServer.Tests.Client;

namespace IdleAngel.GameServer.Tests;

/// <summary>Every refused request answers 400 with a one-line reason and changes nothing stored.</summary>
public class ValidationTests
{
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

    [Theory, MemberData(nameof(Cases))]
    public async Task A_malformed_request_gets_400_and_changes_nothing(string backend, string script, string[] edits)
    {
        await using var s = await TestServer.StartAsync(backend);
        await SeedAsync(s);
        var before = await SnapshotAsync(s);

        var pairs = BaseForms[script].ToList();
        foreach (var e in edits)
        {
            var (key, value) = e.Contains('=') ? (e[..e.IndexOf('=')], e[(e.IndexOf('=') + 1)..]) : (e, null);
            if (key.StartsWith('+'))
                pairs.Add(new(key[1..], value!));
            else
            {
                pairs.RemoveAll(p => p.Key == key);
                if (value is not null)
                    pairs.Add(new(key, value));
            }
        }
        var (status, body) = await s.PostAsync("valdor/" + script, pairs);

        Assert.Equal(400, status);
        Assert.NotEmpty(body);
        Assert.DoesNotContain('\n', body);
        Assert.Equal(before, await SnapshotAsync(s));
    }

    [Fact]
    public async Task An_oversized_body_is_refused_without_a_server_error()
    {
        await using var s = await TestServer.StartAsync(Backends.Sqlite, new Dictionary<string, string?> { ["GameServer:Limits:MaxRequestBodyBytes"] = "20000" });
        await SeedAsync(s);
        var before = await SnapshotAsync(s);
        var big = AccountTests.SaveForm("g1", "level║2◙" + string.Concat(Enumerable.Repeat("k║1◙", 10000)), "", "", "ab◙5◙2◙0◙0◙0◙0");

        var (status, _) = await s.PostAsync("valdor/save_data.php", big);

        Assert.InRange(status, 400, 499);
        Assert.Equal(before, await SnapshotAsync(s));
    }

    private static async Task SeedAsync(TestServer s)
    {
        await RegisterAsync(s, "g1", "ab", "dev1");
        await RegisterAsync(s, "g2", "cd", "dev2");
        await s.PostTextAsync("valdor/save_data.php", BaseForms["save_data.php"]);
        await s.PostTextAsync("valdor/rankUp.php", StageUpload("g1", "ab", 100, 1));
        await s.PostTextAsync("valdor/pvp_rankUp.php", PvpUpload("g1", "ab", 2));
        await s.PostTextAsync("valdor/chatUp.php", BaseForms["chatUp.php"]);
    }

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
