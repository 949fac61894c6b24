/*
 * Calls the server through the same ServerApi the game uses and checks the typed answers for each
 * step of a start. StartUpServer fixes the clock, which makes the time answer exact. The tests
 * share that server and stay apart by using new player ids, nicknames and devices, except for the
 * debug build's fixed id. A test that needs other settings starts a server of its own.
 */
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;

namespace IdleAngel.EndToEnd.Tests.ServerLink;

/// <summary>The start scene's exchanges: clock, version, lookup, registration, device check and change.</summary>
public sealed class StartUpTests(StartUpServer server) : IClassFixture<StartUpServer>
{
    [Fact]
    public async Task The_clock_page_gives_the_servers_local_date_and_time()
    {
        var answer = await server.Client(LoopbackServer.NewPlayerId()).GetClockAsync();

        Assert.False(answer.IsErrorPage);
        // 14:51:09 UTC is 23:51:09 in Seoul, which gives 82800 + 3060 + 9 = 85869 seconds of the
        // day.
        Assert.Equal(new ServerClock(Month: 3, Day: 7, Hour: 23, SecondsOfDay: 23 * 3600 + 51 * 60 + 9), answer.Clock);
    }

    [Fact]
    public async Task The_version_check_reads_this_builds_version_so_no_update_is_offered()
    {
        var answer = await server.Client(LoopbackServer.NewPlayerId()).UpdateCheckAsync();

        Assert.Equal(new VersionAnswer(true, 110), answer);
        // An equal version does not count as newer: 110 against 110 offers nothing, while 111 in
        // the next test does.
        Assert.False(answer.IsNewerThan(110));
    }

    [Fact]
    public async Task A_newer_version_on_the_server_offers_the_update()
    {
        // The setting is made before InitializeAsync starts the server. The test owns this
        // instance, as xUnit only manages the fixture, so it has to dispose it itself.
        var newer = new LoopbackServer();
        newer.Settings["GameServer:LatestVersion"] = "111";
        await newer.InitializeAsync();
        try
        {
            var answer = await newer.Client(LoopbackServer.NewPlayerId()).UpdateCheckAsync();

            Assert.Equal(new VersionAnswer(true, 111), answer);
            Assert.True(answer.IsNewerThan(110));
        }
        finally
        {
            await newer.DisposeAsync();
        }
    }

    /// <summary>
    /// Other tests in this class register players on the same server, but none uploads a stage or
    /// PVP record, so the rankings stay empty in whatever order they run. A test that did upload
    /// here would break this one.
    /// </summary>
    [Fact]
    public async Task A_fresh_server_answers_every_list_in_its_stated_form_with_nothing_in_it()
    {
        var api = server.Client(LoopbackServer.NewPlayerId());

        var stage = await api.GetStageRankingAsync();
        var pvp = await api.GetPvpRankingAsync();
        Assert.Empty(stage.Rows);
        Assert.Empty(pvp.Rows);
        // The two rankings mark a missing player differently: the stage ranking with the text "-",
        // the PVP ranking with the number -1.
        Assert.Equal("-", ServerProtocol.OwnStageRank(stage.Body, "nobody"));
        Assert.Equal(-1, ServerProtocol.OwnPvpRank(pvp.Body, "nobody"));
        Assert.Null(ServerProtocol.FindCoupon(await api.GetCouponsAsync(), "ANY"));
        Assert.Equal(0, await api.GetUserRankAsync());
        // An empty chat log would read as a lost connection, so the server greets instead.
        var chat = await api.GetChatLogAsync();
        Assert.Equal(ChatOutcome.Log, chat.Outcome);
        // The greeting is compared without its markup tags, so a change of colour or style does
        // not matter.
        Assert.Equal("[공지] 채팅 서버에 연결되었습니다.", Untagged(chat.Text));
    }

    [Fact]
    public async Task A_new_player_is_unknown_then_registers_and_is_known_with_nickname_and_device()
    {
        var api = server.Client(LoopbackServer.NewPlayerId());
        // The Hangul part checks that non-ASCII text survives both the request and the answer.
        var nick = "가나" + LoopbackServer.NewNickname()[^4..];
        var device = LoopbackServer.NewDeviceId();

        Assert.Equal(LookupOutcome.Unknown, (await api.LookupUserAsync()).Outcome);
        Assert.Equal("", await api.CheckUserAsync());

        Assert.Equal(RegisterOutcome.Registered, await api.RegisterAsync(nick, device));

        Assert.Equal(new AccountLookup(LookupOutcome.Known, nick, device), await api.LookupUserAsync());
        var check = await api.CheckUserAsync();
        Assert.True(ServerProtocol.IsRegisteredDevice(check, device), $"check_user answered '{check}'");
    }

    [Fact]
    public async Task The_desktop_sign_in_id_identifies_the_account_across_runs()
    {
        // The folder name is random, so the first sign-in finds no account file from another run.
        var profile = Path.Combine(server.Folder, "profile-" + Guid.NewGuid().ToString("N"));
        var first = new LocalSignIn(profile);
        first.Authenticate(ok => Assert.True(ok));
        // There is no game loop here to queue callbacks on, so post runs each action at once.
        var api = new ServerApi(server.ClientSettings(), server.Http, first, post: a => a(), log: _ => { });
        var nick = LoopbackServer.NewNickname('s');
        var device = LoopbackServer.NewDeviceId();
        Assert.Equal(RegisterOutcome.Registered, await api.RegisterAsync(nick, device));

        // The next run of the game reads the same account file.
        var again = new LocalSignIn(profile);
        again.Authenticate(ok => Assert.True(ok));
        var later = new ServerApi(server.ClientSettings(), server.Http, again, post: a => a(), log: _ => { });

        // Only the profile folder links the two clients, so a match proves that the second sign-in
        // produced the same id.
        Assert.Equal(new AccountLookup(LookupOutcome.Known, nick, device), await later.LookupUserAsync());
    }

