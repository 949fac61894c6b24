using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using IdleAngel.Game.Platform;
using IdleAngel.Game.State;

namespace IdleAngel.Bench.Window;

/// <summary>
/// The game's window against a bare MonoGame window, one after the other under the same X display:
/// peak resident memory and first frame of each (median of a few starts, taken in turns; the game's is its start scene), the game's first start
/// with no art cache, and the game's resident memory after 1 and 60 minutes of scripted play that
/// visits every map, its bosses and the buffs (time-scaled with --speed, so the hour takes
/// minutes). Options: --speed N (default 20; 1 plays the hour in real time), --minutes M (default 60;
/// 0 leaves the play out), --starts N (default 5). The machine may be shared: each start's load is
/// printed beside the medians and spreads.
/// </summary>
public static class WindowBench
{
    private const double StartSeconds = 3;

    public static int Run(string[] args)
    {
        var speed = IntOption(args, "--speed", 20);
        var minutes = IntOption(args, "--minutes", 60, least: 0);
        var starts = IntOption(args, "--starts", 5);
        var root = RepoRoot();
        var game = Path.Combine(root, "src/Desktop/bin/Release/net10.0/IdleAngel.dll");
        var bare = Path.Combine(root, "bench/BareWindow/bin/Release/net10.0/BareWindow.dll");
        Build(root, "src/Desktop");
        Build(root, "bench/BareWindow");
        using var display = new Display();
        var work = Directory.CreateTempSubdirectory("idle-angel-window-bench-");
        try
        {
            var cache = Path.Combine(work.FullName, "cache");
            var environment = new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["XDG_CACHE_HOME"] = cache };

            var profile = 0;
            string NewProfile() => Path.Combine(work.FullName, "profile" + profile++);
            var cold = Summary(RunProcess(game, ["--profile", NewProfile(), "--run", Text(StartSeconds)], environment).Stdout);
            // Taken in turns, so that whatever else the machine does meanwhile weighs on both alike.
            var bares = new List<JsonElement>();
            var games = new List<JsonElement>();
            var loads = new List<double>();
            for (var i = 0; i < starts; i++)
            {
                loads.Add(LoadAverage());
                bares.Add(Summary(RunProcess(bare, [Text(StartSeconds)], environment).Stdout));
                games.Add(Summary(RunProcess(game, ["--profile", NewProfile(), "--run", Text(StartSeconds)], environment).Stdout));
            }
            loads.Add(LoadAverage());

            static double Median(IEnumerable<double> v) => v.Order().ElementAt(v.Count() / 2);
            static string Spread(IEnumerable<double> v) => $"{v.Min(),5:F0}-{v.Max(),-5:F0}";
            var bareFirsts = bares.Select(b => b.GetProperty("firstFrameMs").GetDouble()).ToList();
            var gameFirsts = games.Select(g => g.GetProperty("firstFrameMs").GetDouble()).ToList();
            var bareFirst = Median(bareFirsts);
            var barePeak = Median(bares.Select(b => b.GetProperty("peakRssMb").GetDouble()));
            var gameFirst = Median(gameFirsts);
            var gamePeak = Median(games.Select(g => g.GetProperty("peakRssMb").GetDouble()));
            // Each start against the bare window's just before it: the load of that moment weighs on both.
            var ratios = bareFirsts.Zip(gameFirsts, (b, g) => g / b).ToList();

            Console.WriteLine($"window: {starts} starts of {StartSeconds} s each, median and spread; {Environment.ProcessorCount} cores, display {display.Name}");
            Console.WriteLine($"  load average (1 min) at each start: {string.Join(" ", loads.Select(l => l.ToString("F1", CultureInfo.InvariantCulture)))}");
            Console.WriteLine($"                        first frame ms   (spread)      peak RSS MB");
            Console.WriteLine($"  bare MonoGame window  {bareFirst,14:F0}   ({Spread(bareFirsts)})   {barePeak,11:F1}");
            Console.WriteLine($"  game, no art cache    {cold.GetProperty("firstFrameMs").GetDouble(),14:F0}                 {cold.GetProperty("peakRssMb").GetDouble(),11:F1}");
            Console.WriteLine($"  game                  {gameFirst,14:F0}   ({Spread(gameFirsts)})   {gamePeak,11:F1}");
            Console.WriteLine($"  game / bare           {gameFirst / bareFirst,13:F2}x                 {gamePeak / barePeak,10:F2}x   (first frame goal: at most 2x)");
            Console.WriteLine($"  start by start        {string.Join(" ", ratios.Select(r => r.ToString("F2", CultureInfo.InvariantCulture) + "x"))}");
            if (minutes == 0)
                return 0;

            var playProfile = NewProfile();
            SeedFurthestStage(playProfile);
            var script = Path.Combine(work.FullName, "hour.txt");
            File.WriteAllText(script, PlayScript(minutes));
            var samples = new SortedDictionary<double, double>();
            var rows = new SortedDictionary<double, string>();
            var minute = 0.0;
            var maps = "";
            var figures = new Dictionary<string, string>(environment) { ["IDLE_ANGEL_MEMORY_FIGURES"] = "1" };
            var play = RunProcess(game, ["--profile", playProfile, "--field", "game", "--script", script, "--speed", Text(speed)], figures, (pid, line) =>
            {
                if (line.StartsWith("{\"event\":\"dump\"", StringComparison.Ordinal))
                {
                    minute = Math.Round(JsonDocument.Parse(line).RootElement.GetProperty("gameSeconds").GetDouble() / 60);
                    samples[minute] = ResidentMb(pid);
                    maps = Maps.Of(pid);
                }
                else if (line.StartsWith("{\"event\":\"memory\"", StringComparison.Ordinal))
                {
                    var m = JsonDocument.Parse(line).RootElement;
                    string F(string name) => $"{m.GetProperty(name).GetDouble(),8:0.#}";
                    rows[minute] = $"  {minute,4:F0} {samples[minute],7:F1}{maps}{F("gcHeapMb")}{F("gcCommittedMb")}{F("gcFragmentedMb")}{F("jitMethods")}{F("jitIlKb")}{F("textureMb")}{F("textures")}{F("fontPages")}{F("gcCount")}{F("gen2")}{F("gcPauseMs")}";
                }
            });
            var played = Summary(play.Stdout);
            var first = samples.GetValueOrDefault(1);
            var last = samples.GetValueOrDefault(minutes);

            Console.WriteLine($"play: {minutes} game minutes at {speed}x in {play.WallSeconds:F0} s, exit {play.ExitCode}, {played.GetProperty("kills").GetDouble():F0} kills, peak RSS {played.GetProperty("peakRssMb").GetDouble():F1} MB, frame ms {played.GetProperty("frameMsAverage").GetDouble():F2} average, {played.GetProperty("frameMsMax").GetDouble():F1} longest");
            Console.WriteLine("  minute  " + string.Join("", samples.Keys.Select(k => $"{k,7:F0}")));
            Console.WriteLine("  RSS MB  " + string.Join("", samples.Values.Select(v => $"{v,7:F1}")));
            Console.WriteLine($"  after minute {minutes} / minute 1: {last / Math.Max(first, 1):F3} (goal: at most 1.05, and at most 300 MB: {last:F1} MB)");
            Console.WriteLine("  where it is, MB (maps' resident size; the runtime's and the window's own figures):");
            Console.WriteLine("   min     RSS" + Maps.Header + "  gcHeap gcCommit  gcFrag jitMeth  jitILkB texture   count   fontPg    gen0    gen2 pauseMs");
            foreach (var (k, row) in rows)
                if (k <= 5 || k % 5 == 0 || k == minutes)
                    Console.WriteLine(row);
            return play.ExitCode;
        }
        finally
        {
            work.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Every game minute: a boss fight, the next map (ten jumps of 100 stages, back to the first map
    /// after the last), and both buffs.
    /// </summary>
    private static string PlayScript(int minutes)
    {
        // Started with --field game: the first second lets the game scene settle.
        var s = new StringBuilder("wait 1\n");
        var map = 0;
        for (var m = 0; m < minutes; m++)
        {
            s.Append("tap BossButton\nwait 20\n");
            var jumps = map < 6 ? 10 : -60;
            map = map < 6 ? map + 1 : 0;
            for (var j = 0; j < Math.Abs(jumps); j++)
                s.Append(jumps > 0 ? "tap Jump100Up\n" : "tap Jump100Down\n");
            s.Append("wait 20\ntap SpeedBuffButton\nwait 1\ntap DamageBuffButton\n");
            // Taps take a frame each, waits none: the minute ends on the minute.
            s.Append(CultureInfo.InvariantCulture, $"wait {60 - 41 - (m == 0 ? 1 : 0) - (Math.Abs(jumps) + 3) / 60.0:F4}\n");
            s.Append("dump\n");
        }
        return s.ToString();
    }

    /// <summary>A profile whose furthest stage is in the last map, so the jump buttons reach every map.</summary>
    private static void SeedFurthestStage(string profile)
    {
        var before = GamePlatform.Preferences;
        using var store = new SqlitePreferenceStore(profile);
        GamePlatform.Preferences = store;
        SmartSecurity.SetInt("lastHuntIndex", 6900);
        GamePlatform.Preferences = before;
    }

    /// <summary>
    /// The resident size of a process's maps by kind, from /proc/PID/smaps: the C library's main heap;
    /// anonymous maps by size (the runtime reserves its heap in huge maps, the C library's other
    /// arenas are 64 MB each); the runtime's compiled code (its double-mapped memory file); the GL
    /// driver's files; every other file.
    /// </summary>
    private static class Maps
    {
        public const string Header = "    heap anonBig arena64 anonSml  jitCode  driver   files";

        public static string Of(int pid)
        {
            var kb = new long[7];
            // Anonymous maps that touch are one reservation split by what is committed: classed by the whole.
            long runStart = 0, runEnd = -1, runKb = 0;
            void EndRun()
            {
                if (runEnd < 0)
                    return;
                var size = runEnd - runStart;
                kb[size >= 256L << 20 ? 1 : size == 64L << 20 && runStart % (64L << 20) == 0 ? 2 : 3] += runKb;
                runEnd = -1;
                runKb = 0;
            }
            var kind = -1;
            try
            {
                foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
                {
                    if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.IndexOf('-') is > 0 and < 17)
                    {
                        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                        var range = parts[0].Split('-');
                        var from = Convert.ToInt64(range[0], 16);
                        var to = Convert.ToInt64(range[1], 16);
                        var name = parts.Length > 5 ? parts[5].Trim() : "";
                        kind = KindOf(name);
                        if (kind == 3 && name.Length == 0)
                        {
                            if (from != runEnd)
                            {
                                EndRun();
                                runStart = from;
                            }
                            runEnd = to;
                            kind = 7;
                        }
                        else
                            EndRun();
                    }
                    else if (kind >= 0 && line.StartsWith("Rss:", StringComparison.Ordinal))
                    {
                        var rss = long.Parse(line[4..].Trim().TrimEnd('B', 'k').Trim(), CultureInfo.InvariantCulture);
                        if (kind == 7)
                            runKb += rss;
                        else
                            kb[kind] += rss;
                    }
                }
                EndRun();
            }
            catch (IOException)
            {
            }
            return string.Concat(kb.Select(k => $"{k / 1024.0,8:F1}"));
        }

        private static int KindOf(string name)
        {
            if (name == "[heap]")
                return 0;
            if (name.Length == 0)
                return 3;
            if (name.Contains("doublemapper", StringComparison.Ordinal))
                return 4;
            if (name.Contains("dri", StringComparison.Ordinal) || name.Contains("gallium", StringComparison.Ordinal) || name.Contains("LLVM", StringComparison.Ordinal) || name.Contains("libGL", StringComparison.Ordinal))
                return 5;
            return name.StartsWith('[') ? 3 : 6;
        }
    }

    private sealed record Result(int ExitCode, List<string> Stdout, double WallSeconds);

    private static Result RunProcess(string dll, IEnumerable<string> args, IDictionary<string, string> environment, Action<int, string>? onLine = null)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
            info.ArgumentList.Add(a);
        foreach (var (k, v) in environment)
            info.Environment[k] = v;
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var lines = new List<string>();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } l && !l.StartsWith("Audio is off", StringComparison.Ordinal))
                Console.Error.WriteLine($"  [{Path.GetFileNameWithoutExtension(dll)}] {l}");
        };
        p.BeginErrorReadLine();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            onLine?.Invoke(p.Id, line);
            lines.Add(line);
        }
        p.WaitForExit();
        return new Result(p.ExitCode, lines, watch.Elapsed.TotalSeconds);
    }

    private static JsonElement Summary(List<string> stdout) =>
        JsonDocument.Parse(stdout.Last(l => l.StartsWith("{\"event\":\"summary\"", StringComparison.Ordinal))).RootElement;

    private static double ResidentMb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line[6..].Trim().TrimEnd('B', 'k').Trim(), CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }

    private static void Build(string root, string project)
    {
        var info = new ProcessStartInfo("dotnet", ["build", project, "-c", "Release", "-v", "q", "-nologo", "-clp:ErrorsOnly"])
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"building {project} failed:\n{output}");
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "IdleAngel.sln")))
                return d.FullName;
        throw new InvalidOperationException("run the benchmark from the project's folder");
    }

    private static int IntOption(string[] args, string name, int fallback, int least = 1)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v >= least ? v : fallback;
    }

    private static double LoadAverage() =>
        double.TryParse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture, out var load) ? load : double.NaN;

    private static string Text(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The X display of the run: DISPLAY when set, else an Xvfb of our own for the whole run, on a
    /// display number it picks itself (and reports once it takes connections), stopped with SIGTERM
    /// so that it removes its lock file and socket.
    /// </summary>
    private sealed class Display : IDisposable
    {
        private const int SigTerm = 15;
        private readonly Process? _xvfb;

        public Display()
        {
            if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } existing)
            {
                Name = existing;
                return;
            }
            _xvfb = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            _xvfb.ErrorDataReceived += (_, _) => { };
            _xvfb.BeginErrorReadLine();
            var number = _xvfb.StandardOutput.ReadLine();
            if (!int.TryParse(number, CultureInfo.InvariantCulture, out var n))
            {
                Dispose();
                throw new InvalidOperationException("Xvfb did not start (is it installed? ./test installs it)");
            }
            Name = $":{n}";
        }

        public string Name { get; } = "";

        [DllImport("libc", EntryPoint = "kill")]
        private static extern int Kill(int pid, int signal);

        public void Dispose()
        {
            if (_xvfb is { HasExited: false })
            {
                _ = Kill(_xvfb.Id, SigTerm);
                if (!_xvfb.WaitForExit(3000))
                    _xvfb.Kill();
            }
            _xvfb?.Dispose();
        }
    }
}
