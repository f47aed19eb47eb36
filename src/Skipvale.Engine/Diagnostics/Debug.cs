namespace Skipvale.Engine;

public enum LogType
{
    Log,
    Warning,
    Error,
    Exception,
}

public readonly record struct LogEntry(LogType type, string message, int frame);

/// <summary>The debug log. Every line is kept for the run's report and written to the console.</summary>
public static class Debug
{
    private static readonly List<LogEntry> s_entries = new();

    /// <summary>Lines logged since the engine started, oldest first.</summary>
    public static IReadOnlyList<LogEntry> entries => s_entries;

    /// <summary>Whether lines also go to the console (standard error for warnings and errors).</summary>
    public static bool echoToConsole { get; set; } = true;

    /// <summary>Raised for every line, after it is recorded.</summary>
    public static event Action<LogEntry>? logged;

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null");

    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null");

    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null");

    public static void LogException(Exception exception) => Write(LogType.Exception, exception.ToString());

    public static void LogFormat(string format, params object?[] args) =>
        Write(LogType.Log, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    public static void DrawLine(System.Numerics.Vector3 start, System.Numerics.Vector3 end) { }

    public static void DrawRay(System.Numerics.Vector3 start, System.Numerics.Vector3 direction) { }

    internal static void Clear() => s_entries.Clear();

    private static void Write(LogType type, string message)
    {
        var entry = new LogEntry(type, message, Time.frameCount);
        s_entries.Add(entry);
        if (echoToConsole)
        {
            if (type == LogType.Log) Console.Out.WriteLine(message);
            else Console.Error.WriteLine($"[{type}] {message}");
        }
        logged?.Invoke(entry);
    }
}
