using System.Numerics;

namespace Skipvale.Engine;

/// <summary>One point of a collision: where, and the normal pointing from the other collider towards this one.</summary>
public struct ContactPoint
{
    public Vector3 point;
    public Vector3 normal;
    public float separation;

    public ContactPoint(Vector3 point, Vector3 normal, float separation)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
    }
}
