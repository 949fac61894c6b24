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

    private readonly Action _colliderOff;

    public SkillObject() => _colliderOff = ColliderOff;

    // Hidden early, the timer stops with it and the next showing switches the collider on again.
    protected override void OnEnable()
    {
        if (Owner.Collider is { } collider)
            collider.Enabled = true;
        Invoke(_colliderOff, destroyDelay);
        if (Owner.Sprite is { } sprite)
        {
            color = sprite.Color.WithAlpha(SmartSecurity.GetInt("skillAlpha") == 1 ? 0.3f : 1f);
            sprite.Color = color;
        }
    }

    private void ColliderOff()
    {
        if (Owner.Collider is { } collider)
            collider.Enabled = false;
    }
}
