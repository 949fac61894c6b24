using System.Text;
using IdleAngel.GameServer.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace IdleAngel.GameServer.Services;

/// <summary>
/// The chat log. Kept in the database, mirrored in memory; the poll answer is one prebuilt byte
/// array. The mirror is re-read every second so notices written by the operator tool or by
/// another server instance appear too.
/// </summary>
internal sealed class ChatService(IGameStore store, GameServerSettings settings, GameClock clock, FloodGuard flood, ILogger<ChatService> log)
    : BackgroundService
{
    private readonly object _lock = new();
    private readonly SortedList<long, string> _lines = new();
    private volatile byte[] _answer = Build([], settings.Chat.WelcomeLine);
    private int _appends;

    private int Keep => Math.Max(1, settings.Chat.Lines);

    public byte[] Answer => _answer;

    public async Task LoadAsync(CancellationToken ct) => Replace(await store.ChatSinceAsync(0, Keep, ct));

    public async Task PostAsync(string line, CancellationToken ct)
    {
        var id = await store.AppendChatAsync(line, clock.UnixMs, ct);
        lock (_lock)
        {
            _lines[id] = line;
            while (_lines.Count > Keep)
                _lines.RemoveAt(0);
            _answer = Build(_lines.Values, settings.Chat.WelcomeLine);
        }
        if (Interlocked.Increment(ref _appends) % 64 == 0)
            await store.TrimChatAsync(Keep * 2, ct);
    }

    /// <summary>Takes the database's latest lines as the log (other servers may have posted).</summary>
    internal void Replace(IReadOnlyList<ChatLine> latest)
    {
        lock (_lock)
        {
            if (latest.Count == _lines.Count && latest.All(l => _lines.ContainsKey(l.Id)))
                return;
            // A line posted here while the snapshot was being read is newer than all of it: it
            // stays, or a player's own message would vanish from the log until the next read.
            List<KeyValuePair<long, string>>? newer = null;
            if (latest.Count > 0)
            {
                var newest = latest.Max(l => l.Id);
                newer = _lines.Where(p => p.Key > newest).ToList();
            }
            _lines.Clear();
            foreach (var l in latest)
                _lines[l.Id] = l.Line;
            if (newer is not null)
            {
                foreach (var (id, line) in newer)
                    _lines[id] = line;
                while (_lines.Count > Keep)
                    _lines.RemoveAt(0);
            }
            _answer = Build(_lines.Values, settings.Chat.WelcomeLine);
        }
    }

    private static byte[] Build(IEnumerable<string> lines, string welcome)
    {
        var sb = new StringBuilder();
        foreach (var l in lines)
            sb.Append(l).Append("<br/>");
        // The client reads an empty log as a lost connection.
        if (sb.Length == 0)
            sb.Append(welcome).Append("<br/>");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(Math.Max(50, settings.Chat.SyncMilliseconds)), clock.Time);
        var ticks = 0;
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    Replace(await store.ChatSinceAsync(0, Keep, stoppingToken));
                    if (++ticks % 60 == 0)
                    {
                        flood.Sweep();
                        await store.TrimChatAsync(Keep * 2, stoppingToken);
                    }
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    log.LogWarning(e, "Chat sync failed; serving the last log");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    // ---- line layout ----

    /// <summary>A player's line, coloured and badged by the stage rank as the client's own echo shows it.</summary>
    public static string PlayerLine(string rank, string color, string nickname, string content)
    {
        var shown = rank.Length == 0 ? "-" : rank;
        var star = int.TryParse(rank, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var r) && r is >= 1 and <= 3;
        var badge = star ? "[★" + shown + "위★]" : "[" + shown + "위]";
        return "<color=#" + color + ">" + badge + "</color> <color=#AFFFFB><" + nickname + "></color> " + content;
    }

    /// <summary>A player's announcement (sent with rank "-1", such as a rare draw): the text follows
    /// the sender's name, which stays shown in brackets like any player line, so it can never pass
    /// for a notice of the operator.</summary>
    public static string AnnouncementLine(string color, string nickname, string content) =>
        "<color=#" + color + "><" + nickname + ">" + content + "</color>";

    /// <summary>An operator's notice; only the operator tool writes these.</summary>
    public static string NoticeLine(string color, string text) => "<color=#" + color + ">[공지] " + text + "</color>";
}

/// <summary>The chat's flood limit per account, checked on the server as well as in the client.</summary>
internal sealed class FloodGuard(GameServerSettings settings, TimeProvider time)
{
    private sealed class State
    {
        public readonly Queue<long> Sent = new();
        public long BannedUntil;
        public long LastSeen;
    }

    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, State> _states = new();

    private long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Null when the message may go out, else the seconds the ban still lasts.</summary>
    public int? TryAcquire(long accountId)
    {
        var c = settings.Chat;
        var now = NowMs;
        var s = _states.GetOrAdd(accountId, _ => new State());
        lock (s)
        {
            s.LastSeen = now;
            if (now < s.BannedUntil)
                return (int)Math.Ceiling((s.BannedUntil - now) / 1000.0);
            while (s.Sent.Count > 0 && s.Sent.Peek() <= now - c.FloodWindowSeconds * 1000L)
                s.Sent.Dequeue();
            if (s.Sent.Count >= c.FloodMessages)
            {
                s.BannedUntil = now + c.FloodBanSeconds * 1000L;
                s.Sent.Clear();
                return c.FloodBanSeconds;
            }
            s.Sent.Enqueue(now);
            return null;
        }
    }

    public void Sweep()
    {
        var c = settings.Chat;
        var idle = NowMs - (c.FloodBanSeconds + c.FloodWindowSeconds) * 1000L;
        foreach (var (id, s) in _states)
        {
            lock (s)
            {
                if (s.LastSeen < idle && s.BannedUntil < NowMs)
                    _states.TryRemove(id, out _);
            }
        }
    }
}
