namespace Skipvale.Engine;

public sealed partial class World
{
    /// <summary>What the front draws and plays this frame; belongs to the world so a reset starts empty.</summary>
    internal readonly PresentationRegistry presentation = new();
}

/// <summary>
/// The live renderers, cameras, lights, effects and sound sources of a world, kept up to date by
/// their enable and disable steps so the front can walk them every frame without searching the scene.
/// </summary>
internal sealed class PresentationRegistry
{
    public readonly List<MeshRenderer> meshRenderers = new(256);
    public readonly List<TrailRenderer> trails = new(16);
    public readonly List<ParticleSystem> particleSystems = new(32);
    public readonly List<Camera> cameras = new(4);
    public readonly List<Light> lights = new(8);
    public readonly List<VirtualCamera> virtualCameras = new(4);
    public readonly List<AudioSource> audioSources = new(32);
    public readonly RenderSettingsState renderSettings = new();
    public CameraBrain? activeBrain;

    /// <summary>Counts activations of virtual cameras, so the most recently enabled wins a tie of priority.</summary>
    public int activationCounter;

    public static void Add<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
