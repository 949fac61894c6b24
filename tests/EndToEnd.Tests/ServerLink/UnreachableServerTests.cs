/*
 * Sends the game's requests to a loopback port that either refuses the connection or accepts it
 * and stays silent, and checks the failure value each one returns. The requests start together and
 * are awaited together, so the whole test takes about one deadline. Both the HTTP client and the
 * server settings get the same short timeout, since requests take their limit from one or the
 * other.
 */
using System.Net;
using System.Net.Sockets;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;

namespace IdleAngel.EndToEnd.Tests.ServerLink;

/// <summary>
/// The real client against a loopback port where no game server answers: every script fails the
/// way the game expects, quickly, and nothing throws.
/// </summary>
public sealed class UnreachableServerTests
{
    public enum Fault
    {
        /// <summary>Nothing listens on the port.</summary>
        Refused,

        /// <summary>Something accepts the connection and never answers.</summary>
        Silent,
    }

    [Theory]
    [InlineData(Fault.Refused)]
    [InlineData(Fault.Silent)]
    public async Task Every_request_fails_as_the_game_expects_without_throwing(Fault fault)
    {
        // Port 0 lets the system choose a free port. It has to be read while the listener runs,
        // because a stopped listener no longer reports the port it was given.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Stopping frees the port, so connections are refused. In the silent case the listener
        // keeps running but never accepts: the system completes the connection, and only the
        // timeout ends the request.
        if (fault == Fault.Refused)
            listener.Stop();
        var timeout = TimeSpan.FromMilliseconds(300);
        using var http = new DesktopHttpClient(plainTimeout: timeout, log: _ => { });
        var settings = new ServerSettings { BaseAddress = $"http://127.0.0.1:{port}/", TimedRequestTimeout = timeout };
        var api = new ServerApi(settings, http, new LoopbackServer.FixedSignIn(LoopbackServer.NewPlayerId()), post: a => a(), log: _ => { });
        var started = DateTime.UtcNow;

        // None of the calls is awaited yet. Thirteen requests in a row at 300 ms each would take
        // 3.9 seconds and miss the three-second limit below.
        var version = api.UpdateCheckAsync();
        var lookup = api.LookupUserAsync();
        var register = api.RegisterAsync("ab", "dev");
        var check = api.CheckUserAsync();
        var save = api.SaveDataAsync(new SavePayload("", "", "", "ab◙0◙1◙0◙0◙0◙0"));
        var load = api.LoadDataAsync();
        var chat = api.GetChatLogAsync();
        var stage = api.GetStageRankingAsync();
        var score = api.GetPvpScoreAsync(PvpTests.Record("ab", 0));
        var gifts = api.GetGiftsAsync();
        var rank = api.GetUserRankAsync();
        var coupons = api.GetCouponsAsync();
        var clock = api.GetClockAsync();
        // WhenAll rethrows if a request threw, which is the check for "without throwing"; the
        // awaits below only read finished results.
        await Task.WhenAll(version, lookup, register, check, save, load, chat, stage, score, gifts, rank, coupons, clock);

        Assert.False((await version).Reached);
        Assert.Equal(LookupOutcome.Failed, (await lookup).Outcome);
        // A registration without an answer is a failure: the nickname is not kept.
        Assert.Equal(RegisterOutcome.Failed, await register);
        Assert.Equal("", await check);
        Assert.False(await save);
        Assert.Null(await load);
        Assert.Equal(ChatOutcome.Failed, (await chat).Outcome);
        Assert.Empty((await stage).Rows);
        Assert.Null(await score);
        // The parsers also have to cope with the answer of a failed request.
        Assert.Empty(ServerProtocol.ParseGifts(await gifts));
        // Null means no answer, unlike the 0 a reachable server gives a player without a rank.
        Assert.Null(await rank);
        Assert.Null(ServerProtocol.FindCoupon(await coupons, "ANY"));
        Assert.Null((await clock).Clock);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(3), "the requests should end at their deadline");
    }
}
