using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Desktop.Autopilot;

/// <summary>
/// The stick a player would hold to move in a world direction: the player's input turns the stick
/// by the camera's heading after a cross-shaped dead zone that judges each axis alone and rescales
/// it, so the stick is chosen such that, after both, it points exactly along the direction, and it
/// stays within the unit circle as a real stick does.
/// </summary>
internal static class CameraStick
{
    /// <summary>The stick for <paramref name="direction"/> (its height is ignored) under a camera heading of <paramref name="heading"/> degrees.</summary>
    public static Vector2 Toward(Vector3 direction, float heading, float deadzone)
    {
        direction.Y = 0f;
        if (direction.LengthSquared() < 1e-12f) return Vector2.Zero;
        // The input turns (x, 0, y) by the heading about the up axis; turning back gives the stick's direction.
        Vector3 local = Quaternion.AngleAxis(-heading, Vector3.up) * Vector3.Normalize(direction);
        return ThroughDeadzone(new Vector2(local.X, local.Z), deadzone);
    }

    /// <summary>
    /// The stick whose axes, each taken past the dead zone (|v| − d) / (1 − d), point along the unit
    /// vector <paramref name="want"/>. A lone axis reads 1; two axes are scaled together until the
    /// stick has length 1.
    /// </summary>
    public static Vector2 ThroughDeadzone(Vector2 want, float deadzone)
    {
        float a = MathF.Abs(want.X), b = MathF.Abs(want.Y);
        float length = MathF.Sqrt(a * a + b * b);
        if (length < 1e-6f) return Vector2.Zero;
        a /= length;
        b /= length;
        // Axes this small turn the stick by less than a hundredth of a degree: hold them at rest.
        if (a < 1e-4f) return new Vector2(0f, MathF.Sign(want.Y));
        if (b < 1e-4f) return new Vector2(MathF.Sign(want.X), 0f);
        // x = d + k·a·(1 − d), y = d + k·b·(1 − d), with x² + y² = 1 and a² + b² = 1, solved for k·(1 − d).
        float d = deadzone;
        float sum = a + b;
        float kc = -d * sum + MathF.Sqrt(d * d * sum * sum - (2f * d * d - 1f));
        float x = d + kc * a, y = d + kc * b;
        return new Vector2(MathF.CopySign(x, want.X), MathF.CopySign(y, want.Y));
    }
}
