using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skipvale.Engine;

/// <summary>Lets the solver pair shapes only where one side is simulated and neither is a trigger.</summary>
internal sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
        return world.Solid(a, b);
    }
}

/// <summary>Drops contacts of trigger colliders (their flag may change while a pair exists); otherwise defers to Jitter's mesh edge filter.</summary>
internal sealed class ContactFilter(PhysicsWorld world, INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal,
        ref float penetration)
    {
        if (!world.Solid(shapeA, shapeB)) return false;
        return inner is null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}

internal sealed partial class PhysicsWorld
{
    /// <summary>Whether two shapes should touch in the solver.</summary>
    internal bool Solid(RigidBodyShape a, RigidBodyShape b)
    {
        if (a.RigidBody is null || b.RigidBody is null) return false;
        if (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic) return false;
        if (m_shapeOwners.TryGetValue(a.ShapeId, out Collider? ca) && ca.isTrigger) return false;
        if (m_shapeOwners.TryGetValue(b.ShapeId, out Collider? cb) && cb.isTrigger) return false;
        return true;
    }
}
