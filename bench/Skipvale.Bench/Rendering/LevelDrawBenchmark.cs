using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Skipvale.Desktop.Rendering;
using Skipvale.Engine;

namespace Skipvale.Bench.Rendering;

/// <summary>
/// One frame of a level in the window at 1280×720 with the sun's soft shadows, without vsync: the game
/// frame and the draw, the player standing at the start. Needs a display: run under
/// <c>taskset -c 0-7 xvfb-run -a -s "-screen 0 1280x720x24"</c> for Mesa's software renderer on eight
/// cores. Frames per second = 1 s / the mean; the goal is at least 60.
/// </summary>
[SimpleJob(RunStrategy.Throughput, iterationCount: 15, warmupCount: 3)]
public class LevelDrawBenchmark
{
    private GameWindow? m_window;

    [Params("TestLevelScene")]
    public string scene = "TestLevelScene";

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        m_window = new GameWindow();
        m_window.Open(vsync: false, sound: false);
        Content.Initialize();
        SceneManager.LoadScene(scene);
        for (int i = 0; i < 120; i++) m_window.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => m_window!.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => m_window?.Dispose();
}
