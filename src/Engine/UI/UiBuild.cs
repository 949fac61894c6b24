using System.Numerics;

namespace IdleAngel.Engine.UI;

/// <summary>Helpers for building widget trees in code, in the parent's pixels from its top-left corner.</summary>
public static class UiBuild
{
    /// <summary>Places <paramref name="o"/> by its centre (<paramref name="x"/>, <paramref name="y"/>), <paramref name="w"/> by <paramref name="h"/> pixels.</summary>
    public static SceneObject At(this SceneObject o, float x, float y, float w, float h)
    {
        o.Rect!.Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y), new Vector2(0.5f, 0.5f));
        return o;
    }

    /// <summary>A label on a new object named <paramref name="name"/> under <paramref name="parent"/>, centred at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static Label LabelAt(this SceneObject parent, string name, float x, float y, float w, float h, float fontSize, Rgba color, string text = "")
    {
        var label = parent.Scene.CreateUiObject(name, parent).At(x, y, w, h).AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Text = text;
        return label;
    }
}
