using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// The shape of an object for physics. Colliders follow their object's transform (position,
/// rotation, scale and parents). A disabled collider, or one on an inactive object, takes part in nothing.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger volume: reports overlaps but does not block.</summary>
    public bool isTrigger;

    /// <summary>World axis-aligned box around the collider.</summary>
    public Bounds bounds => default;

    /// <summary>The rigid body this collider moves with (on its object or an ancestor), or null.</summary>
    public Rigidbody? attachedRigidbody => null;

    /// <summary>The point on (or in) the collider nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPoint(Vector3 position) => position;
}
