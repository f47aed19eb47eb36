using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Skipvale.Engine;

/// <summary>
/// The physics world of an engine world. Jitter holds every live collider: static ones on static
/// bodies, rigid bodies' colliders on their body, capsule movers on kinematic proxies. Before each
/// query and step the shapes catch up with transforms that moved (those on the transforms' moved
/// list, so a query costs nothing for what stood still) and, once a frame, settings that changed.
/// </summary>
internal sealed partial class PhysicsWorld : IDisposable
{
    private JWorld? m_world;
    private readonly List<Collider> m_colliders = new(256);
    // The capsule movers among the colliders, in the order they joined.
    private readonly List<CharacterController> m_movers = new(16);
    // The colliders that set triggers off (see Collider.isTriggerActivator), in collider order; rebuilt
    // after the colliders or their bodies change, which marks it stale.
    private readonly List<Collider> m_activators = new(32);
    private bool m_activatorsStale = true;
    private readonly List<Rigidbody> m_bodies = new(64);
    private readonly Dictionary<ulong, Collider> m_shapeOwners = new(512);
    private readonly List<Collider> m_scratchColliders = new(16);
    private int m_settingsFrame = -1;
    private bool m_disposed;

    public PhysicsWorld()
    {
        Physics.ResetSettings();
        // Transforms of a world gone before this one are no business of this one.
        Transform.ClearMoved(all: true);
    }

    internal JWorld jitter => m_world ??= CreateWorld();

    internal int colliderCount => m_colliders.Count;

    private JWorld CreateWorld()
    {
        var world = new JWorld();
        world.AllowDeactivation = true;
        world.BroadPhaseFilter = new PairFilter(this);
        world.NarrowPhaseFilter = new ContactFilter(this, world.NarrowPhaseFilter);
        world.Gravity = Physics.gravity.J();
        world.SolverIterations = (8, 4);
        // The regular solver takes contacts in an order that follows where Jitter keeps them in
        // memory, which differs between program runs even on one thread; a run must repeat exactly.
        world.SolveMode = Jitter2.SolveMode.Deterministic;
        return world;
    }

    internal Collider? OwnerOf(RigidBodyShape shape) => m_shapeOwners.GetValueOrDefault(shape.ShapeId);

    internal bool TryGetOwner(ulong shapeId, out Collider collider) => m_shapeOwners.TryGetValue(shapeId, out collider!);

    // ---------------------------------------------------------------- colliders

