namespace Skipvale.Engine;

public enum LightType
{
    Directional,
    Point,
}

public enum LightShadows
{
    None,
    Hard,
    Soft,
}

/// <summary>A light: a directional one shines along its object's forward axis; a point light from its position up to <see cref="range"/>.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public LightShadows shadows = LightShadows.Soft;
    /// <summary>How dark shadows are, 0 (none) to 1 (the light fully blocked).</summary>
    public float shadowStrength = 0.75f;

    protected internal override void OnEnable() => PresentationRegistry.Add(World.current.presentation.lights, this);

    protected internal override void OnDisable() => World.current.presentation.lights.Remove(this);
}
