using System.Numerics;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.Scheduling;
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Shell.Effects;

// Field names are the game's own, private ones included.
#pragma warning disable IDE1006

/// <summary>
/// Shakes its object for a quarter of a second around the place it stood when the shake began.
/// On the camera rig it shakes the whole field (the rig's position is in screen pixels).
/// </summary>
public sealed class ShakeObject : Behaviour
{
    public const float Seconds = 0.25f;
    public const float Radius = 3f;

    public Vector2 originPos;

    private Coroutine? _shake;
    private readonly Func<IEnumerator<Wait>> _routine;

    public ShakeObject() => _routine = ShakeRoutine;

    /// <summary>True while a shake runs.</summary>
    public bool IsShaking => _shake is { IsDone: false };

    protected override void Start() => originPos = Owner.LocalPosition;

    /// <summary>Starts a shake; one already running restarts from where the object is now.</summary>
    public void Shake()
    {
        originPos = Owner.LocalPosition;
        _shake?.Stop();
        _shake = StartCoroutine(_routine());
    }

    // A stopped shake (object hidden) leaves it where it stood.
    protected override void OnDisable() => Owner.LocalPosition = originPos;

    private IEnumerator<Wait> ShakeRoutine()
    {
        var end = Time.Time + Seconds;
        while (Time.Time < end)
        {
            Owner.LocalPosition = originPos + Rng.InsideUnitCircle() * Radius;
            yield return Wait.NextFrame;
        }
        Owner.LocalPosition = originPos;
    }
}

/// <summary>
/// Keeps the scene camera on its rig: the rig's local position is an offset in screen pixels
/// from where the camera stands, so a <see cref="ShakeObject"/> on the rig shakes the field.
/// </summary>
public sealed class CameraRig : Behaviour
{
    public Vector2 Home;

    protected override void Awake() => Home = Scene.Camera.Position;

    protected override void LateUpdate()
    {
        var camera = Scene.Camera;
        camera.Position = Home + new Vector2(-Owner.LocalPosition.X, Owner.LocalPosition.Y) / camera.PixelsPerUnit;
    }
}

/// <summary>
/// Feeds a sprite's outline properties to its material: the sprite's place in its texture and the
/// pivot correction. Each of our pictures is a texture of its own, anchored at its centre for the
/// outline, so the rectangle is the whole texture and the correction is the mirrored pivot offset.
/// </summary>
public sealed class SpriteOutliner : Behaviour
{
    public bool UpdateOnlyOnSpriteChange;
    public SpriteRenderer? spriteRenderer;
    public SpriteMaterial? mat;

    /// <summary>The pivot offset from the sprite's centre, as a fraction of its size (0, 0 = centred).</summary>
    public Vector2 Pivot;

    public const string property_Size = "_Size";
    public const string property_SpriteUVs = "_SpriteUVs";
    public const string property_PivotCorrection = "_PivotCorrection";

    private string? previousSprite;
    private Vector2 previoutPivot = new(float.NaN, float.NaN);

    protected override void OnEnable()
    {
        spriteRenderer = Owner.Sprite;
        if (spriteRenderer is null)
            return;
        mat = spriteRenderer.Material ??= new SpriteMaterial();
    }

    protected override void LateUpdate()
    {
        if (spriteRenderer is null || mat is null)
            return;
        var sprite = mat.MainTex ?? spriteRenderer.Sprite;
        if (UpdateOnlyOnSpriteChange && sprite == previousSprite && Pivot == previoutPivot)
            return;
        previousSprite = sprite;
        previoutPivot = Pivot;
        mat.SpriteUVs = new Vector4(0, 0, 1, 1);
        var pivot = Pivot;
        if (spriteRenderer.FlipX)
            pivot.X = -pivot.X;
        mat.PivotCorrection = pivot * (mat.Size - 1f);
    }
}

/// <summary>A fragment of a burst: a body pushed by the burst's force, pulled down, spinning.</summary>
public sealed class FragmentBody : Behaviour
{
    public float Mass = 1f;
    public float Gravity = 18f;
    public float Spin;
    public Vector2 Velocity;

