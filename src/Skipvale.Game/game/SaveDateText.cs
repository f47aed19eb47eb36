using System.Globalization;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The one text form of the dates in a save: UTC, as the invariant culture's general date and
/// time ("MM/dd/yyyy HH:mm:ss"), without a zone mark. A save written on one machine reads the same
/// on every other, whatever its culture.
/// </summary>
public static class SaveDateText
{
    public const string Pattern = "MM/dd/yyyy HH:mm:ss";

    /// <summary>The text of <paramref name="utc"/> (a local time is turned to UTC first).</summary>
    public static string Format(DateTime utc)
    {
        if (utc.Kind == DateTimeKind.Local) utc = utc.ToUniversalTime();
        return utc.ToString(Pattern, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The UTC date of <paramref name="text"/>: the save form, or else any invariant date text
    /// (ISO 8601 too, read as UTC when it has no zone). Text that is no date reads as the earliest
    /// date, with a warning in the log.
    /// </summary>
    public static DateTime Parse(string? text)
    {
        const DateTimeStyles styles = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;
        if (text is not null)
        {
            if (DateTime.TryParseExact(text, Pattern, CultureInfo.InvariantCulture, styles, out DateTime exact)) return exact;
            if (DateTime.TryParse(text, CultureInfo.InvariantCulture, styles, out DateTime general)) return general;
        }
        Debug.LogWarning($"Save date '{text}' is not a date; the earliest date is used instead.");
        return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
    }
}
