using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Shell.Hud;

/// <summary>The rows of tabs across a panel that a <see cref="TabButton"/> switches.</summary>
public static class Tabs
{
    /// <summary>One tab of a row of <paramref name="count"/> across a panel, with its selection mark and its page ("name" + "Panel", shown for tab 0).</summary>
    public static (Label text, SceneObject select, SceneObject panel) Parts(Scene scene, SceneObject parent, string name, string title, int index, int count)
    {
        var width = 640f / count;
        var tab = scene.CreateUiObject(name, parent);
        tab.Rect!.Place(Vector2.Zero, new Vector2(width - 8, 60), new Vector2(20 + index * width, 80), Vector2.Zero);
        tab.AddComponent<Image>().Sprite = "ui/tab";
        tab.AddComponent<Button>();
        var select = scene.CreateUiObject("Selected", tab);
        select.Rect!.Fill();
        var selectImage = select.AddComponent<Image>();
        selectImage.Sprite = "ui/tab_on";
        // A deeper blue than the picture's own, so the chosen tab's pale gold caption stands out.
        selectImage.Color = new Rgba(150, 160, 205);
        selectImage.RaycastTarget = false;
        var caption = scene.CreateUiObject("Caption", tab);
        caption.Rect!.Fill();
        var text = caption.AddComponent<Label>();
        text.Text = title;
        text.FontSize = 28;
        text.Bold = true;
        text.BestFit = true;
        var panel = scene.CreateUiObject(name + "Panel", parent);
        panel.Rect!.Fill(20, 150, 20, 20);
        panel.SetActive(index == 0);
        return (text, select, panel);
    }
}
