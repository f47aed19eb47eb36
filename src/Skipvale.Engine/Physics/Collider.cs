using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skipvale.Engine;

/// <summary>
/// The shape of an object for physics. Colliders follow their object's transform (position,
/// rotation, scale and parents). A disabled collider, or one on an inactive object, takes part in nothing.
/// Settings are fields; a change is picked up by the next physics step, or by the first query of the
/// next frame (<see cref="isTrigger"/> and the object's layer count at once).
/// <para>
/// Messages, sent to every behaviour of the collider's object (and of its rigid body's object):
/// a trigger overlapping a collider of a capsule mover or a rigid body, and a rigid body touching a
/// solid collider, give enter on the first physics step of the overlap or contact, stay on every step
/// of it (the first one included, after enter), and exit on the first step without it, or at once when
/// either side is disabled, deactivated or destroyed.
/// </para>
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger volume: reports overlaps but does not block.</summary>
    public bool isTrigger;

    internal PhysicsWorld? m_world;
    internal int m_index = -1;
    internal JBody? m_body;
    internal bool m_ownsBody;
    internal Rigidbody? m_rigidbody;
    internal readonly List<RigidBodyShape> m_shapes = new(1);
    internal int m_syncedVersion = int.MinValue;
    internal Transform? m_heldTransform;
    internal Transform? m_syncedParent;
    internal Vector3 m_syncedScale;
    internal bool m_appliedTrigger;
    internal Vector3 m_relativePosition;
    internal Quaternion m_relativeRotation = Quaternion.Identity;

    /// <summary>Taken out of the simulation for a pose or size that is not finite, until it is enabled again.</summary>
    internal bool m_unsound;

    /// <summary>World axis-aligned box around the collider; empty (zero size at the object) while it takes part in nothing.</summary>
    public Bounds bounds
    {
        get
        {
            if (m_world is null || m_shapes.Count == 0) return new Bounds(m_gameObject is null ? default : transform.position, default);
            m_world.SyncForQuery();
            var box = m_shapes[0].WorldBoundingBox;
            for (int i = 1; i < m_shapes.Count; i++)
            {
                var other = m_shapes[i].WorldBoundingBox;
                box = Jitter2.LinearMath.JBoundingBox.CreateMerged(box, other);
            }
            return JConvert.ToBounds(box);
        }
    }

    /// <summary>The rigid body this collider moves with (on its object or an ancestor), or null.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (m_world is not null) return m_rigidbody;
            return m_gameObject is null ? null : FindRigidbody();
        }
    }

    /// <summary>The point on the collider nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) =>
        m_world is null || m_shapes.Count == 0 ? position : m_world.ClosestPoint(this, position);

    /// <summary>Whether this collider follows a body simulated by the solver (a non-kinematic rigid body).</summary>
    internal bool isDynamic => m_rigidbody is not null && !m_rigidbody.isKinematic;

    /// <summary>Whether triggers report this collider: it belongs to a capsule mover or a rigid body.</summary>
    internal bool isTriggerActivator => m_rigidbody is not null || this is CharacterController;

    /// <summary>Whether the collider can join a rigid body's shapes (mesh colliders and movers keep their own body).</summary>
    internal virtual bool canAttachToRigidbody => true;

    /// <summary>The convex primitive of this collider for an object scale, relative to the object's frame; false for meshes.</summary>
    internal abstract bool TryGetConvex(Vector3 scale, out ConvexDesc desc);

    /// <summary>Whether a setting changed since the shapes were last built; records the new values.</summary>
    internal abstract bool ConsumeSettingsChange();

    /// <summary>Builds the Jitter shapes, relative to a body frame that differs from the object's by the given pose.</summary>
    internal virtual void CreateShapes(Vector3 scale, Vector3 framePosition, Quaternion frameRotation, List<RigidBodyShape> into)
    {
        if (TryGetConvex(scale, out ConvexDesc desc)) into.Add(desc.CreateShape(framePosition, frameRotation));
    }

    /// <summary>Where the body of an unattached collider sits.</summary>
    internal virtual void GetBodyPose(out Vector3 position, out Quaternion rotation)
    {
        Transform t = transform;
        position = t.position;
        rotation = t.rotation;
    }

    internal Rigidbody? FindRigidbody()
    {
        if (!canAttachToRigidbody) return null;
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            List<Component> list = t.gameObject.m_components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Rigidbody rb && !rb.m_destroyed) return rb;
            }
        }
        return null;
    }

    protected internal override void OnEnable() => World.current.physics.Register(this);

    protected internal override void OnDisable() => m_world?.Unregister(this);

    internal override void OnDetached() => m_world?.Unregister(this);
}
