using System.Diagnostics;

namespace IdleAngel.Desktop;

/// <summary>
/// What a windowed run reports about its own process: resident memory now and at its peak (from
/// /proc, 0 where there is none) and the time since the process started.
/// </summary>
internal static class ProcessFigures
{
    private static readonly DateTime Started = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    public static double ResidentMb => StatusKilobytes("VmRSS:") / 1024.0;

    public static double PeakResidentMb => StatusKilobytes("VmHWM:") / 1024.0;

    public static double MillisecondsSinceStart => (DateTime.UtcNow - Started).TotalMilliseconds;

    private static long StatusKilobytes(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field, StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        return 0;
    }
}
