namespace Skipvale.Engine;

/// <summary>Sets <see cref="RenderSettings"/> from a scene: put one on any object of the scene.</summary>
public sealed class SceneLighting : Behaviour
{
    public Color ambientLight = new(0.42f, 0.46f, 0.55f);
    public bool fog = true;
    public Color fogColor = new(0.72f, 0.82f, 0.92f);
    public float fogStartDistance = 40f;
    public float fogEndDistance = 160f;
    public Color skyTopColor = new(0.25f, 0.5f, 0.9f);
    public Color skyHorizonColor = new(0.72f, 0.84f, 0.95f);
    public Color skyGroundColor = new(0.45f, 0.47f, 0.5f);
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
