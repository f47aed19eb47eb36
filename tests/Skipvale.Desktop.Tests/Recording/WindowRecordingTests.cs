/*
 * Runs a scripted route in a window process that records it, then feeds that recording to the
 * headless runner in this process and compares the two reports.
 */
using Skipvale.Desktop.Headless;
using Skipvale.Desktop.Tests.Headless;
using Skipvale.Desktop.Tests.Rendering;

namespace Skipvale.Desktop.Tests.Recording;

/// <summary>A run recorded in the window replays headless to the window run's report.</summary>
public sealed class WindowRecordingTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-window-record-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    [WindowFact]
    public void A_run_recorded_in_the_window_replays_headless_to_the_same_report()
    {
        string recording = Path.Combine(m_dir, "recorded.json");
        string windowReport = Path.Combine(m_dir, "window.json");
        string route = RecordedRunTests.RepositoryFile("tests", "Skipvale.Game.Tests", "TestLevel", "test-level-route.json");
        WindowProcess.Result result = WindowProcess.Run(Path.Combine(m_dir, "last.png"),
        [
            "--scene", "TestLevelScene", "--frames", "300", "--input", route, "--record", recording, "--report", windowReport,
            "--data-dir", Path.Combine(m_dir, "window-data"),
        ]);
        Assert.True(result.exitCode == 0, $"exit code {result.exitCode}:\n{result.output}");

        // The recording just written is now the input, so the window run must have ended first.
        // Scene and frame count repeat the window run's, as a different length would give a
        // different report. Its own data folder keeps whatever the window run stored out of this
        // one.
        string headlessReport = Path.Combine(m_dir, "headless.json");
        Assert.Equal(0, HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = "TestLevelScene", frames = 300, inputFile = recording, reportFile = headlessReport,
            dataDir = Path.Combine(m_dir, "headless-data"),
        }));

        string window = File.ReadAllText(windowReport);
        // Shows that the route got as far as a pole climb, so the match below is not between two
        // runs where little happened.
        Assert.Contains("PoleClimbingPlayerState", window);
        Assert.Equal(ReportTiming.Without(window), ReportTiming.Without(File.ReadAllText(headlessReport)));
    }
}
