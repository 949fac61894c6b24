using System.Globalization;
using IdleAngel.GameServer.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace IdleAngel.GameServer.Services;

/// <summary>
/// The daily PVP settlement: at the configured local time the day's PVP ranking becomes each
/// player's ranking reward and every score starts again at zero. A settlement missed while the
/// server was down runs as soon as it is back.
/// </summary>
internal sealed class SettlementService(IGameStore store, GameServerSettings settings, GameClock clock, Answers answers, ILogger<SettlementService> log)
    : BackgroundService
{
    public static TimeSpan ParseTime(string text) =>
        TimeSpan.TryParseExact(text, [@"h\:mm", @"hh\:mm", @"hh\:mm\:ss"], CultureInfo.InvariantCulture, out var t) && t >= TimeSpan.Zero && t < TimeSpan.FromDays(1)
            ? t
            : throw new FormatException($"Settlement:Time must be a time of day such as 23:55, not '{text}'.");

    /// <summary>The settlement day a moment belongs to: the date of the last settlement time at or before it.</summary>
    public static string DueDay(DateTimeOffset localNow, TimeSpan at)
    {
        var day = localNow.TimeOfDay >= at ? localNow.Date : localNow.Date.AddDays(-1);
        return day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    }

    public async Task<(SettlementResult Result, int Rewarded)> SettleDueAsync(bool force, CancellationToken ct)
    {
        var day = DueDay(clock.Now, ParseTime(settings.Settlement.Time));
        var result = await store.SettlePvpAsync(day, force, ct);
        if (result.Result == SettlementResult.Settled)
        {
            answers.PvpList.Invalidate();
            log.LogInformation("PVP settlement {Day}: {Count} ranking rewards", day, result.Rewarded);
        }
        return result;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (!settings.Settlement.Enabled)
            return;
        var at = ParseTime(settings.Settlement.Time);
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                // A settlement missed while the server was down runs now; before the very first
                // one there is nothing to catch up on.
                var last = await store.GetMetaAsync("last_settlement", stoppingToken);
                if (last is not null && string.CompareOrdinal(last, DueDay(clock.Now, at)) < 0)
                    await SettleDueAsync(false, stoppingToken);
                var now = clock.Now;
                var next = now.Date + at;
                if (next <= now.DateTime)
                    next = next.AddDays(1);
                var wait = next - now.DateTime;
                await Task.Delay(wait + TimeSpan.FromSeconds(1), clock.Time, stoppingToken);
                await SettleDueAsync(false, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e)
            {
                log.LogError(e, "PVP settlement failed; trying again in a minute");
                try
                {
                    await Task.Delay(TimeSpan.FromMinutes(1), clock.Time, stoppingToken);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }
}
