using IdleAngel.GameServer.Endpoints;
using IdleAngel.GameServer.Protocol;
using IdleAngel.GameServer.Storage;
using Microsoft.Extensions.Logging;

namespace IdleAngel.GameServer.Services;

/// <summary>
/// The request limits: per account for the scripts that name one, per address for the rest, so
/// players behind one address (an office, a carrier's NAT, a proxy) do not share one allowance
/// for their own account's requests, and the chat poll, which names nobody, is sized for a crowd.
/// The counts are shared by every server process on the database.
/// </summary>
internal sealed class RequestLimits
{
    /// <summary>The scripts whose requests carry the player's "google_id".</summary>
    private static readonly HashSet<string> AccountScripts = new(StringComparer.OrdinalIgnoreCase)
    {
        "/valdor/smart_user.php", "/valdor/check_user.php", "/valdor/save_data.php", "/valdor/load_data.php",
        "/valdor/update_user_info.php", "/valdor/rankUp.php", "/valdor/pvp_my_score.php", "/valdor/pvp_rankUp.php",
        "/valdor/chatUp.php", "/valdor/get_user_rank.php", "/valdor/update_user_rank.php",
    };

    private readonly GameServerSettings _settings;
    private readonly SharedLimiter _limiter;
    private volatile int _processes = 1;
    private long _lastWarning;

    public RequestLimits(IGameStore store, GameServerSettings settings, GameClock clock, ILogger<RequestLimits> log)
    {
        _settings = settings;
        _limiter = new SharedLimiter(
            1000L * Math.Max(1, settings.RateLimit.WindowSeconds), () => clock.UnixMs, () => _processes,
            store.ReserveAsync,
            e =>
            {
                // Once a minute is enough to say the database is failing.
                var now = clock.UnixMs;
                var last = Interlocked.Read(ref _lastWarning);
                if (now - last > 60_000 && Interlocked.CompareExchange(ref _lastWarning, now, last) == last)
                    log.LogWarning(e, "Request limits could not reach the database; admitting meanwhile");
            });
    }

    /// <summary>Server processes sharing the database, this one included; kept by <see cref="Housekeeping"/>.</summary>
    public int Processes
    {
        get => _processes;
        set => _processes = Math.Max(1, value);
    }

    public long Window => _limiter.Window;

    public void Sweep() => _limiter.Sweep();

    public async Task InvokeAsync(HttpContext ctx, RequestDelegate next)
    {
        var rl = _settings.RateLimit;
        var ip = ClientAddress.Of(ctx);
        if (!rl.Enabled || ClientAddress.IsExempt(ip, _settings))
        {
            await next(ctx);
            return;
        }
        var account = AccountScripts.Contains(ctx.Request.Path.Value ?? "") ? await AccountOf(ctx) : null;
        var (key, limit, whose) = account is not null
            ? ("a:" + account, rl.AccountRequests, "this account")
            : ("ip:" + ClientAddress.Key(ip), rl.AddressRequests, "this address");
        if (!await _limiter.TryAcquireAsync(key, limit, ctx.RequestAborted))
        {
            ctx.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            ctx.Response.ContentType = Reply.TextType;
            await ctx.Response.WriteAsync($"too many requests for {whose}: at most {limit} in {rl.WindowSeconds} s");
            return;
        }
        await next(ctx);
    }

    /// <summary>The account a request names; a request whose fields cannot be read counts against its address.</summary>
    private static async Task<string?> AccountOf(HttpContext ctx)
    {
        try
        {
            var id = (await Fields.ReadAsync(ctx.Request, ctx.RequestAborted)).Optional("google_id");
            return id is not null && Check.IsGoogleId(id) ? id : null;
        }
        catch (ProtocolException)
        {
            return null;
        }
    }
}
