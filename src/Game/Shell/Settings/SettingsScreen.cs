/*
 * Lays out the settings panel and joins its controls to the behaviours that store and apply each
 * setting. Build works down the panel row by row: it adds the behaviour to the panel itself,
 * creates the controls as children, and either sends clicks to the behaviour or hands it the
 * slider to watch. The helpers only create and place objects; no setting is read or written here.
 * Arrange places the two bottom buttons and can be run again by itself, because its positions are
 * fixed.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Shell.Settings;

/// <summary>
/// Fills the settings panel: the resolution buttons ("ScreenButton0" to "ScreenButton2"), the
/// music and effects sliders ("BGMSlider", "SoundSlider"), the three switches ("AllowNotiSwitch",
/// "DamageAlphaSwitch", "EffectAlphaSwitch"), and the support buttons ("QuestionMailButton",
/// "StoreButton", "CafeButton"), with the power-saving and cloud-save buttons below them.
/// </summary>
public static class SettingsScreen
{
    private static readonly Rgba Brown = new(90, 60, 30);
    /// <summary>
    /// The position is the stored choice number, from 0 low to 2 native. ScreenSetting.Buttons has
    /// three slots, so a fourth name would overrun it.
    /// </summary>
    private static readonly string[] ScreenNames = ["낮음", "중간", "높음"];

    public static void Build(Scene scene, SceneObject panel)
    {
        // Top of the current row, moved down before each next one: 110 resolution, 200 and 280
        // volumes, 370, 450 and 530 switches, 630 support.
        var y = 110f;
        Row(scene, panel, "ScreenCaption", "해상도", y);
        var screen = panel.AddComponent<ScreenSetting>();
        for (var i = 0; i < ScreenNames.Length; i++)
        {
            var b = Ui(scene, "ScreenButton" + i, panel);
            Box(b, 250 + i * 140, y - 6, 128, 58);
            var image = b.AddComponent<Image>();
            image.Sprite = "ui/ButtonGray";
            var index = i;
            b.AddComponent<Button>().Click += () => screen.OnClick(index);
            Caption(scene, b, ScreenNames[i], 24);
            screen.Buttons[i] = image;
        }

        y += 90;
        Row(scene, panel, "BGMCaption", "배경음", y);
        // The behaviour is added first and gets its slider afterwards. Its Awake subscribes to the
        // slider only if one is set, so Awake has to run after this assignment for changes to be
        // stored.
        panel.AddComponent<BGM_Setting>().SoundSlider = VolumeSlider(scene, panel, "BGMSlider", y);
        y += 80;
        Row(scene, panel, "SoundCaption", "효과음", y);
        panel.AddComponent<Sound_Setting>().SoundSlider = VolumeSlider(scene, panel, "SoundSlider", y);

        y += 90;
        Switch(scene, panel, "AllowNotiSwitch", "알림 받기", y, panel.AddComponent<AllowNoti>());
        y += 80;
        Switch(scene, panel, "DamageAlphaSwitch", "데미지 숫자 흐리게", y, panel.AddComponent<DamageTextAlpha>());
        y += 80;
        Switch(scene, panel, "EffectAlphaSwitch", "스킬 이펙트 흐리게", y, panel.AddComponent<EffectAlpha>());

        y += 100;
        Row(scene, panel, "SupportCaption", "고객 지원", y);
        // The links are read from SupportSettings.Current at each click, not now, so those
        // settings may be replaced after the panel is built.
        var question = panel.AddComponent<QuestionButton>();
        SupportButton(scene, panel, "QuestionMailButton", "문의하기", 250, y, question.OnClickEvnet);
        SupportButton(scene, panel, "StoreButton", "스토어", 390, y, question.GoPlayStore);
        SupportButton(scene, panel, "CafeButton", "커뮤니티", 530, y, question.GoCafe);

        Arrange(panel);
    }

    /// <summary>Below the settings, the panel's own buttons side by side: power saving, and the cloud save once it is there.</summary>
    public static void Arrange(SceneObject panel)
    {
        var power = panel.Find("PowerSaveButton")?.Rect;
        var save = panel.Find("SaveButton")?.Rect;
        // Without a save button, power saving stands alone in the centre. With one, the two
        // 280-wide buttons sit 150 to either side, leaving a gap of 20 between them.
        if (save is null)
        {
            power?.Place(new Vector2(0.5f, 0f), new Vector2(280, 80), new Vector2(0, BottomRow));
            return;
        }
        power?.Place(new Vector2(0.5f, 0f), new Vector2(280, 80), new Vector2(-150, BottomRow));
        save.Place(new Vector2(0.5f, 0f), new Vector2(280, 80), new Vector2(150, BottomRow));
    }

    /// <summary>
    /// Fixed, not derived from the y in Build: the support buttons end at 682, so a row added there
    /// means moving this down too.
    /// </summary>
    private const float BottomRow = 740;

    private static void Row(Scene scene, SceneObject panel, string name, string text, float y)
    {
        var label = Ui(scene, name, panel).AddComponent<Label>();
        label.Text = text;
        label.FontSize = 28;
        label.Color = Brown;
        label.Align = TextAlign.MiddleLeft;
        Box(label.Owner, 40, y, 200, 46);
    }

    private static Slider VolumeSlider(Scene scene, SceneObject panel, string name, float y)
    {
        var slider = Ui(scene, name, panel).AddComponent<Slider>();
        Box(slider.Owner, 250, y + 8, 390, 30);
        slider.FillColor = Rgba.Parse("#FFB83A");
        return slider;
    }

    private static void Switch(Scene scene, SceneObject panel, string name, string text, float y, SettingSwitch behaviour)
    {
        Row(scene, panel, name + "Caption", text, y);
        var s = Ui(scene, name, panel);
        Box(s, 520, y - 2, 120, 52);
        var back = s.AddComponent<Image>();
        back.Sprite = "ui/white";
        // Fully transparent, so only the on and off pictures are seen. Those opt out of raycasts
        // in Part, which leaves this image to take the click.
        back.Color = new Rgba(0, 0, 0, 0);
        s.AddComponent<Button>().Click += behaviour.OnClick;
        behaviour.OnBg = Part(scene, s, "OnBg", "ui/toggle_on");
        behaviour.OffBg = Part(scene, s, "OffBg", "ui/toggle_off");
        // Both texts fill the same area, and UpdateUI shows one of each on/off pair. The handles
        // are not set here, and UpdateUI skips them as null.
        behaviour.OnText = Caption(scene, s, "ON", 22, "OnText").Owner;
        behaviour.OffText = Caption(scene, s, "OFF", 22, "OffText").Owner;
    }

    private static void SupportButton(Scene scene, SceneObject panel, string name, string text, float x, float y, Action click)
    {
        var b = Ui(scene, name, panel);
        Box(b, x, y - 6, 128, 58);
        b.AddComponent<Image>().Sprite = "ui/ButtonBlue";
        b.AddComponent<Button>().Click += click;
        Caption(scene, b, text, 22);
    }

    private static SceneObject Part(Scene scene, SceneObject parent, string name, string sprite)
    {
        var o = Ui(scene, name, parent);
        o.Rect!.Fill();
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return o;
    }

    private static Label Caption(Scene scene, SceneObject parent, string text, float size, string name = "Caption")
    {
        var label = Ui(scene, name, parent).AddComponent<Label>();
        label.Owner.Rect!.Fill();
        label.Text = text;
        label.FontSize = size;
        return label;
    }

    private static SceneObject Ui(Scene scene, string name, SceneObject parent) => scene.CreateUiObject(name, parent);

    /// <summary>
    /// Measures from the panel's top left corner, with y growing downwards, unlike the centred
    /// placing in Arrange.
    /// </summary>
    private static void Box(SceneObject o, float x, float y, float w, float h) =>
        o.Rect!.Place(Vector2.Zero, new Vector2(w, h), new Vector2(x, y), Vector2.Zero);
}
