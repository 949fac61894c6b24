using IdleAngel.Engine;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Combat;

/// <summary>
/// A skill-hit effect: each time it is shown its collider is on for <see cref="destroyDelay"/>
/// seconds, and a monster it touches in that window takes the hits its tag gives.
/// </summary>
public sealed class SkillObject : Behaviour
{
    public float destroyDelay = 0.3f;

    /// <summary>The colour last given to the effect's picture: its own, faint (alpha 0.3) when the player asked for faint skills.</summary>
    public Rgba color = Rgba.White;

    private double _colliderOffAt = -1;

    protected override void OnEnable()
    {
        if (Owner.Collider is { } collider)
            collider.Enabled = true;
        _colliderOffAt = Time.Time + destroyDelay;
        if (Owner.Sprite is { } sprite)
        {
            color = sprite.Color.WithAlpha(SmartSecurity.GetInt("skillAlpha") == 1 ? 0.3f : 1f);
            sprite.Color = color;
        }
    }

    protected override void Update()
    {
        if (_colliderOffAt >= 0 && Time.Time >= _colliderOffAt)
        {
            _colliderOffAt = -1;
            if (Owner.Collider is { } collider)
                collider.Enabled = false;
        }
    }
}