    internal void Register(Collider c)
    {
        if (m_disposed || c.m_world is not null) return;
        c.m_world = this;
        Hold(ref c.m_heldTransform, c.transform);
        c.m_index = m_colliders.Count;
        c.m_unsound = false;
        m_colliders.Add(c);
        m_activatorsStale = true;
        if (c is CharacterController mover) m_movers.Add(mover);
        c.ConsumeSettingsChange();
        c.m_appliedTrigger = c.isTrigger;
        c.m_rigidbody = null;
        BuildShapes(c);
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.m_world, this)) return;
        Release(ref c.m_heldTransform);
        if (m_disposed)
        {
            ForgetCollider(c);
            return;
        }
        EndPairsOf(c);
        WakeTouching(c);
        RemoveShapes(c);
        if (c.m_ownsBody && c.m_body is not null && m_world is not null) m_world.Remove(c.m_body);
        c.m_body = null;
        c.m_ownsBody = false;
        Rigidbody? rb = c.m_rigidbody;
        c.m_rigidbody = null;
        m_activatorsStale = true;
        int index = c.m_index;
        int last = m_colliders.Count - 1;
        if (index >= 0 && index <= last && ReferenceEquals(m_colliders[index], c))
        {
            Collider moved = m_colliders[last];
            m_colliders[index] = moved;
            moved.m_index = index;
            m_colliders.RemoveAt(last);
        }
        if (c is CharacterController mover) m_movers.Remove(mover);
        c.m_index = -1;
        c.m_world = null;
        if (rb is not null && rb.m_body is not null) rb.RecomputeMass();
    }

    private static void ForgetCollider(Collider c)
    {
        c.m_shapes.Clear();
        c.m_body = null;
        c.m_ownsBody = false;
        c.m_rigidbody = null;
        c.m_index = -1;
        c.m_world = null;
    }

    private void RemoveShapes(Collider c)
    {
        JBody? body = c.m_body;
        for (int i = 0; i < c.m_shapes.Count; i++)
        {
            RigidBodyShape shape = c.m_shapes[i];
            m_shapeOwners.Remove(shape.ShapeId);
            if (body is not null && shape.RigidBody == body) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        c.m_shapes.Clear();
    }

    /// <summary>(Re)creates the shapes of a collider on the body it belongs to now.</summary>
    private void BuildShapes(Collider c)
    {
        if (c.m_shapes.Count > 0) WakeTouching(c);
        RemoveShapes(c);
        Rigidbody? previous = c.m_rigidbody;
        Rigidbody? found = c.FindRigidbody();
        if (found is not null && found.m_body is null) found = null;
        if (!ReferenceEquals(found, previous))
        {
            EndPairsOf(c);
            if (previous is not null)
            {
                c.m_body = null;
                c.m_ownsBody = false;
            }
            c.m_rigidbody = found;
            m_activatorsStale = true;
        }
        Transform t = c.transform;
        Vector3 scale = t.lossyScale;
        Rigidbody? rb = c.m_rigidbody;
        c.m_syncedScale = scale;
        c.m_syncedVersion = t.version;
        c.m_syncedParent = t.parent;
        c.GetBodyPose(out Vector3 bodyPosition, out Quaternion bodyRotation);
        if (UnsoundPart(c, scale, bodyPosition, bodyRotation) is { } unsound)
        {
            MakeInert(c, unsound);
            if (rb is not null && rb.m_body is not null) rb.RecomputeMass();
            return;
        }
        if (rb is not null && rb.m_body is not null)
        {
            if (c.m_ownsBody && c.m_body is not null) jitter.Remove(c.m_body);
            c.m_ownsBody = false;
            c.m_body = rb.m_body;
            RelativePose(c, rb, out c.m_relativePosition, out c.m_relativeRotation);
            if (!IsFinite(c.m_relativePosition) || !IsFinite(c.m_relativeRotation))
            {
                c.m_body = null;
                MakeInert(c, "a position relative to its rigid body that is not finite");
                rb.RecomputeMass();
                return;
            }
            c.CreateShapes(scale, c.m_relativePosition, c.m_relativeRotation, c.m_shapes);
        }
        else
        {
            if (!c.m_ownsBody || c.m_body is null)
            {
                JBody body = jitter.CreateRigidBody();
                body.Tag = c;
                if (c is CharacterController)
                {
                    body.MotionType = MotionType.Kinematic;
                    body.AffectedByGravity = false;
                }
                else body.MotionType = MotionType.Static;
                c.m_body = body;
                c.m_ownsBody = true;
            }
            c.m_body.Position = bodyPosition.J();
            c.m_body.Orientation = bodyRotation.J();
            c.CreateShapes(scale, Vector3.Zero, Quaternion.Identity, c.m_shapes);
        }
        JBody target = c.m_body!;
        if (!ShapesFitTree(c, target.Position, target.Orientation))
        {
            c.m_shapes.Clear();
            MakeInert(c, "a size or distance from the origin too large to simulate");
            if (rb is not null && rb.m_body is not null) rb.RecomputeMass();
            return;
        }
        for (int i = 0; i < c.m_shapes.Count; i++)
        {
            RigidBodyShape shape = c.m_shapes[i];
            target.AddShape(shape, MassInertiaUpdateMode.Preserve);
            m_shapeOwners[shape.ShapeId] = c;
        }
        c.m_unsound = false;
        if (rb is not null && rb.m_body is not null) rb.RecomputeMass();
        if (previous is not null && !ReferenceEquals(previous, rb) && previous.m_body is not null) previous.RecomputeMass();
    }

    private static void RelativePose(Collider c, Rigidbody rb, out Vector3 position, out Quaternion rotation)
    {
        Transform ct = c.transform;
        Transform bt = rb.transform;
        if (ReferenceEquals(ct, bt))
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }
        Quaternion inverse = Quaternion.Inverse(bt.rotation);
        position = Vector3.Transform(ct.position - bt.position, inverse);
        rotation = Quaternion.Normalize(inverse * ct.rotation);
    }

    /// <summary>
    /// Moves a collider's own body to its transform. Each pose setter of a Jitter body takes its shapes
    /// out of the tree and puts them back: a body whose pose did not change (a mover that only turned)
    /// is left alone, and a new rotation is written straight into the body's data, so that the position
    /// setter that follows puts the shapes back once, with both.
    /// </summary>
    private void MoveOwnBody(Collider c)
    {
        JBody body = c.m_body!;
        c.GetBodyPose(out Vector3 position, out Quaternion rotation);
        if (!IsFinite(position) || !IsFinite(rotation))
        {
            RemoveShapes(c);
            MakeInert(c, "a position that is not finite");
            return;
        }
        JVector p = position.J();
        JQuaternion q = rotation.J();
        JVector currentPosition = body.Position;
        JQuaternion current = body.Orientation;
        bool turned = current.X != q.X || current.Y != q.Y || current.Z != q.Z || current.W != q.W;
        if (!turned && currentPosition.X == p.X && currentPosition.Y == p.Y && currentPosition.Z == p.Z) return;
        // A kinematic proxy stepping away must not leave sleeping bodies hanging in the air.
        if (c is CharacterController && body.Contacts.Count > 0) WakeTouching(c);
        if (!ShapesFitTree(c, p, q))
        {
            RemoveShapes(c);
            MakeInert(c, "a distance from the origin too large to simulate");
            return;
        }
        if (turned) body.Data.Orientation = q;
        body.Position = p;
    }

    // ---------------------------------------------------------------- rigid bodies

    internal void Register(Rigidbody rb)
    {
        if (m_disposed || rb.m_body is not null || !CanHold(rb)) return;
        rb.m_unsound = false;
        JBody body = jitter.CreateRigidBody();
        body.Tag = rb;
        rb.m_body = body;
        rb.m_world = this;
        Hold(ref rb.m_heldTransform, rb.transform);
        rb.m_index = m_bodies.Count;
        m_bodies.Add(rb);
        rb.ApplyToBody(true);
        AdoptColliders(rb);
        rb.RecomputeMass();
    }

    internal void Unregister(Rigidbody rb)
    {
        JBody? body = rb.m_body;
        if (body is null) return;
        Release(ref rb.m_heldTransform);
        if (m_disposed)
        {
            rb.m_body = null;
            rb.m_world = null;
            rb.m_index = -1;
            return;
        }
        rb.CaptureFromBody();
        // Its colliders go back to bodies of their own (or to a rigid body further up).
        m_scratchColliders.Clear();
        for (int i = 0; i < m_colliders.Count; i++)
            if (ReferenceEquals(m_colliders[i].m_rigidbody, rb)) m_scratchColliders.Add(m_colliders[i]);
        rb.m_body = null;
        for (int i = 0; i < m_scratchColliders.Count; i++)
        {
            BuildShapes(m_scratchColliders[i]);
        }
        m_scratchColliders.Clear();
        m_world?.Remove(body);
        int index = rb.m_index;
        int last = m_bodies.Count - 1;
        if (index >= 0 && index <= last && ReferenceEquals(m_bodies[index], rb))
        {
            Rigidbody moved = m_bodies[last];
            m_bodies[index] = moved;
            moved.m_index = index;
            m_bodies.RemoveAt(last);
        }
        rb.m_index = -1;
        rb.m_world = null;
    }

    private void AdoptColliders(Rigidbody rb)
    {
        Collider[] found = rb.GetComponentsInChildren<Collider>();
        foreach (Collider c in found)
        {
            if (!ReferenceEquals(c.m_world, this) || !c.canAttachToRigidbody) continue;
            if (!ReferenceEquals(c.FindRigidbody(), rb)) continue;
            BuildShapes(c);
        }
    }

    // ---------------------------------------------------------------- syncing

    /// <summary>Counts a collider or body on its transform, whose moves then join the moved list.</summary>
    private static void Hold(ref Transform? held, Transform t)
    {
        Release(ref held);
        held = t;
        t.m_physicsUsers++;
        t.NoteRead();
    }

    private static void Release(ref Transform? held)
    {
        if (held is null) return;
        held.m_physicsUsers--;
        held = null;
    }

    /// <summary>Catches up before a query: transforms that moved since the last look, and (once a frame) changed settings.</summary>
    internal void SyncForQuery()
    {
        bool settings = Time.frameCount != m_settingsFrame;
        if (!settings && Transform.movedCount == 0) return;
        Sync(settings);
    }

    /// <summary>Catches up with every change.</summary>
    internal void SyncTransforms() => Sync(true);

    private void Sync(bool settings)
    {
        if (settings)
        {
            m_settingsFrame = Time.frameCount;
            SyncSettings();
        }
        SyncMoved();
    }

    /// <summary>Settings are fields that game code sets freely: each collider and body is looked at.</summary>
    private void SyncSettings()
    {
        for (int i = 0; i < m_bodies.Count; i++) m_bodies[i].ApplyToBody(false);
        for (int i = 0; i < m_colliders.Count; i++)
        {
            Collider c = m_colliders[i];
            if (c.m_unsound) continue;
            if (c.ConsumeSettingsChange())
            {
                BuildShapes(c);
                continue;
            }
            if (c.m_appliedTrigger != c.isTrigger)
            {
                c.m_appliedTrigger = c.isTrigger;
                WakeTouching(c);
            }
        }
    }

    /// <summary>Poses: only the transforms on the moved list, which every change of a held object's world pose joins.</summary>
    private void SyncMoved()
    {
        // Syncing moves no transform, but the list is read by index all the same.
        for (int i = 0; i < Transform.movedCount; i++)
        {
            Transform t = Transform.TakeMoved(i);
            if (t.m_gameObject is not { } go) continue;
            List<Component> components = go.m_components;
            for (int k = 0; k < components.Count; k++)
                if (components[k] is Rigidbody rb && ReferenceEquals(rb.m_world, this)) rb.SyncFromTransform();
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k] is not Collider c || !ReferenceEquals(c.m_world, this) || c.m_unsound) continue;
                if (t.version != c.m_syncedVersion) SyncPose(c, t);
            }
        }
        Transform.ClearMoved();
        RemoveUnsoundBodies();
    }

    private void SyncPose(Collider c, Transform t)
    {
        c.m_syncedVersion = t.version;
        if (!ReferenceEquals(t.parent, c.m_syncedParent))
        {
            BuildShapes(c);
            return;
        }
        Vector3 scale = t.lossyScale;
        if (scale != c.m_syncedScale)
        {
            BuildShapes(c);
            return;
        }
        Rigidbody? body = c.m_rigidbody;
        if (body is null)
        {
            MoveOwnBody(c);
            return;
        }
        if (ReferenceEquals(t, body.transform)) return;
        RelativePose(c, body, out Vector3 position, out Quaternion rotation);
        if (Vector3.DistanceSquared(position, c.m_relativePosition) > 1e-10f ||
            MathF.Abs(Quaternion.Dot(rotation, c.m_relativeRotation)) < 1f - 1e-7f)
            BuildShapes(c);
    }

    /// <summary>Wakes the bodies touching a collider's body (they may have to fall or be pushed) and drops its cached contacts.</summary>
    private static void WakeTouching(Collider c)
    {
        JBody? body = c.m_body;
        if (body is null) return;
        foreach (Arbiter arbiter in body.Contacts)
        {
            if (arbiter.Body1.MotionType == MotionType.Dynamic) arbiter.Body1.SetActivationState(true);
            if (arbiter.Body2.MotionType == MotionType.Dynamic) arbiter.Body2.SetActivationState(true);
        }
        if (body.MotionType == MotionType.Dynamic) body.SetActivationState(true);
        body.ClearContactCache();
    }

    // ---------------------------------------------------------------- stepping

    /// <summary>One physics step: bodies move, then triggers and collisions report.</summary>
    public void Simulate(float deltaTime)
    {
        if (m_disposed || deltaTime <= 0f) return;
        if (m_colliders.Count == 0 && m_bodies.Count == 0) return;
        RecycleEndedPairs();
        SyncTransforms();
        JWorld world = jitter;
        world.Gravity = Physics.gravity.J();
        for (int i = 0; i < m_bodies.Count; i++) m_bodies[i].BeforeStep(deltaTime);
        RemoveUnsoundBodies();
        FitPairTable();
        StepJitter(world, deltaTime);
        for (int i = 0; i < m_bodies.Count; i++) m_bodies[i].AfterStep();
        RemoveUnsoundBodies();
        // Transforms written by bodies are ours: mark their colliders as synced.
        Sync(false);
        UpdateCollisions();
        UpdateTriggers();
    }

    public void Dispose()
    {
        if (m_disposed) return;
        m_disposed = true;
        m_world?.Dispose();
        m_world = null;
        m_colliders.Clear();
        m_movers.Clear();
        m_activators.Clear();
        m_bodies.Clear();
        m_shapeOwners.Clear();
        ClearPairs();
    }
}
