/*
 * Checks the timing and log sections of the run report. TimingSeries is first tested alone with
 * known durations; then a headless run is made and its JSON read back. The log test calls
 * RunReport.Write itself after a run, since it has to add log lines between the two. The runs
 * share the static Debug log, so that test counts the entries already there.
 */
using System.Text.Json;
using Skipvale.Desktop.Headless;
using Skipvale.Engine;

namespace Skipvale.Desktop.Tests.Headless;

/// <summary>The run report tells how long the run's frames took: the median, the 99th percentile and the longest, in milliseconds.</summary>
public sealed class FrameTimingTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test, so each has its own folder, and Dispose deletes it
    /// with all it holds.
    /// </summary>
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-timing-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    /// <summary>
    /// Percentiles are approximate: the median of 1 to 100 is expected as 50.05, while the maximum
    /// is exact. With 990 short frames in 1000 the 99th percentile is still short; with 985 it is
    /// 16. In the last row -1 and NaN must rank below 0.25 for that to be the middle of five.
    /// </summary>
    public static TheoryData<double[], double, double, double> Series => new()
    {
        // Durations, then the median, the 99th percentile and the longest they give.
        { [], 0, 0, 0 },
        { [0.0405], 0.0405, 0.0405, 0.0405 },
        { Enumerable.Range(1, 100).Select(i => (double)i).ToArray(), 50.05, 99.05, 100 },
        { Enumerable.Range(0, 1000).Select(i => i < 990 ? 0.02 : 16.0).ToArray(), 0.0205, 0.0205, 16 },
        { Enumerable.Range(0, 1000).Select(i => i < 985 ? 0.02 : 16.0).ToArray(), 0.0205, 16, 16 },
        { [3.0, 0.25, 2500.0, -1.0, double.NaN], 0.25, 2500, 2500 },
    };

    [Theory]
    [MemberData(nameof(Series))]
    public void Percentiles_come_from_every_duration_recorded(double[] durations, double p50, double p99, double max)
    {
        var series = new TimingSeries();
        foreach (double d in durations) series.Record(d);
        // Negative and NaN durations are counted too.
        Assert.Equal(durations.Length, series.count);
        Assert.Equal(p50, series.Percentile(0.5), 3);
        Assert.Equal(p99, series.Percentile(0.99), 3);
        Assert.Equal(max, series.max, 6);
    }

    [Fact]
    public void A_headless_run_reports_the_time_of_each_update_and_draws_nothing()
    {
        string report = Path.Combine(m_dir, "report.json");
        Assert.Equal(0, HeadlessRunner.Run(new LaunchOptions
        {
            headless = true, scene = "TestLevelScene", frames = 240, reportFile = report, dataDir = Path.Combine(m_dir, "data"),
        }));
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement timing = document.RootElement.GetProperty("timing");
        JsonElement update = timing.GetProperty("update");
        // One update is timed for each frame asked for.
        Assert.Equal(240, update.GetProperty("frames").GetInt32());
        double median = update.GetProperty("p50").GetDouble(), p99 = update.GetProperty("p99").GetDouble(), max = update.GetProperty("max").GetDouble();
        Assert.True(median > 0 && median <= p99 && p99 <= max, $"p50 {median}, p99 {p99}, max {max}");
        JsonElement draw = timing.GetProperty("draw");
        // The draw section is present even without a window, with zeros in it.
        Assert.Equal(0, draw.GetProperty("frames").GetInt32());
        Assert.Equal(0, draw.GetProperty("max").GetDouble());
    }

    [Fact]
    public void A_log_longer_than_it_keeps_is_reported_with_its_last_lines_and_how_many_went()
    {
        string report = Path.Combine(m_dir, "report.json");
        // Starts the log afresh and gives the report a finished run to describe.
        Assert.Equal(0, HeadlessRunner.Run(new LaunchOptions { headless = true, scene = "TinyScene", frames = 1, dataDir = Path.Combine(m_dir, "data") }));
        bool echo = Debug.echoToConsole;
        Debug.echoToConsole = false;
        // The run's own lines are the oldest, so they are the first pushed out by the loop below.
        int before = Debug.entries.Count;
        // Writes 250 lines more than fit, numbered from 0, so the last is capacity + 249.
        for (int i = 0; i < Debug.capacity + 250; i++) Debug.Log($"line {i}");
        Debug.echoToConsole = echo;
        RunReport.Write(report, "TinyScene", 1);

        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement log = document.RootElement.GetProperty("log");
        Assert.Equal(Debug.capacity, log.GetArrayLength());
        Assert.Equal($"line {Debug.capacity + 249}", log[Debug.capacity - 1].GetString());
        // In all, before + capacity + 250 lines were logged and capacity were kept. With 3 lines
        // beforehand, 253 are reported as dropped.
        Assert.Equal(250 + before, document.RootElement.GetProperty("logDropped").GetInt64());
    }
}
