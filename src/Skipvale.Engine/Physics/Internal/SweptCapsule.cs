using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Skipvale.Engine;

/// <summary>
/// The volume an upright capsule covers moving in a straight line from one middle point to another:
/// the hull of the two capsules, in world space, for overlap tests in Jitter's narrow phase.
/// </summary>
internal readonly struct SweptCapsule : ISupportMappable
{
    private readonly Vector3 m_from;
    private readonly Vector3 m_to;
    private readonly float m_radius;
    private readonly float m_halfSegment;

    public SweptCapsule(Vector3 from, Vector3 to, float radius, float halfSegment)
    {
        m_from = from;
        m_to = to;
        m_radius = radius;
        m_halfSegment = halfSegment;
        Vector3 reach = new(radius, radius + halfSegment, radius);
        bounds = new JBoundingBox(Vector3.Min(from, to).J() - reach.J(), Vector3.Max(from, to).J() + reach.J());
    }

    public JBoundingBox bounds { get; }

    public void SupportMap(in JVector direction, out JVector result)
    {
        Vector3 d = direction.V();
        Vector3 end = Vector3.Dot(d, m_to - m_from) > 0f ? m_to : m_from;
        end.Y += d.Y >= 0f ? m_halfSegment : -m_halfSegment;
        float length = d.Length();
        if (length > 1e-12f) end += d * (m_radius / length);
        result = end.J();
    }

    public void GetCenter(out JVector point) => point = ((m_from + m_to) * 0.5f).J();
}
