/*
 * Plays PVP matches in the full game at 60 frames per game second and compares the game time
 * covered with the wall time spent. Run calls Measure a few times unreported to warm up, then once
 * for the printed figures and the exit code. Measure sets up a fresh store, player, server link
 * and app, times the field alone, opens the PVP menu, and then loops from start button to result
 * and back to the menu. TickUntil drives each wait by ticking the app until a condition holds, and
 * InstantServer answers the requests from memory with completed tasks.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using IdleAngel.Bench.Field;
using IdleAngel.Engine;
using IdleAngel.Engine.UI;
using IdleAngel.Game.App;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;

namespace IdleAngel.Bench.Social;

/// <summary>
/// PVP matches headless in the whole game scene, against a server that answers at once (so only
/// the game is measured): match after match from the start button to the result, and the whole
/// round back to the menu, in game seconds against wall time (goal: above 5,000x real time), with
/// the field's own speed measured in the same run as the baseline, and the heap bytes of a match.
/// </summary>
public static class PvpBench
{
    /// <summary>
    /// The report turns frames into seconds by dividing by a literal 60, so the two must change
    /// together.
    /// </summary>
    private const float Frame = 1f / 60f;
    private const int Matches = 300;

    /// <summary>
    /// Exit code 0 when matches, start to result, reach 5,000x real time, otherwise 1; the slower
    /// whole round does not decide it.
    /// </summary>
    public static int Run()
    {
        Console.WriteLine("pvp: matches in the whole game scene, headless, memory store, a server that answers at once; 60 frames per game second");
        // Warm-up rounds with pauses, so the runtime finishes compiling the hot paths: the figures are
        // those of a game that has been running a while.
        for (var round = 0; round < 3; round++)
        {
            Measure(report: false, matches: 40);
            Thread.Sleep(200);
        }
        var speedUp = Measure(report: true, matches: Matches);
        return speedUp >= 5000 ? 0 : 1;
    }

    /// <summary>
    /// Returns the start-to-result speed-up, or 0 when report is false, a value the warm-up calls
    /// ignore.
    /// </summary>
    private static double Measure(bool report, int matches)
    {
        GamePlatform.Preferences = new CountingStore();
        // Also drops the CountHit handlers of the previous call, which Measure does not
        // unsubscribe itself.
        EventManager.ClearAllHandlers();
        EngineLog.Sink = _ => { };
        // The player is prepared before GameApp starts, so the game comes up with these values
        // already in the store.
        var stored = new DataController();
        stored.tutoQuestIndex = 20;
        stored.pvpCount = 1_000_000;
        // About as strong as the list's players, so matches are won and lost.
        stored.damage = 5500f;
        // Day 13 of month 5 is the date InstantServer gives on its root page, so the stored login
        // and the server's date agree.
        stored.lastLogin = 13;
        stored.lastLoginMonth = 5;
        stored.skill_5_level = 150;
        stored.skill_6_level = 150;
        SmartSecurity.SetString("nick", "천사");

        // The post callback runs its action on the spot and the server's tasks are already
        // complete, so no answer waits for another thread or a later frame.
        GameServerLink.Connect(new ServerApi(new ServerSettings { BaseAddress = "https://game.example.com/" }, new InstantServer(),
            new FixedSignIn("bench"), post: a => a(), log: _ => { }));
        var app = new GameApp();
        app.Start(skipStart: true);
        // A fixed seed gives each call the same sequence of draws, which keeps runs comparable.
        Rng.Seed(7);
        // Two game seconds of settling, kept out of the baseline timing.
        Tick(app, 120);
        var scene = app.Scene!;
        var pvp = scene.FindObjectOfType<PVPManager>()!;

        // The baseline: the field on its own, for about as long as the matches will take.
        var baselineFrames = (int)(matches * 13.5f * 60);
        // For 300 matches the baseline is 300 x 13.5 x 60 = 243,000 frames, or 4,050 game seconds.
        var baseline = Stopwatch.StartNew();
        Tick(app, baselineFrames);
        var baselineMs = baseline.Elapsed.TotalMilliseconds;

        scene.Find("Button_PVP")!.GetComponent<Button>()!.PerformClick();
        // Waits for the menu's first load, which the loop below relies on when it compares Loads
        // with m + 1.
        TickUntil(app, () => pvp.Loads > 0);
        var hits = 0;
        void CountHit(int index) => hits++;
        // One handler on both events, so hits adds up the strikes of both sides.
        EventManager.PlayerPvpAttackEvent += CountHit;
        EventManager.EnemyPvpAttackEvent += CountHit;
        // Clears garbage left by setup and baseline, so its collection is less likely to fall
        // inside a timed match.
        GC.Collect();

        long matchFrames = 0, roundFrames = 0;
        double matchMs = 0, roundMs = 0;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        // Indexed by the outcome's numeric value; the report reads 0 as won, 1 as drawn and 2 as
        // lost.
        var outcomes = new int[3];
        for (var m = 0; m < matches; m++)
        {
            var round = Stopwatch.StartNew();
            pvp.OnClickStartButton();

            var frames = TickUntil(app, () => pvp.Phase == PvpPhase.Result);
            // The stopwatch keeps running, so this is the time up to the result, while roundMs
            // below takes the same span plus the way back to the menu.
            matchMs += round.Elapsed.TotalMilliseconds;
            matchFrames += frames;
            outcomes[(int)pvp.LastResult!.Outcome]++;
            pvp.GoHome();
            // The menu phase alone is not enough: the list must have loaded again too. In the
            // first round Loads has to go from 1 to 2.
            frames += TickUntil(app, () => pvp.Phase == PvpPhase.Menu && pvp.Loads > m + 1);
            roundMs += round.Elapsed.TotalMilliseconds;
            roundFrames += frames;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Warm-up calls stop here, before any output.
        if (!report)
            return 0;

        var matchSeconds = matchFrames / 60.0;
        var roundSeconds = roundFrames / 60.0;
        // Game milliseconds over wall milliseconds: 13.5 game seconds played in 2.7 ms would be
        // 5,000x.
        var matchSpeedUp = matchSeconds * 1000 / matchMs;
        var roundSpeedUp = roundSeconds * 1000 / roundMs;
        var fieldSpeedUp = baselineFrames / 60.0 * 1000 / baselineMs;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"  {matches} matches: {matchSeconds / matches:F2} game s each from start to result ({outcomes[0]} won, {outcomes[1]} drawn, {outcomes[2]} lost), {hits / (double)matches:F0} strikes and extra hits a match"));
        Console.WriteLine(string.Create(inv, $"  start to result:  {matchMs / matches * 1000,8:F0} us wall a match   {matchSpeedUp,8:F0}x real time   (goal >= 5000x)"));
        Console.WriteLine(string.Create(inv, $"  round to menu:    {roundMs / matches * 1000,8:F0} us wall a round   {roundSpeedUp,8:F0}x real time   ({roundSeconds / matches:F2} game s with the transitions and the menu's reads)"));
        Console.WriteLine(string.Create(inv, $"  the field alone:  {fieldSpeedUp,8:F0}x real time (baseline, same run)   a match runs at {matchSpeedUp / fieldSpeedUp:F2}x the field's speed"));
        Console.WriteLine(string.Create(inv, $"  heap: {bytes / (double)matches / 1024:F1} KiB a round ({bytes / (double)roundFrames:F0} bytes a frame; the server's answers and the list are parsed anew each round)"));
        GameServerLink.Reset();
        return matchSpeedUp;
    }

    private static void Tick(GameApp app, int frames)
    {
        for (var i = 0; i < frames; i++)
            app.Tick(Frame);
    }

    /// <summary>
    /// Returns the number of frames ticked, 0 if the condition already holds. The limit is 3,600
    /// frames, one game minute; the tick after that throws, so a stuck match ends the benchmark
    /// instead of hanging it.
    /// </summary>
    private static int TickUntil(GameApp app, Func<bool> done)
    {
        var frames = 0;
        while (!done())
        {
            app.Tick(Frame);
            if (++frames > 60 * 60)
                throw new InvalidOperationException("the PVP round did not finish");
        }
        return frames;
    }

    private sealed class FixedSignIn(string id) : ISignIn
    {
        public void Activate() { }
        public void Authenticate(Action<bool> done) => done(true);
        public bool IsSignedIn => true;
        public string UserId => id;
    }

    /// <summary>The four PVP scripts with answers ready at once: a list of 60 players, the score kept as sent.</summary>
    private sealed class InstantServer : IHttpClient
    {
        private readonly string _list = List();
        /// <summary>
        /// Written by pvp_rankUp.php and read back by pvp_my_score.php; it lasts as long as this
        /// server, so each Measure call starts from 0.
        /// </summary>
        private int _score;

        private static string List()
        {
            var sb = new StringBuilder("pvp#60#");
            // The fourth field rises from 4,050 to 7,000 and passes the benchmark player's 5,500
            // at player 30, while the last falls from 180 to 3.
            for (var i = 1; i <= 60; i++)
                sb.Append(CultureInfo.InvariantCulture, $"{i}@p{i}@40@{4000 + i * 50}@1.9@100@900@1.6@80@60@{i % 15}@10@3@0@-1@0@7@2@{i % 6}@{(61 - i) * 3}#");
            return sb.ToString();
        }

        private Task<string> Answer(string url, IReadOnlyList<KeyValuePair<string, string>>? form)
        {
            // Keeps what follows the last slash, up to any question mark: "a/b.php?x=1" gives
            // "b.php", and an address ending in a slash gives the empty name handled first.
            var script = url[(url.LastIndexOf('/') + 1)..].Split('?')[0];
            switch (script)
            {
                case "":
                    return Task.FromResult("<html><body>5-13/15:00:00<br /></body></html>");
                case "pvp_user_data.php":
                    return Task.FromResult(_list);
                case "pvp_my_score.php":
                    return Task.FromResult("성공@" + _score.ToString(CultureInfo.InvariantCulture));
                case "pvp_rankUp.php":
                    // Needs a posted form with a whole number under "score"; a GET of this script,
                    // or a form without that field, throws.
                    _score = int.Parse(form!.First(f => f.Key == "score").Value, CultureInfo.InvariantCulture);
                    return Task.FromResult("성공");
                case "im_smart.php":
                    return Task.FromResult("stage#0#");
                default:
                    return Task.FromResult("");
            }
        }

        /// <summary>
        /// Reading Result does not block, because Answer returns only completed tasks; for the same
        /// reason the timeout is not used.
        /// </summary>
        public Task<HttpResult> GetTimedAsync(string url, TimeSpan timeout) =>
            Task.FromResult(new HttpResult(true, 200, Answer(url, null).Result, null));

        public Task<string> GetTextAsync(string url) => Answer(url, null);

        public Task<string> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => Answer(url, fields);
    }
}
