/*
 * Plays a committed input file through the headless program and checks the JSON report it leaves
 * behind. The run gets its own temporary folder for report and data, which Dispose deletes with
 * all its contents. The player's state list is compared with s_route as an ordered subsequence, so
 * other states between the expected ones are allowed, but the run must end on the pole.
 */
using System.Text.Json;
using Skipvale.Desktop.Headless;
using Skipvale.Tests;

namespace Skipvale.Desktop.Tests.TestLevel;

/// <summary>The headless program run of the test level with the committed route file, read back from its report.</summary>
public sealed class TestLevelRouteReportTests : IDisposable
{
    private static readonly string[] s_route =
    [
        "WalkPlayerState", "LedgeHangingPlayerState", "LedgeClimbingPlayerState", "FallPlayerState", "PoleClimbingPlayerState",
    ];

    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-testlevel-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    private static string RouteFile() => RepositoryFiles.Path("tests", "Skipvale.Game.Tests", "TestLevel", "test-level-route.json");

    [Fact]
    public void The_route_s_report_lists_walk_ledge_grab_climb_and_pole_in_order()
    {
        string report = Path.Combine(m_dir, "report.json");
        int code = HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = "TestLevelScene", frames = 360, inputFile = RouteFile(), reportFile = report,
            dataDir = Path.Combine(m_dir, "data"),
        });

        Assert.Equal(0, code);
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement root = document.RootElement;
        Assert.Equal("TestLevelScene", root.GetProperty("scene").GetString());
        Assert.Equal(0, root.GetProperty("log").GetArrayLength());

        JsonElement player = root.GetProperty("player");
        List<string> states = player.GetProperty("states").EnumerateArray().Select(e => e.GetString()!).ToList();
        int next = 0;
        // One pass is enough, as next moves on only when the awaited state turns up. For Walk,
        // Fall, LedgeHanging it goes 1, 1, 2: the early Fall is passed over and a later one is
        // still needed.
        foreach (string state in states)
            if (next < s_route.Length && state == s_route[next]) next++;
        Assert.True(next == s_route.Length, string.Join(" → ", states));
        Assert.Equal("PoleClimbingPlayerState", player.GetProperty("state").GetString());
        Assert.Equal("PoleClimbingPlayerState", states[^1]);
    }
}
