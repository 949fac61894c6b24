using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.Physics;
using IdleAngel.Engine.Scheduling;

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

    public static readonly Vector2 SoulOffset = new(0f, 0.6f);

    public bool Touched { get; private set; }

    // Set when a KillDropPool owns the drop: its parts hide instead of being destroyed.
    private bool _pooled;
    private SceneObject[] _pieces = [];
    private SceneObject? _soul;
    private TimerHandle _hide;
    private readonly Action _hideNow;

    public DropGold() => _hideNow = HideNow;

    internal bool IsFree => !Owner.ActiveSelf && _soul is not null && (!_soul.ActiveSelf || _soul.Parent == Owner);

    internal bool IsBroken
    {
        get
        {
            if (Owner.IsDestroyed || _soul is null || _soul.IsDestroyed)
                return true;
            foreach (var piece in _pieces)
                if (piece.IsDestroyed)
                    return true;
            return false;
        }
    }

    protected override void Awake() => ani.EventRaised += OnAnimationEvent;

    protected override void OnEnable() => Touched = false;

    private void HideNow() => Owner.SetActive(false);

    protected override void Start()
    {
        body.AddForce(new Vector2(Rng.Range(-80f, 80f), 300f));
        ani.Play(AppearState);
        if (MaxLifeSeconds > 0f)
            Gone(MaxLifeSeconds);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Touched || other.Owner.Layer != HeroLayer)
            return;
        Touched = true;
        Gone(0.1f);
    }

    private void Gone(float delay)
    {
        if (!_pooled)
        {
            Destroy(Owner, delay);
            return;
        }
        // The earliest end wins: a touch just before the end of its life does not lengthen it.
        if (_hide.IsPending && _hide.DueTime <= Time.Time + delay)
            return;
        _hide.Stop();
        _hide = Invoke(_hideNow, delay);
    }

    internal void MakePooled()
    {
        _pooled = true;
        var pieces = new List<SceneObject>();
        foreach (var child in Owner.Children)
        {
            if (child.GetComponent<GoldObject>() is { } gold)
            {
                gold.MakePooled();
                pieces.Add(child);
            }
            else if (child.GetComponent<Soul>() is { } soul)
            {
                soul.MakePooled();
                _soul = child;
            }
        }
        _pieces = pieces.ToArray();
    }

    /// <summary>Shows the hidden drop again at <paramref name="position"/>, coins and soul back in place, to play from the start.</summary>
    internal void Reuse(Vector2 position)
    {
        var soul = _soul!;
        soul.SetActive(false);
        soul.SetParent(Owner, keepWorldPosition: false);
        soul.LocalPosition = SoulOffset;
        soul.SetActive(true);
        foreach (var piece in _pieces)
        {
            piece.LocalPosition = Vector2.Zero;
            piece.SetActive(true);
        }
        Owner.Position = position;
        Scene.Restart(Owner);
        Owner.SetActive(true);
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

    private bool _pooled;
    private readonly Action _hideNow;

    public GoldObject() => _hideNow = HideNow;

    internal void MakePooled() => _pooled = true;

    protected override void Start()
    {
        body.AddForce(new Vector2(Rng.Range(-500, 500), Rng.Range(1000, 2000)));
        if (_pooled)
            Invoke(_hideNow, 2f);
        else
            Destroy(Owner, 2f);
    }

    private void HideNow() => Owner.SetActive(false);
}
