/*
 * Times showing damage numbers and returning them to their pools, and counts the bytes this
 * allocates, in a scene with the shell installed but no fight running. ShowAndPush returns the
 * items by hand, while ShowAndTickBack leaves that to their timers during scene ticks. Warm-up
 * runs through both routes first, because pool growth and text caching would otherwise land in the
 * measurements. PopAndPush and the setting read then time parts of that cost, and ListAddRemove
 * gives the time per item that the ratios divide by.
 */
using System.Diagnostics;
using IdleAngel.Engine;
using IdleAngel.Game.App;
using IdleAngel.Game.Combat.Effects;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Bench.Shell;

/// <summary>
/// Damage numbers on the hot path: bytes allocated and time for showing and returning 100 numbers
/// once warm, against a plain list add/remove of the same count measured in the same run.
/// </summary>
public static class PoolBench
{
    /// <summary>
    /// Numbers on screen at once in the full-size runs; also the length of the amounts, items and
    /// boxes arrays, and the divisor of the per-number figures.
    /// </summary>
    private const int Batch = 100;
    private const int Rounds = 2000;

    public static int Run()
    {
        GamePlatform.Preferences = new MemoryPreferenceStore();
        GamePlatform.Audio = new SilentAudio();
        var scene = new Scene("PoolBench");
        Scene.Current = scene;
        var canvas = scene.CreateUiObject("Canvas");
        canvas.Rect!.Fill();
        var shell = ShellInstaller.Install(scene, canvas);
        scene.Tick(0.02f);
        var data = DataController.Instance;
        data.SetDamage();

        // A fight's worth of amounts: a base times the damage factor, some critical.
        var damages = new float[Batch];
        // The fixed seed repeats the same amounts in every run. They lie between 8641.5 and 12345,
        // and every fourth one is multiplied by 1.5, matching the i % 4 == 0 critical flag used
        // when showing them.
        var random = new Random(5);
        for (var i = 0; i < Batch; i++)
            damages[i] = 12345f * (0.7f + 0.3f * (float)random.NextDouble()) * (i % 4 == 0 ? 1.5f : 1f);
        // Allocated once and reused by every round, so the array does not appear in the byte
        // counts.
        var items = new SceneObject[Batch];

        // Warm-up: the pools grow to the batch size, texts are cached, the JIT settles.
        for (var r = 0; r < 200; r++)
            ShowAndPush(shell, damages, items);
        for (var r = 0; r < 5; r++)
            ShowAndTickBack(scene, shell, damages);

        // This counter covers the current thread only, so work done on other threads is not
        // included.
        var before = GC.GetAllocatedBytesForCurrentThread();
        ShowAndPush(shell, damages, items);
        var direct = GC.GetAllocatedBytesForCurrentThread() - before;

        // The second figure also takes in whatever the 30 scene ticks allocate, not just the
        // numbers themselves.
        before = GC.GetAllocatedBytesForCurrentThread();
        ShowAndTickBack(scene, shell, damages);
        var timed = GC.GetAllocatedBytesForCurrentThread() - before;

        // Amounts never seen before: the text must be built once each.
        var fresh = new float[Batch];
        for (var i = 0; i < Batch; i++)
            fresh[i] = 5e6f + 37f * i;
        // Measured a single time, since showing the same amounts again would find their texts
        // cached. The amounts run from 5,000,000 to 5,003,663 in steps of 37.
        before = GC.GetAllocatedBytesForCurrentThread();
        ShowAndPush(shell, fresh, items);
        var misses = GC.GetAllocatedBytesForCurrentThread() - before;

        var watch = Stopwatch.StartNew();
        for (var r = 0; r < Rounds; r++)
            ShowAndPush(shell, damages, items);
        var poolNs = watch.Elapsed.TotalNanoseconds / (Rounds * (double)Batch);

        // A busy frame of a real fight holds a handful of numbers, not a hundred.
        var few = damages.AsSpan(0, 5).ToArray();
        // Must be as long as few: ShowAndPush pushes back every element of items, so the 100-long
        // array would return items that were not shown in that round.
        var fewItems = new SceneObject[few.Length];
        watch.Restart();
        // 40,000 rounds of 5 numbers make 200,000, the same total as 2,000 rounds of 100, so both
        // averages rest on equally many numbers.
        for (var r = 0; r < Rounds * 20; r++)
            ShowAndPush(shell, few, fewItems);
        var fewNs = watch.Elapsed.TotalNanoseconds / (Rounds * 20.0 * few.Length);

        // The parts: the pool alone, and the protected read of the faint-numbers setting.
        watch.Restart();
        for (var r = 0; r < Rounds; r++)
            PopAndPush(shell.Pool, items);
        var popPushNs = watch.Elapsed.TotalNanoseconds / (Rounds * (double)Batch);
        var sink = 0;
        watch.Restart();
        for (var r = 0; r < Rounds * Batch; r++)
            sink += SmartSecurity.GetInt(CombatTextManager.DamageAlphaKey, 0);
        // Adding sink keeps the reads in use, so the JIT cannot drop them; while the setting reads
        // 0 it leaves the time unchanged.
        var settingNs = watch.Elapsed.TotalNanoseconds / (Rounds * (double)Batch) + sink;

        var list = new List<object>(Batch);
        var boxes = new object[Batch];
        // Created ahead of timing, so the list loop only moves references.
        for (var i = 0; i < Batch; i++)
            boxes[i] = new object();
        for (var r = 0; r < 200; r++)
            ListAddRemove(list, boxes);
        watch.Restart();
        for (var r = 0; r < Rounds * 10; r++)
            ListAddRemove(list, boxes);
        var listNs = watch.Elapsed.TotalNanoseconds / (Rounds * 10.0 * Batch);

        // Read after all the runs, so it includes growth caused by PopAndPush, which takes 100
        // items from the normal pool at once where a shown batch takes 75 normal and 25 critical.
        var created = shell.Pool.GetPoolItem(CombatTextManager.DamageTextName)!.Created
            + shell.Pool.GetPoolItem(CombatTextManager.CriticalDamageTextName)!.Created;
        Console.WriteLine($"pool: {Batch} damage numbers shown and pushed back, warm: {direct} bytes allocated (goal 0)");
        Console.WriteLine($"pool: {Batch} damage numbers shown and returned by their timers over scene ticks: {timed} bytes allocated");
        Console.WriteLine($"pool: {Batch} numbers with texts never shown before: {misses} bytes ({misses / Batch} per new text, built by FormatNumberTwo once, then cached)");
        Console.WriteLine($"pool: show + return {poolNs:F0} ns per number; baseline List add + remove {listNs:F1} ns per item; ratio {poolNs / listNs:F1}x");
        Console.WriteLine($"pool: with {few.Length} numbers up at a time (a busy fight) {fewNs:F0} ns per number; ratio {fewNs / listNs:F1}x");
        Console.WriteLine($"pool: of which pool pop + push alone {popPushNs:F0} ns ({popPushNs / listNs:F1}x), \"damageAlpha\" protected read {settingNs:F0} ns");
        Console.WriteLine($"pool: items made in all {created} (pre-sized {ShellInstaller.DamageTextCount + ShellInstaller.CriticalDamageTextCount}, grown to the most asked for at once)");
        scene.Unload();
        return 0;
    }

