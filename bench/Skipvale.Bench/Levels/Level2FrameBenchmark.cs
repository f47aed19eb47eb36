using BenchmarkDotNet.Attributes;
using Skipvale.Engine;

namespace Skipvale.Bench.Levels;

/// <summary>
/// One steady frame of Rimrock Cliffs headless, at the places of <see cref="Level2Play"/>. The headless
/// report's recorders are not there: only the game's own frame is measured. The goal is at most
/// 0.17 ms and no managed allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class Level2FrameBenchmark
{
    [ParamsSource(nameof(Places))]
    public string place = "start";

    public static IEnumerable<string> Places => Level2Play.places;

    private readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "skipvale-bench-level2-" + Guid.NewGuid().ToString("N"));

    [GlobalSetup]
    public void Setup() => Level2Play.To(place, m_dataDir);

    [Benchmark]
    public void Frame() => FrameLoop.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        FrameLoop.Reset();
        if (Directory.Exists(m_dataDir)) Directory.Delete(m_dataDir, true);
    }
}
