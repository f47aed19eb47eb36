/*
 * Adds a "menu" object to the run report, read from the save list and level list found at the time
 * of the call. With neither list there, nothing is written, so readers must expect the key to be
 * missing; with one, only that list's array appears. Write opens a named property, so the writer
 * must be inside an open object. Texts go through ReportJson, where a missing label becomes null.
 */
using System.Text.Json;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Desktop.Headless;

/// <summary>
/// The report section of the menus, as a player reads them when the run ends: the control selected,
/// each save card (filled or empty, its retries, stars and coins as shown) and each level card
/// (title, locked, best time and coins as shown, the stars drawn).
/// </summary>
internal static class MenuReportSection
{
    public static void Write(Utf8JsonWriter json)
    {
        UISaveList? saves = EngineObject.FindObjectOfType<UISaveList>();
        UILevelList? levels = EngineObject.FindObjectOfType<UILevelList>();
        if (saves is null && levels is null) return;
        json.WriteStartObject("menu");
        GameObject? selected = EventSystem.current?.currentSelectedGameObject;
        ReportJson.WriteString(json, "selected", selected ? Path(selected!.transform) : null);
        if (saves is not null)
        {
            // Sorted by index, so the output does not depend on the order the list holds its cards
            // in: 2, 0, 1 comes out as 0, 1, 2.
            json.WriteStartArray("saveCards");
            foreach (UISaveCard card in saves.cards.OrderBy(c => c.index))
            {
                json.WriteStartObject();
                json.WriteNumber("index", card.index);
                json.WriteBoolean("filled", card.isFilled);
                // An empty card leaves these three keys out; a null under one of them therefore
                // means a filled card without that label.
                if (card.isFilled)
                {
                    ReportJson.WriteString(json, "retries", card.retries ? card.retries.text : null);
                    ReportJson.WriteString(json, "stars", card.stars ? card.stars.text : null);
                    ReportJson.WriteString(json, "coins", card.coins ? card.coins.text : null);
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        if (levels is not null)
        {
            json.WriteStartArray("levelCards");
            foreach (UILevelCard card in levels.cards)
            {
                json.WriteStartObject();
                ReportJson.WriteString(json, "title", card.title ? card.title.text : null);
                ReportJson.WriteString(json, "scene", card.scene);
                json.WriteBoolean("locked", card.locked);
                ReportJson.WriteString(json, "time", card.time ? card.time.text : null);
                ReportJson.WriteString(json, "coins", card.coins ? card.coins.text : null);
                json.WriteStartArray("stars");
                // One boolean per image, so the array's length is the number of images, not of
                // stars shown: three images with two enabled give true, true, false.
                foreach (Image star in card.starsImages) json.WriteBooleanValue(star && star.enabled);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }

    /// <summary>
    /// Climbs to the root and joins the names on the way back, as in "Canvas/Panel/Button";
    /// siblings with equal names share a path.
    /// </summary>
    private static string Path(Transform transform) =>
        transform.parent ? Path(transform.parent!) + "/" + transform.name : transform.name;
}
