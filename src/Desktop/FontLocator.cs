/*
 * Picks the regular and bold font files that GameWindow reads for its renderer. Locate goes from
 * the best source to the last resort, and its helpers answer null for a path or tool that is of no
 * use, so the next source gets its turn. The fontconfig command-line tools are asked only when the
 * fixed folder lacks the wanted file.
 */
using System.Diagnostics;

namespace IdleAngel.Desktop;

/// <summary>Finds a font that has Korean glyphs: NanumGothic first, then any font fontconfig says covers Korean.</summary>
internal static class FontLocator
{
    private const string NanumFolder = "/usr/share/fonts/truetype/nanum";

    public readonly record struct Found(string Regular, string Bold, bool HasKorean);

    public static Found? Locate()
    {
        var regular = Existing(Path.Combine(NanumFolder, "NanumGothic.ttf")) ?? Nanum(FcMatch("NanumGothic"));
        if (regular is not null)
        {
            // Without a bold Nanum file the regular one serves for both.
            var bold = Existing(Path.Combine(Path.GetDirectoryName(regular)!, "NanumGothicBold.ttf")) ?? Nanum(FcMatch("NanumGothic:bold")) ?? regular;
            return new Found(regular, bold, true);
        }
        // fc-list prints lines such as "/x/a.ttf:", so the colon must go before FontFile tests the
        // extension.
        var korean = FontFile(Run("fc-list", ":lang=ko", "file")?.Split('\n').Select(l => l.Trim().TrimEnd(':')).FirstOrDefault(l => l.Length > 0));
        if (korean is not null)
            return new Found(korean, korean, true);
        var any = FontFile(FcMatch("sans-serif"));
        return any is null ? null : new Found(any, any, false);
    }

    /// <summary>
    /// fc-match names the closest font even when the wanted one is not installed, so an answer such
    /// as DejaVuSans.ttf is turned down here.
    /// </summary>
    private static string? Nanum(string? path) => path is not null && Path.GetFileName(path).StartsWith("Nanum", StringComparison.OrdinalIgnoreCase) ? Existing(path) : null;

    private static string? FcMatch(string pattern) => Run("fc-match", "-f", "%{file}", pattern);

    // FontStashSharp reads TrueType/OpenType outlines; collections and bitmap fonts are skipped.
    private static string? FontFile(string? path) =>
        path is not null && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? Existing(path) : null;

    private static string? Existing(string path) => File.Exists(path) ? path : null;

    private static string? Run(string file, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args)
                info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            if (p is null)
                return null;
            var output = p.StandardOutput.ReadToEnd();
            // If the tool still runs after these five seconds, ExitCode throws
            // InvalidOperationException, which the catch below turns into null.
            p.WaitForExit(5000);
            return p.ExitCode == 0 && output.Trim().Length > 0 ? output.Trim() : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null; // no fontconfig on this machine
        }
    }
}
