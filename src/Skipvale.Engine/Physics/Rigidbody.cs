/*
 * Ties a scene object to a Jitter body and keeps pose, velocity and settings in agreement between
 * the two. While m_body is null, the properties work on cached fields and the transform; once it
 * is set, they read the body itself. SyncFromTransform carries outside moves of the transform into
 * a dynamic body, BeforeStep turns gathered forces and kinematic targets into velocities, and
 * AfterStep brings the result back to the transform. The transform's version number, recorded at
 * each write, tells the body's own writes from those of game code.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skipvale.Engine;

/// <summary>
/// A body simulated in the physics step, with the colliders of its object and children as its shape.
/// Its pose is written back to the transform after each step. A kinematic body is not simulated:
/// it follows its transform (or <see cref="MovePosition"/>) and pushes dynamic bodies out of its way.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    /// <summary>
    /// A plain field, so a change reaches the body only when ApplyToBody next compares it with the
    /// applied value. Divisions use at least 1e-6 in its place, which keeps zero or negative masses
    /// finite.
    /// </summary>
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public RigidbodyConstraints constraints;

    internal PhysicsWorld? m_world;
    internal JBody? m_body;
    internal int m_index = -1;
    internal Transform? m_heldTransform;
    /// <summary>
    /// The transform's version when this class last wrote or accepted its pose. A different version
    /// means that something else has moved the transform since.
    /// </summary>
    private int m_writtenVersion = int.MinValue;
    /// <summary>
    /// Holds the velocity for times without a body. While a body exists the getter bypasses it, so
    /// it can lag behind until CaptureFromBody refreshes it.
    /// </summary>
    private Vector3 m_velocity;
    private Vector3 m_angularVelocity;
    /// <summary>
    /// A sum of accelerations, not forces: AddForce has already divided by mass. BeforeStep spends
    /// it and sets it back to zero.
    /// </summary>
    private Vector3 m_force;
    private Vector3 m_torque;
    private Vector3 m_preStepVelocity;
    private bool m_hasTargetPosition;
    private Vector3 m_targetPosition;
    private bool m_hasTargetRotation;
    private Quaternion m_targetRotation = Quaternion.Identity;

    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison with a setting finds a
    /// difference and applies it.
    /// </summary>
    private float m_appliedMass = float.NaN;
    private float m_appliedDrag = float.NaN;
    private float m_appliedAngularDrag = float.NaN;
    private float m_appliedStep = float.NaN;
    private bool m_appliedGravity;
    private bool m_appliedKinematic;
    private RigidbodyConstraints m_appliedConstraints = (RigidbodyConstraints)(-1);

    /// <summary>Found with a pose or velocity that is not finite: leaving the world at the end of the physics pass.</summary>
    internal bool m_unsound;

    public Vector3 velocity
    {
        get => m_body is null ? m_velocity : m_body.Velocity.V();
        set
        {
            m_velocity = value;
            if (m_body is not null)
            {
                m_body.Velocity = value.J();
                // Only a non-zero velocity wakes the body; writing zero leaves a sleeping one
                // asleep.
                if (value != Vector3.Zero) m_body.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => m_body is null ? m_angularVelocity : m_body.AngularVelocity.V();
        set
        {
            m_angularVelocity = value;
            if (m_body is not null)
            {
                m_body.AngularVelocity = value.J();
                if (value != Vector3.Zero) m_body.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's position; setting it teleports the body and its transform.</summary>
    public Vector3 position
    {
        get => m_body is null ? transform.position : m_body.Position.V();
        set
        {
            transform.position = value;
            if (m_body is null) return;
            m_body.Position = value.J();
            // Drops a target left by MovePosition, which would otherwise pull a kinematic body
            // away from here in the next step.
            m_hasTargetPosition = false;
            MarkWritten();
        }
    }

    public Quaternion rotation
    {
        get => m_body is null ? transform.rotation : m_body.Orientation.Q();
        set
        {
            transform.rotation = value;
            if (m_body is null) return;
            // The body gets a unit quaternion, while the transform above is given the value as it
            // came.
            m_body.Orientation = Quaternion.Normalize(value).J();
            m_hasTargetRotation = false;
            MarkWritten();
        }
    }

    /// <summary>The velocity of the body just before the last physics step.</summary>
    internal Vector3 preStepVelocity => m_preStepVelocity;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float m = MathF.Max(mass, 1e-6f);
        switch (mode)
        {
            case ForceMode.Force:
                // With mass 2, a force of 10 adds 5 here, and a step of 0.02 s then adds 0.1 to
                // the velocity. On a kinematic body the sum is discarded in BeforeStep.
                m_force += force / m;
                break;
            case ForceMode.Acceleration:
                m_force += force;
                break;
            case ForceMode.Impulse:
                // Changes the velocity at once, without waiting for a step. Kinematic bodies are
                // left out because BeforeStep derives their velocity from the target.
                if (!isKinematic) velocity += force / m;
                break;
            default:
                if (!isKinematic) velocity += force;
                break;
        }
        if (m_body is not null && force != Vector3.Zero) m_body.SetActivationState(true);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque (for <see cref="ForceMode.Force"/> and <see cref="ForceMode.Impulse"/>, divided by the body's inertia).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                // The inertia is that of the moment of the call, so turning the body before the
                // step does not change what was added.
                m_torque += mode == ForceMode.Force ? InverseInertia(torque) : torque;
                break;
            case ForceMode.Impulse:
                if (!isKinematic) angularVelocity += InverseInertia(torque);
                break;
            default:
                if (!isKinematic) angularVelocity += torque;
                break;
        }
        if (m_body is not null && torque != Vector3.Zero) m_body.SetActivationState(true);
    }

    /// <summary>Moves the body to <paramref name="target"/>: a kinematic body travels there during the next step (pushing what is in the way); a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 target)
    {
        if (m_body is null || !isKinematic)
        {
            position = target;
            return;
        }
        // Only stored: BeforeStep makes a velocity of it and AfterStep clears it. A second call
        // before the step replaces the first target.
        m_hasTargetPosition = true;
        m_targetPosition = target;
    }

    public void MoveRotation(Quaternion target)
    {
        if (m_body is null || !isKinematic)
        {
            rotation = target;
            return;
        }
        m_hasTargetRotation = true;
        m_targetRotation = Quaternion.Normalize(target);
    }

    public void WakeUp() => m_body?.SetActivationState(true);

    public void Sleep() => m_body?.SetActivationState(false);

    public bool IsSleeping() => m_body is not null && !m_body.IsActive;

    protected internal override void OnEnable() => World.current.physics.Register(this);

    /// <summary>
    /// Leaves the world kept in m_world rather than the current one, and does nothing when there is
    /// none.
    /// </summary>
    protected internal override void OnDisable() => m_world?.Unregister(this);

    internal override void OnDetached() => m_world?.Unregister(this);

    // ---------------------------------------------------------------- engine side

    private Vector3 InverseInertia(Vector3 torque)
    {
        // Without a body there is no inertia to ask for, so the mass takes its place.
        if (m_body is null) return torque / MathF.Max(mass, 1e-6f);
        JSymmetricMatrix inverse = m_body.InverseInertia;
        JVector t = torque.J();
        return JVector.Transform(t, inverse).V();
    }

    private void MarkWritten() => m_writtenVersion = transform.version;

    /// <summary>
    /// Copies the velocities into the cached fields, from which the getters answer without a body
    /// and ApplyToBody starts a new dynamic one.
    /// </summary>
    internal void CaptureFromBody()
    {
        if (m_body is null) return;
        m_velocity = m_body.Velocity.V();
        m_angularVelocity = m_body.AngularVelocity.V();
    }

    internal void RecomputeMass()
    {
        if (m_body is null) return;
        m_body.SetMassInertia(MathF.Max(mass, 1e-6f));
        // Remembers the mass as set, not the raised one; otherwise a mass of 0 would look changed
        // at each ApplyToBody.
        m_appliedMass = mass;
    }

    /// <summary>Applies the settings fields to the Jitter body; with <paramref name="initial"/>, also the pose and velocities.</summary>
    internal void ApplyToBody(bool initial)
    {
        JBody body = m_body!;
        Transform t = transform;
        if (initial)
        {
            body.Position = t.position.J();
            body.Orientation = t.rotation.J();
            MarkWritten();
        }
        if (m_appliedKinematic != isKinematic || initial)
        {
            m_appliedKinematic = isKinematic;
            body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (isKinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            else if (initial)
            {
                // Cached velocities are restored only on the initial call. A body that turns
                // dynamic later keeps the velocity it has.
                body.Velocity = m_velocity.J();
                body.AngularVelocity = m_angularVelocity.J();
            }
            body.SetActivationState(true);
        }
        if (m_appliedGravity != useGravity || initial)
        {
            m_appliedGravity = useGravity;
            body.AffectedByGravity = useGravity;
            body.SetActivationState(true);
        }
        if (m_appliedConstraints != constraints)
        {
            m_appliedConstraints = constraints;
            body.AllowedMotion = ToMotionAxes(constraints);
        }
        if (m_appliedMass != mass) RecomputeMass();
        ApplyDamping(Time.fixedDeltaTime);
    }

    private void ApplyDamping(float step)
    {
        // The step belongs to the comparison because the damping is a product with it: drag 0.5 at
        // 0.02 s gives 0.01 per step. The clamp holds large products at 1.
        if (m_appliedDrag == drag && m_appliedAngularDrag == angularDrag && m_appliedStep == step) return;
        m_appliedDrag = drag;
        m_appliedAngularDrag = angularDrag;
        m_appliedStep = step;
        float linear = Math.Clamp(drag * step, 0f, 1f);
        float angular = Math.Clamp(angularDrag * step, 0f, 1f);
        m_body!.Damping = (linear, angular);
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        // The flags name frozen axes and Jitter wants the free ones, so each absent flag adds its
        // axis; no flags give all six.
        MotionAxes axes = MotionAxes.None;
        if ((c & RigidbodyConstraints.FreezePositionX) == 0) axes |= MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) == 0) axes |= MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) == 0) axes |= MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) == 0) axes |= MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) == 0) axes |= MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) == 0) axes |= MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Picks up a pose that game code gave the transform since the body last wrote it.</summary>
    internal void SyncFromTransform()
    {
        if (m_body is null) return;
        Transform t = transform;
        if (t.version == m_writtenVersion) return;
        if (isKinematic) return; // followed through velocity in the step
        // Game code placed the body: teleport.
        if (!PhysicsWorld.IsFinite(t.position) || !PhysicsWorld.IsFinite(t.rotation))
        {
            m_world!.MarkUnsound(this, "a position or rotation that is not finite");
            return;
        }
        // Only the pose is replaced; the body keeps its velocity through the teleport.
        m_body.Position = t.position.J();
        m_body.Orientation = t.rotation.J();
        m_body.SetActivationState(true);
        MarkWritten();
    }

    /// <summary>
    /// Needs a body, and a dt above zero, since the kinematic branch divides by it.
    /// </summary>
    internal void BeforeStep(float dt)
    {
        JBody body = m_body!;
        if (m_unsound) return;
        if (PhysicsWorld.UnsoundPart(body) is { } part)
        {
            m_world!.MarkUnsound(this, part);
            return;
        }
        ApplyDamping(dt);
        if (isKinematic)
        {
            Transform t = transform;
            // Position and rotation fall back separately: whichever has no requested target
            // follows the transform.
            Vector3 targetPosition = m_hasTargetPosition ? m_targetPosition : t.position;
            Quaternion targetRotation = m_hasTargetRotation ? m_targetRotation : t.rotation;
            if (!PhysicsWorld.IsFinite(targetPosition) || !PhysicsWorld.IsFinite(targetRotation))
            {
                m_world!.MarkUnsound(this, "a position or rotation that is not finite");
                return;
            }
            Vector3 current = body.Position.V();
            // The velocity that covers the whole gap in one step: 1 unit in 0.02 s gives 50 units
            // per second.
            body.Velocity = ((targetPosition - current) / dt).J();
            Quaternion q = body.Orientation.Q();
            Quaternion delta = Quaternion.Normalize(targetRotation * Quaternion.Inverse(q));
            // A quaternion and its negative are the same rotation; a non-negative W picks the
            // shorter way. W = -0.866, a turn of 300°, becomes 0.866, one of 60° the other way.
            if (delta.W < 0f) delta = -delta;
            // Rounding can push W slightly past 1, where Acos would return NaN.
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
            // For a tiny turn the sine is almost zero and dividing by it would give a meaningless
            // axis, so the body gets no spin.
            Vector3 axis = s < 1e-6f ? Vector3.Zero : new Vector3(delta.X, delta.Y, delta.Z) / s;
            body.AngularVelocity = (axis * (angle / dt)).J();
            if (targetPosition != current || angle > 1e-6f) body.SetActivationState(true);
            // Both are kept because AfterStep writes both, even when only one was requested.
            m_targetPosition = targetPosition;
            m_targetRotation = targetRotation;
            // Cleared so that forces gathered while kinematic do not act once the body turns
            // dynamic.
            m_force = Vector3.Zero;
            m_torque = Vector3.Zero;
            m_preStepVelocity = body.Velocity.V();
            return;
        }
        if (m_force != Vector3.Zero || m_torque != Vector3.Zero)
        {
            body.Velocity = (body.Velocity.V() + m_force * dt).J();
            body.AngularVelocity = (body.AngularVelocity.V() + m_torque * dt).J();
            m_force = Vector3.Zero;
            m_torque = Vector3.Zero;
        }
        // Taken after the gathered forces are added, so it includes their share of this step.
        m_preStepVelocity = body.Velocity.V();
    }

    internal void AfterStep()
    {
        JBody body = m_body!;
        if (m_unsound) return;
        if (!isKinematic && PhysicsWorld.UnsoundPart(body) is { } part)
        {
            m_world!.MarkUnsound(this, part);
            return;
        }
        Transform t = transform;
        if (isKinematic)
        {
            if (m_hasTargetPosition || m_hasTargetRotation)
            {
                // Writes the exact target rather than the body's integrated pose, so rounding does
                // not build up. Without a request the transform was itself the target and stays as
                // it is.
                t.SetPositionAndRotation(m_targetPosition, m_targetRotation);
                m_hasTargetPosition = false;
                m_hasTargetRotation = false;
            }
            MarkWritten();
            return;
        }
        // A sleeping body whose transform is untouched has nothing new to write. In other cases
        // the body's pose overwrites the transform, including a change made since the last write.
        if (!body.IsActive && t.version == m_writtenVersion) return;
        t.SetPositionAndRotation(body.Position.V(), body.Orientation.Q());
        MarkWritten();
    }
}
