using System.Numerics;
using Skipvale.Desktop.Autopilot;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Tests.Autopilot;

/// <summary>
/// The test level from the game's content, played in frames of 1/60 s by the autopilot from a route
/// written in the test, with what the player went through noted after every frame.
/// </summary>
internal sealed class PilotRun
{
    public readonly List<string> states = new();
    public readonly List<Vector3> feet = new();

    private PilotRun(Player player, RouteAutopilot pilot)
    {
        this.player = player;
        this.pilot = pilot;
    }

    public Player player { get; }

    public RouteAutopilot pilot { get; }

    public int maxJumpCounter { get; private set; }

    /// <summary>Loads the level and attaches the autopilot with <paramref name="targets"/>, the route's list of targets as JSON.</summary>
    public static PilotRun Start(string targets, string scene = "TestLevelScene")
    {
        foreach (GameObject root in SceneManager.GetActiveScene().GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        Content.Initialize(Content.FindDefaultRoot());
        SceneManager.LoadScene(scene);
        Player player = EngineObject.FindObjectOfType<Player>()!;
        Assert.NotNull(player);
        var pilot = new RouteAutopilot(RouteReader.Parse($$"""{ "targets": {{targets}} }"""));
        var run = new PilotRun(player, pilot);
        player.states.events.onEnter.AddListener(type => run.states.Add(type.Name));
        pilot.Attach();
        return run;
    }

    /// <summary>Runs until the route is done or has given up, at most <paramref name="maxFrames"/> frames; false when it was still under way.</summary>
    public bool UntilDone(int maxFrames)
    {
        for (int i = 0; i < maxFrames && pilot.status is not (AutopilotStatus.Done or AutopilotStatus.Failed); i++) Step();
        return pilot.status is AutopilotStatus.Done or AutopilotStatus.Failed;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    /// <summary>The highest the feet rose above where they stood at the first frame noted.</summary>
    public float rise => feet.Count == 0 ? 0f : feet.Max(f => f.Y) - feet[0].Y;

    public void Step()
    {
        FrameLoop.Step(1f / 60f);
        feet.Add(player.position - Vector3.up * (player.height * 0.5f));
        maxJumpCounter = Math.Max(maxJumpCounter, player.jumpCounter);
    }

    public static string Errors() =>
        string.Join("\n", Debug.entries.Where(e => e.type is LogType.Error or LogType.Exception).Select(e => e.message));
}
