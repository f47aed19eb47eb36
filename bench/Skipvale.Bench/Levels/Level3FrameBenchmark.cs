using BenchmarkDotNet.Attributes;
using Skipvale.Engine;

namespace Skipvale.Bench.Levels;

/// <summary>
/// One headless frame of the sky fortress in steady play, with the player standing at the start, in
/// the lower ward and in the upper keep while the whole level moves on around it. The goal is
/// 0.17 ms and no managed allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class Level3FrameBenchmark
{
    [Params("Gatehouse", "Lower Ward", "Upper Keep")]
    public string place = "Gatehouse";

    private readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "skipvale-bench-level3-" + Guid.NewGuid().ToString("N"));

    [GlobalSetup]
    public void Setup() => Level3Play.To(place, m_dataDir);

    [Benchmark]
    public void Frame() => FrameLoop.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        FrameLoop.Reset();
        if (Directory.Exists(m_dataDir)) Directory.Delete(m_dataDir, true);
    }
}
