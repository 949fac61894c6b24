using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Combat;

/// <summary>
/// The screen-wide tap area over the field: every press adds to an angel gauge that keeps angel
/// mode on while it stays above 160. Presses that hit no widget are presses on the field.
/// </summary>
public sealed class TapScreen : Behaviour
{
    public const float MaxGauge = 200f;
    public const float PerTap = 5f;
    public const float DrainPerSecond = 30f;
    public const float AngelThreshold = 160f;

    public Slider? AngelSlider;
    public float value;

    private float _shown;
    private readonly Action<Vector2> _onPress;

    public TapScreen() => _onPress = OnPress;

    public float Shown => _shown;

    protected override void OnEnable() => Scene.Ui.WorldTap += _onPress;

    protected override void OnDisable() => Scene.Ui.WorldTap -= _onPress;

    private void OnPress(Vector2 point)
    {
        Tap();
        Owner.GetComponent<Tap>()?.Ripple(point);
    }

    /// <summary>A press on the play field.</summary>
    public void Tap() => value = MathF.Min(MaxGauge, value + PerTap);

    protected override void Update()
    {
        if (value > 0f)
            value = MathF.Max(0f, value - Time.DeltaTime * DrainPerSecond);
        var angel = DataController.Instance.isAngel;
        if (_shown <= AngelThreshold && angel)
        {
            EventManager.Instance.ChangeAngel(false);
            value = 0f;
        }
        else if (_shown > AngelThreshold && !angel)
        {
            EventManager.Instance.ChangeAngel(true);
            value = MaxGauge;
        }
        _shown = value;
        if (AngelSlider is not null)
        {
            AngelSlider.MaxValue = MaxGauge;
            AngelSlider.Value = value;
        }
    }
}

/// <summary>The tap ripple: a pooled "TapEffect" shown where the press landed on the tap area.</summary>
public sealed class Tap : Behaviour
{
    /// <summary>The last press point in the tap area's own coordinates (virtual pixels from its top left).</summary>
    public Vector2 localCursor;

    public void Ripple(Vector2 screenPoint)
    {
        if (Owner.Rect is not { } rect)
            return;
        var area = rect.WorldRect;
        if (!area.Contains(screenPoint))
            return;
        localCursor = new Vector2(screenPoint.X - area.X, screenPoint.Y - area.Y);
        var effect = CombatShell.PopFromPool("TapEffect", Owner);
        if (effect is null)
            return;
        if (effect.Parent != Owner)
            effect.SetParent(Owner, keepWorldPosition: false);
        var effectRect = effect.Rect ?? (effect.Children.Count > 0 ? effect.Children[0].Rect : null);
        if (effectRect is not null)
            effectRect.Place(Vector2.Zero, effectRect.SizeDelta, localCursor, new Vector2(0.5f, 0.5f));
        else
            effect.LocalPosition = localCursor;
        effect.SetActive(true);
    }
}
