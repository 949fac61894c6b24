using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Rewards;

/// <summary>Small builders for the reward, gift and shop screens, placed by their top-left corner in the parent's pixels.</summary>
internal static class PanelKit
{
    public static readonly Rgba Ink = new(90, 60, 30);
    public static readonly Rgba Dark = new(50, 38, 28);
    public static readonly Rgba Gold = Rgba.Parse("#F4E0A2");

    /// <summary>The least size a text shrinks to: half of it is what still reads in the smallest window.</summary>
    public const float Least = 22f;

    public static SceneObject Ui(SceneObject parent, string name) => parent.Scene.CreateUiObject(name, parent);

    public static SceneObject Box(this SceneObject o, float x, float y, float w, float h)
    {
        o.Rect!.Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y), Vector2.Zero);
        return o;
    }

    public static SceneObject Filled(this SceneObject o, float inset = 0)
    {
        o.Rect!.Fill(inset, inset, inset, inset);
        return o;
    }

    /// <summary>A picture that lets taps through to what lies beneath.</summary>
    public static Image Picture(SceneObject parent, string name, string sprite, float x, float y, float w, float h)
    {
        var image = Ui(parent, name).Box(x, y, w, h).AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    public static Label Text(SceneObject parent, string name, string text, float size, Rgba color, float x, float y, float w, float h,
        TextAlign align = TextAlign.MiddleCenter, bool bold = false)
    {
        var label = Ui(parent, name).Box(x, y, w, h).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Align = align;
        label.Bold = bold;
        label.BestFit = true;
        label.MinFontScale = MathF.Min(1f, Least / size);
        // Dark text on the light panels reads better without the rim.
        label.Outline = color.R + color.G + color.B > 400;
        return label;
    }

    /// <summary>A button with its picture and a caption filling it.</summary>
    public static Button Press(SceneObject parent, string name, string sprite, string caption, float size, float x, float y, float w, float h)
    {
        var o = Ui(parent, name).Box(x, y, w, h);
        o.AddComponent<Image>().Sprite = sprite;
        var button = o.AddComponent<Button>();
        if (caption.Length > 0)
        {
            var label = Ui(o, "Caption").Filled().AddComponent<Label>();
            label.Text = caption;
            label.FontSize = size;
            label.Bold = true;
            label.BestFit = true;
            label.MinFontScale = MathF.Min(1f, Least / size);
        }
        return button;
    }
}
