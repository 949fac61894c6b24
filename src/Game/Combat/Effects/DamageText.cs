using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Combat.Effects;

/// <summary>
/// One damage number: a label that pops, rises and fades above the hit point, drawn in the UI layer
/// at the screen point of its world position. Critical numbers carry the critical icon before the text.
/// </summary>
public sealed class DamageText : Behaviour
{
    public const string DefaultState = "CombatTextAni";
    public const string FaintState = "CombatTextAni2";

    /// <summary>Seconds a number stays up before it goes back to the pool.</summary>
    public const float LifeSeconds = 0.45f;

    private const float FaintAlpha = 0.35f;
    private const float PopSeconds = 0.08f;
    private const float FadeFromSeconds = 0.28f;

    public Label text = null!;
    public Animator Ani = null!;
    public string poolItemName = "";

    /// <summary>The critical icon shown before the number (critical template only).</summary>
    public SceneObject? CriticalIcon;

    /// <summary>World units the number rises over its life.</summary>
    public float RiseHeight = 0.5f;

    public Rgba BaseColor = Rgba.White;

    /// <summary>World point the number was shown at; z is its depth (later numbers draw in front).</summary>
    public Vector2 WorldPosition { get; private set; }
    public float Depth { get; private set; }

    private SceneObject _textObject = null!;

    /// <summary>Builds the parts of a damage-number template into <paramref name="root"/>.</summary>
    public static void BuildTemplate(SceneObject root, string poolItemName, bool critical)
    {
        var scene = root.Scene;
        var textObject = scene.CreateUiObject("Text", root);
        textObject.Rect!.Place(Vector2.Zero, new Vector2(160, 60), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var label = textObject.AddComponent<Label>();
        label.FontSize = critical ? 46 : 34;
        label.Bold = critical;
        label.Align = TextAlign.MiddleCenter;
        var color = critical ? new Rgba(255, 196, 40) : Rgba.White;
        label.Color = color;

        SceneObject? icon = null;
        if (critical)
        {
            icon = scene.CreateUiObject("CriticalIcon", textObject);
            icon.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(44, 44), new Vector2(-4, 0), new Vector2(1f, 0.5f));
            var image = icon.AddComponent<Image>();
            image.Sprite = "ui/icon_crit";
            image.RaycastTarget = false;
        }

        var ani = root.AddComponent<Animator>();
        var frames = (int)MathF.Round(LifeSeconds * 20f);
        ani.AddState(new AnimationClip(DefaultState, frames, 20f, loop: false));
        ani.AddState(new AnimationClip(FaintState, frames, 20f, loop: false));

        var damageText = root.AddComponent<DamageText>();
        damageText.text = label;
        damageText.Ani = ani;
        damageText.poolItemName = poolItemName;
        damageText.CriticalIcon = icon;
        damageText.BaseColor = color;
        damageText.RiseHeight = critical ? 0.7f : 0.5f;
        damageText._textObject = textObject;

        var timer = root.AddComponent<PoolTimer>();
        timer.poolItemName = poolItemName;
        timer.lifeTime = LifeSeconds;
    }

    protected override void OnEnable()
    {
        Ani.Play(DefaultState);
        Apply(0f);
    }

    /// <summary>Where the number appears, in world units; z is kept as its depth.</summary>
    public void Place(float x, float y, float z)
    {
        WorldPosition = new Vector2(x, y);
        Depth = z;
        Owner.Position = WorldPosition;
        Apply(Ani.StateTime);
    }

    public void CreateText(string value)
    {
        SetText(value);
        if (CriticalIcon is not null)
            CriticalIcon.SetActive(false);
    }

    public void CriticalText(string value)
    {
        SetText(value);
        CriticalIcon?.SetActive(true);
    }

    protected override void LateUpdate() => Apply(Ani.StateTime);

    private void SetText(string value)
    {
        text.Text = value;
        // The icon sits at the left edge of the text, so the box is sized to the text.
        var width = 0f;
        foreach (var c in value)
            width += c < 128 ? (c == ' ' ? 0.3f : 0.62f) : 1f;
        _textObject.Rect!.SizeDelta = new Vector2(MathF.Max(width * text.FontSize, 8f), text.FontSize * 1.4f);
    }

    private void Apply(float t)
    {
        var k = Math.Clamp(t / LifeSeconds, 0f, 1f);
        var rise = RiseHeight * (1f - (1f - k) * (1f - k));
        var screen = Scene.Camera.WorldToScreen(WorldPosition + new Vector2(0, rise));
        _textObject.Rect!.AnchoredPosition = screen;
        var pop = t < PopSeconds ? 1.35f - 0.35f * (t / PopSeconds) : 1f;
        _textObject.Scale = new Vector2(pop, pop);
        var alpha = t < FadeFromSeconds ? 1f : Math.Clamp(1f - (t - FadeFromSeconds) / (LifeSeconds - FadeFromSeconds), 0f, 1f);
        if (Ani.CurrentState == FaintState)
            alpha *= FaintAlpha;
        text.Color = BaseColor.WithAlpha(alpha);
    }
}
