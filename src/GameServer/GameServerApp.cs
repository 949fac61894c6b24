using System.Net;
using IdleAngel.GameServer.Endpoints;
using IdleAngel.GameServer.Protocol;
using IdleAngel.GameServer.Services;
using IdleAngel.GameServer.Storage;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;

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
        _ = ClientAddress.ParseProxies(settings.TrustedProxies);
        _ = Check.Color(settings.Chat.NoticeColor, "Chat:NoticeColor");
        settings.ServerDomain = settings.ServerDomain.Trim();
        return settings;
    }

    /// <summary>
    /// Why the server may not serve on <paramref name="urls"/>, or null. Beyond loopback the
    /// players reach it by a name, and without <see cref="GameServerSettings.ServerDomain"/> a chat
    /// line holding that name would put every one of them on the maintenance screen.
    /// </summary>
    public static string? ListenProblem(IEnumerable<string> urls, GameServerSettings settings)
    {
        if (settings.ServerDomain.Length > 0)
            return null;
        var open = urls.FirstOrDefault(u => !IsLoopbackUrl(u));
        return open is null ? null
            : $"GameServer:ServerDomain is not set, but the server would listen on {open}. Set it to the domain name "
              + "the game's build knows for its server: the host of its base address without the first label "
              + "(idleangel.example for https://game.idleangel.example/). Chat text holding that name is refused, "
              + "because the game shows its maintenance screen for any answer that holds it.";
    }

    /// <summary>The addresses the configuration asks Kestrel for; none means its default, localhost.</summary>
    public static IEnumerable<string> ConfiguredUrls(IConfiguration configuration)
    {
        foreach (var u in (configuration["urls"] ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            yield return u;
        foreach (var key in new[] { "http_ports", "https_ports" })
        {
            foreach (var port in (configuration[key] ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                yield return "http://*:" + port;
        }
        foreach (var endpoint in configuration.GetSection("Kestrel:Endpoints").GetChildren())
        {
            if (endpoint["Url"] is { Length: > 0 } url)
                yield return url;
        }
    }

    private static bool IsLoopbackUrl(string url)
    {
        // "http://+:80" and "http://*:80" are not URIs; they mean every interface.
        var rest = url.Contains("://", StringComparison.Ordinal) ? url[(url.IndexOf("://", StringComparison.Ordinal) + 3)..] : url;
        var host = rest.StartsWith('[') ? rest[..(rest.IndexOf(']') + 1)] : rest.Split(':', '/')[0];
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            return true;
        return IPAddress.TryParse(host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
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
        // Through a factory, so the container disposes the store with the server: its connections
        // must not outlive it.
        builder.Services.AddSingleton<IGameStore>(_ => store);
        builder.Services.AddSingleton(time ?? TimeProvider.System);
        builder.Services.AddSingleton<GameClock>();
        builder.Services.AddSingleton<Answers>();
        builder.Services.AddSingleton<ChatService>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<ChatService>());
        builder.Services.AddSingleton<SettlementService>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<SettlementService>());
        builder.Services.AddSingleton<RequestLimits>();
        builder.Services.AddSingleton<Housekeeping>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<Housekeeping>());
        builder.Services.Configure<ForwardedHeadersOptions>(o => TrustProxies(o, settings.TrustedProxies));

        var app = builder.Build();
        try
        {
            // Taken at once, so the container owns the store even when start-up fails.
            _ = app.Services.GetRequiredService<IGameStore>();
            await store.MigrateAsync(ct);
            await app.Services.GetRequiredService<ChatService>().LoadAsync(ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        app.Use(CollapseLeadingSlashes);
        // With no proxy listed the middleware would believe any sender, so it is left out.
        var (proxies, networks) = ClientAddress.ParseProxies(settings.TrustedProxies);
        if (proxies.Count + networks.Count > 0)
            app.UseForwardedHeaders();
        app.Use(AnswerRefusals);
        app.Use(app.Services.GetRequiredService<RequestLimits>().InvokeAsync);
        app.UseRouting();
        app.MapClockEndpoints();
        app.MapAccountEndpoints();
        app.MapSaveEndpoints();
        app.MapRankingEndpoints();
        app.MapPvpEndpoints();
        app.MapChatEndpoints();
        app.MapRewardEndpoints();
        return app;
    }

    /// <summary>Only the configured proxies may name the client; the client address is then the
    /// last one in X-Forwarded-For that is not itself a trusted proxy.</summary>
    private static void TrustProxies(ForwardedHeadersOptions o, string setting)
    {
        o.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
        o.ForwardLimit = null;
        o.KnownProxies.Clear();
        o.KnownIPNetworks.Clear();
        var (addresses, networks) = ClientAddress.ParseProxies(setting);
        foreach (var a in addresses)
            o.KnownProxies.Add(a);
        foreach (var n in networks)
            o.KnownIPNetworks.Add(n);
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
