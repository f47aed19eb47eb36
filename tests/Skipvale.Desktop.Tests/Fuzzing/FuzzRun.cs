using System.Text.Json;
using System.Text.RegularExpressions;
using Skipvale.Desktop.Headless;
using Skipvale.Engine;

namespace Skipvale.Desktop.Tests.Fuzzing;

/// <summary>
/// Runs the program's headless run in this process on a content folder and judges it: it must
/// return (within a time limit) with exit status 0 or 1, leave a report that is complete JSON, and
/// log no exception and no stack trace. A refused file is fine; a crash, a hang or a dump is not.
/// </summary>
internal static partial class FuzzRun
{
    /// <summary>Longest a run of a few dozen frames may take before it counts as hanging.</summary>
    public static readonly TimeSpan timeLimit = TimeSpan.FromSeconds(30);

    /// <summary>How a run that does not end is reported.</summary>
    public const string hang = "a hang";

    /// <summary>The frames each run takes: enough for the scripted route's first jump.</summary>
    public const int frames = 75;

    [GeneratedRegex(@"(^|\n)\s*at [\w.`<>\[\]]+[.(]", RegexOptions.CultureInvariant)]
    private static partial Regex StackFrame();

    /// <summary>What went wrong, or null when the run was clean.</summary>
    public static string? Judge(FuzzContent content, string scene, bool scripted)
    {
        string report = Path.Combine(content.folder, "report.json");
        if (File.Exists(report)) File.Delete(report);
        var options = new LaunchOptions
        {
            headless = true, scene = scene, frames = frames, reportFile = report,
            inputFile = scripted ? content.scriptPath : null, dataDir = Path.Combine(content.folder, "data"),
        };
        Debug.echoToConsole = false;
        Content.root = content.root;
        Assets.Clear();

        int exitCode = -1;
        Exception? escaped = null;
        // The program's own thread has a stack of this size; a run that overflows it would end the test host.
        var thread = new Thread(() =>
        {
            try
            {
                exitCode = HeadlessRunner.Run(options);
            }
            catch (Exception e)
            {
                escaped = e;
            }
        }, 8 * 1024 * 1024) { IsBackground = true, Name = "fuzz run" };
        thread.Start();
        if (!thread.Join(timeLimit)) return $"{hang}: no end within {timeLimit.TotalSeconds} s";
        if (escaped is not null) return $"unhandled {escaped.GetType().Name}: {escaped.Message}";
        if (exitCode is not (0 or 1)) return $"exit status {exitCode}";
        foreach (LogEntry entry in Debug.entries)
        {
            if (entry.type == LogType.Exception) return $"exception in the log: {FirstLine(entry.message)}";
            if (StackFrame().IsMatch(entry.message)) return $"stack trace in the log: {FirstLine(entry.message)}";
        }
        if (!File.Exists(report)) return "no report written";
        try
        {
            using JsonDocument parsed = JsonDocument.Parse(File.ReadAllBytes(report));
        }
        catch (JsonException e)
        {
            return $"the report is not complete JSON ({e.Message})";
        }
        return null;
    }

    private static string FirstLine(string message)
    {
        int newline = message.IndexOf('\n', StringComparison.Ordinal);
        return newline < 0 ? message : message[..newline];
    }
}