    /// <summary>
    /// Shows one number per amount, then returns them all. Both arrays must have the same length.
    /// </summary>
    private static void ShowAndPush(ShellServices shell, float[] damages, SceneObject[] items)
    {
        var text = shell.CombatText;
        var layer = text.Layer;
        for (var i = 0; i < damages.Length; i++)
        {
            // The second argument cycles through six values from 0.8 to 4.3, and the third falls
            // by 0.0001 per number.
            text.DamageText(1f, 0.8f + i % 6 * 0.7f, -0.0001f * i, damages[i], i % 4 == 0);
            // DamageText's result is not used here, so the item is picked up as the layer's last
            // child; this holds only while a new number is added at the end.
            items[i] = layer.Children[^1];
        }
        var pool = shell.Pool;
        // The item's own name selects the pool, so normal and critical numbers each go back to
        // theirs.
        for (var i = 0; i < items.Length; i++)
            pool.PushToPool(items[i].Name, items[i]);
    }

    /// <summary>
    /// Returns nothing by hand: the ticks must run long enough for every timer to end, or numbers
    /// would still be out when the next batch starts.
    /// </summary>
    private static void ShowAndTickBack(Scene scene, ShellServices shell, float[] damages)
    {
        var text = shell.CombatText;
        for (var i = 0; i < damages.Length; i++)
            text.DamageText(1f, 0.8f + i % 6 * 0.7f, -0.0001f * i, damages[i], i % 4 == 0);
        for (var f = 0; f < 30; f++) // 0.6 s: every number has gone back
            scene.Tick(0.02f);
    }

    /// <summary>
    /// Uses the normal pool for every item and overwrites the caller's array.
    /// </summary>
    private static void PopAndPush(ObjectPool pool, SceneObject[] items)
    {
        for (var i = 0; i < items.Length; i++)
            items[i] = pool.PopFromPool(CombatTextManager.DamageTextName)!;
        for (var i = 0; i < items.Length; i++)
            pool.PushToPool(CombatTextManager.DamageTextName, items[i]);
    }

    private static void ListAddRemove(List<object> list, object[] boxes)
    {
        for (var i = 0; i < boxes.Length; i++)
            list.Add(boxes[i]);
        // Removing from the end shifts no elements, so the baseline stays the cheapest form of add
        // and remove.
        for (var i = boxes.Length - 1; i >= 0; i--)
            list.RemoveAt(i);
    }
}
