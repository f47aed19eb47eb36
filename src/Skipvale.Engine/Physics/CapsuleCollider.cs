using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// A capsule around <see cref="center"/> in local space, along the local x, y or z axis
/// (<see cref="direction"/> 0, 1 or 2). <see cref="height"/> is the full height, caps included.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;
}
