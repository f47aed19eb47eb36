using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Bench.Shared;

/// <summary>
/// A level of static colliders for the physics and navigation benchmarks: a 120-unit mesh floor and,
/// on it, boxes, spheres and capsules of random sizes turned about y, some floating and one in 25 a
/// trigger. The same seed always builds the same level.
/// </summary>
internal static class StaticLevel
{
    /// <summary>Builds the floor and <paramref name="statics"/> − 1 shapes within 50 units of the origin.</summary>
    public static void Build(int statics)
    {
        var random = new System.Random(3);
        var floor = new GameObject("Floor");
        floor.AddComponent<MeshCollider>().sharedMesh = Grid(20, 120f);
        for (int i = 1; i < statics; i++)
        {
            var go = new GameObject("Static" + i);
            go.transform.position = new Vector3(random.NextSingle() * 100f - 50f, random.NextSingle() * 2f, random.NextSingle() * 100f - 50f);
            go.transform.rotation = Quaternion.Euler(0f, random.NextSingle() * 360f, 0f);
            switch (i % 3)
            {
                case 0:
                    go.AddComponent<BoxCollider>().size = new Vector3(1f + random.NextSingle() * 3f, 0.5f + random.NextSingle() * 2f, 1f + random.NextSingle() * 3f);
                    break;
                case 1:
                    go.AddComponent<SphereCollider>().radius = 0.3f + random.NextSingle();
                    break;
                default:
                    CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
                    capsule.radius = 0.3f + random.NextSingle() * 0.5f;
                    capsule.height = 2f + random.NextSingle() * 2f;
                    capsule.direction = i % 2 == 0 ? 0 : 2;
                    break;
            }
            if (i % 25 == 0) go.GetComponent<Collider>()!.isTrigger = true;
        }
    }

    /// <summary>A flat square mesh of <paramref name="cells"/> × <paramref name="cells"/> quads, <paramref name="size"/> wide, centred on the origin.</summary>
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
