using System.Numerics;

namespace Skipvale.Engine;

/// <summary>A sphere around <see cref="center"/> in local space; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    private Vector3 m_appliedCenter;
    private float m_appliedRadius = float.NaN;

    internal override bool TryGetConvex(Vector3 scale, out ConvexDesc desc)
    {
        Vector3 s = JConvert.Abs(scale);
        float k = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        desc = ConvexDesc.Sphere(radius * k, center * scale);
        return true;
    }

    internal override bool ConsumeSettingsChange()
    {
        if (m_appliedCenter == center && m_appliedRadius == radius) return false;
        m_appliedCenter = center;
        m_appliedRadius = radius;
        return true;
    }
}
