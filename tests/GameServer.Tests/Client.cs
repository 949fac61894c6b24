using System.Net;

namespace IdleAngel.GameServer.Tests;

/// <summary>Requests and readings as the game makes them.</summary>
internal static partial class Client
{
    public static string Q(string v) => WebUtility.UrlEncode(v);

    public static async Task RegisterAsync(TestServer s, string googleId, string nick, string device = "ABCdef012345")
    {
        var body = await s.GetTextAsync($"valdor/smart_user.php?name={Q(nick)}&google_id={Q(googleId)}&inside_id={device}");
        Assert.Equal("성공", body);
    }

    /// <summary>The rows of a ranking list: pieces 2 to count - 2.</summary>
    public static string[] Rows(string body)
    {
        var pieces = body.Split('#');
        return pieces.Length < 3 ? [] : pieces[2..^1];
    }

    /// <summary>The client's own-rank search over a list answer; "-" when the player has no row.</summary>
    public static string OwnRank(string body, string nick)
    {
        var before = body.Replace("@" + nick + "@", "|").Split('|')[0];
        var last = before.Split('#')[^1];
        return last.Length == 0 ? "-" : last;
    }

    /// <summary>The chat label's text as the client derives it from the log.</summary>
    public static string ChatText(string body) =>
        (body + "@").Replace("<br/>@", "").Replace("<br/>", "\n").Replace("*", " ").Replace("@", "");
}
