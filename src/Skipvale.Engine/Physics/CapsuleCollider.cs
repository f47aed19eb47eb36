using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// A capsule around <see cref="center"/> in local space, along the local x, y or z axis
/// (<see cref="direction"/> 0, 1 or 2). <see cref="height"/> is the full height, caps included;
/// it never gets shorter than the two caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    private Vector3 m_appliedCenter;
    private float m_appliedRadius = float.NaN;
    private float m_appliedHeight = float.NaN;
    private int m_appliedDirection = -1;

    internal override bool TryGetConvex(Vector3 scale, out ConvexDesc desc)
    {
        int axis = Math.Clamp(direction, 0, 2);
        Vector3 s = JConvert.Abs(scale);
        float along = axis switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = axis switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = MathF.Abs(radius) * across;
        float h = MathF.Max(MathF.Abs(height) * along, 2f * r);
        desc = ConvexDesc.Capsule(r, h * 0.5f - r, center * scale, ConvexDesc.AxisRotation(axis));
        return true;
    }

    internal override bool ConsumeSettingsChange()
    {
        if (m_appliedCenter == center && m_appliedRadius == radius && m_appliedHeight == height && m_appliedDirection == direction)
            return false;
        m_appliedCenter = center;
        m_appliedRadius = radius;
        m_appliedHeight = height;
        m_appliedDirection = direction;
        return true;
    }
}
