namespace Skipvale.Engine;

/// <summary>Sets <see cref="RenderSettings"/> from a scene: put one on any object of the scene.</summary>
public sealed class SceneLighting : Behaviour
{
    // The scene's settings start from the engine's own defaults.
    private static readonly RenderSettingsState s_defaults = new();

    public Color ambientLight = s_defaults.ambientLight;
    public bool fog = s_defaults.fog;
    public Color fogColor = s_defaults.fogColor;
    public float fogStartDistance = s_defaults.fogStartDistance;
    public float fogEndDistance = s_defaults.fogEndDistance;
    public Color skyTopColor = s_defaults.skyTopColor;
    public Color skyHorizonColor = s_defaults.skyHorizonColor;
    public Color skyGroundColor = s_defaults.skyGroundColor;
    /// <summary>The light that casts shadows; the first directional light when not set.</summary>
    public Light? sun;

    protected internal override void OnEnable() => Apply();

    public void Apply()
    {
        RenderSettings.ambientLight = ambientLight;
        RenderSettings.fog = fog;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogStartDistance = fogStartDistance;
        RenderSettings.fogEndDistance = fogEndDistance;
        RenderSettings.skyTopColor = skyTopColor;
        RenderSettings.skyHorizonColor = skyHorizonColor;
        RenderSettings.skyGroundColor = skyGroundColor;
        RenderSettings.sun = sun;
    }
}
