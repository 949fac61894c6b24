/*
 * Checks the pure text rules of the chat without a scene: rank colours and badges, reserved
 * characters, removal of markup, and the search for listed words.
 */
using IdleAngel.Game.Social;

namespace IdleAngel.Game.Tests.Social;

public sealed class ChatTextTests
{
    /// <summary>
    /// The rows sit on the edges of the colour bands: up to 3, 10, 100 and 1000, then grey beyond.
    /// An empty rank is treated like the dash.
    /// </summary>
    [Theory]
    [InlineData("1", "FFFF00", "[★1위★]")]
    [InlineData("3", "FFFF00", "[★3위★]")]
    [InlineData("4", "00FFFF", "[4위]")]
    [InlineData("10", "00FFFF", "[10위]")]
    [InlineData("11", "5BFFA7", "[11위]")]
    [InlineData("100", "5BFFA7", "[100위]")]
    [InlineData("101", "FFC200", "[101위]")]
    [InlineData("1000", "FFC200", "[1000위]")]
    [InlineData("1001", "A2A2A2", "[1001위]")]
    [InlineData("-", "A2A2A2", "[-위]")]
    [InlineData("", "A2A2A2", "[-위]")]
    public void A_rank_gives_its_colour_and_badge(string rank, string colour, string badge)
    {
        Assert.Equal(colour, ChatText.ColorOf(rank));
        Assert.Equal(badge, ChatText.Badge(rank));
    }

    [Fact]
    public void Rank_two_saying_hello_shows_the_starred_badge_in_yellow_then_the_nickname_in_light_cyan()
    {
        Assert.Equal("<color=#FFFF00>[★2위★]</color> <color=#AFFFFB><천사></color> hello", ChatText.Line("2", "천사", "hello"));
    }

    /// <summary>
    /// The self-closing break is reserved but the plain one is not; that one is left to markup
    /// removal.
    /// </summary>
    [Theory]
    [InlineData("#해시 태그", false)]
    [InlineData("별*표", true)]
    [InlineData("메일@주소", true)]
    [InlineData("줄<br/>바꿈", true)]
    [InlineData("<br>", false)]
    public void Only_star_at_and_the_line_break_are_reserved(string text, bool reserved) =>
        Assert.Equal(reserved, ChatText.HasReserved(text));

    /// <summary>
    /// A lone angle bracket is dropped without taking the text after it, and spaces are trimmed at
    /// the ends but kept inside. U+2028, a Unicode line separator, goes the same way as tabs and
    /// newlines.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>빨강</color> <b>굵게</b> <size=80>크게</size>", "빨강 굵게 크게")]
    [InlineData("하트 <3", "하트 3")]
    [InlineData("c>d", "cd")]
    [InlineData("탭\t줄\n끝\u2028", "탭줄끝")]
    [InlineData("  가 나 ", "가 나")]
    [InlineData("1+1=2 & 100% ?/#~", "1+1=2 & 100% ?/#~")]
    public void Typed_markup_and_control_characters_are_removed_as_the_server_does(string typed, string sent) =>
        Assert.Equal(sent, ChatText.Clean(typed));

    [Fact]
    public void The_word_list_is_comma_separated_entries_of_one_to_nine_characters_without_repeats()
    {
        // An empty entry, such as one from a trailing comma, would be found in every message, so
        // the minimum length of 1 matters.
        var words = ChatWords.BanString.Split(',');
        Assert.All(words, w => Assert.InRange(w.Length, 1, 9));
        Assert.Equal(words.Length, words.Distinct(StringComparer.Ordinal).Count());
    }

    /// <summary>
    /// Matching is by substring, so an entry that is too short would also hit the harmless words in
    /// the false rows.
    /// </summary>
    [Theory]
    [InlineData("이 개새끼야", true)]
    [InlineData("whatthefuckman", true)]
    [InlineData("시발점에서 출발", false)]
    [InlineData("보지 마세요", false)]
    [InlineData("성기사 모집합니다", false)]
    [InlineData("FuCk", false)]
    public void A_listed_word_is_found_inside_longer_text_case_sensitively(string text, bool found) =>
        Assert.Equal(found, ChatText.FindListedWord(text, ChatWords.Words) is not null);
}
