namespace Skipvale.Desktop.Tests.Headless;

public class CommandLineTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        LaunchOptions? o = CommandLine.Parse(
            ["--headless", "--scene", "A", "--frames", "30", "--input", "i.json", "--report", "r.json", "--screenshot", "s.png",
             "--data-dir", "d"], out string? error);
        Assert.Null(error);
        Assert.Equal(new LaunchOptions
        {
            headless = true, scene = "A", frames = 30, inputFile = "i.json", reportFile = "r.json", screenshotFile = "s.png",
            dataDir = "d",
        }, o);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--scene")]
    [InlineData("--scene", "--headless")]
    [InlineData("--fly")]
    public void RejectsBadOptionsWithAMessage(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void NoOptionsMeansTheWindowAtTheFirstScene()
    {
        LaunchOptions? o = CommandLine.Parse([], out _);
        Assert.Equal(new LaunchOptions(), o);
    }
}
