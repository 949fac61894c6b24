using IdleAngel.GameServer.Protocol;
using IdleAngel.GameServer.Services;
using IdleAngel.GameServer.Storage;

namespace IdleAngel.GameServer.Endpoints;

internal static class ChatEndpoints
{
    public static void MapChatEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapScript("im_chat.php", (ChatService chat) => Reply.Bytes(chat.Answer));

        app.MapScript("chatUp.php", async (HttpRequest req, IGameStore store, ChatService chat, FloodGuard flood, GameServerSettings settings, CancellationToken ct) =>
        {
            var f = await Fields.ReadAsync(req, ct);
            var name = f.Nickname();
            var rank = f.Text("rank", 11);
            if (!(rank is "" or "-" or "-1" || (rank.Length <= 9 && Check.AllDigits(rank) && rank[0] != '0')))
                throw new ProtocolException("field 'rank' must be a rank, \"-\" or empty");
            var max = settings.Chat.MaxMessageLength;
            var raw = f.Text("content", max * 4);
            if (raw.Contains('@'))
                throw new ProtocolException("field 'content' may not hold @");
            var content = Check.StripRichText(raw);
            if (content.Length == 0)
                throw new ProtocolException("field 'content' is empty");
            if (content.Length > max)
                throw new ProtocolException($"field 'content' is longer than {max} characters");
            // The game takes any answer that holds its server's domain name for the hosting's
            // error page: one such message would show every player the maintenance notice.
            if (ServerDomains(req, settings).Any(d => content.Contains(d, StringComparison.Ordinal)))
                throw new ProtocolException("field 'content' may not hold the server's domain name");
            var color = Check.Color(f.Text("color_code", 6), "color_code");
            var account = await store.FindAccountAsync(f.GoogleId(), ct);
            if (account is null || account.Nickname != name)
                throw new ProtocolException("name is not the nickname of this google_id");
            if (flood.TryAcquire(account.Id) is { } seconds)
                return Results.Text($"chat flood limit: wait {seconds} s", Reply.TextType, statusCode: StatusCodes.Status429TooManyRequests);
            // A client's "-1" is its own announcement, never an operator's notice.
            var line = rank == "-1"
                ? ChatService.AnnouncementLine(color, name, content)
                : ChatService.PlayerLine(rank, color, name, content);
            await chat.PostAsync(line, ct);
            return Reply.Text(AccountEndpoints.Success);
        });
    }

    /// <summary>The configured domain name and the one the game derives from the host it called:
    /// the host without its first label, or the whole host when only a top-level label would be
    /// left; nothing for an IP address or a single-label host.</summary>
    internal static IEnumerable<string> ServerDomains(HttpRequest req, GameServerSettings settings)
    {
        if (settings.ServerDomain.Length > 0)
            yield return settings.ServerDomain;
        var host = req.Host.Host.ToLowerInvariant();
        if (System.Net.IPAddress.TryParse(host.Trim('[', ']'), out _))
            yield break;
        var dot = host.IndexOf('.');
        if (dot < 0)
            yield break;
        var rest = host[(dot + 1)..];
        yield return rest.Contains('.') ? rest : host;
    }
}
