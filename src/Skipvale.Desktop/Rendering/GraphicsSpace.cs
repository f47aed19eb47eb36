using System.Numerics;

namespace Skipvale.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed space (x right, y up, +z forward) becomes the
/// graphics library's right-handed one: z is negated. Mirroring flips triangle winding, so mesh
/// indices are reversed when uploaded, and matrices are handed over in the library's column form.
/// </summary>
internal static class GraphicsSpace
{
    public static Vector3 ToGraphics(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>
    /// A model matrix of the engine (row vectors, <c>p * M</c>) as the library's matrix: the mirror
    /// on both sides (S·M·S) then transposed to column form.
    /// </summary>
    public static Matrix4x4 ToGraphics(in Matrix4x4 m) => new(
        m.M11, m.M21, -m.M31, m.M41,
        m.M12, m.M22, -m.M32, m.M42,
        -m.M13, -m.M23, m.M33, -m.M43,
        m.M14, m.M24, -m.M34, m.M44);
}
