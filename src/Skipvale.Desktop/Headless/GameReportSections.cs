using System.Text.Json;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Headless;

/// <summary>
/// The parts of a run report that describe the game: the player, the states it went through, the
/// level run, the enemies, the rigid bodies, the scene loader with its timeline, and the adverts asked for.
/// </summary>
internal static class GameReportSections
{
    public static void Write(Utf8JsonWriter json)
    {
        WritePlayer(json);
        LevelRecorder.Write(json);
        WriteEnemies(json);
        WriteBodies(json);
        WriteLoader(json);
        WriteAdverts(json);
        StageReportSection.Write(json);
    }

    private static void WriteBodies(Utf8JsonWriter json)
    {
        Rigidbody[] bodies = EngineObject.FindObjectsOfType<Rigidbody>();
        if (bodies.Length == 0) return;
        json.WriteStartArray("bodies");
        foreach (Rigidbody body in bodies)
        {
            json.WriteStartObject();
            json.WriteString("name", body.name);
            WriteVector(json, "position", body.transform.position);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    private static void WriteLoader(Utf8JsonWriter json)
    {
        GameLoader? loader = EngineObject.FindObjectOfType<GameLoader>();
        if (loader is null) return;
        json.WriteStartObject("loader");
        json.WriteBoolean("isLoading", loader.isLoading);
        json.WriteNumber("progress", Math.Round(loader.loadingProgress, 4));
        json.WriteString("currentScene", loader.currentScene);
        json.WriteStartArray("timeline");
        foreach (LoaderRecorder.Entry entry in LoaderRecorder.entries)
        {
            json.WriteStartObject();
            json.WriteNumber("frame", entry.frame);
            if (entry.loaderEvent is not null) json.WriteString("event", entry.loaderEvent);
            json.WriteBoolean("isLoading", entry.isLoading);
            json.WriteNumber("progress", Math.Round(entry.progress, 4));
            json.WriteString("scene", entry.scene);
            json.WriteString("screen", entry.screen);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteAdverts(Utf8JsonWriter json)
    {
        json.WriteStartObject("adverts");
        json.WriteNumber("interstitials", Advertising.interstitialRequests.Count);
        json.WriteEndObject();
    }

    private static void WriteEnemies(Utf8JsonWriter json)
    {
        Enemy[] enemies = EngineObject.FindObjectsOfType<Enemy>();
        if (enemies.Length == 0) return;
        json.WriteStartArray("enemies");
        foreach (Enemy enemy in enemies)
        {
            json.WriteStartObject();
            json.WriteString("name", enemy.name);
            WriteVector(json, "position", enemy.transform.position);
            json.WriteString("state", enemy.states?.current?.GetType().Name);
            if (enemy.health) json.WriteNumber("health", enemy.health.current);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    private static void WritePlayer(Utf8JsonWriter json)
    {
        Player? player = EngineObject.FindObjectOfType<Player>();
        if (player is null) return;
        json.WriteStartObject("player");
        WriteVector(json, "position", player.transform.position);
        json.WriteString("state", player.states.current?.GetType().Name);
        if (player.health) json.WriteNumber("health", player.health.current);
        json.WriteBoolean("isGrounded", player.isGrounded);
        json.WriteStartArray("states");
        foreach (string state in PlayerStateRecorder.states) json.WriteStringValue(state);
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter json, string name, System.Numerics.Vector3 v)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(Math.Round(v.X, 4));
        json.WriteNumberValue(Math.Round(v.Y, 4));
        json.WriteNumberValue(Math.Round(v.Z, 4));
        json.WriteEndArray();
    }
}
