using System.Diagnostics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Skipvale.Bench.Scenes;

/// <summary>
/// The published program started afresh for each operation, on the test level: headless for one frame,
/// or (with a display, as under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c>) in its window until the
/// first frame is drawn. The time measured is the whole process, launch to exit; each run also prints
/// what its report says: the scene's load and the time from launch to the first frame. Two ways of
/// publishing: <c>-p:FastStart=false</c> (plain, compiled as it runs) and <c>-p:FastStart=true</c> (compiled
/// ahead of time, what <c>dotnet publish -c Release</c> makes by default). The
/// goals are a first load under 100 ms and a first drawn frame within 1.5 s of launch.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 10, invocationCount: 1)]
public class StartupBenchmark
{
    [Params("plain", "fast")]
    public string publish = "plain";

    [Params(false, true)]
    public bool window;

    private string m_dir = "";
    private string m_program = "";

    [GlobalSetup]
    public void Setup()
    {
        m_dir = Path.Combine(Path.GetTempPath(), "skipvale-bench-start-" + Guid.NewGuid().ToString("N"));
        string output = Path.Combine(m_dir, "program");
        string[] extra = publish == "fast" ? ["-p:FastStart=true"] : ["-p:FastStart=false"];
        Run("dotnet", ["publish", Project(), "-c", "Release", "-o", output, .. extra], TimeSpan.FromMinutes(5));
        m_program = Path.Combine(output, "Skipvale.Desktop");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(m_dir, true);

    [Benchmark]
    public void Start()
    {
        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("the window runs need a display: run the benchmark under xvfb-run");
        string report = Path.Combine(m_dir, "report.json");
        string[] args = ["--scene", "TestLevelScene", "--frames", "1", "--report", report, "--data-dir", Path.Combine(m_dir, "data")];
        Run(m_program, window ? args : ["--headless", .. args], TimeSpan.FromMinutes(1));
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement timing = document.RootElement.GetProperty("timing");
        Console.WriteLine($"// start ({publish}, {(window ? "window" : "headless")}): load {timing.GetProperty("load").GetDouble():0.0} ms, " +
                          $"first frame {timing.GetProperty("firstFrame").GetDouble():0} ms after launch");
    }

    private static void Run(string program, string[] args, TimeSpan limit)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed ({process.ExitCode}): {output.Result}{errors.Result}");
    }

    private static string Project()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Skipvale.sln")))
                return Path.Combine(dir.FullName, "src", "Skipvale.Desktop", "Skipvale.Desktop.csproj");
        throw new DirectoryNotFoundException("No Skipvale.sln above " + AppContext.BaseDirectory);
    }
}
