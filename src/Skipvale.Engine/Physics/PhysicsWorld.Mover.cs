using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skipvale.Engine;

/// <summary>
/// Collide-and-slide for capsule movers, in three passes as character controllers usually do:
/// up (rising motion plus the step offset), along (the horizontal motion), down (falling motion plus
/// whatever the step raised). Every pass sweeps the capsule, grown by the skin width, through
/// Jitter's tree. A step that ends on ground steeper than the slope limit is taken back. A step that
/// would leave the capsule perched on the step's edge, where the rounded bottom meets the edge at an
/// angle steeper than the slope limit, is carried on until the edge meets it within the slope limit:
/// a ground probe under the capsule then finds walkable ground, not an edge to slide back from.
/// </summary>
internal sealed partial class PhysicsWorld
{
    private const int SlideIterations = 5;
    private const float ContactGap = 1e-4f;
    // Sweeps start this far behind: a surface already touched then still gives a proper hit and normal.
    private const float BackOff = 0.02f;

    private CharacterController? m_mover;
    private float m_moverRadius;
    private float m_moverHalfSegment;
    private float m_moverSkin;
    private Vector3 m_moverDirection;
    private JVector m_moverPosition;
    private bool m_moverHasOverlap;
    // Set during the mover's own sweeps, whose path the candidates are checked against (not its ground probe).
    private bool m_moverSweeping;
    private Vector3 m_moverOverlapNormal;
    // The last shape this sweep looked at for an overlap at its start, and what it found.
    private RigidBodyShape? m_moverOverlapShape;
    private bool m_moverOverlapBlocks;
    private Vector3 m_moverOverlapOutward;
    // What stopped this sweep where it starts, found without an exact sweep.
    private IDynamicTreeProxy? m_moverStartHit;
    // What stopped the capsule where it stood during this pass, once the motion was turned along it.
    private readonly List<IDynamicTreeProxy> m_moverTouched = new(4);
    private DynamicTree.SweepCastFilterPre? m_moverPre;
    private DynamicTree.SweepCastFilterPost? m_moverPost;
    private DynamicTree.RayCastFilterPre? m_moverRayPre;

    private enum Pass
    {
        Up,
        Side,
        Down,
    }

    private struct PassResult
    {
        public CollisionFlags flags;
        public bool hitWalkable;
        public bool hitSteep;
        public Vector3 contact;
    }

    internal CollisionFlags MoveCapsule(CharacterController cc, Vector3 center, Vector3 motion, bool wasGrounded, out Vector3 end)
    {
        end = center;
        SyncForQuery();
        // A mover taken out of the simulation (a size or pose Jitter cannot hold) stays where it is.
        if (cc.m_unsound || !IsFinite(center) || !IsFinite(motion)) return CollisionFlags.None;
        m_mover = cc;
        m_moverRadius = cc.effectiveRadius;
        m_moverHalfSegment = cc.halfSegment;
        m_moverSkin = MathF.Max(cc.skinWidth, 0f);
        m_moverPre ??= MoverAccept;
        m_moverPost ??= MoverAcceptHit;
        float walkable = MathF.Cos(Math.Clamp(cc.slopeLimit, 0f, 90f) * Mathf.Deg2Rad) - 1e-4f;

        float vertical = motion.Y;
        Vector3 horizontal = new(motion.X, 0f, motion.Z);
        bool moving = horizontal.LengthSquared() > 1e-12f;
        float step = moving && wasGrounded && vertical <= 0f ? MathF.Max(cc.stepOffset, 0f) : 0f;

        CollisionFlags flags = Attempt(center, horizontal, vertical, step, walkable, out end, out PassResult down, out bool climbedSteep);
        if (step > 0f && climbedSteep)
            flags = Attempt(center, horizontal, vertical, 0f, walkable, out end, out _, out _);
        else if (step > 0f && down.hitWalkable && SteepPerch(center, end, down.contact, horizontal, step, cc.slopeLimit, out float overrun))
        {
            Vector3 further = horizontal + Vector3.Normalize(horizontal) * overrun;
            CollisionFlags onStep = Attempt(center, further, vertical, step, walkable, out Vector3 onStepEnd, out PassResult onStepDown,
                out bool onStepSteep);
            if (!onStepSteep && onStepDown.hitWalkable &&
                !SteepPerch(center, onStepEnd, onStepDown.contact, further, step, cc.slopeLimit, out _))
            {
                flags = onStep;
                end = onStepEnd;
            }
        }
        end = Depenetrate(end);
        m_mover = null;
        return flags;
    }

