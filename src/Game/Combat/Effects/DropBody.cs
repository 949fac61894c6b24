using System.Numerics;
using IdleAngel.Engine;

namespace IdleAngel.Game.Combat.Effects;

/// <summary>
/// A small falling body for the kill drops: forces become velocity over one physics step, gravity
/// pulls down, and it settles with a little bounce on the height it was made at.
/// </summary>
public sealed class DropBody : Behaviour
{
    public float Mass = 1f;
    public float Gravity = 20f;
    public float Bounce = 0.35f;

    public Vector2 Velocity;

    /// <summary>Height it falls back to: where it started.</summary>
    public float GroundY { get; private set; }

    private Vector2 _position;
    private bool _placed;

    /// <summary>A push applied over one 50 Hz step, like a physics engine's default force.</summary>
    public void AddForce(Vector2 force) => Velocity += force * (GameTime.FixedDeltaTime / Mass);

    // A pooled drop shown again falls anew from where it is put.
    protected override void OnEnable()
    {
        _placed = false;
        Velocity = default;
    }

    protected override void Start() => Place();

    private void Place()
    {
        if (_placed)
            return;
        _placed = true;
        _position = Owner.Position;
        GroundY = _position.Y;
    }

    protected override void FixedUpdate()
    {
        Place();
        var dt = GameTime.FixedDeltaTime;
        Velocity.Y -= Gravity * dt;
        _position += Velocity * dt;
        if (_position.Y < GroundY)
        {
            _position.Y = GroundY;
            Velocity = new Vector2(Velocity.X * 0.6f, -Velocity.Y * Bounce);
            if (Velocity.Y < 0.5f)
                Velocity.Y = 0f;
        }
        Owner.Position = _position;
    }

    // Bodies move in world space, whatever their parent does.
    protected override void LateUpdate()
    {
        if (_placed)
            Owner.Position = _position;
    }
}
