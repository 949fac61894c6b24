using IdleAngel.Engine;
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.Shell;

namespace IdleAngel.Game.Combat;

/// <summary>
/// The shell services combat calls on every hit (pool, damage numbers, sounds), found once per
/// scene. Each call does nothing when the scene has no such service, so a fight can run bare.
/// </summary>
internal static class CombatShell
{
    public const string TapEffect = "TapEffect";
    public const int SkillPoolCount = 4;
    public const int TapPoolCount = 6;

    private static Scene? _scene;
    private static ObjectPool? _pool;
    private static CombatTextManager? _text;
    private static SoundManager? _sound;

    private static void Refresh()
    {
        var scene = Scene.Current;
        if (scene == _scene && (_pool is null || !_pool.IsDestroyed) && (_text is null || !_text.IsDestroyed)
            && (_sound is null || !_sound.IsDestroyed))
            return;
        _scene = scene;
        _pool = scene?.FindObjectOfType<ObjectPool>();
        _text = scene?.FindObjectOfType<CombatTextManager>();
        _sound = scene?.FindObjectOfType<SoundManager>();
    }

    /// <summary>Forgets the services found, so the next call looks again (a pool added after the fight began).</summary>
    public static void Forget() => _scene = null;

    public static SceneObject? PopFromPool(string itemName, SceneObject? parent = null)
    {
        Refresh();
        return _pool?.GetPoolItem(itemName) is null ? null : _pool.PopFromPool(itemName, parent);
    }

    public static void DamageText(float x, float y, float z, float damage, bool isCritical)
    {
        Refresh();
        _text?.DamageText(x, y, z, damage, isCritical);
    }

    public static void SlashSound(int index)
    {
        Refresh();
        _sound?.SlashSound(index);
    }

    public static void LevelUpSound()
    {
        Refresh();
        _sound?.LevelUpSound();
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
        var pool = scene.FindObjectOfType<ObjectPool>(includeInactive: true);
        if (pool is null)
            return;
        if (pool.GetPoolItem(CombatLayers.Skill1Tag) is null)
            pool.AddEntry(CombatLayers.Skill1Tag, SkillPoolCount);
        if (pool.GetPoolItem(CombatLayers.Skill2Tag) is null)
            pool.AddEntry(CombatLayers.Skill2Tag, SkillPoolCount);
        if (pool.GetPoolItem(TapEffect) is null && scene.Templates.Contains(TapEffect))
            pool.AddEntry(TapEffect, TapPoolCount);
        Forget();
    }
}
