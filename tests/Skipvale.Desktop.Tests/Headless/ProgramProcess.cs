using System.Diagnostics;

namespace Skipvale.Desktop.Tests.Headless;

/// <summary>Runs the built program in its own process, without a window unless the caller gives it a display.</summary>
internal static class ProgramProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr)
    {
        public string output => stdout + stderr;
    }

    /// <summary>
    /// Runs the program with <paramref name="args"/>; <paramref name="environment"/> sets variables
    /// (null removes one). Fails the test if it has not ended within <paramref name="limit"/>.
    /// </summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, TimeSpan? limit = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Skipvale.Desktop.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        foreach ((string name, string? value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using Process process = Process.Start(start)!;
        process.StandardInput.Close();
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        TimeSpan wait = limit ?? TimeSpan.FromMinutes(1);
        if (!process.WaitForExit(wait))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The program did not end within {wait.TotalSeconds} s: {string.Join(' ', args)}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}
