using System.Diagnostics;

namespace IdleAngel.Desktop;

/// <summary>
/// Decides when the native heap is trimmed: once textures worth <see cref="ThresholdBytes"/> were
/// let go and none went for <see cref="Settle"/> (a map or screen change is over), at most once per
/// <see cref="Interval"/>, on a worker thread so the game thread never waits for the walk through
/// the heap. A trim that is not available is not asked for again.
/// </summary>
internal sealed class HeapTrimmer
{
    public const long ThresholdBytes = 4L << 20;
    public static readonly TimeSpan Settle = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(20);

    private readonly Func<bool> _trim;
    private readonly Func<TimeSpan> _now;
    private readonly Action<Action> _run;
    private long _releasedAtLastTrim;
    private long _lastReleased;
    private TimeSpan _lastChange;
    private TimeSpan _lastTrim = TimeSpan.MinValue;
    private int _running;
    private volatile bool _unavailable;

    public HeapTrimmer(Func<bool>? trim = null, Func<TimeSpan>? now = null, Action<Action>? run = null)
    {
        _trim = trim ?? NativeHeap.Trim;
        var clock = Stopwatch.StartNew();
        _now = now ?? (() => clock.Elapsed);
        _run = run ?? (work => ThreadPool.UnsafeQueueUserWorkItem(_ => work(), null));
    }

    /// <summary>Called once a frame with the bytes of textures let go so far.</summary>
    public void Observe(long releasedBytes)
    {
        if (_unavailable)
            return;
        var now = _now();
        if (releasedBytes != _lastReleased)
        {
            _lastReleased = releasedBytes;
            _lastChange = now;
            return;
        }
        if (releasedBytes - _releasedAtLastTrim < ThresholdBytes || now - _lastChange < Settle
            || (_lastTrim != TimeSpan.MinValue && now - _lastTrim < Interval))
            return;
        if (Interlocked.CompareExchange(ref _running, 1, 0) != 0)
            return;
        _releasedAtLastTrim = releasedBytes;
        _lastTrim = now;
        _run(() =>
        {
            try
            {
                if (!_trim())
                    _unavailable = true;
            }
            finally
            {
                Volatile.Write(ref _running, 0);
            }
        });
    }
}
