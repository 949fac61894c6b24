/*
 * Checks reminders that wait on a timer and are then handed to a desktop program. Make wires the
 * class to a fake clock, a log list and a recording start action, so no process is started and no
 * real time passes. Each test schedules, moves the clock with Advance and then looks at what was
 * started or logged.
 */
using System.Diagnostics;
using IdleAngel.Game.Platform;
using Microsoft.Extensions.Time.Testing;

namespace IdleAngel.Game.Tests.StandIns;

public sealed class DesktopNotificationsTests
{
    private readonly FakeTimeProvider _time = new();
    private readonly List<string> _log = [];
    private readonly List<ProcessStartInfo> _started = [];

    /// <summary>
    /// The third argument stands for the program lookup, where null means that none was found. A
    /// test may pass its own start action to make launching fail.
    /// </summary>
    private DesktopNotifications Make(string? program = "/usr/bin/notify-send", Action<ProcessStartInfo>? start = null) =>
        new(_log.Add, _time, _ => program, start ?? _started.Add);

    [Fact]
    public void A_notification_is_shown_by_the_desktop_service_when_due_with_its_texts_as_plain_arguments()
    {
        using var notes = Make();
        notes.Schedule(TimeSpan.FromHours(8), "-천사 휴식 보상", "1억 골드를 모았습니다; $(rm -rf ~)", "diamond");

        // Stopping one second short shows that the reminder does not come early; the next second
        // brings it to exactly eight hours.
        _time.Advance(TimeSpan.FromHours(8) - TimeSpan.FromSeconds(1));
        Assert.Empty(_started);
        _time.Advance(TimeSpan.FromSeconds(1));

        var info = Assert.Single(_started);
        Assert.Equal("/usr/bin/notify-send", info.FileName);
        Assert.False(info.UseShellExecute);
        // The title begins with a dash, so "--" has to come before it or it would be read as an
        // option. Each text is one entry of ArgumentList and no shell is used, so the $(...) in
        // the body stays plain text.
        Assert.Equal(["--app-name=Idle Angel", "--", "-천사 휴식 보상", "1억 골드를 모았습니다; $(rm -rf ~)"], info.ArgumentList);
        Assert.Equal(0, notes.PendingCount);
    }

    [Fact]
    public void Cancelling_drops_every_pending_notification()
    {
        using var notes = Make();
        notes.Schedule(TimeSpan.FromMinutes(5), "a", "b", "");
        notes.Schedule(TimeSpan.FromMinutes(50), "c", "d", "");

        notes.CancelAll();
        // An hour passes both due times, 5 and 50 minutes, so a timer that was left running would
        // show up in the list.
        _time.Advance(TimeSpan.FromHours(1));

        Assert.Empty(_started);
        Assert.Equal(0, notes.PendingCount);
    }

    [Fact]
    public void Without_the_service_or_when_it_fails_the_notification_is_a_log_line()
    {
        using var missing = Make(program: null);
        missing.Schedule(TimeSpan.FromSeconds(1), "천사 핫타임 이벤트", "2시간 내에 접속 시 다이아 500개 지급!!", "");
        // Win32Exception is what Process.Start throws when a program cannot be started. It must
        // end as a log line and not escape from the timer through Advance.
        using var broken = Make(start: _ => throw new System.ComponentModel.Win32Exception("no such file"));
        broken.Schedule(TimeSpan.FromSeconds(1), "PVP 보상 지급 완료!", "지금 접속하고 선물함을 확인하세요!", "");

        _time.Advance(TimeSpan.FromSeconds(1));

        Assert.Contains(_log, l => l.Contains("천사 핫타임 이벤트: 2시간 내에 접속 시 다이아 500개 지급!!", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.Contains("failed", StringComparison.Ordinal) && l.Contains("PVP 보상 지급 완료!", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_the_game_drops_what_is_pending_and_says_so()
    {
        // There is no using here because Dispose is the step under test.
        var notes = Make();
        notes.Schedule(TimeSpan.FromHours(8), "a", "b", "");

        notes.Dispose();
        _time.Advance(TimeSpan.FromHours(9));

        Assert.Empty(_started);
        Assert.Contains(_log, l => l.Contains("1 reminder(s) pending", StringComparison.Ordinal));
    }
}
