using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Skipvale.Desktop;
using Skipvale.Desktop.Rendering;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Bench.Levels;

/// <summary>
/// One frame of Willow Meadow in the window at 1280×720 without vsync: the game frame, the sun's
/// shadow map, the lit pass and the interface, with the player standing at one of the level's views
/// (the start, the village lane, the hill field, the hilltop). Needs a display; on a machine without
/// one run it under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>, pinned as the goal is measured
/// (<c>taskset -c 0-7</c>). Frames per second = 1 s / the mean; the goal is 60 or more.
/// </summary>
[SimpleJob(RunStrategy.Throughput, iterationCount: 10, warmupCount: 3)]
public class Level1DrawBenchmark
{
    private GameWindow? m_window;
    private string m_data = "";

    [Params("Start", "Village", "Hill", "Hilltop")]
    public string view = "Start";

    [GlobalSetup]
    public void Setup()
    {
        Debug.echoToConsole = false;
        m_data = Path.Combine(Path.GetTempPath(), "skipvale-bench-level1-" + Guid.NewGuid().ToString("N"));
        m_window = new GameWindow();
        m_window.Open(vsync: false, sound: false);
        if (!GameBoot.Start(new LaunchOptions { scene = "Level1Scene", dataDir = m_data }))
            throw new InvalidOperationException("Level1Scene did not load.");
        // Placed once the level has started (the camera sets itself up before its first frame).
        for (int i = 0; i < 70; i++) m_window.Frame(1f / 60f);
        Level1Views.Place(view);
        for (int i = 0; i < 30; i++) m_window.Frame(1f / 60f);
        // To look at what is measured: SKIPVALE_BENCH_SHOT=/tmp/level1.png
        string? shot = Environment.GetEnvironmentVariable("SKIPVALE_BENCH_SHOT");
        if (!string.IsNullOrEmpty(shot)) m_window.DrawLast(shot);
    }

    [Benchmark]
    public void Frame() => m_window!.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        m_window?.Dispose();
        if (Directory.Exists(m_data)) Directory.Delete(m_data, true);
    }
}

/// <summary>Where the level benchmarks stand the player: its start and three views along the way.</summary>
internal static class Level1Views
{
    public static void Place(string view)
    {
        (Vector3 position, float yaw) = view switch
        {
            "Start" => (new Vector3(0f, 1.02f, 0f), 0f),
            "Village" => (new Vector3(0f, 1.02f, 66f), 0f),
            "Hill" => (new Vector3(0f, 1.02f, 150f), 0f),
            "Hilltop" => (new Vector3(0f, 11.02f, 192f), 0f),
            _ => throw new ArgumentOutOfRangeException(nameof(view), view, "no such view"),
        };
        Player player = EngineObject.FindObjectOfType<Player>()!;
        player.SetRespawn(position, Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f));
        player.Respawn();
        EngineObject.FindObjectOfType<PlayerCamera>()!.Reset();
    }
}
