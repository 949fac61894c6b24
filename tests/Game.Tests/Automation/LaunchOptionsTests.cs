/*
 * Checks how command-line arguments become LaunchOptions. TryParse returns false with a reason for
 * a mistake, and true with the filled options otherwise. The tests cover a full set of values, the
 * refused values and combinations, and the limits of a run's length.
 */
using IdleAngel.Game.App.Automation;

namespace IdleAngel.Game.Tests.Automation;

public class LaunchOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        // The parser's error is passed as the assert message, so a failure shows the reason.
        Assert.True(LaunchOptions.TryParse(
            ["--profile", "/tmp/p", "--run", "2.5", "--script", "s.txt", "--screenshot", "a.png", "--field", "widgets", "--window", "360x640", "--speed", "20"], out var o, out var error), error);
        // Compared by value as a whole, so options left out here, such as Headless, must keep
        // their defaults.
        Assert.Equal(new LaunchOptions { ProfileDirectory = "/tmp/p", RunSeconds = 2.5, ScriptPath = "s.txt", ScreenshotPath = "a.png", Field = "widgets", WindowSize = (360, 640), Speed = 20 }, o);
    }

    /// <summary>
    /// Reasons are matched as fragments. An option name is not accepted as a value, so --profile
    /// followed by --headless lacks one, while -3 is read as a value and refused as a number.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("--run needs a value", "--run")]
    [InlineData("--profile needs a value", "--profile", "--headless")]
    [InlineData("'soon' is not a number", "--run", "soon")]
    [InlineData("'-3' is not a number", "--run", "-3")]
    [InlineData("unknown field 'moon'", "--field", "moon")]
    [InlineData("'1e308' is more than 1000000 seconds, the longest a run may be", "--run", "1e308")]
    [InlineData("--screenshot needs the window", "--headless", "--run", "1", "--screenshot", "a.png")]
    [InlineData("--headless needs --run SECONDS or --script FILE", "--headless")]
    [InlineData("'0' is not a whole number from 1 to 600", "--speed", "0")]
    [InlineData("'601' is not a whole number", "--speed", "601")]
    [InlineData("'2.5' is not a whole number", "--speed", "2.5")]
    [InlineData("--speed is for the window", "--headless", "--run", "1", "--speed", "10")]
    [InlineData("'720' is not a size", "--window", "720")]
    [InlineData("'720x10' is not a size", "--window", "720x10")]
    [InlineData("'-720x1280' is not a size", "--window", "-720x1280")]
    [InlineData("--window needs the window", "--headless", "--run", "1", "--window", "720x1280")]
    public void Rejects_mistakes_with_a_reason(string reason, params string[] args)
    {
        Assert.False(LaunchOptions.TryParse(args, out _, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void The_longest_run_is_taken()
    {
        // The limit itself is allowed: 1000000 equals MaxSeconds.
        Assert.True(LaunchOptions.TryParse(["--headless", "--run", "1000000"], out var o, out var error), error);
        Assert.Equal(LaunchOptions.MaxSeconds, o.RunSeconds);
    }

    [Fact]
    public void Headless_with_a_script_needs_no_run_time()
    {
        Assert.True(LaunchOptions.TryParse(["--headless", "--script", "s.txt"], out var o, out _));
        Assert.True(o.Headless);
        // Null, not zero, means that no run time was given.
        Assert.Null(o.RunSeconds);
    }
}
