using System.Diagnostics;
using IdleAngel.Game.State;

namespace IdleAngel.Game.App.Automation;

/// <summary>
/// What a run does around the game's ticks, the same for the window and headless: plays the
/// script, stops after the requested game time (or when the script is done), and prints the summary.
/// </summary>
public sealed class AutomationSession
{
    public const int FramesPerSecond = 60;
    public const int ExitOk = 0;
    public const int ExitScriptError = 2;

    /// <summary>The preference file refused commits during the run (the message says whether all was saved in the end).</summary>
    public const int ExitStoreFailed = 6;

    /// <summary>Stopped by SIGINT or SIGTERM: 128 plus the signal's number, as shells report it.</summary>
    public const int ExitInterrupted = 130;
    public const int ExitTerminated = 143;

    private readonly GameApp _app;
    private readonly double? _runSeconds;
    private readonly ScriptRunner? _script;
    private readonly Action<string> _output;
    private readonly Action<string> _error;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private bool _stopped;
    private bool _settled;
    private volatile string? _stopSignal;
    private int _stopCode;

    public AutomationSession(GameApp app, double? runSeconds, IReadOnlyList<ScriptAction>? script, Action<string> output, Action<string> error)
    {
        _app = app;
        _runSeconds = runSeconds;
        _output = output;
        _error = error;
        if (script is not null)
            _script = new ScriptRunner(script, output);
        // Every field kill raises GetExp once (1 for a boss): the run's kill count for the summary.
        EventManager.GetExpEvent += CountKill;
    }

    private void CountKill(int index)
    {
        Kills++;
        if (index == 1)
            BossKills++;
    }

    public long Kills { get; private set; }
    public long BossKills { get; private set; }

    public double GameSeconds { get; private set; }
    public long Frames { get; private set; }
    public int ExitCode { get; private set; } = ExitOk;

    /// <summary>True when the run has a natural end (a run time or a script).</summary>
    public bool HasEnd => _runSeconds is not null || _script is not null;

    /// <summary>
    /// Asks the run to end cleanly before its next frame, from any thread (a signal handler): the
    /// last commit, the summary and <paramref name="exitCode"/> follow as for any other end.
    /// </summary>
    public void RequestStop(string signal, int exitCode)
    {
        _stopCode = exitCode;
        _stopSignal = signal;
    }

    /// <summary>A stop was asked for and not yet acted on, or acted on.</summary>
    public bool StopRequested => _stopSignal is not null;

    /// <summary>Called before each frame; false when the run is over and no more frames should run.</summary>
    public bool BeforeTick()
    {
        if (_stopped)
            return false;
        if (_stopSignal is { } signal)
        {
            _error($"IdleAngel: stopped by {signal}");
            if (ExitCode == ExitOk)
                ExitCode = _stopCode;
            return Stop();
        }
        // A tenth of a millisecond of slack: the window's frame time is a whole number of 100 ns
        // ticks, so 120 frames of "1/60 s" fall just short of 2 s.
        if (_runSeconds is { } limit && GameSeconds + 1e-4 >= limit)
        {
            if (_script is not null && !_script.IsFinished(GameSeconds))
                _error($"script: the run time ended before line {_script.NextLine}; the rest was not run");
            return Stop();
        }
        if (_script is not null)
        {
            if (_script.IsFinished(GameSeconds) && _runSeconds is null)
            {
                // One more frame so that the last action is seen by the game before we leave.
                if (_settled)
                    return Stop();
                _settled = true;
            }
            // Actions start once the scene has had its first tick (every Start ran), in the window as headless.
            var scene = _app.Scene;
            if (scene is not null && scene.Time.FrameCount > 0)
            {
                try
                {
                    _script.BeforeTick(scene, GameSeconds);
                }
                catch (ScriptException e)
                {
                    _error(e.Message);
                    ExitCode = ExitScriptError;
                    return Stop();
                }
            }
        }
        return true;
    }

    public void AfterTick(double seconds)
    {
        GameSeconds += seconds;
        Frames++;
    }

    /// <summary>Ends the run early (window closed); the summary still follows.</summary>
    public bool Stop()
    {
        if (!_stopped)
            EventManager.GetExpEvent -= CountKill;
        _stopped = true;
        return false;
    }

    public bool IsStopped => _stopped;

    /// <summary>Marks the run failed for a reason found by the host (a screenshot that could not be written).</summary>
    public void Fail(int exitCode, string message)
    {
        _error(message);
        ExitCode = exitCode;
    }

    /// <summary>
    /// The end of the run, before its summary: the last commit of the player's values. When the
    /// disk refused commits during the run, the exit code says so and one line says what was kept.
    /// </summary>
    public void Finish()
    {
        var commits = _app.Commits;
        var saved = commits.Commit();
        if (commits.FailedCommits == 0)
            return;
        if (ExitCode == ExitOk)
            ExitCode = ExitStoreFailed;
        _error(saved
            ? $"IdleAngel: the preference file refused {commits.FailedCommits} commits during the run ({commits.FirstError}); everything was saved in the end"
            : $"IdleAngel: the preference file cannot be written ({commits.LastError}); the play since {commits.FailingSince:HH:mm:ss} UTC ({commits.UnsavedWrites} values) is lost");
    }

    public void WriteSummary(IReadOnlyList<KeyValuePair<string, double>>? extra = null)
    {
        var commits = _app.Commits;
        List<KeyValuePair<string, double>> fields =
        [
            new("kills", Kills),
            new("bossKills", BossKills),
            new("storeCommitsFailed", commits.FailedCommits),
            new("storeUnsavedWrites", commits.UnsavedWrites),
            new("fixedSecondsDropped", _app.Scenes.DroppedFixedSeconds),
            new("callbackErrors", _app.Scenes.Errors),
        ];
        if (extra is not null)
            fields.AddRange(extra);
        _output(Reports.Summary(_app.Scene, GameSeconds, Frames, _wall.ElapsedMilliseconds, ExitCode, fields));
    }

    /// <summary>
    /// The headless loop: fixed 1/60 s frames on the virtual clock, no sleeping, until the run ends.
    /// Frame time is counted in whole frames so that an hour is exactly 216000 frames.
    /// </summary>
    public int RunHeadless()
    {
        const float frame = 1f / FramesPerSecond;
        while (BeforeTick())
        {
            _app.Tick(frame);
            Frames++;
            GameSeconds = (double)Frames / FramesPerSecond;
        }
        Finish();
        WriteSummary();
        return ExitCode;
    }
}
