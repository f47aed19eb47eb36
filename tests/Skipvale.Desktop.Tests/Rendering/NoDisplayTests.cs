using Skipvale.Desktop.Tests.Headless;

namespace Skipvale.Desktop.Tests.Rendering;

/// <summary>The window program on a machine without a display: one clear line and status 1, not a crash in the window library.</summary>
public sealed class NoDisplayTests
{
    [Theory]
    [InlineData(null, "No display found (DISPLAY is not set)")]
    [InlineData(":59871", "No display found at DISPLAY ':59871'")]
    public void Without_a_display_the_program_says_how_to_run_and_exits_with_status_1(string? display, string reason)
    {
        ProgramProcess.Result run = ProgramProcess.Run(["--scene", "TinyScene", "--frames", "5"],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, run.exitCode);
        Assert.Equal("", run.stdout);
        string line = Assert.Single(run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(reason, line, StringComparison.Ordinal);
        Assert.Contains("the game window cannot open: run with --headless, or on a virtual screen: xvfb-run -a ", line, StringComparison.Ordinal);
    }
}
