using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skipvale.Engine;

namespace Skipvale.Bench.Navigation;

/// <summary>
/// Baking a navigation mesh from a level of 500 static colliders (a 120-unit mesh floor and boxes,
/// spheres and capsules turned about y, some floating, some triggers), and a path query from one
/// corner of the level to the other. Goals: a bake under 200 ms, a query under 0.2 ms.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class NavMeshBench
{
    private const int Statics = 500;

    private NavMeshData m_data = null!;
    private readonly List<Vector3> m_corners = new(64);
    private Vector3 m_from;
    private Vector3 m_to;

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        BuildLevel();
        FrameLoop.Run(2, 1f / 60f);
        m_data = NavMeshBuilder.Build(NavMeshBuildSettings.defaults) ?? throw new InvalidOperationException("nothing baked");
        if (!m_data.SamplePosition(new Vector3(-57f, 0f, -57f), 10f, out m_from, out _) ||
            !m_data.SamplePosition(new Vector3(57f, 0f, 57f), 10f, out m_to, out _))
            throw new InvalidOperationException("the corners of the level are not walkable");
        if (m_data.CalculatePath(m_from, m_to, m_corners) != NavMeshPathStatus.PathComplete)
            throw new InvalidOperationException("no path across the level");
    }

    [Benchmark]
    public int Bake() => NavMeshBuilder.Build(NavMeshBuildSettings.defaults)!.nodeCount;

    [Benchmark]
    public int PathAcross()
    {
        m_data.CalculatePath(m_from, m_to, m_corners);
        return m_corners.Count;
    }

    private static void BuildLevel()
    {
        var random = new System.Random(3);
        var floor = new GameObject("Floor");
        floor.AddComponent<MeshCollider>().sharedMesh = Grid(20, 120f);
        for (int i = 1; i < Statics; i++)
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

    private static Mesh Grid(int cells, float size)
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
