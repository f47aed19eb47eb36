using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skipvale.Engine;

/// <summary>
/// The guard at the boundary to Jitter, which cannot hold a shape or body whose pose or size is not
/// finite (its step then throws from deep inside). A collider whose object's pose, scale or shape
/// size is not finite keeps no shapes and takes part in nothing; a rigid body whose pose or velocity
/// is not finite leaves the world with its colliders. Either stays out until it is enabled again.
/// Each object is reported once. An exception inside Jitter's step is
/// logged, once per kind, and the frame goes on. Queries whose shape or placement is not finite,
/// or larger than any shape the tree holds, find nothing.
/// </summary>
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// The largest side of a shape's world box given to Jitter, whose tree refuses boxes a few times
    /// larger; far from the origin float rounding alone makes a box this large.
    /// </summary>
    private const float k_maxBoxSide = 1e7f;

    /// <summary>Farther than this from the origin a body is out of any world and leaves the simulation.</summary>
    private const float k_maxDistance = 1e12f;

    private readonly List<Rigidbody> m_unsoundBodies = new();
    private readonly HashSet<GameObject> m_reportedUnsound = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> m_reportedStepFailures = new(StringComparer.Ordinal);

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>What of a collider Jitter could not hold ("a scale that is not finite", …), or null when all is finite.</summary>
    private static string? UnsoundPart(Collider c, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        if (!IsFinite(position)) return "a position that is not finite";
        if (!IsFinite(rotation)) return "a rotation that is not finite";
        if (!IsFinite(scale)) return "a scale that is not finite";
        if (c.TryGetConvex(scale, out ConvexDesc desc) && !desc.isFinite) return "a collider size that is not finite";
        return null;
    }

    /// <summary>
    /// Leaves a collider registered but without shapes or a body of its own, so that nothing meets it;
    /// reports its object with <paramref name="fault"/> unless that is null.
    /// </summary>
    private void MakeInert(Collider c, string? fault)
    {
        EndPairsOf(c);
        if (c.m_ownsBody && c.m_body is not null) m_world?.Remove(c.m_body);
        c.m_body = null;
        c.m_ownsBody = false;
        c.m_unsound = true;
        if (fault is not null) Report(c.gameObject, fault);
    }

    /// <summary>Takes a body out of the world at the end of the current pass (<see cref="RemoveUnsoundBodies"/>).</summary>
    internal void MarkUnsound(Rigidbody rb, string fault)
    {
        if (rb.m_unsound) return;
        rb.m_unsound = true;
        m_unsoundBodies.Add(rb);
        Report(rb.gameObject, fault);
    }

    private void RemoveUnsoundBodies()
    {
        for (int i = 0; i < m_unsoundBodies.Count; i++)
        {
            Rigidbody rb = m_unsoundBodies[i];
            if (!ReferenceEquals(rb.m_world, this)) continue;
            // Its colliders go with it: the solver lost the body, so no solid shape stays behind where it was.
            for (int k = 0; k < m_colliders.Count; k++)
            {
                Collider c = m_colliders[k];
                if (!ReferenceEquals(c.m_rigidbody, rb)) continue;
                RemoveShapes(c);
                MakeInert(c, null);
                c.m_rigidbody = null;
                m_activatorsStale = true;
            }
            Unregister(rb);
        }
        m_unsoundBodies.Clear();
    }

    /// <summary>Whether a body may be created for a rigid body whose transform is where it is now; reports it if not.</summary>
    private bool CanHold(Rigidbody rb)
    {
        Transform t = rb.transform;
        string? fault = !IsFinite(t.position) ? "a position that is not finite" : !IsFinite(t.rotation) ? "a rotation that is not finite" : null;
        if (fault is null) return true;
        Report(rb.gameObject, fault);
        return false;
    }

    /// <summary>A dynamic body the solver could not move: a pose or velocity that is not finite.</summary>
    internal static string? UnsoundPart(JBody body)
    {
        if (!IsFinite(body.Position.V())) return "a position that is not finite";
        if (!IsWithinWorld(body.Position.V())) return "a position far out of the world";
        if (!IsFinite(body.Orientation.Q())) return "a rotation that is not finite";
        if (!IsFinite(body.Velocity.V()) || !IsFinite(body.AngularVelocity.V())) return "a velocity that is not finite";
        return null;
    }

    private static bool IsWithinWorld(Vector3 p) =>
        MathF.Abs(p.X) <= k_maxDistance && MathF.Abs(p.Y) <= k_maxDistance && MathF.Abs(p.Z) <= k_maxDistance;

    /// <summary>Whether Jitter's tree takes a world box: finite, and no side longer than <see cref="k_maxBoxSide"/>.</summary>
    private static bool FitsTree(in JBoundingBox box)
    {
        Vector3 size = box.Max.V() - box.Min.V();
        return IsFinite(size) && size.X <= k_maxBoxSide && size.Y <= k_maxBoxSide && size.Z <= k_maxBoxSide;
    }

    /// <summary>Whether every shape of <paramref name="c"/> fits the tree with its body posed as given.</summary>
    private static bool ShapesFitTree(Collider c, JVector position, JQuaternion orientation)
    {
        for (int i = 0; i < c.m_shapes.Count; i++)
        {
            c.m_shapes[i].CalculateBoundingBox(orientation, position, out JBoundingBox box);
            if (!FitsTree(box)) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether Jitter can run a query of this shape and placement: finite, no larger than a shape the
    /// tree holds and within the world (its sweeps turn larger values into NaN); others find nothing.
    /// </summary>
    private static bool CanQuery(in ConvexDesc query, Vector3 position, Quaternion rotation) =>
        query.isFinite && IsFinite(rotation) && IsFinite(position) && IsWithinWorld(position) &&
        query.radius <= k_maxBoxSide && query.halfLength <= k_maxBoxSide &&
        query.halfExtents.X <= k_maxBoxSide && query.halfExtents.Y <= k_maxBoxSide && query.halfExtents.Z <= k_maxBoxSide;

    private static bool CanQuery(Vector3 a, Vector3 b, float radius) =>
        IsFinite(a) && IsFinite(b) && IsWithinWorld(a) && IsWithinWorld(b) && float.IsFinite(radius) && radius <= k_maxBoxSide &&
        Vector3.Distance(a, b) <= k_maxBoxSide;

    private void CheckBodies()
    {
        for (int i = 0; i < m_bodies.Count; i++)
        {
            Rigidbody rb = m_bodies[i];
            if (rb.m_body is not null && UnsoundPart(rb.m_body) is { } fault) MarkUnsound(rb, fault);
        }
        RemoveUnsoundBodies();
    }

    private void StepJitter(Jitter2.World world, float deltaTime)
    {
        try
        {
            world.Step(deltaTime, false);
        }
        catch (Exception e)
        {
            // Jitter's own checks throw on values it cannot use; the bodies that hold them go, the game goes on.
            string failure = $"{e.GetType().Name}: {e.Message}";
            if (m_reportedStepFailures.Add(failure))
                Debug.LogError($"Physics: the physics step failed ({failure}); bodies that cannot be simulated are taken out and the game goes on.");
            CheckBodies();
        }
    }

    /// <summary>Logs, once per object, what it has that Jitter cannot hold ("a position that is not finite").</summary>
    private void Report(GameObject go, string fault)
    {
        if (!m_reportedUnsound.Add(go)) return;
        Debug.LogError($"Physics: object '{PathOf(go.transform)}' has {fault}; its colliders and rigid body are taken out of the simulation.");
    }

    private static string PathOf(Transform t) => t.parent is null ? t.name : $"{PathOf(t.parent)}/{t.name}";
}
