using IdleAngel.Game.Shell.Automation;

namespace IdleAngel.Game.Tests.Automation;

public class LaunchOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        Assert.True(LaunchOptions.TryParse(
            ["--profile", "/tmp/p", "--run", "2.5", "--script", "s.txt", "--screenshot", "a.png", "--field", "widgets", "--window", "360x640"], out var o, out var error), error);
        Assert.Equal(new LaunchOptions { ProfileDirectory = "/tmp/p", RunSeconds = 2.5, ScriptPath = "s.txt", ScreenshotPath = "a.png", Field = "widgets", WindowSize = (360, 640) }, o);
    }

    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("--run needs a value", "--run")]
    [InlineData("--profile needs a value", "--profile", "--headless")]
    [InlineData("'soon' is not a number", "--run", "soon")]
    [InlineData("'-3' is not a number", "--run", "-3")]
    [InlineData("unknown field 'moon'", "--field", "moon")]
    [InlineData("--screenshot needs the window", "--headless", "--run", "1", "--screenshot", "a.png")]
    [InlineData("--headless needs --run SECONDS or --script FILE", "--headless")]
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
    public void Headless_with_a_script_needs_no_run_time()
    {
        Assert.True(LaunchOptions.TryParse(["--headless", "--script", "s.txt"], out var o, out _));
        Assert.True(o.Headless);
        Assert.Null(o.RunSeconds);
    }
}
