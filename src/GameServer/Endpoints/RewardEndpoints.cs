/*
 * Serves the gift and coupon lists as ready-made bytes from Answers, and handles the ranking
 * reward an account holds. Reading the reward with get_user_rank.php changes nothing;
 * update_user_rank.php is the call that clears it. The store's answer to that call decides between
 * Success and Failure, so the claim is settled there and not by an earlier read.
 */
using System.Globalization;
using IdleAngel.GameServer.Protocol;
using IdleAngel.GameServer.Services;
using IdleAngel.GameServer.Storage;

namespace IdleAngel.GameServer.Endpoints;

internal static class RewardEndpoints
{
    public static void MapRewardEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapScript("gift.php", async (Answers answers, CancellationToken ct) => Reply.Bytes(await answers.GiftList.GetAsync(ct)));

        app.MapScript("coupon.php", async (Answers answers, CancellationToken ct) => Reply.Bytes(await answers.CouponList.GetAsync(ct)));

        app.MapScript("get_user_rank.php", async (HttpRequest req, IGameStore store, CancellationToken ct) =>
        {
            var f = await Fields.ReadAsync(req, ct);
            var account = await store.FindAccountAsync(f.GoogleId(), ct);
            // An unknown account is answered with 0, the same as an account whose reward rank is
            // 0, so the client cannot tell the two apart.
            return Reply.Text((account?.RewardRank ?? 0).ToString(CultureInfo.InvariantCulture));
        });

        // "성공" only for the claim that cleared a reward still held; a repeat is told "실패".
        app.MapScript("update_user_rank.php", async (HttpRequest req, IGameStore store, CancellationToken ct) =>
        {
            var f = await Fields.ReadAsync(req, ct);
            return Reply.Text(await store.ClearRewardRankAsync(f.GoogleId(), ct) ? AccountEndpoints.Success : AccountEndpoints.Failure);
        });
    }
}
