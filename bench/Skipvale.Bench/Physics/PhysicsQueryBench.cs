using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skipvale.Engine;
using PhysicsApi = Skipvale.Engine.Physics;

namespace Skipvale.Bench.Physics;

/// <summary>
/// A level of 500 static colliders (boxes, spheres, capsules, a mesh floor) with 100 capsule movers;
/// the costs of the queries game code makes every frame. Each benchmark reports per query.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsQueryBench
{
    private const int Statics = 500;
    private const int Casts = 1000;
    private const int Overlaps = 1000;
    private const int Movers = 100;

    private readonly Collider[] m_buffer = new Collider[10];
    private Vector3[] m_origins = [];
    private CharacterController[] m_movers = [];
    private int m_frame;

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        BuildLevel();
        var random = new Random(7);
        m_origins = new Vector3[Casts];
        for (int i = 0; i < Casts; i++)
            m_origins[i] = new Vector3(random.NextSingle() * 100f - 50f, 1f + random.NextSingle() * 3f, random.NextSingle() * 100f - 50f);
        m_movers = new CharacterController[Movers];
        for (int i = 0; i < Movers; i++)
        {
            var go = new GameObject("Mover" + i);
            go.transform.position = new Vector3(-45f + (i % 10) * 10f, 1.1f, -45f + (i / 10) * 10f);
            CharacterController cc = go.AddComponent<CharacterController>();
            cc.skinWidth = 0.005f;
            cc.minMoveDistance = 0f;
            m_movers[i] = cc;
        }
        FrameLoop.Run(3, 1f / 60f);
        foreach (CharacterController cc in m_movers) cc.Move(new Vector3(0f, -1f, 0f));
    }

    private static void BuildLevel()
    {
        var random = new Random(3);
        var floor = new GameObject("Floor");
        MeshCollider mesh = floor.AddComponent<MeshCollider>();
        mesh.sharedMesh = Grid(20, 120f);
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

    [Benchmark(OperationsPerInvoke = Casts)]
    public int SphereCast()
    {
        int hits = 0;
        for (int i = 0; i < Casts; i++)
        {
            Vector3 o = m_origins[i];
            Vector3 dir = (i & 1) == 0 ? Vector3.down : Vector3.Normalize(new Vector3(1f, -0.2f, (i & 2) - 1f));
            if (PhysicsApi.SphereCast(o, 0.5f, dir, out RaycastHit hit, 5f, PhysicsApi.DefaultRaycastLayers,
                    QueryTriggerInteraction.Ignore)) hits += hit.collider is null ? 0 : 1;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Casts)]
    public int Raycast()
    {
        int hits = 0;
        for (int i = 0; i < Casts; i++)
            if (PhysicsApi.Raycast(m_origins[i], Vector3.down, out RaycastHit hit, 5f)) hits += hit.collider is null ? 0 : 1;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Casts)]
    public int CapsuleCast()
    {
        int hits = 0;
        for (int i = 0; i < Casts; i++)
        {
            Vector3 o = m_origins[i];
            if (PhysicsApi.CapsuleCast(o + new Vector3(0f, 0.5f, 0f), o - new Vector3(0f, 0.5f, 0f), 0.5f, Vector3.forward, out RaycastHit hit,
                    2f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) hits += hit.collider is null ? 0 : 1;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Overlaps)]
    public int ComputePenetration()
    {
        int n = 0;
        CharacterController cc = m_movers[0];
        for (int i = 0; i < Overlaps; i++)
        {
            Vector3 o = m_origins[i];
            int count = PhysicsApi.OverlapCapsuleNonAlloc(o + new Vector3(0f, 0.5f, 0f), o - new Vector3(0f, 0.5f, 0f), 0.4f, m_buffer);
            if (count > 0 && PhysicsApi.ComputePenetration(cc, o, Quaternion.Identity, m_buffer[0], m_buffer[0].transform.position,
                    m_buffer[0].transform.rotation, out _, out _)) n++;
        }
        return n;
    }

    [Benchmark(OperationsPerInvoke = Overlaps)]
    public int CapsuleOverlap()
    {
        int found = 0;
        for (int i = 0; i < Overlaps; i++)
        {
            Vector3 o = m_origins[i];
            found += PhysicsApi.OverlapCapsuleNonAlloc(o + new Vector3(0f, 0.5f, 0f), o - new Vector3(0f, 0.5f, 0f), 0.52f, m_buffer);
        }
        return found;
    }

    [Benchmark(OperationsPerInvoke = Movers)]
    public int CapsuleMove()
    {
        int grounded = 0;
        float sign = (m_frame++ & 1) == 0 ? 1f : -1f;
        for (int i = 0; i < Movers; i++)
        {
            Vector3 motion = new(0.12f * sign, -0.05f, 0.08f * sign);
            if ((m_movers[i].Move(motion) & CollisionFlags.Below) != 0) grounded++;
        }
        return grounded;
    }

    /// <summary>A frame as the game makes it: each mover moves, then casts and overlaps from where it stands.</summary>
    [Benchmark]
    public int Frame()
    {
        int n = 0;
        float sign = (m_frame++ & 1) == 0 ? 1f : -1f;
        for (int i = 0; i < Movers; i++)
        {
            CharacterController cc = m_movers[i];
            cc.Move(new Vector3(0.12f * sign, -0.05f, 0.08f * sign));
            Vector3 p = cc.transform.position;
            for (int k = 0; k < Casts / Movers; k++)
            {
                if (PhysicsApi.SphereCast(p, 0.5f, Vector3.down, out _, 1.1f, PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) n++;
                n += PhysicsApi.OverlapCapsuleNonAlloc(p + Vector3.up * 0.5f, p - Vector3.up * 0.5f, 0.52f, m_buffer);
            }
        }
        return n;
    }
}
