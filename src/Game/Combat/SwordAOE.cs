using System.Numerics;
using IdleAngel.Engine;

namespace IdleAngel.Game.Combat;

/// <summary>One emission burst of the judgement sword: a sword every <see cref="interval"/> seconds, <see cref="cycleCount"/> times.</summary>
public sealed class SwordBurst
{
    public int cycleCount;

    /// <summary>Seconds between two swords of the burst.</summary>
    public float interval = SwordAOE.CycleSeconds;

    /// <summary>Seconds after the start before the first sword.</summary>
    public float delay;

    /// <summary>Where the burst's swords land, across the effect's width: 0 the left edge, 1 the right.</summary>
    public float side;
}

/// <summary>
/// The judgement sword's effect: two bursts of swords falling from the sky onto the ground in front
/// of the hero. Each sword is a pooled skill object tagged "Skill" whose contact with a monster is
/// one skill hit. A burst of n cycles lasts n × 0.15 s, as long as the skill shows as running.
/// </summary>
public sealed class SwordAOE : Behaviour
{
    public const float CycleSeconds = 0.15f;
    public const string SwordName = "JudgementSword";

    /// <summary>The two bursts; the second falls between the swords of the first.</summary>
    public readonly SwordBurst[] Bursts =
    [
        new SwordBurst { side = 0.25f },
        new SwordBurst { side = 0.75f, delay = CycleSeconds * 0.5f },
    ];

    /// <summary>Width of the strip the swords land in, centred on this object: about a monster's width.</summary>
    public float Width = 1.0f;

    /// <summary>Height above the landing point that a sword starts from.</summary>
    public float Drop = 2.2f;

    /// <summary>Swords emitted since the last <see cref="Play"/>.</summary>
    public int Emitted { get; private set; }

    private readonly Action _emitFirst;
    private readonly Action _emitSecond;
    private readonly int[] _left = new int[2];

    public SwordAOE()
    {
        _emitFirst = () => Emit(0);
        _emitSecond = () => Emit(1);
    }

    /// <summary>Sets the cycle count of both bursts.</summary>
    public void SetCycleCount(int cycles)
    {
        foreach (var burst in Bursts)
            burst.cycleCount = Math.Max(0, cycles);
    }

    /// <summary>Starts both bursts from their first sword; a burst still falling starts over.</summary>
    public void Play()
    {
        Emitted = 0;
        StartBurst(0, _emitFirst);
        StartBurst(1, _emitSecond);
    }

    private void StartBurst(int index, Action emit)
    {
        CancelInvoke(emit);
        var burst = Bursts[index];
        _left[index] = burst.cycleCount;
        if (burst.cycleCount > 0)
            InvokeRepeating(emit, burst.delay, burst.interval);
    }

    private void Emit(int index)
    {
        if (_left[index] <= 0)
        {
            CancelInvoke(index == 0 ? _emitFirst : _emitSecond);
            return;
        }
        var cycle = Bursts[index].cycleCount - _left[index];
        _left[index]--;
        if (_left[index] == 0)
            CancelInvoke(index == 0 ? _emitFirst : _emitSecond);
        var item = CombatShell.PopFromPool(SwordName);
        if (item is null)
            return;
        // Landing points sweep across the burst's half of the strip and back, so the rain covers it evenly.
        var sweep = (cycle % 4) / 3f - 0.5f;
        var x = Owner.Position.X + (Bursts[index].side - 0.5f + sweep * 0.45f) * Width + Rng.Range(-0.08f, 0.08f);
        var landing = new Vector2(x, Owner.Position.Y + Rng.Range(0.1f, 0.5f));
        item.GetComponent<JudgementSword>()?.Aim(landing + new Vector2(-Drop * JudgementSword.Slant, Drop), landing);
        item.SetActive(true);
        Emitted++;
    }
}

/// <summary>
/// One falling judgement sword: flies from <see cref="From"/> to <see cref="To"/> point first, its
/// collider on while it falls, then flashes where it struck and goes back to the pool.
/// </summary>
public sealed class JudgementSword : Behaviour
{
    /// <summary>Sideways travel per unit of fall: the art leans by the same amount.</summary>
    public const float Slant = 0.36f;
    public const float FlightSeconds = 0.28f;
    public const string FlyState = "fly";
    public const string StrikeState = "strike";

    public Vector2 From;
    public Vector2 To;

    private Engine.Animation.Animator? _animator;
    private float _flown;
    private bool _landed;

    public void Aim(Vector2 from, Vector2 to)
    {
        From = from;
        To = to;
    }

    protected override void Awake() => _animator = Owner.GetComponent<Engine.Animation.Animator>();

    protected override void OnEnable()
    {
        _flown = 0f;
        _landed = false;
        Owner.Position = From;
        _animator?.TryPlay(FlyState);
    }

    protected override void Update()
    {
        if (_landed)
            return;
        _flown += Time.DeltaTime;
        var t = Math.Min(1f, _flown / FlightSeconds);
        // Falling faster and faster, as a thrown blade would.
        Owner.Position = Vector2.Lerp(From, To, t * t);
        if (t < 1f)
            return;
        _landed = true;
        _animator?.TryPlay(StrikeState);
    }
}

/// <summary>A second judgement-sword controller: plays its own effect with both bursts at 20 cycles, and touches no game state.</summary>
public sealed class SwordSkill : Behaviour
{
    public const int Cycles = 20;

    public SwordAOE? Effect;

    public void StartSwordAOE()
    {
        if (Effect is null)
            return;
        Effect.SetCycleCount(Cycles);
        Effect.Play();
    }
}
