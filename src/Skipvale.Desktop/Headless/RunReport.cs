using System.Text.Json;
using Skipvale.Engine;

namespace Skipvale.Desktop.Headless;

/// <summary>
/// The JSON report of a run: scene, frames, time, what the game's report sections add
/// (player, level, retries, …), the frames' timing and the debug log (its last lines, with how many
/// earlier ones it dropped). It is written whole to a temporary file and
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
            WriteTiming(json);
            if (Debug.droppedCount > 0) json.WriteNumber("logDropped", Debug.droppedCount);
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

    /// <summary>
    /// How long the run's frames took, in milliseconds: the only part of the report that is not the
    /// same from run to run, since it is measured on the machine's clock.
    /// </summary>
    private static void WriteTiming(Utf8JsonWriter json)
    {
        json.WriteStartObject("timing");
        WriteSeries(json, "update", FrameTimings.update);
        WriteSeries(json, "draw", FrameTimings.draw);
        json.WriteNumber("load", Math.Round(FrameTimings.load, 3));
        json.WriteNumber("firstFrame", Math.Round(FrameTimings.firstFrame, 1));
        json.WriteEndObject();
    }

    private static void WriteSeries(Utf8JsonWriter json, string name, TimingSeries series)
    {
        json.WriteStartObject(name);
        json.WriteNumber("frames", series.count);
        json.WriteNumber("p50", Math.Round(series.Percentile(0.5), 4));
        json.WriteNumber("p99", Math.Round(series.Percentile(0.99), 4));
        json.WriteNumber("max", Math.Round(series.max, 4));
        json.WriteEndObject();
    }
}
