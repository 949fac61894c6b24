using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Platform;

namespace IdleAngel.Game.App.Automation;

/// <summary>
/// A field with one of every widget and a few world sprites (<c>--field widgets</c>): lets the
/// window tests and a person check drawing, Korean text, taps, typing and the back key.
/// </summary>
public static class WidgetField
{
    public static readonly Rgba TitleColor = Rgba.Parse("#ffd700");

    public static void Build(Scene scene)
    {
        scene.Camera.ViewportSize = GameApp.VirtualSize;
        var canvas = scene.CreateUiObject("Canvas");
        canvas.Rect!.Fill();
        // No full-screen UI background: the world below must show through.
        var ground = scene.CreateObject("Ground");
        ground.Position = new Vector2(0, -5.2f);
        ground.Sprite = new SpriteRenderer { Size = new Vector2(7.2f, 1.6f), Color = Rgba.Parse("#3e5c3a"), SortingOrder = 0 };

        canvas.LabelAt("TitleLabel", 360, 90, 680, 100, 56, TitleColor, "위젯 점검").Bold = true;
        canvas.LabelAt("RichLabel", 360, 190, 680, 80, 32, Rgba.White, "<color=#7cfc00>골드</color> 1억 2345만 <size=40><b>굵게</b></size> <color=#ff6060>빨강</color>");

        var tap = MakeButton(scene, canvas, "TapButton", "누르기", 260, Rgba.Parse("#3a7bd5"));
        var count = canvas.LabelAt("CountLabel", 360, 400, 400, 60, 36, Rgba.White, "탭 0");
        var taps = 0;
        tap.Click += () =>
        {
            count.Text = "탭 " + ++taps;
            GamePlatform.Audio.PlayEffect("menu", 1f);
        };

        var locked = MakeButton(scene, canvas, "LockedButton", "잠김", 450, Rgba.Parse("#3a7bd5"));
        locked.Interactable = false;

        var slider = scene.CreateUiObject("VolumeSlider", canvas).AddComponent<Slider>();
        slider.Owner.Rect!.Place(new Vector2(0.5f, 0), new Vector2(500, 36), new Vector2(0, 580));
        slider.Value = 0.6f;

        var input = scene.CreateUiObject("NameInput", canvas).AddComponent<TextInput>();
        input.Owner.Rect!.Place(new Vector2(0.5f, 0), new Vector2(500, 80), new Vector2(0, 660));
        input.Placeholder = "닉네임을 입력하세요";
        input.MaxLength = 12;
        var echo = canvas.LabelAt("EchoLabel", 360, 790, 600, 60, 30, Rgba.White, "입력: ");
        input.ValueChanged += v => echo.Text = "입력: " + v;

        var hp = scene.CreateUiObject("HpBar", canvas).AddComponent<Image>();
        hp.Owner.Rect!.Place(new Vector2(0.5f, 0), new Vector2(400, 30), new Vector2(0, 850));
        hp.Color = Rgba.Parse("#e53935");
        hp.Fill = FillMethod.Horizontal;
        hp.FillAmount = 0.7f;

        var icon = scene.CreateUiObject("SkillIcon", canvas).AddComponent<Image>();
        icon.Owner.Rect!.Place(new Vector2(0, 0), new Vector2(96, 96), new Vector2(40, 820));
        icon.Sprite = "ui/skill0";
        var cooldown = scene.CreateUiObject("SkillCooldown", icon.Owner).AddComponent<Image>();
        cooldown.Owner.Rect!.Fill();
        cooldown.Color = new Rgba(0, 0, 0, 160);
        cooldown.Fill = FillMethod.Radial;
        cooldown.FillAmount = 0.65f;

        var back = canvas.LabelAt("BackLabel", 360, 930, 400, 60, 30, Rgba.White, "뒤로 0");
        canvas.AddComponent<BackCounter>().Label = back;

        // The world below the UI: a hero box and an animated monster, drawn through the camera.
        var hero = scene.CreateObject("Hero");
        hero.Position = new Vector2(-1.5f, -4.4f);
        hero.Sprite = new SpriteRenderer { Sprite = "hero", Size = new Vector2(1.2f, 1.6f), Color = Rgba.Parse("#f0c8a0"), SortingOrder = 2 };
        var monster = scene.CreateObject("Monster");
        monster.Position = new Vector2(1.5f, -4.4f);
        monster.Sprite = new SpriteRenderer { Size = new Vector2(1.2f, 1.2f), Color = Rgba.Parse("#66bb6a"), SortingOrder = 1, FlipX = true };
        var anim = monster.AddComponent<Animator>();
        anim.ArtName = "monster0";
        anim.AddState(new AnimationClip("walk", 4, 8, true));
        anim.Play("walk");
    }

    private static Button MakeButton(Scene scene, SceneObject parent, string name, string text, float top, Rgba color)
    {
        var o = scene.CreateUiObject(name, parent);
        o.Rect!.Place(new Vector2(0.5f, 0), new Vector2(300, 90), new Vector2(0, top));
        o.AddComponent<Image>().Color = color;
        var button = o.AddComponent<Button>();
        var label = scene.CreateUiObject(name + "Label", o).AddComponent<Label>();
        label.Owner.Rect!.Fill();
        label.Text = text;
        label.FontSize = 36;
        label.Bold = true;
        return button;
    }

    private sealed class BackCounter : Behaviour
    {
        private int _count;
        public Label? Label;

        protected override void Update()
        {
            if (Scene.Input.BackPressed && Label is not null)
                Label.Text = "뒤로 " + ++_count;
        }
    }
}
