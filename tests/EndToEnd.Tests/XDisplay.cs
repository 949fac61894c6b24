/*
 * Gives the window tests an X display and cleans up after them. The constructor uses DISPLAY if it
 * is set; otherwise it tries display numbers in turn until an Xvfb answers, and throws if none
 * does. Dispose stops only a server started here. The collection definition at the end shares one
 * instance among the classes marked with the "window" collection, which xUnit also keeps from
 * running in parallel with each other.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace IdleAngel.EndToEnd.Tests;

/// <summary>
/// The X display window tests draw on: the one ./test provides through xvfb-run (DISPLAY set),
/// else an Xvfb started here and stopped at the end.
/// </summary>
public sealed class XDisplay : IDisposable
{
    /// <summary>
    /// Null when the display came from the environment; Dispose then leaves that display alone.
    /// </summary>
    private readonly Process? _xvfb;

    public XDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        for (var n = 90; n < 110; n++)
        {
            // A socket or a lock file means another server holds this number, or left it behind,
            // so the next one is tried.
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock"))
                continue;
            var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
                info.ArgumentList.Add(a);
            try
            {
                _xvfb = Process.Start(info);
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                throw new InvalidOperationException("No DISPLAY and no Xvfb to start one: install xvfb (./test does)", e);
            }
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // The socket's appearance is the sign that clients can connect. The wait also ends
            // after 10 seconds or as soon as Xvfb exits, for example because another process took
            // the number first.
            while (DateTime.UtcNow < deadline && !File.Exists($"/tmp/.X11-unix/X{n}") && _xvfb is { HasExited: false })
                Thread.Sleep(50);
            if (_xvfb is { HasExited: false } && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Display = $":{n}";
                return;
            }
            _xvfb?.Dispose();
            _xvfb = null;
        }
        throw new InvalidOperationException("Could not start Xvfb on displays :90 to :109");
    }

    public string Display { get; } = "";

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, so the gentler signal has to go through libc.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            // SIGTERM lets Xvfb remove its lock file and socket; SIGKILL only if it does not go.
            _ = Kill(_xvfb.Id, 15);
            // Xvfb gets 5 seconds to end by itself before it is forced.
            if (!_xvfb.WaitForExit(5000))
                _xvfb.Kill();
        }
        _xvfb?.Dispose();
    }
}

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<XDisplay>;
