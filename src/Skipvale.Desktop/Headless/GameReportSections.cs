using System.Text.Json;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Headless;

/// <summary>The parts of a run report that describe the game: the player, the states it went through, the enemies.</summary>
internal static class GameReportSections
{
    public static void Write(Utf8JsonWriter json)
    {
        WritePlayer(json);
        WriteEnemies(json);
    }

    private static void WriteEnemies(Utf8JsonWriter json)
    {
        Enemy[] enemies = EngineObject.FindObjectsOfType<Enemy>();
        if (enemies.Length == 0) return;
        json.WriteStartArray("enemies");
        foreach (Enemy enemy in enemies)
        {
            json.WriteStartObject();
            ReportJson.WriteString(json, "name", enemy.name);
            ReportJson.WriteVector(json, "position", enemy.transform.position);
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
        ReportJson.WriteVector(json, "position", player.transform.position);
        // A player set up without its state manager has none.
        json.WriteString("state", player.states?.current?.GetType().Name);
        if (player.health) json.WriteNumber("health", player.health.current);
        json.WriteBoolean("isGrounded", player.isGrounded);
        json.WriteStartArray("states");
        foreach (string state in PlayerStateRecorder.states) json.WriteStringValue(state);
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
