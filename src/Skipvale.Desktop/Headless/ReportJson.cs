using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Skipvale.Desktop.Headless;

/// <summary>
/// Writes report values that the JSON writer would refuse: a number that is not finite (NaN or an
/// infinity) becomes null, and text with a lone UTF-16 surrogate has it replaced by U+FFFD.
/// Numbers are rounded to four decimal places.
/// </summary>
internal static class ReportJson
{
    public static void WriteNumber(Utf8JsonWriter json, string name, double value)
    {
        json.WritePropertyName(name);
        WriteNumberValue(json, value);
    }

    public static void WriteNumberValue(Utf8JsonWriter json, double value)
    {
        if (double.IsFinite(value)) json.WriteNumberValue(Math.Round(value, 4));
        else json.WriteNullValue();
    }

    public static void WriteVector(Utf8JsonWriter json, string name, Vector3 v)
    {
        json.WriteStartArray(name);
        WriteNumberValue(json, v.X);
        WriteNumberValue(json, v.Y);
        WriteNumberValue(json, v.Z);
        json.WriteEndArray();
    }

    public static void WriteString(Utf8JsonWriter json, string name, string? value)
    {
        if (value is null) json.WriteNull(name);
        else json.WriteString(name, Text(value));
    }

    /// <summary><paramref name="text"/> with every lone surrogate replaced, so that it can be written as UTF-8.</summary>
    public static string Text(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
        }
        return text;
    }
}