    /// <summary>
    /// Whether a climbing capsule that ended at <paramref name="end"/> rests on a step's edge that meets
    /// its rounded bottom at an angle steeper than the slope limit, as a ground probe of the capsule's
    /// radius would find it; if so, <paramref name="overrun"/> is how much further along
    /// <paramref name="horizontal"/> the edge meets it comfortably within the limit.
    /// </summary>
    private bool SteepPerch(Vector3 start, Vector3 end, Vector3 contact, Vector3 horizontal, float step, float slopeLimit,
        out float overrun)
    {
        overrun = 0f;
        float startFeet = start.Y - m_moverHalfSegment - m_moverRadius;
        // Only an edge the capsule climbed onto, below its lower sphere's middle.
        if (contact.Y <= startFeet + 1e-3f || contact.Y > startFeet + step + 1e-3f) return false;
        Vector3 bottom = end - new Vector3(0f, m_moverHalfSegment, 0f);
        if (contact.Y >= bottom.Y) return false;
        Vector3 toEdge = new(contact.X - bottom.X, 0f, contact.Z - bottom.Z);
        float reach = toEdge.Length();
        float limit = m_moverRadius * MathF.Sin(Math.Clamp(slopeLimit, 0f, 90f) * Mathf.Deg2Rad);
        if (reach <= limit || reach < 1e-6f) return false;
        float towards = Vector3.Dot(Vector3.Normalize(horizontal), toEdge / reach);
        // Walking along the edge rather than onto it: nothing to carry on.
        if (towards < 0.5f) return false;
        overrun = (reach - limit * 0.9f) / towards;
        return true;
    }

    private CollisionFlags Attempt(Vector3 start, Vector3 horizontal, float vertical, float step, float walkable, out Vector3 end,
        out PassResult down, out bool climbedSteep)
    {
        Vector3 position = start;
        CollisionFlags flags = CollisionFlags.None;
        float rise = MathF.Max(vertical, 0f) + step;
        if (rise > 0f)
        {
            PassResult up = Slide(ref position, new Vector3(0f, rise, 0f), Pass.Up, walkable, float.PositiveInfinity);
            flags |= up.flags;
        }
        float raised = position.Y - start.Y;
        if (horizontal != Vector3.Zero)
        {
            PassResult side = Slide(ref position, horizontal, Pass.Side, walkable, float.PositiveInfinity);
            flags |= side.flags;
        }
        float fall = MathF.Max(-vertical, 0f) + MathF.Min(raised, step);
        float feet = start.Y - m_moverHalfSegment - m_moverRadius;
        down = default;
        if (fall > 0f)
        {
            // Only the edge of a step being climbed may hold the capsule where it meets it too steeply.
            float edgeFloor = step > 0f ? feet + 1e-3f : float.PositiveInfinity;
            down = Slide(ref position, new Vector3(0f, -fall, 0f), Pass.Down, walkable, edgeFloor);
            flags |= down.flags;
        }
        // A step is kept only when it ends on walkable ground no higher than the step offset.
        climbedSteep = step > 0f && position.Y > start.Y + 1e-3f && (!down.hitWalkable || down.contact.Y > feet + step + 1e-3f);
        end = position;
        return flags;
    }

