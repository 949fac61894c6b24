/*
 * Checks the lookup, registration, device and save endpoints over HTTP by the text they answer.
 * Each test runs once for each backend from Backends.Each, on a TestServer of its own, and
 * registers its accounts through requests before it reads them back. The two tests with
 * simultaneous requests accept any winner, but the outcome must be whole: one owner for a name,
 * one complete save for an account.
 */
using static IdleAngel.GameServer.Tests.Client;

namespace IdleAngel.GameServer.Tests;

public class AccountTests
{
    public static TheoryData<string> Backend => Backends.Each();

    [Theory, MemberData(nameof(Backend))]
    public async Task Lookup_register_device_check_and_device_change(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);

        // An unknown account gets some text, but without the 기존유저 (existing user) marker; the
        // device check answers it with an empty body.
        var unknown = await s.GetTextAsync("valdor/smart_user.php?google_id=g1");
        Assert.NotEmpty(unknown);
        Assert.DoesNotContain("기존유저", unknown);
        Assert.Equal("", await s.GetTextAsync("valdor/check_user.php?google_id=g1"));

        await RegisterAsync(s, "g1", "가나다", "dev111111111");
        Assert.Equal("기존유저@가나다@dev111111111", await s.GetTextAsync("valdor/smart_user.php?google_id=g1"));
        Assert.Equal("dev111111111", await s.GetTextAsync("valdor/check_user.php?google_id=g1"));

        Assert.Contains("성공", await s.GetTextAsync("valdor/update_user_info.php?google_id=g1&inside_id=dev222222222"));
        Assert.Equal("dev222222222", await s.GetTextAsync("valdor/check_user.php?google_id=g1"));
        // Changing the device of an account that does not exist must not report 성공 (success).
        Assert.DoesNotContain("성공", await s.GetTextAsync("valdor/update_user_info.php?google_id=nobody&inside_id=dev222222222"));
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task A_nickname_taken_by_another_account_in_any_letter_case_answers_duplicate(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await RegisterAsync(s, "g1", "Abc");

        Assert.Contains("중복", await s.GetTextAsync("valdor/smart_user.php?name=abc&google_id=g2&inside_id=dev2"));
        Assert.Contains("중복", await s.GetTextAsync("valdor/smart_user.php?name=Abc&google_id=g2&inside_id=dev2"));
        // The same account registering again keeps its name.
        await RegisterAsync(s, "g1", "Abc", "dev9");
        Assert.Equal("기존유저@Abc@dev9", await s.GetTextAsync("valdor/smart_user.php?google_id=g1"));
        // The refused attempts must not have left an account behind for g2.
        Assert.DoesNotContain("기존유저", await s.GetTextAsync("valdor/smart_user.php?google_id=g2"));
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task Two_registrations_of_one_nickname_at_once_exactly_one_wins(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        // 24 accounts ask for one name together. One 성공 and 23 중복 (duplicate) add up to all of
        // them, so no request failed in another way, and the index of the winner tells which
        // account and device must be stored.
        var answers = await Task.WhenAll(Enumerable.Range(0, 24).Select(i =>
            s.GetTextAsync($"valdor/smart_user.php?name=race&google_id=r{i}&inside_id=dev{i}")));

        Assert.Equal(1, answers.Count(a => a == "성공"));
        Assert.Equal(23, answers.Count(a => a.Contains("중복")));
        var winner = Array.FindIndex(answers, a => a == "성공");
        Assert.Equal($"기존유저@race@dev{winner}", await s.GetTextAsync($"valdor/smart_user.php?google_id=r{winner}"));
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task Save_round_trips_the_five_fields_exactly(string backend)
    {
        var time = new FakeTime(new DateTimeOffset(2025, 5, 13, 18, 2, 7, TimeSpan.Zero));
        // The answer begins with the time of the save, so the clock is fixed and the zone set to
        // UTC to make that text predictable.
        await using var s = await TestServer.StartAsync(backend, new Dictionary<string, string?> { ["GameServer:Clock:TimeZone"] = "UTC" }, time);
        await RegisterAsync(s, "93803735x", "ab");
        // ꂊ separates the fields of a loaded save, so its absence shows that nothing has been
        // saved yet.
        Assert.DoesNotContain("ꂊ", await s.GetTextAsync("valdor/load_data.php?google_id=93803735x"));

        // Values such as -0 and 1.5E→20 would change if the server parsed and rewrote them; they
        // must come back as the same text.
        var save = SaveForm("93803735x", "level║12◙pvpCount║-3◙", "gold║1.5E→20◙", "nick║ab◙use_gift_code║gift_code:00000◙", "ab◙1234◙12◙0◙-0◙3◙16");
        Assert.Contains("성공", await s.PostTextAsync("valdor/save_data.php", save));

        var fields = (await s.GetTextAsync("valdor/load_data.php?google_id=93803735x")).Split('ꂊ');
        Assert.Equal(["2025-05-13 18:02:07", save["int_data"], save["float_data"], save["string_data"], save["user_data"]], fields);
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task Two_saves_at_once_leave_one_whole_save(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await RegisterAsync(s, "g1", "ab");
        var a = SaveForm("g1", "level║1◙", "gold║1◙", "nick║a◙", "ab◙1◙1◙0◙0◙0◙0");
        // Over 5000 characters longer than the other save, so a mixed or cut result would show.
        var b = SaveForm("g1", "level║2◙" + new string('x', 5000) + "║2◙", "gold║2◙", "nick║b◙", "ab◙2◙2◙0◙0◙0◙0");

        await Task.WhenAll(Enumerable.Range(0, 30).Select(i => s.PostTextAsync("valdor/save_data.php", i % 2 == 0 ? a : b)));

        // Drops the leading time, which depends on the clock, and leaves the four data fields.
        var f = (await s.GetTextAsync("valdor/load_data.php?google_id=g1")).Split('ꂊ')[1..];
        // The first field decides which save won; the other three must then belong to the same
        // one.
        var expected = f[0] == a["int_data"] ? a : b;
        Assert.Equal([expected["int_data"], expected["float_data"], expected["string_data"], expected["user_data"]], f);
    }

    internal static Dictionary<string, string> SaveForm(string googleId, string ints, string floats, string strings, string summary) => new()
    {
        ["google_id"] = googleId,
        ["int_data"] = ints,
        ["float_data"] = floats,
        ["string_data"] = strings,
        ["user_data"] = summary,
    };
}
