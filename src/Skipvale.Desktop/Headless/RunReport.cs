using System.Text.Json;
using Skipvale.Engine;

namespace Skipvale.Desktop.Headless;

/// <summary>
/// The JSON report of a run: scene, frames, time, what the game's report sections add
/// (player, level, retries, …) and the debug log.
/// </summary>
internal static class RunReport
{
    public static void Write(string path, string? sceneAtStart, int frames)
    {
        string? directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null) Directory.CreateDirectory(directory);
        using FileStream stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("scene", SceneManager.GetActiveScene().name);
        if (sceneAtStart is not null && sceneAtStart != SceneManager.GetActiveScene().name)
            json.WriteString("startScene", sceneAtStart);
        json.WriteNumber("frames", frames);
        json.WriteNumber("time", Math.Round(Time.time, 4));
        GameReportSections.Write(json);
        json.WriteStartArray("log");
        foreach (LogEntry entry in Debug.entries)
            json.WriteStringValue(entry.type == LogType.Log ? entry.message : $"[{entry.type}] {entry.message}");
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
