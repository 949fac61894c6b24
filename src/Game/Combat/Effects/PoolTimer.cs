using IdleAngel.Engine;

namespace IdleAngel.Game.Combat.Effects;

/// <summary>Sends its pooled item back to the pool after <see cref="lifeTime"/> seconds of being shown.</summary>
public sealed class PoolTimer : Behaviour
{
    public string poolItemName = "";
    public float lifeTime = 2f;
    public float _elapsedTime;

    // Every showing gets the full life, even when the item went back early by another route.
    protected override void OnEnable() => _elapsedTime = 0f;

    protected override void Update()
    {
        _elapsedTime += Time.DeltaTime;
        if (_elapsedTime > lifeTime)
        {
            _elapsedTime = 0f;
            ObjectPool.Instance?.PushToPool(poolItemName, Owner);
        }
    }
}
