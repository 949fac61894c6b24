using System.Diagnostics;
using System.Globalization;
using System.Text;
using IdleAngel.GameServer.Tests;

namespace IdleAngel.Bench.Server;

internal enum Kind { ChatPoll, StageList, RankUp, Chat, PvpList, PvpScore, PvpRankUp, DeviceCheck, Save }

/// <summary>
/// The game's requests, as the seeded players make them (<see cref="Names"/>),
/// with their bodies built once up front so the load generator spends its time sending.
/// </summary>
internal sealed class Traffic
{
    /// <summary>What one player sends, at the game's own periods: the chat poll every second,
    /// the stage list for the chat's own rank every 60 s, a rank upload per boss kill (about every
    /// 30 s), a chat message every 300 s, a PVP menu visit (list, score, result) every 300 s, and
    /// the autosave (device check and save) every 600 s.</summary>
    public static readonly (double Seconds, Kind[] Requests)[] Schedule =
    [
        (1, [Kind.ChatPoll]),
        (60, [Kind.StageList]),
        (30, [Kind.RankUp]),
        (300, [Kind.Chat]),
        (300, [Kind.PvpList, Kind.PvpScore, Kind.PvpRankUp]),
        (600, [Kind.DeviceCheck, Kind.Save]),
    ];

    /// <summary>Requests per second of one player.</summary>
    public static readonly double PlayerRate = Schedule.Sum(p => p.Requests.Length / p.Seconds);

    public static readonly Kind[] Kinds = Enum.GetValues<Kind>();

    private readonly int _players;
    private readonly byte[][] _rankUp;
    private readonly byte[][] _pvp;
    private readonly byte[] _save;
    private readonly double[] _cumulative;

    public Traffic(int players)
    {
        _players = players;
        _rankUp = new byte[players][];
        _pvp = new byte[players][];
        for (var p = 0; p < players; p++)
        {
            var (nick, gid) = Names(p + 1);
            _rankUp[p] = RawHttp.Post("valdor/rankUp.php", Encode(Client.StageUpload(gid, nick, stage: 1234, damageLevel: 42, level: 40)));
            _pvp[p] = Encode(Client.PvpUpload(gid, nick, score: 15, level: 40));
        }
        _save = SaveBody();
        // The mix of kinds in the proportions one player sends them.
        var weights = new double[Kinds.Length];
        foreach (var (seconds, requests) in Schedule)
        {
            foreach (var k in requests)
                weights[(int)k] += 1 / seconds;
        }
        _cumulative = new double[Kinds.Length];
        var sum = 0.0;
        for (var i = 0; i < weights.Length; i++)
            _cumulative[i] = sum += weights[i] / PlayerRate;
    }

    public int Players => _players;

    /// <summary>A kind drawn in the proportions of the game's mix.</summary>
    public Kind Draw(double u)
    {
        for (var i = 0; i < _cumulative.Length; i++)
        {
            if (u < _cumulative[i])
                return (Kind)i;
        }
        return Kind.ChatPoll;
    }

    /// <summary>The seeded player n: nickname "p" + n in hexadecimal, google id "seed" + n.</summary>
    public static (string Nick, string GoogleId) Names(int p) =>
        ("p" + p.ToString("x", CultureInfo.InvariantCulture), "seed" + p.ToString(CultureInfo.InvariantCulture));

    private static readonly byte[] ChatPoll = RawHttp.Get("valdor/im_chat.php");
    private static readonly byte[] StageList = RawHttp.Get("valdor/im_smart.php");
    private static readonly byte[] PvpList = RawHttp.Get("valdor/pvp_user_data.php");

