using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Desktop.Rendering;

/// <summary>The view the last 3D pass was drawn with, for drawing that follows it (world-space panels).</summary>
internal static class FrameView
{
    private static Vector3 s_position;
    private static Quaternion s_rotation = Quaternion.Identity;
    private static float s_tanHalf = 0.577f;
    private static float s_near = 0.3f;
    private static int s_width = 1280;
    private static int s_height = 720;

    public static bool hasCamera { get; set; }

    public static void Set(Vector3 position, Quaternion rotation, float fieldOfView, float near, int width, int height)
    {
        s_position = position;
        s_rotation = rotation;
        s_tanHalf = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        s_near = near;
        s_width = Math.Max(1, width);
        s_height = Math.Max(1, height);
        hasCamera = true;
    }

    public static void Clear() => hasCamera = false;

    /// <summary>Screen pixel of an engine world position, top-left origin; false when it is behind the camera.</summary>
    public static bool WorldToScreen(Vector3 world, out Vector2 screen)
    {
        screen = Vector2.Zero;
        if (!hasCamera) return false;
        Vector3 local = Quaternion.Inverse(s_rotation) * (world - s_position);
        if (local.Z < s_near) return false;
        float aspect = (float)s_width / s_height;
        float x = local.X / (local.Z * s_tanHalf * aspect);
        float y = local.Y / (local.Z * s_tanHalf);
        screen = new Vector2((x * 0.5f + 0.5f) * s_width, (0.5f - y * 0.5f) * s_height);
        return true;
    }
}
