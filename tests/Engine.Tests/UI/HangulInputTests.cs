using System.Numerics;
using IdleAngel.Engine.UI;

namespace IdleAngel.Engine.Tests.UI;

public class HangulInputTests
{
    // Keys as typed on a QWERTY keyboard in Hangul mode; \b is the backspace key.
    [Theory]
    [InlineData("cjstk", "천사", 1)]
    [InlineData("dkssud", "안녕", 1)]
    [InlineData("rkskek", "가나다", 1)]
    [InlineData("rkqt", "값", 1)]
    [InlineData("rkqtk", "갑사", 1)] // the second part of a double final moves on
    [InlineData("rhkd", "광", 1)] // ㅗ and ㅏ join into ㅘ
    [InlineData("dmlwk", "의자", 1)]
    [InlineData("Rk", "까", 1)]
    [InlineData("EkTk", "따싸", 1)]
    [InlineData("ekf", "달", 1)]
    [InlineData("rkE", "가ㄸ", 1)] // ㄸ cannot end a syllable
    [InlineData("rs", "ㄱㄴ", 1)] // consonants without a vowel stay jamo
    [InlineData("kr", "ㅏㄱ", 1)] // a lone vowel takes no final
    [InlineData("cjstk\b", "천ㅅ", 1)]
    [InlineData("rkqt\b", "갑", 1)]
    [InlineData("rhk\b\b", "ㄱ", 1)]
    [InlineData("rk\b\b\b", "", 0)]
    [InlineData("rk\b\bk", "ㅏ", 1)]
    [InlineData("ab", "뮤", 1)]
    [InlineData("r1k", "ㄱ1ㅏ", 1)] // a digit closes the syllable
    [InlineData("rk ", "가 ", 0)]
    public void Keys_of_the_two_set_layout_compose_syllables_as_typed(string keys, string shown, int composing)
    {
        var input = new TextInput { Hangul = true, MaxLength = 12 };
        foreach (var key in keys)
            input.Type(key);

        Assert.Equal(shown, input.Text);
        Assert.Equal(composing, input.CompositionLength);
    }

    [Fact]
    public void Jamo_compose_without_hangul_mode_and_latin_letters_stay_letters()
    {
        var input = new TextInput();
        foreach (var c in "ㅊㅓㄴㅅㅏab")
            input.Type(c);

        Assert.Equal("천사ab", input.Text);
        Assert.Equal(0, input.CompositionLength);
    }

    [Fact]
    public void A_key_that_would_pass_the_limit_is_dropped_but_the_open_syllable_can_still_grow()
    {
        var input = new TextInput { Hangul = true, MaxLength = 2 };
        foreach (var c in "rkrk")
            input.Type(c); // 가가
        input.Type('s'); // 각 would stay two characters: taken
        Assert.Equal("가간", input.Text);
        input.Type('k'); // 가가나 is three: dropped
        Assert.Equal("가간", input.Text);
        Assert.Equal(1, input.CompositionLength);
    }

    [Fact]
    public void Typing_in_a_focused_box_follows_the_order_of_keys_and_backspaces_within_one_frame()
    {
        var scene = new Scene();
        var box = scene.CreateUiObject("Box");
        box.Rect!.Place(Vector2.Zero, new Vector2(200, 60), new Vector2(100, 100));
        var input = box.AddComponent<TextInput>();
        scene.Tick(0.016f);
        input.Focus();

        scene.Input.ToggleHangul();
        scene.Input.Type("rk");
        scene.Input.Backspace();
        scene.Input.Type("hkd");
        scene.Tick(0.016f);
        Assert.Equal("광", input.Text);
        Assert.True(input.Hangul);

        var changes = new List<string>();
        input.EndEdit += changes.Add;
        scene.Input.Enter();
        scene.Tick(0.016f);
        // Enter ends the edit with the open syllable kept as typed.
        Assert.Equal(["광"], changes);
        Assert.Equal(0, input.CompositionLength);
    }

    [Theory]
    [InlineData('q', 'ㅂ')]
    [InlineData('Q', 'ㅃ')]
    [InlineData('H', 'ㅗ')]
    [InlineData('O', 'ㅒ')]
    [InlineData('1', '\0')]
    [InlineData('가', '\0')]
    public void The_two_set_layout_puts_jamo_on_letter_keys(char key, char jamo) =>
        Assert.Equal(jamo, HangulComposer.TwoSetJamo(key));
}
