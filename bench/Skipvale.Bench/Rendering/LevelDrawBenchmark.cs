using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Skipvale.Bench.Levels;
using Skipvale.Desktop.Rendering;

namespace Skipvale.Bench.Rendering;

/// <summary>
/// One frame of a level in the window at 1280×720 with the sun's soft shadows, without vsync, at each
/// of the places drawn (<see cref="LevelPlaces.drawn"/>): the game frame, the shadow map, the sky, the
/// lit pass and the interface. Needs a display: run under
/// <c>taskset -c 0-7 xvfb-run -a -s "-screen 0 1280x720x24"</c> for Mesa's software renderer on eight
/// cores. Frames per second = 1 s / the mean; the goal is at least 60.
/// </summary>
[SimpleJob(RunStrategy.Throughput, iterationCount: 15, warmupCount: 3)]
public class LevelDrawBenchmark
{
    private readonly string m_data = LevelPlaces.NewDataDir();
    private GameWindow? m_window;

    [ParamsSource(typeof(LevelPlaces), nameof(LevelPlaces.drawn))]
    public string place = "TestLevelScene/Standing";

    [GlobalSetup]
    public void Setup()
    {
        m_window = new GameWindow();
        m_window.Open(vsync: false, sound: false);
        LevelPlaces.Reach(place, m_data);
        for (int i = 0; i < 30; i++) m_window.Frame(1f / 60f);
        // To look at what is measured: SKIPVALE_BENCH_SHOT=/tmp/bench writes /tmp/bench-<place>.png for each place.
        string? shot = System.Environment.GetEnvironmentVariable("SKIPVALE_BENCH_SHOT");
        if (!string.IsNullOrEmpty(shot)) m_window.DrawLast($"{shot}-{string.Concat(place.Select(c => char.IsLetterOrDigit(c) ? c : '_'))}.png");
    }

    [Benchmark]
    public void Frame() => m_window!.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        m_window?.Dispose();
        LevelPlaces.Leave(m_data);
    }
}
