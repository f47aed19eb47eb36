using System.Numerics;

namespace Skipvale.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    PathComplete,

    /// <summary>The target cannot be reached; the path ends at the reachable point nearest to it.</summary>
    PathPartial,

    /// <summary>There is no path (an end is off the mesh).</summary>
    PathInvalid,
}

/// <summary>A path over a navigation mesh: its corner points from start to end, and whether it reaches the target.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> m_corners = new(16);

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The corners, start and end included (a copy).</summary>
    public Vector3[] corners => m_corners.ToArray();

    public int cornerCount => m_corners.Count;

    public Vector3 GetCorner(int index) => m_corners[index];

    /// <summary>Length along the corners.</summary>
    public float length
    {
        get
        {
            float total = 0f;
            for (int i = 1; i < m_corners.Count; i++) total += Vector3.Distance(m_corners[i - 1], m_corners[i]);
            return total;
        }
    }

    public void ClearCorners()
    {
        m_corners.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }
}

/// <summary>The answer of a navigation-mesh query: the point found on the mesh and how far it is.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public int mask;
    public bool hit;
}
