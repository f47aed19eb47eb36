using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Skipvale.Engine;

namespace Skipvale.Bench.Levels;

/// <summary>
/// One headless frame of a real level in steady play, at each of its places (<see cref="LevelPlaces"/>):
/// the level as the program runs it, with its services, interface, enemies, level objects and the
/// headless report's recorders. The goal is at most 0.17 ms and no managed allocation per frame. The
/// measured frames of a place that plays on are the next 18 s of its run (60 frames an iteration).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 60)]
public class LevelFrameBenchmark
{
    private readonly string m_data = LevelPlaces.NewDataDir();

    [ParamsSource(typeof(LevelPlaces), nameof(LevelPlaces.headless))]
    public string place = "Level1Scene/Standing";

    [GlobalSetup]
    public void Setup() => LevelPlaces.ReachWarm(place, m_data);

    [Benchmark]
    public void Frame() => FrameThreadBytes.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        FrameThreadBytes.Report(place);
        LevelPlaces.Leave(m_data);
    }
}
