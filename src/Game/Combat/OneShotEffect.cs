using IdleAngel.Engine;
using IdleAngel.Engine.Animation;

namespace IdleAngel.Game.Combat;

/// <summary>
/// A short effect that plays its animation from the start each time it is shown and hides itself
/// when the animation ends (heal sparkles, the level-up pillar).
/// </summary>
public sealed class OneShotEffect : Behaviour
{
    public string State = "effect";
    public bool HideWhenDone = true;

    private Animator? _animator;
    private readonly Action<string> _completed;

    public OneShotEffect() => _completed = OnCompleted;

    protected override void Awake()
    {
        _animator = Owner.GetComponent<Animator>();
        if (_animator is not null)
            _animator.Completed += _completed;
    }

    protected override void OnEnable() => _animator?.TryPlay(State);

    /// <summary>Shows the effect, restarting it when it is already showing.</summary>
    public void Play()
    {
        if (Owner.ActiveSelf)
            Owner.SetActive(false);
        Owner.SetActive(true);
    }

    private void OnCompleted(string state)
    {
        if (HideWhenDone && state == State)
            Owner.SetActive(false);
    }
}