    /// <summary>A push away from <paramref name="center"/>, weaker with distance, none past <paramref name="radius"/>.</summary>
    public void AddExplosionForce(float force, Vector2 center, float radius)
    {
        var away = Owner.Position - center;
        var distance = away.Length();
        if (radius > 0 && distance > radius)
            return;
        var direction = distance > 1e-4f ? away / distance : new Vector2(0, 1);
        var falloff = radius > 0 ? 1f - distance / radius : 1f;
        Velocity += direction * (force * falloff / Mass);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        Velocity.Y -= Gravity * dt;
        Owner.LocalPosition += Velocity * dt;
        if (Spin != 0)
            Owner.Rotation += new Vector3(0, 0, Spin * dt);
    }
}

/// <summary>
/// A burst of fragments: at start every child with a body is pushed out from the centre by a
/// random force, and from then on every child shrinks each frame until it is gone.
/// </summary>
public sealed class CellExplosion : Behaviour
{
    public float minForce = 6f;
    public float maxForce = 12f;
    public float radious = 2f;
    public float timer = 2f;
    public float size;

    private readonly List<FragmentBody> _bodies = new(16);
    private readonly List<Vector2> _homes = new(16);
    private bool _captured;

    protected override void Start() => Burst();

    // A pooled burst bursts again each time it is shown.
    protected override void OnEnable()
    {
        if (Started)
            Burst();
    }

    private bool Started => _captured;

    /// <summary>Pushes every fragment out again from its starting place.</summary>
    public void Burst()
    {
        if (!_captured)
        {
            _captured = true;
            foreach (var child in Owner.Children)
                if (child.GetComponent<FragmentBody>() is { } body)
                {
                    _bodies.Add(body);
                    _homes.Add(child.LocalPosition);
                }
        }
        size = timer > 0 ? 0.01f / timer : 0f;
        var center = Owner.Position;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            body.Owner.LocalPosition = _homes[i];
            body.Owner.Scale = Vector2.One;
            body.Velocity = Vector2.Zero;
            body.AddExplosionForce(Rng.Range(minForce, maxForce), center, radious);
        }
    }

    protected override void Update()
    {
        if (size <= 0)
            return;
        foreach (var child in Owner.Children)
        {
            var s = child.Scale - new Vector2(size, size);
            // Stops at nothing rather than turning inside out.
            child.Scale = Vector2.Max(s, Vector2.Zero);
        }
    }
}

/// <summary>
/// A skill effect that drifts with the scrolling field: left by the run speed while the hero runs,
/// or the dash speed during a dash attack. It hits only during its first tenth of a second, and its
/// masks hide while a menu covers the field.
/// </summary>
public sealed class EffectMove : Behaviour
{
    public const float HitSeconds = 0.1f;

    public Vector2 MovePosition;
    public SceneObject?[] MaskObject = new SceneObject?[3];

    /// <summary>Whether this switches the hit box off; an effect whose hits keep a window of their own leaves it.</summary>
    public bool SwitchesHitBox = true;

    private readonly Action _hitOff;

    public EffectMove() => _hitOff = HitOff;

    protected override void OnEnable()
    {
        MovePosition = Owner.Position;
        if (SwitchesHitBox)
            Invoke(_hitOff, HitSeconds);
    }

    private void HitOff()
    {
        if (Owner.Collider is { } collider)
            collider.Enabled = false;
    }

    protected override void Update()
    {
        var data = DataController.Instance;
        var speed = data.isRunning ? 8f * data.totalMoveSpeed : data.dashAttack ? 8f * 5f : 0f;
        if (speed > 0)
            Owner.LocalPosition -= new Vector2(speed * Time.DeltaTime, 0);
        foreach (var mask in MaskObject)
            mask?.SetActive(!data.isMenuOpen);
    }
}

/// <summary>Each time shown, turns to a random slash angle: z from −32 to 31 degrees, x and y kept.</summary>
public sealed class SlashRotation : Behaviour
{
    public Vector3 rotation;

