using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Skipvale.Engine;

namespace Skipvale.Desktop.Recording;

/// <summary>
/// Writes recorded input as an input script, one entry per line, numbers in their shortest form that
/// reads back to the same value. The file is written whole to a temporary file and renamed into
/// place; a path that is a device or a pipe (<c>/dev/stdout</c>) is written to as it is.
/// </summary>
internal static class RecordingFile
{
    /// <summary>The script's text; its first line says how to replay it: the scene the run started at and its frames.</summary>
    public static string ToJson(IReadOnlyList<RecordedInput> entries, string scene, int frames)
    {
        var text = new StringBuilder();
        string name = scene.ReplaceLineEndings(" ");
        string count = frames.ToString(CultureInfo.InvariantCulture);
        text.Append("// Input recorded in a run of ").Append(count).Append(" frames that started at ").Append(name)
            .Append("; replay it with --scene ").Append(name).Append(" --frames ").Append(count).Append(" --input FILE.\n");
        text.Append('[');
        for (int i = 0; i < entries.Count; i++)
        {
            RecordedInput entry = entries[i];
            text.Append(i == 0 ? "\n  " : ",\n  ");
            text.Append("{\"frame\": ").Append(entry.frame.ToString(CultureInfo.InvariantCulture));
            if (entry.action is not null) text.Append(", \"action\": ").Append(Quote(entry.action));
            else text.Append(", \"control\": ").Append(Quote(entry.control!));
            text.Append(", \"value\": ");
            AppendValue(text, entry.value, entry.form);
            if (entry.device is not null && entry.device != InputScript.k_defaultDevice) text.Append(", \"device\": ").Append(Quote(entry.device));
            text.Append('}');
        }
        text.Append(entries.Count == 0 ? "]\n" : "\n]\n");
        return text.ToString();
    }

    /// <summary>Writes the file; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public static void Write(string path, IReadOnlyList<RecordedInput> entries, string scene, int frames)
    {
        byte[] bytes = new UTF8Encoding(false).GetBytes(ToJson(entries, scene, frames));
        if (RegularFile.IsSpecial(path) && !Directory.Exists(path))
        {
            using FileStream special = new(path, FileMode.Open, FileAccess.Write);
            special.Write(bytes);
        }
        else AtomicFile.WriteAllBytes(path, bytes);
    }

    private static void AppendValue(StringBuilder text, Vector2 value, RecordedForm form)
    {
        switch (form)
        {
            case RecordedForm.Vector:
                text.Append('[').Append(Number(value.X)).Append(", ").Append(Number(value.Y)).Append(']');
                break;
            case RecordedForm.Button when value == Vector2.Zero:
                text.Append("false");
                break;
            case RecordedForm.Button when value == Vector2.UnitX:
                text.Append("true");
                break;
            default:
                text.Append(Number(value.X));
                break;
        }
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Quote(string text) => JsonSerializer.Serialize(text);
}
