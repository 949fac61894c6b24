using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace IdleAngel.EndToEnd.Tests;

/// <summary>Runs the built game binary (the one ./play runs) as a child process.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string[] Stdout, string Stderr)
    {
        public string? LastLine => Stdout.LastOrDefault(l => l.Length > 0);
    }

    public static string Binary { get; } = FindBinary();

    private static readonly string CacheHome = MakeCacheHome();

    private static string MakeCacheHome()
    {
        var dir = Directory.CreateTempSubdirectory("idle-angel-e2e-cache-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return dir;
    }

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 90) =>
        Wait(Process.Start(StartInfo(args, environment)), timeoutSeconds);

    /// <summary>Runs another program of the checkout (the server, ./play) to its end.</summary>
    public static Result RunProgram(string program, IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 90)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["XDG_CACHE_HOME"] = CacheHome;
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
            info.Environment[k] = v;
        return Wait(Process.Start(info), timeoutSeconds);
    }

    private static Result Wait(Process? started, int timeoutSeconds)
    {
        using var p = started ?? throw new InvalidOperationException("cannot start the program");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{p.StartInfo.FileName} did not exit within {timeoutSeconds} s; stderr: {stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result.Split('\n', StringSplitOptions.TrimEntries), stderr.Result);
    }

    /// <summary>
    /// Runs the game to its end with both streams in one list as their lines came, so a test can
    /// tell which script step a log line followed (a dump on stdout marks the step).
    /// </summary>
    public static (int ExitCode, List<(bool Error, string Line)> Lines) RunInterleaved(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 90)
    {
        using var p = Process.Start(StartInfo(args, environment)) ?? throw new InvalidOperationException("cannot start dotnet");
        var lines = new List<(bool, string)>();
        async Task Read(StreamReader reader, bool error)
        {
            while (await reader.ReadLineAsync() is { } line)
            {
                lock (lines)
                    lines.Add((error, line));
            }
        }
        var reading = Task.WhenAll(Read(p.StandardOutput, false), Read(p.StandardError, true));
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s");
        }
        p.WaitForExit();
        reading.Wait();
        return (p.ExitCode, lines);
    }

    /// <summary>Starts the game and leaves it running, for tests that act on it while it plays.</summary>
    public static Running Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null) =>
        new(Process.Start(StartInfo(args, environment)) ?? throw new InvalidOperationException("cannot start dotnet"));

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string?>? environment)
    {
        // Through env, so the game takes Ctrl+C as it does from a terminal even when this test run
        // was started in the background, where SIGINT comes ignored and the runtime leaves it so.
        var info = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("--default-signal=INT");
        info.ArgumentList.Add("dotnet");
        info.ArgumentList.Add(Binary);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        // A throwaway audio sink, so a machine without sound behaves the same as one with it.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        // The tests' own art cache, shared by the whole run: the player's is left alone.
        info.Environment["XDG_CACHE_HOME"] = CacheHome;
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
            {
                if (v is null)
                    info.Environment.Remove(k);
                else
                    info.Environment[k] = v;
            }
        }
        return info;
    }

    /// <summary>The folder of the built game, where the server program sits beside it.</summary>
    public static string Folder => Path.GetDirectoryName(Binary)!;

    /// <summary>The checkout: src/Desktop/bin/&lt;Configuration&gt;/net10.0 is five folders below it.</summary>
    public static string Checkout => Path.GetFullPath(Path.Combine(Folder, "..", "..", "..", "..", ".."));

    private static string FindBinary()
    {
        // Same configuration as this test build: .../tests/EndToEnd.Tests/bin/<Configuration>/net10.0/
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = dir.Parent?.Name ?? "Debug";
        for (var d = dir; d is not null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "IdleAngel.sln")))
                continue;
            foreach (var c in new[] { configuration, "Debug", "Release" })
            {
                var path = Path.Combine(d.FullName, "src", "Desktop", "bin", c, "net10.0", "IdleAngel.dll");
                if (File.Exists(path))
                    return path;
            }
            break;
        }
        throw new FileNotFoundException("Build src/Desktop first: IdleAngel.dll not found next to the solution");
    }
}

/// <summary>A game process that runs while the test acts on it; its output is gathered as it comes.</summary>
internal sealed class Running : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _stdout = new();
    private readonly Task _reading;
    private readonly Task<string> _stderr;

    public Running(Process process)
    {
        _process = process;
        _stderr = process.StandardError.ReadToEndAsync();
        _reading = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
                _stdout.Enqueue(line);
        });
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public IReadOnlyCollection<string> Lines => _stdout;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    public void Signal(int signal) => Assert.Equal(0, Kill(_process.Id, signal));

    /// <summary>Waits for the end; a process still running then is killed and the test fails.</summary>
    public GameProcess.Result WaitForExit(int timeoutSeconds = 30)
    {
        if (!_process.WaitForExit(timeoutSeconds * 1000))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s; stderr: {_stderr.Result}");
        }
        _process.WaitForExit();
        _reading.Wait();
        return new GameProcess.Result(_process.ExitCode, _stdout.ToArray(), _stderr.Result);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}

/// <summary>A fresh folder per test, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "idle-angel-e2e-" + Guid.NewGuid().ToString("N")[..8]);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
