using System.Text.Json;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Headless;

/// <summary>The parts of a run report that describe the game: the player and the states it went through.</summary>
internal static class GameReportSections
{
    public static void Write(Utf8JsonWriter json)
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
