using System.Text;
using IdleAngel.GameServer.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace IdleAngel.GameServer.Services;

/// <summary>
/// The chat log. Kept in the database, mirrored in memory; the poll answer is one prebuilt byte
/// array. Every line any process posts is announced to the others (PostgreSQL), and the mirror is
/// also re-read on a timer, so every process answers the same log.
/// </summary>
internal sealed class ChatService(IGameStore store, GameServerSettings settings, GameClock clock, ILogger<ChatService> log)
    : BackgroundService
{
    private readonly object _lock = new();
    private readonly SortedList<long, string> _lines = new();
    private readonly SemaphoreSlim _changed = new(0, 1);
    private volatile byte[] _answer = Build([], settings.Chat.WelcomeLine);
    private int _appends;

    private int Keep => Math.Max(1, settings.Chat.Lines);

    public byte[] Answer => _answer;

    private ChatRules Rules
    {
        get
        {
            var c = settings.Chat;
            return new ChatRules(c.FloodMessages, 1000L * c.FloodWindowSeconds, 1000L * c.FloodBanSeconds,
                c.ChannelMessages, 1000L * c.ChannelWindowSeconds, c.AddressMessages);
        }
    }

    public async Task LoadAsync(CancellationToken ct) => Replace(await store.ChatSinceAsync(0, Keep, ct));

    /// <summary>Posts a player's line under the chat's limits; <paramref name="address"/> is empty
    /// for a sender the address limits leave out.</summary>
    public async Task<ChatPostResult> PostAsync(long accountId, string address, string line, CancellationToken ct)
    {
        var result = await store.PostChatAsync(new ChatPost(accountId, address, line, clock.UnixMs, Rules), ct);
        if (result.Outcome != ChatOutcome.Posted)
            return result;
        lock (_lock)
        {
            _lines[result.Id] = line;
            while (_lines.Count > Keep)
                _lines.RemoveAt(0);
            _answer = Build(_lines.Values, settings.Chat.WelcomeLine);
        }
        if (Interlocked.Increment(ref _appends) % 64 == 0)
            await store.TrimChatAsync(Keep * 2, ct);
        return result;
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
            // Lines are never all removed, so an empty snapshot was read before every line held here.
            var newest = latest.Count > 0 ? latest.Max(l => l.Id) : long.MinValue;
            var newer = _lines.Where(p => p.Key > newest).ToList();
            _lines.Clear();
            foreach (var l in latest)
                _lines[l.Id] = l.Line;
            foreach (var (id, line) in newer)
                _lines[id] = line;
            while (_lines.Count > Keep)
                _lines.RemoveAt(0);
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

    private void Changed()
    {
        if (_changed.CurrentCount == 0)
        {
            try
            {
                _changed.Release();
            }
            catch (SemaphoreFullException)
            {
                // Another announcement got there first; one re-read serves both.
            }
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var listening = store.ListenChatAsync(Changed, stoppingToken);
        var period = TimeSpan.FromMilliseconds(Math.Max(50, settings.Chat.SyncMilliseconds));
        var ticks = 0;
        try
        {
            while (!stoppingToken.IsCancellationRequested)
            {
                await _changed.WaitAsync(period, stoppingToken);
                try
                {
                    Replace(await store.ChatSinceAsync(0, Keep, stoppingToken));
                    if (++ticks % 60 == 0)
                        await store.TrimChatAsync(Keep * 2, stoppingToken);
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
        await listening.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
    }

    // ---- line layout ----

    /// <summary>A player's line, coloured and badged by the stage rank the server holds for the
    /// player, as the client's own echo lays it out; null is no rank ("-").</summary>
    public static string PlayerLine(int? rank, string nickname, string content)
    {
        var shown = rank?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-";
        var badge = rank is >= 1 and <= 3 ? "[★" + shown + "위★]" : "[" + shown + "위]";
        return "<color=#" + RankColor(rank) + ">" + badge + "</color> <color=#AFFFFB><" + nickname + "></color> " + content;
    }

    /// <summary>The message colour of a stage rank, as the game picks it.</summary>
    public static string RankColor(int? rank) => rank switch
    {
        null or < 1 => "A2A2A2",
        <= 3 => "FFFF00",
        <= 10 => "00FFFF",
        <= 100 => "5BFFA7",
        <= 1000 => "FFC200",
        _ => "A2A2A2",
    };

    /// <summary>A player's announcement (sent with rank "-1", such as a rare draw): the text follows
    /// the sender's name, which stays shown in brackets like any player line, so it can never pass
    /// for a notice of the operator.</summary>
    public static string AnnouncementLine(string color, string nickname, string content) =>
        "<color=#" + color + "><" + nickname + ">" + content + "</color>";

    /// <summary>An operator's notice; only the operator tool writes these.</summary>
    public static string NoticeLine(string color, string text) => "<color=#" + color + ">[공지] " + text + "</color>";
}
