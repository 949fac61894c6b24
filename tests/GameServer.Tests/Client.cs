using System.Net;

namespace IdleAngel.GameServer.Tests;

/// <summary>Requests and readings as the game makes them.</summary>
internal static class Client
{
    public static string Q(string v) => WebUtility.UrlEncode(v);

    public static async Task RegisterAsync(TestServer s, string googleId, string nick, string device = "ABCdef012345")
    {
        var body = await s.GetTextAsync($"valdor/smart_user.php?name={Q(nick)}&google_id={Q(googleId)}&inside_id={device}");
        Assert.Equal("성공", body);
    }

    public static Dictionary<string, string> StageUpload(string googleId, string nick, int stage, int damageLevel, int level = 10) => new()
    {
        ["name"] = nick,
        ["stage"] = stage.ToString(),
        ["stage_rank"] = stage + damageLevel.ToString("D5"),
        ["sword_index"] = "3",
        ["sword_up_count"] = "1",
        ["ring_index"] = "-1",
        ["ring_up_count"] = "0",
        ["pendant_index"] = "2",
        ["pendant_up_count"] = "4",
        ["earring_index"] = "5",
        ["earring_up_count"] = "6",
        ["level"] = level.ToString(),
        ["skin_index"] = "1",
        ["google_id"] = googleId,
    };

    public static Dictionary<string, string> PvpUpload(string googleId, string nick, int score, int playTime = 3600) => new()
    {
        ["google_id"] = googleId,
        ["name"] = nick,
        ["level"] = "12",
        ["total_damage"] = "1.234568E15",
        ["critical_damage"] = "1.5",
        ["critical_per"] = "650",
        ["attack_speed"] = "1.44",
        ["attack_per_level"] = "7",
        ["skill_attack_per1"] = "12.7",
        ["skill_attack_per2"] = "3",
        ["sword_index"] = "3",
        ["sword_up_count"] = "1",
        ["ring_index"] = "-1",
        ["ring_up_count"] = "0",
        ["pendant_index"] = "2",
        ["pendant_up_count"] = "4",
        ["earring_index"] = "5",
        ["earring_up_count"] = "6",
        ["score"] = score.ToString(),
        ["skin_index"] = "2",
        ["score_time"] = score + playTime.ToString("D5"),
    };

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
