using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// Scene queries and global settings of the current world's physics. Casts ignore colliders they
/// overlap at their start; hit normals point out of the surface hit; hit distances are measured along
/// the cast from its start. No query allocates.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but layer 2 ("Ignore Raycast").</summary>
    public const int DefaultRaycastLayers = -5;

    public const int AllLayers = -1;

    /// <summary>The mask bit of layer 2.</summary>
    public const int IgnoreRaycastLayer = 4;

    public static Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    public static float defaultContactOffset { get; set; } = 0.01f;

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> see triggers.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    private static PhysicsWorld world => World.current.physics;

    /// <summary>Back to the defaults; a fresh engine world starts with them.</summary>
    internal static void ResetSettings()
    {
        gravity = new Vector3(0f, -9.81f, 0f);
        defaultContactOffset = 0.01f;
        queriesHitTriggers = true;
    }

    /// <summary>Brings the physics shapes up to date with every transform that moved.</summary>
    public static void SyncTransforms() => world.SyncTransforms();

    // ---------------------------------------------------------------- rays

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = Mathf.Infinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        world.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = Mathf.Infinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        world.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    // ---------------------------------------------------------------- sweeps

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        world.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance = Mathf.Infinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        world.SphereCast(origin, radius, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        world.CapsuleCast(point1, point2, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction,
        float maxDistance = Mathf.Infinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        world.CapsuleCast(point1, point2, radius, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    // ---------------------------------------------------------------- overlaps

    /// <summary>Writes the colliders touching the sphere into <paramref name="results"/> (cut to its length) and returns how many.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        world.OverlapSphere(position, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>Writes the colliders touching the capsule into <paramref name="results"/> (cut to its length) and returns how many.</summary>
    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        world.OverlapCapsule(point0, point1, radius, results, layerMask, queryTriggerInteraction);

    /// <summary>Writes the colliders touching the box into <paramref name="results"/> (cut to its length) and returns how many.</summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        world.OverlapBox(center, halfExtents, orientation, results, layerMask, queryTriggerInteraction);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results) =>
        world.OverlapBox(center, halfExtents, Quaternion.Identity, results, AllLayers, QueryTriggerInteraction.UseGlobal);

    /// <summary>The colliders touching the sphere, in a new array (allocates).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        world.OverlapSphereAll(position, radius, layerMask, queryTriggerInteraction);

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        world.CheckSphere(position, radius, layerMask, queryTriggerInteraction);

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        world.CheckCapsule(start, end, radius, layerMask, queryTriggerInteraction);

    // ---------------------------------------------------------------- penetration

    /// <summary>
    /// Whether the two colliders, posed as given, overlap; if so, the direction and distance that move
    /// A out of B. Only the colliders' shapes are used (their own scale and centre offset apply).
    /// </summary>
    public static bool ComputePenetration(Collider colliderA, Vector3 positionA, Quaternion rotationA, Collider colliderB,
        Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance) =>
        world.ComputePenetration(colliderA, positionA, rotationA, colliderB, positionB, rotationB, out direction, out distance);
}
