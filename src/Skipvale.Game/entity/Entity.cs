using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A movable body driven by code: velocity, ground state, speed multipliers and the shape queries
/// every entity shares. The per-frame pipeline lives in <see cref="Entity{T}"/>.
/// </summary>
public abstract class Entity : MonoBehaviour
{
    public EntityEvents entityEvents = new();

    protected Collider[] m_contactBuffer = new Collider[10];
    protected Collider[] m_penetrationBuffer = new Collider[5];

    protected readonly float m_groundOffset = 0.1f;
    protected readonly float m_penetrationOffset = -0.1f;
    protected readonly float m_slopingGroundAngle = 20f;

    private Vector3 m_velocity;

    public CharacterController controller { get; protected set; }

    /// <summary>The velocity the capsule is moved by each frame, in units per second.</summary>
    public Vector3 velocity
    {
        get => m_velocity;
        set => m_velocity = value;
    }

    /// <summary>Game time at which the entity last left the ground.</summary>
    public float lastGroundTime { get; protected set; }

    public bool isGrounded { get; protected set; } = true;

    public float accelerationMultiplier { get; set; } = 1f;
    public float gravityMultiplier { get; set; } = 1f;
    public float topSpeedMultiplier { get; set; } = 1f;
    public float turningDragMultiplier { get; set; } = 1f;
    public float decelerationMultiplier { get; set; } = 1f;

    /// <summary>The last ground hit taken on landing or while grounded.</summary>
    [NonSerialized]
    public RaycastHit groundHit;

    /// <summary>Angle in degrees between world up and the ground normal.</summary>
    public float groundAngle { get; protected set; }

    public Vector3 groundNormal { get; protected set; }

    /// <summary>Horizontal unit vector pointing down the slope (zero on flat ground).</summary>
    public Vector3 localSlopeDirection { get; protected set; }

    /// <summary>The capsule height at creation, before any resize.</summary>
    public float originalHeight { get; protected set; }

    /// <summary>The horizontal part of the velocity; writing it leaves velocity.y untouched.</summary>
    public Vector3 lateralVelocity
    {
        get => new(m_velocity.X, 0f, m_velocity.Z);
        set => m_velocity = new Vector3(value.X, m_velocity.Y, value.Z);
    }

    /// <summary>The vertical part of the velocity; writing it leaves x and z untouched.</summary>
    public Vector3 verticalVelocity
    {
        get => new(0f, m_velocity.Y, 0f);
        set => m_velocity = new Vector3(m_velocity.X, value.Y, m_velocity.Z);
    }

    /// <summary>World position of the capsule's middle.</summary>
    public Vector3 position => transform.position + controller.center;

    /// <summary>Where the capsule's middle would be at its original height, keeping the same bottom.</summary>
    public Vector3 unsizedPosition => position - transform.up * height * 0.5f + transform.up * originalHeight * 0.5f;

    /// <summary>The point at step height above the capsule's bottom.</summary>
    public Vector3 stepPosition => position - transform.up * (height * 0.5f - controller.stepOffset);

    public float height => controller.height;

    public float radius => controller.radius;

    public Vector3 center => controller.center;

    public virtual bool IsPointUnderStep(Vector3 point) => point.Y < stepPosition.Y;

    /// <summary>Whether the entity stands on ground steeper than the sloping angle, confirmed by a long ray under its pivot.</summary>
    public virtual bool OnSlopingGround()
    {
        if (!isGrounded || groundAngle <= m_slopingGroundAngle) return false;
        if (Physics.Raycast(transform.position, -transform.up, out RaycastHit hit, height * 2f,
                Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            return Vector3.Angle(hit.normal, Vector3.up) > m_slopingGroundAngle;
        return true;
    }

    /// <summary>Changes the capsule's height, keeping its bottom where it was.</summary>
    public virtual void ResizeCollider(float height)
    {
        float previousHeight = controller.height;
        controller.height = height;
        controller.center += Vector3.up * (height - previousHeight) * 0.5f;
    }

    public virtual bool CapsuleCast(Vector3 direction, float distance, int layer = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        CapsuleCast(direction, distance, out _, layer, queryTriggerInteraction);

    public virtual bool CapsuleCast(Vector3 direction, float distance, out RaycastHit hit,
        int layer = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore)
    {
        Vector3 origin = position + controller.center - direction * radius;
        Vector3 halfAxis = transform.up * (height * 0.5f - radius);
        return Physics.CapsuleCast(origin + halfAxis, origin - halfAxis, radius, direction, out hit, distance + radius,
            layer, queryTriggerInteraction);
    }

    public virtual bool SphereCast(Vector3 direction, float distance, int layer = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore) =>
        SphereCast(direction, distance, out _, layer, queryTriggerInteraction);

    public virtual bool SphereCast(Vector3 direction, float distance, out RaycastHit hit,
        int layer = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore)
    {
        float castDistance = MathF.Abs(distance - radius);
        return Physics.SphereCast(position, radius, direction, out hit, castDistance, layer, queryTriggerInteraction);
    }

    /// <summary>Writes the colliders overlapping the capsule, grown by <paramref name="skinOffset"/>, into <paramref name="result"/>.</summary>
    public virtual int OverlapEntity(Collider[] result, float skinOffset = 0f)
    {
        float contactOffset = controller.skinWidth + skinOffset + Physics.defaultContactOffset;
        float overlapRadius = radius + contactOffset;
        float offset = (height + contactOffset) * 0.5f - overlapRadius;
        Vector3 top = position + Vector3.up * offset;
        Vector3 bottom = position - Vector3.up * offset;
        return Physics.OverlapCapsuleNonAlloc(top, bottom, overlapRadius, result, Physics.AllLayers,
            QueryTriggerInteraction.UseGlobal);
    }

    /// <summary>Does nothing here; entities with health route it there.</summary>
    public virtual void ApplyDamage(int damage) { }
}
