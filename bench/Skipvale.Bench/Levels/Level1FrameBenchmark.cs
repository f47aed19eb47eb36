using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Skipvale.Desktop;
using Skipvale.Engine;

namespace Skipvale.Bench.Levels;

/// <summary>
/// One headless frame of Willow Meadow in steady play, the level loaded from the content with its
/// services, interface, enemies on their routes and every coin turning: <c>Standing</c> is the player
/// standing at the start; the other cases play the level's committed finishing script from a point on
/// the way (the meadow's crates, the swim under the footbridge, the village and its carried crate, the
/// ravine and the hill), each measured frame the next frame of that run. The goal is 0.17 ms and no
/// managed allocation per frame.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 60)]
public class Level1FrameBenchmark
{
    private string m_data = "";

    // Frames of the finishing run at which each case starts: the 18 s it measures stay inside the level.
    [Params("Standing", "Meadow", "River", "Village", "Hill")]
    public string part = "Standing";

    [GlobalSetup]
    public void Setup()
    {
        Debug.echoToConsole = false;
        m_data = Path.Combine(Path.GetTempPath(), "skipvale-bench-level1-" + Guid.NewGuid().ToString("N"));
        if (!GameBoot.Start(new LaunchOptions { headless = true, scene = "Level1Scene", dataDir = m_data }))
            throw new InvalidOperationException("Level1Scene did not load.");
        int start = part switch
        {
            "Standing" => 120,
            "Meadow" => 240,
            "River" => 1300,
            "Village" => 2400,
            "Hill" => 3600,
            _ => throw new ArgumentOutOfRangeException(nameof(part), part, "no such part"),
        };
        if (part != "Standing") InputSystem.script = InputScript.Load(FinishScript());
        while (Time.frameCount < start) FrameLoop.Step(1f / 60f);
    }

    [Benchmark]
    public void Frame() => FrameLoop.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        InputSystem.script = null;
        if (Directory.Exists(m_data)) Directory.Delete(m_data, true);
    }

    private static string FinishScript()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skipvale.sln")))
                return Path.Combine(dir.FullName, "tests", "Skipvale.Desktop.Tests", "Levels", "level1-finish.json");
        throw new DirectoryNotFoundException("No Skipvale.sln above " + AppContext.BaseDirectory);
    }
}
