using IdleAngel.Engine;
using IdleAngel.Game.Platform;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace IdleAngel.Desktop;

/// <summary>
/// The desktop as the game's device: the screen is the display the window is on. A resolution the
/// game asks for becomes a window of that many lines that keeps the game's 9:16 picture, or full
/// screen when it asks for the display's whole height; a window never grows past what fits on the
/// display. Requests are applied by the window between frames.
/// </summary>
internal sealed class DesktopDevice : IDeviceInfo
{
    /// <summary>Room left for the desktop's panels and the window's frame.</summary>
    private const int Margin = 48;

    private (int Width, int Height)? _request;

    /// <summary>A window size given on the command line holds for the run: requests are noted and not applied.</summary>
    public bool FixedSize { get; init; }

    public int ScreenWidth => Display.Width;
    public int ScreenHeight => Display.Height;
    public string DeviceModel { get; } = Environment.MachineName.Length > 0 ? "Desktop (" + Environment.MachineName + ")" : "Desktop";
    public string OperatingSystem { get; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    // The game's debug build signs in as the fixed test account; a build of ours never does.
    public bool IsDebugBuild => false;
    public bool KeepScreenOn { get; set; }

    private static DisplayMode Display => GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;

    /// <summary>
    /// The window opened as the player left it last time: the stored resolution choice is not applied
    /// over it (at the game's start, after power saving) until the player picks a resolution.
    /// </summary>
    public bool KeepsWindow { get; set; }

    /// <summary>The size the window takes between the next two frames; null when nothing was asked.</summary>
    internal (int Width, int Height)? Pending => _request;

    public void ChooseResolution(int width, int height)
    {
        KeepsWindow = false;
        SetResolution(width, height);
    }

    public void SetResolution(int width, int height)
    {
        if (KeepsWindow)
            return;
        if (FixedSize)
        {
            EngineLog.Write($"The window keeps the size given on the command line (asked for {height} lines)");
            return;
        }
        _request = (width, height);
    }

    /// <summary>The size to open at: the wanted one, made smaller (keeping 9:16) until it fits the display.</summary>
    public static (int Width, int Height) Fit(int width, int height, int displayWidth, int displayHeight)
    {
        var maxHeight = Math.Max(160, displayHeight - Margin);
        var maxWidth = Math.Max(90, displayWidth - Margin);
        var scale = Math.Min(1.0, Math.Min(maxWidth / (double)width, maxHeight / (double)height));
        return ((int)Math.Round(width * scale), (int)Math.Round(height * scale));
    }

    /// <summary>What a request of that many lines becomes: full screen for the display's height or more, else a 9:16 window that fits.</summary>
    public static (int Width, int Height, bool FullScreen) Window(int height, int displayWidth, int displayHeight)
    {
        if (height >= displayHeight)
            return (displayWidth, displayHeight, true);
        var (w, h) = Fit((int)Math.Round(Math.Max(1, height) * 9 / 16.0), Math.Max(1, height), displayWidth, displayHeight);
        return (w, h, false);
    }

    /// <summary>Applies the last request, if any; called by the window between frames.</summary>
    public void ApplyPending(GraphicsDeviceManager graphics)
    {
        if (_request is not { } r)
            return;
        _request = null;
        var display = Display;
        var (w, h, full) = Window(r.Height, display.Width, display.Height);
        graphics.IsFullScreen = full;
        graphics.HardwareModeSwitch = false;
        graphics.PreferredBackBufferWidth = w;
        graphics.PreferredBackBufferHeight = h;
        graphics.ApplyChanges();
    }
}
