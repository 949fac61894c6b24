using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;

namespace IdleAngel.Engine.Tests;

public class SchedulerTests
{
    private sealed class Host : Behaviour { }

    private static (Scene, Host) Make()
    {
        var scene = new Scene();
        var h = scene.CreateObject("host").AddComponent<Host>();
        return (scene, h);
    }

    [Fact]
    public void Repeating_call_fires_once_per_crossing_even_inside_one_long_frame()
    {
        var (scene, h) = Make();
        var times = new List<double>();
        h.InvokeRepeating(() => times.Add(scene.Time.Time), 0.1f, 0.1f);
        scene.Tick(0.32f);
        Assert.Equal(3, times.Count);
        scene.Tick(0.1f);
        Assert.Equal(4, times.Count);
    }

    [Fact]
    public void Time_scale_stretches_scaled_waits_but_not_realtime_ones()
    {
        var (scene, h) = Make();
        scene.Time.TimeScale = 2f;
        var scaled = 0;
        var real = 0;
        h.Invoke(() => scaled++, 1f);
        h.InvokeRepeatingRealtime(() => real++, 1f, 1f);
        for (var i = 0; i < 30; i++)
            scene.Tick(1f / 60f); // half a real second = one scaled second
        Assert.Equal(1, scaled);
        Assert.Equal(0, real);
    }

    [Fact]
    public void Cancel_invoke_stops_pending_calls()
    {
        var (scene, h) = Make();
        var n = 0;
        Action a = () => n++;
        h.InvokeRepeating(a, 0.1f, 0.1f);
        Assert.True(h.IsInvoking(a));
        h.CancelInvoke(a);
        scene.Tick(0.3f);
        Assert.Equal(0, n);
        var handle = h.Invoke(() => n += 10, 0.1f);
        handle.Stop();
        scene.Tick(0.3f);
        Assert.Equal(0, n);
    }

    private static IEnumerator<Wait> Steps(List<string> log, Func<bool> gate, Task task)
    {
        log.Add("begin");
        yield return Wait.Seconds(1f);
        log.Add("after 1s");
        yield return Wait.Until(gate);
        log.Add("gate open");
        yield return Wait.For(task);
        log.Add("task done");
        yield return Wait.NextFrame;
        log.Add("next frame");
    }

    [Fact]
    public void Coroutine_waits_for_time_condition_and_task_in_turn()
    {
        var (scene, h) = Make();
        var log = new List<string>();
        var open = false;
        var tcs = new TaskCompletionSource();
        var c = h.StartCoroutine(Steps(log, () => open, tcs.Task));
        Assert.Equal(new[] { "begin" }, log); // runs to its first wait at once
        scene.Tick(0.3f);
        scene.Tick(0.3f);
        scene.Tick(0.3f);
        Assert.Single(log);
        scene.Tick(0.2f);
        Assert.Equal("after 1s", log[^1]);
        scene.Tick(0.1f);
        open = true;
        scene.Tick(0.1f);
        Assert.Equal("gate open", log[^1]);
        scene.Tick(0.1f);
        Assert.Equal("gate open", log[^1]);
        tcs.SetResult();
        scene.Tick(0.1f);
        Assert.Equal("task done", log[^1]);
        scene.Tick(0.1f);
        Assert.Equal("next frame", log[^1]);
        Assert.True(c.IsDone);
    }

    [Fact]
    public void Stopped_or_orphaned_coroutines_do_not_resume()
    {
        var (scene, h) = Make();
        var log = new List<string>();
        var c = h.StartCoroutine(Steps(log, () => true, Task.CompletedTask));
        c.Stop();
        scene.Tick(2f);
        Assert.Single(log);

        var log2 = new List<string>();
        h.StartCoroutine(Steps(log2, () => true, Task.CompletedTask));
        scene.Destroy(h.Owner);
        scene.Tick(0.1f);
        scene.Tick(2f);
        Assert.Single(log2);
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_next_tick()
    {
        var (scene, _) = Make();
        var threadId = -1;
        await Task.Run(() => MainThread.Post(() => threadId = Environment.CurrentManagedThreadId));
        Assert.Equal(-1, threadId);
        scene.Tick(0.01f);
        Assert.Equal(Environment.CurrentManagedThreadId, threadId); // the thread that ticked
    }

    [Fact]
    public void A_failing_coroutine_ends_alone()
    {
        var (scene, h) = Make();
        var old = EngineLog.Sink;
        var lines = new List<string>();
        EngineLog.Sink = lines.Add;
        try
        {
            static IEnumerator<Wait> Boom()
            {
                yield return Wait.NextFrame;
                throw new InvalidOperationException("boom");
            }
            var c = h.StartCoroutine(Boom());
            scene.Tick(0.1f);
            scene.Tick(0.1f);
            Assert.True(c.IsDone);
            Assert.Contains(lines, l => l.Contains("boom"));
        }
        finally
        {
            EngineLog.Sink = old;
        }
    }
}
