/*
 * Plays scripts in the real game field and checks how they change the player's stored data. A test
 * first sets up resources through a new DataController, then calls Run, which starts the game,
 * plays the script and unloads the scene; the player object in each JSON output line shows the
 * result. The setup has to precede Run, because Run does not return until the script is over.
 */
using System.Text.Json;
using IdleAngel.Game.App;
using IdleAngel.Game.App.Automation;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;
using IdleAngel.Game.Tests.State;

namespace IdleAngel.Game.Tests.Automation;

public sealed class GrowthScriptTests : StoreFixture
{
    private readonly List<string> _output = new();
    private readonly List<string> _errors = new();

    /// <summary>
    /// Handlers are static and outlive a test, so those left by an earlier one are dropped before
    /// the game starts.
    /// </summary>
    public GrowthScriptTests() => EventManager.ClearAllHandlers();

    private int Run(string script)
    {
        var app = new GameApp();
        Fields.Start(app, "game");
        var code = new AutomationSession(app, null, ScriptParser.Parse(script), _output.Add, _errors.Add).RunHeadless();
        app.Scene?.Unload();
        return code;
    }

    /// <summary>
    /// Reads the player from a dump or from the summary, as both carry it; the summary is the last
    /// line.
    /// </summary>
    private JsonElement Player(int line) => JsonDocument.Parse(_output[line]).RootElement.GetProperty("player");

    [Fact]
    public void A_tap_on_an_upgrade_presses_its_buy_button_and_a_hold_repeats_it()
    {
        new DataController().gold = 1e7f;
        // The hold goes on for 0.25 s after repeating begins, time for about 25 purchases, and the
        // asserted range allows for frame timing.
        var code = Run("""
            tap DamageUpgrade
            dump
            hold MinDamageUpgrade 0.75
            dump
            """);
        Assert.Equal(0, code);
        Assert.Empty(_errors);
        Assert.Equal(1, Player(0).GetProperty("damageLevel").GetInt32());
        Assert.Equal(17, Player(0).GetProperty("damage").GetSingle());
        // Repeats from 0.5 s into the press, every 0.01 s.
        Assert.InRange(Player(1).GetProperty("minDamageLevel").GetInt32(), 20, 28);
    }

    [Fact]
    public void A_widget_in_a_closed_panel_stops_the_script_naming_the_widget_and_its_panel()
    {
        var code = Run("tap UpgradeSkill1\n");
        Assert.Equal(AutomationSession.ExitScriptError, code);
        Assert.Equal("script line 1: the widget 'UpgradeSkill1' is inside the closed panel 'SkillMenu': open that panel first", Assert.Single(_errors));
    }

    [Fact]
    public void Opening_the_panel_first_reaches_the_widget()
    {
        new DataController().magicalStone = 100;
        Assert.Equal(0, Run("tap Button_Skill\ntap UpgradeSkill1\n"));
        Assert.Empty(_errors);
        Assert.Equal(1, Player(0).GetProperty("skill_5_level").GetInt32());
    }

    [Fact]
    public void The_dump_and_the_summary_carry_every_stored_property_of_the_player()
    {
        Run("dump\n");
        // The names come from reflection, so a writable non-string property newly declared on
        // DataController is checked without touching this test, and fails it by name if the output
        // lacks it.
        var names = typeof(DataController).GetProperties()
            .Where(p => p.DeclaringType == typeof(DataController) && p.CanWrite && p.PropertyType != typeof(string))
            .Select(p => p.Name).ToList();
        foreach (var line in new[] { 0, 1 })
        {
            var player = Player(line);
            foreach (var name in names)
                Assert.True(player.TryGetProperty(name, out _), name + " missing");
        }
        Assert.Equal(-1, Player(0).GetProperty("skill_3_coolTime").GetInt32());
        Assert.False(Player(0).GetProperty("isLoopHunting").GetBoolean());
        Assert.Equal(15, Player(1).GetProperty("damage").GetSingle());
    }
}
