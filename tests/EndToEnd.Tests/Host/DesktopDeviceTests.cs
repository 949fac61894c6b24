using IdleAngel.Desktop;
using IdleAngel.Game.Shell.Settings;

namespace IdleAngel.EndToEnd.Tests.Host;

public class DesktopDeviceTests
{
    [Theory]
    // The resolution choices on a 1920x1080 display: 9:16 windows, and full screen for the native height.
    [InlineData(480, 1920, 1080, 270, 480, false)]
    [InlineData(720, 1920, 1080, 405, 720, false)]
    [InlineData(1080, 1920, 1080, 1920, 1080, true)]
    // A window that would not fit is made smaller, keeping its shape.
    [InlineData(700, 1280, 720, 378, 672, false)]
    [InlineData(1000, 1280, 1024, 549, 976, false)]
    public void A_resolution_becomes_a_window_that_fits_or_full_screen(int lines, int displayWidth, int displayHeight, int width, int height, bool full) =>
        Assert.Equal((width, height, full), DesktopDevice.Window(lines, displayWidth, displayHeight));

    [Fact]
    public void The_default_window_shrinks_to_fit_a_small_display() =>
        Assert.Equal((378, 672), DesktopDevice.Fit(540, 960, 1024, 720));

    [Fact]
    public void A_window_kept_from_the_last_run_gives_way_only_to_a_resolution_the_player_picks()
    {
        var device = new DesktopDevice { KeepsWindow = true };
        device.SetResolution(506, 900); // the stored choice, at the game's start
        Assert.Null(device.Pending);

        device.ChooseResolution(270, 480);
        Assert.Equal((270, 480), device.Pending);
        Assert.False(device.KeepsWindow);
    }

    [Fact]
    public void The_support_mail_reaches_the_mail_handler_unchanged()
    {
        var mail = "mailto:support@idle-angel.example?subject=" + QuestionButton.EscapeURL("버그 리포트 / 문의사항") + "&body=" + QuestionButton.EscapeURL("a b\nc");
        Assert.True(Uri.TryCreate(mail, UriKind.Absolute, out var uri));
        Assert.Equal(mail, uri.AbsoluteUri);
    }
}
