using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Game.Shell.Hud;

namespace IdleAngel.Game.Shell;

/// <summary>
/// The settings' own entries below the power-saving and cloud-save buttons: the notation choice,
/// then the buttons to the backups, the export and import, and the statistics. The screens they
/// open lie over the settings, and the back key closes the uppermost one first.
/// </summary>
public static class SettingsEntries
{
    public const float NotationRow = 846f;
    public const float ButtonRow = 942f;

    public static void Arrange(SceneObject panel, IReadOnlyList<SceneObject> layers)
    {
        Place(panel, "BackupButton", -215, ButtonRow);
        Place(panel, "SaveTransferButton", 0, ButtonRow);
        Place(panel, "StatsButton", 215, ButtonRow);
        if (panel.GetComponent<BackKey>() is { } plain)
            plain.Enabled = false;
        panel.AddComponent<BackKey2>().Panels = [.. layers];
    }

    private static void Place(SceneObject panel, string name, float x, float y) =>
        panel.Find(name)?.Rect?.Place(new Vector2(0.5f, 0f), new Vector2(206, 64), new Vector2(x, y), new Vector2(0.5f, 0f));
}
