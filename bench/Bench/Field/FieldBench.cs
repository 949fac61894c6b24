/*
 * Plays the whole game without a display and prints how fast it runs and what a strike and a kill
 * allocate. Run sends four heroes through RunHour one after another, then starts three further
 * benchmarks. RunHour builds a fresh store and scene, warms them up, times one hour as a whole,
 * then records a second hour into parallel arrays with one slot per frame, which the report
 * methods sort into quiet, strike, kill and spawn frames. Strikes and kills arrive through static
 * counters fed by game events, so two runs must not overlap.
 */
using System.Diagnostics;
using IdleAngel.Engine;
using IdleAngel.Game.App;
using IdleAngel.Game.Combat.Effects;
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
    /// <summary>
    /// Ten game minutes, 36000 frames; RunHour plays three such rounds.
    /// </summary>
    private const int WarmUpFrames = 60 * 600;

    /// <summary>
    /// Running totals, set to zero when a RunHour begins. Readers take the difference across a tick
    /// or an hour, so warm-up strikes and kills drop out without another reset.
    /// </summary>
    private static int _strikes;
    private static int _kills;

    private static void CountStrike(bool isSkill) => _strikes++;

    // Raised once per field kill (boss or not); MonsterDie also marks field resets.
    private static void CountKill(int index) => _kills++;

    public static int Run()
    {
        Console.WriteLine("field: the full game scene, headless, memory store; 60 frames and 50 physics steps per game second");
        // A fresh hero: several strikes per kill, a boss now and then.
        var plain = RunHour("a new hero from stage 0 (attack 15)", damage: 15f);
        // Every strike kills: the most kills, drops and stage changes an hour can hold.
        RunHour("a hero who kills with every strike (attack 1e9)", damage: 1e9f);
        // The clock starts the archangel mode and the judgement sword by themselves every minute.
        RunHour("a new hero with automatic skills on (attack 15; goal >= 5000x real time)", damage: 15f, autoSkill: true);
        // Every relic at its top level and every quest counting: the guide step that counts kills
        // on show, the daily quests open, the repeat quests counting levels and stages.
        var full = RunHour("a new hero with every quest counter live and every relic at level 30 (attack 15; goal >= 5000x real time)",
            damage: 15f, relics: true);
        // Both runs use attack 15 and the same seed, so the gap between them shows the load of the
        // quest counters and relics. The second pair of figures takes out the hash texts, since
        // the relic run also makes more protected writes.
        Console.WriteLine($"  a kill with every quest counter live and every relic at level 30: {full.PerKill:F0} B against {plain.PerKill:F0} B of the new hero above; "
            + $"beyond the hash texts of their protected writes {full.PerKillBeyondWrites:F0} B against {plain.PerKillBeyondWrites:F0} B "
            + $"({full.WritesPerKill:F2} writes per kill against {plain.WritesPerKill:F2}: the stone drops of the two stone relics are paid with writes of their own)");
        ContentsBench.Run();
        ChatPollBench.Run();
        AlertDotsBench.Run();
        return 0;
    }

    /// <summary>
    /// Averages over the second hour, with kills in spawn frames included. All three are 0 when
    /// that hour had no kill.
    /// </summary>
    private readonly record struct KillFigures(double PerKill, double PerKillBeyondWrites, double WritesPerKill);

    /// <summary>
    /// Plays one hero and returns the kill averages. The new store must be in place before the
    /// hero's values are set, and those values before the app starts. Old handlers are cleared
    /// first so that an earlier scene's subscribers do not react to this one.
    /// </summary>
    private static KillFigures RunHour(string title, float damage, bool autoSkill = false, bool relics = false)
    {
        var store = new CountingStore();
        GamePlatform.Preferences = store;
        EventManager.ClearAllHandlers();
        _strikes = 0;
        _kills = 0;
        var log = 0;
        EngineLog.Sink = _ => log++;

        var stored = new DataController();
        stored.damage = damage;
        stored.autoBoss = true;
        if (autoSkill)
            SmartSecurity.SetInt(Game.Combat.AutoSkill.Key, 1);
        if (relics)
        {
            for (var r = 0; r < 9; r++)
                SmartSecurity.SetInt("relic_up_" + r.ToString(System.Globalization.CultureInfo.InvariantCulture), 30);
            // The guide step that counts field kills.
            stored.tutoQuestIndex = 3;
        }

        var app = new GameApp();
        app.Start(skipStart: true);
        // A fixed seed, set after start-up, gives each hero the same random sequence to draw from.
        Rng.Seed(7);
        EventManager.PlayerAttackEvent += CountStrike;
        EventManager.GetExpEvent += CountKill;

        // Thirty minutes of play with pauses, so the runtime finishes compiling the hot paths: the
        // figures are those of a game that has been running a while.
        for (var round = 0; round < 3; round++)
        {
            for (var i = 0; i < WarmUpFrames; i++)
                app.Tick(Frame);
            // The pause gives the runtime's background compiler time to swap in optimised code
            // before the next round.
            Thread.Sleep(200);
        }
        // Clears the garbage of start-up and warm-up so that the timed hour does not pay for
        // collecting it.
        GC.Collect();

        // The hour against the clock, with nothing else in the loop.
        var startStrikes = _strikes;
        var startKills = _kills;
        var startStage = DataController.Instance.huntIndex;
        var startChecks = SmartSecurity.HashChecks;
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < FramesPerHour; i++)
            app.Tick(Frame);
        wall.Stop();
        var hourChecks = SmartSecurity.HashChecks - startChecks;
        var hourStrikes = _strikes - startStrikes;
        var hourKills = _kills - startKills;

        // A second hour, each frame timed and its allocations counted.
        var frameTicks = new long[FramesPerHour];
        var frameBytes = new long[FramesPerHour];
        var frameStrikes = new byte[FramesPerHour];
        var frameKills = new byte[FramesPerHour];
        var frameSpawns = new string?[FramesPerHour];
        var frameWrites = new byte[FramesPerHour];
        var spawner = app.Scene!.FindObjectOfType<Game.Combat.MonsterSpawn>();
        // The spawner's parent, or else its owner, is taken as the object that holds the monsters.
        // Without a spawner the group is null and no frame is marked as a spawn.
        var group = spawner is null ? null : spawner.Parent ?? spawner.Owner;
        var lastMonster = NewestChild(group, out _);
        for (var i = 0; i < FramesPerHour; i++)
        {
            var strikes = _strikes;
            var kills = _kills;
            var writes = store.ProtectedWrites;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            // The clock is read inside the byte readings, so the time covers little beyond the
            // tick itself.
            var t0 = Stopwatch.GetTimestamp();
            app.Tick(Frame);
            frameTicks[i] = Stopwatch.GetTimestamp() - t0;
            frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // Capped at 255 to fit a byte: 3 strikes store 3, while 300 would store 255 instead of
            // wrapping round to 44.
            frameStrikes[i] = (byte)Math.Min(255, _strikes - strikes);
            frameKills[i] = (byte)Math.Min(255, _kills - kills);
            frameWrites[i] = (byte)Math.Min(255, store.ProtectedWrites - writes);
            // Looked up after the time and byte readings, so walking the children costs the frame
            // nothing. A higher id than the last one seen means a new monster; if several appear
            // in one frame, only the newest is recorded.
            var newest = NewestChild(group, out var template);
            if (newest > lastMonster)
            {
                // A child without a template name still gets a non-null entry, because null means
                // that nothing was spawned.
                frameSpawns[i] = template ?? "";
                lastMonster = newest;
            }
        }

        var data = DataController.Instance;
        Console.WriteLine(title);
        if (autoSkill && app.Scene!.FindObjectOfType<Game.Combat.SwordAOE>() is { } swords)
        {
            var made = app.Scene.FindObjectOfType<ObjectPool>()?.GetPoolItem(Game.Combat.SwordAOE.SwordName)?.Created ?? 0;
            Console.WriteLine($"  judgement swords of the last burst: {swords.Emitted}; swords the pool made in two and a half hours: {made}");
        }
        Console.WriteLine($"  one hour of game time: {FramesPerHour} frames, {hourStrikes} strikes, {hourKills} kills, stage {startStage} -> {data.huntIndex} (furthest {data.lastHuntIndex})");
        Console.WriteLine($"  MD5 checks by protected reads in the hour: {hourChecks} ({(double)hourChecks / Math.Max(1, hourKills):F2} per kill; the other reads reuse a remembered verdict)");
        // This is the wall time of the first hour, whose loop holds no measuring code: 0.9 s would
        // print as 4000x real time.
        var seconds = wall.Elapsed.TotalSeconds;
        Console.WriteLine($"  wall time {seconds:F3} s = {3600 / seconds:F0}x real time (goal < 1 s, >= 3600x)");

        // A copy is sorted because ReportTimes needs frameTicks in frame order, matching the
        // strike and kill arrays.
        var sorted = (long[])frameTicks.Clone();
        Array.Sort(sorted);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"  game logic per frame (second hour): p50 {Ms(sorted[sorted.Length / 2]):F4} ms, p99 {Ms(sorted[(int)(sorted.Length * 0.99)]):F4} ms, max {Ms(sorted[^1]):F3} ms (budget 16.7 ms; goal p99 < 1 ms)");

        ReportTimes(frameTicks, frameStrikes, frameKills);
        if (app.Scene!.FindObjectOfType<KillDropPool>() is { } dropPool)
            Console.WriteLine($"  kill drops the pool made in two and a half hours: {dropPool.Created} (each handed out again and again)");
        // MonsterBytes makes and destroys monsters in the live scene, so it runs only after the
        // recorded hour has ended.
        var figures = ReportAllocations(frameBytes, frameStrikes, frameKills, frameSpawns, frameWrites, MonsterBytes(app.Scene!, frameSpawns));
        // Of the heroes in Run, only the one with attack 1e9 passes this test, so the breakdown is
        // printed once.
        if (damage > 1e6f)
            ReportKillParts(app.Scene!);
        if (log > 0)
            Console.WriteLine($"  debug log lines during the run: {log}");
        app.Scene?.Unload();
        EventManager.PlayerAttackEvent -= CountStrike;
        EventManager.GetExpEvent -= CountKill;
        return figures;
    }

    /// <summary>What the pieces of a kill allocate, measured one by one in the running scene.</summary>
    private static void ReportKillParts(Scene scene)
    {
        var data = DataController.Instance;
        // Average bytes per call. The first call is left unmeasured to absorb one-time costs, then
        // 100 calls are divided as whole numbers, so a total of 8850 bytes gives 88.
        long Bytes(Action action)
        {
            action();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
                action();
            return (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
        }
        var n = 0;
        // The changing n makes each call store a different number from the call before.
        var write = Bytes(() => data.huntMonsters = ++n % 10);
        var read = Bytes(() => n += data.huntMonsters);
        var format = Bytes(() => n += data.FormatNumberTwo(123456789f + n).Length);
        var refresh = Bytes(() => EventManager.Instance.UpdateUI());
        var stage = Bytes(() => Game.Stages.StageManager.Instance!.SetIndexs());
        // Sets known amounts for the two credits measured next: 5000 gold and no reinforce stones.
        data.getGold = 5000f;
        data.getreinforceStone = 0;
        var credit = Bytes(() =>
        {
            EventManager.Instance.GetGold(0);
            EventManager.Instance.GetGold(1);
        });
        // Each drop is shown, then hidden at once, so the pool hands the same one out every time.
        var drop = Bytes(() => KillDropPool.Spawn(scene, EffectTemplates.NomalGold, default).SetActive(false));
        var made = Bytes(() => scene.Destroy(scene.Instantiate(EffectTemplates.NomalGold, default)));
        var hash = Bytes(() => n += Convert.ToHexStringLower(stackalloc byte[16]).Length);
        // The next monster is made new by its spawner, often in the frame of the kill.
        var spawner = scene.FindObjectOfType<Game.Combat.MonsterSpawn>();
        var monsterTemplate = spawner?.MapMonsters[0][0];
        // Making and destroying are measured together here, unlike in MonsterBytes, which measures
        // the making alone.
        var monster = monsterTemplate is null ? 0 : Bytes(() => scene.Destroy(scene.Instantiate(monsterTemplate, default)));
        Console.WriteLine($"  a kill's parts: protected write {write} B (about 6 per kill; the stored 32-digit hash text alone is {hash} B), verified read {read} B, FormatNumberTwo of a new number {format} B (the text itself), UpdateUI to every label {refresh} B, stage texts {stage} B, kill credited on the display {credit} B (one protected write and the new gold text), kill drop from the pool {drop} B (made new each time: {made} B), a monster made by the spawner {monster} B");
        ReportDurableWrite();
    }

    /// <summary>The protected write against the desktop's SQLite store: what the durable write adds to the game logic's part.</summary>
    private static void ReportDurableWrite()
    {
        // Remembered so that the finally block can put the memory store back, as the protected
        // writes below go through the shared GamePlatform.Preferences.
        var memory = GamePlatform.Preferences;
        // The process id keeps two benchmark processes running at the same time out of each
        // other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "idle-angel-bench-" + Environment.ProcessId);
        try
        {
            // Scoped to the try block, so the store is disposed before the finally block deletes
            // its folder.
            using var sqlite = new SqlitePreferenceStore(folder);
            GamePlatform.Preferences = sqlite;
            var n = 0;
            long Bytes(Action action, int count)
            {
                action();
                var before = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < count; i++)
                    action();
                return (GC.GetAllocatedBytesForCurrentThread() - before) / count;
            }
            var protectedWrite = Bytes(() => SmartSecurity.SetInt("huntMonsters", ++n % 10), 2000);
            var protectedFloat = Bytes(() => SmartSecurity.SetFloat("gold", ++n), 2000);
            var rawInt = Bytes(() => sqlite.SetInt("plain", ++n % 10), 2000);
            var rawFloat = Bytes(() => sqlite.SetFloat("plainFloat", ++n), 2000);
            var rawString = Bytes(() => sqlite.SetString("plainText", "abc"), 2000);
            // One raw write plus its commit, so the printed commit figure includes the bytes of
            // that write.
            var commit = Bytes(() =>
            {
                sqlite.SetInt("plain", ++n % 10);
                sqlite.Commit();
            }, 2000);
            var wall = Stopwatch.StartNew();
            for (var i = 0; i < 2000; i++)
            {
                SmartSecurity.SetInt("huntMonsters", ++n % 10);
                sqlite.Commit();
            }
            // Milliseconds for 2000 rounds turned into microseconds for one: 100 ms in all gives
            // 50 us.
            var us = wall.Elapsed.TotalMilliseconds * 1000 / 2000;
            Console.WriteLine($"  durable store write (SQLite, WAL): protected int write {protectedWrite} B, protected float write {protectedFloat} B, {us:F1} us each with a commit of its own; the store's own part: int {rawInt} B, float {rawFloat} B, text {rawString} B, a commit {commit} B");
        }
        finally
        {
            GamePlatform.Preferences = memory;
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Puts each frame's time in exactly one group, testing kills first: a frame with both a strike
    /// and a kill counts as a kill frame. The three sums therefore add up to the whole hour.
    /// </summary>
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
    /// Bytes of one 32-digit hash text. The first conversion is a warm-up outside the reading, and
    /// n is used in the return so that both results count as needed.
    /// </summary>
    private static long HashTextBytes()
    {
        var n = 0;
        n += Convert.ToHexStringLower(stackalloc byte[16]).Length;
        var before = GC.GetAllocatedBytesForCurrentThread();
        n += Convert.ToHexStringLower(stackalloc byte[16]).Length;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return n > 0 ? bytes : 0;
    }

    /// <summary>
    /// Returns the highest child id and that child's template name, or 0 and null for a missing or
    /// empty group.
    /// </summary>
    private static int NewestChild(SceneObject? group, out string? template)
    {
        var newest = 0;
        template = null;
        if (group is not null)
        {
            foreach (var child in group.Children)
            {
                if (child.Id > newest)
                {
                    newest = child.Id;
                    template = child.TemplateName;
                }
            }
        }
        return newest;
    }

    /// <summary>What making one monster of each template the spawner used allocates, made alone.</summary>
    private static Dictionary<string, long> MonsterBytes(Scene scene, string?[] spawns)
    {
        var bytes = new Dictionary<string, long>();
        foreach (var template in spawns)
        {
            // Each template is measured once however often it was spawned, and names the scene
            // does not know are skipped. ReportAllocations then takes their cost as 0.
            if (template is null || bytes.ContainsKey(template) || !scene.Templates.Contains(template))
                continue;
            long total = 0;
            for (var i = 0; i < 21; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var monster = scene.Instantiate(template, new System.Numerics.Vector2(1000f, 0f));
                var made = GC.GetAllocatedBytesForCurrentThread() - before;
                // The first of the 21 rounds is dropped because it may carry one-time costs, which
                // leaves 20 for the division below.
                if (i > 0)
                    total += made;
                scene.Destroy(monster);
                // The destroy and this zero-length tick come after the reading, so the figure
                // holds the making only.
                scene.Tick(0f);
            }
            bytes[template] = total / 20;
        }
        return bytes;
    }

    /// <summary>
    /// Frames are sorted by what happened in them; the bytes of quiet frames are the baseline that
    /// strike frames and kill frames are measured against. Frames in which the spawner made a
    /// monster are counted apart: a new monster is made, not pooled, and would hide the rest.
    /// </summary>
    private static KillFigures ReportAllocations(long[] bytes, byte[] strikes, byte[] kills, string?[] spawns, byte[] writes, Dictionary<string, long> monsterBytes)
    {
        long killWrites = 0, strikeWrites = 0;
        long quietBytes = 0, quietFrames = 0;
        long strikeBytes = 0, strikeFrames = 0, strikeCount = 0;
        long killBytes = 0, killFrames = 0, killCount = 0;
        long spawnBytes = 0, spawnFrames = 0, spawnKills = 0, madeBytes = 0;
        long killRest = 0, strikeRest = 0, strikesInSpawns = 0;
        var quietList = new List<long>();
        for (var i = 0; i < bytes.Length; i++)
        {
            // Spawn is tested first, then kill, then strike, and each frame lands in one group.
            // The strikes of a kill frame are not added to the strike count, so their bytes are
            // part of the kill's cost.
            if (spawns[i] is { } template)
            {
                spawnBytes += bytes[i];
                spawnFrames++;
                var made = monsterBytes.GetValueOrDefault(template);
                madeBytes += made;
                // What the frame allocated beyond making its monster belongs to its kill (or strike).
                if (kills[i] > 0)
                {
                    spawnKills += kills[i];
                    // If a frame allocated 5000 bytes and its monster costs 4200 when made alone,
                    // 800 go to the kill.
                    killRest += bytes[i] - made;
                    killWrites += writes[i];
                }
                else if (strikes[i] > 0)
                {
                    strikesInSpawns += strikes[i];
                    strikeRest += bytes[i] - made;
                    strikeWrites += writes[i];
                }
            }
            else if (kills[i] > 0)
            {
                killBytes += bytes[i];
                killFrames++;
                killCount += kills[i];
                killWrites += writes[i];
            }
            else if (strikes[i] > 0)
            {
                strikeBytes += bytes[i];
                strikeFrames++;
                strikeCount += strikes[i];
                strikeWrites += writes[i];
            }
            else
            {
                quietBytes += bytes[i];
                quietFrames++;
                quietList.Add(bytes[i]);
            }
        }
        quietList.Sort();
        // The median serves as baseline because a few quiet frames with large allocations would
        // pull the mean up.
        double quiet = quietList.Count == 0 ? 0 : quietList[quietList.Count / 2];
        var quietMean = quietFrames == 0 ? 0 : (double)quietBytes / quietFrames;
        // With a quiet median of 40, 100 strike frames of 10000 bytes in all, one strike in each
        // and no spawns, this gives (10000 - 4000) / 100 = 60 bytes per strike.
        var perStrike = strikeCount + strikesInSpawns == 0 ? 0 : (strikeBytes - quiet * strikeFrames + strikeRest) / (strikeCount + strikesInSpawns);
        var perKill = killCount == 0 ? 0 : (killBytes - quiet * killFrames) / killCount;
        // Joins kills alone in their frame with kills beside a spawn, whose monster cost was
        // already taken off in the loop. perKill and perSpawnKill show the two groups separately.
        var perKillAll = killCount + spawnKills == 0 ? 0 : (killBytes - quiet * killFrames + killRest) / (killCount + spawnKills);
        var perSpawnKill = spawnKills == 0 ? 0 : (double)killRest / spawnKills;
        var perMonster = spawnFrames == 0 ? 0 : (double)madeBytes / spawnFrames;
        Console.WriteLine($"  heap bytes, game logic on a memory store: {perStrike:F0} per strike ({strikeCount + strikesInSpawns}); {perKillAll:F0} per kill ({killCount + spawnKills} kills; alone in their frame {perKill:F0} ({killCount}), beside the next monster's spawn {perSpawnKill:F0} beyond the spawn ({spawnKills})) (goal 0)");
        var hash = HashTextBytes();
        var allKills = killCount + spawnKills;
        var strikeCountAll = strikeCount + strikesInSpawns;
        double writesPerKill = allKills == 0 ? 0 : (double)killWrites / allKills;
        double writesPerStrike = strikeCountAll == 0 ? 0 : (double)strikeWrites / strikeCountAll;
        // Splits the averages into hash texts and the rest: 900 bytes per kill with 6 writes at 88
        // bytes each is 528 for the texts, leaving 372.
        Console.WriteLine($"    of which the hash texts of protected writes ({hash} B each, the store keeps text): per kill {writesPerKill:F2} writes = {writesPerKill * hash:F0} B, leaving {perKillAll - writesPerKill * hash:F0} B; per strike {writesPerStrike:F2} writes = {writesPerStrike * hash:F0} B, leaving {perStrike - writesPerStrike * hash:F0} B");
        Console.WriteLine($"    apart from that: each monster the spawner makes new {perMonster:F0} B ({spawnFrames} spawns); quiet frame median {quiet:F0}, mean {quietMean:F1} ({quietFrames} frames)");
        Console.WriteLine($"  allocated in the hour: {(quietBytes + strikeBytes + killBytes + spawnBytes) / 1e6:F1} MB");
        return new KillFigures(perKillAll, perKillAll - writesPerKill * hash, writesPerKill);
    }
}
