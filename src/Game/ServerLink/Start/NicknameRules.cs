namespace IdleAngel.Game.ServerLink.Start;

/// <summary>What a nickname may be: 2 to 6 characters, ASCII letters, digits and Hangul syllables only.</summary>
public static class NicknameRules
{
    public const string BadCharacters = "특수문자는 포함할 수 없습니다.";
    public const string BadLength = "2~6글자 이내로 입력해주세요.";

    public static bool IsAllowed(char c) => char.IsAsciiLetterOrDigit(c) || c is >= '가' and <= '힣';

    /// <summary>The notice that refuses the nickname, or null when it may be registered.</summary>
    public static string? Problem(string nickname)
    {
        foreach (var c in nickname)
        {
            if (!IsAllowed(c))
                return BadCharacters;
        }
        return nickname.Length is < 2 or > 6 ? BadLength : null;
    }
}
