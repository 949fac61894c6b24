using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shell;

/// <summary>
/// The notation choice of the settings: three buttons ("NotationButton0" Korean units,
/// "NotationButton1" scientific, "NotationButton2" engineering), the chosen one lit, and an
/// example line. A choice refreshes every shown amount at once.
/// </summary>
public sealed class NotationSetting : Behaviour
{
    public static readonly string[] Names = ["한글 단위", "과학 표기", "공학 표기"];

    /// <summary>The amount the example line shows in the chosen notation.</summary>
    public const float Example = 123456789f;

    public readonly Image?[] Buttons = new Image?[3];
    public Label? ExampleText;

    protected override void OnEnable() => UpdateUI();

    public void OnClick(int index)
    {
        NumberNotation.Current = (Notation)index;
        UpdateUI();
        SoundManager.Instance?.MenuSound();
        EventManager.Instance.UpdateUI();
    }

    public void UpdateUI()
    {
        var chosen = (int)NumberNotation.Current;
        for (var i = 0; i < Buttons.Length; i++)
        {
            if (Buttons[i] is { } b)
                b.Sprite = i == chosen ? "ui/ButtonYellow" : "ui/button_gray";
        }
        if (ExampleText is not null)
            ExampleText.Text = "예 : " + DataController.Instance.FormatAmount(Example);
    }

    /// <summary>The caption with the example line below it, and the three buttons beside them, at <paramref name="y"/> in <paramref name="panel"/>.</summary>
    public static NotationSetting Build(Scene scene, SceneObject panel, float y)
    {
        var setting = panel.AddComponent<NotationSetting>();
        var caption = Label(scene, panel, "NotationCaption", "숫자 표기", 28, 40, y, 200, 46);
        caption.Align = TextAlign.MiddleLeft;
        setting.ExampleText = Label(scene, panel, "NotationExample", "", 22, 40, y + 40, 206, 30);
        setting.ExampleText.Align = TextAlign.MiddleLeft;
        setting.ExampleText.BestFit = true;
        setting.ExampleText.MinFontScale = 1f;
        for (var i = 0; i < Names.Length; i++)
        {
            var index = i;
            var b = DialogKit.Button(scene, panel, "NotationButton" + i, Names[i], "ui/button_gray", Vector2.Zero, new Vector2(128, 58), 22);
            b.Owner.Rect!.Place(Vector2.Zero, new Vector2(128, 58), new Vector2(250 + i * 140, y - 6), Vector2.Zero);
            b.Click += () => setting.OnClick(index);
            setting.Buttons[i] = b.Owner.GetComponent<Image>();
        }
        return setting;
    }

    private static Label Label(Scene scene, SceneObject panel, string name, string text, float size, float x, float y, float w, float h)
    {
        var label = scene.CreateUiObject(name, panel).AddComponent<Label>();
        label.Owner.Rect!.Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y), Vector2.Zero);
        label.Text = text;
        label.FontSize = size;
        label.Color = DialogKit.Brown;
        return label;
    }
}
