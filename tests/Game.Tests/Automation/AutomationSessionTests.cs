/*
 * Runs automation scripts against a whole GameApp without a window and checks the exit code, the
 * JSON lines written to the output and the messages written to the errors. Run starts the app in a
 * named field, parses the script and plays it to its end; Line and Text then pick values out of
 * the collected output. Dumps come in script order and the summary follows them, so Line(0) is the
 * summary when no dump ran. The preference store is static, so the constructor swaps in a memory
 * store and Dispose puts the former one back.
 */
using System.Text.Json;
using IdleAngel.Game.App;
using IdleAngel.Game.App.Automation;
using IdleAngel.Game.Platform;
using IdleAngel.Game.Shell;

namespace IdleAngel.Game.Tests.Automation;

public class AutomationSessionTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the store that was in
    /// place before the swap.
    /// </summary>
    private readonly IPreferenceStore _previous = GamePlatform.Preferences;
    private readonly List<string> _output = new();
    private readonly List<string> _errors = new();

    public AutomationSessionTests() => GamePlatform.Preferences = new MemoryPreferenceStore();

    public void Dispose()
    {
        GamePlatform.Preferences = _previous;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A null runSeconds sets no time limit, leaving the script to decide when the run ends.
    /// </summary>
    private int Run(string script, double? runSeconds = null, string field = "widgets")
    {
        var app = new GameApp();
        Fields.Start(app, field);
        var session = new AutomationSession(app, runSeconds, ScriptParser.Parse(script), _output.Add, _errors.Add);
        return session.RunHeadless();
    }

    private JsonElement Line(int index) => JsonDocument.Parse(_output[index]).RootElement;

    /// <summary>
    /// Takes the first widget of that name and throws if the dump has none, so a missing widget
    /// fails the test here.
    /// </summary>
    private static string Text(JsonElement dump, string name) =>
        dump.GetProperty("widgets").EnumerateArray().First(w => w.GetProperty("name").GetString() == name).GetProperty("text").GetString()!;

    [Fact]
    public void A_script_opens_the_settings_and_switches_each_of_them()
    {
        var code = Run("""
            tap Button_Setting
            tap ScreenButton1
            slide BGMSlider 0.2
            slide SoundSlider 1
            tap AllowNotiSwitch
            tap DamageAlphaSwitch
            tap EffectAlphaSwitch
            dump
            """, field: "game");
        Assert.Equal(0, code);
        var settings = Line(0).GetProperty("settings");
        Assert.Equal("1", settings.GetProperty("screenSetting").GetString());
        // Settings are stored as text; the slider's value is compared to two decimals, since it
        // need not land exactly on 0.2.
        Assert.Equal(0.2, double.Parse(settings.GetProperty("bgm_sound").GetString()!, System.Globalization.CultureInfo.InvariantCulture), 2);
        Assert.Equal("1", settings.GetProperty("effect_sound").GetString());
        Assert.Equal("0", settings.GetProperty("isNotification").GetString());
        Assert.Equal("1", settings.GetProperty("damageAlpha").GetString());
        Assert.Equal("1", settings.GetProperty("skillAlpha").GetString());
    }

    [Fact]
    public void Taps_types_and_presses_back_as_a_player_would()
    {
        // The first tap names the widget and the second gives the text it shows. The count of 2
        // proves that both ways of naming reach the button.
        var code = Run("""
            tap TapButton
            tap 누르기
            type NameInput 천사
            back
            dump
            """);
        Assert.Equal(0, code);
        Assert.Empty(_errors);
        var dump = Line(0);
        Assert.Equal("dump", dump.GetProperty("event").GetString());
        Assert.Equal(5, dump.GetProperty("line").GetInt32());
        Assert.Equal("탭 2", Text(dump, "CountLabel"));
        Assert.Equal("천사", Text(dump, "NameInput"));
        Assert.Equal("입력: 천사", Text(dump, "EchoLabel"));
        Assert.Equal("뒤로 1", Text(dump, "BackLabel"));
        Assert.Equal("button-disabled", dump.GetProperty("widgets").EnumerateArray()
            .First(w => w.GetProperty("name").GetString() == "LockedButton").GetProperty("kind").GetString());
        Assert.Equal(1, dump.GetProperty("player").GetProperty("level").GetInt32());
        Assert.Equal("summary", Line(1).GetProperty("event").GetString());
    }

    [Fact]
    public void A_tap_on_a_disabled_button_does_nothing_and_waits_count_game_time()
    {
        // The wait and the hold add up to 1.5 + 0.5 = 2 s of game time, and the upper bound leaves
        // 0.05 s, three frames, for the taps. The hold counts as one click, so the label reads 1.
        Run("""
            tap 잠김
            wait 1.5
            hold TapButton 0.5
            dump
            """);
        var dump = Line(0);
        Assert.Equal("탭 1", Text(dump, "CountLabel"));
        Assert.InRange(dump.GetProperty("gameSeconds").GetDouble(), 2.0, 2.05);
    }

    [Fact]
    public void A_script_ending_in_a_wait_runs_until_the_wait_is_over()
    {
        // Without a dump the summary is the first output line, and its time shows that the final
        // wait was not cut short.
        Run("tap TapButton\nwait 2\n");
        Assert.InRange(Line(0).GetProperty("gameSeconds").GetDouble(), 2.0, 2.05);
    }

    [Fact]
    public void An_unknown_name_stops_the_run_naming_its_line()
    {
        var code = Run("wait 0.5\n\ntap 없는버튼\ndump\n");
        Assert.Equal(AutomationSession.ExitScriptError, code);
        Assert.Equal("script line 3: no visible widget named or showing '없는버튼'", Assert.Single(_errors));
        Assert.Equal("summary", Line(0).GetProperty("event").GetString()); // no dump after the failure
    }

    [Fact]
    public void Until_goes_on_once_its_widget_shows_and_stops_the_run_when_it_never_does()
    {
        // Unquoted, the whole rest of the line is the name, so the 0 in the first until belongs to
        // the label. The quoted name in the second lets the 5 be read as a time limit.
        Assert.Equal(0, Run("until 탭 0\ntap TapButton\nuntil \"탭 1\" 5\ndump\n"));
        Assert.Equal("탭 1", Text(Line(0), "CountLabel"));

        _output.Clear();
        // The errors were not cleared, so finding a single message below also shows that the first
        // script reported none.
        var code = Run("until \"없는버튼\" 0.05\ndump\n");
        Assert.Equal(AutomationSession.ExitScriptError, code);
        Assert.Equal("script line 1: '없는버튼' was not on screen within 0.05 s", Assert.Single(_errors));
    }

    [Fact]
    public void A_run_time_shorter_than_the_script_says_where_it_stopped()
    {
        var code = Run("wait 1\ntap TapButton\nwait 5\ndump\n", runSeconds: 2);
        Assert.Equal(0, code);
        Assert.Equal("script: the run time ended before line 4; the rest was not run", Assert.Single(_errors));
        Assert.Equal(120, Line(0).GetProperty("frames").GetInt64());
    }

    [Fact]
    public void Actions_wait_until_the_first_scene_has_started_through_the_start_scene_as_in_the_window()
    {
        var app = new GameApp();
        // A null field starts the app through its start scene, so the tap has to wait for the
        // button to exist.
        Fields.Start(app, null);
        var session = new AutomationSession(app, null, ScriptParser.Parse("tap StartButton\ndump\n"), _output.Add, _errors.Add);

        Assert.Equal(0, session.RunHeadless());
        Assert.Empty(_errors);
        Assert.Equal("Start", Line(0).GetProperty("scene").GetString());
        Assert.Equal("게임 시작", Text(Line(0), "StartButton"));
        app.Scene?.Unload();
    }

    [Theory]
    [InlineData("SIGTERM", AutomationSession.ExitTerminated)]
    [InlineData("SIGINT", AutomationSession.ExitInterrupted)]
    public async Task A_stop_asked_from_another_thread_ends_the_run_with_the_last_commit_and_the_summary(string signal, int code)
    {
        var app = new GameApp();
        app.Start(skipStart: true);
        // The longest run time allowed keeps the run from ending by itself before the stop is
        // asked for.
        var session = new AutomationSession(app, LaunchOptions.MaxSeconds, null, _output.Add, _errors.Add);
        // Asked once the run is under way, however late a loaded machine lets it start.
        var stopper = Task.Run(async () =>
        {
            // If no frame is run within 30 s, the delay is cancelled and the polling ends with an
            // exception instead of going on forever.
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            while (session.Frames == 0)
                await Task.Delay(10, deadline.Token);
            session.RequestStop(signal, code);
        });

        Assert.Equal(code, session.RunHeadless());
        // RunHeadless has blocked this thread until now; awaiting the task brings out any
        // exception thrown while it polled.
        await stopper;
        Assert.Equal("IdleAngel: stopped by " + signal, Assert.Single(_errors));
        var summary = Line(0);
        Assert.Equal(code, summary.GetProperty("exitCode").GetInt32());
        Assert.True(summary.GetProperty("frames").GetInt64() > 0);
        // Zero unsaved writes shows that the last commit came before the summary.
        Assert.Equal(0, summary.GetProperty("storeUnsavedWrites").GetInt32());
    }

    [Fact]
    public void A_timed_run_is_whole_frames_at_sixty_per_second()
    {
        var app = new GameApp();
        app.Start(skipStart: true);
        var code = new AutomationSession(app, 3600, null, _output.Add, _errors.Add).RunHeadless();
        Assert.Equal(0, code);
        var summary = Line(0);
        // 3600 s times 60 is 216000 frames. The seconds are compared exactly, so rounding errors
        // piled up frame by frame would fail the next assert.
        Assert.Equal(216000, summary.GetProperty("frames").GetInt64());
        Assert.Equal(3600, summary.GetProperty("gameSeconds").GetDouble());
        Assert.Equal(0, summary.GetProperty("player").GetProperty("huntIndex").GetInt32());
    }
}
