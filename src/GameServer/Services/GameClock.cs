/*
 * Reads the instant from the given TimeProvider and shows it in the configured zone, or the
 * machine's when none is set.
 */
namespace IdleAngel.GameServer.Services;

/// <summary>The server's local time: the game's only source of the date.</summary>
internal sealed class GameClock(TimeProvider time, GameServerSettings settings)
{
    /// <summary>
    /// Resolved once at construction, so an unknown zone id throws there.
    /// </summary>
    private readonly TimeZoneInfo _zone = string.IsNullOrWhiteSpace(settings.Clock.TimeZone)
        ? TimeZoneInfo.Local
        : TimeZoneInfo.FindSystemTimeZoneById(settings.Clock.TimeZone);

    public TimeProvider Time => time;

    public DateTimeOffset Now => TimeZoneInfo.ConvertTime(time.GetUtcNow(), _zone);

    /// <summary>
    /// Independent of the zone, unlike Now.
    /// </summary>
    public long UnixMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    public DateTimeOffset ToLocal(DateTimeOffset utc) => TimeZoneInfo.ConvertTime(utc, _zone);

    public TimeZoneInfo Zone => _zone;
}
