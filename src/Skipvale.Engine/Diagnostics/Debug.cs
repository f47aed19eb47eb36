namespace Skipvale.Engine;

public enum LogType
{
    Log,
    Warning,
    Error,
    Exception,
}

public readonly record struct LogEntry(LogType type, string message, int frame);

/// <summary>
/// The debug log. Every line is written to the console; the last <see cref="capacity"/> lines are kept
/// for the run's report, in a ring that costs nothing to add to however long the game runs.
/// </summary>
public static class Debug
{
    /// <summary>How many of the latest lines the log keeps.</summary>
    public const int capacity = 1000;

    private static readonly LogRing s_entries = new(capacity);

    /// <summary>The latest lines logged since the engine started (at most <see cref="capacity"/>), oldest first.</summary>
    public static IReadOnlyList<LogEntry> entries => s_entries;

    /// <summary>How many lines were logged before the oldest one kept, and so are only on the console.</summary>
    public static long droppedCount => s_entries.dropped;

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
            else
            {
                // Written in parts: a line costs no string of its own.
                TextWriter error = Console.Error;
                error.Write(type switch
                {
                    LogType.Warning => "[Warning] ",
                    LogType.Error => "[Error] ",
                    _ => "[Exception] ",
                });
                error.WriteLine(message);
            }
        }
        logged?.Invoke(entry);
    }
}
