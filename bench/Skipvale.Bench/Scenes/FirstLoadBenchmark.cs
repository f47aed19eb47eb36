using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Skipvale.Engine;

namespace Skipvale.Bench.Scenes;

/// <summary>
/// The first load of the test level in a fresh process (each launch is a new process, measured once):
/// what a player waits for after start-up, type loading and compiling included. The goal is under 100 ms.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 8, warmupCount: 0, iterationCount: 1)]
public class FirstLoadBenchmark
{
    [Benchmark]
    public void FirstLoad()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        Content.Initialize();
        SceneManager.LoadScene("TestLevelScene");
        FrameLoop.Step(1f / 60f);
        if (SceneManager.GetActiveScene().name != "TestLevelScene") throw new InvalidOperationException("the test level did not load");
    }
}

/// <summary>Loading the test level again in a process that has loaded it before.</summary>
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class ReloadBenchmark
{
    [GlobalSetup]
    public void Setup()
    {
        Debug.echoToConsole = false;
        Content.Initialize();
    }

    [Benchmark]
    public void Reload()
    {
        FrameLoop.Reset();
        Assets.Clear();
        SceneManager.LoadScene("TestLevelScene");
        FrameLoop.Step(1f / 60f);
    }
}
