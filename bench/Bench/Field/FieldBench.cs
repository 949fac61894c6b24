using System.Diagnostics;
using IdleAngel.Engine;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Bench.Field;

/// <summary>
/// The whole game scene, headless on a memory store: one hour of game time at 60 frames per game
/// second (physics at 50 steps per second) against one hour of real time, the game-logic time of
/// each frame against the 16.7 ms budget, and the heap bytes a strike and a kill allocate.
/// </summary>
public static class FieldBench
{
    private const float Frame = 1f / 60f;
    private const int FramesPerHour = 60 * 60 * 60;
    private const int WarmUpFrames = 60 * 600;

    private static int _strikes;
    private static int _kills;

    private static void CountStrike(bool isSkill) => _strikes++;

    // Raised once per field kill (boss or not); MonsterDie also marks field resets.
    private static void CountKill(int index) => _kills++;

    public static int Run()
    {
        Console.WriteLine("field: the full game scene, headless, memory store; 60 frames and 50 physics steps per game second");
        // A fresh hero: several strikes per kill, a boss now and then.
        RunHour("a new hero from stage 0 (attack 15)", damage: 15f);
        // Every strike kills: the most kills, drops and stage changes an hour can hold.
        RunHour("a hero who kills with every strike (attack 1e9)", damage: 1e9f);
        return 0;
    }

    private static void RunHour(string title, float damage)
    {
        GamePlatform.Preferences = new MemoryPreferenceStore();
        EventManager.ClearAllHandlers();
        _strikes = 0;
        _kills = 0;
        var log = 0;
        EngineLog.Sink = _ => log++;

        var stored = new DataController();
        stored.damage = damage;
        stored.autoBoss = true;

        var app = new GameApp();
        app.Start(skipStart: true);
        Rng.Seed(7);
        EventManager.PlayerAttackEvent += CountStrike;
        EventManager.GetExpEvent += CountKill;

        // Ten minutes of play, then a pause so the runtime finishes compiling the hot paths: the
        // figures are those of a game that has been running a while.
        for (var i = 0; i < WarmUpFrames; i++)
            app.Tick(Frame);
        Thread.Sleep(300);
        GC.Collect();

        var frameTicks = new long[FramesPerHour];
        var frameBytes = new long[FramesPerHour];
        var frameStrikes = new byte[FramesPerHour];
        var frameKills = new byte[FramesPerHour];
        var startStrikes = _strikes;
        var startKills = _kills;
        var startStage = DataController.Instance.huntIndex;

        var wall = Stopwatch.StartNew();
        for (var i = 0; i < FramesPerHour; i++)
        {
            var strikes = _strikes;
            var kills = _kills;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            app.Tick(Frame);
            frameTicks[i] = Stopwatch.GetTimestamp() - t0;
            frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - bytes;
            frameStrikes[i] = (byte)Math.Min(255, _strikes - strikes);
            frameKills[i] = (byte)Math.Min(255, _kills - kills);
        }
        wall.Stop();

        var data = DataController.Instance;
        Console.WriteLine(title);
        Console.WriteLine($"  one hour of game time: {FramesPerHour} frames, {_strikes - startStrikes} strikes, {_kills - startKills} kills, stage {startStage} -> {data.huntIndex} (furthest {data.lastHuntIndex})");
        var seconds = wall.Elapsed.TotalSeconds;
        Console.WriteLine($"  wall time {seconds:F3} s = {3600 / seconds:F0}x real time (goal < 1 s, >= 3600x)");

        var sorted = (long[])frameTicks.Clone();
        Array.Sort(sorted);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"  game logic per frame: p50 {Ms(sorted[sorted.Length / 2]):F4} ms, p99 {Ms(sorted[(int)(sorted.Length * 0.99)]):F4} ms, max {Ms(sorted[^1]):F3} ms (budget 16.7 ms; goal p99 < 1 ms)");

        ReportTimes(frameTicks, frameStrikes, frameKills);
        ReportAllocations(frameBytes, frameStrikes, frameKills);
        if (log > 0)
            Console.WriteLine($"  debug log lines during the run: {log}");
        app.Scene?.Unload();
        EventManager.PlayerAttackEvent -= CountStrike;
        EventManager.GetExpEvent -= CountKill;
    }

    private static void ReportTimes(long[] ticks, byte[] strikes, byte[] kills)
    {
        double quiet = 0, strike = 0, kill = 0;
        for (var i = 0; i < ticks.Length; i++)
        {
            var ms = ticks[i] * 1000.0 / Stopwatch.Frequency;
            if (kills[i] > 0)
                kill += ms;
            else if (strikes[i] > 0)
                strike += ms;
            else
                quiet += ms;
        }
        Console.WriteLine($"  game logic in the hour: {quiet + strike + kill:F0} ms = quiet frames {quiet:F0} + strike frames {strike:F0} + kill frames {kill:F0}");
    }

    /// <summary>
    /// Frames are sorted by what happened in them; the bytes of quiet frames are the baseline that
    /// strike frames and kill frames are measured against.
    /// </summary>
    private static void ReportAllocations(long[] bytes, byte[] strikes, byte[] kills)
    {
        long quietBytes = 0, quietFrames = 0;
        long strikeBytes = 0, strikeFrames = 0, strikeCount = 0;
        long killBytes = 0, killFrames = 0, killCount = 0;
        for (var i = 0; i < bytes.Length; i++)
        {
            if (kills[i] > 0)
            {
                killBytes += bytes[i];
                killFrames++;
                killCount += kills[i];
            }
            else if (strikes[i] > 0)
            {
                strikeBytes += bytes[i];
                strikeFrames++;
                strikeCount += strikes[i];
            }
            else
            {
                quietBytes += bytes[i];
                quietFrames++;
            }
        }
        var quiet = quietFrames == 0 ? 0 : (double)quietBytes / quietFrames;
        var perStrike = strikeCount == 0 ? 0 : (strikeBytes - quiet * strikeFrames) / strikeCount;
        var perKill = killCount == 0 ? 0 : (killBytes - quiet * killFrames) / killCount;
        Console.WriteLine($"  heap bytes: {quiet:F1} per quiet frame ({quietFrames} frames), {perStrike:F0} per strike ({strikeCount}), {perKill:F0} per kill ({killCount}) (goal 0)");
        Console.WriteLine($"  allocated in the hour: {(quietBytes + strikeBytes + killBytes) / 1e6:F1} MB");
    }
}
