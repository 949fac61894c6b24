namespace IdleAngel.Engine.Animation;

/// <summary>
/// Plays named states and raises their timeline events. Time is spent frame by frame, so a long
/// frame that crosses two strike frames raises both events, in order. Also carries a skin name and
/// a time scale for skeletal-style art; the host picks the picture from skin, state and frame.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private AnimationClip? _clip;
    private float _time;
    private int _lastFrame = -1;
    private int _loops;

    /// <summary>Art prefix the host looks pictures up by ("hero", "slime", …).</summary>
    public string ArtName { get; set; } = "";
    public string Skin { get; set; } = "default";

    /// <summary>Playback speed multiplier (the skeletal time scale).</summary>
    public float Speed { get; set; } = 1f;

    public string CurrentState => Follow is { } f ? f.CurrentState : _clip?.Name ?? "";
    public AnimationClip? CurrentClip => Follow is { } f ? f.CurrentClip : _clip;

    public int CurrentFrame
    {
        get => Follow is { } f ? f.CurrentFrame : _frame;
        private set => _frame = value;
    }

    private int _frame;

    /// <summary>
    /// Another animator whose state and frame this one shows instead of playing its own: a layer
    /// drawn over a body (a held item) stays on the body's frame whatever the body plays.
    /// </summary>
    public Animator? Follow { get; set; }

    /// <summary>Seconds into the current state, counting loops.</summary>
    public float StateTime => _time;

    public float NormalizedTime => _clip is null ? 0f : _time / _clip.Length;

    public bool IsFinished => _clip is { Loop: false } && _time >= _clip.Length;

    /// <summary>A timeline event was reached: (event name, state name).</summary>
    public event Action<string, string>? EventRaised;

    /// <summary>A non-looping state reached its end, or a looping state completed a cycle.</summary>
    public event Action<string>? Completed;

    public Animator AddState(AnimationClip clip)
    {
        _states[clip.Name] = clip;
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>
    /// <see cref="Play"/> when the state exists; false otherwise. Game objects are built from
    /// art that may lack a state, and a missing flourish must not stop the game.
    /// </summary>
    public bool TryPlay(string state, bool restart = true)
    {
        if (!_states.ContainsKey(state))
            return false;
        Play(state, restart);
        return true;
    }

    /// <summary>Switches to a state from its first frame; playing the current state again restarts it only when asked.</summary>
    public void Play(string state, bool restart = true)
    {
        if (!_states.TryGetValue(state, out var clip))
            throw new KeyNotFoundException($"Animator of '{Owner?.Name}' has no state '{state}'");
        if (clip == _clip && !restart)
            return;
        _clip = clip;
        _time = 0;
        _loops = 0;
        _lastFrame = -1;
        CurrentFrame = 0;
        RaiseUpTo(0);
    }

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>Advances playback by <paramref name="seconds"/>, raising every event crossed.</summary>
    public void Advance(float seconds)
    {
        var clip = _clip;
        if (clip is null || seconds <= 0 || Speed <= 0 || Follow is not null)
            return;
        _time += seconds * Speed;
        var frameDuration = 1f / clip.FramesPerSecond;
        while (true)
        {
            if (clip != _clip)
                return; // an event handler switched state
            var absoluteFrame = (int)(_time / frameDuration + 1e-4f);
            var cycle = clip.Loop ? absoluteFrame / clip.FrameCount : 0;
            if (!clip.Loop && absoluteFrame >= clip.FrameCount)
            {
                RaiseUpTo(clip.FrameCount - 1);
                CurrentFrame = clip.FrameCount - 1;
                if (_loops == 0)
                {
                    _loops = 1;
                    Completed?.Invoke(clip.Name);
                }
                return;
            }
            if (cycle > _loops)
            {
                // Finish the current cycle, then start the next one from frame 0.
                RaiseUpTo(clip.FrameCount - 1);
                if (clip != _clip)
                    return;
                _loops++;
                _lastFrame = -1;
                Completed?.Invoke(clip.Name);
                if (clip != _clip)
                    return;
                RaiseUpTo(0);
                continue;
            }
            var frame = absoluteFrame - cycle * clip.FrameCount;
            RaiseUpTo(frame);
            if (clip == _clip)
                CurrentFrame = frame;
            return;
        }
    }

    private void RaiseUpTo(int frame)
    {
        var clip = _clip!;
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Frame > _lastFrame && e.Frame <= frame)
            {
                EventRaised?.Invoke(e.Name, clip.Name);
                if (clip != _clip)
                    return;
            }
        }
        if (frame > _lastFrame)
            _lastFrame = frame;
    }
}
