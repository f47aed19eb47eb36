using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Bench.Levels;

/// <summary>
/// Ten minutes of play (36,000 frames) of the busy test level at scale 10 with busy input, per
/// operation. The goal is 0 B allocated per frame ("Allocated" is per frame) and no garbage
/// collection at all: the Gen0 column stays empty. Each run also prints the bytes allocated and the
/// collections counted over its ten minutes, and where the player ended up.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3, invocationCount: 1)]
public class BusyLevelSoakBenchmark
{
    private const int k_frames = 36_000;

    [GlobalSetup]
    public void Setup()
    {
        BusyLevel.Build(10, busyInput: true);
        BusyLevel.Warm();
    }

    [Benchmark(OperationsPerInvoke = k_frames)]
    public void TenMinutes()
    {
        int collections = GC.CollectionCount(0);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < k_frames; i++) FrameLoop.Step(1f / 60f);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        collections = GC.CollectionCount(0) - collections;
        Player? player = EngineObject.FindObjectOfType<Player>();
        Console.WriteLine($"// soak: {allocated} B over {k_frames} frames ({(double)allocated / k_frames:0.###} B/frame), " +
                          $"{collections} collections, player at {player?.transform.position} in {player?.states.current?.GetType().Name}, " +
                          $"log {Debug.entries.Count} lines");
    }
}
