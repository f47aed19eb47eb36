using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The entity of a concrete type: each frame its state steps, its capsule moves by the velocity,
/// it finds the ground, reacts to what it touches and pushes itself out of what it sank into.
/// </summary>
public abstract class Entity<T> : Entity where T : Entity<T>
{
    private readonly List<IEntityContact> m_contactReceivers = new(4);

    public EntityStateManager<T> states { get; protected set; }

    protected virtual void InitializeController()
    {
        controller = GetComponent<CharacterController>() ?? gameObject.AddComponent<CharacterController>();
        controller.skinWidth = 0.005f;
        controller.minMoveDistance = 0f;
        originalHeight = controller.height;
    }

    protected virtual void InitializeStateManager()
    {
        states = GetComponent<EntityStateManager<T>>()!;
        if (!states) Debug.LogError($"{name}: {GetType().Name} needs an EntityStateManager<{typeof(T).Name}> on its object; it stays still.");
    }

    protected virtual void HandleStates() => states.Step();

    protected virtual void HandleController() => controller.Move(velocity * Time.deltaTime);

    protected virtual void HandleGround()
    {
        float distance = height * 0.5f + m_groundOffset;

        if (!SphereCast(Vector3.down, distance, out RaycastHit hit, Physics.DefaultRaycastLayers,
                QueryTriggerInteraction.Ignore) || velocity.Y > 0f)
        {
            ExitGround();
            return;
        }

        if (!isGrounded)
        {
            if (EvaluateLanding(hit)) EnterGround(hit);
            else HandleHighLedge(hit);
        }
        else if (IsPointUnderStep(hit.point))
        {
            UpdateGround(hit);
            if (Vector3.Angle(hit.normal, Vector3.up) >= controller.slopeLimit) HandleSlopeLimit(hit);
        }
        else
        {
            HandleHighLedge(hit);
        }
    }

    protected virtual void HandleContacts()
    {
        int overlaps = OverlapEntity(m_contactBuffer);

        for (int i = 0; i < overlaps; i++)
        {
            Collider other = m_contactBuffer[i];
            if (!other || other.isTrigger || other.gameObject == gameObject) continue;

            OnContact(other);

            m_contactReceivers.Clear();
            other.GetComponents(m_contactReceivers);
            for (int j = 0; j < m_contactReceivers.Count; j++) m_contactReceivers[j].OnEntityContact(this);
            m_contactReceivers.Clear();

            // The collider may have gone while its receivers ran.
            if (other && other.bounds.min.Y > controller.bounds.max.Y)
                verticalVelocity = new Vector3(0f, MathF.Min(velocity.Y, 0f), 0f);
        }
    }

    protected virtual void HandlePenetration()
    {
        if (lateralVelocity.LengthSquared() != 0f) return;

        int overlaps = OverlapEntity(m_penetrationBuffer, m_penetrationOffset);

        for (int i = 0; i < overlaps; i++)
        {
            Collider other = m_penetrationBuffer[i];
            if (!other || other.isTrigger || other.gameObject == gameObject) continue;

            // The query adds the mover's centre offset itself: posing it at the pivot puts the capsule's middle at position.
            Transform otherTransform = other.transform;
            if (Physics.ComputePenetration(controller, transform.position, transform.rotation, other,
                    otherTransform.position, otherTransform.rotation, out Vector3 direction, out float distance))
                transform.position += direction * distance;
        }
    }

    protected virtual void EnterGround(RaycastHit hit)
    {
        if (isGrounded) return;
        groundHit = hit;
        isGrounded = true;
        entityEvents.OnGroundEnter.Invoke();
    }

    protected virtual void ExitGround()
    {
        if (!isGrounded) return;
        isGrounded = false;
        if (transform.parent is not null) transform.SetParent(null);
        lastGroundTime = Time.time;
        verticalVelocity = new Vector3(0f, MathF.Max(velocity.Y, 0f), 0f);
        entityEvents.OnGroundExit.Invoke();
    }

    protected virtual void UpdateGround(RaycastHit hit)
    {
        if (!isGrounded) return;

        groundHit = hit;
        groundNormal = hit.normal;
        groundAngle = Vector3.Angle(Vector3.up, hit.normal);
        localSlopeDirection = new Vector3(groundNormal.X, 0f, groundNormal.Z).normalized;

        Transform? hitTransform = hit.collider ? hit.collider!.transform : null;
        if (hitTransform is not null && hit.collider!.CompareTag(GameTags.Platform))
        {
            if (transform.parent != hitTransform) transform.SetParent(hitTransform);
        }
        else if (transform.parent is not null)
        {
            transform.SetParent(null);
        }
    }

