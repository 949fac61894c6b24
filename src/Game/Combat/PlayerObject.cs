using IdleAngel.Engine;
using IdleAngel.Engine.Physics;
using IdleAngel.Engine.UI;
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Combat;

/// <summary>
/// The hero's pick-up collider and the angel gauge fed by souls: a full gauge turns angel mode on
/// with the next soul, and angel mode lasts until the gauge has drained.
/// </summary>
public sealed class PlayerObject : Behaviour
{
    public const float MaxGauge = 200f;
    public const float DrainPerSecond = 30f;

    /// <summary>The gauge display, 0 to 200.</summary>
    public Slider? AngelSlider;

    /// <summary>The gauge's current fill.</summary>
    public float value;

    private float _shown;

    /// <summary>What the gauge display shows: it takes the value once per frame.</summary>
    public float Shown => _shown;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Tag != CombatLayers.SoulTag)
            return;
        Soul.Collect(other.Owner);
        Tap();
    }

    public void Tap()
    {
        if (DataController.Instance.isAngel)
            return;
        value = MathF.Min(MaxGauge, value + 1f);
        if (_shown == MaxGauge)
        {
            EventManager.Instance.ChangeAngel(true);
            value = MaxGauge;
        }
    }

    protected override void Update()
    {
        if (DataController.Instance.isAngel && value > 0f)
        {
            value -= Time.DeltaTime * DrainPerSecond;
            if (value <= 0f)
            {
                EventManager.Instance.ChangeAngel(false);
                value = 0f;
            }
        }
        Show();
    }

    private void Show()
    {
        _shown = value;
        if (AngelSlider is not null)
        {
            AngelSlider.MaxValue = MaxGauge;
            AngelSlider.Value = value;
        }
    }
}
