/*
 * Gives static access to the look of the current world. Each property reads or writes a
 * RenderSettingsState held by that world's presentation, so nothing is stored here and the values
 * change when World.current does. The sun is the exception to plain forwarding, as its getter may
 * fall back to another light.
 */
namespace Skipvale.Engine;

/// <summary>The scene-wide look: ambient light, fog, sky colours and the sun. Reset with the world.</summary>
public static class RenderSettings
{
    private static RenderSettingsState state => World.current.presentation.renderSettings;

    public static Color ambientLight { get => state.ambientLight; set => state.ambientLight = value; }
    public static bool fog { get => state.fog; set => state.fog = value; }
    public static Color fogColor { get => state.fogColor; set => state.fogColor = value; }
    public static float fogStartDistance { get => state.fogStartDistance; set => state.fogStartDistance = value; }
    public static float fogEndDistance { get => state.fogEndDistance; set => state.fogEndDistance = value; }
    public static Color skyTopColor { get => state.skyTopColor; set => state.skyTopColor = value; }
    public static Color skyHorizonColor { get => state.skyHorizonColor; set => state.skyHorizonColor = value; }
    public static Color skyGroundColor { get => state.skyGroundColor; set => state.skyGroundColor = value; }

    /// <summary>The light that casts the scene's shadows: the one set here, else the first live directional light.</summary>
    public static Light? sun
    {
        get
        {
            Light? chosen = state.sun;
            // A chosen light that is disabled or not directional is passed over but stays stored,
            // so it takes over again once it qualifies.
            if (chosen is not null && chosen.isActiveAndEnabled && chosen.type == LightType.Directional) return chosen;
            List<Light> lights = World.current.presentation.lights;
            // Lights join this list in OnEnable and leave it in OnDisable, so only the type needs
            // checking; list order decides between several.
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].type == LightType.Directional) return lights[i];
            return null;
        }
        set => state.sun = value;
    }
}

/// <summary>
/// The initialisers are the defaults that each new instance starts with.
/// </summary>
internal sealed class RenderSettingsState
{
    public Color ambientLight = new(0.42f, 0.46f, 0.55f);
    public bool fog = true;
    public Color fogColor = new(0.72f, 0.82f, 0.92f);
    public float fogStartDistance = 40f;
    public float fogEndDistance = 160f;
    public Color skyTopColor = new(0.25f, 0.5f, 0.9f);
    public Color skyHorizonColor = new(0.72f, 0.84f, 0.95f);
    public Color skyGroundColor = new(0.45f, 0.47f, 0.5f);
    public Light? sun;
}
