using System.Diagnostics;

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

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 90)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Binary);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        // A throwaway audio sink, so a machine without sound behaves the same as one with it.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        // The tests' own art cache, shared by the whole run: the player's is left alone.
        info.Environment["XDG_CACHE_HOME"] = CacheHome;
        if (environment is not null)
            foreach (var (k, v) in environment)
                info.Environment[k] = v;
        using var p = Process.Start(info) ?? throw new InvalidOperationException("cannot start dotnet");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s; stderr: {stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result.Split('\n', StringSplitOptions.TrimEntries), stderr.Result);
    }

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
