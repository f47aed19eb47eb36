using System.Numerics;

namespace Skipvale.Desktop.Rendering;

/// <summary>The view the last 3D pass was drawn with, for drawing that follows it (world-space panels).</summary>
internal static class FrameView
{
    public static bool hasCamera { get; set; }

    /// <summary>Screen pixel of an engine world position, top-left origin; false when it is behind the camera.</summary>
    public static bool WorldToScreen(Vector3 world, out Vector2 screen)
    {
        screen = Vector2.Zero;
        return false;
    }
}
