using IdleAngel.Engine;

namespace IdleAngel.Game.Combat.Effects;

/// <summary>Sends its pooled item back to the pool after <see cref="lifeTime"/> seconds of being shown.</summary>
public sealed class PoolTimer : Behaviour
{
    public string poolItemName = "";
    public float lifeTime = 2f;

    private readonly Action _goBack;

    public PoolTimer() => _goBack = GoBack;

    // Every showing gets the full life: going back early by another route hides the item, which stops the timer.
    protected override void OnEnable() => Invoke(_goBack, lifeTime);

    private void GoBack() => ObjectPool.Instance?.PushToPool(poolItemName, Owner);
}