    /// <summary>
    /// Sweeps and slides along what is hit. Going down, the capsule stops on walkable ground, and on
    /// an edge it meets more steeply than that only when the edge is higher than
    /// <paramref name="edgeFloor"/> (the top of a step it climbs) with walkable ground beyond; from
    /// any other edge it slides off, as from a slope.
    /// </summary>
    private PassResult Slide(ref Vector3 position, Vector3 motion, Pass pass, float walkable, float edgeFloor)
    {
        var result = new PassResult();
        m_moverTouched.Clear();
        Vector3 remaining = motion;
        Vector3 firstPlane = Vector3.Zero;
        bool hasPlane = false;
        for (int i = 0; i < SlideIterations; i++)
        {
            float distance = remaining.Length();
            if (distance < 1e-6f) break;
            Vector3 direction = remaining / distance;
            if (!SweepMover(position, direction, distance, out float hitDistance, out Vector3 normal, out Vector3 contact,
                    out IDynamicTreeProxy? touched))
            {
                position += remaining;
                break;
            }
            float travel = MathF.Max(hitDistance - ContactGap, 0f);
            // Touching it where it stands: the motion is turned along it below, and it may not stop the
            // capsule there again (each sweep from a little behind sees it under a slightly different normal).
            if (travel <= 0f && touched is not null) m_moverTouched.Add(touched);
            position += direction * travel;
            remaining = direction * (distance - travel);
            result.flags |= Classify(normal);
            bool isWalkable = normal.Y >= walkable;
            // Climbing onto a step's edge: what counts is the surface under the edge, not the rounded contact.
            if (!isWalkable && pass == Pass.Down && normal.Y > 1e-3f && contact.Y > edgeFloor)
                isWalkable = SurfaceUnderIsWalkable(position, contact, walkable);
            result.contact = contact;
            if (isWalkable) result.hitWalkable = true;
            else if (normal.Y > 1e-3f) result.hitSteep = true;

            Vector3 plane = normal;
            if (pass == Pass.Down && isWalkable) break;
            if (pass == Pass.Side && !isWalkable)
            {
                // Too steep to climb (or a ceiling): it blocks like an upright wall.
                plane = new Vector3(normal.X, 0f, normal.Z);
                float length = plane.Length();
                if (length < 1e-4f) break;
                plane /= length;
            }
            remaining -= plane * Vector3.Dot(remaining, plane);
            if (hasPlane && Vector3.Dot(remaining, firstPlane) < 0f)
            {
                // In a crease between two planes: slide along their line.
                Vector3 crease = Vector3.Cross(firstPlane, plane);
                float sq = crease.LengthSquared();
                remaining = sq > 1e-8f ? crease * (Vector3.Dot(remaining, crease) / sq) : Vector3.Zero;
            }
            if (pass == Pass.Side && remaining.Y > 0f && !isWalkable) remaining.Y = 0f;
            if (Vector3.Dot(remaining, motion) <= 0f) break;
            firstPlane = plane;
            hasPlane = true;
        }
        return result;
    }

    private static CollisionFlags Classify(Vector3 normal)
    {
        if (normal.Y > 0.01f) return CollisionFlags.Below;
        if (normal.Y < -0.01f) return CollisionFlags.Above;
        return CollisionFlags.Sides;
    }

    private bool SurfaceUnderIsWalkable(Vector3 capsuleCenter, Vector3 contact, float walkable)
    {
        if (m_world is null) return false;
        // Just past the contact, away from the capsule: on top of a step, or further up a slope.
        Vector3 outward = new(contact.X - capsuleCenter.X, 0f, contact.Z - capsuleCenter.Z);
        float length = outward.Length();
        Vector3 origin = contact + Vector3.UnitY * 0.05f;
        if (length > 1e-6f) origin += outward / length * 0.02f;
        m_moverRayPre ??= MoverAccept;
        m_rayPost ??= static r => r.Lambda > 0f;
        if (!m_world.DynamicTree.RayCast(origin.J(), (-Vector3.UnitY).J(), 0.1f, m_moverRayPre, m_rayPost, out _, out JVector n, out _))
            return false;
        return n.Y >= walkable;
    }

    /// <summary>Sweeps the skin-grown capsule; <paramref name="touched"/> is what it hit.</summary>
    private bool SweepMover(Vector3 position, Vector3 direction, float distance, out float hitDistance, out Vector3 normal,
        out Vector3 contact, out IDynamicTreeProxy? touched)
    {
        hitDistance = 0f;
        normal = default;
        contact = position;
        touched = null;
        if (m_world is null) return false;
        m_moverDirection = direction;
        m_moverPosition = (position - direction * BackOff).J();
        m_moverHasOverlap = false;
        m_moverOverlapShape = null;
        m_moverStartHit = null;
        JQuaternion orientation = JQuaternion.Identity;
        JVector sweep = direction.J();
        float grown = m_moverRadius + m_moverSkin;
        m_sweepFrom = m_moverPosition.V();
        m_sweepTo = m_sweepFrom + direction * (distance + BackOff);
        m_sweepReach = new Vector3(grown, grown + m_moverHalfSegment, grown);
        m_moverSweeping = true;
        bool swept = m_world.DynamicTree.SweepCastCapsule(grown, m_moverHalfSegment, orientation, m_moverPosition,
            sweep, distance + BackOff, m_moverPre, m_moverPost, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector n,
            out float lambda);
        m_moverSweeping = false;
        if (m_moverStartHit is not null)
        {
            swept = true;
            proxy = m_moverStartHit;
            lambda = 0f;
        }
        if (!swept) return false;
        if (proxy is null) return false;
        if (lambda <= 0f && m_moverHasOverlap)
        {
            normal = m_moverOverlapNormal;
            contact = position - normal * m_moverRadius;
            hitDistance = 0f;
            touched = proxy;
            return true;
        }
        Vector3 outward = -n.V();
        float length = outward.Length();
        if (length < 1e-9f) return false;
        normal = outward / length;
        contact = pointB.V();
        hitDistance = MathF.Max(lambda - BackOff, 0f);
        touched = proxy;
        return true;
    }

