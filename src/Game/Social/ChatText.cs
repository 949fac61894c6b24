using System.Globalization;
using System.Text;

namespace IdleAngel.Game.Social;

/// <summary>
/// The chat's text rules: the colour and badge of a stage rank, the reserved characters, the
/// line a message shows as, and the cleaning that keeps typed markup from restyling the chat.
/// </summary>
public static class ChatText
{
    /// <summary>The longest message the server takes.</summary>
    public const int MaxLength = 80;

    public const string NameColor = "AFFFFB";
    public const string NoticeColor = "FF0078";
    public const string NoticeRank = "-1";

    public const string EmptyNotice = "내용을 입력해주세요.";
    public const string ReservedNotice = "#, @, <br/>은 입력할 수 없습니다.";
    public const string BannedNotice = "도배 행위로 채팅이 제한된 상태입니다.";
    public const string WordNotice = "이쁘고 고운 말을 사용해주세요.";
    public const string BanStartNotice = "도배 행위로 3분간 채팅이 제한됩니다.";
    public const string TooLongNotice = "채팅은 80자까지 입력할 수 있습니다.";
    public const string NoNicknameNotice = "닉네임 설정을 해주세요.";
    public const string MaintenanceText = "서버 안정화 작업중입니다. 잠시만 기다려주세요.";
    public const string DisconnectedText = "인터넷 연결이 끊겼습니다.";

    /// <summary>The stage rank as a number, or null for "-", empty or anything else.</summary>
    public static int? RankNumber(string? rank) =>
        int.TryParse(rank, NumberStyles.None, CultureInfo.InvariantCulture, out var r) && r >= 1 ? r : null;

    /// <summary>The message colour of a stage rank, six hexadecimal digits.</summary>
    public static string ColorOf(string? rank) => RankNumber(rank) switch
    {
        null => "A2A2A2",
        <= 3 => "FFFF00",
        <= 10 => "00FFFF",
        <= 100 => "5BFFA7",
        <= 1000 => "FFC200",
        _ => "A2A2A2",
    };

    /// <summary>The rank badge: [★2위★] for ranks 1 to 3, [57위] otherwise, [-위] without a rank.</summary>
    public static string Badge(string? rank)
    {
        var shown = string.IsNullOrEmpty(rank) ? "-" : rank;
        return RankNumber(rank) is <= 3 ? "[★" + shown + "위★]" : "[" + shown + "위]";
    }

    /// <summary>A message as the chat shows it: the badge in the rank's colour, the nickname in brackets, the text.</summary>
    public static string Line(string? rank, string nickname, string message) =>
        "<color=#" + ColorOf(rank) + ">" + Badge(rank) + "</color> <color=#" + NameColor + "><" + nickname + "></color> " + message;

    /// <summary>"*", "@" and "&lt;br/&gt;" would cut the log's lines and fields apart; "#" may be sent.</summary>
    public static bool HasReserved(string text) =>
        text.Contains('*') || text.Contains('@') || text.Contains("<br/>", StringComparison.Ordinal);

    /// <summary>The first listed word found anywhere in the text (plain, case-sensitive), or null.</summary>
    public static string? FindListedWord(string text, string[] words)
    {
        foreach (var w in words)
        {
            if (w.Length > 0 && text.Contains(w, StringComparison.Ordinal))
                return w;
        }
        return null;
    }

    /// <summary>
    /// The message as every player will see it: tags, stray angle brackets and control characters
    /// removed, as the server does, so the sender's own echo shows the same text as everyone's log.
    /// </summary>
    public static string Clean(string text)
    {
        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                var end = text.IndexOfAny(['<', '>'], i + 1);
                if (end > i && text[end] == '>')
                {
                    i = end + 1; // a whole tag
                    continue;
                }
                i++;
                continue;
            }
            if (c == '>' || char.IsControl(c) || c is '\u2028' or '\u2029')
            {
                i++;
                continue;
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString().Trim();
    }
}
