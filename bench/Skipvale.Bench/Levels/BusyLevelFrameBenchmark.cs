using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Skipvale.Engine;

namespace Skipvale.Bench.Levels;

/// <summary>
/// One steady frame of the busy test level (<see cref="BusyLevel"/>) with busy input, at 1, 10 and 100
/// times its objects. At 10 the goal is at most 0.17 ms and no allocation per frame; each tenfold
/// step may cost at most ten times as much.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 5, iterationCount: 15)]
public class BusyLevelFrameBenchmark
{
    [Params(1, 10, 100)]
    public int scale;

    [GlobalSetup]
    public void Setup()
    {
        BusyLevel.Build(scale, busyInput: true);
        // Past the start (the crates settled, the routes under way) and the frame's code fully compiled.
        BusyLevel.Warm();
    }

    [Benchmark]
    public void Frame() => FrameLoop.Step(1f / 60f);
}