    /// <summary>
    /// The id is fixed, so this account is shared by whatever uses the debug client on this server.
    /// A second test registering through it would meet an account that already exists.
    /// </summary>
    [Fact]
    public async Task A_debug_build_registers_and_saves_under_the_fixed_test_id()
    {
        var debug = server.DebugClient();
        var nick = LoopbackServer.NewNickname('d');
        var device = LoopbackServer.NewDeviceId();

        Assert.Equal(RegisterOutcome.Registered, await debug.RegisterAsync(nick, device));
        // Entries are written as key║value◙, so "level║3◙" holds one integer and must come back
        // unchanged below.
        Assert.True(await debug.SaveDataAsync(new SavePayload("level║3◙", "", "nick║" + nick + "◙", nick + "◙0◙3◙0◙0◙0◙0")));

        // A release build signed in as that id sees the same account and save.
        var release = server.Client(ServerSettings.DefaultTestId);
        Assert.Equal(new AccountLookup(LookupOutcome.Known, nick, device), await release.LookupUserAsync());
        Assert.Equal("level║3◙", (await release.LoadDataAsync())?.IntData);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_nickname_another_account_holds_is_refused_with_the_taken_marker(bool otherCase)
    {
        var holder = await server.RegisteredPlayerAsync(LoopbackServer.NewNickname('a'));
        var newcomer = server.Client(LoopbackServer.NewPlayerId());
        // Nicknames must be unique regardless of case, so the upper-case spelling is refused as
        // well.
        var wanted = otherCase ? holder.Nickname.ToUpperInvariant() : holder.Nickname;

        Assert.Equal(RegisterOutcome.NicknameTaken, await newcomer.RegisterAsync(wanted, LoopbackServer.NewDeviceId()));

        Assert.Equal(LookupOutcome.Unknown, (await newcomer.LookupUserAsync()).Outcome);
        // The holder keeps the nickname in its first spelling, along with its device.
        Assert.Equal(new AccountLookup(LookupOutcome.Known, holder.Nickname, holder.DeviceId), await holder.Api.LookupUserAsync());
    }

    [Fact]
    public async Task Two_players_registering_one_free_nickname_at_once_leave_exactly_one_owner()
    {
        var nick = LoopbackServer.NewNickname('r');
        // ToArray is needed: a lazy query would create new clients with new ids on the second
        // enumeration, and the lookups would ask about other players.
        var players = Enumerable.Range(0, 8).Select(_ => server.Client(LoopbackServer.NewPlayerId())).ToArray();

        var outcomes = await Task.WhenAll(players.Select(p => p.RegisterAsync(nick, LoopbackServer.NewDeviceId())));

        Assert.Equal(1, outcomes.Count(o => o == RegisterOutcome.Registered));
        var lookups = await Task.WhenAll(players.Select(p => p.LookupUserAsync()));
        var owners = lookups.Where(l => l.Outcome == LookupOutcome.Known).ToList();
        Assert.Single(owners);
        Assert.Equal(nick, owners[0].Nickname);
        // WhenAll keeps the order of its tasks, so position i is the same player in both arrays.
        // If outcomes[3] is Registered, lookups[3] must be the known account; this rules out
        // telling one player yes while storing another.
        Assert.Equal(LookupOutcome.Known, lookups[Array.IndexOf(outcomes, RegisterOutcome.Registered)].Outcome);
    }

    [Fact]
    public async Task Adopting_the_save_on_a_new_device_moves_the_saving_right_there()
    {
        var player = await server.RegisteredPlayerAsync();
        var newDevice = LoopbackServer.NewDeviceId();

        Assert.True(await player.Api.UpdateUserInfoAsync(newDevice));

        var check = await player.Api.CheckUserAsync();
        Assert.True(ServerProtocol.IsRegisteredDevice(check, newDevice));
        // Both sides are checked, because the change must also take the right away from the old
        // device.
        Assert.False(ServerProtocol.IsRegisteredDevice(check, player.DeviceId));
        Assert.Equal(newDevice, (await player.Api.LookupUserAsync()).DeviceId);
    }

    /// <summary>
    /// The account must exist before its device can change; the call must neither report success
    /// nor create the account.
    /// </summary>
    [Fact]
    public async Task A_device_change_for_an_account_the_server_does_not_hold_is_not_reported_as_done()
    {
        var stranger = server.Client(LoopbackServer.NewPlayerId());

        Assert.False(await stranger.UpdateUserInfoAsync(LoopbackServer.NewDeviceId()));
        Assert.Equal("", await stranger.CheckUserAsync());
    }

    /// <summary>
    /// Removes everything from a "&lt;" to the next "&gt;"; a "&lt;" that is never closed stays in
    /// the text.
    /// </summary>
    private static string Untagged(string text) => System.Text.RegularExpressions.Regex.Replace(text, "<[^>]*>", "");
}
