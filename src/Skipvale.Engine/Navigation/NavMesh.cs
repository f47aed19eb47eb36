using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// Queries over the navigation meshes of the loaded scenes (those of live <see cref="NavMeshSurface"/>s,
/// baked on first use, and those added from code). There is one walkable area, so area masks are accepted and not used.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    private static readonly List<NavMeshData> s_meshes = new(2);

    /// <summary>Adds a mesh baked from code (<see cref="NavMeshBuilder"/>) to the queries of the current world.</summary>
    public static void AddNavMeshData(NavMeshData data)
    {
        NavMeshRegistry registry = World.current.navigation;
        if (registry.added.Contains(data)) return;
        registry.added.Add(data);
        registry.version++;
    }

    public static void RemoveNavMeshData(NavMeshData data)
    {
        NavMeshRegistry registry = World.current.navigation;
        if (registry.added.Remove(data)) registry.version++;
    }

    /// <summary>The nearest point on a mesh within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        NavMeshData? data = Nearest(sourcePosition, maxDistance, out Vector3 point, out _);
        if (data is null)
        {
            hit.position = sourcePosition;
            hit.distance = float.PositiveInfinity;
            return false;
        }
        hit.position = point;
        hit.normal = Vector3.UnitY;
        hit.distance = Vector3.Distance(point, sourcePosition);
        hit.mask = 1;
        hit.hit = true;
        return true;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with the way from source to target; true when a complete or
    /// partial path was found (see <see cref="NavMeshPath.status"/>), false when an end is off the meshes.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        NavMeshData? data = Nearest(sourcePosition, float.PositiveInfinity, out _, out _);
        if (data is null) return false;
        path.status = data.CalculatePath(sourcePosition, targetPosition, path.m_corners);
        if (path.status == NavMeshPathStatus.PathInvalid) path.m_corners.Clear();
        return path.status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Whether the straight way along the floor from source to target leaves the mesh; hit is where it does.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        NavMeshData? data = Nearest(sourcePosition, float.PositiveInfinity, out _, out _);
        if (data is null)
        {
            hit.position = sourcePosition;
            hit.hit = true;
            return true;
        }
        bool blocked = data.Raycast(sourcePosition, targetPosition, out Vector3 where);
        hit.position = where;
        hit.normal = Vector3.UnitY;
        hit.distance = Vector3.Distance(sourcePosition, where);
        hit.hit = blocked;
        hit.mask = 1;
        return blocked;
    }

    /// <summary>The mesh with the point nearest to <paramref name="position"/>, or null.</summary>
    internal static NavMeshData? Nearest(Vector3 position, float maxDistance, out Vector3 point, out int node)
    {
        World.current.navigation.Collect(s_meshes);
        NavMeshData? best = null;
        point = position;
        node = -1;
        float bestDistance = float.MaxValue;
        foreach (NavMeshData data in s_meshes)
        {
            if (!data.SamplePosition(position, maxDistance, out Vector3 p, out int n)) continue;
            float d = Vector3.Distance(p, position);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = data;
            point = p;
            node = n;
        }
        s_meshes.Clear();
        return best;
    }
}
