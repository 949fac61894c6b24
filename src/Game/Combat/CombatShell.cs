using IdleAngel.Engine;
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.Shell;

namespace IdleAngel.Game.Combat;

/// <summary>
/// The shell services combat calls on every hit (pool, damage numbers, sounds), found through the
/// current scene's managers. Each call does nothing when the scene has no such service, so a fight
/// can run bare.
/// </summary>
internal static class CombatShell
{
    public const string TapEffect = "TapEffect";
    public const int SkillPoolCount = 4;
    public const int TapPoolCount = 6;

    private static ManagerLookup? Managers => Scene.Current?.Managers;

    public static SceneObject? PopFromPool(string itemName, SceneObject? parent = null)
    {
        var pool = Managers?.Get<ObjectPool>();
        return pool?.GetPoolItem(itemName) is null ? null : pool.PopFromPool(itemName, parent);
    }

    public static void DamageText(float x, float y, float z, float damage, bool isCritical)
    {
        Managers?.Get<CombatTextManager>()?.DamageText(x, y, z, damage, isCritical);
    }

    public static void SlashSound(int index)
    {
        Managers?.Get<SoundManager>()?.SlashSound(index);
    }

    public static void LevelUpSound()
    {
        Managers?.Get<SoundManager>()?.LevelUpSound();
    }

    /// <summary>Makes a pooled item go back to its entry <paramref name="seconds"/> after it is shown.</summary>
    public static void ReturnAfter(SceneObject item, string itemName, float seconds)
    {
        var timer = item.AddComponent<PoolTimer>();
        timer.poolItemName = itemName;
        timer.lifeTime = seconds;
    }

    /// <summary>Adds the skill-hit and tap-ripple entries to the scene's pool, once.</summary>
    public static void EnsurePoolEntries(Scene scene)
    {
        var pool = scene.Managers.Get<ObjectPool>(includeInactive: true);
        if (pool is null)
            return;
        if (pool.GetPoolItem(CombatLayers.Skill1Tag) is null)
            pool.AddEntry(CombatLayers.Skill1Tag, SkillPoolCount);
        if (pool.GetPoolItem(CombatLayers.Skill2Tag) is null)
            pool.AddEntry(CombatLayers.Skill2Tag, SkillPoolCount);
        if (pool.GetPoolItem(TapEffect) is null && scene.Templates.Contains(TapEffect))
            pool.AddEntry(TapEffect, TapPoolCount);
    }
}
