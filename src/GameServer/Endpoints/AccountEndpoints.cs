using IdleAngel.GameServer.Protocol;
using IdleAngel.GameServer.Services;
using IdleAngel.GameServer.Storage;

namespace IdleAngel.GameServer.Endpoints;

internal static class AccountEndpoints
{
    public const string KnownMarker = "기존유저";
    public const string UnknownAnswer = "신규유저";
    public const string TakenMarker = "중복";
    public const string Success = "성공";
    public const string Failure = "실패";

    public static void MapAccountEndpoints(this IEndpointRouteBuilder app)
    {
        // With "name" this registers, without it looks the account up.
        app.MapScript("smart_user.php", async (HttpRequest req, IGameStore store, GameClock clock, CancellationToken ct) =>
        {
            var f = await Fields.ReadAsync(req, ct);
            if (f.Optional("name") is not null)
            {
                var name = f.Nickname();
                var googleId = f.GoogleId();
                var insideId = f.InsideId();
                var result = await store.RegisterAsync(googleId, name, insideId, clock.UnixMs, ct);
                return Reply.Text(result == RegisterResult.NicknameTaken ? TakenMarker : Success);
            }
            var account = await store.FindAccountAsync(f.GoogleId(), ct);
            return Reply.Text(account is null ? UnknownAnswer : KnownMarker + "@" + account.Nickname + "@" + account.InsideId);
        });

        app.MapScript("check_user.php", async (HttpRequest req, IGameStore store, CancellationToken ct) =>
        {
            var f = await Fields.ReadAsync(req, ct);
            var account = await store.FindAccountAsync(f.GoogleId(), ct);
            return Reply.Text(account?.InsideId ?? "");
        });

        app.MapScript("update_user_info.php", async (HttpRequest req, IGameStore store, CancellationToken ct) =>
        {
            var f = await Fields.ReadAsync(req, ct);
            var googleId = f.GoogleId();
            var insideId = f.InsideId();
            return Reply.Text(await store.SetDeviceAsync(googleId, insideId, ct) ? Success : Failure);
        });
    }
}
