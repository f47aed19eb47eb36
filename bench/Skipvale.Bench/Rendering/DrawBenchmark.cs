using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Skipvale.Desktop.Rendering;
using Skipvale.Engine;

namespace Skipvale.Bench.Rendering;

/// <summary>
/// One frame in the window at 1280×720 without vsync: the engine step, the sun's shadow map and
/// the lit pass over 500 primitives. Needs a display; on a machine without one run it under
/// <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>. Frames per second = 1 s / the mean.
/// </summary>
[SimpleJob(RunStrategy.Throughput, iterationCount: 10, warmupCount: 3)]
public class DrawBenchmark
{
    private GameWindow? m_window;

    [Params(500)]
    public int objects;

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        m_window = new GameWindow();
        m_window.Open(vsync: false, sound: false);
        DrawBenchmarkScene.Build(objects);
        for (int i = 0; i < 30; i++) m_window.Frame(1f / 60f);
        // To look at what is measured: SKIPVALE_BENCH_SHOT=/tmp/bench.png
        string? shot = Environment.GetEnvironmentVariable("SKIPVALE_BENCH_SHOT");
        if (!string.IsNullOrEmpty(shot)) m_window.DrawLast(shot);
    }

    [Benchmark]
    public void Frame() => m_window!.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => m_window?.Dispose();
}