    /// <summary>The request of <paramref name="kind"/> by player <paramref name="player"/> (1-based), as bytes to send.</summary>
    public byte[] Request(Kind kind, int player)
    {
        var (nick, gid) = Names(player);
        return kind switch
        {
            Kind.ChatPoll => ChatPoll,
            Kind.StageList => StageList,
            Kind.PvpList => PvpList,
            Kind.DeviceCheck => RawHttp.Get("valdor/check_user.php?google_id=" + gid),
            Kind.Chat => RawHttp.Get($"valdor/chatUp.php?name={nick}&rank=57&content=hello%20world&color_code=5BFFA7&google_id={gid}"),
            Kind.RankUp => _rankUp[player - 1],
            Kind.PvpScore => RawHttp.Post("valdor/pvp_my_score.php", _pvp[player - 1]),
            Kind.PvpRankUp => RawHttp.Post("valdor/pvp_rankUp.php", _pvp[player - 1]),
            Kind.Save => RawHttp.Post("valdor/save_data.php", [.. Encoding.ASCII.GetBytes("google_id=" + gid + "&"), .. _save]),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    private static byte[] Encode(Dictionary<string, string> form) => new FormUrlEncodedContent(form).ReadAsByteArrayAsync().GetAwaiter().GetResult();

    /// <summary>A save about the size of a real one: a few hundred keys per list.</summary>
    private static byte[] SaveBody()
    {
        var ints = new StringBuilder();
        var floats = new StringBuilder();
        for (var i = 0; i < 300; i++)
            ints.Append(CultureInfo.InvariantCulture, $"key{i}║{i * 37}◙");
        for (var i = 0; i < 40; i++)
            floats.Append(CultureInfo.InvariantCulture, $"fkey{i}║{i * 1.5}◙");
        return Encode(new Dictionary<string, string>
        {
            ["int_data"] = ints.ToString(),
            ["float_data"] = floats.ToString().Replace("+", "→"),
            ["string_data"] = "nick║p1◙use_gift_code║gift_code:00000◙",
            ["user_data"] = "p1◙1234◙40◙4◙3◙0◙6",
        });
    }

}

/// <summary>Latencies of one run, each measured from the moment its request was due, so time a
/// request spent queued in the generator counts against the server as a player would feel it.
/// Requests due within the measured span count, however late they answer.</summary>
internal sealed class Latencies(int capacity, long from, long to)
{
    private readonly long[] _ticks = new long[capacity];
    private readonly byte[] _kinds = new byte[capacity];
    private int _count;
    private long _completed;
    private long _errors;
    private long _lateSends;
    private readonly long[] _perKind = new long[Traffic.Kinds.Length];

    public int Count => Math.Min(_count, _ticks.Length);

    public double Seconds => (to - from) / (double)Stopwatch.Frequency;

    /// <summary>Answers that arrived within the measured span, per second.</summary>
    public double Served => Interlocked.Read(ref _completed) / Seconds;

    public long Errors => Interlocked.Read(ref _errors);

    /// <summary>Requests sent more than 5 ms after they were due: queued for a free connection (the
    /// server is behind) or the generator itself was.</summary>
    public long LateSends => Interlocked.Read(ref _lateSends);

    public long PerKind(Kind k) => Interlocked.Read(ref _perKind[(int)k]);

    public void Record(Kind kind, long due, long sent, long done, bool ok)
    {
        if (done >= from && done < to)
            Interlocked.Increment(ref _completed);
        if (due < from || due >= to)
            return;
        if (!ok)
            Interlocked.Increment(ref _errors);
        if (sent - due > Stopwatch.Frequency / 200)
            Interlocked.Increment(ref _lateSends);
        Interlocked.Increment(ref _perKind[(int)kind]);
        var i = Interlocked.Increment(ref _count) - 1;
        if (i < _ticks.Length)
        {
            _ticks[i] = done - due;
            _kinds[i] = (byte)kind;
        }
    }

    /// <summary>The p-th percentile in milliseconds, of one kind or of all.</summary>
    public double Percentile(double p, Kind? kind = null)
    {
        var n = Count;
        var l = kind is null ? _ticks[..n] : Enumerable.Range(0, n).Where(i => _kinds[i] == (byte)kind).Select(i => _ticks[i]).ToArray();
        if (l.Length == 0)
            return 0;
        Array.Sort(l);
        return l[Math.Clamp((int)Math.Ceiling(p * l.Length) - 1, 0, l.Length - 1)] * 1000.0 / Stopwatch.Frequency;
    }
}
