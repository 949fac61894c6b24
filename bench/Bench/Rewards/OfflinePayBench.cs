/*
 * Sets the offline reward beside the gold and stones earned by simulated play, for a few prepared
 * player states. Run takes the states one after another, and Measure resets the static game
 * services, writes the state, computes the rewards up front and then ticks a GameApp for 8 hours
 * of game time. The services are shared by the whole process, so states must run one at a time and
 * each reset must come before its app starts.
 */
using System.Diagnostics;
using IdleAngel.Engine;
using IdleAngel.Game.App;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Rewards;
using IdleAngel.Game.State;

namespace IdleAngel.Bench.Rewards;

/// <summary>
/// What the offline reward pays for 1, 3 and 8 hours away against what the same player earns in
/// the same time of play, headless on the virtual clock: a few saved player states, each played
/// from its start for 8 hours with the gold and stones read off at each mark. The formula is
/// the game's own; nothing here changes it.
/// </summary>
public static class OfflinePayBench
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// 60 frames × 60 seconds × 60 minutes = 216,000 ticks an hour, so the 8-hour mark is at
    /// 1,728,000.
    /// </summary>
    private const int FramesPerHour = 60 * 60 * 60;
    /// <summary>
    /// Must stay ascending: Measure carries its frame counter from one mark to the next, and the
    /// last entry is printed as the total played.
    /// </summary>
    private static readonly int[] Hours = [1, 3, 8];

    private sealed record PlayerState(string Name, Action<DataController> Set);

    private static readonly PlayerState[] States =
    [
        new("a new hero at 1-1 (attack 15)", _ => { }),
        new("a farmer at stage 1101 (attack 2e10: a few strikes a kill; gold +200%, gold and stone relics)", d =>
        {
            d.huntIndex = d.lastHuntIndex = 1101;
            d.damage = 2e10f;
            d.dropGoldLevel = 200;
            d.isLoopHunting = true;
            SmartSecurity.SetInt("relic_up_1", 3);
            SmartSecurity.SetInt("relic_up_7", 20);
            SmartSecurity.SetInt("relic_up_8", 2);
        }),
        new("a pusher from stage 6150 (attack 1e15: a kill a strike; automatic boss, gold +500%)", d =>
        {
            d.huntIndex = d.lastHuntIndex = 6150;
            d.damage = 1e15f;
            d.dropGoldLevel = 500;
            d.autoBoss = true;
        }),
        new("stepped back: best 3000, farming 2000 (attack 2e11)", d =>
        {
            d.lastHuntIndex = 3000;
            d.huntIndex = 2000;
            d.damage = 2e11f;
            d.isLoopHunting = true;
        }),
    ];

    public static int Run()
    {
        Console.WriteLine("offline: the offline reward for 1, 3 and 8 hours against the same hours of headless play (gold, stones)");
        Console.WriteLine("  the reward pays one kill at the furthest stage every 5 s, for at most 8 hours; x2 with the advert");
        foreach (var state in States)
            Measure(state);
        return 0;
    }

    /// <summary>
    /// Prints cumulative rows: the 3-hour row includes the first hour and adds 432,000 ticks to it.
    /// </summary>
    private static void Measure(PlayerState state)
    {
        // The fresh store goes in before the state is written, so that nothing saved for the
        // previous state carries over. Clearing the handlers also drops the kill counter that the
        // previous call subscribed.
        GamePlatform.Preferences = new MemoryPreferenceStore();
        EventManager.ClearAllHandlers();
        EngineLog.Sink = _ => { };
        Rng.Seed(7);
        state.Set(new DataController());

        var app = new GameApp();
        app.Start(skipStart: true);
        var data = DataController.Instance;
        var startGold = data.gold;
        var startStones = data.reinforceStone;
        var startStage = data.huntIndex;
        // Computed before the first tick, because play changes the data the reward is worked out
        // from.
        var offline = Hours.Select(h => TimeManager.OfflinePay(data, h * 3600)!.Value).ToArray();
        var kills = 0;
        EventManager.GetExpEvent += _ => kills++;

        Console.WriteLine();
        Console.WriteLine(state.Name);
        Console.WriteLine("  hours   offline gold   played gold   offline/played   offline stones   played stones   kills played   stage reached");
        var wall = Stopwatch.StartNew();
        var frame = 0;
        for (var i = 0; i < Hours.Length; i++)
        {
            for (; frame < Hours[i] * FramesPerHour; frame++)
                app.Tick(Frame);
            // The net change of the balance since the start, not a sum of single drops.
            var played = data.gold - startGold;
            var stones = data.reinforceStone - startStones;
            var (gold, offStones, _) = offline[i];
            Console.WriteLine($"  {Hours[i],5} {gold,14:G4} {played,13:G4} {Ratio(gold, played),16} {offStones,16} {stones,15} {kills,14} {startStage,6} -> {data.huntIndex}");
        }
        Console.WriteLine($"  ({Hours[^1]} hours of play took {wall.Elapsed.TotalSeconds:F1} s)");
        // Leaves no current scene behind for the next state's app.
        app.Scene?.Unload();
        Scene.Current = null;
    }

    /// <summary>
    /// Offline 300 against played 200 gives "1.50x"; with nothing gained in play there is no ratio,
    /// so a dash is shown.
    /// </summary>
    private static string Ratio(float offline, float played) => played > 0 ? (offline / played).ToString("F2") + "x" : "-";
}
