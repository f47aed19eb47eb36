using System.Numerics;

namespace Skipvale.Engine;

/// <summary>The physics world of an engine world: colliders, bodies and their contacts.</summary>
internal sealed class PhysicsWorld : IDisposable
{
    /// <summary>One physics step: bodies move, then triggers and collisions report.</summary>
    public void Simulate(float deltaTime)
    {
    }

    public void SyncTransforms() { }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction q)
    {
        hit = default;
        return false;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        return false;
    }

    public bool CapsuleCast(Vector3 p1, Vector3 p2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        return false;
    }

    public int OverlapSphere(Vector3 c, float r, Collider[] results, int layerMask, QueryTriggerInteraction q) => 0;

    public int OverlapCapsule(Vector3 p0, Vector3 p1, float r, Collider[] results, int layerMask, QueryTriggerInteraction q) => 0;

    public int OverlapBox(Vector3 c, Vector3 h, Quaternion o, Collider[] results, int layerMask, QueryTriggerInteraction q) => 0;

    public Collider[] OverlapSphereAll(Vector3 c, float r, int layerMask, QueryTriggerInteraction q) => [];

    public bool CheckSphere(Vector3 c, float r, int layerMask, QueryTriggerInteraction q) => false;

    public bool CheckCapsule(Vector3 a, Vector3 b, float r, int layerMask, QueryTriggerInteraction q) => false;

    public bool ComputePenetration(Collider a, Vector3 pa, Quaternion ra, Collider b, Vector3 pb, Quaternion rb,
        out Vector3 direction, out float distance)
    {
        direction = default;
        distance = 0f;
        return false;
    }

    public void Dispose()
    {
    }
}
