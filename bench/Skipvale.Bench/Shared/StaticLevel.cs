using System.Numerics;
using Skipvale.Engine;
using Skipvale.Tests;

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
        floor.AddComponent<MeshCollider>().sharedMesh = TestMeshes.Grid(20, 120f);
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
}
