/*
 * Runs a background loop that sends a heartbeat, sweeps the in-memory limits and, less often,
 * purges the store. The first heartbeat is sent during start, before the loop, and stopping ends
 * the loop before this process signs off. Heartbeat and sign-off apply only to a shared store.
 */
using IdleAngel.GameServer.Storage;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace IdleAngel.GameServer.Services;

/// <summary>
/// Tells the other server processes on the database that this one is alive (the shared limits
/// split by their number), and drops what the limits no longer need.
/// </summary>
internal sealed class Housekeeping(IGameStore store, GameServerSettings settings, GameClock clock, RequestLimits limits, ILogger<Housekeeping> log)
    : BackgroundService
{
    /// <summary>
    /// Three beats fit into Alive, so one late or failed beat does not make a process count as
    /// gone.
    /// </summary>
    public static readonly TimeSpan Beat = TimeSpan.FromSeconds(2);

    /// <summary>A process not heard of for this long has gone.</summary>
    public static readonly TimeSpan Alive = TimeSpan.FromSeconds(6);

    private static readonly TimeSpan PurgeEvery = TimeSpan.FromSeconds(30);

    private readonly string _id = Guid.NewGuid().ToString("N");

    public async Task BeatAsync(CancellationToken ct)
    {
        // The store gets this process's id, the present time and the cutoff six seconds back; its
        // answer becomes the process count the limits use.
        if (store.IsShared)
            limits.Processes = await store.HeartbeatAsync(_id, clock.UnixMs, clock.UnixMs - (long)Alive.TotalMilliseconds, ct);
    }

    public override async Task StartAsync(CancellationToken ct)
    {
        // Not caught here: a store that fails on the first beat fails the start.
        await BeatAsync(ct);
        await base.StartAsync(ct);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var lastPurge = clock.Time.GetTimestamp();
        try
        {
            while (!stoppingToken.IsCancellationRequested)
            {
                await Task.Delay(Beat, clock.Time, stoppingToken);
                try
                {
                    await BeatAsync(stoppingToken);
                    limits.Sweep();
                    if (clock.Time.GetElapsedTime(lastPurge) >= PurgeEvery)
                    {
                        // Set before the purge, so a failed purge is tried again after PurgeEvery,
                        // not on the next beat.
                        lastPurge = clock.Time.GetTimestamp();
                        var chat = settings.Chat;
                        // The longer chat window in milliseconds, at least one second: windows of
                        // 10 and 60 seconds give 60,000.
                        var chatKeep = 1000L * Math.Max(Math.Max(chat.FloodWindowSeconds, chat.ChannelWindowSeconds), 1);
                        await store.PurgeAsync(clock.UnixMs, chatKeep, 60_000L * settings.Accounts.NewWindowMinutes, limits.Window - 1, stoppingToken);
                    }
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    // A failure skips the rest of this round only; the loop goes on with the next
                    // beat.
                    log.LogWarning(e, "Housekeeping failed; trying again");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public override async Task StopAsync(CancellationToken ct)
    {
        // Ends the loop first, as a later beat could register this process again after it has
        // left.
        await base.StopAsync(ct);
        if (!store.IsShared)
            return;
        try
        {
            await store.LeaveAsync(_id, ct);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogWarning(e, "Could not sign this process off; the others stop counting it within seconds");
        }
    }
}
