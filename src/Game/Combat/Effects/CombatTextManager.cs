using IdleAngel.Engine;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Combat.Effects;

/// <summary>Shows damage numbers through the pool, in a UI layer above the field.</summary>
public sealed class CombatTextManager : Singleton<CombatTextManager>
{
    public const string DamageTextName = "DamageText";
    public const string CriticalDamageTextName = "CriticalDamageText";
    public const string DamageAlphaKey = "damageAlpha";

    /// <summary>The UI object shown numbers are placed under (it fills the canvas).</summary>
    public SceneObject Layer = null!;

    public DamageTextCache Texts { get; } = new();

    /// <summary>One damage number at (x, y) with depth z; criticals carry the critical icon.</summary>
    public void DamageText(float x, float y, float z, float damage, bool isCritical)
    {
        var pool = ObjectPool.Instance;
        if (pool is null)
            return;
        var data = DataController.Instance;
        var s = Texts.Get(damage, data);
        var item = pool.PopFromPool(isCritical ? CriticalDamageTextName : DamageTextName, Layer);
        if (item is null)
            return;
        if (item.Parent != Layer)
            item.SetParent(Layer, keepWorldPosition: false);
        // Later numbers draw in front, as the shrinking depth asks.
        item.SetAsLastSibling();
        var number = item.GetComponent<DamageText>()!;
        item.SetActive(true);
        number.Place(x, y, z);
        if (isCritical)
            number.CriticalText(s);
        else
            number.CreateText(s);
        if (SmartSecurity.GetInt(DamageAlphaKey, 0) == 1)
            number.Ani.Play(Effects.DamageText.FaintState);
    }
}
