/*
 * Presses keys in a running game scene and checks that the shortcuts do what the buttons do, that
 * they stay quiet under a panel or while text is typed, and what the window title reads. A key is
 * handled on the next frame, so Press queues it and ticks once.
 */
using IdleAngel.Game.App;
using IdleAngel.Game.Shell.Hud;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.Stages;

namespace IdleAngel.Game.Tests.Shell;

public sealed class KeyShortcutTests : GameSceneFixture
{
    private void Press(char key)
    {
        Scene.Input.PressKey(key);
        Step();
    }

    /// <summary>
    /// The skill and upgrade menus give way to each other, but a panel blocks the shortcuts beneath
    /// it, so each one is closed before the next key.
    /// </summary>
    [Fact]
    public void Number_keys_open_the_bottom_menus_as_their_buttons_do()
    {
        Start();
        Press('2');
        Assert.True(Shown("SkillMenu"));
        Press('1');
        Assert.True(Shown("UpgradeMenu"));
        Press('3');
        Assert.True(Shown("EquipPanel"));
        Tap("EquipPanel/CloseButton");
        Press('5');
        Assert.True(Shown("RelicPanel"));
        Tap("RelicPanel/CloseButton");
        Press('8');
        Assert.True(Shown("QuestPanel"));
        Tap("QuestPanel/CloseButton");
        Press('9');
        Assert.True(Shown("ShopPanel"));
    }

    /// <summary>
    /// One key does both jobs: B shows the retreat button after the challenge and the boss button
    /// after the retreat. A works in either case.
    /// </summary>
    [Fact]
    public void B_challenges_the_boss_and_retreats_and_A_switches_the_automatic_boss()
    {
        Data.isLoopHunting = true;
        Start();
        Press('b');
        Assert.True(Shown(KeyShortcuts.Retreat));
        Press('b');
        Assert.True(Shown(KeyShortcuts.Boss));

        Press('a');
        Assert.True(Data.autoBoss);
        Press('A');
        Assert.False(Data.autoBoss);
    }

    [Fact]
    public void A_key_does_nothing_under_a_panel_or_while_a_text_box_takes_the_typing()
    {
        Start();
        Tap("Button_Setting");
        Press('a'); // the settings cover the automatic switch
        Assert.False(Data.autoBoss);
        Tap("SaveTransferButton");
        Object("SavePathInput").GetComponent<Engine.UI.TextInput>()!.Focus();
        // A keystroke arrives both as text and as a key, so both are sent: the box has to take the
        // 3 and the shortcut for the equipment has to ignore it.
        Scene.Input.Type("3");
        Press('3');
        Assert.False(Shown("EquipPanel"));
        Assert.EndsWith("3", Object("SavePathInput").GetComponent<Engine.UI.TextInput>()!.Text);
    }

    /// <summary>
    /// Before the start the title is the bare name. Gold of 123456789 is cut to 1억 2345만, dropping
    /// the last 6789. Changing the notation shows without another tick, since the title is built
    /// when asked for.
    /// </summary>
    [Fact]
    public void The_window_title_shows_the_stage_and_the_gold()
    {
        Data.huntIndex = 1234;
        Data.lastHuntIndex = 1234;
        Data.gold = 123456789f;
        var app = new GameApp();
        Assert.Equal("Idle Angel", app.WindowTitle());
        app.Start(skipStart: true);
        app.Tick(Frame);

        Assert.Equal("Idle Angel · 메마른 황무지 3 - 35 · 골드 1억 2345만", app.WindowTitle());
        NumberNotation.Current = Notation.Scientific;
        Assert.Equal("Idle Angel · 메마른 황무지 3 - 35 · 골드 1.23e8", app.WindowTitle());
        app.Scene!.Unload();
    }
}
