using System.Diagnostics;
using Skipvale.Engine;

namespace Skipvale.Desktop.Tests.Rendering;

/// <summary>Starts the built program in a window on a virtual screen and reads back its screenshot.</summary>
internal static class WindowProcess
{
    public const int width = 1280;
    public const int height = 720;

    public static string? xvfbRun { get; } = Find("xvfb-run");

    public sealed record Result(int exitCode, string output, Skipvale.Engine.Texture2D? screenshot);

    public static Result Run(string screenshotPath, params string[] args)
    {
        Assert.True(xvfbRun is not null, "xvfb-run is needed for the window tests (apt-get install -y xvfb libgl1-mesa-dri).");
        string program = Path.Combine(AppContext.BaseDirectory, "Skipvale.Desktop.dll");
        var start = new ProcessStartInfo(xvfbRun!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in (string[])["-a", "-s", $"-screen 0 {width}x{height}x24", "dotnet", program]) start.ArgumentList.Add(a);
        foreach (string a in args) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--screenshot");
        start.ArgumentList.Add(screenshotPath);
        using Process process = Process.Start(start)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The windowed program did not finish within three minutes.");
        }
        string output = stdout.Result + stderr.Result;
        Skipvale.Engine.Texture2D? picture = null;
        if (File.Exists(screenshotPath))
        {
            picture = new Skipvale.Engine.Texture2D(0, 0);
            if (!picture.LoadImage(File.ReadAllBytes(screenshotPath))) picture = null;
        }
        return new Result(process.ExitCode, output, picture);
    }

    private static string? Find(string name)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (path is null) return null;
        foreach (string dir in path.Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
