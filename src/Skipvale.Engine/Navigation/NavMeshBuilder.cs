using System.Numerics;

namespace Skipvale.Engine;

/// <summary>Bakes navigation meshes from the static colliders of the loaded scenes.</summary>
public static class NavMeshBuilder
{
    /// <summary>
    /// Bakes from every live, solid collider without a rigid body (capsule movers excluded) on the
    /// layers of <paramref name="layerMask"/>. Returns null, with the reason in the log, when there
    /// is nothing to bake or the level would need more grid columns than the settings allow.
    /// </summary>
    public static NavMeshData? Build(NavMeshBuildSettings settings, int layerMask = -1)
    {
        var sources = new List<Collider>();
        foreach (Collider c in EngineObject.FindObjectsOfType<Collider>())
            if (NavMeshSources.IsSource(c, layerMask)) sources.Add(c);
        return Build(settings, sources);
    }

    /// <summary>Bakes from the given colliders (each taken as it is, solid or not).</summary>
    public static NavMeshData? Build(NavMeshBuildSettings settings, IReadOnlyList<Collider> sources)
    {
        settings = settings.Validated();
        if (sources.Count == 0)
        {
            Debug.LogWarning("NavMesh: no colliders to bake from; the mesh is empty.");
            return null;
        }
        Physics.SyncTransforms();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (Collider c in sources)
        {
            Bounds b = c.bounds;
            min = Vector3.Min(min, b.min);
            max = Vector3.Max(max, b.max);
        }
        float cs = settings.cellSize;
        float originX = MathF.Floor(min.X / cs) * cs, originZ = MathF.Floor(min.Z / cs) * cs;
        long width = (long)MathF.Ceiling((max.X - originX) / cs) + 1, depth = (long)MathF.Ceiling((max.Z - originZ) / cs) + 1;
        if (!float.IsFinite(originX) || !float.IsFinite(originZ) || width * depth > settings.maxColumns)
        {
            Debug.LogError($"NavMesh: the level spans {max.X - min.X:0.#} × {max.Z - min.Z:0.#} units, more than {settings.maxColumns} cells of {cs} units; nothing is baked (use larger cells).");
            return null;
        }
        var field = new Heightfield(originX, originZ, cs, (int)width, (int)depth, settings.agentClimb);
        float cosSlope = MathF.Cos(settings.agentSlope * Mathf.Deg2Rad);
        var accumulator = new ConvexAccumulator();
        foreach (Collider c in sources) NavMeshSources.Rasterize(field, c, cosSlope, settings.agentClimb, accumulator);
        return NavMeshData.Build(field, settings);
    }
}
