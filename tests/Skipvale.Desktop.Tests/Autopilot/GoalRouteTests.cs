/*
 * Plays the committed route through HeadlessRunner and judges each run by its exit code and the
 * JSON report it writes. One test records the piloted run and plays the recording back as plain
 * input, and the other moves and turns the player in a copied scene before starting the same
 * route. The tests share Run, a temporary folder per test instance, and the static Content.root,
 * which must be put back afterwards.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Skipvale.Desktop.Headless;
using Skipvale.Desktop.Tests.Headless;
using Skipvale.Desktop.Tests.Recording;
using Skipvale.Desktop.Tests.Rendering;
using Skipvale.Desktop.Tests.Stage;
using Skipvale.Engine;

namespace Skipvale.Desktop.Tests.Autopilot;

/// <summary>
/// The committed route of the test level, played by the autopilot: it reaches the goal past the
/// checkpoint, its recording replays the same run without the autopilot, and being closed-loop it
/// still gets there from other starts and headings of the player.
/// </summary>
public sealed class GoalRouteTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-autopilot-").FullName;

    public void Dispose()
    {
        // Content.root is static, so a test that pointed it at its own folder must not leave it
        // there once that folder is deleted.
        Content.root = Content.FindDefaultRoot();
        Directory.Delete(m_dir, true);
    }

    private static string RouteFile => RecordedRunTests.RepositoryFile("tests", "Skipvale.Desktop.Tests", "Autopilot", "test-level-goal-route.json");

    [Fact]
    public void The_route_finishes_the_level_and_its_recording_replays_the_run_without_the_autopilot()
    {
        string recording = Path.Combine(m_dir, "finish.json");
        string piloted = Run(new LaunchOptions { autopilotFile = RouteFile, recordFile = recording }, "piloted");
        // This run must come second, as its input is the file the first one writes. It gets no
        // autopilot file, so the recording alone has to carry the player to the goal.
        string replayed = Run(new LaunchOptions { inputFile = recording }, "replayed");

        // Timing is left out because it differs between two runs that are otherwise the same.
        Assert.Equal(ReportTiming.Without(piloted), ReportTiming.Without(replayed));
        using JsonDocument report = JsonDocument.Parse(piloted);
        JsonElement level = report.RootElement.GetProperty("level");
        Assert.True(level.GetProperty("finished").GetBoolean(), piloted);
        Assert.Equal(2, level.GetProperty("coins").GetInt32());
        Assert.Equal(3, level.GetProperty("retries").GetInt32());
        // The run starts in TestLevelScene, so ending in the menu shows that finishing also led
        // out of the level.
        Assert.Equal("LevelMenuScene", report.RootElement.GetProperty("scene").GetString());
        // An ordinary script: actions only, none of them the autopilot's.
        Assert.All(InputScript.Load(recording).entries, e => Assert.StartsWith("Player/", e.action));
    }

    public static TheoryData<float, float, float> Starts => new()
    {
        { 0f, 0f, 0f },
        { -1.5f, 1f, 90f },
        { 1f, -2f, 180f },
        { 2f, 2f, 270f },
        { -1f, -1.5f, 45f },
        { 0.5f, 3f, 200f },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void From_other_starts_and_headings_the_route_still_reaches_the_goal(float x, float z, float yaw)
    {
        var content = new TestContentFolder(Path.Combine(m_dir, "content"));
        content.AddScene("TestLevelScene", new SceneCopy("TestLevelScene")
            .Place("Player", new JsonArray(x, 1.02f, z)).Turn("Player", new JsonArray(0, yaw, 0)).json);
        // The menu scene is needed beside the level, because a finished run goes on to it.
        content.AddScene("LevelMenuScene", File.ReadAllText(Path.Combine(Content.FindDefaultRoot(), "scenes", "LevelMenuScene.json")));
        Content.root = content.root;

        using JsonDocument report = JsonDocument.Parse(Run(new LaunchOptions { autopilotFile = RouteFile }, "start"));
        Assert.True(report.RootElement.GetProperty("level").GetProperty("finished").GetBoolean(), report.RootElement.ToString());
    }

    /// <summary>
    /// Runs the test level for at most 900 frames and returns its report as text. The name keeps
    /// the report and data folder of one run apart from those of another in the same test.
    /// </summary>
    private string Run(LaunchOptions options, string name)
    {
        string report = Path.Combine(m_dir, name + "-report.json");
        int code = HeadlessRunner.Run(options with
        {
            headless = true, scene = "TestLevelScene", frames = 900, reportFile = report, dataDir = Path.Combine(m_dir, name + "-data"),
        });
        // On a failed run the report itself becomes the message, if there is one.
        Assert.True(code == 0, File.Exists(report) ? File.ReadAllText(report) : "no report");
        return File.ReadAllText(report);
    }
}
