using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Skipvale.Desktop.Rendering;
using Skipvale.Engine;

namespace Skipvale.Bench.Levels;

/// <summary>
/// One frame of the sky fortress in the window at 1280×720 without vsync, in steady play at the
/// places of <see cref="Level3FrameBenchmark"/>: the engine step, the sun's shadow map, the sky,
/// the lit pass and the interface. Needs a display; on a machine without one run it under
/// <c>xvfb-run -a -s "-screen 0 1280x720x24"</c> (on the software renderer, pinned with
/// <c>taskset -c 0-7</c>). Frames per second = 1 s / the mean.
/// </summary>
[SimpleJob(RunStrategy.Throughput, iterationCount: 10, warmupCount: 3)]
public class Level3DrawBenchmark
{
    [Params("Gatehouse", "Lower Ward", "Upper Keep")]
    public string place = "Gatehouse";

    private readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "skipvale-bench-level3-draw-" + Guid.NewGuid().ToString("N"));
    private GameWindow? m_window;

    [GlobalSetup]
    public void Setup()
    {
        m_window = new GameWindow();
        m_window.Open(vsync: false, sound: false);
        Level3Play.To(place, m_dataDir);
        for (int i = 0; i < 30; i++) m_window.Frame(1f / 60f);
        // To look at what is measured: SKIPVALE_BENCH_SHOT=/tmp/bench.png
        string? shot = Environment.GetEnvironmentVariable("SKIPVALE_BENCH_SHOT");
        if (!string.IsNullOrEmpty(shot)) m_window.DrawLast(shot);
    }

    [Benchmark]
    public void Frame() => m_window!.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        m_window?.Dispose();
        FrameLoop.Reset();
        if (Directory.Exists(m_dataDir)) Directory.Delete(m_dataDir, true);
    }
}
