using Skipvale.Engine;

namespace Skipvale.Desktop;

/// <summary>Finds the content folder and makes its scenes and assets loadable.</summary>
internal static class ContentBoot
{
    public static void Initialize()
    {
        // Scene files name the game's components; nothing else here may have loaded its assembly yet.
        _ = Tarnwick.Skipvale.GameAssembly.assembly;
        Content.Initialize();
    }
}
