/*
 * Finds how far, and along which direction, one collider must move to stop overlapping another at
 * poses the caller supplies. ComputePenetration turns the first collider into a convex shape and
 * its pose, then takes one of two paths. Against another convex shape, a visitor is dispatched
 * twice so that both concrete shape types are known when Jitter's narrow phase runs. Against a
 * mesh, the same visitor tests single triangles, and the shape is pushed out step by step. In both
 * cases the direction is the way the first collider has to move.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skipvale.Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Static, so the warning is logged once for all worlds together, not once per world or
    /// collider.
    /// </summary>
    private static bool s_warnedMeshPenetration;

    /// <summary>Penetration of one convex primitive against another (a) or against one triangle of a mesh (b).</summary>
    private struct PenetrationVisitor : IConvexVisitor
    {
        public JVector positionA;
        public JQuaternion orientationA;
        public ConvexDesc other;
        public JVector positionB;
        public JQuaternion orientationB;
        public RigidBodyShape? triangle;
        /// <summary>
        /// Results of the last test; direction and depth hold meaning only while hit is true, since
        /// a miss leaves their earlier values in place.
        /// </summary>
        public bool hit;
        public Vector3 direction;
        public float depth;

        public void Visit<T>(ref T support) where T : struct, ISupportMappable
        {
            // With a triangle set, the second shape is already known, so one dispatch is enough
            // and other is not read.
            if (triangle is not null)
            {
                Finish(NarrowPhase.MprEpa(support, triangle, orientationA, orientationB, positionA, positionB, out _, out _,
                    out JVector n, out float pen, 1e-4f), n, pen);
                return;
            }
            var inner = new Inner<T> { a = support, outer = this };
            ConvexDispatch.Accept(other, ref inner);
            // Inner worked on a copy of this struct, so without copying it back the result would
            // be lost.
            this = inner.outer;
        }

        private struct Inner<TA> : IConvexVisitor where TA : struct, ISupportMappable
        {
            public TA a;
            public PenetrationVisitor outer;

            public void Visit<T>(ref T support) where T : struct, ISupportMappable
            {
                // The shape kept from the first dispatch goes in as A and the one just received as
                // B, matching the order of the poses; swapping them would turn the direction
                // round.
                bool overlap = NarrowPhase.MprEpa(a, support, outer.orientationA, outer.orientationB, outer.positionA,
                    outer.positionB, out _, out _, out JVector n, out float pen, 1e-4f);
                outer.Finish(overlap, n, pen);
            }
        }

        private void Finish(bool overlap, JVector n, float pen)
        {
            // Cleared first because the mesh loop reuses one visitor, and an earlier triangle's
            // hit must not count for this one.
            hit = false;
            // Written as a negated comparison so that a NaN depth is rejected too.
            if (!overlap || !(pen > 0f)) return;
            Vector3 d = -n.V();
            float length = d.Length();
            if (length < 1e-9f) return;
            hit = true;
            direction = d / length;
            depth = pen;
        }
    }

    /// <summary>
    /// Size comes from the collider's current scale, but the pose is the caller's, so a collider
    /// can be tested where it is not. False means the collider has no convex form.
    /// </summary>
    private static bool TryGetPose(Collider c, Vector3 position, Quaternion rotation, out ConvexDesc desc, out JVector worldPosition,
        out JQuaternion worldRotation)
    {
        worldPosition = default;
        worldRotation = JQuaternion.Identity;
        if (!c.TryGetConvex(c.transform.lossyScale, out desc)) return false;
        // A character controller stays upright whatever rotation the caller passes.
        if (c is CharacterController) rotation = Quaternion.Identity;
        desc.WorldPose(position, Quaternion.Normalize(rotation), out worldPosition, out worldRotation);
        return true;
    }

    public bool ComputePenetration(Collider a, Vector3 positionA, Quaternion rotationA, Collider b, Vector3 positionB,
        Quaternion rotationB, out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        if (a is null || b is null || !a || !b) return false;
        if (!IsFinite(positionA) || !IsFinite(rotationA) || !IsFinite(positionB) || !IsFinite(rotationB)) return false;
        if (!TryGetPose(a, positionA, rotationA, out ConvexDesc descA, out JVector pa, out JQuaternion qa))
        {
            if (!s_warnedMeshPenetration)
            {
                s_warnedMeshPenetration = true;
                Debug.LogWarning("Physics.ComputePenetration: the first collider must be a box, sphere, capsule or capsule mover, not a mesh.");
            }
            return false;
        }
        // Checked after the pose is built, since this also bounds the shape's size and its
        // distance from the origin.
        if (!CanQuery(descA, pa.V(), qa.Q())) return false;
        if (b is MeshCollider mesh) return MeshPenetration(descA, pa, qa, mesh, positionB, rotationB, out direction, out distance);
        if (!TryGetPose(b, positionB, rotationB, out ConvexDesc descB, out JVector pb, out JQuaternion qb)) return false;
        if (!CanQuery(descB, pb.V(), qb.Q())) return false;
        var visitor = new PenetrationVisitor
        {
            positionA = pa, orientationA = qa, other = descB, positionB = pb, orientationB = qb,
        };
        ConvexDispatch.Accept(descA, ref visitor);
        if (!visitor.hit) return false;
        direction = visitor.direction;
        distance = visitor.depth;
        return true;
    }

    /// <summary>
    /// Against a mesh the deepest triangle is resolved, then the next from the moved pose, a few
    /// times over; the answer is the whole way out.
    /// </summary>
    private static bool MeshPenetration(in ConvexDesc descA, JVector pa, JQuaternion qa, MeshCollider mesh, Vector3 positionB,
        Quaternion rotationB, out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        if (mesh.m_shapes.Count == 0) return false;
        // Work in the mesh's own frame: its triangles are stored relative to it.
        Quaternion inverse = Quaternion.Inverse(Quaternion.Normalize(rotationB));
        Vector3 localStart = Vector3.Transform(pa.V() - positionB, inverse);
        Quaternion localRotation = Quaternion.Normalize(inverse * qa.Q());
        Vector3 local = localStart;
        JQuaternion identity = JQuaternion.Identity;
        JVector origin = JVector.Zero;
        for (int iteration = 0; iteration < 4; iteration++)
        {
            // Rebuilt on each pass, because the last push moved the shape.
            JBoundingBox box = RotatedBox(descA, local, localRotation);
            var visitor = new PenetrationVisitor { positionA = local.J(), orientationA = localRotation.J(), positionB = origin, orientationB = identity };
            float deepest = 0f;
            Vector3 push = Vector3.Zero;
            for (int i = 0; i < mesh.m_shapes.Count; i++)
            {
                RigidBodyShape tri = mesh.m_shapes[i];
                tri.CalculateBoundingBox(identity, origin, out JBoundingBox triBox);
                if (JBoundingBox.Disjoint(box, triBox)) continue;
                visitor.triangle = tri;
                ConvexDispatch.Accept(descA, ref visitor);
                // Only the deepest triangle moves the shape in a pass; adding up the pushes of
                // neighbouring triangles would count the same overlap several times.
                if (visitor.hit && visitor.depth > deepest)
                {
                    deepest = visitor.depth;
                    push = visitor.direction;
                }
            }
            if (deepest <= 1e-5f) break;
            local += push * deepest;
        }
        // A difference of two positions needs only the mesh's rotation to return to world space.
        // Pushes of 0.4 sideways and then 0.3 up give a distance of 0.5 along (0.8, 0.6).
        Vector3 total = Vector3.Transform(local - localStart, Quaternion.Normalize(rotationB));
        float length = total.Length();
        if (length <= 1e-5f) return false;
        direction = total / length;
        distance = length;
        return true;
    }

    /// <summary>
    /// The centre and rotation passed in already include the shape's own offset and rotation, so
    /// both are cleared here lest they be applied twice.
    /// </summary>
    private static JBoundingBox RotatedBox(in ConvexDesc desc, Vector3 center, Quaternion rotation)
    {
        ConvexDesc centred = desc;
        centred.offset = Vector3.Zero;
        centred.rotation = Quaternion.Identity;
        return centred.WorldBox(center, rotation);
    }
}
