using System.Globalization;
using System.Text;

namespace Skipvale.Engine;

/// <summary>Makes text from outside the game (a remote document, an address) safe to put in a log line.</summary>
public static class LogText
{
    /// <summary>How many characters of outside text a log line shows at most.</summary>
    public const int defaultLength = 200;

    /// <summary>
    /// The text in double quotes, with quotes, backslashes, control characters and anything outside
    /// printable ASCII written as escapes (\", \\, \n, \u00e9), cut to <paramref name="maxLength"/>
    /// characters with a note of how many were left out. Null reads as null, unquoted.
    /// </summary>
    public static string Quote(string? text, int maxLength = defaultLength)
    {
        if (text is null) return "null";
        maxLength = Math.Max(1, maxLength);
        var sb = new StringBuilder(Math.Min(text.Length, maxLength) + 16);
        sb.Append('"');
        int shown = Math.Min(text.Length, maxLength);
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c >= 0x20 && c < 0x7f) sb.Append(c);
                    else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        sb.Append('"');
        if (text.Length > shown) sb.Append(CultureInfo.InvariantCulture, $"… ({text.Length - shown} more characters)");
        return sb.ToString();
    }
}
