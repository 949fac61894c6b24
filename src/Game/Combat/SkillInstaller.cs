using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.Physics;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Combat;

/// <summary>The covers, highlights and countdown labels of the four skill buttons, for the clock to keep current.</summary>
public sealed class SkillWidgets
{
    public required SkillManager Manager { get; init; }
    public required SceneObject[] NoUseSkillPanels { get; init; }
    public required SceneObject[] ActiveEffects { get; init; }
    public required Label[] DurationTexts { get; init; }
    public required SceneObject[] CooltimePanels { get; init; }
    public required Label[] CooltimeTexts { get; init; }
}

/// <summary>
/// Puts the skills into the game scene: the skill manager, the buy buttons of the two buff panels,
/// the archangel and judgement-sword buttons with the automatic-skill switch, the covers and
/// countdowns of all four skill buttons, the angel aura on the hero and the falling swords.
/// </summary>
public static class SkillInstaller
{
    public const string AngelButton = "AngelSkillButton";
    public const string SwordButton = "SwordSkillButton";
    public const string SpeedBuyButton = "SpeedBuyButton";
    public const string DamageBuyButton = "DamageBuyButton";
    /// <summary>Swords in the air at once: two every 0.15 s, each shown 0.58 s. Idle ones still cost a little every frame.</summary>
    public const int SwordPoolCount = 8;

    /// <summary>Where the swords land, from the field's origin: where a monster stands that fights the hero, so every sword strikes it.</summary>
    public static readonly Vector2 SwordArea = new(-0.82f, 0f);

    private static readonly Rgba Gold = Rgba.Parse("#F4E0A2");

