using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Game.Equipment;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Social;

/// <summary>
/// Dresses both fighters' skeletons (costume and sword) and switches them between idle, run and
/// attack. The match's intro animation runs both in ("RunEvent") and sets them attacking
/// ("AttackEvent"); the end of the match sets them idle. Lives on the PVP stage, so it starts
/// with every match.
/// </summary>
public sealed class PVP_Animator : Behaviour
{
    public const string IntroState = "intro";
    public const string IdleState = "idle2";
    public const string RunState = "run2";
    public const string AttackState = "Attack_2";

    /// <summary>Units a second the fighters close in while they run.</summary>
    public const float RunSpeed = 3.2f;

    public Animator? PlayerAnimation;
    public Animator? EnemyAnimation;

    /// <summary>The match's intro; its timeline calls <see cref="RunEvent"/> and <see cref="AttackEvent"/>.</summary>
    public Animator? Intro;

    /// <summary>Where the two fighters stand when they meet (the player's; the opponent's mirrors it).</summary>
    public float MeetX = 1.0f;

    /// <summary>Where they start, before they run in.</summary>
    public float StartX = 2.6f;

    /// <summary>Skins as the skeleton names them: "costume_" + costume + "/sword " + (sword grade + 1).</summary>
    public string PlayerSkin { get; private set; } = "";
    public string EnemySkin { get; private set; } = "";

    private readonly EventManager.EventWithInt _idleMotion;
    private readonly Action<string, string> _onIntroEvent;
    private bool _running;

    public PVP_Animator()
    {
        _idleMotion = IdleMotion;
        _onIntroEvent = OnIntroEvent;
    }

    protected override void Awake()
    {
        if (Intro is not null)
            Intro.EventRaised += _onIntroEvent;
    }

    protected override void OnDestroy()
    {
        if (Intro is not null)
            Intro.EventRaised -= _onIntroEvent;
    }

    protected override void OnEnable()
    {
        var data = DataController.Instance;
        PlayerSkin = Skin(data.myCostumeIndex, data.mySwordIndex);
        var opponent = PVPManager.Instance?.Opponent;
        EnemySkin = Skin(opponent?.SkinIndex ?? 0, opponent?.Equipment.SwordIndex ?? -1);
        Dress(PlayerAnimation, data.myCostumeIndex, PlayerSkin, -StartX);
        Dress(EnemyAnimation, opponent?.SkinIndex ?? 0, EnemySkin, StartX);
        EventManager.EndPvpEvent += _idleMotion;
        _running = false;
        IdleMotion(0);
        Intro?.Play(IntroState);
    }

    protected override void OnDisable()
    {
        EventManager.EndPvpEvent -= _idleMotion;
        _running = false;
    }

    public static string Skin(int costume, int swordIndex) => Costumes.Skin(costume, swordIndex);

    // The sword and sleeve layers read the whole skin name; the body then takes its costume's
    // pictures, which for a fighter are always the angel stance.
    private static void Dress(Animator? skeleton, int costume, string skin, float x)
    {
        if (skeleton is null)
            return;
        if (skeleton.GetComponent<HeroSkin>() is { } sword)
            sword.Skin = skin;
        skeleton.Skin = HeroSkin.BodySkin(costume, angel: false);
        Fighter(skeleton).LocalPosition = new Vector2(x, 0f);
    }

    // The skeleton is the fighter's body; the fighter is the object that moves.
    private static SceneObject Fighter(Animator skeleton) => skeleton.Owner.Parent ?? skeleton.Owner;

    /// <summary>Both stand: the match is over.</summary>
    public void IdleMotion(int index)
    {
        _running = false;
        Play(PlayerAnimation, IdleState, 1f);
        Play(EnemyAnimation, IdleState, 1f);
    }

    /// <summary>Both run in toward each other.</summary>
    public void RunEvent()
    {
        _running = true;
        Play(PlayerAnimation, RunState, 1.5f);
        Play(EnemyAnimation, RunState, 1.5f);
    }

    /// <summary>Both strike, each at its own attack speed: the speed sets the strikes of the 10 seconds.</summary>
    public void AttackEvent()
    {
        _running = false;
        PlaceAt(PlayerAnimation, -MeetX);
        PlaceAt(EnemyAnimation, MeetX);
        SoundManager.Instance?.AngelSound();
        Play(PlayerAnimation, AttackState, PvpStats.Own(DataController.Instance).AttackSpeed);
        Play(EnemyAnimation, AttackState, PVPManager.Instance?.Opponent?.Stats.AttackSpeed ?? 1f);
    }

    protected override void Update()
    {
        if (!_running)
            return;
        var step = RunSpeed * Time.DeltaTime;
        Approach(PlayerAnimation, -MeetX, step);
        Approach(EnemyAnimation, MeetX, step);
    }

    private static void Approach(Animator? skeleton, float x, float step)
    {
        if (skeleton is null)
            return;
        var fighter = Fighter(skeleton);
        var at = fighter.LocalPosition.X;
        fighter.LocalPosition = new Vector2(MathF.Abs(x - at) <= step ? x : at + MathF.Sign(x - at) * step, fighter.LocalPosition.Y);
    }

    private static void PlaceAt(Animator? skeleton, float x)
    {
        if (skeleton is not null)
            Fighter(skeleton).LocalPosition = new Vector2(x, 0f);
    }

    private static void Play(Animator? skeleton, string state, float speed)
    {
        if (skeleton is null)
            return;
        skeleton.TryPlay(state);
        skeleton.Speed = speed;
    }

    private void OnIntroEvent(string eventName, string state)
    {
        if (eventName == nameof(RunEvent))
            RunEvent();
        else if (eventName == nameof(AttackEvent))
            AttackEvent();
    }
}
