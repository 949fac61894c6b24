using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;

namespace IdleAngel.Game.Rewards;

/// <summary>
/// Turns the wheel's picture for the roulette's animation states: "ResultN" spins it five times
/// round and slows it down so that prize N - 1 stops under the pointer at the top. Between spins
/// the wheel rests where it stopped.
/// </summary>
public sealed class RouletteWheel : Behaviour
{
    public const int Turns = 5;

    public Animator? Animator;
    public Image? Wheel;

    private string _state = "";
    private float _from;
    private float _to;
    private float _lastTime;

    /// <summary>The wheel's turn now, in degrees clockwise.</summary>
    public float Angle { get; private set; }

    /// <summary>The turn that puts prize <paramref name="prize"/> under the pointer: its slice sits <c>prize × 45°</c> clockwise from the top.</summary>
    public static float RestAngle(int prize) => (360f - prize * 360f / Roulette.Prizes.Length) % 360f;

    protected override void LateUpdate()
    {
        if (Animator is not { CurrentClip: { } clip } animator || !clip.Name.StartsWith("Result", StringComparison.Ordinal))
            return;
        // A new state, or the same one played again from its start.
        if (clip.Name != _state || animator.StateTime < _lastTime)
            Begin(clip.Name);
        _lastTime = animator.StateTime;
        var t = Math.Clamp(animator.StateTime / clip.Length, 0f, 1f);
        // Fast at first, slowing to a stop: a cubic ease-out.
        var eased = 1f - (1f - t) * (1f - t) * (1f - t);
        Angle = _from + (_to - _from) * eased;
        if (Wheel is not null)
            Wheel.Rotation = Angle % 360f;
    }

    private void Begin(string state)
    {
        _state = state;
        _from = Angle % 360f;
        if (!int.TryParse(state.AsSpan("Result".Length), out var number) || number < 1 || number > Roulette.Prizes.Length)
            number = 1;
        var target = RestAngle(number - 1);
        var ahead = (target - _from + 360f) % 360f;
        _to = _from + Turns * 360f + ahead;
    }
}
