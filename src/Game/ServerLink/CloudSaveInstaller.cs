/*
 * Builds the scene objects that cloud saving needs: a SaveAndLoad component, its busy overlay and
 * a save button. InstallGameScene wires them together, so a click on the button starts a save that
 * shows the overlay while it waits for the server. BusyPanel builds the overlay from a name and a
 * text, so it is not tied to saving.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.ServerLink;

/// <summary>Puts the cloud save into the game scene: the timed saves, and the save button in the settings.</summary>
public static class CloudSaveInstaller
{
    public const string SaveButtonName = "SaveButton";
    public const string BusyPanelName = "SaveLoadingPanel";

    public static SaveAndLoad InstallGameScene(Scene scene, SceneObject canvas, SceneObject settingPanel)
    {
        // Assigned inside the callback, so the return below relies on Build having run it by then.
        SaveAndLoad save = null!;
        scene.Build(() =>
        {
            save = scene.CreateObject("SaveAndLoad").AddComponent<SaveAndLoad>();
            save.LoadingPanel = BusyPanel(scene, canvas, BusyPanelName, "저장 중...");

            var button = scene.CreateUiObject(SaveButtonName, settingPanel);
            button.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(280, 80), new Vector2(0, 220));
            button.AddComponent<Image>().Sprite = "ui/button";
            // SaveData ends in a notice on every outcome, whereas the timer's SaveDataAsync shows
            // none.
            button.AddComponent<Button>().Click += save.SaveData;
            var caption = scene.CreateUiObject("Caption", button);
            caption.Rect!.Fill();
            var label = caption.AddComponent<Label>();
            label.Text = "데이터 저장";
            label.FontSize = 28;
        });
        return save;
    }

    /// <summary>A full-screen busy overlay that catches taps while a request runs; hidden until shown.</summary>
    public static SceneObject BusyPanel(Scene scene, SceneObject canvas, string name, string text)
    {
        var panel = scene.CreateUiObject(name, canvas);
        panel.Rect!.Fill();
        var shade = panel.AddComponent<Image>();
        shade.Sprite = "ui/white";
        shade.Color = new Rgba(0, 0, 0, 150);
        var label = scene.CreateUiObject("Text", panel);
        label.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(600, 60), Vector2.Zero);
        var l = label.AddComponent<Label>();
        l.Text = text;
        l.FontSize = 32;
        // Starts inactive because SaveAndLoad activates it only when a request begins.
        panel.SetActive(false);
        return panel;
    }
}
