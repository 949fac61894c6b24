/*
 * Exercises the operator tool, the daily PvP settlement and the claiming of its rewards from end
 * to end. Most tests start a server over a fresh database, change it through the game's HTTP
 * scripts, the operator tool or the store itself, and then read the result back over HTTP. The
 * tool and the server share nothing but that database, so a change made by one shows up in the
 * other through stored rows. Settlement order matters throughout: scores must be uploaded before a
 * day is settled, and a reward exists only afterwards.
 */
using IdleAngel.GameServer.Operator;
using static IdleAngel.GameServer.Tests.Client;

namespace IdleAngel.GameServer.Tests;

public class RewardTests
{
    public static TheoryData<string> Backend => Backends.Each();

    /// <summary>
    /// Runs the tool inside the test process on the server's own connection string. Standard output
    /// comes first and the error text after it, so an assertion finds a message whichever stream
    /// carried it.
    /// </summary>
    private static async Task<(int Code, string Out)> Operator(TestServer s, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = await OperatorTool.RunAsync(args, output, error, s.OperatorConfiguration());
        return (code, output.ToString() + error);
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task Operator_gifts_and_coupons_appear_in_the_lists(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        // A new database already holds one gift. Fields are split by '@', each row ends with '#',
        // and the last field is the recipient, $all when no --to is given.
        Assert.Equal("00000@6@1@신규유저 SS급 장비 상자@$all#", await s.GetTextAsync("valdor/gift.php"));
        Assert.Equal("", await s.GetTextAsync("valdor/coupon.php"));

        Assert.Equal(0, (await Operator(s, "gift", "add", "--code", "ev1", "--kind", "0", "--count", "500", "--title", "점검 보상")).Code);
        Assert.Equal(0, (await Operator(s, "gift", "add", "--code", "p1", "--kind", "3", "--count", "100000", "--title", "개인 선물", "--to", "ab")).Code);
        Assert.Equal(0, (await Operator(s, "coupon", "add", "--code", "HELLO2025", "--kind", "2", "--count", "3")).Code);
        Assert.Equal(0, (await Operator(s, "coupon", "add", "--code", "GOLD", "--kind", "3", "--count", "1000")).Code);
        // A second GOLD is refused, and the list below still shows the first one's 1000.
        Assert.NotEqual(0, (await Operator(s, "coupon", "add", "--code", "GOLD", "--kind", "3", "--count", "1")).Code);
        // The title contains '@', which separates fields in the list; the list below gains no row
        // from this call.
        Assert.NotEqual(0, (await Operator(s, "gift", "add", "--kind", "0", "--count", "1", "--title", "a@b")).Code);

        Assert.Equal("00000@6@1@신규유저 SS급 장비 상자@$all#ev1@0@500@점검 보상@$all#p1@3@100000@개인 선물@ab#", await s.GetTextAsync("valdor/gift.php"));
        Assert.Equal("HELLO2025@2@3#GOLD@3@1000#", await s.GetTextAsync("valdor/coupon.php"));

        // Removes by recipient, not by code: p1 goes because it is addressed to ab, while ev1,
        // addressed to $all, stays.
        Assert.Equal(0, (await Operator(s, "gift", "remove", "--to", "ab")).Code);
        Assert.Equal(0, (await Operator(s, "gift", "remove", "--code", "00000")).Code);
        Assert.Equal(0, (await Operator(s, "coupon", "remove", "--code", "GOLD")).Code);
        Assert.Equal("ev1@0@500@점검 보상@$all#", await s.GetTextAsync("valdor/gift.php"));
        Assert.Equal("HELLO2025@2@3#", await s.GetTextAsync("valdor/coupon.php"));
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task Settlement_turns_the_pvp_ranking_into_rewards_once_a_day(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await RegisterAsync(s, "g1", "ab");
        await RegisterAsync(s, "g2", "cd");
        await RegisterAsync(s, "g3", "ef");
        await s.PostTextAsync("valdor/pvp_rankUp.php", PvpUpload("g1", "ab", 5));
        await s.PostTextAsync("valdor/pvp_rankUp.php", PvpUpload("g2", "cd", 9));
        // g3 takes part with score 0, which earns no reward, so settling reports 2 rewards for
        // three players.
        await s.PostTextAsync("valdor/pvp_my_score.php", PvpUpload("g3", "ef", 0));
        Assert.Equal("0", await s.GetTextAsync("valdor/get_user_rank.php?google_id=g1"));

        var (code, output) = await Operator(s, "settle");
        Assert.Equal(0, code);
        Assert.Contains("2 ranking reward", output);
        Assert.Contains("settled already", (await Operator(s, "settle")).Out);

        // Ranks follow the score from high to low: 9 puts g2 first and 5 puts g1 second. A 0 means
        // there is nothing to claim, also for an unknown account.
        Assert.Equal("2", await s.GetTextAsync("valdor/get_user_rank.php?google_id=g1"));
        Assert.Equal("1", await s.GetTextAsync("valdor/get_user_rank.php?google_id=g2"));
        Assert.Equal("0", await s.GetTextAsync("valdor/get_user_rank.php?google_id=g3"));
        Assert.Equal("0", await s.GetTextAsync("valdor/get_user_rank.php?google_id=nobody"));
        // Field 19 of a PvP row is the score, which settlement sets back to 0.
        Assert.All(Rows(await s.GetTextAsync("valdor/pvp_user_data.php")), r => Assert.Equal("0", r.Split('@')[19]));

        // Despite being a GET, this consumes the reward of g1 and leaves that of g2 in place.
        await s.GetTextAsync("valdor/update_user_rank.php?google_id=g1");
        Assert.Equal("0", await s.GetTextAsync("valdor/get_user_rank.php?google_id=g1"));
        Assert.Equal("1", await s.GetTextAsync("valdor/get_user_rank.php?google_id=g2"));
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task A_ranking_reward_is_received_once_and_a_repeated_claim_is_refused(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await RegisterAsync(s, "g1", "ab");
        await s.PostTextAsync("valdor/pvp_rankUp.php", PvpUpload("g1", "ab", 5));
        await Operator(s, "settle");

        // Four claims race for one reward, so taking it has to be atomic in the database.
        var claims = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => s.GetTextAsync("valdor/update_user_rank.php?google_id=g1")));

        // Ordinal order puts 성공 before 실패, so the check does not depend on which claim won.
        Assert.Equal(["성공", "실패", "실패", "실패"], claims.Order(StringComparer.Ordinal));
        Assert.Equal("실패", await s.GetTextAsync("valdor/update_user_rank.php?google_id=g1"));
        Assert.Equal("실패", await s.GetTextAsync("valdor/update_user_rank.php?google_id=nobody"));
        Assert.Equal("0", await s.GetTextAsync("valdor/get_user_rank.php?google_id=g1"));
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task A_settled_day_is_not_settled_again_by_a_process_whose_clock_lags(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await RegisterAsync(s, "g1", "ab");

        // Nobody has a score yet, but the day still counts as settled.
        Assert.Equal(Storage.SettlementResult.Settled, (await s.Store.SettlePvpAsync("2025-05-13", force: false)).Result);
        await s.PostTextAsync("valdor/pvp_rankUp.php", PvpUpload("g1", "ab", 5));
        // An earlier day than the last settled one is refused as well, not just the same day.
        // Otherwise the 5 uploaded above would be paid out and reset too soon.
        Assert.Equal(Storage.SettlementResult.AlreadySettled, (await s.Store.SettlePvpAsync("2025-05-12", force: false)).Result);
        Assert.Equal(Storage.SettlementResult.AlreadySettled, (await s.Store.SettlePvpAsync("2025-05-13", force: false)).Result);
        Assert.Equal("5", Rows(await s.GetTextAsync("valdor/pvp_user_data.php")).Single().Split('@')[19]);
        Assert.Equal(Storage.SettlementResult.Settled, (await s.Store.SettlePvpAsync("2025-05-14", force: false)).Result);
        Assert.Equal("1", await s.GetTextAsync("valdor/get_user_rank.php?google_id=g1"));
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task Accounts_list_shows_every_account_to_the_operator(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await RegisterAsync(s, "g1", "ab", "dev1");
        await RegisterAsync(s, "g2", "cd", "dev2");
        // Only g2 saves data, which is what turns the last column from no to yes.
        await s.PostTextAsync("valdor/save_data.php", AccountTests.SaveForm("g2", "", "", "", "cd◙0◙1◙0◙0◙0◙0"));

        var (code, output) = await Operator(s, "accounts");
        Assert.Equal(0, code);
        var lines = output.Trim().Split('\n');
        // One heading line and two accounts; the rows come in order of registration.
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("1\tab\tg1\tdev1\t0\t", lines[1]);
        Assert.EndsWith("\tno", lines[1]);
        Assert.EndsWith("\tyes", lines[2]);
    }

    /// <summary>
    /// At 23:55 the day changes on the exact second: 23:54:59 still belongs to the 12th, 23:55:00
    /// to the 13th. With 00:10, five past midnight on the 14th is too early, so the last settlement
    /// was on the 13th.
    /// </summary>
    [Theory]
    [InlineData("23:55", "2025-05-13T23:54:59", "2025-05-12")]
    [InlineData("23:55", "2025-05-13T23:55:00", "2025-05-13")]
    [InlineData("00:10", "2025-05-14T00:05:00", "2025-05-13")]
    public void The_settlement_day_is_the_date_of_the_last_settlement_time(string at, string now, string day)
    {
        Assert.Equal(day, Services.SettlementService.DueDay(DateTimeOffset.Parse(now + "Z"), Services.SettlementService.ParseTime(at)));
    }
}
