namespace Skipvale.Desktop.Tests.Rendering;

/// <summary>A table of tests that need a virtual screen: skipped, saying why, where xvfb-run is missing outside CI (in CI they must run).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowProcess.xvfbRun is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "xvfb-run is not on PATH: install xvfb and libgl1-mesa-dri to run the window tests.";
    }
}
