using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Shell;

/// <summary>
/// The pieces the prompts are built from: a dimmed full-screen panel with a box and its title, a
/// label and a captioned button, placed from the top centre of their parent.
/// </summary>
public static class DialogKit
{
    public static readonly Rgba Brown = new(90, 60, 30);
    public static readonly Rgba Dim = new(10, 10, 20, 190);

    /// <summary>A dimmed full-screen panel that catches taps, with a box; a close button when <paramref name="close"/> is given.</summary>
    public static (SceneObject Panel, SceneObject Box) Dialog(Scene scene, SceneObject canvas, string name, string title, Vector2 size, Action? close = null)
    {
        var panel = scene.CreateUiObject(name, canvas);
        panel.Rect!.Fill();
        var shade = panel.AddComponent<Image>();
        shade.Sprite = "ui/white";
        shade.Color = Dim;
        var box = scene.CreateUiObject("Box", panel);
        box.Rect!.Place(new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        box.AddComponent<Image>().Sprite = "ui/panel";
        if (title.Length > 0)
            Text(scene, box, "Title", title, 36, new Vector2(0, 24), new Vector2(460, 56), Brown).Bold = true;
        if (close is not null)
        {
            var x = scene.CreateUiObject(name + "Close", box);
            x.Rect!.Place(new Vector2(1f, 0f), new Vector2(64, 64), new Vector2(-10, 10));
            x.AddComponent<Image>().Sprite = "ui/icon_close";
            x.AddComponent<Button>().Click += close;
        }
        return (panel, box);
    }

    /// <summary>A label whose top centre stands <paramref name="at"/> from the parent's top centre.</summary>
    public static Label Text(Scene scene, SceneObject parent, string name, string text, float size, Vector2 at, Vector2 box, Rgba color)
    {
        var o = scene.CreateUiObject(name, parent);
        o.Rect!.Place(new Vector2(0.5f, 0f), box, at, new Vector2(0.5f, 0f));
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        return label;
    }

    /// <summary>A button with a bold caption, placed like <see cref="Text"/>.</summary>
    public static Button Button(Scene scene, SceneObject parent, string name, string text, string sprite, Vector2 at, Vector2 size, float fontSize)
    {
        var o = scene.CreateUiObject(name, parent);
        o.Rect!.Place(new Vector2(0.5f, 0f), size, at, new Vector2(0.5f, 0f));
        o.AddComponent<Image>().Sprite = sprite;
        var caption = scene.CreateUiObject("Caption", o);
        caption.Rect!.Fill();
        var label = caption.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Bold = true;
        return o.AddComponent<Button>();
    }
}
