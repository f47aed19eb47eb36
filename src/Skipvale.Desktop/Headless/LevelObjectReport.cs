using System.Numerics;
using System.Text.Json;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Headless;

/// <summary>
/// The report's <c>objects</c> section: what the run left of the scene's level objects (collectables
/// gone, item boxes emptied, crates broken, platforms set off, grid platforms turned, panels and toggles
/// switched, bodies afloat) and how often the player jumped. Absent when the scene has none of them.
/// </summary>
internal static class LevelObjectReport
{
    public static void Write(Utf8JsonWriter json)
    {
        // Collectables waiting switched off (in item boxes) count; prefab templates kept for copying do not.
        Scene scene = SceneManager.GetActiveScene();
        Collectable[] collectables = Array.FindAll(EngineObject.FindObjectsOfType<Collectable>(true), c => c.gameObject.scene == scene);
        ItemBox[] boxes = EngineObject.FindObjectsOfType<ItemBox>();
        Breakable[] breakables = EngineObject.FindObjectsOfType<Breakable>();
        FallingPlatform[] falling = EngineObject.FindObjectsOfType<FallingPlatform>();
        GridPlatform[] grids = EngineObject.FindObjectsOfType<GridPlatform>();
        Panel[] panels = EngineObject.FindObjectsOfType<Panel>();
        Toggle[] toggles = EngineObject.FindObjectsOfType<Toggle>();
        Buoyancy[] floating = EngineObject.FindObjectsOfType<Buoyancy>();
        if (collectables.Length + boxes.Length + breakables.Length + falling.Length + grids.Length + panels.Length +
            toggles.Length + floating.Length == 0) return;

        json.WriteStartObject("objects");
        json.WriteNumber("jumps", PlayerStateRecorder.jumps);
        List(json, "collectables", collectables, (j, c) =>
        {
            j.WriteBoolean("vanished", c.vanished);
            j.WriteBoolean("active", c.gameObject.activeInHierarchy);
        });
        List(json, "itemBoxes", boxes, (j, b) =>
        {
            j.WriteNumber("handedOut", b.index);
            j.WriteBoolean("empty", !b.isEnabled);
        });
        List(json, "breakables", breakables, (j, b) => j.WriteBoolean("broken", b.broken));
        List(json, "fallingPlatforms", falling, (j, p) =>
        {
            j.WriteBoolean("activated", p.activated);
            j.WriteBoolean("falling", p.falling);
        });
        List(json, "gridPlatforms", grids, (j, g) =>
            j.WriteNumber("angle", g.platform ? Math.Round(Quaternion.Angle(Quaternion.identity, g.platform.localRotation), 1) : 0));
        List(json, "panels", panels, (j, p) => j.WriteBoolean("activated", p.activated));
        List(json, "toggles", toggles, (j, t) => j.WriteBoolean("state", t.state));
        List(json, "floating", floating, (j, b) => j.WriteNumber("y", Math.Round(b.transform.position.Y, 3)));
        json.WriteEndObject();
    }

    private static void List<T>(Utf8JsonWriter json, string name, T[] items, Action<Utf8JsonWriter, T> write) where T : Component
    {
        if (items.Length == 0) return;
        json.WriteStartArray(name);
        foreach (T item in items)
        {
            json.WriteStartObject();
            ReportJson.WriteString(json, "name", item.name);
            write(json, item);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }
}
