using IdleAngel.GameServer.Protocol;
using IdleAngel.GameServer.Services;
using IdleAngel.GameServer.Storage;

namespace IdleAngel.GameServer.Endpoints;

internal static class ChatEndpoints
{
    public static void MapChatEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapScript("im_chat.php", (ChatService chat) => Reply.Bytes(chat.Answer));

        app.MapScript("chatUp.php", async (HttpContext ctx, IGameStore store, ChatService chat, GameServerSettings settings, CancellationToken ct) =>
        {
            var f = await Fields.ReadAsync(ctx.Request, ct);
            var name = f.Nickname();
            // The client's rank is its own claim: only "-1", its announcement, is taken from it.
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
            if (HoldsDomain(content, settings))
                throw new ProtocolException("field 'content' may not hold the server's domain name");
            // Checked for its form, but the colour comes from the rank the server holds.
            _ = Check.Color(f.Text("color_code", 6), "color_code");
            var account = await store.FindAccountAsync(f.GoogleId(), ct);
            if (account is null || account.Nickname != name)
                throw new ProtocolException("name is not the nickname of this google_id");

            var line = rank == "-1"
                ? ChatService.AnnouncementLine(settings.Chat.NoticeColor, name, content)
                : ChatService.PlayerLine(await store.StageRankAsync(account.Id, settings.Ranking.Rows, ct), name, content);
            var result = await chat.PostAsync(account.Id, ClientAddress.LimitedKey(ctx, settings) ?? "", line, ct);
            return result.Outcome switch
            {
                ChatOutcome.Posted => Reply.Text(AccountEndpoints.Success),
                ChatOutcome.Busy => Refused($"the chat is busy: wait {result.WaitSeconds} s"),
                _ => Refused($"chat flood limit: wait {result.WaitSeconds} s"),
            };
        });
    }

    private static IResult Refused(string reason) => Results.Text(reason, Reply.TextType, statusCode: StatusCodes.Status429TooManyRequests);

    /// <summary>Only the configured name counts: the Host header is the sender's to choose.</summary>
    internal static bool HoldsDomain(string text, GameServerSettings settings) =>
        settings.ServerDomain.Length > 0 && text.Contains(settings.ServerDomain, StringComparison.OrdinalIgnoreCase);
}