    public static SkillWidgets Install(Scene scene, SceneObject canvas, CombatParts combat)
    {
        RegisterTemplates(scene);
        SkillWidgets? widgets = null;
        scene.Build(() =>
        {
            var manager = scene.CreateObject("SkillManager").AddComponent<SkillManager>();
            manager.SpeedUpSkillPanel = canvas.Find("SpeedPanel");
            manager.DamageUpSkillPanel = canvas.Find("DamagePanel");
            manager.AngelEffect = BuildAngelEffect(scene, combat.Hero);
            manager.SwordAOE = BuildSwordArea(scene, combat.Hero.Parent);

            BuyButton(scene, manager.SpeedUpSkillPanel, SpeedBuyButton, manager.SpeedBuffSkill);
            BuyButton(scene, manager.DamageUpSkillPanel, DamageBuyButton, manager.DamageBuffSkill);
            var speed = Rebind(canvas.Find("SpeedBuffButton"), () => manager.ShowSpeedUpPanel(true));
            var damage = Rebind(canvas.Find("DamageBuffButton"), () => manager.ShowDamageUpPanel(true));

            var bar = scene.CreateUiObject("SkillButtons", canvas);
            bar.Rect!.Fill();
            // On the ground line, their captions clear of the guide panel below them.
            var angel = SkillButton(scene, bar, AngelButton, "ui/skill2", "대천사", new Vector2(200, 596), manager.SetAngel);
            var sword = SkillButton(scene, bar, SwordButton, "ui/skill6", "심판의 검", new Vector2(300, 596), manager.StartSwordAOE);
            BuildAutoSkill(scene, bar, new Vector2(410, 596));

            // Covers, glows and counts lie on the round face, not on the caption below it.
            var buttons = new[] { Face(speed), Face(damage), angel, sword };
            var covers = new SceneObject[4];
            var actives = new SceneObject[4];
            for (var i = 0; i < buttons.Length; i++)
            {
                actives[i] = Overlay(scene, buttons[i], "ActiveEffect", "ui/skill_active", 1.2f, Rgba.White);
                actives[i].SetActive(false);
                covers[i] = Overlay(scene, buttons[i], "NoUseSkillPanel", "ui/skill_cover", 1f, new Rgba(255, 255, 255, 150));
            }
            var cooldownPanels = new SceneObject[2];
            var cooldownTexts = new Label[2];
            for (var i = 0; i < 2; i++)
            {
                var panel = Overlay(scene, buttons[i + 2], "CooltimePanel", "ui/skill_cover", 1f, Rgba.White);
                cooldownTexts[i] = CenterText(scene, panel, "CooltimeText", 32, Rgba.White);
                panel.SetActive(false);
                cooldownPanels[i] = panel;
            }
            // The time left sits low on the button, clear of the cooldown count in its middle.
            var durations = new Label[3];
            for (var i = 0; i < durations.Length; i++)
            {
                durations[i] = CenterText(scene, buttons[i], "DurationText", 22, Gold);
                durations[i].Owner.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(100, 26), new Vector2(0, -2));
            }
            widgets = new SkillWidgets
            {
                Manager = manager,
                NoUseSkillPanels = covers,
                ActiveEffects = actives,
                DurationTexts = durations,
                CooltimePanels = cooldownPanels,
                CooltimeTexts = cooldownTexts,
            };
        });
        return widgets!;
    }

    /// <summary>The falling sword, a skill object tagged "Skill": one skill hit per monster it touches.</summary>
    public static void RegisterTemplates(Scene scene)
    {
        if (scene.Templates.Contains(SwordAOE.SwordName))
            return;
        scene.Templates.Register(SwordAOE.SwordName, root =>
        {
            root.Layer = CombatLayers.Skill;
            root.Tag = CombatLayers.SkillTag;
            // The blade's lower half: what reaches the monster first as the sword comes down.
            root.Collider = new Collider(new Vector2(0.36f, 0.7f), new Vector2(-0.12f, 0.35f), isTrigger: true);
            root.Sprite = new SpriteRenderer { Size = new Vector2(0.84f, 1.96f), SortingOrder = WorldOrder.Effect };
            var animator = root.AddComponent<Animator>();
            animator.ArtName = "judgement_sword";
            animator.AddState(new AnimationClip(JudgementSword.FlyState, 4, 16f));
            animator.AddState(new AnimationClip(JudgementSword.StrikeState, 4, 16f, loop: false));
            root.AddComponent<JudgementSword>();
            root.AddComponent<SkillObject>().destroyDelay = JudgementSword.FlightSeconds + 0.06f;
            CombatShell.ReturnAfter(root, SwordAOE.SwordName, JudgementSword.FlightSeconds + 0.3f);
        });
    }

    private static SceneObject BuildAngelEffect(Scene scene, SceneObject hero)
    {
        var aura = scene.CreateObject("AngelEffect", hero);
        // The picture is 420 x 220 pixels, drawn at the scale it has always had (2.2 units for 290 pixels).
        aura.Sprite = new SpriteRenderer { Size = new Vector2(2.2f * 420 / 290, 2.6f), SortingOrder = WorldOrder.Hero - 1 };
        var animator = aura.AddComponent<Animator>();
        animator.ArtName = "angel_aura";
        animator.AddState(new AnimationClip("aura", 8, 12f));
        animator.Play("aura");
        aura.SetActive(false);
        return aura;
    }

    private static SwordAOE BuildSwordArea(Scene scene, SceneObject? field)
    {
        var area = scene.CreateObject("SwordAOE", field);
        area.LocalPosition = SwordArea;
        var effect = area.AddComponent<SwordAOE>();
        if (scene.Managers.Get<Effects.ObjectPool>(includeInactive: true) is { } pool && pool.GetPoolItem(SwordAOE.SwordName) is null)
            pool.AddEntry(SwordAOE.SwordName, SwordPoolCount);
        return effect;
    }

    /// <summary>The menu button opens its buff panel through the skill manager too, which closes the other buff panel.</summary>
    private static SceneObject Rebind(SceneObject? button, Action open)
    {
        if (button?.GetComponent<Button>() is not { } b)
            throw new InvalidOperationException("The main display has no buff button");
        b.Click += open;
        return button;
    }

    private static void BuyButton(Scene scene, SceneObject? panel, string name, Action buy)
    {
        if (panel is null)
            throw new InvalidOperationException("The main display has no buff panel");
        // Room under the description for the price.
        panel.Rect!.SizeDelta = new Vector2(620, 380);
        var button = scene.CreateUiObject(name, panel);
        button.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(260, 74), new Vector2(0, -18));
        button.AddComponent<Image>().Sprite = "ui/button";
        button.AddComponent<Button>().Click += buy;
        var icon = scene.CreateUiObject("Icon", button);
        icon.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(44, 44), new Vector2(22, 0));
        var iconImage = icon.AddComponent<Image>();
        iconImage.Sprite = "ui/icon_dia";
        iconImage.RaycastTarget = false;
        var text = scene.CreateUiObject("Text", button);
        text.Rect!.Fill(70, 0, 16, 0);
        var label = text.AddComponent<Label>();
        label.Text = SkillManager.BuffPrice + " 구매";
        label.FontSize = 30;
        label.Bold = true;
        label.BestFit = true;
        label.MinFontScale = 22f / 30f;
    }

    private static SceneObject SkillButton(Scene scene, SceneObject parent, string name, string icon, string caption, Vector2 centre, Action click)
    {
        var b = scene.CreateUiObject(name, parent);
        b.Rect!.Place(Vector2.Zero, new Vector2(76, 76), centre, new Vector2(0.5f, 0.5f));
        b.AddComponent<Image>().Sprite = icon;
        b.AddComponent<Button>().Click += click;
        var text = scene.CreateUiObject("Caption", b);
        // Below the round icon, not over its bottom.
        text.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(110, 26), new Vector2(0, 26));
        var label = text.AddComponent<Label>();
        label.Text = caption;
        label.FontSize = 22;
        return b;
    }

    private static void BuildAutoSkill(Scene scene, SceneObject parent, Vector2 centre)
    {
        var auto = scene.CreateUiObject(nameof(AutoSkill), parent);
        auto.Rect!.Place(Vector2.Zero, new Vector2(112, 52), centre, new Vector2(0.5f, 0.5f));
        var hit = auto.AddComponent<Image>();
        hit.Sprite = "ui/white";
        hit.Color = Rgba.Clear;
        auto.AddComponent<Button>();
        var onBg = Part(scene, auto, "OnBg", "ui/toggle_on");
        var offBg = Part(scene, auto, "OffBg", "ui/toggle_off");
        var onText = SwitchText(scene, auto, "OnText", "자동", TextAlign.MiddleLeft);
        var offText = SwitchText(scene, auto, "OffText", "수동", TextAlign.MiddleRight);
        var caption = scene.CreateUiObject("Caption", auto);
        caption.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(130, 26), new Vector2(0, 30));
        var captionLabel = caption.AddComponent<Label>();
        captionLabel.Text = "자동 스킬";
        captionLabel.FontSize = 22;
        var toggle = auto.AddComponent<AutoSkill>();
        toggle.OnBg = onBg;
        toggle.OffBg = offBg;
        toggle.OnText = onText;
        toggle.OffText = offText;
    }

    private static SceneObject Part(Scene scene, SceneObject parent, string name, string sprite)
    {
        var o = scene.CreateUiObject(name, parent);
        o.Rect!.Fill();
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return o;
    }

    // The switch's knob sits on the other side, so its word takes the free half.
    private static SceneObject SwitchText(Scene scene, SceneObject parent, string name, string text, TextAlign align)
    {
        var o = scene.CreateUiObject(name, parent);
        o.Rect!.Fill(14, 0, 14, 0);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 22;
        label.Bold = true;
        label.Align = align;
        return o;
    }

    private static SceneObject Face(SceneObject button) => button.Find("Icon") ?? button;

    /// <summary>A picture over the button, centred and <paramref name="scale"/> times its size, that takes no taps.</summary>
    private static SceneObject Overlay(Scene scene, SceneObject button, string name, string sprite, float scale, Rgba color)
    {
        var o = scene.CreateUiObject(name, button);
        var size = button.Rect!.SizeDelta * scale;
        o.Rect!.Place(new Vector2(0.5f, 0.5f), size);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return o;
    }

    private static Label CenterText(Scene scene, SceneObject parent, string name, float size, Rgba color)
    {
        var o = scene.CreateUiObject(name, parent);
        o.Rect!.Fill(-12, 0, -12, 0);
        var label = o.AddComponent<Label>();
        label.FontSize = size;
        label.Bold = true;
        label.Color = color;
        label.BestFit = true;
        label.MinFontScale = MathF.Min(1f, 22f / size);
        return label;
    }
}
