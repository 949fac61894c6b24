/*
 * Checks the script language at two levels. ParseLine turns one line into a ScriptAction, or null
 * when there is nothing to do, and Parse reads a whole script, numbering its lines from 1 and
 * throwing a ScriptException that carries the number of the bad line. Good lines are tested
 * through the first and bad ones through the second, so the numbering is covered too.
 */
using IdleAngel.Game.App.Automation;

namespace IdleAngel.Game.Tests.Automation;

public class ScriptParserTests
{
    /// <summary>
    /// Pairs a line with its action. Verbs ignore case, and quotes mark where a name ends.
    /// Unquoted, hold takes the last word as its seconds, type ends the name at the first space,
    /// and until takes the whole rest as the name with a limit of 30 s. For slide, Seconds holds
    /// the fraction.
    /// </summary>
    public static TheoryData<string, ScriptAction?> GoodLines => new()
    {
        { "", null },
        { "   # a comment", null },
        { "wait 2.5", new ScriptAction(1, ScriptVerb.Wait, Seconds: 2.5) },
        { "WAIT 0", new ScriptAction(1, ScriptVerb.Wait, Seconds: 0) },
        { "tap StartButton", new ScriptAction(1, ScriptVerb.Tap, Name: "StartButton") },
        { "tap 게임 시작", new ScriptAction(1, ScriptVerb.Tap, Name: "게임 시작") },
        { "tap \"say \\\"hi\\\"\"", new ScriptAction(1, ScriptVerb.Tap, Name: "say \"hi\"") },
        { "hold 공격 버튼 1.5", new ScriptAction(1, ScriptVerb.Hold, Name: "공격 버튼", Seconds: 1.5) },
        { "hold \"Skill 1\" 3", new ScriptAction(1, ScriptVerb.Hold, Name: "Skill 1", Seconds: 3) },
        { "type NameInput 천사 님", new ScriptAction(1, ScriptVerb.Type, Name: "NameInput", Text: "천사 님") },
        { "type \"닉네임을 입력하세요\" \" 앞뒤 \"", new ScriptAction(1, ScriptVerb.Type, Name: "닉네임을 입력하세요", Text: " 앞뒤 ") },
        { "back", new ScriptAction(1, ScriptVerb.Back) },
        { "slide BGMSlider 0.25", new ScriptAction(1, ScriptVerb.Slide, Name: "BGMSlider", Seconds: 0.25) },
        { "  dump  \r", new ScriptAction(1, ScriptVerb.Dump) },
        { "until NicknameInput", new ScriptAction(1, ScriptVerb.Until, Name: "NicknameInput", Seconds: 30) },
        { "until 탭 1", new ScriptAction(1, ScriptVerb.Until, Name: "탭 1", Seconds: 30) },
        { "until \"Stage 10\"", new ScriptAction(1, ScriptVerb.Until, Name: "Stage 10", Seconds: 30) },
        { "until \"Stage 10\" 3", new ScriptAction(1, ScriptVerb.Until, Name: "Stage 10", Seconds: 3) },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Reads_good_lines(string line, ScriptAction? expected) =>
        Assert.Equal(expected, ScriptParser.ParseLine(1, line));

    /// <summary>
    /// Numbers must be finite, not negative and written with a point, so NaN, -1 and 1,5 are
    /// refused. A half second above 1000000 is already too long.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown action 'jump'")]
    [InlineData("wait", "expected 'wait S'")]
    [InlineData("wait soon", "'soon' is not a number")]
    [InlineData("wait -1", "'-1' is not a number")]
    [InlineData("wait NaN", "'NaN' is not a number")]
    [InlineData("wait 1,5", "'1,5' is not a number")]
    [InlineData("tap", "expected 'tap NAME'")]
    [InlineData("tap \"open", "a quote is not closed")]
    [InlineData("tap \"a\" b", "unexpected text after the quoted name")]
    [InlineData("hold Button", "expected 'hold NAME SECONDS'")]
    [InlineData("hold Button long", "'long' is not a number")]
    [InlineData("type NameInput", "expected 'type NAME TEXT'")]
    [InlineData("back now", "'back' takes nothing after it")]
    [InlineData("slide BGMSlider", "expected 'slide NAME FRACTION'")]
    [InlineData("slide BGMSlider 1.5", "'1.5' is not a fraction from 0 to 1")]
    [InlineData("until", "expected 'until NAME [SECONDS]'")]
    [InlineData("until \"A\" soon", "'soon' is not a number")]
    [InlineData("dump all", "'dump' takes nothing after it")]
    [InlineData("wait 1e308", "'1e308' is more than 1000000 seconds")]
    [InlineData("hold X 1e300", "'1e300' is more than 1000000 seconds")]
    [InlineData("wait 1000000.5", "the longest a wait or hold may be")]
    public void Rejects_bad_lines_naming_the_line(string line, string reason)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse("wait 1\n# note\n" + line));
        Assert.Equal(3, e.Line);
        Assert.StartsWith("script line 3: ", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Keeps_line_numbers_across_blank_lines_and_crlf()
    {
        var actions = ScriptParser.Parse("wait 1\r\n\r\n# c\r\ntap A\r\ndump\r\n");
        Assert.Equal([1, 4, 5], actions.Select(a => a.Line));
        // The name must not keep the carriage return that ends its line.
        Assert.Equal("A", actions[1].Name);
    }
}
