using System.Globalization;
using System.Text;
using IdleAngel.GameServer.Storage;

namespace IdleAngel.GameServer.Services;

/// <summary>The list answers, built from the store and reused for a short while.</summary>
internal sealed class Answers
{
    private readonly IGameStore _store;
    private readonly GameServerSettings _settings;

    public CachedAnswer StageList { get; }
    public CachedAnswer PvpList { get; }
    public CachedAnswer GiftList { get; }
    public CachedAnswer CouponList { get; }

    public Answers(IGameStore store, GameServerSettings settings, TimeProvider time)
    {
        _store = store;
        _settings = settings;
        var period = settings.Ranking.CacheMilliseconds;
        StageList = new CachedAnswer(BuildStageAsync, period, time);
        PvpList = new CachedAnswer(BuildPvpAsync, period, time);
        GiftList = new CachedAnswer(async ct => Utf8(FormatGifts(await _store.GiftsAsync(ct))), period, time);
        CouponList = new CachedAnswer(async ct => Utf8(FormatCoupons(await _store.CouponsAsync(ct))), period, time);
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    private async Task<byte[]> BuildStageAsync(CancellationToken ct) =>
        Utf8(FormatList("stage", await _store.StageListRowsAsync(_settings.Ranking.Rows, ct)));

    private async Task<byte[]> BuildPvpAsync(CancellationToken ct) =>
        Utf8(FormatList("pvp", await _store.PvpListRowsAsync(_settings.Ranking.Rows, ct)));

    // Two leading pieces the client skips, then one row per rank, every piece ending in "#".
    // Rows hold no text but numbers beside the nickname, so the client's "@name@" search can
    // only match a row's nickname field.

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string FormatList(string head, IReadOnlyList<string> rows)
    {
        var sb = new StringBuilder(64 + rows.Count * 80);
        sb.Append(Inv, $"{head}#{rows.Count}#");
        for (var i = 0; i < rows.Count; i++)
            sb.Append(Inv, $"{i + 1}@{rows[i]}#");
        return sb.ToString();
    }

    public static string FormatGifts(IReadOnlyList<Gift> gifts)
    {
        var sb = new StringBuilder();
        foreach (var g in gifts)
            sb.Append(Inv, $"{g.Code}@{g.Kind}@{g.Count}@{g.Title}@{g.Recipient}#");
        return sb.ToString();
    }

    public static string FormatCoupons(IReadOnlyList<Coupon> coupons)
    {
        var sb = new StringBuilder();
        foreach (var c in coupons)
            sb.Append(Inv, $"{c.Code}@{c.Kind}@{c.Count}#");
        return sb.ToString();
    }

    /// <summary>"month-day/hh:mm:ss" right after the body tag, then a tag; no "@" before the body.</summary>
    public static string ClockPage(DateTimeOffset now) =>
        "<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Idle Angel</title></head><body>"
        + now.Month.ToString(CultureInfo.InvariantCulture) + "-" + now.Day.ToString(CultureInfo.InvariantCulture) + "/"
        + now.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + "<br /></body></html>";
}
