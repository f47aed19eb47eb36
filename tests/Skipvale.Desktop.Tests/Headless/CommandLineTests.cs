/*
 * Checks how CommandLine.Parse turns arguments into LaunchOptions, or into null with an error
 * message when they are wrong or contradict each other.
 */
namespace Skipvale.Desktop.Tests.Headless;

public class CommandLineTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        LaunchOptions? o = CommandLine.Parse(
            ["--scene", "A", "--frames", "30", "--input", "i.json", "--report", "r.json", "--screenshot", "s.png",
             "--data-dir", "d", "--record", "rec.json"], out string? error);
        Assert.Null(error);
        Assert.Equal(new LaunchOptions
        {
            scene = "A", frames = 30, inputFile = "i.json", reportFile = "r.json", screenshotFile = "s.png", dataDir = "d",
            recordFile = "rec.json",
        }, o);
        // Recording may be combined with an autopilot route, whereas scripted input and an
        // autopilot exclude each other, as the rejected cases show.
        Assert.Equal(new LaunchOptions { autopilotFile = "route.json", recordFile = "out.json" },
            CommandLine.Parse(["--autopilot", "route.json", "--record", "out.json"], out _));
        // Tested apart from the full list above because --headless and --screenshot are refused
        // together.
        Assert.Equal(new LaunchOptions { headless = true, frames = 5 }, CommandLine.Parse(["--headless", "--frames", "5"], out _));
    }

    /// <summary>
    /// Covers frame counts that are zero or not a number, missing or blank values, an option
    /// standing where a value belongs, an unknown option, and pairs that exclude each other, one of
    /// them in both orders.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--scene")]
    [InlineData("--scene", "--headless")]
    [InlineData("--fly")]
    [InlineData("--data-dir", "")]
    [InlineData("--report", "")]
    [InlineData("--input", " ")]
    [InlineData("--scene", "")]
    [InlineData("--screenshot", "s.png", "--headless")]
    [InlineData("--headless", "--screenshot", "s.png")]
    [InlineData("--record")]
    [InlineData("--autopilot", "")]
    [InlineData("--input", "i.json", "--autopilot", "route.json")]
    public void RejectsBadOptionsWithAMessage(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// An empty argument list is valid and yields the default options, not null.
    /// </summary>
    [Fact]
    public void NoOptionsMeansTheWindowAtTheFirstScene()
    {
        LaunchOptions? o = CommandLine.Parse([], out _);
        Assert.Equal(new LaunchOptions(), o);
    }
}
