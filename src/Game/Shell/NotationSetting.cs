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
    public static readonly string[] Names = ["한글 단위", "과학적 표기", "공학적 표기"];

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

    /// <summary>The caption, the three buttons and the example line, from <paramref name="y"/> down in <paramref name="panel"/>.</summary>
    public static NotationSetting Build(Scene scene, SceneObject panel, float y)
    {
        var setting = panel.AddComponent<NotationSetting>();
        var row = scene.CreateUiObject("NotationSetting", panel);
        row.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(640, 130), new Vector2(0, y), new Vector2(0.5f, 0f));
        var caption = DialogKit.Text(scene, row, "NotationCaption", "숫자 표기", 28, new Vector2(-220, 0), new Vector2(200, 46), DialogKit.Brown);
        caption.Align = TextAlign.MiddleLeft;
        for (var i = 0; i < Names.Length; i++)
        {
            var index = i;
            var b = DialogKit.Button(scene, row, "NotationButton" + i, Names[i], "ui/button_gray", new Vector2(-200 + i * 200, 50), new Vector2(190, 58), 22);
            b.Click += () => setting.OnClick(index);
            setting.Buttons[i] = b.Owner.GetComponent<Image>();
        }
        setting.ExampleText = DialogKit.Text(scene, row, "NotationExample", "", 22, new Vector2(0, 0), new Vector2(300, 46), DialogKit.Brown);
        setting.ExampleText.Owner.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(300, 46), new Vector2(130, 0), new Vector2(0.5f, 0f));
        setting.ExampleText.Align = TextAlign.MiddleRight;
        return setting;
    }
}
