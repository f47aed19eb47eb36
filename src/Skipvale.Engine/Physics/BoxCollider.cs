/*
 * Describes a box to the physics with the scale already applied, and reports edits to its fields.
 */
using System.Numerics;

namespace Skipvale.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    private Vector3 m_appliedCenter;
    private Vector3 m_appliedSize;

    internal override bool TryGetConvex(Vector3 scale, out ConvexDesc desc)
    {
        desc = ConvexDesc.Box(size * scale * 0.5f, center * scale);
        return true;
    }

    /// <summary>
    /// Reports each difference once, since it stores the values it compared. The applied size
    /// starts at zero, so a new unit box counts as changed.
    /// </summary>
    internal override bool ConsumeSettingsChange()
    {
        if (m_appliedCenter == center && m_appliedSize == size) return false;
        m_appliedCenter = center;
        m_appliedSize = size;
        return true;
    }
}
