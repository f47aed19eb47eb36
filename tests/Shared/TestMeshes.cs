using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Tests;

/// <summary>Meshes built in code for physics tests and benchmarks.</summary>
internal static class TestMeshes
{
    /// <summary>A flat square grid of <paramref name="cells"/> x <paramref name="cells"/> cells on y = 0, facing up.</summary>
    public static Mesh Grid(int cells, float size)
    {
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
        for (int x = 0; x <= cells; x++)
            vertices[z * (cells + 1) + x] = new Vector3(x * size / cells - size / 2f, 0f, z * size / cells - size / 2f);
        var triangles = new int[cells * cells * 6];
        int t = 0;
        for (int z = 0; z < cells; z++)
        for (int x = 0; x < cells; x++)
        {
            int a = z * (cells + 1) + x, b = a + cells + 1;
            triangles[t++] = a; triangles[t++] = b; triangles[t++] = b + 1;
            triangles[t++] = a; triangles[t++] = b + 1; triangles[t++] = a + 1;
        }
        return new Mesh("Grid") { vertices = vertices, triangles = triangles };
    }
}
