using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Skipvale.Desktop.Tests.Recording;

/// <summary>Ctrl+C (an interrupt) or a termination signal ends a run the ordinary way: its recording and report are written.</summary>
public sealed class StopSignalTests : IDisposable
{
    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-signal-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public async Task A_signal_ends_the_run_and_its_recording_and_report_are_written(string signal)
    {
        string data = Path.Combine(m_dir, "data"), recording = Path.Combine(m_dir, "recorded.json"), report = Path.Combine(m_dir, "report.json");
        // A job started in the background by a shell without job control inherits an ignored interrupt,
        // which the runtime keeps ignoring; the program is started with the signals at their defaults.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in (string[])
                 [
                     "--default-signal=INT,TERM", "dotnet", Path.Combine(AppContext.BaseDirectory, "Skipvale.Desktop.dll"), "--headless", "--scene", "TestLevelScene",
                     "--frames", "100000000", "--record", recording, "--report", report, "--data-dir", data,
                 ])
            start.ArgumentList.Add(a);
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        // The level's first frame makes the data folder; by then the program listens for the signal.
        var waited = Stopwatch.StartNew();
        while (!Directory.Exists(data) && waited.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited) Thread.Sleep(20);
        Thread.Sleep(200);
        Process.Start("kill", ["-" + signal, process.Id.ToString()])!.WaitForExit();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program went on after the signal");
        }

        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{await output}{await errors}");
        Match header = Regex.Match(File.ReadAllText(recording), "a run of (\\d+) frames");
        Assert.True(header.Success, File.ReadAllText(recording));
        int frames = int.Parse(header.Groups[1].Value);
        Assert.True(frames > 0);
        using JsonDocument written = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(frames, written.RootElement.GetProperty("frames").GetInt32());
    }
}
