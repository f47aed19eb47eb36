using System.Diagnostics;
using System.Text.Json;
using Skipvale.Tests;

namespace Skipvale.Desktop.Tests.Headless;

/// <summary>The published program carries its content and runs from wherever it was published to.</summary>
public sealed class PublishTests : IDisposable
{
#if DEBUG
    private const string k_configuration = "Debug";
#else
    private const string k_configuration = "Release";
#endif

    private readonly string m_dir = Directory.CreateTempSubdirectory("skipvale-publish-").FullName;

    public void Dispose() => Directory.Delete(m_dir, true);

    private static string Project() => RepositoryFiles.Path("src", "Skipvale.Desktop", "Skipvale.Desktop.csproj");

    private (int code, string output) Run(string workingDirectory, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        start.Environment.Remove("SKIPVALE_CONTENT");
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"dotnet {string.Join(' ', args)} did not finish within three minutes.");
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    [Fact]
    public void A_published_program_finds_its_content_beside_it_and_runs_a_headless_frame()
    {
        string published = Path.Combine(m_dir, "published");
        // The test run has just built the program: publishing lays out what that build made, as the plain
        // program (the one compiled ahead of time would need a build of its own).
        (int code, string output) = Run(m_dir, "publish", Project(), "-c", k_configuration, "--no-build", "-p:FastStart=false", "-o", published);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(published, "content", "scenes", "scenes.json")), output);

        string report = Path.Combine(m_dir, "report.json");
        string elsewhere = Directory.CreateDirectory(Path.Combine(m_dir, "elsewhere")).FullName;
        (code, output) = Run(elsewhere, Path.Combine(published, "Skipvale.Desktop.dll"), "--headless", "--scene", "TestLevelScene",
            "--frames", "1", "--report", report, "--data-dir", Path.Combine(m_dir, "data"));
        Assert.True(code == 0, output);

        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(report));
        JsonElement root = document.RootElement;
        Assert.Equal("TestLevelScene", root.GetProperty("scene").GetString());
        Assert.Equal(1, root.GetProperty("frames").GetInt32());
        Assert.Equal("IdlePlayerState", root.GetProperty("player").GetProperty("state").GetString());
        Assert.DoesNotContain(root.GetProperty("log").EnumerateArray(), line => line.GetString()!.StartsWith("[Error]", StringComparison.Ordinal));
    }
}
