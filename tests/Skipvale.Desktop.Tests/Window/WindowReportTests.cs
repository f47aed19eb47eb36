/*
 * Plays the same recorded route through the test level twice, first in a window process and then
 * headless inside the test process, and compares the two JSON reports as text. Scene, frame count
 * and input must stay the same in both calls, or the reports differ for reasons unrelated to the
 * window.
 */
using Skipvale.Desktop.Headless;
using Skipvale.Desktop.Tests.Headless;
using Skipvale.Desktop.Tests.Rendering;
using Skipvale.Tests;

namespace Skipvale.Desktop.Tests.Window;

/// <summary>A window run and a headless run of the same scene, frames and input are the same simulation: the same report (but for the frames' timing).</summary>
public sealed class WindowReportTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-window-report-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    private static string RouteFile() => RepositoryFiles.Path("tests", "Skipvale.Game.Tests", "TestLevel", "test-level-route.json");

    [WindowFact]
    public void The_route_gives_the_same_report_in_a_window_as_headless()
    {
        string windowReport = Path.Combine(m_dir, "window.json");
        // The two runs get separate data directories, so nothing the first one saves can influence
        // the second.
        WindowProcess.Result result = WindowProcess.Run(Path.Combine(m_dir, "last.png"),
        [
            "--scene", "TestLevelScene", "--frames", "300", "--input", RouteFile(), "--report", windowReport,
            "--data-dir", Path.Combine(m_dir, "window-data"),
        ]);
        Assert.True(result.exitCode == 0, $"exit code {result.exitCode}:\n{result.output}");

        string headlessReport = Path.Combine(m_dir, "headless.json");
        Assert.Equal(0, HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = "TestLevelScene", frames = 300, inputFile = RouteFile(), reportFile = headlessReport,
            dataDir = Path.Combine(m_dir, "headless-data"),
        }));

        string headless = File.ReadAllText(headlessReport);
        // Two reports of a player who got nowhere would also be equal; this makes sure the route
        // reached the climbing state.
        Assert.Contains("PoleClimbingPlayerState", headless);
        // Timings depend on the machine and the moment, so they are taken out of both reports
        // before comparing.
        Assert.Equal(ReportTiming.Without(headless), ReportTiming.Without(File.ReadAllText(windowReport)));
    }
}
