using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skipvale.Engine;

/// <summary>
/// The capsule mover: an upright capsule (world y) that game code moves with <see cref="Move"/>,
/// sliding along what it hits. <see cref="center"/> is added to the object's position unrotated and
/// unscaled. The capsule keeps <see cref="skinWidth"/> away from what it touches. It does not push
/// rigid bodies, but bodies collide with it. Setting the transform's position directly teleports it
/// without collision.
/// </summary>
public sealed class CharacterController : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public float skinWidth = 0.08f;
    /// <summary>Steepest ground, in degrees, the capsule climbs; steeper surfaces block like walls.</summary>
    public float slopeLimit = 45f;
    /// <summary>
    /// Highest step the capsule climbs while moving along the ground. A climb never ends with the
    /// capsule's rounded bottom resting on the step's edge at an angle steeper than <see cref="slopeLimit"/>:
    /// it is carried on over the edge (by at most a fraction of its radius) until the edge is walkable ground.
    /// </summary>
    public float stepOffset = 0.3f;
    /// <summary>Moves shorter than this do nothing.</summary>
    public float minMoveDistance = 0.001f;

    // The path moved by Move since the physics last looked at triggers: from the capsule's middle
    // at the first of those moves to the pivot where the last one left it.
    internal bool m_sweeping;
    internal Vector3 m_sweepStart;
    internal Vector3 m_sweepEnd;

    private Vector3 m_appliedCenter;
    private float m_appliedRadius = float.NaN;
    private float m_appliedHeight = float.NaN;

    /// <summary>Whether the bottom of the capsule touched something during the last move.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>What the capsule touched during the last move.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>The capsule's velocity over its last move.</summary>
    public Vector3 velocity { get; private set; }

    internal override bool canAttachToRigidbody => false;

    /// <summary>
    /// Moves by <paramref name="motion"/>, sliding along what it hits, and returns what it touched.
    /// A motion shorter than <see cref="minMoveDistance"/> does nothing and keeps the last move's flags.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!isActiveAndEnabled || m_world is null)
        {
            Debug.LogWarning($"CharacterController.Move called on an inactive or disabled controller ('{name}').");
            return CollisionFlags.None;
        }
        if (!(motion.LengthSquared() >= minMoveDistance * minMoveDistance) || !float.IsFinite(motion.X + motion.Y + motion.Z))
        {
            velocity = Vector3.Zero;
            return CollisionFlags.None;
        }
        Transform t = transform;
        Vector3 start = t.position;
        // Moved by anything else since the last move (a teleport, a platform): the path starts here.
        if (!m_sweeping || start != m_sweepEnd)
        {
            m_sweepStart = start + center;
            m_sweeping = true;
        }
        CollisionFlags flags = m_world.MoveCapsule(this, start + center, motion, isGrounded, out Vector3 end);
        Vector3 pivot = end - center;
        m_sweepEnd = pivot;
        t.position = pivot;
        m_world.MoveProxy(this);
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (pivot - start) / dt : Vector3.Zero;
        return flags;
    }

    internal float effectiveRadius => MathF.Max(radius, 1e-3f);

    internal float halfSegment => MathF.Max(height * 0.5f - effectiveRadius, 0f);

    internal override bool TryGetConvex(Vector3 scale, out ConvexDesc desc)
    {
        desc = ConvexDesc.Capsule(effectiveRadius, halfSegment, center, Quaternion.Identity);
        return true;
    }

    internal override void GetBodyPose(out Vector3 position, out Quaternion rotation)
    {
        position = transform.position;
        rotation = Quaternion.Identity;
    }

    // A mover goes between a few sizes (standing and crouching): the shapes made for the last few are
    // kept and used again when it goes back to one, so that changing size in play allocates nothing.
    private const int k_keptShapes = 4;
    private readonly RigidBodyShape?[] m_keptShapes = new RigidBodyShape?[k_keptShapes];
    private readonly ConvexDesc[] m_keptSizes = new ConvexDesc[k_keptShapes];
    private int m_nextKept;

    internal override void CreateShapes(Vector3 scale, Vector3 framePosition, Quaternion frameRotation, List<RigidBodyShape> into)
    {
        if (!TryGetConvex(scale, out ConvexDesc desc)) return;
        if (framePosition != Vector3.Zero || !frameRotation.Equals(Quaternion.Identity))
        {
            into.Add(desc.CreateShape(framePosition, frameRotation));
            return;
        }
        for (int i = 0; i < k_keptShapes; i++)
        {
            if (m_keptShapes[i] is { RigidBody: null } kept && SameSize(m_keptSizes[i], desc))
            {
                into.Add(kept);
                return;
            }
        }
        RigidBodyShape shape = desc.CreateShape(framePosition, frameRotation);
        m_keptShapes[m_nextKept] = shape;
        m_keptSizes[m_nextKept] = desc;
        m_nextKept = (m_nextKept + 1) % k_keptShapes;
        into.Add(shape);
    }

    private static bool SameSize(in ConvexDesc a, in ConvexDesc b) =>
        a.kind == b.kind && a.radius.Equals(b.radius) && a.halfLength.Equals(b.halfLength) && a.offset.Equals(b.offset) &&
        a.rotation.Equals(b.rotation) && a.halfExtents.Equals(b.halfExtents);

    internal override bool ConsumeSettingsChange()
    {
        if (m_appliedCenter == center && m_appliedRadius == radius && m_appliedHeight == height) return false;
        m_appliedCenter = center;
        m_appliedRadius = radius;
        m_appliedHeight = height;
        return true;
    }
}
