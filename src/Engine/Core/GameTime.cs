namespace IdleAngel.Engine;

/// <summary>
/// Time as one scene sees it. The host passes real elapsed seconds into the tick; everything
/// else (scaled time, fixed steps, timers) is derived here, so a test can drive hours in milliseconds.
/// </summary>
public sealed class GameTime
{
    /// <summary>Physics steps run at 50 Hz, as the game's rules assume.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Longest real frame we honour; longer stalls (a dragged window, a debugger) are cut so the game never jumps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame, unaffected by <see cref="TimeScale"/>.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the scene started.</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds since the scene started.</summary>
    public double RealTime { get; internal set; }

    public long FrameCount { get; internal set; }

    /// <summary>True while fixed steps run, so code shared by both loops can tell where it is.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// Scaled seconds the fixed steps never covered: time beyond a backlog of
    /// <see cref="Scene.MaxFixedStepsPerTick"/> steps, reached only when the time scale asks for more
    /// steps per frame than a tick runs. Zero in every normal run.
    /// </summary>
    public double DroppedFixedSeconds { get; internal set; }

    internal double FixedAccumulator;
}
