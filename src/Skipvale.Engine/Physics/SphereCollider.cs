using System.Numerics;

namespace Skipvale.Engine;

/// <summary>A sphere around <see cref="center"/> in local space; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
}
