using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.Physics;

namespace IdleAngel.Game.Combat.Effects;

/// <summary>
/// The kill drop made at a dead monster (only a picture: the pay is credited at the kill).
/// It jumps up, falls back, and goes 0.1 s after the hero touches it.
/// </summary>
public sealed class DropGold : Behaviour
{
    public const int HeroLayer = 9;
    public const string GoldAniState = "GoldAni";
    public const string AppearState = "Appear";
    public const string StartAniEvent = "StartAni";

    /// <summary>Longest life of a drop the hero never reaches, so drops cannot pile up.</summary>
    public float MaxLifeSeconds = 3f;

    public DropBody body = null!;
    public Animator ani = null!;

    public bool Touched { get; private set; }

    protected override void Awake() => ani.EventRaised += OnAnimationEvent;

    protected override void Start()
    {
        body.AddForce(new Vector2(Rng.Range(-80f, 80f), 300f));
        ani.Play(AppearState);
        if (MaxLifeSeconds > 0f)
            Destroy(Owner, MaxLifeSeconds);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Touched || other.Owner.Layer != HeroLayer)
            return;
        Touched = true;
        Destroy(Owner, 0.1f);
    }

    private void OnAnimationEvent(string eventName, string state)
    {
        if (eventName == StartAniEvent)
            StartAni();
    }

    public void StartAni() => ani.Play(GoldAniState);
}

/// <summary>One coin (or stone) of a kill drop: thrown up and aside, gone after 2 s.</summary>
public sealed class GoldObject : Behaviour
{
    public DropBody body = null!;

    protected override void Start()
    {
        body.AddForce(new Vector2(Rng.Range(-500, 500), Rng.Range(1000, 2000)));
        Destroy(Owner, 2f);
    }
}
