using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skipvale.Engine;

internal enum ConvexKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A convex primitive with its scale baked in, placed relative to a frame (the collider's object):
/// the primitive's centre sits at <see cref="offset"/> and it is turned by <see cref="rotation"/>.
/// Jitter capsules run along their local y axis.
/// </summary>
internal struct ConvexDesc
{
    private const float MinSize = 1e-4f;

    public ConvexKind kind;
    public Vector3 halfExtents;
    public float radius;
    public float halfLength;
    public Vector3 offset;
    public Quaternion rotation;

    /// <summary>Whether every size and the placement are finite numbers, as Jitter needs.</summary>
    public readonly bool isFinite =>
        float.IsFinite(halfExtents.X) && float.IsFinite(halfExtents.Y) && float.IsFinite(halfExtents.Z) &&
        float.IsFinite(radius) && float.IsFinite(halfLength) &&
        float.IsFinite(offset.X) && float.IsFinite(offset.Y) && float.IsFinite(offset.Z) &&
        float.IsFinite(rotation.X) && float.IsFinite(rotation.Y) && float.IsFinite(rotation.Z) && float.IsFinite(rotation.W);

    public static ConvexDesc Box(Vector3 halfExtents, Vector3 offset) => new()
    {
        kind = ConvexKind.Box,
        halfExtents = Vector3.Max(JConvert.Abs(halfExtents), new Vector3(MinSize)),
        offset = offset,
        rotation = Quaternion.Identity,
    };

    public static ConvexDesc Sphere(float radius, Vector3 offset) => new()
    {
        kind = ConvexKind.Sphere,
        radius = MathF.Max(MathF.Abs(radius), MinSize),
        offset = offset,
        rotation = Quaternion.Identity,
    };

    public static ConvexDesc Capsule(float radius, float halfLength, Vector3 offset, Quaternion rotation) => new()
    {
        kind = ConvexKind.Capsule,
        radius = MathF.Max(MathF.Abs(radius), MinSize),
        halfLength = MathF.Max(halfLength, 0f),
        offset = offset,
        rotation = rotation,
    };

    /// <summary>The turn that lays a y-axis capsule along local axis 0 (x), 1 (y) or 2 (z).</summary>
    public static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>A Jitter shape for this primitive, relative to a body whose frame differs from ours by (<paramref name="framePosition"/>, <paramref name="frameRotation"/>).</summary>
    public readonly RigidBodyShape CreateShape(Vector3 framePosition, Quaternion frameRotation)
    {
        RigidBodyShape shape = kind switch
        {
            ConvexKind.Box => new BoxShape((halfExtents * 2f).J()),
            ConvexKind.Sphere => new SphereShape(radius),
            _ => new CapsuleShape(radius, halfLength * 2f),
        };
        Vector3 translation = framePosition + Vector3.Transform(offset, frameRotation);
        Quaternion turn = Quaternion.Normalize(frameRotation * rotation);
        if (translation == Vector3.Zero && IsIdentity(turn)) return shape;
        JVector t = translation.J();
        JMatrix m = JConvert.Matrix(turn);
        return new TransformedShape(shape, t, m);
    }

    /// <summary>World pose of the primitive's centre for a frame posed at (<paramref name="position"/>, <paramref name="frameRotation"/>).</summary>
    public readonly void WorldPose(Vector3 position, Quaternion frameRotation, out JVector worldPosition, out JQuaternion worldRotation)
    {
        worldPosition = (position + Vector3.Transform(offset, frameRotation)).J();
        worldRotation = Quaternion.Normalize(frameRotation * rotation).J();
    }

    public readonly JBoundingBox WorldBox(Vector3 position, Quaternion frameRotation)
    {
        Vector3 c = position + Vector3.Transform(offset, frameRotation);
        Quaternion q = frameRotation * rotation;
        Vector3 e;
        switch (kind)
        {
            case ConvexKind.Sphere:
                e = new Vector3(radius);
                break;
            case ConvexKind.Capsule:
                e = JConvert.Abs(Vector3.Transform(new Vector3(0f, halfLength, 0f), q)) + new Vector3(radius);
                break;
            default:
                e = JConvert.Abs(Vector3.Transform(new Vector3(halfExtents.X, 0f, 0f), q)) +
                    JConvert.Abs(Vector3.Transform(new Vector3(0f, halfExtents.Y, 0f), q)) +
                    JConvert.Abs(Vector3.Transform(new Vector3(0f, 0f, halfExtents.Z), q));
                break;
        }
        return new JBoundingBox((c - e).J(), (c + e).J());
    }

    private static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 1f - 1e-7f;
}

/// <summary>Calls a generic narrow-phase routine with the support primitive of a <see cref="ConvexDesc"/>, without boxing.</summary>
internal interface IConvexVisitor
{
    void Visit<T>(ref T support) where T : struct, ISupportMappable;
}

internal static class ConvexDispatch
{
    public static void Accept<TVisitor>(in ConvexDesc desc, ref TVisitor visitor) where TVisitor : struct, IConvexVisitor
    {
        switch (desc.kind)
        {
            case ConvexKind.Box:
            {
                var s = new SupportPrimitives.Box(desc.halfExtents.J());
                visitor.Visit(ref s);
                break;
            }
            case ConvexKind.Sphere:
            {
                var s = new SupportPrimitives.Sphere(desc.radius);
                visitor.Visit(ref s);
                break;
            }
            default:
            {
                var s = new SupportPrimitives.Capsule(desc.radius, desc.halfLength);
                visitor.Visit(ref s);
                break;
            }
        }
    }
}
