/*
 * Checks route files at two levels. RouteReader is given JSON text directly, and its targets,
 * defaults and error messages are compared; then whole headless runs are started with routes that
 * are unusable or cannot finish in time. Those runs are judged from outside, by exit code 1, the
 * text on standard error and the report file left in the temporary folder.
 */
using Skipvale.Desktop.Autopilot;
using Skipvale.Desktop.Headless;

namespace Skipvale.Desktop.Tests.Autopilot;

/// <summary>Route files: what they say, what is refused (naming the target and move), and how a run ends when a route cannot be used or does not finish.</summary>
public sealed class RouteFileTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-route-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    [Fact]
    public void A_route_reads_its_targets_moves_and_conditions_with_their_defaults()
    {
        // The first target gives only a point, so it shows the defaults, while the second sets
        // nearly everything and mixes both ways of writing a move: a bare name and an object.
        Route route = RouteReader.Parse("""
            // comments and trailing commas are allowed
            {
              "scene": "TestLevelScene",
              "targets": [
                { "to": [1, 0, 2] },
                { "name": "jump off", "to": [3, 1, 4], "tolerance": 1.5, "height": 0.25, "land": true, "run": true, "timeout": 90,
                  "wait": { "object": "Lift", "near": [3, 2, 1], "within": 0.3 },
                  "until": "grounded",
                  "moves": ["fullJump", { "move": "glide", "hold": 40 }, { "move": "press", "action": "Player/Spin", "when": { "frames": 12, "state": "Fall" } },
                            { "move": "face", "yaw": 90 }, { "move": "stick", "value": [0, 1], "hold": "landed" },],
                },
              ],
            }
            """);

        Assert.Equal("TestLevelScene", route.scene);
        RouteTarget first = route.targets[0], second = route.targets[1];
        // Number 1 shows that targets count from one. The rest is what a bare target gets: a
        // tolerance of 0.5, no height, a timeout of 1200 frames and no moves.
        Assert.Equal((1, 0.5f, (float?)null, false, false, 1200, 0), (first.number, first.tolerance, first.height, first.land, first.run, first.timeout, first.moves.Count));
        Assert.Equal(("jump off", 1.5f, (float?)0.25f, true, true, 90), (second.name, second.tolerance, second.height, second.land, second.run, second.timeout));
        // Conditions are compared whole, so a part the route did not set would fail the test too.
        Assert.Equal(new RouteCondition { objectName = "Lift", near = new(3, 2, 1), within = 0.3f }, second.wait);
        Assert.Equal(new RouteCondition { grounded = true }, second.until);
        Assert.Equal([MoveKind.FullJump, MoveKind.Glide, MoveKind.Press, MoveKind.Face, MoveKind.Stick], second.moves.Select(m => m.kind));
        // The bare name fullJump brings its own hold, though the route gives none.
        Assert.Equal(HoldKind.Full, second.moves[0].hold);
        // A glide waits for the fall by default; the hold given replaces only the hold.
        Assert.Equal((HoldKind.Frames, 40, true), (second.moves[1].hold, second.moves[1].holdFrames, second.moves[1].when!.falling!.Value));
        Assert.Equal(("Player/Spin", 12, "Fall"), (second.moves[2].action, second.moves[2].when!.frames!.Value, second.moves[2].when!.state));
        Assert.Equal(90f, second.moves[3].yaw);
        // A hold may be a word in place of a frame count, here until landing.
        Assert.Equal((HoldKind.Landed, new System.Numerics.Vector2(0, 1)), (second.moves[4].hold, second.moves[4].stick));
    }

    [Theory]
    [InlineData("[]", "a route is a JSON object")]
    [InlineData("""{ "targets": [] }""", "'targets' must be a list of at least one target")]
    [InlineData("""{ "targets": [{ "to": [1, 2] }] }""", "target 1: 'to' must be a point [x, y, z]")]
    [InlineData("""{ "targets": [{}, { "goto": [1, 2, 3] }] }""", "target 2: a target has no property 'goto'")]
    [InlineData("""{ "targets": [{ "tolerance": 0 }] }""", "target 1: 'tolerance' must be more than 0")]
    [InlineData("""{ "targets": [{ "timeout": 2.5 }] }""", "target 1: 'timeout' must be a whole number of frames")]
    [InlineData("""{ "targets": [{ "moves": ["jump", "hop"] }] }""", "target 1: move 2: there is no move 'hop' (the moves are jump, fullJump")]
    [InlineData("""{ "targets": [{ "moves": [{ "move": "face" }] }] }""", "target 1: move 1: a face move needs either 'yaw' or 'toward'")]
    [InlineData("""{ "targets": [{ "moves": [{ "move": "jump", "yaw": 3 }] }] }""", "'yaw' and 'toward' belong to face moves")]
    [InlineData("""{ "targets": [{ "moves": [{ "move": "press" }] }] }""", "a press move needs the 'action' to press")]
    [InlineData("""{ "targets": [{ "moves": [{ "move": "jump", "hold": "forever" }] }] }""", "'hold' must be a number of frames, \"full\", \"landed\" or \"target\"")]
    [InlineData("""{ "targets": [{ "wait": { "object": "Lift" } }] }""", "target 1: 'wait': 'object' and 'within' need the point 'near'")]
    [InlineData("""{ "targets": [{ "wait": {} }] }""", "'wait' is empty")]
    [InlineData("""{ "targets": [{ "until": "sometime" }] }""", "'until' must be \"grounded\", \"airborne\", \"falling\", \"rising\" or an object")]
    [InlineData("""{ "targets": [{ "to": [1, 1e40, 0] }] }""", "'to' 1e40 is out of range")]
    [InlineData("""{ "targets": [{ "name": "\ud800" }] }""", "target 1: holds a string that is not valid text")]
    [InlineData("""{ "targets": [{ "to": [1, 2, 3] }""", "malformed JSON")]
    public void A_route_that_cannot_be_used_is_refused_naming_where(string json, string expected)
    {
        // The exception type matters as well: malformed JSON must also surface as a
        // FormatException, not as the JSON library's own exception.
        FormatException e = Assert.Throws<FormatException>(() => RouteReader.Parse(json));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Each row holds a label, a route, a frame budget and the text expected on standard error. The
    /// last two rows end differently: with 200 frames the budget runs out while target 2 is under
    /// way, whereas the point 5 up has a timeout of 60 inside a budget of 300, so the autopilot
    /// gives up first.
    /// </summary>
    public static TheoryData<string, string, int, string> Runs => new()
    {
        { "unreadable", """{ "targets": [{ "to": [1, 0] }] }""", 200, "Autopilot: Route '" },
        { "other scene", """{ "scene": "StageScene", "targets": [{ "to": [1, 0, 0] }] }""", 200, "is for the scene 'StageScene', and the run starts at 'TestLevelScene'" },
        { "unknown action", """{ "targets": [{ "moves": [{ "move": "press", "action": "Jmup" }] }] }""", 200, "presses 'Jmup', which is no input action" },
        { "too few frames", """{ "targets": [{ "to": [3, 0, 0] }, { "to": [30, 0, 30] }] }""", 200, "the run ended at target 2 of 2" },
        { "given up", """{ "targets": [{ "to": [0, 5, 10], "height": 0.2, "timeout": 60 }] }""", 300, "gave up at frame" },
    };

    /// <summary>
    /// Runs one row as a headless program run. A bad route must not escape as an exception: it has
    /// to come back as an exit code with the reason on standard error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void A_route_that_cannot_be_used_or_does_not_finish_fails_the_run_and_says_why(string what, string route, int frames, string expected)
    {
        string file = Path.Combine(m_dir, "route.json");
        File.WriteAllText(file, route);
        // Console.Error belongs to the whole process, so the writer is kept here and put back in
        // the finally block, even if the runner throws. The assertions wait until after that.
        TextWriter error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        int code;
        try
        {
            code = HeadlessRunner.Run(new LaunchOptions
            {
                headless = true, scene = "TestLevelScene", frames = frames, autopilotFile = file,
                reportFile = Path.Combine(m_dir, "report.json"), dataDir = Path.Combine(m_dir, "data"),
            });
        }
        finally
        {
            Console.SetError(error);
        }

        // Exactly 1 is required, so a run that ends with another failure code does not pass.
        Assert.True(code == 1, $"{what}: exit code {code}");
        Assert.Contains(expected, captured.ToString());
        // The report is written all the same, to look at what happened.
        Assert.True(File.Exists(Path.Combine(m_dir, "report.json")), what);
    }
}
