namespace IdleAngel.GameServer.Endpoints;

internal static class Reply
{
    public const string TextType = "text/plain; charset=utf-8";

    public static IResult Text(string body) => Results.Text(body, TextType);

    public static IResult Bytes(byte[] body) => Results.Bytes(body, TextType);

    /// <summary>Every script of the game lies under "valdor/"; each accepts GET and POST alike.</summary>
    public static RouteHandlerBuilder MapScript(this IEndpointRouteBuilder app, string script, Delegate handler) =>
        app.MapMethods("/valdor/" + script, [HttpMethods.Get, HttpMethods.Post], handler);
}
