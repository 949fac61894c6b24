/*
 * Checks the notice toast over time: how long it shows, how it fades, how a second notice takes
 * over, and that it lies on top without blocking taps. The constructor installs the shell and
 * ticks once, and each test then calls SetNoti and runs the clock.
 */
using System.Numerics;
using IdleAngel.Game.Shell;

namespace IdleAngel.Game.Tests.Shell;

public sealed class NotiManagerTests : ShellSceneFixture
{
    public NotiManagerTests()
    {
        Install();
        Scene.Tick(0.02f);
    }

    /// <summary>
    /// The toast lives for 2 s, so 1.9 s and 2.1 s lie on either side of its end. Its text stays
    /// after it hides.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(1.0f, true)]
    [InlineData(1.9f, true)]
    [InlineData(2.1f, false)]
    [InlineData(5.0f, false)]
    public void A_notice_stays_for_its_animation_then_hides(float after, bool showing)
    {
        Shell.Noti.SetNoti("골드가 부족합니다");
        Run(after);

        Assert.Equal(showing, Shell.Noti.Toast.ActiveInHierarchy);
        Assert.Equal("골드가 부족합니다", Shell.Noti.NotificationText.Text);
    }

    [Fact]
    public void A_new_notice_replaces_the_one_showing_and_restarts_its_time()
    {
        var noti = NotiManager.Instance!;
        noti.SetNoti("골드가 부족합니다");
        Run(1.5f);
        noti.SetNoti("다이아가 부족합니다");

        Assert.Equal("다이아가 부족합니다", noti.NotificationText.Text);
        Run(1.5f); // 3 s after the first notice, 1.5 s after the second
        Assert.True(noti.Toast.ActiveInHierarchy);
        Assert.Equal(1f, noti.NotificationText.Color.Alpha);
        // Now 2.1 s after the second notice, just past its own 2 s.
        Run(0.6f);
        Assert.False(noti.Toast.ActiveInHierarchy);
    }

    /// <summary>
    /// Fades in over 0.2 s, holds until 1.6 s and fades out over the last 0.4 s, so 1.8 s is
    /// halfway at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.5f)]
    [InlineData(0.2f, 1f)]
    [InlineData(1.6f, 1f)]
    [InlineData(1.8f, 0.5f)]
    [InlineData(2.0f, 0f)]
    public void The_toast_fades_in_holds_and_fades_out(float t, float alpha)
        => Assert.Equal(alpha, NotiManager.AlphaAt(t), 3);

    /// <summary>
    /// The panel is added after the toast, so SetNoti has to move the toast to the end of the
    /// canvas, where it is drawn last. The panel has nothing to tap, so a hit could only come from
    /// the toast.
    /// </summary>
    [Fact]
    public void The_toast_draws_over_panels_opened_later_and_does_not_catch_taps()
    {
        var panel = Scene.CreateUiObject("Panel", Canvas);
        panel.Rect!.Fill();
        Shell.Noti.SetNoti("쿨타임 입니다");
        Scene.Tick(0.02f);

        Assert.Same(Shell.Noti.Owner, Canvas.Children[^1]);
        var toastCentre = Shell.Noti.Toast.Rect!.WorldRect.Center;
        Assert.Null(Scene.Ui.HitTest(new Vector2(toastCentre.X, toastCentre.Y)));
    }
}
