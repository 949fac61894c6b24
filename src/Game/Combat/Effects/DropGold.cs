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

    public static readonly Vector2 SoulOffset = new(0f, 0.6f);

    public bool Touched { get; private set; }

    // Set when a KillDropPool owns the drop: its parts hide instead of being destroyed.
    private bool _pooled;
    private SceneObject[] _pieces = [];
    private GoldObject[] _golds = [];
    private SceneObject? _soul;
    private HideAt _hide;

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

    protected override void OnEnable()
    {
        Touched = false;
        _hide.Clear();
    }

    // The coins' deadlines are checked here too: one late update per drop, not one per coin.
    protected override void LateUpdate()
    {
        if (_hide.Due(Time))
        {
            _hide.Clear();
            Owner.SetActive(false);
            return;
        }
        foreach (var gold in _golds)
            gold.HideWhenDue();
    }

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
        if (_pooled)
            _hide.Set(Time, delay);
        else
            Destroy(Owner, delay);
    }

    internal void MakePooled()
    {
        _pooled = true;
        var pieces = new List<SceneObject>();
        var golds = new List<GoldObject>();
        foreach (var child in Owner.Children)
        {
            if (child.GetComponent<GoldObject>() is { } gold)
            {
                gold.MakePooled();
                pieces.Add(child);
                golds.Add(gold);
            }
            else if (child.GetComponent<Soul>() is { } soul)
            {
                soul.MakePooled();
                _soul = child;
            }
        }
        _pieces = pieces.ToArray();
        _golds = golds.ToArray();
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
    private HideAt _hide;

    internal void MakePooled() => _pooled = true;

    protected override void OnEnable() => _hide.Clear();

    protected override void Start()
    {
        body.AddForce(new Vector2(Rng.Range(-500, 500), Rng.Range(1000, 2000)));
        if (_pooled)
            _hide.Set(Time, 2f);
        else
            Destroy(Owner, 2f);
    }

    // Called by its drop once a frame, after the timers.
    internal void HideWhenDue()
    {
        if (_hide.Due(Time))
        {
            _hide.Clear();
            Owner.SetActive(false);
        }
    }
}

/// <summary>
/// When a pooled part of a drop hides: a deadline checked once a frame, so a drop
/// shown again schedules nothing on the heap. The earliest deadline set wins.
/// </summary>
internal struct HideAt
{
    private double _at;
    private bool _set;

    public void Set(GameTime time, float delay)
    {
        var at = time.Time + delay;
        if (!_set || at < _at)
            _at = at;
        _set = true;
    }

    public void Clear() => _set = false;

    public readonly bool Due(GameTime time) => _set && time.Time >= _at - 1e-9;
}
