namespace Skipvale.Desktop.Tests.Rendering;

/// <summary>A test that needs a virtual screen: skipped, saying why, where xvfb-run is missing outside CI (in CI it must run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowProcess.xvfbRun is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "xvfb-run is not on PATH: install xvfb and libgl1-mesa-dri to run the window tests.";
    }
}
