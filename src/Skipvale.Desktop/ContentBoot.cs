using Skipvale.Engine;

namespace Skipvale.Desktop;

/// <summary>Finds the content folder and makes its scenes and assets loadable.</summary>
internal static class ContentBoot
{
    public static void Initialize() => Content.Initialize();
}
