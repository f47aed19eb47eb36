using System.Diagnostics;

namespace Skipvale.Desktop;

/// <summary>
/// How long frames take, as the front measures them around the game: the update (one game frame of
/// the engine) and the draw (the scene, the interface and the swap). Only the front reads the clock;
/// the game never sees these numbers, so they change nothing it does.
/// </summary>
internal static class FrameTimings
{
    public static TimingSeries update { get; } = new();

    public static TimingSeries draw { get; } = new();

    /// <summary>Milliseconds the run's starting scene took to load, or 0 before it loaded.</summary>
    public static double load { get; set; }

    /// <summary>Milliseconds from the process's start to the end of the run's first frame (drawn, in a window), or 0 before it.</summary>
    public static double firstFrame { get; private set; }

    public static void Reset()
    {
        update.Clear();
        draw.Clear();
        load = 0;
        firstFrame = 0;
    }

    /// <summary>Notes the end of a frame: the first one tells how long the program took to show something.</summary>
    public static void FrameDone()
    {
        if (firstFrame > 0) return;
        using Process self = Process.GetCurrentProcess();
        firstFrame = Math.Max(0.001, (DateTime.Now - self.StartTime).TotalMilliseconds);
    }

    /// <summary>A moment to measure from, in <see cref="Stopwatch"/> ticks.</summary>
    public static long Now() => Stopwatch.GetTimestamp();

    /// <summary>Milliseconds from <paramref name="start"/> (ticks of <see cref="Now"/>) to now.</summary>
    public static double Since(long start) => Stopwatch.GetElapsedTime(start).TotalMilliseconds;
}

/// <summary>
/// Durations in milliseconds, counted into a histogram of fixed bins (a microsecond wide up to 10 ms,
/// a tenth of a millisecond up to 1 s, one bin beyond), so that recording costs no memory however
/// long the game runs; percentiles are read to the width of their bin, the maximum exactly.
/// </summary>
internal sealed class TimingSeries
{
    private const int k_fineBins = 10_000;
    private const double k_fineWidth = 0.001;
    private const int k_coarseBins = 9_900;
    private const double k_coarseWidth = 0.1;
    private const double k_fineEnd = k_fineBins * k_fineWidth;

    private readonly int[] m_bins = new int[k_fineBins + k_coarseBins + 1];
    // The latest durations, for a reading that follows what happens now.
    private readonly double[] m_recent = new double[60];
    private int m_recentNext;

    public long count { get; private set; }

    public double max { get; private set; }

    public double last { get; private set; }

    public void Record(double milliseconds)
    {
        if (!(milliseconds >= 0)) milliseconds = 0;
        m_bins[Bin(milliseconds)]++;
        count++;
        if (milliseconds > max) max = milliseconds;
        last = milliseconds;
        m_recent[m_recentNext] = milliseconds;
        m_recentNext = (m_recentNext + 1) % m_recent.Length;
    }

    /// <summary>The mean of the latest (up to 60) durations, or 0.</summary>
    public double recentMean
    {
        get
        {
            int n = (int)Math.Min(count, m_recent.Length);
            if (n == 0) return 0;
            double sum = 0;
            for (int i = 0; i < n; i++) sum += m_recent[i];
            return sum / n;
        }
    }

    /// <summary>The duration that <paramref name="fraction"/> of all recorded ones do not exceed (the middle of its bin; the maximum for the last one), or 0.</summary>
    public double Percentile(double fraction)
    {
        if (count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(Math.Clamp(fraction, 0, 1) * count));
        long seen = 0;
        for (int i = 0; i < m_bins.Length; i++)
        {
            seen += m_bins[i];
            if (seen >= rank) return Math.Min(Middle(i), max);
        }
        return max;
    }

    public void Clear()
    {
        Array.Clear(m_bins);
        Array.Clear(m_recent);
        m_recentNext = 0;
        count = 0;
        max = 0;
        last = 0;
    }

    private static int Bin(double ms)
    {
        if (ms < k_fineEnd) return (int)(ms / k_fineWidth);
        int coarse = (int)((ms - k_fineEnd) / k_coarseWidth);
        return k_fineBins + Math.Min(coarse, k_coarseBins);
    }

    private double Middle(int bin)
    {
        if (bin < k_fineBins) return (bin + 0.5) * k_fineWidth;
        if (bin < k_fineBins + k_coarseBins) return k_fineEnd + (bin - k_fineBins + 0.5) * k_coarseWidth;
        return max;
    }
}
