using System.Numerics;
using IdleAngel.Engine;

namespace IdleAngel.Game.Shell;

/// <summary>Places the settings' own entries below the switches: the notation choice, then the buttons to the saves and the statistics.</summary>
public static class SettingsEntries
{
    public const float NotationRow = 320f;
    public const float ButtonRow = 470f;

    public static void Arrange(SceneObject panel)
    {
        Place(panel, "BackupButton", -150, ButtonRow);
        Place(panel, "SaveTransferButton", 150, ButtonRow);
        Place(panel, "StatsButton", 0, ButtonRow + 90);
    }

    private static void Place(SceneObject panel, string name, float x, float y) =>
        panel.Find(name)?.Rect?.Place(new Vector2(0.5f, 0f), new Vector2(280, 72), new Vector2(x, y), new Vector2(0.5f, 0f));
}
