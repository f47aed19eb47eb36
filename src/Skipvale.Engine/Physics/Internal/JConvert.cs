/*
 * Converts between System.Numerics and Jitter2 values by rereading the same bytes through
 * Unsafe.As, with no check of size or meaning. The paired types must therefore keep equal size and
 * field order, or components would come out scrambled without any error.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Skipvale.Engine;

/// <summary>Reinterprets engine vectors and rotations as Jitter's (same layout: x, y, z[, w] floats).</summary>
internal static class JConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector J(this Vector3 v) => Unsafe.As<Vector3, JVector>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(this JVector v) => Unsafe.As<JVector, Vector3>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion J(this Quaternion q) => Unsafe.As<Quaternion, JQuaternion>(ref q);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(this JQuaternion q) => Unsafe.As<JQuaternion, Quaternion>(ref q);

    public static JMatrix Matrix(Quaternion q)
    {
        JQuaternion jq = q.J();
        return JMatrix.CreateFromQuaternion(jq);
    }

    public static Bounds ToBounds(in JBoundingBox box)
    {
        var b = new Bounds();
        b.SetMinMax(box.Min.V(), box.Max.V());
        return b;
    }

    /// <summary>
    /// Works per component, so (-2, 0, 1) gives (2, 0, 1); ConvexDesc sums such results to get box
    /// extents from turned half axes.
    /// </summary>
    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
