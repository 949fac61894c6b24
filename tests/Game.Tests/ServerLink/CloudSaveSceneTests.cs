/*
 * Runs the game scene against scripted server answers to check when a cloud save is sent and what
 * the player is told. A save first asks check_user.php which device the server holds, and
 * save_data.php is called only when that matches the local device id. Each test therefore calls
 * Registered before Start, then lets time pass or taps a button, and finally counts the recorded
 * save requests or reads their form.
 */
using IdleAngel.Game.ServerLink;
using IdleAngel.Game.Shell;
using IdleAngel.Game.State;

namespace IdleAngel.Game.Tests.ServerLink;

public sealed class CloudSaveSceneTests : ServerSceneFixture
{
    private const string Device = "Q0aBkLPe2y1z";

    /// <summary>
    /// Counts afresh from the recorded calls on each read, so it is the total since the test began.
    /// </summary>
    private int Saves => Http.Calls.Count(c => c.Url.EndsWith("save_data.php", StringComparison.Ordinal));

    /// <summary>
    /// Pass Device as serverDevice to let saves through; another value or empty text makes the
    /// scene hold them back.
    /// </summary>
    private void Registered(string serverDevice, string saveAnswer = "성공")
    {
        SmartSecurity.SetString("inside_id", Device);
        SmartSecurity.SetString("nick", "천사");
        Http.Answer("check_user.php", serverDevice).Answer("save_data.php", saveAnswer);
    }

    [Fact]
    public void The_game_saves_silently_ten_seconds_after_it_starts_and_then_every_ten_minutes()
    {
        Registered(Device);
        Start();

        // The clock reads 9.9, 10.1, 609.9 and then 610.2 seconds, which brackets the first save
        // at 10 and the second at 610.
        Run(9.9f);
        Assert.Equal(0, Saves);
        Run(0.2f);
        Assert.Equal(1, Saves);
        Run(599.8f);
        Assert.Equal(1, Saves);
        Run(0.3f);
        Assert.Equal(2, Saves);

        // Fields are read by position, so their order matters: 0 is the player id, 1 the ints, 3
        // the strings and 4 the summary.
        var form = Http.Calls.Last(c => c.Url.EndsWith("save_data.php", StringComparison.Ordinal)).Fields!;
        Assert.Equal(PlayerId, form[0].Value);
        Assert.StartsWith("천사◙", form[4].Value, StringComparison.Ordinal);
        Assert.Contains("level║", form[1].Value, StringComparison.Ordinal);
        Assert.DoesNotContain("inside_id", form[3].Value, StringComparison.Ordinal);
    }

    [Fact]
    public void An_equipment_draw_is_saved_at_once()
    {
        Registered(Device);
        Data.dia = 100_000;
        Start();
        Tap("Button_Gatcha");
        Step();

        Tap("GetEquip5");
        Step(3);

        Assert.Equal(1, Saves);
        Assert.Contains("sword", Http.Calls.Last(c => c.Url.EndsWith("save_data.php", StringComparison.Ordinal)).Fields![1].Value, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("SomeOtherOne")]
    public void A_silent_save_sends_nothing_when_the_server_holds_no_or_another_device(string serverDevice)
    {
        Registered(serverDevice);
        Start();

        // Eleven seconds is past the first save's time, so a count of zero means the save was held
        // back, not that it was still to come.
        Run(11);

        Assert.Equal(0, Saves);
        Assert.False(NotiManager.Instance!.IsShowing);
    }

    /// <summary>
    /// An empty save answer fails after one request, while a missing or different device stops the
    /// save before any request and gives each case its own notice.
    /// </summary>
    [Theory]
    [InlineData(Device, "성공", SaveAndLoad.Saved, 1)]
    [InlineData(Device, "", SaveAndLoad.SaveFailed, 1)]
    [InlineData("", "성공", SaveAndLoad.SaveFailed, 0)]
    [InlineData("SomeOtherOne", "성공", SaveAndLoad.OtherDevice, 0)]
    public void The_save_button_reports_what_became_of_the_save(string serverDevice, string saveAnswer, string notice, int saves)
    {
        Registered(serverDevice, saveAnswer);
        Start();
        Tap("Button_Setting");
        Step();

        Tap(CloudSaveInstaller.SaveButtonName);
        Step(2);

        Assert.Equal(notice, Notice);
        Assert.Equal(saves, Saves);
        Assert.False(Shown(CloudSaveInstaller.BusyPanelName));
    }
}
