using System.Globalization;
using IdleAngel.Game.Platform;

namespace IdleAngel.Desktop;

/// <summary>
/// Where the window was and how big, kept in the profile (a line in "window.txt"), so the next start
/// opens it the same way. It belongs to this machine's desktop, not to the progress: it never goes
/// into the preference file, a backup or an export.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.txt";

    public static string PathIn(string profile) => System.IO.Path.Combine(profile, FileName);

    /// <summary>The placement kept in the profile; null when there is none or it does not read as one.</summary>
    public static WindowPlacement? Load(string profile)
    {
        try
        {
            var path = PathIn(profile);
            if (!File.Exists(path))
                return null;
            var parts = File.ReadAllText(path).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length != 5)
                return null;
            var n = new int[5];
            for (var i = 0; i < 5; i++)
            {
                if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n[i]))
                    return null;
            }
            if (n[2] is < 64 or > 8192 || n[3] is < 64 or > 8192 || n[4] is not (0 or 1))
                return null;
            return new WindowPlacement(n[0], n[1], n[2], n[3], n[4] == 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Save(string profile)
    {
        try
        {
            SaveFiles.WriteWhole(PathIn(profile), string.Create(CultureInfo.InvariantCulture, $"{X} {Y} {Width} {Height} {(FullScreen ? 1 : 0)}\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"IdleAngel: the window's size and place were not kept ({e.Message})");
        }
    }

    /// <summary>The same window moved (and made smaller, keeping its shape) so that it lies on a display of that size.</summary>
    public WindowPlacement OnDisplay(int displayWidth, int displayHeight)
    {
        var scale = Math.Min(1.0, Math.Min(displayWidth / (double)Width, displayHeight / (double)Height));
        var w = Math.Max(64, (int)(Width * scale));
        var h = Math.Max(64, (int)(Height * scale));
        return this with
        {
            Width = w,
            Height = h,
            X = Math.Clamp(X, 0, Math.Max(0, displayWidth - w)),
            Y = Math.Clamp(Y, 0, Math.Max(0, displayHeight - h)),
        };
    }
}
