/*
 * Writes one named JSON property after another, so the caller must already have an object open on
 * the writer. Write fixes the order of the sections and delegates the level, object, stage and
 * menu parts to other types. The private methods look up live scene objects at the moment of
 * writing, while the history of player states and the loader timeline come from recorders that
 * filled up during the run. Bodies, enemies, player and loader are left out when the scene has
 * none, so a reader must treat them as optional.
 */
using System.Text.Json;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Headless;

/// <summary>
/// The parts of a run report that describe the game: the player, the states it went through, the
/// level run, the enemies, the rigid bodies, the level objects, the scene loader with its timeline, the adverts asked for, the stage and the menus.
/// </summary>
internal static class GameReportSections
{
    public static void Write(Utf8JsonWriter json)
    {
        WritePlayer(json);
        LevelRecorder.Write(json);
        WriteEnemies(json);
        LevelObjectReport.Write(json);
        WriteBodies(json);
        WriteLoader(json);
        WriteAdverts(json);
        StageReportSection.Write(json);
        MenuReportSection.Write(json);
    }

    /// <summary>
    /// Returns before opening the array when there are no bodies, so the property is missing rather
    /// than empty.
    /// </summary>
    private static void WriteBodies(Utf8JsonWriter json)
    {
        Rigidbody[] bodies = EngineObject.FindObjectsOfType<Rigidbody>();
        if (bodies.Length == 0) return;
        json.WriteStartArray("bodies");
        foreach (Rigidbody body in bodies)
        {
            json.WriteStartObject();
            ReportJson.WriteString(json, "name", body.name);
            ReportJson.WriteVector(json, "position", body.transform.position);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// The timeline hangs on a live loader: without one in the scene at the end, the recorded
    /// entries are not written either.
    /// </summary>
    private static void WriteLoader(Utf8JsonWriter json)
    {
        GameLoader? loader = EngineObject.FindObjectOfType<GameLoader>();
        if (loader is null) return;
        json.WriteStartObject("loader");
        json.WriteBoolean("isLoading", loader.isLoading);
        json.WriteNumber("progress", Math.Round(loader.loadingProgress, 4));
        ReportJson.WriteString(json, "currentScene", loader.currentScene);
        json.WriteStartArray("timeline");
        foreach (LoaderRecorder.Entry entry in LoaderRecorder.entries)
        {
            json.WriteStartObject();
            json.WriteNumber("frame", entry.frame);
            // Only entries that carry a loader event get this property; the other fields are
            // written for each entry.
            if (entry.loaderEvent is not null) ReportJson.WriteString(json, "event", entry.loaderEvent);
            json.WriteBoolean("isLoading", entry.isLoading);
            json.WriteNumber("progress", Math.Round(entry.progress, 4));
            ReportJson.WriteString(json, "scene", entry.scene);
            ReportJson.WriteString(json, "screen", entry.screen);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>
    /// Unlike the sections that depend on scene objects, this one is written even when the count is
    /// 0.
    /// </summary>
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
            ReportJson.WriteString(json, "name", enemy.name);
            ReportJson.WriteVector(json, "position", enemy.transform.position);
            // The state is the bare class name of the current state object, without its namespace,
            // so renaming a state class changes the report.
            ReportJson.WriteString(json, "state", enemy.states?.current?.GetType().Name);
            // An enemy without a health component gets no health property, which keeps it distinct
            // from one whose health is 0.
            if (enemy.health) json.WriteNumber("health", enemy.health.current);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// Tries the plain search first, then one that includes inactive objects but accepts only a
    /// player whose game object is active in the hierarchy. A player on a switched-off object
    /// therefore does not count, and with no match the state history is left out too.
    /// </summary>
    private static void WritePlayer(Utf8JsonWriter json)
    {
        // A player that switched itself off (set up without a part it needs) is still the scene's player.
        Player? player = EngineObject.FindObjectOfType<Player>()
            ?? Array.Find(EngineObject.FindObjectsOfType<Player>(includeInactive: true), p => p.gameObject.activeInHierarchy);
        if (player is null) return;
        json.WriteStartObject("player");
        ReportJson.WriteVector(json, "position", player.transform.position);
        // A player set up without its state manager has none.
        ReportJson.WriteString(json, "state", player.states?.current?.GetType().Name);
        if (player.health) json.WriteNumber("health", player.health.current);
        json.WriteBoolean("isGrounded", player.isGrounded);
        json.WriteStartArray("states");
        foreach (string state in PlayerStateRecorder.states) json.WriteStringValue(state);
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
