using System.Numerics;

namespace Skipvale.Engine;

/// <summary>What a cast hit: the point, the surface normal (pointing out of the surface), the distance along the cast, and the collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;

    public readonly Transform? transform => collider is null ? null : collider.transform;

    public readonly Rigidbody? rigidbody => collider is null ? null : collider.attachedRigidbody;

    public readonly GameObject? gameObject => collider is null ? null : collider.gameObject;
}
