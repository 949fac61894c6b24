using IdleAngel.Engine;

namespace IdleAngel.Game.Combat;

/// <summary>
/// A skill-hit effect: each time it is shown its collider is on for <see cref="destroyDelay"/>
/// seconds, and a monster it touches in that window takes the hits its tag gives.
/// </summary>
public sealed class SkillObject : Behaviour
{
    public float destroyDelay = 0.3f;

    private readonly Action _colliderOff;

    public SkillObject() => _colliderOff = ColliderOff;

    // Hidden early, the timer stops with it and the next showing switches the collider on again.
    protected override void OnEnable()
    {
        if (Owner.Collider is { } collider)
            collider.Enabled = true;
        Invoke(_colliderOff, destroyDelay);
    }

    private void ColliderOff()
    {
        if (Owner.Collider is { } collider)
            collider.Enabled = false;
    }
}
