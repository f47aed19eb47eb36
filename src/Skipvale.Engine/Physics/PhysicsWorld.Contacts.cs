using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skipvale.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>Two colliders that touch (solid contact) or overlap (trigger), ordered by instance id.</summary>
    private sealed class Pair
    {
        public Collider a = null!;
        public Collider b = null!;
        public long key;
        public int stamp;
        public bool entered;
        public bool removed;
        public readonly Collision forA = new();
        public readonly Collision forB = new();
        public ContactPoint[] points = new ContactPoint[4];
        public int pointCount;
    }

    private readonly struct PairEvent(Pair pair, ContactPhase phase)
    {
        public readonly Pair pair = pair;
        public readonly ContactPhase phase = phase;
    }

    private readonly Dictionary<long, Pair> m_collisionPairs = new(64);
    private readonly Dictionary<long, Pair> m_triggerPairs = new(64);
    private readonly List<PairEvent> m_events = new(64);
    private readonly Stack<Pair> m_pairPool = NewPairPool();
    // The pairs being ended by EndPairsOf; a nested call (an exit message disabling another collider) works above its caller's.
    private readonly List<(Pair pair, bool trigger)> m_ending = new(16);
    private readonly List<Pair> m_endedPairs = new(16);

    private const int k_reservedPairs = 64;

    /// <summary>Pairs made before play, so that touches and overlaps starting in play allocate nothing.</summary>
    private static Stack<Pair> NewPairPool()
    {
        var pool = new Stack<Pair>(k_reservedPairs * 2);
        for (int i = 0; i < k_reservedPairs; i++) pool.Push(new Pair());
        return pool;
    }
    private int m_stamp;

    private static long PairKey(Collider x, Collider y)
    {
        int a = x.GetInstanceID(), b = y.GetInstanceID();
        if (a > b) (a, b) = (b, a);
        return ((long)a << 32) | (uint)b;
    }

    private Pair GetPair(Dictionary<long, Pair> pairs, Collider x, Collider y, out bool created)
    {
        long key = PairKey(x, y);
        if (pairs.TryGetValue(key, out Pair? pair))
        {
            created = false;
            return pair;
        }
        pair = m_pairPool.Count > 0 ? m_pairPool.Pop() : new Pair();
        bool xFirst = x.GetInstanceID() <= y.GetInstanceID();
        pair.a = xFirst ? x : y;
        pair.b = xFirst ? y : x;
        pair.key = key;
        pair.entered = false;
        pair.removed = false;
        pair.stamp = 0;
        pair.pointCount = 0;
        pairs.Add(key, pair);
        created = true;
        return pair;
    }

    private void Recycle(Pair pair)
    {
        pair.a = null!;
        pair.b = null!;
        pair.forA.collider = null!;
        pair.forB.collider = null!;
        m_pairPool.Push(pair);
    }

    // ---------------------------------------------------------------- collisions

    private void UpdateCollisions()
    {
        if (m_world is null) return;
        int stamp = ++m_stamp;
        var raw = m_world.RawData;
        ScanContacts(raw.ActiveContacts, stamp);
        ScanContacts(raw.InactiveContacts, stamp);
        CollectEvents(m_collisionPairs, stamp, collisions: true);
        Dispatch(triggers: false);
    }

    private void ScanContacts(Span<ContactData> contacts, int stamp)
    {
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            uint usage = cd.UsageMask & ContactData.MaskContactAll;
            if (usage == 0) continue;
            if (!m_shapeOwners.TryGetValue(cd.Key.Key1, out Collider? c1) || !m_shapeOwners.TryGetValue(cd.Key.Key2, out Collider? c2))
                continue;
            if (ReferenceEquals(c1, c2) || c1.isTrigger || c2.isTrigger) continue;
            if (c1 is CharacterController || c2 is CharacterController) continue;
            Pair pair = GetPair(m_collisionPairs, c1, c2, out _);
            if (pair.stamp != stamp)
            {
                pair.stamp = stamp;
                pair.pointCount = 0;
            }
            bool c1First = ReferenceEquals(pair.a, c1);
            JVector origin = cd.Body1.Data.Position;
            AddPoint(pair, ref cd.Contact0, usage & ContactData.MaskContact0, origin, c1First);
            AddPoint(pair, ref cd.Contact1, usage & ContactData.MaskContact1, origin, c1First);
            AddPoint(pair, ref cd.Contact2, usage & ContactData.MaskContact2, origin, c1First);
            AddPoint(pair, ref cd.Contact3, usage & ContactData.MaskContact3, origin, c1First);
        }
    }

    private static void AddPoint(Pair pair, ref ContactData.Contact contact, uint used, JVector origin, bool c1First)
    {
        if (used == 0) return;
        if (pair.pointCount == pair.points.Length) Array.Resize(ref pair.points, pair.points.Length * 2);
        Vector3 point = (origin.V() + contact.RelativePosition1.V());
        // Jitter's normal points from the first shape to the second; keep it as "from a towards b".
        Vector3 normal = contact.Normal.V();
        if (!c1First) normal = -normal;
        pair.points[pair.pointCount++] = new ContactPoint(point, normal, 0f);
    }

    private static Vector3 BodyVelocity(Collider c) => c.m_rigidbody is null ? Vector3.Zero : c.m_rigidbody.preStepVelocity;

    private static void FillCollisions(Pair pair)
    {
        Vector3 va = BodyVelocity(pair.a), vb = BodyVelocity(pair.b);
        Collision forA = pair.forA, forB = pair.forB;
        forA.collider = pair.b;
        forA.relativeVelocity = vb - va;
        forB.collider = pair.a;
        forB.relativeVelocity = va - vb;
        int n = pair.pointCount;
        forA.EnsureCapacity(n);
        forB.EnsureCapacity(n);
        for (int i = 0; i < n; i++)
        {
            ContactPoint p = pair.points[i];
            // Each side sees the normal pointing from the other collider towards itself.
            forA.SetContact(i, new ContactPoint(p.point, -p.normal, p.separation));
            forB.SetContact(i, p);
        }
        forA.SetContactCount(n);
        forB.SetContactCount(n);
    }

    /// <summary>
    /// Turns this step's stamps into enter, stay and exit events, in pair order, and forgets the
    /// pairs that ended. Stay comes on every step of a touch, the first one included (after enter).
    /// </summary>
    private void CollectEvents(Dictionary<long, Pair> pairs, int stamp, bool collisions)
    {
        m_events.Clear();
        foreach (Pair pair in pairs.Values)
        {
            if (pair.stamp == stamp)
            {
                if (!pair.entered) m_events.Add(new PairEvent(pair, ContactPhase.Enter));
                m_events.Add(new PairEvent(pair, ContactPhase.Stay));
                pair.entered = true;
                if (collisions) FillCollisions(pair);
            }
            else m_events.Add(new PairEvent(pair, ContactPhase.Exit));
        }
        for (int i = 0; i < m_events.Count; i++)
        {
            PairEvent e = m_events[i];
            if (e.phase != ContactPhase.Exit) continue;
            pairs.Remove(e.pair.key);
            e.pair.removed = true;
            if (!collisions) continue;
            e.pair.pointCount = 0;
            FillCollisions(e.pair);
        }
    }

    private void Dispatch(bool triggers)
    {
        // Callbacks may end pairs (disabling colliders) or start steps of their own; only this step's events are sent.
        int count = m_events.Count;
        for (int i = 0; i < count && i < m_events.Count; i++)
        {
            PairEvent e = m_events[i];
            Pair pair = e.pair;
            if (e.phase != ContactPhase.Exit && pair.removed) continue;
            Collider a = pair.a, b = pair.b;
            if (a is null || b is null) continue;
            if (triggers) PhysicsMessages.Trigger(a, e.phase, b);
            else PhysicsMessages.Collision(a, e.phase, pair.forA);
            if (e.phase != ContactPhase.Exit && pair.removed) continue;
            if (triggers) PhysicsMessages.Trigger(b, e.phase, a);
            else PhysicsMessages.Collision(b, e.phase, pair.forB);
        }
        for (int i = 0; i < count && i < m_events.Count; i++)
            if (m_events[i].phase == ContactPhase.Exit) Recycle(m_events[i].pair);
        m_events.Clear();
    }

    // ---------------------------------------------------------------- triggers

    /// <summary>
    /// Finds the trigger overlaps of this step from the side of what sets triggers off: the colliders of
    /// capsule movers and rigid bodies, which a scene has few of, while it may have hundreds of triggers
    /// (coins). Each looks for triggers among what its box meets in the tree, and one that is itself a
    /// trigger looks for any collider.
    /// </summary>
    private void UpdateTriggers()
    {
        if (m_world is null) return;
        int stamp = ++m_stamp;
        DynamicTree tree = m_world.DynamicTree;
        List<Collider> activators = Activators();
        for (int i = 0; i < activators.Count; i++)
        {
            Collider a = activators[i];
            if (a.m_shapes.Count == 0) continue;
            JBoundingBox box = a.m_shapes[0].WorldBoundingBox;
            for (int s = 1; s < a.m_shapes.Count; s++)
            {
                JBoundingBox other = a.m_shapes[s].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(box, other);
            }
            m_candidates.Clear();
            var sink = new CandidateSink(m_candidates);
            tree.Query(ref sink, box);
            for (int k = 0; k < m_candidates.Count; k++)
            {
                if (m_candidates[k] is not RigidBodyShape shape || !m_shapeOwners.TryGetValue(shape.ShapeId, out Collider? c)) continue;
                if (ReferenceEquals(c, a) || (!c.isTrigger && !a.isTrigger)) continue;
                if (a.m_rigidbody is not null && ReferenceEquals(a.m_rigidbody, c.m_rigidbody)) continue;
                if (m_triggerPairs.TryGetValue(PairKey(a, c), out Pair? known) && known.stamp == stamp) continue;
                if (!ShapesOverlap(a, shape)) continue;
                Pair pair = GetPair(m_triggerPairs, a, c, out _);
                pair.stamp = stamp;
            }
        }
        m_candidates.Clear();
        SweepMoversThroughTriggers(tree, activators, stamp);
        CollectEvents(m_triggerPairs, stamp, collisions: false);
        Dispatch(triggers: true);
    }

    /// <summary>The trigger activators among the colliders, in the colliders' order.</summary>
    private List<Collider> Activators()
    {
        if (!m_activatorsStale) return m_activators;
        m_activatorsStale = false;
        m_activators.Clear();
        for (int i = 0; i < m_colliders.Count; i++)
            if (m_colliders[i].isTriggerActivator) m_activators.Add(m_colliders[i]);
        return m_activators;
    }

    /// <summary>
    /// A capsule mover that moved further than its radius since the last step may have passed right
    /// through a trigger between two steps: the volume it swept along its moves touches the triggers
    /// in its way. A mover put somewhere by other means (a teleport, a platform) sweeps nothing.
    /// </summary>
    private void SweepMoversThroughTriggers(DynamicTree tree, List<Collider> activators, int stamp)
    {
        // Every capsule mover is an activator, so the activators hold them all, in collider order.
        for (int i = 0; i < activators.Count; i++)
        {
            if (activators[i] is not CharacterController cc || !cc.m_sweeping) continue;
            cc.m_sweeping = false;
            if (cc.isTrigger || cc.m_shapes.Count == 0) continue;
            Transform t = cc.transform;
            if (t.position != cc.m_sweepEnd) continue;
            Vector3 from = cc.m_sweepStart, to = cc.m_sweepEnd + cc.center;
            float radius = cc.effectiveRadius;
            if (Vector3.DistanceSquared(from, to) <= radius * radius) continue;
            var swept = new SweptCapsule(from, to, radius, cc.halfSegment);
            m_candidates.Clear();
            var sink = new CandidateSink(m_candidates);
            tree.Query(ref sink, swept.bounds);
            for (int k = 0; k < m_candidates.Count; k++)
            {
                if (m_candidates[k] is not RigidBodyShape shape || !m_shapeOwners.TryGetValue(shape.ShapeId, out Collider? trigger)) continue;
                if (!trigger.isTrigger || ReferenceEquals(trigger, cc)) continue;
                if (m_triggerPairs.TryGetValue(PairKey(trigger, cc), out Pair? known) && known.stamp == stamp) continue;
                if (!SweptOverlap(swept, trigger)) continue;
                GetPair(m_triggerPairs, trigger, cc, out _).stamp = stamp;
            }
        }
        m_candidates.Clear();
    }

    private static bool SweptOverlap(in SweptCapsule swept, Collider trigger)
    {
        JQuaternion identity = JQuaternion.Identity;
        JVector origin = JVector.Zero;
        for (int s = 0; s < trigger.m_shapes.Count; s++)
        {
            RigidBodyShape shape = trigger.m_shapes[s];
            if (JBoundingBox.Disjoint(swept.bounds, shape.WorldBoundingBox)) continue;
            JVector position = shape.RigidBody.Position;
            JQuaternion orientation = shape.RigidBody.Orientation;
            if (NarrowPhase.Overlap(swept, shape, identity, orientation, origin, position)) return true;
        }
        return false;
    }

    /// <summary>Whether any shape of <paramref name="collider"/> overlaps <paramref name="other"/>.</summary>
    private static bool ShapesOverlap(Collider collider, RigidBodyShape other)
    {
        JVector otherPosition = other.RigidBody.Position;
        JQuaternion otherOrientation = other.RigidBody.Orientation;
        for (int s = 0; s < collider.m_shapes.Count; s++)
        {
            RigidBodyShape mine = collider.m_shapes[s];
            JBoundingBox a = mine.WorldBoundingBox, b = other.WorldBoundingBox;
            if (JBoundingBox.Disjoint(a, b)) continue;
            JVector position = mine.RigidBody.Position;
            JQuaternion orientation = mine.RigidBody.Orientation;
            if (NarrowPhase.Overlap(mine, other, orientation, otherOrientation, position, otherPosition)) return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- ending

    /// <summary>Ends every pair of a collider that stops taking part (disabled, destroyed or moved to another body), with exit messages.</summary>
    private void EndPairsOf(Collider c)
    {
        int start = m_ending.Count;
        foreach (Pair pair in m_triggerPairs.Values)
            if (ReferenceEquals(pair.a, c) || ReferenceEquals(pair.b, c)) m_ending.Add((pair, true));
        foreach (Pair pair in m_collisionPairs.Values)
            if (ReferenceEquals(pair.a, c) || ReferenceEquals(pair.b, c)) m_ending.Add((pair, false));
        int end = m_ending.Count;
        if (end == start) return;
        for (int i = start; i < end; i++)
        {
            (Pair pair, bool trigger) = m_ending[i];
            (trigger ? m_triggerPairs : m_collisionPairs).Remove(pair.key);
            pair.removed = true;
        }
        for (int i = start; i < end; i++)
        {
            (Pair pair, bool trigger) = m_ending[i];
            bool entered = pair.entered;
            if (trigger)
            {
                if (entered)
                {
                    PhysicsMessages.Trigger(pair.a, ContactPhase.Exit, pair.b);
                    PhysicsMessages.Trigger(pair.b, ContactPhase.Exit, pair.a);
                }
            }
            else if (entered)
            {
                pair.pointCount = 0;
                FillCollisions(pair);
                PhysicsMessages.Collision(pair.a, ContactPhase.Exit, pair.forA);
                PhysicsMessages.Collision(pair.b, ContactPhase.Exit, pair.forB);
            }
        }
        // Back to the pool at the next step: a step's events being sent may still hold them.
        for (int i = start; i < end; i++) m_endedPairs.Add(m_ending[i].pair);
        m_ending.RemoveRange(start, end - start);
    }

    /// <summary>Returns the pairs ended since the last step to the pool.</summary>
    private void RecycleEndedPairs()
    {
        for (int i = 0; i < m_endedPairs.Count; i++) Recycle(m_endedPairs[i]);
        m_endedPairs.Clear();
    }

    private void ClearPairs()
    {
        m_endedPairs.Clear();
        m_collisionPairs.Clear();
        m_triggerPairs.Clear();
        m_events.Clear();
    }
}