    protected override void OnEnable()
    {
        rotation = Owner.Rotation;
        rotation.Z = Rng.Range(-32, 32);
        Owner.Rotation = rotation;
    }
}

/// <summary>Turns about the upright axis by the frame time in degrees each frame.</summary>
public sealed class RotateY : Behaviour
{
    protected override void Update() => Owner.Rotation += new Vector3(0, Time.DeltaTime, 0);
}

/// <summary>Each time shown, goes back to the object pool under its name after <see cref="delay"/> seconds.</summary>
public sealed class PushObject : Behaviour
{
    public float delay = 1f;
    public string poolItemName = "";

    private float _left;

    protected override void OnEnable() => _left = delay;

    // Counted in frame time, so a paused game keeps the effect.
    protected override void Update()
    {
        _left -= Time.DeltaTime;
        if (_left <= 0)
            ObjectPool.Instance?.PushToPool(poolItemName, Owner);
    }
}

/// <summary>Destroys its object <see cref="selfdestruct_in"/> seconds after it starts; 0 keeps it.</summary>
public sealed class SelfDestruct : Behaviour
{
    public float selfdestruct_in = 4f;

    private readonly Action _destroy;

    public SelfDestruct() => _destroy = () => Scene.Destroy(Owner);

    protected override void Start()
    {
        if (selfdestruct_in != 0)
            Invoke(_destroy, selfdestruct_in);
    }

    /// <summary>Called by the effect's animation: the pooled hit sound.</summary>
    public void HitSound() => HitSoundManager.Instance?.PlaySound();
}

/// <summary>A flipbook: the renderer's texture steps through <see cref="frames"/> at <see cref="fps"/>.</summary>
public sealed class Animation_seq : Behaviour
{
    public float fps = 24f;
    public string[] frames = [];
    public int frameIndex;
    public SpriteRenderer? rendererMy;

    private readonly Action _step;

    public Animation_seq() => _step = NextFrame;

    protected override void Start()
    {
        rendererMy ??= Owner.Sprite;
        if (frames.Length == 0 || fps <= 0)
            return;
        NextFrame();
        InvokeRepeating(_step, 1f / fps, 1f / fps);
    }

    private void NextFrame()
    {
        if (rendererMy is null || frames.Length == 0)
            return;
        (rendererMy.Material ??= new SpriteMaterial()).MainTex = frames[Math.Clamp(frameIndex, 0, frames.Length - 1)];
        frameIndex = (frameIndex + 1) % frames.Length;
    }
}

/// <summary>
/// A repeating spawner: from <see cref="StartTime"/> on, every <see cref="RepeatTime"/> seconds, a
/// copy of the template at this object's place, destroyed <see cref="DestroyTimeDelay"/> seconds later.
/// </summary>
public sealed class ObjectInstance : Behaviour
{
    public string template = "";
    public bool Repeating = true;
    public float RepeatTime = 2f;
    public float StartTime;
    public float DestroyTimeDelay = 2f;

    /// <summary>Where the copies go (the spawner's parent when unset), so they stay behind as it moves on.</summary>
    public SceneObject? CopiesParent;

    private readonly Action _spawn;

    public ObjectInstance() => _spawn = Spawn;

    protected override void OnEnable()
    {
        if (Repeating && template.Length > 0)
            InvokeRepeating(_spawn, StartTime, RepeatTime);
    }

    private void Spawn()
    {
        var copy = Scene.Instantiate(template, Owner.Position, CopiesParent ?? Owner.Parent);
        copy.Rotation = Vector3.Zero;
        Scene.Destroy(copy, DestroyTimeDelay);
    }
}

/// <summary>Each time shown, destroys its object after <see cref="delay"/> seconds.</summary>
public sealed class DestroyObject : Behaviour
{
    public float delay = 1f;

    private readonly Action _destroy;

    public DestroyObject() => _destroy = () => Scene.Destroy(Owner);

    protected override void OnEnable() => Invoke(_destroy, delay);
}
