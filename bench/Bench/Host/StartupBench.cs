using System.Diagnostics;

namespace IdleAngel.Bench.Host;

/// <summary>
/// Start-up to the first frame of the start scene in the window, against a bare MonoGame window
/// started the same way in the same run: wall time from starting the process to its "firstFrame"
/// line, in turns, medians compared. Needs a display (run it under xvfb-run) and Release builds of
/// the game and of bench/BareWindow.
/// </summary>
public static class StartupBench
{
    public static int Run(string[] args)
    {
        var runs = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 7;
        var root = FindRoot();
        var game = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "IdleAngel.dll");
        var bare = Path.Combine(root, "bench", "BareWindow", "bin", "Release", "net10.0", "BareWindow.dll");
        foreach (var path in new[] { game, bare })
        {
            if (!File.Exists(path))
            {
                Console.Error.WriteLine($"missing {path}: dotnet build -c Release src/Desktop bench/BareWindow");
                return 2;
            }
        }
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.Error.WriteLine("no display: run it as xvfb-run -a dotnet run -c Release --project bench/Bench -- startup");
            return 2;
        }

        var profile = Directory.CreateTempSubdirectory("idle-angel-startup-").FullName;
        try
        {
            // Warm-up: the disk cache, and the profile's first start (account, embedded server's database).
            FirstFrame(bare, [], stopAtFrame: false);
            FirstFrame(game, ["--profile", profile, "--run", "0.2"], stopAtFrame: false);
            var bareMs = new List<double>();
            var gameMs = new List<double>();
            var fullMs = new List<double>();
            for (var i = 0; i < runs; i++)
            {
                bareMs.Add(FirstFrame(bare, [], stopAtFrame: false));
                // As a player starts it: the window runs until closed, so it is closed after its first frame.
                gameMs.Add(FirstFrame(game, ["--profile", profile], stopAtFrame: true));
                // A timed run waits for every picture and sound before its first frame.
                fullMs.Add(FirstFrame(game, ["--profile", profile, "--run", "0.2"], stopAtFrame: false));
            }
            var b = Median(bareMs);
            var g = Median(gameMs);
            var f = Median(fullMs);
            Console.WriteLine($"first frame, median of {runs}                ms");
            Console.WriteLine($"bare MonoGame window                 {b,8:F0}");
            Console.WriteLine($"game, start scene (as ./play)        {g,8:F0}   {g / b,5:F2}x the bare window   (goal: under 2000 ms)");
            Console.WriteLine($"game, start scene, all art loaded    {f,8:F0}   {f / b,5:F2}x the bare window");
            Console.WriteLine($"runs (ms): play {string.Join(' ', gameMs.Select(x => x.ToString("F0")))}; all art {string.Join(' ', fullMs.Select(x => x.ToString("F0")))}");
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
        return 0;
    }

    private static double FirstFrame(string dll, string[] args, bool stopAtFrame)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double at = double.NaN;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (double.IsNaN(at) && line.Contains("\"firstFrame\"", StringComparison.Ordinal))
            {
                at = watch.Elapsed.TotalMilliseconds;
                if (!line.Contains("\"scene\":\"Start\"", StringComparison.Ordinal) && !line.Contains("\"bare\"", StringComparison.Ordinal))
                    Console.Error.WriteLine("unexpected first scene: " + line);
                if (stopAtFrame)
                {
                    p.Kill(entireProcessTree: true);
                    break;
                }
            }
        }
        p.WaitForExit();
        if (double.IsNaN(at))
            throw new InvalidOperationException($"{Path.GetFileName(dll)} drew no frame (exit {p.ExitCode})");
        return at;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "IdleAngel.sln")))
                return d.FullName;
        throw new DirectoryNotFoundException("IdleAngel.sln not found above " + AppContext.BaseDirectory);
    }
}
