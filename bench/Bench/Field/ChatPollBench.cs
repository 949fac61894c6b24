/*
 * Measures per-frame heap allocation by running one scripted session twice, first without a server
 * and then with a canned transport. Measure resets the shared static state, starts the game, opens
 * the chat, lets it settle, and then reads the thread's allocation counter around each tick.
 * Counters that change during a tick decide which group its bytes belong to: ranking, poll or
 * other. Run prints the totals of both sessions side by side, then the split of the polling one.
 */
using System.Globalization;
using System.Text;
using IdleAngel.Engine;
using IdleAngel.Game.App;
using IdleAngel.Game.Platform;
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Shell;
using IdleAngel.Game.Social;
using IdleAngel.Game.State;

namespace IdleAngel.Bench.Field;

/// <summary>
/// The game scene with the chat window open over a 50-line log of Korean and Latin text, polled
/// once a second from a transport that answers at once with the same text: what the game's own
/// poll, its handling of an unchanged log and the frames between polls allocate. The baseline is
/// the same scene in the same run with no server, where nothing is polled.
/// </summary>
public static class ChatPollBench
{
    private const float Frame = 1f / 60f;
    private const int Minutes = 10;

    public static void Run()
    {
        Console.WriteLine("chat: the game scene with the chat open over an unchanged 50-line log, polled once a second");
        var (baseBytes, baseFrames, _, _) = Measure(connected: false);
        var (bytes, frames, polls, parts) = Measure(connected: true);
        // Math.Max keeps the division defined when no frame was counted.
        Console.WriteLine($"  {Minutes} game minutes without a server (baseline): {baseBytes} B in {baseFrames} frames without a kill = {(double)baseBytes / Math.Max(1, baseFrames):F2} B per frame");
        Console.WriteLine($"  {Minutes} game minutes polling: {polls} polls answered; frames without a kill: {bytes} B in {frames} = {(double)bytes / Math.Max(1, frames):F2} B per frame (goal 0)");
        Console.WriteLine($"  of which: frames answering a poll of the unchanged log {parts.PollBytes} B in {parts.PollFrames} ({(double)parts.PollBytes / Math.Max(1, parts.PollFrames):F1} B each), once-a-minute rank refresh {parts.RankBytes} B in {parts.RankFrames} frames, other frames {parts.OtherBytes} B");
        Console.WriteLine($"  log label text replaced during the polling: {parts.Replaced} times (the host lays a label out again only when its text changes)");
    }

    /// <summary>
    /// The three byte groups are disjoint and add up to the total Measure returns; the frames of
    /// the last group are the total less PollFrames and RankFrames.
    /// </summary>
    private sealed record Parts(long PollBytes, long PollFrames, long RankBytes, long RankFrames, long OtherBytes, int Replaced);

