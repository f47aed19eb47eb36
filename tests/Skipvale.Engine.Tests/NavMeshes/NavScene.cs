using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.NavMeshes;

/// <summary>Levels for navigation tests, built from boxes in an empty engine; the mesh is baked with the default agent.</summary>
internal sealed class NavScene
{
    public NavScene()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
    }

    public static NavMeshBuildSettings settings => NavMeshBuildSettings.defaults;

    /// <summary>A box whose footprint runs from <paramref name="min"/> to <paramref name="max"/> in x and z, standing from y0 to y1.</summary>
    public BoxCollider Block(float x0, float z0, float x1, float z1, float y0, float y1, string name = "Block", float yaw = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f);
        go.transform.rotation = Quaternion.Euler(0f, yaw, 0f);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(x1 - x0, y1 - y0, z1 - z0);
        return box;
    }

    /// <summary>A square floor of half-width <paramref name="half"/> whose top is at y = 0.</summary>
    public BoxCollider Floor(float half = 10f) => Block(-half, -half, half, half, -1f, 0f, "Floor");

    /// <summary>A wall 3 high and 0.5 thick across x at <paramref name="z"/>, from x0 to x1.</summary>
    public BoxCollider WallAcrossX(float x0, float x1, float z) => Block(x0, z - 0.25f, x1, z + 0.25f, 0f, 3f, "Wall");

    /// <summary>A ramp rising along +z by <paramref name="angle"/> degrees from the floor at z0 to height <paramref name="top"/>, 3 wide.</summary>
    public BoxCollider Ramp(float x, float z0, float top, float angle, float width = 3f)
    {
        float length = top / MathF.Tan(angle * Mathf.Deg2Rad);
        float thickness = 0.4f;
        var go = new GameObject("Ramp");
        // The slab's top face runs from (z0, 0) to (z0 + length, top).
        Vector3 topMiddle = new(x, top * 0.5f, z0 + length * 0.5f);
        Quaternion tilt = Quaternion.Euler(-angle, 0f, 0f);
        go.transform.rotation = tilt;
        go.transform.position = topMiddle - Vector3.Transform(new Vector3(0f, thickness * 0.5f, 0f), tilt);
        BoxCollider box = go.AddComponent<BoxCollider>();
        float slant = MathF.Sqrt(length * length + top * top);
        box.size = new Vector3(width, thickness, slant);
        return box;
    }

    public NavMeshData Bake(NavMeshBuildSettings? with = null)
    {
        NavMeshData? data = NavMeshBuilder.Build(with ?? settings);
        Assert.NotNull(data);
        return data!;
    }

    public static NavMeshPath Path(NavMeshData data, Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        path.status = data.CalculatePath(from, to, path.m_corners);
        return path;
    }

    /// <summary>Points every <paramref name="step"/> units along a path's corners.</summary>
    public static IEnumerable<Vector3> Along(NavMeshPath path, float step = 0.05f)
    {
        for (int i = 1; i < path.cornerCount; i++)
        {
            Vector3 a = path.GetCorner(i - 1), b = path.GetCorner(i);
            int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / step));
            for (int k = 0; k <= n; k++) yield return Vector3.Lerp(a, b, k / (float)n);
        }
    }

    /// <summary>Horizontal distance from a point to a box's footprint (0 inside).</summary>
    public static float FlatDistance(Vector3 p, BoxCollider box)
    {
        Bounds b = box.bounds;
        float dx = MathF.Max(MathF.Max(b.min.X - p.X, 0f), p.X - b.max.X);
        float dz = MathF.Max(MathF.Max(b.min.Z - p.Z, 0f), p.Z - b.max.Z);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static void Frames(int count) => FrameLoop.Run(count);
}
