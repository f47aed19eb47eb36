using System.Diagnostics;
using System.Text.Json;

namespace Skipvale.Desktop.Tests.Rendering;

/// <summary>Watches the memory map of a headless run of the program for the graphics libraries.</summary>
public sealed class NativeLibraryTests : IDisposable
{
    // Long enough (about a second on a fast machine) for many reads of the map while the frames run.
    private const int Frames = 60000;

    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-native-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    [Fact]
    public async Task AHeadlessRunOfTheShowcaseNeverLoadsTheGraphicsLibrary()
    {
        if (!OperatingSystem.IsLinux()) return;
        string report = Path.Combine(m_dir, "report.json");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in (string[])[Path.Combine(AppContext.BaseDirectory, "Skipvale.Desktop.dll"), "--headless", "--scene", "ShowcaseScene",
                     "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--report", report,
                     "--data-dir", Path.Combine(m_dir, "data")])
            start.ArgumentList.Add(a);

        using Process process = Process.Start(start)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        string maps = $"/proc/{process.Id}/maps";
        var deadline = Stopwatch.StartNew();
        int readsWhileRunning = 0;
        string? graphics = null;
        while (!process.HasExited && deadline.Elapsed < TimeSpan.FromMinutes(2))
        {
            string text;
            try
            {
                text = File.ReadAllText(maps);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue; // the process ended between the check and the read
            }
            graphics ??= text.Split('\n').FirstOrDefault(line =>
                line.Contains("libraylib", StringComparison.OrdinalIgnoreCase) || line.Contains("libGL", StringComparison.Ordinal));
            // Past start-up: the runtime, the game code and the scene reader are mapped, so the frames are about to run or running.
            if (text.Contains("libcoreclr", StringComparison.Ordinal) && text.Contains("Skipvale.Game.dll", StringComparison.Ordinal) &&
                text.Contains("System.Text.Json.dll", StringComparison.Ordinal)) readsWhileRunning++;
            await Task.Delay(2);
        }
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The headless run did not finish within two minutes.");
        }
        await process.WaitForExitAsync();
        string output = await stdout + await stderr;

        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{output}");
        Assert.Null(graphics);
        Assert.True(readsWhileRunning >= 10, $"only {readsWhileRunning} reads of the memory map after start-up");
        using JsonDocument run = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(Frames, run.RootElement.GetProperty("frames").GetInt32());
    }
}
