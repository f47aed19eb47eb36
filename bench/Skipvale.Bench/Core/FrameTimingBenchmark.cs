using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Skipvale.Desktop;

namespace Skipvale.Bench.Core;

/// <summary>What the front pays per frame to time it: reading the clock and recording the duration. The goal is a few nanoseconds and 0 B.</summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 10)]
public class FrameTimingBenchmark
{
    private readonly TimingSeries m_series = new();
    private double m_duration;

    [Benchmark]
    public void TimeAFrame()
    {
        long start = FrameTimings.Now();
        m_duration = (m_duration + 0.0173) % 40.0;
        m_series.Record(FrameTimings.Since(start) + m_duration);
    }

    [Benchmark]
    public double Percentiles() => m_series.Percentile(0.5) + m_series.Percentile(0.99);
}
