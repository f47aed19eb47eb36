/*
 * Adds a "stage" object to the run report, taken from the CharacterControls found at the time of
 * the call, then from a search for switches and one for animators. Without a CharacterControls
 * nothing is written, even if switches or animators exist. The writer must be inside an open
 * object, since the section starts with a property name. Both searches include inactive objects,
 * so what a stage has hidden is still listed.
 */
using System.Text.Json;
using Skipvale.Engine;

namespace Skipvale.Desktop.Headless;

/// <summary>
/// The report section of the game's own stages: which panel is up, the time scale and clock, the
/// stored checkpoint, the switch last stood at, every switch (armed or used up) and every animator
/// that plays a controller (enabled, its state).
/// </summary>
internal static class StageReportSection
{
    public static void Write(Utf8JsonWriter json)
    {
        CharacterControls? controls = EngineObject.FindObjectOfType<CharacterControls>();
        if (controls is null) return;
        json.WriteStartObject("stage");
        // activeInHierarchy also depends on the parents: a panel switched on under an inactive
        // parent reads false, as does one that is not set.
        json.WriteBoolean("won", controls.Winpanel && controls.Winpanel.activeInHierarchy);
        json.WriteBoolean("gameOver", controls.Gameoverpanel && controls.Gameoverpanel.activeInHierarchy);
        json.WriteBoolean("paused", controls.PausePanel && controls.PausePanel.activeInHierarchy);
        json.WriteBoolean("pressButton", controls.Press_Btn && controls.Press_Btn.activeInHierarchy);
        json.WriteNumber("timeScale", Time.timeScale);
        json.WriteNumber("timeRemaining", Math.Round(controls.timeRemaining, 3));
        json.WriteBoolean("continued", controls.continued);
        // The key is checked first so that null (nothing stored) stays distinct from a stored 0.
        if (PlayerPrefs.HasKey(CharacterControls.k_pointKey)) json.WriteNumber("point", PlayerPrefs.GetInt(CharacterControls.k_pointKey));
        else json.WriteNull("point");
        ReportJson.WriteString(json, "lastSwitch", controls.Other ? controls.Other.name : null);
        ReportJson.WriteString(json, "parent", controls.transform.parent ? controls.transform.parent!.name : null);

        json.WriteStartArray("switches");
        foreach (Actions actions in EngineObject.FindObjectsOfType<Actions>(includeInactive: true))
        {
            json.WriteStartObject();
            ReportJson.WriteString(json, "name", actions.name);
            ReportJson.WriteString(json, "tag", actions.tag);
            BoxCollider? box = actions.GetComponent<BoxCollider>();
            // Armed means an enabled BoxCollider; a switch without one reads false. The object's
            // own active state is not considered.
            json.WriteBoolean("armed", box is not null && box.enabled);
            json.WriteEndObject();
        }
        json.WriteEndArray();

        json.WriteStartArray("animators");
        foreach (Animator animator in EngineObject.FindObjectsOfType<Animator>(includeInactive: true))
        {
            // Skipped before the object is opened, so an animator without a controller leaves no
            // entry.
            if (!animator.hasController) continue;
            json.WriteStartObject();
            ReportJson.WriteString(json, "name", animator.name);
            json.WriteBoolean("enabled", animator.enabled);
            ReportJson.WriteString(json, "state", animator.currentState);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }
}
