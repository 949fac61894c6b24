/*
 * Answers the game client's account scripts over HTTP with short plain texts. A handler reads the
 * request's fields, makes one call to the game store and turns the result into one of the Korean
 * marker texts or account data. No state is held here between requests, so registration, lookup
 * and device change meet only in the store.
 */
using IdleAngel.GameServer.Protocol;
using IdleAngel.GameServer.Services;
using IdleAngel.GameServer.Storage;

namespace IdleAngel.GameServer.Endpoints;

internal static class AccountEndpoints
{
    /// <summary>
    /// These texts are the wire answers themselves, so rewording one changes what clients receive;
    /// the chat endpoint also replies with Success.
    /// </summary>
    public const string KnownMarker = "기존유저";
    public const string UnknownAnswer = "신규유저";
    public const string TakenMarker = "중복";
    public const string Success = "성공";
    public const string Failure = "실패";

    public static void MapAccountEndpoints(this IEndpointRouteBuilder app)
    {
        // With "name" this registers, without it looks the account up.
        app.MapScript("smart_user.php", async (HttpContext ctx, IGameStore store, GameClock clock, GameServerSettings settings, CancellationToken ct) =>
        {
            var f = await Fields.ReadAsync(ctx.Request, ct);
            if (f.Optional("name") is not null)
            {
                var name = f.Nickname();
                var googleId = f.GoogleId();
                var insideId = f.InsideId();
                // Accounts are free: without this, one address could make as many chat senders as it likes.
                var address = ClientAddress.LimitedKey(ctx, settings);
                var a = settings.Accounts;
                // The window slides with the clock: 60 minutes puts its start 3,600,000 ms before
                // now. The long literal keeps the product out of int range limits. Without an
                // address key no limit is passed.
                var limit = address is null ? null : new NewAccountLimit(address, a.NewPerAddress, clock.UnixMs - 60_000L * a.NewWindowMinutes);
                return await store.RegisterAsync(googleId, name, insideId, clock.UnixMs, limit, ct) switch
                {
                    RegisterResult.NicknameTaken => Reply.Text(TakenMarker),
                    RegisterResult.TooManyNewAccounts => Results.Text($"too many new accounts from this address: at most {a.NewPerAddress} in {a.NewWindowMinutes} min",
                        Reply.TextType, statusCode: StatusCodes.Status429TooManyRequests),
                    _ => Reply.Text(Success),
                };
            }
            var account = await store.FindAccountAsync(f.GoogleId(), ct);
            // A known account answers in three parts split by @, marker, nickname, then inside id;
            // an unknown one gets a bare marker without @.
            return Reply.Text(account is null ? UnknownAnswer : KnownMarker + "@" + account.Nickname + "@" + account.InsideId);
        });

        app.MapScript("check_user.php", async (HttpRequest req, IGameStore store, CancellationToken ct) =>
        {
            var f = await Fields.ReadAsync(req, ct);
            var account = await store.FindAccountAsync(f.GoogleId(), ct);
            // An unknown account gives empty text here, not UnknownAnswer.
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
