namespace Skipvale.Engine;

public sealed partial class World
{
    /// <summary>The tune playing; it belongs to the world, not to a scene, so it carries on across scene loads.</summary>
    internal readonly MusicChannel music = new();
}
