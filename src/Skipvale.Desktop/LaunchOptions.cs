namespace Skipvale.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    /// <summary>Scene to start at; null for the first scene of the scene list.</summary>
    public string? scene { get; init; }

    public bool headless { get; init; }

    /// <summary>Stop after this many frames; null to run until the game quits or the window closes.</summary>
    public int? frames { get; init; }

    /// <summary>Scripted input file.</summary>
    public string? inputFile { get; init; }

    /// <summary>Where to write the JSON report when the run ends.</summary>
    public string? reportFile { get; init; }

    /// <summary>With a window: where to save a PNG of the last frame.</summary>
    public string? screenshotFile { get; init; }

    /// <summary>Where saves and preferences live.</summary>
    public string? dataDir { get; init; }

    /// <summary>Where to write the run's input as an input script when the run ends.</summary>
    public string? recordFile { get; init; }

    /// <summary>A route file that the autopilot plays the level by.</summary>
    public string? autopilotFile { get; init; }
}
