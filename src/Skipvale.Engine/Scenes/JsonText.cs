using System.Text.Json;
using System.Text.Unicode;

namespace Skipvale.Engine;

/// <summary>
/// Finds strings and member names that parse as JSON but are not text: invalid UTF-8 bytes, or
/// escapes that leave a lone UTF-16 surrogate (<c>"\ud800"</c>). The parser accepts both and only
/// reading such a string throws, so readers check a document once, before they read any string.
/// </summary>
internal static class JsonText
{
    public static readonly JsonReaderOptions readerOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The byte offset of the first string or member name of well-formed JSON that is not valid text, or -1.</summary>
    public static long FindInvalidText(ReadOnlySpan<byte> json)
    {
        // Valid UTF-8 throughout, with no \u escape that could make a surrogate: every string is text.
        if (Utf8.IsValid(json) && json.IndexOf("\\u"u8) < 0) return -1;
        var reader = new Utf8JsonReader(json, readerOptions);
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName)) continue;
            if (!IsText(ref reader)) return reader.TokenStartIndex;
        }
        return -1;
    }

    /// <summary>The current string or member name, or null when it is not valid text.</summary>
    public static string? TryGetString(ref Utf8JsonReader reader) => IsText(ref reader) ? reader.GetString() : null;

    private static bool IsText(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped && !reader.HasValueSequence) return Utf8.IsValid(reader.ValueSpan);
        try
        {
            reader.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Line and column (from 1) of a byte offset.</summary>
    public static (long line, long column) Position(ReadOnlySpan<byte> json, long offset)
    {
        ReadOnlySpan<byte> before = json[..(int)Math.Min(offset, json.Length)];
        int lastNewline = before.LastIndexOf((byte)'\n');
        return (before.Count((byte)'\n') + 1, before.Length - lastNewline);
    }
}
