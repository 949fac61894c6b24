using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.Physics;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Combat;

/// <summary>
/// The hero's body on the field: switches between running and the attack loop by contact and by
/// its two detection boxes, plays the state-machine animation, and switches angel mode.
/// </summary>
public sealed class Player : Behaviour
{
    public const string Run = "run";
    public const string AngelRun = "AngelRun";
    public const string ContinuousAttack = "ContinuousAttack";
    public const string AngelAttack = "AngelAttack";

    /// <summary>The state machine ("run", "AngelRun", "ContinuousAttack", "AngelAttack").</summary>
    public Animator? PlayerAnimator;

    /// <summary>Shown only while angel mode is on.</summary>
    public readonly List<SceneObject> AngelModeObjects = new();

    /// <summary>Half-extents of the far detection box.</summary>
    public Vector3 DistantSize = new(6, 6, 6);

    /// <summary>Half-extents of the near detection box.</summary>
    public Vector3 NearSize = new(3, 3, 3);

    /// <summary>Dash strikes of the current attack run; picks one of four slash sounds.</summary>
    public int slashIndex;

    public bool isAttack;

    private readonly EventManager.EventWithBool _setAngelMode;
    private readonly Action<string, string> _onAnimationEvent;

    public Player()
    {
        _setAngelMode = SetAngelMode;
        _onAnimationEvent = OnAnimationEvent;
    }

    /// <summary>A monster is inside the far box around this object.</summary>
    public bool IsFar => Detect(Owner, DistantSize);

    /// <summary>A monster is inside the near box around this object.</summary>
    public bool IsNear => Detect(Owner, NearSize);

    internal static bool Detect(SceneObject at, Vector3 halfExtents)
        => at.Scene.Physics.OverlapBoxFirst(at.Position, new Vector2(halfExtents.X * 2f, halfExtents.Y * 2f), CombatLayers.MonsterMask) is not null;

    protected override void Awake()
    {
        PlayerAnimator ??= Owner.GetComponent<Animator>();
        if (PlayerAnimator is not null)
            PlayerAnimator.EventRaised += _onAnimationEvent;
    }

    protected override void OnEnable() => EventManager.ChangeAngelEvent += _setAngelMode;

    protected override void OnDisable() => EventManager.ChangeAngelEvent -= _setAngelMode;

    protected override void Start() => PlayState(DataController.Instance.isAngel ? AngelRun : Run);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.Layer == CombatLayers.Monster)
            CheckMonster();
    }

    public void CheckMonster()
    {
        var far = IsFar;
        var near = IsNear;
        var data = DataController.Instance;
        if (far && near)
        {
            data.isNearMonster = true;
            StartAttack();
        }
        else if (far)
        {
            StartAttack();
            data.isNearMonster = false;
        }
        else if (!near)
        {
            EndAttack();
            data.isNearMonster = false;
        }
    }

    public void StartAttack()
    {
        if (isAttack)
            return;
        var data = DataController.Instance;
        isAttack = true;
        data.isRunning = false;
        PlayState(data.isAngel ? AngelAttack : ContinuousAttack);
    }

    public void EndAttack()
    {
        var data = DataController.Instance;
        PlayState(data.isAngel ? AngelRun : Run);
        slashIndex = 0;
        isAttack = false;
        data.isRunning = true;
    }

    /// <summary>A strike frame with a dash: the scenery slides toward the monster.</summary>
    public void MoveBackgroundWithAttack()
    {
        if (!IsFar)
            return;
        CombatShell.SlashSound(slashIndex % 4);
        slashIndex++;
        var data = DataController.Instance;
        data.isNearMonster = IsNear;
        data.dashAttack = true;
    }

    /// <summary>The dash ended: back to running when nothing is in reach any more.</summary>
    public void EndMoveBackgroundWithAttack()
    {
        var data = DataController.Instance;
        data.dashAttack = false;
        if (!IsFar)
        {
            data.isNearMonster = false;
            EndAttack();
        }
    }

    public void SetAngelMode(bool isAngel)
    {
        var objects = AngelModeObjects;
        for (var i = 0; i < objects.Count; i++)
            objects[i].SetActive(isAngel);
        var data = DataController.Instance;
        data.isAngel = isAngel;
        var wasRunning = data.isRunning;
        EndAttack();
        if (!wasRunning)
            StartAttack();
    }

    private void PlayState(string state) => PlayerAnimator?.TryPlay(state);

    private void OnAnimationEvent(string eventName, string state)
    {
        switch (eventName)
        {
            case nameof(MoveBackgroundWithAttack):
                MoveBackgroundWithAttack();
                break;
            case nameof(EndMoveBackgroundWithAttack):
                EndMoveBackgroundWithAttack();
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (PlayerAnimator is not null)
            PlayerAnimator.EventRaised -= _onAnimationEvent;
    }
}
