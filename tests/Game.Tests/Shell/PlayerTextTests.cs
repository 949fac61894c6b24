using System.Text.RegularExpressions;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Tests.Stages;

namespace IdleAngel.Game.Tests.Shell;

public sealed partial class PlayerTextTests : GameSceneFixture
{
    // The only Latin the player reads: level, stage and quest marks, the grade names, the PVP menu,
    // the switches' marks and the gift box's loading line.
    private static readonly HashSet<string> Kept = ["Lv", "Stage", "SS", "PVP", "ON", "OFF", "Loading", "FREE", "MAX", "Quest"];

    [GeneratedRegex("[A-Za-z]+")]
    private static partial Regex Word();

    [Fact]
    public void Every_text_built_into_the_game_screens_is_korean_but_for_the_marks_the_game_keeps()
    {
        Start();
        var labels = new List<Label>();
        Scene.FindObjectsOfType(labels, includeInactive: true);

        var english = labels
            .SelectMany(l => Word().Matches(RichText.Strip(l.Text ?? "")).Select(m => (Word: m.Value, l.Owner.Name, l.Text)))
            .Where(w => !Kept.Contains(w.Word))
            .Select(w => $"{w.Name}: {w.Text}")
            .ToList();
        Assert.Empty(english);
    }
}
