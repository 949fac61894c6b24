namespace IdleAngel.Engine.Animation;

/// <summary>A named animation state: a frame count at a frame rate, looping or not, with events at frames.</summary>
public sealed class AnimationClip
{
    private readonly List<(int Frame, string Name)> _events = new();

    public AnimationClip(string name, int frameCount, float framesPerSecond = 12f, bool loop = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frameCount);
        Name = name;
        FrameCount = frameCount;
        FramesPerSecond = framesPerSecond;
        Loop = loop;
    }

    public string Name { get; }
    public int FrameCount { get; }
    public float FramesPerSecond { get; }
    public bool Loop { get; }
    public float Length => FrameCount / FramesPerSecond;

    /// <summary>Events in frame order; an event at frame f fires when playback reaches f.</summary>
    public IReadOnlyList<(int Frame, string Name)> Events => _events;

    public AnimationClip AddEvent(int frame, string name)
    {
        if (frame < 0 || frame >= FrameCount)
            throw new ArgumentOutOfRangeException(nameof(frame), $"frame {frame} outside 0..{FrameCount - 1} of '{Name}'");
        _events.Add((frame, name));
        _events.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
        return this;
    }
}
