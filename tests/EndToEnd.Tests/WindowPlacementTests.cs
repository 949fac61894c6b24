/*
 * Checks how the game window's size is kept between runs in window.txt inside the profile. Each
 * Run starts a new game process on the same profile for one second, so the file is the only thing
 * carried from run to run. The tests read or overwrite that file and measure the screenshot to
 * learn the size the window really had.
 */
namespace IdleAngel.EndToEnd.Tests;

[Collection("window")]
public sealed class WindowPlacementTests(XDisplay display) : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Profile => _dir.File("profile");

    private GameProcess.Result Run(params string[] args) =>
        GameProcess.Run(["--profile", Profile, "--field", "widgets", "--run", "1", .. args], new Dictionary<string, string?> { ["DISPLAY"] = display.Display });

    [Fact]
    public void The_window_opens_as_it_was_left_unless_the_command_line_names_a_size()
    {
        var placement = Path.Combine(Profile, "window.txt");
        var first = Run();
        Assert.True(first.ExitCode == 0, first.Stderr);
        var kept = File.ReadAllText(placement).Split(' ');
        // The first two fields are the position, which depends on the display, so only the rest is
        // compared. Trim removes the line end from the last field.
        Assert.Equal(["540", "960", "0"], kept[2..].Select(s => s.Trim()));

        // As if the player had dragged it smaller and moved it.
        File.WriteAllText(placement, "30 40 450 800 0\n");
        var shot = _dir.File("kept.png");
        var second = Run("--screenshot", shot);
        Assert.True(second.ExitCode == 0, second.Stderr);
        Assert.Equal((450, 800), Size(shot));

        var sized = _dir.File("sized.png");
        var third = Run("--window", "360x640", "--screenshot", sized);
        Assert.True(third.ExitCode == 0, third.Stderr);
        Assert.Equal((360, 640), Size(sized));
        // A size from the command line holds for that run only: the file still has 450 by 800
        // after a run at 360 by 640.
        Assert.Equal(["450", "800", "0"], File.ReadAllText(placement).Split(' ')[2..].Select(s => s.Trim()));
    }

    [Fact]
    public void A_kept_place_that_does_not_read_opens_the_window_as_for_a_first_start()
    {
        // No run has created the profile yet, so the directory must exist before the file can be
        // written.
        Directory.CreateDirectory(Profile);
        File.WriteAllText(Path.Combine(Profile, "window.txt"), "wide and tall");
        var shot = _dir.File("shot.png");

        var r = Run("--screenshot", shot);

        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.Equal((540, 960), Size(shot));
    }

    private static (int, int) Size(string png)
    {
        var picture = PngReader.Read(png);
        return (picture.Width, picture.Height);
    }
}
