/*
 * Converts engine colours to raylib's byte colours, or to float vectors whose components pass
 * unchanged.
 */
using System.Numerics;
using EngineColor = Skipvale.Engine.Color;
using RayColor = Raylib_cs.Color;

namespace Skipvale.Desktop.Rendering;

internal static class Colors
{
    public static RayColor ToRay(EngineColor c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    public static Vector4 Rgba(EngineColor c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// Clamped before the cast, which could wrap: 1.2 gives 306, held to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
