using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Shell.Hud;

/// <summary>The round buttons of the main display: a picture ("Icon") with its caption ("CaptionPlate") below.</summary>
public static class RoundButton
{
    /// <summary>
    /// A round icon with its caption below it, never over it: the button spans both (a tap on the
    /// caption counts), the icon centred at (<paramref name="x"/>, <paramref name="y"/>). Over the
    /// field the caption sits on a dark plate so it reads on any scenery.
    /// </summary>
    public static SceneObject Build(Scene scene, SceneObject parent, string name, string icon, string text,
        float x, float y, float iconSize, float captionWidth, float captionSize, bool plate = true)
    {
        const float gap = 2f;
        var captionHeight = captionSize + 6f;
        var height = iconSize + gap + captionHeight;
        var width = MathF.Max(iconSize, captionWidth);
        var b = scene.CreateUiObject(name, parent);
        b.At(x, y - iconSize / 2f + height / 2f, width, height);
        var hit = b.AddComponent<Image>();
        hit.Sprite = "ui/white";
        hit.Color = new Rgba(0, 0, 0, 0);
        b.AddComponent<Button>();

        var iconObject = scene.CreateUiObject("Icon", b);
        iconObject.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(iconSize, iconSize));
        var image = iconObject.AddComponent<Image>();
        image.Sprite = icon;
        image.RaycastTarget = false;

        var captionBox = scene.CreateUiObject("CaptionPlate", b);
        captionBox.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(captionWidth, captionHeight));
        if (plate)
        {
            var back = captionBox.AddComponent<Image>();
            back.Sprite = "ui/white";
            back.Color = new Rgba(12, 14, 28, 175);
            back.RaycastTarget = false;
        }
        var captionObject = scene.CreateUiObject("Caption", captionBox);
        captionObject.Rect!.Fill();
        var caption = captionObject.AddComponent<Label>();
        caption.Text = text;
        caption.FontSize = captionSize;
        caption.Bold = true;
        caption.BestFit = true;
        caption.MinFontScale = MathF.Min(1f, 22f / captionSize);
        return b;
    }
}
