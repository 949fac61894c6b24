using IdleAngel.Engine;
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.Shell;

namespace IdleAngel.Game.App;

/// <summary>The managers <see cref="ShellInstaller.Install"/> made.</summary>
public sealed record ShellServices(
    NotiManager Noti,
    SoundManager Sound,
    ObjectPool Pool,
    CombatTextManager CombatText,
    HitSoundManager HitSound);

/// <summary>
/// Puts the notice toast, the sounds, the object pool, the damage numbers and the hit-sound limiter
/// into a scene, with the effect templates. The game scene and the test field call it once.
/// </summary>
public static class ShellInstaller
{
    /// <summary>Items each pool entry makes in advance; enough that a busy fight never grows them.</summary>
    public const int DamageTextCount = 30;
    public const int CriticalDamageTextCount = 20;
    public const int DamageEffectCount = 20;

    public static ShellServices Install(Scene scene, SceneObject canvas)
    {
        EffectTemplates.Register(scene.Templates);
        ShellServices services = null!;
        scene.Build(() =>
        {
            var sound = scene.CreateObject("SoundManager").AddComponent<SoundManager>();
            var hitSound = scene.CreateObject("HitSoundManager").AddComponent<HitSoundManager>();

            var pool = scene.CreateObject("ObjectPool").AddComponent<ObjectPool>();
            pool.AddEntry(DamageEffect.PoolName, DamageEffectCount);
            pool.AddEntry(CombatTextManager.DamageTextName, DamageTextCount);
            pool.AddEntry(CombatTextManager.CriticalDamageTextName, CriticalDamageTextCount);
            scene.CreateObject("KillDropPool").AddComponent<KillDropPool>();

            var layer = scene.CreateUiObject("CombatText", canvas);
            layer.Rect!.Fill();
            var combatText = layer.AddComponent<CombatTextManager>();
            combatText.Layer = layer;

            var noti = NotiManager.Create(scene, canvas);
            services = new ShellServices(noti, sound, pool, combatText, hitSound);
        });
        return services;
    }
}
