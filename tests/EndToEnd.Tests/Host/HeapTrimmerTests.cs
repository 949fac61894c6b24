using IdleAngel.Desktop;

namespace IdleAngel.EndToEnd.Tests.Host;

public sealed class HeapTrimmerTests
{
    private const long Mb = 1L << 20;
    private TimeSpan _now;
    private int _trims;
    private readonly List<Action> _queued = [];

    private HeapTrimmer Trimmer(Func<bool>? trim = null, bool runAtOnce = true) =>
        new(trim ?? (() => { _trims++; return true; }), () => _now, work =>
        {
            if (runAtOnce)
                work();
            else
                _queued.Add(work);
        });

    /// <summary>Frames at 60 Hz for the given seconds, the total let go staying at <paramref name="released"/>.</summary>
    private void Frames(HeapTrimmer t, long released, double seconds)
    {
        for (var f = 0; f < seconds * 60; f++)
        {
            _now += TimeSpan.FromSeconds(1.0 / 60);
            t.Observe(released);
        }
    }

    [Fact]
    public void Trims_once_a_burst_of_releases_has_settled_and_at_most_once_an_interval()
    {
        var t = Trimmer();
        Frames(t, 0, 5);
        Assert.Equal(0, _trims); // nothing let go
        Frames(t, 3 * Mb, 5);
        Assert.Equal(0, _trims); // below the threshold

        Frames(t, 6 * Mb, HeapTrimmer.Settle.TotalSeconds - 0.1);
        Assert.Equal(0, _trims); // still settling
        Frames(t, 6 * Mb, 0.2);
        Assert.Equal(1, _trims);
        Frames(t, 6 * Mb, HeapTrimmer.Interval.TotalSeconds + 10);
        Assert.Equal(1, _trims); // nothing more let go

        Frames(t, 12 * Mb, HeapTrimmer.Settle.TotalSeconds + 0.1);
        Assert.Equal(2, _trims); // the next burst
        Frames(t, 18 * Mb, HeapTrimmer.Settle.TotalSeconds + 0.1);
        Assert.Equal(2, _trims); // too soon after the last trim
        Frames(t, 18 * Mb, HeapTrimmer.Interval.TotalSeconds);
        Assert.Equal(3, _trims);
    }

    [Fact]
    public void Textures_let_go_every_moment_are_still_trimmed_after()
    {
        // Effects and damage numbers let something go every half second all day long.
        var t = Trimmer();
        long released = 0;
        for (var step = 0; step < 2 * 60 * 5; step++)
        {
            released += Mb / 4;
            Frames(t, released, 0.5);
        }
        Assert.InRange(_trims, 5, (int)(5 * 60 / HeapTrimmer.Interval.TotalSeconds) + 1);
    }

    [Fact]
    public void A_trim_the_library_lacks_is_asked_for_once()
    {
        var asked = 0;
        var t = Trimmer(() => { asked++; return false; });
        for (var burst = 1; burst <= 3; burst++)
            Frames(t, burst * 10 * Mb, HeapTrimmer.Interval.TotalSeconds + 5);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_trim_still_running_is_not_started_twice()
    {
        var t = Trimmer(runAtOnce: false);
        Frames(t, 10 * Mb, HeapTrimmer.Settle.TotalSeconds + 1);
        Frames(t, 20 * Mb, HeapTrimmer.Interval.TotalSeconds + 5);
        Assert.Single(_queued);
        _queued[0]();
        Frames(t, 20 * Mb, 1);
        Assert.Equal(2, _queued.Count);
        Assert.Equal(1, _trims);
    }

    [Fact]
    public void The_real_trim_is_harmless_to_call_again_and_again()
    {
        var first = NativeHeap.Trim();
        Assert.Equal(first, NativeHeap.Trim());
        // This machine's C library has it; elsewhere it is simply not there.
        Assert.Equal(OperatingSystem.IsLinux(), first);
    }
}
