using System.Net;
using System.Threading.RateLimiting;
using IdleAngel.GameServer.Endpoints;
using IdleAngel.GameServer.Protocol;
using IdleAngel.GameServer.Services;
using IdleAngel.GameServer.Storage;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;

namespace IdleAngel.GameServer;

/// <summary>Builds the server: settings, store, services, middleware and the scripts.</summary>
public static class GameServerApp
{
    public const string ConnectionStringName = "GameServer";

    public static GameServerSettings ReadSettings(IConfiguration configuration)
    {
        var settings = new GameServerSettings();
        configuration.GetSection("GameServer").Bind(settings);
        _ = SettlementService.ParseTime(settings.Settlement.Time);
        return settings;
    }

    /// <summary>Makes the configured store (not yet migrated).</summary>
    internal static SqlGameStore CreateStore(IConfiguration configuration, GameServerSettings settings) =>
        StoreFactory.Create(configuration.GetConnectionString(ConnectionStringName), settings.DataDirectory, settings.Sqlite);

    /// <summary>Builds the application; the schema is brought up to date and the chat log loaded
    /// before the first request can arrive.</summary>
    public static async Task<WebApplication> BuildAsync(WebApplicationBuilder builder, TimeProvider? time = null, CancellationToken ct = default)
    {
        var settings = ReadSettings(builder.Configuration);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = settings.Limits.MaxRequestBodyBytes;
            k.AddServerHeader = false;
        });
        builder.Services.Configure<FormOptions>(o =>
        {
            o.ValueLengthLimit = (int)Math.Min(int.MaxValue, settings.Limits.MaxRequestBodyBytes);
            o.ValueCountLimit = 256;
        });

        var store = CreateStore(builder.Configuration, settings);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton<IGameStore>(store);
        builder.Services.AddSingleton(time ?? TimeProvider.System);
        builder.Services.AddSingleton<GameClock>();
        builder.Services.AddSingleton<Answers>();
        builder.Services.AddSingleton<FloodGuard>();
        builder.Services.AddSingleton<ChatService>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<ChatService>());
        builder.Services.AddSingleton<SettlementService>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<SettlementService>());
        AddRateLimits(builder.Services, settings.RateLimit);

        var app = builder.Build();
        try
        {
            await store.MigrateAsync(ct);
            await app.Services.GetRequiredService<ChatService>().LoadAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        app.Use(CollapseLeadingSlashes);
        app.Use(AnswerRefusals);
        app.UseRouting();
        if (settings.RateLimit.Enabled)
            app.UseRateLimiter();
        app.MapClockEndpoints();
        app.MapAccountEndpoints();
        app.MapSaveEndpoints();
        app.MapRankingEndpoints();
        app.MapPvpEndpoints();
        app.MapChatEndpoints();
        app.MapRewardEndpoints();
        return app;
    }

    private static void AddRateLimits(IServiceCollection services, RateLimitSettings rl)
    {
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (ctx, ct) =>
            {
                ctx.HttpContext.Response.ContentType = Reply.TextType;
                await ctx.HttpContext.Response.WriteAsync("too many requests from this address", ct);
            };
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(ctx =>
            {
                var ip = ctx.Connection.RemoteIpAddress ?? IPAddress.None;
                if (ip.IsIPv4MappedToIPv6)
                    ip = ip.MapToIPv4();
                if (rl.ExemptLoopback && IPAddress.IsLoopback(ip))
                    return RateLimitPartition.GetNoLimiter(ip);
                return RateLimitPartition.GetTokenBucketLimiter(ip, _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = Math.Max(1, rl.Burst),
                    TokensPerPeriod = Math.Max(1, rl.PermitsPerSecond),
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
            });
        });
    }

    /// <summary>Some callers join "/valdor/..." to a base address that already ends in "/".</summary>
    private static Task CollapseLeadingSlashes(HttpContext ctx, RequestDelegate next)
    {
        var path = ctx.Request.Path.Value;
        if (path is { Length: > 1 } && path[1] == '/')
            ctx.Request.Path = "/" + path.TrimStart('/');
        return next(ctx);
    }

    /// <summary>A refused or malformed request gets 400 and a one-line reason, never a 500.</summary>
    private static async Task AnswerRefusals(HttpContext ctx, RequestDelegate next)
    {
        try
        {
            await next(ctx);
        }
        catch (Exception e) when (ctx.RequestAborted.IsCancellationRequested && e is OperationCanceledException or IOException)
        {
            // The client went away; nothing was stored for it.
        }
        catch (Exception e) when (!ctx.Response.HasStarted && Refusal(e) is { } refusal)
        {
            ctx.Response.Clear();
            ctx.Response.StatusCode = refusal.Status;
            ctx.Response.ContentType = Reply.TextType;
            await ctx.Response.WriteAsync(refusal.Reason);
        }
    }

    private static (int Status, string Reason)? Refusal(Exception e) => e switch
    {
        ProtocolException p => (StatusCodes.Status400BadRequest, p.Message),
        BadHttpRequestException b => (b.StatusCode, OneLine(b.Message)),
        InvalidDataException d => (StatusCodes.Status400BadRequest, "malformed form: " + OneLine(d.Message)),
        IOException io => (StatusCodes.Status400BadRequest, "request body could not be read: " + OneLine(io.Message)),
        _ => null,
    };

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");
}
