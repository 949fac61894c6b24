using System.Globalization;

namespace IdleAngel.Game.Platform;

/// <summary>Seconds since the computer started, suspended time included, and which start that was.</summary>
public readonly record struct Uptime(string BootId, long Seconds);

/// <summary>
/// A clock the player cannot set: time away measured by it bounds what the server's clock claims,
/// so moving the computer's clock (which the embedded server reads) pays nothing extra.
/// </summary>
public interface IUptimeClock
{
    /// <summary>Null when the system does not tell.</summary>
    Uptime? Read();
}

/// <summary>No such clock: time away is taken from the server's clock alone.</summary>
public sealed class NoUptimeClock : IUptimeClock
{
    public Uptime? Read() => null;
}

/// <summary>Linux: the boot id and /proc/uptime (which counts suspended time too).</summary>
public sealed class LinuxUptimeClock : IUptimeClock
{
    public Uptime? Read()
    {
        try
        {
            var boot = File.ReadAllText("/proc/sys/kernel/random/boot_id").Trim();
            var uptime = File.ReadAllText("/proc/uptime").Split(' ')[0];
            if (boot.Length == 0 || !double.TryParse(uptime, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
                return null;
            return new Uptime(boot, (long)seconds);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
