using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Skipvale.Engine;

namespace Skipvale.Bench.Levels;

/// <summary>One frame of the test level as it ships, nobody touching the controls: the goal is under 0.025 ms.</summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 5, iterationCount: 15)]
public class TestLevelIdleBenchmark
{
    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        Content.Initialize();
        Assets.Clear();
        SceneManager.LoadScene(BusyLevel.sceneName);
        BusyLevel.Warm();
    }

    [Benchmark]
    public void Frame() => FrameLoop.Step(1f / 60f);
}
