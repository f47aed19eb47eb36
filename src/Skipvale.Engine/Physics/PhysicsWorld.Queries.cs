/*
 * Answers ray, sphere and capsule casts, overlap tests and nearest-point lookups against the
 * shapes in Jitter's dynamic tree. A query checks its input, lets the shapes catch up with moved
 * transforms through SyncForQuery, then stores its filter settings in fields that the cached
 * filter delegates read while the tree runs. Casts take the tree's hit and turn its shape back
 * into a Collider through m_shapeOwners; overlaps gather candidates by bounding box and then test
 * them one by one in OverlapVisitor. The filter fields and the candidate list are shared by the
 * whole world, so one query must end before the next begins, and two threads must not query the
 * same world at once.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Skipvale.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Upper limit on a cast's length. With an infinite maxDistance, origin + unit * distance would
    /// multiply infinity by the zero parts of a direction such as (0, -1, 0) and give NaN for the
    /// sweep's end.
    /// </summary>
    private const float FarAway = 1e7f;

    /// <summary>
    /// Filled and emptied within one Overlap call, and kept between calls so that a query need not
    /// allocate a list.
    /// </summary>
    private readonly List<IDynamicTreeProxy> m_candidates = new(64);
    /// <summary>
    /// The filter settings of the query under way. They keep their old values between queries, so
    /// they have to be set before the tree is asked.
    /// </summary>
    private int m_queryMask;
    private bool m_queryTriggers;
    private Collider? m_queryExclude;
    private Collider? m_queryOnly;

    /// <summary>
    /// Made on first use and kept, because turning an instance method into a delegate allocates.
    /// They hold no query data, only this world, so the same ones serve later queries.
    /// </summary>
    private DynamicTree.RayCastFilterPre? m_rayPre;
    private DynamicTree.RayCastFilterPost? m_rayPost;
    private DynamicTree.SweepCastFilterPre? m_sweepPre;
    private DynamicTree.SweepCastFilterPost? m_sweepPost;
    private DynamicTree.FindNearestFilterPre? m_nearestPre;
    // The path of the sweep under way, and the half size of the box around the shape swept along it.
    private Vector3 m_sweepFrom, m_sweepTo, m_sweepReach;
    // The radius of a sphere cast under way, 0 for other sweeps.
    private float m_sweepSphere;

    /// <summary>
    /// Holds only a reference to the list, so copies of the struct still add to the same one.
    /// </summary>
    private struct CandidateSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>
    /// Must run before the tree or the overlap visitor calls Accept. It does not touch the m_sweep
    /// fields: each cast sets those itself, after this call.
    /// </summary>
    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers, Collider? exclude = null)
    {
        m_queryMask = layerMask;
        // Any value other than Ignore and Collide falls back to the global setting, read once here
        // so that it holds for the whole query.
        m_queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => Physics.queriesHitTriggers,
        };
        m_queryExclude = exclude;
        m_queryOnly = null;
        m_rayPre ??= AcceptProxy;
        // Turns down hits at distance 0, as when a ray starts inside a shape, so that a shape
        // further along can be found instead.
        m_rayPost ??= static r => r.Lambda > 0f;
        m_sweepPre ??= AcceptSweptProxy;
        m_sweepPost ??= static r => r.Lambda > 0f;
        m_nearestPre ??= AcceptOnly;
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is RigidBodyShape s && Accept(s, out _);

    /// <summary>
    /// Cheapest tests first: owner, layer and trigger, then the box test, then the inside test. A
    /// shape turned down here never reaches the exact sweep. A capsule cast leaves m_sweepSphere at
    /// 0, which skips the last test.
    /// </summary>
    private bool AcceptSweptProxy(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && Accept(s, out _) && SweepMayReach(s, m_sweepFrom, m_sweepTo, m_sweepReach) &&
        !(m_sweepSphere > 0f && SphereStartsInside(s, m_sweepFrom, m_sweepSphere));

    /// <summary>
    /// Whether a sphere of <paramref name="radius"/> at <paramref name="center"/> plainly overlaps a
    /// sphere, capsule or box shape already (not merely touching it). Such a shape is hit at a distance of 0,
    /// which a cast never reports, so its exact sweep can be spared: a ground probe from inside its own
    /// capsule is the common case.
    /// </summary>
    internal static bool SphereStartsInside(RigidBodyShape shape, Vector3 center, float radius)
    {
        // Without a body there is no pose to measure against, so the shape is left to the exact
        // sweep.
        if (shape.RigidBody is null) return false;
        Vector3 middle = shape.RigidBody.Position.V();
        float reach, distance;
        switch (shape)
        {
            case SphereShape sphere:
                reach = radius + sphere.Radius;
                distance = Vector3.Distance(center, middle);
                break;
            case CapsuleShape capsule:
                reach = radius + capsule.Radius;
                // Half the capsule's inner segment, along its turned y axis. With Length 1 and no
                // rotation the segment runs from 0.5 below the middle to 0.5 above it, and the
                // radius is counted in reach.
                Vector3 axis = Vector3.Transform(Vector3.UnitY, shape.RigidBody.Orientation.Q()) * (capsule.Length * 0.5f);
                distance = Vector3.Distance(center, OverlapVisitor.ClosestOnSegment(middle - axis, middle + axis, center));
                break;
            case BoxShape box:
                reach = radius;
                // The conjugate of a unit quaternion is its inverse, so this takes the sphere's
                // centre into the box's own frame, where the box is centred on zero and lined up
                // with the axes.
                Vector3 local = Vector3.Transform(center - middle, Quaternion.Conjugate(shape.RigidBody.Orientation.Q()));
                distance = DistanceToBox(local, box.Size.V() * 0.5f);
                break;
            default:
                return false;
        }
        // The slack keeps touching and nearly touching shapes in the cast: with a reach of 1 only
        // distances below 0.9989 count as inside. For a reach under about 0.0001 the right side is
        // negative and nothing is skipped.
        return distance < reach * 0.999f - 1e-4f;
    }

    /// <summary>
    /// Whether a shape whose box is <paramref name="reach"/> on each side of its middle, swept from
    /// <paramref name="from"/> to <paramref name="to"/>, can meet <paramref name="shape"/>: the path must
    /// cross the shape's box grown by that much. The tree offers shapes by their boxes grown for motion
    /// and by the whole sweep's box, so a long or slanting sweep meets many it cannot touch; each spared
    /// is a convex sweep saved.
    /// </summary>
    internal static bool SweepMayReach(RigidBodyShape shape, Vector3 from, Vector3 to, Vector3 reach)
    {
        JBoundingBox box = shape.WorldBoundingBox;
        // A little more than the true reach, so that rounding cannot drop a shape that the sweep
        // just grazes; the exact sweep decides on those.
        Vector3 margin = reach + new Vector3(1e-3f);
        Vector3 lo = box.Min.V() - margin, hi = box.Max.V() + margin;
        return SegmentMeetsBox(from, to, lo, hi);
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> meets the box from <paramref name="lo"/> to <paramref name="hi"/>.</summary>
    internal static bool SegmentMeetsBox(Vector3 from, Vector3 to, Vector3 lo, Vector3 hi)
    {
        Vector3 d = to - from;
        // The part of the segment that lies between the box's faces on the axes done so far, as
        // fractions from 0 at the start to 1 at the end. Going from x = 0 to 10 past a box from 4
        // to 6 leaves 0.4 to 0.6; if y then allows only 0.7 to 0.9, t0 passes t1 and the segment
        // misses.
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = from[axis], dir = d[axis], a = lo[axis], b = hi[axis];
            // The segment does not move along this axis, and dividing could give infinity or NaN,
            // so the start alone must lie between the two faces. A segment of no length takes this
            // branch on all three axes and becomes a point-in-box test.
            if (MathF.Abs(dir) < 1e-12f)
            {
                if (o < a || o > b) return false;
                continue;
            }
            float ta = (a - o) / dir, tb = (b - o) / dir;
            // Moving in the negative direction meets the upper face first, so the two are put in
            // order of travel.
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            // Equal values pass, so a segment that only touches an edge or corner still counts.
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>
    /// Ignores layers and triggers, since ClosestPoint names its collider outright. While
    /// m_queryOnly is null nothing matches.
    /// </summary>
    private bool AcceptOnly(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && m_shapeOwners.TryGetValue(s.ShapeId, out Collider? c) && ReferenceEquals(c, m_queryOnly);

    /// <summary>
    /// The collider may be null when this returns false, despite its type, so use it only after
    /// true.
    /// </summary>
    private bool Accept(RigidBodyShape shape, out Collider collider)
    {
        if (!m_shapeOwners.TryGetValue(shape.ShapeId, out collider!)) return false;
        if (ReferenceEquals(collider, m_queryExclude)) return false;
        if (collider.isTrigger && !m_queryTriggers) return false;
        GameObject? go = collider.m_gameObject;
        // The layer number picks one bit of the mask: layer 3 gives 8, so masks 8 and -1 let it
        // through and mask 4 does not.
        return go is not null && ((1 << go.layer) & m_queryMask) != 0;
    }

    private static bool PrepareCast(Vector3 direction, float maxDistance, out Vector3 unit, out float distance)
    {
        unit = default;
        distance = 0f;
        float length = direction.Length();
        // Written as negated comparisons so that NaN is refused too, as every comparison with NaN
        // is false. A maxDistance of 0 passes.
        if (!(length > 1e-12f) || !(maxDistance >= 0f)) return false;
        unit = direction / length;
        distance = MathF.Min(maxDistance, FarAway);
        return true;
    }

    // ---------------------------------------------------------------- casts

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers)
    {
        // Every way out that returns false leaves the hit cleared; it is filled only once an owner
        // has been found.
        hit = default;
        if (!IsFinite(origin) || !IsWithinWorld(origin) || !PrepareCast(direction, maxDistance, out Vector3 unit, out float distance)) return false;
        SyncForQuery();
        // The Jitter world is made on first demand and dropped by Dispose, so there may be nothing
        // to hit yet.
        if (m_world is null) return false;
        BeginQuery(layerMask, triggers);
        if (!m_world.DynamicTree.RayCast(origin.J(), unit.J(), distance, m_rayPre, m_rayPost, out IDynamicTreeProxy? proxy,
                out JVector normal, out float lambda)) return false;
        if (proxy is not RigidBodyShape shape || !m_shapeOwners.TryGetValue(shape.ShapeId, out Collider? collider)) return false;
        // The direction has length 1, so lambda is a distance in world units and not a fraction of
        // maxDistance.
        hit.point = origin + unit * lambda;
        hit.normal = Vector3.Normalize(normal.V());
        hit.distance = lambda;
        hit.collider = collider;
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!CanQuery(origin, origin, radius) || !PrepareCast(direction, maxDistance, out Vector3 unit, out float distance)) return false;
        SyncForQuery();
        if (m_world is null) return false;
        BeginQuery(layerMask, triggers);
        // Keeps a radius of 0 sweeping as a tiny sphere, and keeps m_sweepSphere above 0, which is
        // what switches on the inside test.
        float r = MathF.Max(radius, 1e-5f);
        // AcceptSweptProxy reads these four fields while the tree runs, so they must be set before
        // the sweep starts.
        m_sweepFrom = origin;
        m_sweepTo = origin + unit * distance;
        m_sweepReach = new Vector3(r);
        m_sweepSphere = r;
        JVector position = origin.J();
        JVector sweep = unit.J();
        if (!m_world.DynamicTree.SweepCastSphere(MathF.Max(radius, 1e-5f), position, sweep, distance, m_sweepPre, m_sweepPost,
                out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda)) return false;
        return FillSweepHit(proxy, pointB, normal, lambda, ref hit);
    }

    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!CanQuery(point1, point2, radius) || !PrepareCast(direction, maxDistance, out Vector3 unit, out float distance)) return false;
        SyncForQuery();
        if (m_world is null) return false;
        BeginQuery(layerMask, triggers);
        CapsulePose(point1, point2, out JVector center, out JQuaternion orientation, out float halfLength);
        float r = MathF.Max(radius, 1e-5f);
        m_sweepFrom = center.V();
        m_sweepTo = m_sweepFrom + unit * distance;
        // Half the box around the capsule: half the segment's extent on each axis plus the radius.
        // Ends (0, 0, 0) and (0, 2, 0) with radius 0.5 give (0.5, 1.5, 0.5).
        m_sweepReach = Vector3.Abs(point2 - point1) * 0.5f + new Vector3(r);
        // Without this the filter would test a sphere with the radius left over from an earlier
        // sphere cast, and could skip shapes that this capsule should hit.
        m_sweepSphere = 0f;
        JVector sweep = unit.J();
        if (!m_world.DynamicTree.SweepCastCapsule(MathF.Max(radius, 1e-5f), halfLength, orientation, center, sweep, distance,
                m_sweepPre, m_sweepPost, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal,
                out float lambda)) return false;
        return FillSweepHit(proxy, pointB, normal, lambda, ref hit);
    }

    /// <summary>
    /// The common end of both sweeps. It finds the owner first, so the hit stays as it was if the
    /// shape has none.
    /// </summary>
    private bool FillSweepHit(IDynamicTreeProxy? proxy, JVector pointB, JVector normal, float lambda, ref RaycastHit hit)
    {
        if (proxy is not RigidBodyShape shape || !m_shapeOwners.TryGetValue(shape.ShapeId, out Collider? collider)) return false;
        // Sweep normals are turned around here, while Raycast uses its normal as it comes.
        Vector3 n = -normal.V();
        float length = n.Length();
        // A normal of almost no length would give NaN when divided, so straight up is used in its
        // place.
        hit.normal = length > 1e-12f ? n / length : Vector3.UnitY;
        hit.point = pointB.V();
        hit.distance = lambda;
        hit.collider = collider;
        return true;
    }

    /// <summary>
    /// Describes the capsule as one along its own y axis plus a pose. Ends (0, 0, 0) and (2, 0, 0)
    /// give centre (1, 0, 0), a half length of 1 and the rotation that takes y to x.
    /// </summary>
    internal static void CapsulePose(Vector3 point1, Vector3 point2, out JVector center, out JQuaternion orientation,
        out float halfLength)
    {
        Vector3 axis = point2 - point1;
        float length = axis.Length();
        center = ((point1 + point2) * 0.5f).J();
        halfLength = length * 0.5f;
        // Ends that coincide give no direction to turn to; with a half length of about 0 the
        // capsule is a sphere and its rotation does not matter.
        orientation = length > 1e-9f ? Quaternion.FromToRotation(Vector3.UnitY, axis / length).J() : JQuaternion.Identity;
    }

    // ---------------------------------------------------------------- overlaps

    private struct OverlapVisitor : IConvexVisitor
    {
        /// <summary>
        /// Overlap sets the inputs before the visit and reads count and found after it. This is a
        /// struct, so it has to be passed by reference or those results are lost in a copy.
        /// </summary>
        public PhysicsWorld world;
        public JVector position;
        public JQuaternion orientation;
        /// <summary>
        /// Null turns the visit into a yes-or-no question that ends at the first overlap.
        /// </summary>
        public Collider[]? results;
        public int count;
        public bool found;
        // A sphere or capsule query: the points within `coreRadius` of the segment from coreA to coreB.
        public bool rounded;
        public Vector3 coreA, coreB;
        public float coreRadius;

        public void Visit<T>(ref T support) where T : struct, ISupportMappable
        {
            List<IDynamicTreeProxy> candidates = world.m_candidates;
            for (int i = 0; i < candidates.Count; i++)
            {
                // The candidates were gathered by box alone, so owner, layer and trigger are
                // checked here.
                if (candidates[i] is not RigidBodyShape shape || !world.Accept(shape, out Collider collider)) continue;
                // A collider can own several shapes but is reported once. This also spares the
                // overlap test for its remaining shapes.
                if (results is not null && Contains(results, count, collider)) continue;
                JVector shapePosition = shape.RigidBody.Position;
                JQuaternion shapeOrientation = shape.RigidBody.Orientation;
                // Only an undecided verdict pays for the general test below; a shape found to
                // overlap goes straight to being recorded.
                Verdict verdict = rounded ? Quick(shape) : Verdict.Undecided;
                if (verdict == Verdict.Apart) continue;
                if (verdict == Verdict.Undecided &&
                    !NarrowPhase.Overlap(support, shape, orientation, shapeOrientation, position, shapePosition)) continue;
                found = true;
                // count stays 0 on this path, so the answer must be read from found.
                if (results is null) return;
                results[count++] = collider;
                // A full buffer ends the query, and further overlaps go unreported. Overlap turns
                // away empty buffers beforehand, so the write above has room.
                if (count >= results.Length) return;
            }
        }

        private enum Verdict
        {
            Undecided,
            Apart,
            Overlapping,
        }

        /// <summary>
        /// What a sphere or capsule query can tell of a shape without the general test: apart when the
        /// shape's box is out of its reach, and for a sphere shape either way, unless they only just touch.
        /// </summary>
        private readonly Verdict Quick(RigidBodyShape shape)
        {
            JBoundingBox box = shape.WorldBoundingBox;
            if (!MayReach(box.Min.V(), box.Max.V())) return Verdict.Apart;
            if (shape is BoxShape boxShape) return QuickBox(boxShape);
            if (shape is not SphereShape sphere) return Verdict.Undecided;
            Vector3 center = shape.RigidBody.Position.V();
            float distance = Vector3.Distance(ClosestOnSegment(coreA, coreB, center), center);
            float reach = coreRadius + sphere.Radius;
            // With both radii 0.5 the reach is 1: above 1.00101 the two are apart, below 0.99899
            // they overlap, and the narrow band between goes to the general test.
            if (distance > reach * 1.001f + 1e-5f) return Verdict.Apart;
            if (distance < reach * 0.999f - 1e-5f) return Verdict.Overlapping;
            return Verdict.Undecided;
        }

        /// <summary>
        /// A box shape: overlapping when a point of the core (an end or the middle) is plainly within
        /// reach of it, apart when a point core is plainly out of reach; undecided otherwise.
        /// </summary>
        private readonly Verdict QuickBox(BoxShape box)
        {
            Vector3 middle = box.RigidBody.Position.V();
            Quaternion inverse = Quaternion.Conjugate(box.RigidBody.Orientation.Q());
            Vector3 extent = box.Size.V() * 0.5f;
            float distance = DistanceToBox(Vector3.Transform(coreA - middle, inverse), extent);
            // Exact equality is enough: for a sphere query Overlap adds and subtracts a zero axis,
            // so both ends come out the same.
            bool point = coreA == coreB;
            if (!point)
            {
                distance = MathF.Min(distance, DistanceToBox(Vector3.Transform(coreB - middle, inverse), extent));
                // For a segment, three samples give only an upper limit on the true distance. A
                // small value proves an overlap, but a large one proves nothing: a core from x =
                // -10 to 10 runs right through a small box at x = 5 that all three samples miss.
                // So only a point core may be called apart.
                distance = MathF.Min(distance, DistanceToBox(Vector3.Transform((coreA + coreB) * 0.5f - middle, inverse), extent));
            }
            if (distance < coreRadius * 0.999f - 1e-5f) return Verdict.Overlapping;
            if (point && distance > coreRadius * 1.001f + 1e-5f) return Verdict.Apart;
            return Verdict.Undecided;
        }

        /// <summary>
        /// Whether the query may reach into the box: for a point core, whether the box is within the
        /// radius; for a segment, whether the segment meets the box grown by the radius (which holds
        /// all the query could reach, and a little more at its corners).
        /// </summary>
        private readonly bool MayReach(Vector3 min, Vector3 max)
        {
            // Slightly more than the radius, so that rounding cannot discard a shape that just
            // touches.
            float margin = coreRadius * 1.0001f + 1e-4f;
            if (coreA == coreB)
            {
                // How far the point lies outside the box on each axis, 0 where it is between the
                // faces. For a box from 0 to 1 on each axis and the point (2, 0.5, -3) this is (1,
                // 0, 3), a squared distance of 10.
                Vector3 outside = Vector3.Max(Vector3.Max(min - coreA, coreA - max), Vector3.Zero);
                return outside.LengthSquared() <= margin * margin;
            }
            Vector3 lo = min - new Vector3(margin), hi = max + new Vector3(margin);
            return SegmentMeetsBox(coreA, coreB, lo, hi);
        }

        internal static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
        {
            Vector3 ab = b - a;
            float lengthSquared = ab.LengthSquared();
            // The ends all but coincide, so either will do, and the division below would be by
            // nearly zero.
            if (lengthSquared < 1e-12f) return a;
            // Clamping keeps the answer on the segment: from (0, 0, 0) to (0, 2, 0), the point (5,
            // 3, 0) gives 6 / 4 = 1.5, cut to 1, which is the end b.
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
            return a + ab * t;
        }

        /// <summary>
        /// Looks only at the first count entries; those after them may still hold whatever the
        /// caller's array held before.
        /// </summary>
        private static bool Contains(Collider[] results, int count, Collider c)
        {
            for (int i = 0; i < count; i++)
                if (ReferenceEquals(results[i], c)) return true;
            return false;
        }
    }

    /// <summary>
    /// The path shared by the Overlap and Check methods. With a buffer the result is the number of
    /// colliders written; with null it is 0 and any holds the answer.
    /// </summary>
    private int Overlap(in ConvexDesc query, Vector3 position, Quaternion rotation, Collider[]? results, int layerMask,
        QueryTriggerInteraction triggers, out bool any)
    {
        any = false;
        if ((results is not null && results.Length == 0) || !CanQuery(query, position, rotation)) return 0;
        SyncForQuery();
        if (m_world is null) return 0;
        BeginQuery(layerMask, triggers);
        JBoundingBox box = query.WorldBox(position, rotation);
        // The sink only appends, so the list must be empty before the tree fills it.
        m_candidates.Clear();
        var sink = new CandidateSink(m_candidates);
        m_world.DynamicTree.Query(ref sink, box);
        query.WorldPose(position, rotation, out JVector worldPosition, out JQuaternion worldRotation);
        var visitor = new OverlapVisitor { world = this, position = worldPosition, orientation = worldRotation, results = results };
        // Box queries leave rounded false, so each accepted candidate goes to the general test.
        if (query.kind != ConvexKind.Box)
        {
            // The core of a rounded query: a point, or the capsule's segment (along its own y axis).
            Vector3 center = worldPosition.V();
            Vector3 axis = Vector3.Transform(Vector3.UnitY, worldRotation.Q()) * (query.kind == ConvexKind.Capsule ? query.halfLength : 0f);
            visitor.rounded = true;
            visitor.coreA = center - axis;
            visitor.coreB = center + axis;
            visitor.coreRadius = query.radius;
        }
        ConvexDispatch.Accept(query, ref visitor);
        // Emptied again so that the list does not keep shapes alive after they leave the world.
        m_candidates.Clear();
        any = visitor.found;
        return visitor.count;
    }

    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        // Null is refused here because Overlap would take it for a yes-or-no query and return 0.
        ArgumentNullException.ThrowIfNull(results);
        return Overlap(ConvexDesc.Sphere(radius, Vector3.Zero), center, Quaternion.Identity, results, layerMask, triggers, out _);
    }

    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask,
        QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        CapsuleQuery(point0, point1, radius, out ConvexDesc desc, out Vector3 center, out Quaternion rotation);
        return Overlap(desc, center, rotation, results, layerMask, triggers, out _);
    }

    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results, int layerMask,
        QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Turning a vector by a quaternion that is not of unit length also scales it, so the
        // caller's rotation is normalised first.
        return Overlap(ConvexDesc.Box(halfExtents, Vector3.Zero), center, Quaternion.Normalize(orientation), results, layerMask,
            triggers, out _);
    }

    public Collider[] OverlapSphereAll(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        // A collider is reported at most once, so one slot for each registered collider is enough
        // and no result is cut off. The minimum of 16 keeps the buffer from being empty, which
        // Overlap would turn away.
        var buffer = new Collider[Math.Max(16, m_colliders.Count)];
        int n = OverlapSphere(center, radius, buffer, layerMask, triggers);
        return buffer.AsSpan(0, n).ToArray();
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        // No buffer, so the search stops at the first overlap.
        Overlap(ConvexDesc.Sphere(radius, Vector3.Zero), center, Quaternion.Identity, null, layerMask, triggers, out bool any);
        return any;
    }

    public bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        CapsuleQuery(start, end, radius, out ConvexDesc desc, out Vector3 center, out Quaternion rotation);
        Overlap(desc, center, rotation, null, layerMask, triggers, out bool any);
        return any;
    }

    /// <summary>
    /// The whole rotation goes into the pose handed to Overlap; the shape itself keeps no offset or
    /// turn, or the capsule would be turned twice.
    /// </summary>
    private static void CapsuleQuery(Vector3 point0, Vector3 point1, float radius, out ConvexDesc desc, out Vector3 center,
        out Quaternion rotation)
    {
        CapsulePose(point0, point1, out JVector c, out JQuaternion q, out float halfLength);
        desc = ConvexDesc.Capsule(radius, halfLength, Vector3.Zero, Quaternion.Identity);
        center = c.V();
        rotation = q.Q();
    }

    // ---------------------------------------------------------------- nearest point

    internal Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        // The position comes back unchanged when it is not finite, when there is no Jitter world,
        // when no shape of the collider is found, and when it lies on or inside the collider.
        if (!IsFinite(position)) return position;
        SyncForQuery();
        if (m_world is null) return position;
        // BeginQuery is not used here, as it would clear this field; that is why the filter is
        // also made on demand below.
        m_queryOnly = c;
        m_nearestPre ??= AcceptOnly;
        JVector p = position.J();
        bool found = m_world.DynamicTree.FindNearestPoint(p, m_nearestPre, null, out IDynamicTreeProxy? proxy, out _,
            out JVector pointB, out _, out float distance);
        // Cleared before any return, so that the world does not hold on to the collider.
        m_queryOnly = null;
        if (!found || proxy is null || distance <= 0f) return position;
        return pointB.V();
    }
}
