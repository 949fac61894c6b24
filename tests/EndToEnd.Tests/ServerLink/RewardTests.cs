/*
 * Gifts, coupons and the daily settlement are set up with operator commands against the running
 * server's database, then read through the game client. The server returns whole tables, and the
 * ServerProtocol helpers pick out what concerns one player or one code. Because the tests share
 * that database, their codes contain a fresh nickname to keep them apart. The settlement test also
 * depends on no other test in this class uploading scores.
 */
using IdleAngel.Game.ServerLink;
using StoredCoupon = IdleAngel.GameServer.Storage.Coupon;

namespace IdleAngel.EndToEnd.Tests.ServerLink;

/// <summary>"gift.php", "coupon.php", "get_user_rank.php" and "update_user_rank.php", filled the
/// way the operator fills them.</summary>
public sealed class RewardTests(LoopbackServer server) : IClassFixture<LoopbackServer>
{
    [Fact]
    public async Task The_gift_box_shows_gifts_for_everyone_and_for_this_player_until_claimed()
    {
        var player = await server.RegisteredPlayerAsync();
        var other = await server.RegisteredPlayerAsync();
        var tag = player.Nickname;
        await server.OperatorAsync("gift", "add", "--kind", "0", "--count", "300", "--title", "점검 보상 " + tag, "--to", "$all", "--code", "all-" + tag);
        await server.OperatorAsync("gift", "add", "--kind", "3", "--count", "2000000000", "--title", "개인 선물", "--to", player.Nickname, "--code", "own-" + tag);
        await server.OperatorAsync("gift", "add", "--kind", "4", "--count", "5", "--title", "남의 선물", "--to", other.Nickname, "--code", "other-" + tag);

        var body = await player.Api.GetGiftsAsync();

        // Gifts left by other tests are filtered out by the tag. The code 00000 is let through as
        // well, since the server offers that gift without any command here adding it.
        var shown = ServerProtocol.GiftsFor(body, player.Nickname, "").Where(g => g.Code.EndsWith(tag, StringComparison.Ordinal) || g.Code == "00000");
        // Both sides are in ordinal order of code, so the test does not depend on the order in
        // which the server lists gifts. The gift for the other player must be missing.
        Assert.Equal(
            [
                new GiftRecord("00000", 6, 1, "신규유저 SS급 장비 상자", "$all"),
                new GiftRecord("all-" + tag, 0, 300, "점검 보상 " + tag, "$all"),
                new GiftRecord("own-" + tag, 3, 2_000_000_000, "개인 선물", player.Nickname),
            ],
            shown.OrderBy(g => g.Code, StringComparer.Ordinal));
        // Claimed codes form one string in which the prefix stands before each code. With 00000
        // and the own gift claimed, only the gift for everyone remains.
        var claimed = ServerProtocol.GiftCodePrefix + "00000" + ServerProtocol.GiftCodePrefix + "own-" + tag;
        Assert.Equal(["all-" + tag], ServerProtocol.GiftsFor(await player.Api.GetGiftsAsync(), player.Nickname, claimed)
            .Select(g => g.Code).Where(c => c.EndsWith(tag, StringComparison.Ordinal) || c == "00000"));
        // This reads the body fetched by the first player, so the answer holds everybody's gifts
        // and the selection by nickname happens in GiftsFor.
        Assert.Contains(ServerProtocol.GiftsFor(body, other.Nickname, ""), g => g.Code == "other-" + tag);
    }

    [Fact]
    public async Task A_gift_the_operator_removes_leaves_the_box()
    {
        var player = await server.RegisteredPlayerAsync();
        var code = "gone-" + player.Nickname;
        await server.OperatorAsync("gift", "add", "--kind", "1", "--count", "3", "--title", "입장권", "--to", player.Nickname, "--code", code);
        // Seeing the gift first gives its later absence a meaning: the removal caused it.
        Assert.Contains(ServerProtocol.GiftsFor(await player.Api.GetGiftsAsync(), player.Nickname, ""), g => g.Code == code);

        await server.OperatorAsync("gift", "remove", "--code", code);

        Assert.DoesNotContain(ServerProtocol.GiftsFor(await player.Api.GetGiftsAsync(), player.Nickname, ""), g => g.Code == code);
    }

    [Fact]
    public async Task A_coupon_the_operator_adds_is_found_by_its_exact_code_and_gone_once_removed()
    {
        // The id is never registered; reading the coupon table needs no account.
        var api = server.Client(LoopbackServer.NewPlayerId());
        var code = "WELCOME" + LoopbackServer.NewNickname('c');
        await server.OperatorAsync("coupon", "add", "--code", code, "--kind", "2", "--count", "10");
        // This code contains the first one entirely, so a search by substring could return the
        // wrong coupon. It goes straight into the store, not through the operator tool.
        Assert.True(await server.Store.AddCouponAsync(new StoredCoupon("X" + code, 5, 777)));

        var table = await api.GetCouponsAsync();

        Assert.Equal(new CouponRecord(code, 2, 10), ServerProtocol.FindCoupon(table, code));
        Assert.Equal(new CouponRecord("X" + code, 5, 777), ServerProtocol.FindCoupon(table, "X" + code));
        // Without its first letter the code is still the tail of both stored codes, yet it must
        // find nothing.
        Assert.Null(ServerProtocol.FindCoupon(table, code[1..]));

        await server.OperatorAsync("coupon", "remove", "--code", code);
        Assert.Null(ServerProtocol.FindCoupon(await api.GetCouponsAsync(), code));
    }

    [Fact]
    public async Task The_daily_settlement_gives_each_scored_player_the_reward_of_their_rank_once()
    {
        var first = await server.RegisteredPlayerAsync();
        var second = await server.RegisteredPlayerAsync();
        var idle = await server.RegisteredPlayerAsync();
        // With 40 against 12 points, and no other scored player on this server, the ranks are
        // exactly 1 and 2.
        await first.Api.PvpRankUpAsync(PvpTests.Record(first.Nickname, 40));
        await second.Api.PvpRankUpAsync(PvpTests.Record(second.Nickname, 12));
        // The idle player does have a record, so the 0 after the settlement comes from the missing
        // score, not from a missing row.
        Assert.Equal(0, await idle.Api.GetPvpScoreAsync(PvpTests.Record(idle.Nickname, 0)));
        Assert.Equal(0, await first.Api.GetUserRankAsync());

        // The fixture turns the scheduled settlement off, so this command alone decides when ranks
        // are handed out.
        await server.OperatorAsync("settle", "--force");

        Assert.Equal((1, 2, 0), (await first.Api.GetUserRankAsync(), await second.Api.GetUserRankAsync(), await idle.Api.GetUserRankAsync()));
        // A new day of matches starts from nothing.
        Assert.Equal(0, await first.Api.GetPvpScoreAsync(PvpTests.Record(first.Nickname, 0)));

        // Marks the first player's reward as taken: their rank reads 0 afterwards, while the
        // second player's 2 stays until they do the same.
        await first.Api.UpdateUserRankAsync();

        Assert.Equal(0, await first.Api.GetUserRankAsync());
        Assert.Equal(2, await second.Api.GetUserRankAsync());
    }
}
