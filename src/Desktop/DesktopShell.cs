using System.Diagnostics;
using IdleAngel.Engine;
using IdleAngel.Game.Platform;

namespace IdleAngel.Desktop;

/// <summary>Opening links with the desktop and quitting the game.</summary>
internal sealed class DesktopShell(Action quit) : ISystemShell
{
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            EngineLog.Write($"Not opening '{url}': only web and mail links are opened");
            return;
        }
        try
        {
            // The link is one argument of xdg-open, never part of a shell command line.
            var info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            info.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(info)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.Write($"Cannot open {uri}: {e.Message}");
        }
    }

    public void Quit() => quit();
}
