/*
 * Shows a pooled hit spark that restarts each time it is enabled. OnEnable picks the clip, the
 * clip's frame 0 event comes back through EventRaised to play the sound, and the PoolTimer added
 * by BuildTemplate returns the object.
 */
using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Combat.Effects;

/// <summary>The hit spark: the plain or the angel variant, with the hit sound on its first frame.</summary>
public sealed class DamageEffect : Behaviour
{
    public const string PoolName = "DamageEffect";
    public const string EffectState = "Effect";
    public const string AngelEffectState = "AngelEffect";
    public const string PlaySoundEvent = "PlaySound";
    /// <summary>
    /// Equals the clips' length, 6 frames at 24 a second, so changing one calls for changing the
    /// other.
    /// </summary>
    public const float LifeSeconds = 0.25f;

    public Animator ani = null!;

    public static void BuildTemplate(SceneObject root)
    {
        root.Sprite = new SpriteRenderer { Sprite = "spark", Size = new Vector2(1.28f, 1.28f), SortingOrder = 20 };
        var ani = root.AddComponent<Animator>();
        ani.ArtName = "spark";
        // Both clips carry the sound event, so either variant is heard.
        ani.AddState(new AnimationClip(EffectState, 6, 24f, loop: false).AddEvent(0, PlaySoundEvent));
        ani.AddState(new AnimationClip(AngelEffectState, 6, 24f, loop: false).AddEvent(0, PlaySoundEvent));
        root.AddComponent<DamageEffect>().ani = ani;
        var timer = root.AddComponent<PoolTimer>();
        timer.poolItemName = PoolName;
        timer.lifeTime = LifeSeconds;
    }

    protected override void Awake() => ani.EventRaised += OnAnimationEvent;

    protected override void OnEnable()
    {
        var data = DataController.Instance;
        // Zero still counts as angel mode; only a negative duration outside PvP gives the plain
        // spark.
        var angel = data.isPvp || data.skill_3_duration >= 0;
        ani.Play(angel ? AngelEffectState : EffectState);
    }

    private void OnAnimationEvent(string eventName, string state)
    {
        if (eventName == PlaySoundEvent)
            PlaySound();
    }

    /// <summary>The game's hit sound (throttled by the sound manager).</summary>
    public void PlaySound() => SoundManager.Instance?.HitSound();
}
