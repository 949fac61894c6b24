using IdleAngel.Engine;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Shell.Hud;

/// <summary>
/// The keyboard's way to the main actions: 1 to 9 the bottom bar's menus from the left, B the boss
/// button (or the retreat while a boss is fought), A the automatic boss switch. A key does what a
/// tap on its button's centre would: nothing while a panel covers the button or a text box takes
/// the typing, and the menus' own gates and sounds as for the tap.
/// </summary>
public sealed class KeyShortcuts : Behaviour
{
    public static readonly string[] BarButtons =
        ["Button_Upgrade", "Button_Skill", "Button_Equip", "Button_Gatcha", "Button_Relic", "Button_Dungeon", "Button_PVP", "Button_Quest", "Button_Shop"];

    public const string Boss = "BossButton";
    public const string Retreat = "RunButton";
    public const string AutoBoss = "AutoBossButton";

    private readonly Dictionary<string, Button?> _buttons = new(StringComparer.Ordinal);

    protected override void Update()
    {
        var input = Scene.Input;
        if (!input.AnyKeyPressed || Scene.Ui.Focused is not null)
            return;
        foreach (var key in input.KeyPresses)
        {
            switch (key)
            {
                case >= '1' and <= '9':
                    Press(BarButtons[key - '1']);
                    break;
                case 'b':
                    if (!Press(Boss))
                        Press(Retreat);
                    break;
                case 'a':
                    Press(AutoBoss);
                    break;
            }
        }
    }

    /// <summary>Clicks the named button when a tap on its centre would reach it; false when it would not.</summary>
    public bool Press(string name)
    {
        if (!_buttons.TryGetValue(name, out var button))
            _buttons[name] = button = Owner.Find(name)?.GetComponent<Button>();
        if (button is not { IsActiveAndEnabled: true, Interactable: true })
            return false;
        for (var o = Scene.Ui.HitTest(button.Rect.Center); o is not null; o = o.Parent)
        {
            if (o.GetComponent<Button>() is { } hit)
            {
                if (hit != button)
                    return false;
                button.PerformClick();
                return true;
            }
        }
        return false;
    }
}
