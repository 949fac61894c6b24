using IdleAngel.Engine;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.ServerLink.Start;

/// <summary>The 한/영 button beside a text box: shows and switches whether letter keys type Hangul.</summary>
public sealed class HangulToggle : Behaviour
{
    public TextInput Input = null!;
    public Label Caption = null!;

    public void Toggle()
    {
        Input.Commit();
        Input.Hangul = !Input.Hangul;
        Input.Focus();
        Show();
    }

    // The desktop's 한/영 key switches the box too.
    protected override void Update() => Show();

    private void Show() => Caption.Text = Input.Hangul ? "한" : "A";
}
