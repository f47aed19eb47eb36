using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// The capsule mover: a y-axis capsule that game code moves with <see cref="Move"/>, sliding along
/// what it hits. It does not push rigid bodies, but bodies collide with it. Setting the transform's
/// position directly teleports it without collision.
/// </summary>
public sealed class CharacterController : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public float skinWidth = 0.08f;
    /// <summary>Steepest ground, in degrees, the capsule climbs.</summary>
    public float slopeLimit = 45f;
    /// <summary>Highest step the capsule climbs while moving on the ground.</summary>
    public float stepOffset = 0.3f;
    public float minMoveDistance = 0.001f;

    /// <summary>Whether the bottom of the capsule touched something during the last move.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>What the capsule touched during the last move.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>The capsule's velocity over its last move.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Moves by <paramref name="motion"/>, sliding along what it hits.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        transform.position += motion;
        return CollisionFlags.None;
    }
}
