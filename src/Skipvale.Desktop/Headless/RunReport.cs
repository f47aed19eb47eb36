using System.Text.Json;
using Skipvale.Engine;

namespace Skipvale.Desktop.Headless;

/// <summary>
/// The JSON report of a run: scene, frames, time, what the game's report sections add
/// (player, level, retries, …) and the debug log. It is written whole to a temporary file and
/// renamed into place, so the file at the path is always complete JSON; a path that is a device or
/// a pipe (<c>/dev/stdout</c>) is written to as it is instead of being replaced. Numbers that are not
/// finite are written as null (<see cref="ReportJson"/>).
/// </summary>
internal static class RunReport
{
    public static void Write(string path, string? sceneAtStart, int frames)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            string scene = SceneManager.GetActiveScene().name;
            ReportJson.WriteString(json, "scene", scene);
            if (sceneAtStart is not null && sceneAtStart != scene) ReportJson.WriteString(json, "startScene", sceneAtStart);
            json.WriteNumber("frames", frames);
            ReportJson.WriteNumber(json, "time", Time.time);
            GameReportSections.Write(json);
            json.WriteStartArray("log");
            foreach (LogEntry entry in Debug.entries)
                json.WriteStringValue(ReportJson.Text(entry.type == LogType.Log ? entry.message : $"[{entry.type}] {entry.message}"));
            json.WriteEndArray();
            json.WriteEndObject();
        }
        ReadOnlySpan<byte> bytes = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        if (RegularFile.IsSpecial(path) && !Directory.Exists(path))
        {
            using FileStream special = new(path, FileMode.Open, FileAccess.Write);
            special.Write(bytes);
        }
        else AtomicFile.WriteAllBytes(path, bytes);
    }
}