    /// <summary>Whether the probe's hit is ground the entity may land on.</summary>
    protected virtual bool EvaluateLanding(RaycastHit hit) =>
        IsPointUnderStep(hit.point) && Vector3.Angle(hit.normal, Vector3.up) < controller.slopeLimit;

    /// <summary>Called while grounded on ground at least as steep as the slope limit.</summary>
    protected virtual void HandleSlopeLimit(RaycastHit hit) { }

    /// <summary>Called when the probe hit something above step height, or a landing was refused.</summary>
    protected virtual void HandleHighLedge(RaycastHit hit) { }

    /// <summary>The subclass's own per-frame work, after contacts and before penetration recovery.</summary>
    protected virtual void OnUpdate() { }

    protected virtual void OnContact(Collider other)
    {
        if (other) states.OnContact(other);
    }

    /// <summary>
    /// Accelerates along <paramref name="direction"/> up to the top speed; a speed already above it
    /// (a boost from outside) is kept while the sideways part decays by the turning drag.
    /// </summary>
    public virtual void Accelerate(Vector3 direction, float turningDrag, float acceleration, float topSpeed)
    {
        if (direction.LengthSquared() <= 0f) return;

        Vector3 lateral = lateralVelocity;
        float speed = Vector3.Dot(direction, lateral);
        Vector3 forward = direction * speed;
        Vector3 turning = lateral - forward;
        float top = topSpeed * topSpeedMultiplier;
        float delta = Time.deltaTime;

        if (speed < 0f || lateral.Length() < top)
        {
            speed += acceleration * accelerationMultiplier * delta;
            speed = Mathf.Clamp(speed, -top, top);
        }

        turning = Vector3.MoveTowards(turning, Vector3.zero, turningDrag * turningDragMultiplier * delta);
        lateralVelocity = direction * speed + turning;
    }

    public virtual void Decelerate(float deceleration)
    {
        float delta = deceleration * decelerationMultiplier * Time.deltaTime;
        lateralVelocity = Vector3.MoveTowards(lateralVelocity, Vector3.zero, delta);
    }

    public virtual void Gravity(float gravity)
    {
        if (isGrounded) return;
        Vector3 v = velocity;
        v.Y -= gravity * gravityMultiplier * Time.deltaTime;
        velocity = v;
    }

    /// <summary>On sloping ground, pushes the lateral velocity downhill: speeding a descent, braking a climb.</summary>
    public virtual void SlopeFactor(float upwardForce, float downwardForce)
    {
        if (!isGrounded || !OnSlopingGround()) return;

        float factor = Vector3.Dot(Vector3.up, groundNormal);
        bool downwards = Vector3.Dot(localSlopeDirection, lateralVelocity) > 0f;
        float force = downwards ? downwardForce : upwardForce;
        lateralVelocity += localSlopeDirection * factor * force * Time.deltaTime;
    }

    public virtual void SnapToGround(float force)
    {
        if (isGrounded && velocity.Y <= 0f) verticalVelocity = new Vector3(0f, -force, 0f);
    }

    public virtual void FaceDirection(Vector3 direction)
    {
        if (direction.LengthSquared() > 0f) transform.rotation = Quaternion.LookRotation(direction, Vector3.up);
    }

    public virtual void FaceDirection(Vector3 direction, float degreesPerSecond)
    {
        if (direction.LengthSquared() <= 1e-10f) return;
        Quaternion target = Quaternion.LookRotation(direction, Vector3.up);
        transform.rotation = Quaternion.RotateTowards(transform.rotation, target, degreesPerSecond * Time.deltaTime);
    }

    /// <summary>
    /// Creation step: takes the capsule mover and the state manager. Subclasses call it first.
    /// Without a state manager the entity switches itself off (after one line in the log).
    /// </summary>
    protected override void Awake()
    {
        InitializeController();
        InitializeStateManager();
        if (!states) enabled = false;
    }

    protected override void Update()
    {
        if (!controller.enabled) return;

        HandleStates();
        HandleController();
        HandleGround();
        HandleContacts();
        OnUpdate();
        HandlePenetration();
    }
}