    private static (long Bytes, long Frames, int Polls, Parts Parts) Measure(bool connected)
    {
        // Preferences, event handlers, log sink and server link are static, so they are set again
        // here to keep the first session from leaking into the second.
        GamePlatform.Preferences = new MemoryPreferenceStore();
        EventManager.ClearAllHandlers();
        EngineLog.Sink = _ => { };
        GameServerLink.Reset();
        SmartSecurity.SetString("nick", "천사");
        var transport = new SameAnswers(FiftyLines(), RankingList());
        // The post delegate runs its action at once on the calling thread, whose allocations are
        // the ones counted. Without a connection the transport is never handed over, so
        // RankingRequests stays 0.
        if (connected)
            GameServerLink.Connect(new ServerApi(new ServerSettings { BaseAddress = "https://game.example.com/" }, transport, post: a => a(), log: _ => { }));
        var kills = 0;
        // Kills are detected through this event; subscribing has to follow ClearAllHandlers, which
        // would otherwise drop the handler.
        EventManager.GetExpEvent += _ => kills++;
        var app = new GameApp();
        app.Start(skipStart: true);
        Rng.Seed(7);
        app.Tick(Frame);
        var chat = app.Scene!.FindObjectOfType<ChatManager>()!;
        app.Scene.FindObjectOfType<ChatControll>()!.OnClick();
        // 5,400 frames, 90 seconds of game time, pass uncounted, so start-up and the opening of
        // the chat stay out of the figures.
        for (var i = 0; i < 60 * 90; i++)
            app.Tick(Frame);

        var startPolls = chat.PollsAnswered;
        var label = chat.test_text!;
        var shown = label.Text;
        var replaced = 0;
        long total = 0, frames = 0, pollBytes = 0, pollFrames = 0, rankBytes = 0, rankFrames = 0, other = 0;
        // 10 × 60 × 60 = 36,000 frames.
        for (var i = 0; i < Minutes * 60 * 60; i++)
        {
            var k = kills;
            var p = chat.PollsAnswered;
            var r = transport.RankingRequests;
            var before = GC.GetAllocatedBytesForCurrentThread();
            app.Tick(Frame);
            var b = GC.GetAllocatedBytesForCurrentThread() - before;
            // Compares references, so a new string with equal text also counts as a replacement.
            // It runs after the byte reading and before the kill check, so replacements in kill
            // frames are included.
            if (!ReferenceEquals(label.Text, shown))
            {
                replaced++;
                shown = label.Text;
            }
            // A frame with a kill is left out of bytes and frames, but a poll answered in it still
            // counts in polls, so PollFrames can be lower than polls.
            if (kills != k)
                continue;
            total += b;
            frames++;
            // Ranking is tested first: a frame with both a ranking request and an answered poll
            // goes wholly to the ranking group.
            if (transport.RankingRequests != r)
            {
                rankBytes += b;
                rankFrames++;
            }
            else if (chat.PollsAnswered != p)
            {
                pollBytes += b;
                pollFrames++;
            }
            else
            {
                other += b;
            }
        }
        var polls = chat.PollsAnswered - startPolls;
        app.Scene?.Unload();
        GameServerLink.Reset();
        return (total, frames, polls, new Parts(pollBytes, pollFrames, rankBytes, rankFrames, other, replaced));
    }

    private static string FiftyLines()
    {
        string[] words = ["안녕하세요", "hello", "보스", "잡았다", "LLL급", "drop", "진짜", "좋네요", "ㅋㅋㅋ", "guild", "모집", "파이팅"];
        var sb = new StringBuilder();
        for (var i = 0; i < 50; i++)
        {
            var rank = (i % 120 + 1).ToString(CultureInfo.InvariantCulture);
            // Line i takes 3 + i % 9 words starting at word i and wrapping round, which varies
            // length and script: i = 10 gives four words, 모집 파이팅 안녕하세요 hello.
            sb.Append(ChatText.Line(rank, "p" + i.ToString(CultureInfo.InvariantCulture), string.Join(' ', Enumerable.Range(0, 3 + i % 9).Select(k => words[(i + k) % words.Length]))));
            sb.Append("<br/>");
        }
        return sb.ToString();
    }

    private static string RankingList()
    {
        var sb = new StringBuilder("stage#100#");
        // Entries end in # and their fourth value falls with i, from 25999 for the first to 25900
        // for the last.
        for (var i = 1; i <= 100; i++)
            sb.Append(CultureInfo.InvariantCulture, $"{i}@p{i}@0@{26000 - i}@0@-1@0@-1@0@-1@0@-1@0#");
        return sb.ToString();
    }

    /// <summary>A server that always answers the same, at once: the transport costs nothing, what is measured is the game's.</summary>
    private sealed class SameAnswers(string log, string ranking) : IHttpClient
    {
        /// <summary>
        /// Completed tasks are built once and handed out again, so a request allocates nothing here
        /// and repeated polls get the same string instance.
        /// </summary>
        private readonly Task<HttpResult> _log = Task.FromResult(new HttpResult(true, 200, log, null));
        private readonly Task<string> _ranking = Task.FromResult(ranking);
        private readonly Task<string> _empty = Task.FromResult("");

        public int RankingRequests { get; private set; }

        public Task<HttpResult> GetTimedAsync(string url, TimeSpan timeout) => _log;

        public Task<string> GetTextAsync(string url)
        {
            if (!url.EndsWith("im_smart.php", StringComparison.Ordinal))
                return _empty;
            // Measure compares this count before and after a tick to recognise a ranking frame.
            RankingRequests++;
            return _ranking;
        }

        public Task<string> PostFormAsync(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => _empty;
    }
}
