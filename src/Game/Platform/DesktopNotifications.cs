using System.Diagnostics;

namespace IdleAngel.Game.Platform;

/// <summary>
/// Local notifications on the desktop: each is kept on a timer while the game runs (minimised or
/// in the background) and shown through the desktop's notification service, <c>notify-send</c>,
/// when that is installed; otherwise, or when it fails, the notification is a log line. The title
/// and text go to the program as arguments of their own, never through a shell. Reminders still
/// pending when the game closes are dropped with a log line: nothing runs after the game.
/// </summary>
public sealed class DesktopNotifications : INotifications, IDisposable
{
    public const string Program = "notify-send";

    private readonly TimeProvider _time;
    private readonly Action<string> _log;
    private readonly Func<string, string?> _findProgram;
    private readonly Action<ProcessStartInfo> _start;
    private readonly Lock _lock = new();
    private readonly List<ITimer> _pending = [];
    private bool _disposed;

    /// <param name="findProgram">Full path of a program on PATH, or null; by default searches PATH.</param>
    /// <param name="start">Starts a process; by default <see cref="Process.Start(ProcessStartInfo)"/>.</param>
    public DesktopNotifications(Action<string>? log = null, TimeProvider? time = null,
        Func<string, string?>? findProgram = null, Action<ProcessStartInfo>? start = null)
    {
        _log = log ?? (s => Debug.WriteLine(s));
        _time = time ?? TimeProvider.System;
        _findProgram = findProgram ?? FindOnPath;
        _start = start ?? (info => Process.Start(info)?.Dispose());
    }

    public int PendingCount
    {
        get
        {
            lock (_lock)
                return _pending.Count;
        }
    }

    public void Schedule(TimeSpan delay, string title, string text, string icon)
    {
        if (delay < TimeSpan.Zero)
            delay = TimeSpan.Zero;
        lock (_lock)
        {
            if (_disposed)
                return;
            ITimer? timer = null;
            timer = _time.CreateTimer(_ =>
            {
                lock (_lock)
                {
                    if (timer is null || !_pending.Remove(timer))
                        return; // cancelled meanwhile
                }
                timer.Dispose();
                Show(title, text, icon);
            }, null, delay, Timeout.InfiniteTimeSpan);
            _pending.Add(timer);
        }
    }

    public void CancelAll()
    {
        lock (_lock)
        {
            foreach (var t in _pending)
                t.Dispose();
            _pending.Clear();
        }
    }

    /// <summary>Shows one notification now (the timers' end).</summary>
    public void Show(string title, string text, string icon)
    {
        try
        {
            if (_findProgram(Program) is { } path)
            {
                var info = new ProcessStartInfo(path) { UseShellExecute = false };
                info.ArgumentList.Add("--app-name=Idle Angel");
                if (icon.Length > 0 && Path.IsPathFullyQualified(icon) && File.Exists(icon))
                    info.ArgumentList.Add("--icon=" + icon);
                // "--" ends the options: a title starting with "-" stays a title.
                info.ArgumentList.Add("--");
                info.ArgumentList.Add(title);
                info.ArgumentList.Add(text);
                _start(info);
                return;
            }
        }
        catch (Exception e)
        {
            _log($"notification: {Program} failed ({e.Message}); {title}: {text}");
            return;
        }
        _log($"notification: {title}: {text}");
    }

    public void Dispose()
    {
        int dropped;
        lock (_lock)
        {
            if (_disposed)
                return;
            _disposed = true;
            dropped = _pending.Count;
        }
        CancelAll();
        if (dropped > 0)
            _log($"notifications: the game closed with {dropped} reminder(s) pending; they are not shown");
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
