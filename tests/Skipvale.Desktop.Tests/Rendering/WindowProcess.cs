/*
 * Runs the desktop program as a child process under xvfb-run and returns its exit code, its output
 * and the screenshot it saved. Run is the way in: it calls RunOnce and repeats it when a failed
 * run's output shows that the virtual display was lost. The path of xvfb-run is looked up on PATH
 * once and is also what the window test attributes check before skipping. A missing xvfb-run or a
 * timeout fails the test here, while the exit code and picture are left to the caller.
 */
using System.Diagnostics;
using Skipvale.Engine;

namespace Skipvale.Desktop.Tests.Rendering;

/// <summary>Starts the built program in a window on a virtual screen and reads back its screenshot.</summary>
internal static class WindowProcess
{
    /// <summary>
    /// The virtual screen is created at this size, and the window tests' fixed pixel positions
    /// depend on it.
    /// </summary>
    public const int width = 1280;
    public const int height = 720;

    public static string? xvfbRun { get; } = Find("xvfb-run");

    /// <summary>
    /// The screenshot is null when the run left no file or the file could not be loaded, whatever
    /// the exit code.
    /// </summary>
    public sealed record Result(int exitCode, string output, Skipvale.Engine.Texture2D? screenshot);

    /// <summary>Runs the program with <paramref name="args"/>; <paramref name="contentRoot"/>, when given, replaces its content folder.</summary>
    public static Result Run(string screenshotPath, string[] args, string? contentRoot = null)
    {
        Assert.True(xvfbRun is not null, "xvfb-run is needed for the window tests (apt-get install -y xvfb libgl1-mesa-dri).");
        Result result = RunOnce(screenshotPath, args, contentRoot);
        // xvfb-run -a picks a free display number without a lock, so a run started at the same moment elsewhere can take it
        // first, or shut it down under us; such a run is tried again.
        for (int retry = 0; retry < 3 && result.exitCode != 0 && LostItsDisplay(result.output); retry++)
            result = RunOnce(screenshotPath, args, contentRoot);
        // After at most four runs the last result is returned even if it failed, so callers must
        // check the exit code.
        return result;
    }

    private static Result RunOnce(string screenshotPath, string[] args, string? contentRoot)
    {
        // A picture left by an earlier try would otherwise be read back as the result of this one.
        if (File.Exists(screenshotPath)) File.Delete(screenshotPath);
        string program = Path.Combine(AppContext.BaseDirectory, "Skipvale.Desktop.dll");
        var start = new ProcessStartInfo(xvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (contentRoot is not null) start.Environment["SKIPVALE_CONTENT"] = contentRoot;
        // Each entry is passed as one argument, so the screen description stays a single value for
        // -s in spite of its spaces.
        foreach (string a in (string[])["-a", "-s", $"-screen 0 {width}x{height}x24", "dotnet", program]) start.ArgumentList.Add(a);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--screenshot");
        start.ArgumentList.Add(screenshotPath);
        using Process process = Process.Start(start)!;
        // Both streams are read while the program runs. A full pipe would block the program, and
        // the wait below would then last until its timeout.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // The program runs as a child of xvfb-run, so killing only the outer process could
            // leave it running.
            process.Kill(entireProcessTree: true);
            Assert.Fail("The windowed program did not finish within three minutes.");
        }
        // Standard error follows all of standard output, so the order of lines does not show their
        // order in time.
        string output = stdout.Result + stderr.Result;
        Skipvale.Engine.Texture2D? picture = null;
        if (File.Exists(screenshotPath))
        {
            picture = new Skipvale.Engine.Texture2D(0, 0);
            if (!picture.LoadImage(File.ReadAllBytes(screenshotPath))) picture = null;
        }
        return new Result(process.ExitCode, output, picture);
    }

    private static bool LostItsDisplay(string output) =>
        output.Contains("Xvfb failed to start", StringComparison.Ordinal)
        || output.Contains("Failed to open display", StringComparison.Ordinal)
        || output.Contains("No display", StringComparison.OrdinalIgnoreCase);

    private static string? Find(string name)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (path is null) return null;
        foreach (string dir in path.Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            // The first match wins, in the order of PATH.
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
