/*
 * Tests timers, coroutines, work posted from other threads and fixed steps, with time moved only
 * by calls to Tick. Timers and coroutines are started through a behaviour, which owns them:
 * destroying its object ends them. Calls due within a frame run inside that tick, several times
 * over if several due times are crossed. The last tests count fixed steps to show how many a tick
 * runs, carries over and drops.
 */
using IdleAngel.Engine;
using IdleAngel.Engine.Scheduling;

namespace IdleAngel.Engine.Tests;

public class SchedulerTests
{
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Returns a scene that has not ticked yet, so its game time begins at zero and due times can
    /// be read straight from the delays.
    /// </summary>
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
        // 0.32 s crosses the due times 0.1, 0.2 and 0.3. The next tick reaches 0.42 s and crosses
        // 0.4 only.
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
        // Thirty frames make 0.5 real seconds, or 1 scaled second at double speed. The scaled call
        // is just due, while the realtime one is only halfway.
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
        // Kept in a variable because IsInvoking and CancelInvoke are given the action itself to
        // find the call by. The second half of the test stops a call through its handle instead.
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

    /// <summary>
    /// Goes through the four kinds of wait in turn. Every log entry follows a resume except
    /// "begin", which is written as soon as the coroutine starts.
    /// </summary>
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
        // Three ticks reach 0.9 s, short of the 1 s wait; the 0.2 s tick takes it to 1.1 s.
        scene.Tick(0.3f);
        scene.Tick(0.3f);
        scene.Tick(0.3f);
        Assert.Single(log);
        scene.Tick(0.2f);
        Assert.Equal("after 1s", log[^1]);
        // The gate is still closed in this tick, so the routine stays put. A condition or a
        // finished task is noticed in the tick after it changes, not at the moment of the change.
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
        // The resume that logs "next frame" also reaches the end of the body, so the handle is
        // done without a further tick.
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
        // The first tick carries out the destruction and the second is long enough to pass the 1 s
        // wait. Only "begin" may be in the log.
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
        // There is no await between the tick and this check, so the current thread is still the
        // one that ticked.
        Assert.Equal(Environment.CurrentManagedThreadId, threadId); // the thread that ticked
    }

    [Fact]
    public void A_failing_coroutine_ends_alone()
    {
        var (scene, h) = Make();
        // This scene has no log of its own set, so the error arrives at the shared sink, which is
        // put back at the end.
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
            // This tick resumes the routine and it throws. The exception goes to the log and not
            // to the caller, and the next tick runs without it.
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

    private sealed class Looper : Behaviour
    {
        public readonly List<double> Steps = new();

        public IEnumerator<Wait> Every(float seconds)
        {
            while (true)
            {
                yield return Wait.Seconds(seconds);
                // Records the game time of the frame it resumes in, so steps taken within one long
                // frame carry the same value, as the timer's do.
                Steps.Add(Time.Time);
            }
        }
    }

    [Theory]
    [InlineData(60, 1f)]
    [InlineData(3, 1f)]
    [InlineData(7, 2.5f)]
    public void A_routine_loop_keeps_time_with_the_matching_repeating_call_at_any_frame_rate(int fps, float timeScale)
    {
        var scene = new Scene();
        // At 3 frames per second a frame lasts 0.33 s; the raised limit lets frames of that length
        // count in full.
        scene.Time.MaximumDeltaTime = 1f;
        scene.Time.TimeScale = timeScale;
        var looper = scene.CreateObject("looper").AddComponent<Looper>();
        var fired = new List<double>();
        looper.InvokeRepeating(() => fired.Add(scene.Time.Time), 0.125f, 0.125f);
        // A new wait has to count from the time the last one was due, not from the frame that
        // noticed it. With 0.33 s frames, steps due at 0.125 and 0.25 both run in the first frame
        // and the next is due at 0.375. Counted from the end of that frame, it would slip to about
        // 0.458.
        looper.StartCoroutine(looper.Every(0.125f));

        for (var i = 0; i < 10 * fps; i++)
            scene.Tick(1f / fps);

        Assert.Equal(fired.Count, looper.Steps.Count);
        // Step by step in the same frames as the timer: never behind by more than the frame it is in.
        Assert.Equal(fired, looper.Steps);
    }

    [Fact]
    public void A_wait_of_zero_waits_one_frame()
    {
        var (scene, h) = Make();
        var steps = 0;
        IEnumerator<Wait> Spin()
        {
            while (true)
            {
                steps++;
                yield return Wait.Seconds(0f);
            }
        }
        // One step runs at the start and one in each of the two ticks. If a zero wait were over at
        // once, this loop would never leave the tick.
        h.StartCoroutine(Spin());
        scene.Tick(0.5f);
        scene.Tick(0.5f);
        Assert.Equal(3, steps);
    }

    [Fact]
    public void A_routine_started_late_in_a_frame_counts_its_first_wait_from_then()
    {
        var (scene, h) = Make();
        scene.Tick(0.3f);
        var looper = h.Owner.AddComponent<Looper>();
        // Started at 0.3 s, the wait ends at 1.3 s. Three more ticks reach 1.2 s, which would
        // already be too late if it counted from zero, and the last reaches 1.4 s.
        looper.StartCoroutine(looper.Every(1f));
        scene.Tick(0.3f);
        scene.Tick(0.3f);
        scene.Tick(0.3f);
        Assert.Empty(looper.Steps);
        scene.Tick(0.2f);
        Assert.Single(looper.Steps);
    }

    [Fact]
    public void A_handle_whose_call_ran_stops_nothing_when_its_slot_is_reused()
    {
        var (scene, h) = Make();
        var log = new List<string>();
        var first = h.Invoke(() => log.Add("first"), 0.1f);
        scene.Tick(0.2f);
        Assert.False(first.IsPending);
        // Pooled: the next call takes the same slot, under a new generation.
        var second = h.Invoke(() => log.Add("second"), 0.1f);
        first.Stop();
        Assert.True(second.IsPending);
        scene.Tick(0.2f);
        Assert.Equal(new[] { "first", "second" }, log);

        var done = h.StartCoroutine(Steps(log, () => true, Task.CompletedTask));
        done.Stop();
        scene.Tick(0.1f);
        var running = h.StartCoroutine(Steps(log, () => true, Task.CompletedTask));
        // The same rule for coroutines: stopping an old handle again must not touch a routine
        // started later.
        done.Stop();
        Assert.False(running.IsDone);
        Assert.True(done.IsDone);
    }

    [Fact]
    public void Cancelling_leaves_no_call_behind()
    {
        var (scene, h) = Make();
        Action a = () => { };
        // The calls are due only after 100 s and no tick runs in the loop, so cancelling itself
        // has to take the entry out.
        for (var i = 0; i < 1000; i++)
        {
            h.Invoke(a, 100f);
            h.CancelInvoke(a);
        }
        Assert.Equal(0, scene.Scheduler.PendingTimers);
        h.InvokeRepeating(a, 1f, 1f);
        scene.Destroy(h.Owner);
        // The repeating call is not due within 0.1 s; it goes because its owner is destroyed in
        // this tick.
        scene.Tick(0.1f);
        Assert.Equal(0, scene.Scheduler.PendingTimers);
    }

    private sealed class Stepper : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void Fixed_steps_beyond_the_cap_of_a_tick_run_in_the_next_ticks()
    {
        var scene = new Scene();
        scene.Time.MaximumDeltaTime = 1f;
        var s = scene.CreateObject("s").AddComponent<Stepper>();
        // A tick of zero length starts the behaviour without any fixed step being due, so the
        // count begins at zero.
        scene.Tick(0f);
        scene.Time.TimeScale = 2f;
        scene.Tick(1f); // two game seconds: 100 steps due, 64 run now
        Assert.Equal(Scene.MaxFixedStepsPerTick, s.Steps);
        scene.Time.TimeScale = 1f;
        scene.Tick(0.1f); // the 36 left over, and this frame's 5
        Assert.Equal(105, s.Steps);
        // The backlog of 36 steps fits within one tick's cap of 64, so it is carried over whole
        // and nothing counts as dropped.
        Assert.Equal(0, scene.Time.DroppedFixedSeconds);
    }

    [Fact]
    public void Only_a_backlog_no_tick_can_catch_up_is_dropped_and_it_is_counted()
    {
        var scene = new Scene();
        scene.Time.MaximumDeltaTime = 1f;
        var s = scene.CreateObject("s").AddComponent<Stepper>();
        scene.Tick(0f);
        scene.Time.TimeScale = 10f;
        // The first tick has 500 steps due, runs 64, carries 64 and drops 372. The next two start
        // with 564 due and drop 436 each, which makes 372 + 436 + 436 = 1244.
        for (var i = 0; i < 3; i++)
            scene.Tick(1f); // 500 steps due each tick
        Assert.Equal(3 * Scene.MaxFixedStepsPerTick, s.Steps);
        // 1500 due, 192 run, 64 carried: 1244 steps' worth dropped.
        Assert.Equal(1244 * GameTime.FixedDeltaTime, scene.Time.DroppedFixedSeconds, 3);
        scene.Time.TimeScale = 1f;
        // No new time passes, so these 64 steps can only be the carried ones.
        scene.Tick(0f);
        Assert.Equal(4 * Scene.MaxFixedStepsPerTick, s.Steps);
    }
}