    private bool MoverAccept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !m_shapeOwners.TryGetValue(shape.ShapeId, out Collider? c)) return false;
        if (ReferenceEquals(c, m_mover) || c.isTrigger) return false;
        if (!m_moverSweeping) return true;
        // Stopped where it starts: no later hit can come before that.
        if (m_moverStartHit is not null) return false;
        if (!SweepMayReach(shape, m_sweepFrom, m_sweepTo, m_sweepReach)) return false;
        // A shape the sweep plainly starts inside is hit at a distance of 0, so its exact sweep is
        // spared: the hit is turned down when the motion leads out of it (as walking along the ground
        // does), and taken here when it goes further in.
        if (!MoverStartsInside(shape)) return true;
        if (StartingOverlapBlocks(proxy, shape, record: true)) m_moverStartHit = proxy;
        return false;
    }

    private bool MoverAcceptHit(DynamicTree.SweepCastResult result)
    {
        if (result.Lambda > 0f && !MoverTouchedAtStart(result.Entity, result.Lambda)) return true;
        return result.Entity is RigidBodyShape shape && StartingOverlapBlocks(result.Entity, shape, result.Lambda, record: true);
    }

    private bool MoverTouchedAtStart(IDynamicTreeProxy? entity, float lambda) =>
        m_moverTouched.Count > 0 && lambda <= BackOff + ContactGap && entity is not null && m_moverTouched.Contains(entity);

    /// <summary>
    /// Whether a hit at the sweep's start (<paramref name="lambda"/> 0) of <paramref name="shape"/> stops
    /// the capsule: only a motion that goes further in is blocked. With <paramref name="record"/> the
    /// overlap is taken as this sweep's (once per sweep).
    /// </summary>
    private bool StartingOverlapBlocks(IDynamicTreeProxy proxy, RigidBodyShape shape, float lambda = 0f, bool record = false)
    {
        if (MoverTouchedAtStart(proxy, lambda)) return false;
        if (lambda > 0f) return true;
        if (m_moverHasOverlap) return false;
        if (!StartingOverlap(shape, out Vector3 outward)) return false;
        if (!record) return true;
        m_moverHasOverlap = true;
        m_moverOverlapNormal = outward;
        return true;
    }

    /// <summary>The way out of <paramref name="shape"/> for the grown capsule where this sweep starts, if it overlaps it and the motion goes further in.</summary>
    private bool StartingOverlap(RigidBodyShape shape, out Vector3 outward)
    {
        outward = default;
        if (ReferenceEquals(shape, m_moverOverlapShape))
        {
            outward = m_moverOverlapOutward;
            return m_moverOverlapBlocks;
        }
        m_moverOverlapShape = shape;
        m_moverOverlapBlocks = false;
        // Boxes apart, shapes apart: most touches at the start are of ground the capsule stands just clear of.
        if (JBoundingBox.Disjoint(CapsuleBox(m_moverPosition.V(), m_moverRadius + m_moverSkin), shape.WorldBoundingBox)) return false;
        var capsule = new SupportPrimitives.Capsule(m_moverRadius + m_moverSkin, m_moverHalfSegment);
        JQuaternion identity = JQuaternion.Identity;
        JVector shapePosition = shape.RigidBody.Position;
        JQuaternion shapeOrientation = shape.RigidBody.Orientation;
        if (!NarrowPhase.MprEpa(capsule, shape, identity, shapeOrientation, m_moverPosition, shapePosition, out _, out _,
                out JVector n, out float penetration, 1e-3f)) return false;
        Vector3 outwards = -n.V();
        float length = outwards.Length();
        if (length < 1e-9f || penetration <= 0f) return false;
        outwards /= length;
        if (Vector3.Dot(outwards, m_moverDirection) >= -1e-4f) return false;
        m_moverOverlapOutward = outward = outwards;
        m_moverOverlapBlocks = true;
        return true;
    }

    /// <summary>
    /// Whether the grown capsule where this sweep starts plainly overlaps a box or sphere shape (not
    /// merely touching it), so that the exact sweep is sure to report it at a distance of 0.
    /// </summary>
    private bool MoverStartsInside(RigidBodyShape shape)
    {
        if (shape.RigidBody is null) return false;
        float grown = m_moverRadius + m_moverSkin;
        Vector3 center = m_moverPosition.V();
        Vector3 middle = shape.RigidBody.Position.V();
        Vector3 half = new(0f, m_moverHalfSegment, 0f);
        float distance;
        switch (shape)
        {
            case SphereShape sphere:
                grown += sphere.Radius;
                distance = Vector3.Distance(middle, OverlapVisitor.ClosestOnSegment(center - half, center + half, middle));
                break;
            case BoxShape box:
            {
                Quaternion inverse = Quaternion.Conjugate(shape.RigidBody.Orientation.Q());
                Vector3 extent = box.Size.V() * 0.5f;
                // The segment's ends and middle: enough to show an overlap, never one that is not there.
                distance = MathF.Min(DistanceToBox(Vector3.Transform(center - middle, inverse), extent),
                    MathF.Min(DistanceToBox(Vector3.Transform(center - half - middle, inverse), extent),
                        DistanceToBox(Vector3.Transform(center + half - middle, inverse), extent)));
                break;
            }
            default:
                return false;
        }
        return distance < grown * 0.999f - 1e-4f;
    }

    private static float DistanceToBox(Vector3 local, Vector3 extent) =>
        Vector3.Max(Vector3.Abs(local) - extent, Vector3.Zero).Length();

    /// <summary>Pushes the bare capsule out of solid, non-simulated colliders it ended up inside.</summary>
    private Vector3 Depenetrate(Vector3 position)
    {
        if (m_world is null) return position;
        var capsule = new SupportPrimitives.Capsule(m_moverRadius, m_moverHalfSegment);
        JQuaternion identity = JQuaternion.Identity;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            var box = new JBoundingBox(
                (position - new Vector3(m_moverRadius, m_moverRadius + m_moverHalfSegment, m_moverRadius)).J(),
                (position + new Vector3(m_moverRadius, m_moverRadius + m_moverHalfSegment, m_moverRadius)).J());
            m_candidates.Clear();
            var sink = new CandidateSink(m_candidates);
            m_world.DynamicTree.Query(ref sink, box);
            float deepest = 1e-4f;
            Vector3 push = Vector3.Zero;
            JVector p = position.J();
            for (int i = 0; i < m_candidates.Count; i++)
            {
                if (m_candidates[i] is not RigidBodyShape shape || !m_shapeOwners.TryGetValue(shape.ShapeId, out Collider? c)) continue;
                if (ReferenceEquals(c, m_mover) || c.isTrigger) continue;
                if (shape.RigidBody.MotionType == MotionType.Dynamic) continue;
                if (JBoundingBox.Disjoint(box, shape.WorldBoundingBox)) continue;
                JVector shapePosition = shape.RigidBody.Position;
                JQuaternion shapeOrientation = shape.RigidBody.Orientation;
                if (!NarrowPhase.MprEpa(capsule, shape, identity, shapeOrientation, p, shapePosition, out _, out _, out JVector n,
                        out float penetration, 1e-3f)) continue;
                if (penetration <= deepest) continue;
                deepest = penetration;
                push = -n.V();
            }
            m_candidates.Clear();
            if (push == Vector3.Zero) break;
            float length = push.Length();
            position += push / length * (deepest + ContactGap);
        }
        return position;
    }

    /// <summary>The box around the upright capsule of the mover's segment and <paramref name="radius"/> at <paramref name="center"/>.</summary>
    private JBoundingBox CapsuleBox(Vector3 center, float radius)
    {
        var reach = new Vector3(radius, radius + m_moverHalfSegment, radius);
        return new JBoundingBox((center - reach).J(), (center + reach).J());
    }

    /// <summary>Moves a capsule mover's proxy to where its transform now is.</summary>
    internal void MoveProxy(CharacterController cc)
    {
        if (!ReferenceEquals(cc.m_world, this) || cc.m_body is null) return;
        if (cc.ConsumeSettingsChange())
        {
            BuildShapes(cc);
            return;
        }
        MoveOwnBody(cc);
        cc.m_syncedVersion = cc.transform.version;
    }
}
