namespace Skipvale.Engine;

/// <summary>
/// The wall clock, for what the game stamps with a date (the times of a save). A front that
/// must be repeatable (a headless run) sets <see cref="source"/> to a clock of its own.
/// </summary>
public static class SystemClock
{
    private static readonly Func<DateTime> s_realClock = static () => DateTime.UtcNow;
    private static Func<DateTime> s_source = s_realClock;

    /// <summary>Gives the current time in UTC; the machine's clock unless replaced. Null restores the machine's clock.</summary>
    public static Func<DateTime>? source
    {
        get => s_source;
        set => s_source = value ?? s_realClock;
    }

    /// <summary>The current time, in UTC.</summary>
    public static DateTime utcNow
    {
        get
        {
            DateTime now = s_source();
            return now.Kind == DateTimeKind.Local ? now.ToUniversalTime() : DateTime.SpecifyKind(now, DateTimeKind.Utc);
        }
    }
}
