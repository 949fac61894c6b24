using System.Diagnostics;
using IdleAngel.Engine;
using IdleAngel.Game.App;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Stages;
using IdleAngel.Game.State;

namespace IdleAngel.Bench.Field;

/// <summary>
/// Dungeon runs and tower attempts in the whole game scene, headless on a memory store, entered and
/// left through the game's own buttons' operations: game time against wall time (goal above 5,000x
/// real time, the field's pace), game-logic time per frame, and heap bytes per frame of a run.
/// </summary>
public static class ContentsBench
{
    private const float Frame = 1f / 60f;
    private const int MaxFramesPerEnd = 60 * 60 * 5;
    private const int BaselineFrames = 60 * 600;

    public static void Run()
    {
        Console.WriteLine("dungeons and tower: the full game scene, headless, memory store; each run entered, played to its end, and left as a player does");
        // A hero who fells a 해골 던전 3 skeleton in a few strikes: a run of 30 seconds with a kill every second or so.
        DungeonPanel? run = null;
        Measure("dungeon runs (해골 던전 3, attack 1e8)", 1e8f, runs: 200, (stage, data) =>
        {
            data.dungeonIndex = 2;
            stage.EnterDungeon();
        }, scene => (run ??= scene.FindObjectOfType<DungeonPanel>(includeInactive: true)!) is { IsFinished: true, Owner.ActiveSelf: true }, () => run!.EndGame());
        // Floors climbed until the guardian outlasts the hero's hearts, then lost again and again.
        TowerManager? tower = null;
        Measure("tower attempts (attack 3e6: wins up to floor 9, then losses)", 3e6f, runs: 200, (stage, _) => stage.EnterInfinityTower(),
            scene => (tower ??= scene.FindObjectOfType<TowerManager>()!) is { IsFighting: false, RewardPanel.ActiveSelf: true }, () => tower!.EndGame());
    }

    private static void Measure(string title, float damage, int runs, Action<StageManager, DataController> enter, Func<Scene, bool> ended, Action leave)
    {
        GamePlatform.Preferences = new CountingStore();
        EventManager.ClearAllHandlers();
        var log = 0;
        EngineLog.Sink = _ => log++;
        var stored = new DataController();
        stored.damage = damage;
        stored.contentsKey = int.MaxValue / 2;
        stored.lastHuntIndex = 10000;

        var app = new GameApp();
        var scene = app.Start(skipStart: true);
        Rng.Seed(7);
        for (var i = 0; i < 60; i++)
            app.Tick(Frame);

        // A tenth of the runs first, so the runtime has compiled the paths the figures are about.
        Play(runs / 10, out _, out _, out _);
        GC.Collect();
        // The baseline: ten minutes on the field in the same scene, with the same hero.
        var field = Stopwatch.StartNew();
        for (var i = 0; i < BaselineFrames; i++)
            app.Tick(Frame);
        field.Stop();
        var fieldPace = BaselineFrames * Frame / field.Elapsed.TotalSeconds;
        var ticks = Play(runs, out var frames, out var bytes, out var longest);
        var data = DataController.Instance;

        var seconds = ticks * 1.0 / Stopwatch.Frequency;
        var gameSeconds = frames * (double)Frame;
        Console.WriteLine(title);
        var pace = gameSeconds / seconds;
        Console.WriteLine($"  {runs} runs: {gameSeconds:F0} s of game time in {seconds * 1000:F0} ms = {pace:F0}x real time (goal > 5000x); {frames / (double)runs:F0} frames a run");
        Console.WriteLine($"  baseline, the field with the same hero in the same scene: {fieldPace:F0}x real time; runs / field = {pace / fieldPace:F2}");
        Console.WriteLine($"  game logic per frame: mean {seconds * 1000 / frames:F4} ms, longest {longest * 1000.0 / Stopwatch.Frequency:F3} ms (budget 16.7 ms)");
        Console.WriteLine($"  heap bytes per frame of a run: {bytes / (double)frames:F0} (entering, the texts of each kill and the end included)");
        Console.WriteLine($"  after them: magic stones {data.magicalStone}, reinforce stones {data.reinforceStone}, diamonds {data.dia}, tower floor {data.infinityTowerIndex + 1}, record of 해골 던전 3 {Dungeons.Record(2)}");
        if (log > 0)
            Console.WriteLine($"  debug log lines during the runs: {log}");
        scene.Unload();

        long Play(int count, out long playedFrames, out long allocated, out long slowest)
        {
            playedFrames = 0;
            allocated = 0;
            slowest = 0;
            long total = 0;
            var stage = StageManager.Instance!;
            for (var run = 0; run < count; run++)
            {
                var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                enter(stage, DataController.Instance);
                for (var f = 0; f < MaxFramesPerEnd && !ended(scene); f++)
                {
                    var f0 = Stopwatch.GetTimestamp();
                    app.Tick(Frame);
                    slowest = Math.Max(slowest, Stopwatch.GetTimestamp() - f0);
                    playedFrames++;
                }
                leave();
                // Back on the field: the half second before the field's monsters come again.
                for (var f = 0; f < 30; f++)
                    app.Tick(Frame);
                playedFrames += 30;
                total += Stopwatch.GetTimestamp() - t0;
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            }
            return total;
        }
    }
}
