using System.Text.Json;
using IdleAngel.EndToEnd.Tests.ServerLink;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.EndToEnd.Tests.Rewards;

/// <summary>A player a few days in, with gifts, a ranking reward and a coupon waiting on the server.</summary>
public sealed class RewardServer : LoopbackServer, IAsyncLifetime
{
    public Player Me { get; private set; } = null!;

    public string CouponCode => "WIN" + Me.Nickname;

    async Task IAsyncLifetime.InitializeAsync()
    {
        await InitializeAsync();
        Me = await RegisteredPlayerAsync();
        await OperatorAsync("gift", "add", "--kind", "0", "--count", "500", "--title", "점검 보상", "--code", "w-all");
        await OperatorAsync("gift", "add", "--kind", "1", "--count", "5", "--title", "개인 선물", "--to", Me.Nickname, "--code", "w-own");
        await OperatorAsync("coupon", "add", "--code", CouponCode, "--kind", "5", "--count", "50");
        await Me.Api.PvpRankUpAsync(PvpTests.Record(Me.Nickname, 7));
        await OperatorAsync("settle", "--force");
    }

    Task IAsyncLifetime.DisposeAsync() => DisposeAsync();
}

/// <summary>The reward screens in the window, driven by scripts as a player would use them.</summary>
[Collection("window")]
public sealed class RewardWindowTests(XDisplay display, RewardServer server) : IClassFixture<RewardServer>, IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Six days of attendance with the first three claimed, level 12, a thousand diamonds, the tutorial at the gift box.</summary>
    private string Profile()
    {
        // Today counts as seen already, so the clock's new day does not move the board under the script.
        var today = server.Client(server.Me.Id).GetClockAsync().GetAwaiter().GetResult().Clock!.Value;
        var profile = _dir.File("profile");
        var previous = GamePlatform.Preferences;
        using (var store = new SqlitePreferenceStore(profile))
        {
            GamePlatform.Preferences = store;
            SmartSecurity.SetString("nick", server.Me.Nickname);
            SmartSecurity.SetInt("tutoQuestIndex", 18);
            SmartSecurity.SetInt("lastAttendance", 5);
            for (var i = 0; i < 3; i++)
                SmartSecurity.SetInt("AttendanceCheck" + i, 1);
            SmartSecurity.SetInt("level", 12);
            SmartSecurity.SetInt("dia", 1000);
            SmartSecurity.SetInt("lastLogin", today.Day);
            SmartSecurity.SetInt("lastLoginMonth", today.Month);
            GamePlatform.Preferences = previous;
        }
        return profile;
    }

    private (List<JsonElement> Dumps, PngReader.Picture Png) Run(string name, string script)
    {
        var path = _dir.File(name + ".txt");
        File.WriteAllText(path, script);
        var shot = _dir.File(name + ".png");
        var r = GameProcess.Run(["--profile", Profile(), "--field", "game", "--script", path, "--screenshot", shot], new Dictionary<string, string?>
        {
            ["DISPLAY"] = display.Display,
            ["IDLEANGEL_SERVER_URL"] = server.BaseAddress.ToString(),
            ["IDLEANGEL_DEBUG_BUILD"] = "1",
            ["IDLEANGEL_TEST_ID"] = server.Me.Id,
        });
        Assert.True(r.ExitCode == 0, r.Stderr);
        var dumps = r.Stdout.Where(l => l.Contains("\"dump\"", StringComparison.Ordinal)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        return (dumps, PngReader.Read(shot));
    }

    private static JsonElement Screen(JsonElement dump, string screen) =>
        dump.GetProperty("screens").EnumerateArray().Single(s => s.GetProperty("screen").GetString() == screen);

    private static Dictionary<string, string> States(JsonElement dump, string screen) =>
        Screen(dump, screen).GetProperty("rows").EnumerateArray().ToDictionary(r => r.GetProperty("name").GetString()!, r => r.GetProperty("state").GetString()!);

    private static List<string> Texts(JsonElement dump) =>
        dump.GetProperty("widgets").EnumerateArray().Select(w => w.GetProperty("text").GetString()!).ToList();

    private static int Player(JsonElement dump, string value) => dump.GetProperty("player").GetProperty(value).GetInt32();

    [Fact]
    public void Scripts_claim_a_day_and_a_pass_row_and_spin_the_wheel()
    {
        var (dumps, png) = Run("board", """
            wait 1.5
            tap Button_Attendance
            wait 0.5
            dump
            tap CheckPanel3
            tap CheckPanel4
            wait 0.5
            dump
            back
            tap Button_Pass
            wait 0.5
            tap FreePass2
            tap FreePass14
            wait 0.5
            dump
            back
            tap RouletteButton
            wait 0.5
            tap RouletteStart
            wait 1.2
            dump
            """);

        var before = States(dumps[0], "attendance");
        Assert.Equal(("claimed", "claimable", "claimable", "future"), (before["CheckPanel0"], before["CheckPanel3"], before["CheckPanel5"], before["CheckPanel6"]));
        var after = States(dumps[1], "attendance");
        Assert.Equal(("claimed", "claimed", "claimable"), (after["CheckPanel3"], after["CheckPanel4"], after["CheckPanel5"]));
        Assert.Equal((1100, 2), (Player(dumps[1], "dia"), Player(dumps[1], "contentsKey")));

        var pass = States(dumps[2], "freePass");
        Assert.Equal(("claimed", "claimable", "locked"), (pass["FreePass2"], pass["FreePass4"], pass["FreePass14"]));
        Assert.Contains("14레벨 이상 달성 시 보상을 받을 수 있습니다", Texts(dumps[2]));
        Assert.Contains("Lv. 12", Texts(dumps[2]));

        var wheel = Screen(dumps[3], "roulette");
        Assert.True(wheel.GetProperty("spinning").GetBoolean());
        Assert.Equal(0, wheel.GetProperty("rouletteCount").GetInt32());
        Assert.DoesNotContain(dumps[3].GetProperty("widgets").EnumerateArray(), w => w.GetProperty("name").GetString() == "CloseButton");
        Assert.True(png.Colours() > 1000, "the wheel was not drawn with its pictures");
    }

    [Fact]
    public void Scripts_open_the_gift_box_claim_the_ranking_reward_and_a_gift_redeem_a_coupon_and_buy_in_the_shop()
    {
        // Each server answer is waited for by what it brings: the box's rows, the box rebuilt after
        // the ranking reward's answer, the coupon's notice.
        var (dumps, png) = Run("gifts", $"""
            wait 1.5
            tap Gift
            until RankRewardItem
            until GiftItem2
            dump
            tap RankRewardItem
            until GiftItem1
            tap GiftItem1
            wait 0.5
            type CouponInputField {server.CouponCode}
            tap CouponButton
            until "[쿠폰] 마정석 50개 획득"
            dump
            tap GiftItem0
            wait 0.5
            tap SelectRewardButton
            wait 0.5
            back
            tap Button_Shop
            wait 0.5
            tap PurchaseKey
            tap PurchaseGold2
            wait 0.5
            dump
            """);

        var box = Screen(dumps[0], "gifts");
        Assert.Equal(1, box.GetProperty("rank").GetInt32());
        Assert.Equal(["00000", "w-all", "w-own"], box.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("code").GetString()!));
        Assert.Contains("랭킹 1위 보상", Texts(dumps[0]));
        Assert.Contains("신규유저 SS급 장비 상자", Texts(dumps[0]));

        Assert.Equal((1000 + 3000 + 500, 50), (Player(dumps[1], "dia"), Player(dumps[1], "magicalStone")));
        Assert.Contains("[쿠폰] 마정석 50개 획득", Texts(dumps[1]));
        Assert.Equal(["00000", "w-own"], Screen(dumps[1], "gifts").GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("code").GetString()!));

        var shop = dumps[2];
        Assert.Equal(4500 - 100 - 300, Player(shop, "dia"));
        Assert.Equal(1, Player(shop, "contentsKey"));
        Assert.Equal(1, Screen(shop, "shop").GetProperty("keysBoughtToday").GetInt32());
        Assert.Contains("(9/10)", Texts(shop));
        foreach (var kind in new[] { "sword", "ring", "pendant", "earring" })
            Assert.Equal(1, shop.GetProperty("equipment").GetProperty(kind).GetProperty("counts")[7].GetInt32());
        Assert.True(png.Colours() > 1000, "the shop was not drawn with its pictures");
    }
}
