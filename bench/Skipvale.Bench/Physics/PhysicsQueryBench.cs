/*
 * Times physics queries and character moves by looping over inputs that Setup prepares once, so
 * random numbers and object creation stay out of the figures. The query benchmarks read the fixed
 * points in m_origins, while the move benchmarks push m_movers and so carry positions from one
 * invocation to the next, with m_frame choosing the direction. Each benchmark returns a count
 * taken from its results, which keeps the work from being optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skipvale.Bench.Shared;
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
    /// <summary>
    /// Overlap loops index m_origins, which holds Casts points, so this must not exceed Casts.
    /// </summary>
    private const int Overlaps = 1000;
    private const int Movers = 100;

    /// <summary>
    /// Shared by the overlap queries, so no result array is allocated per call; it has room for ten
    /// colliders.
    /// </summary>
    private readonly Collider[] m_buffer = new Collider[10];
    private Vector3[] m_origins = [];
    private CharacterController[] m_movers = [];
    private int m_frame;

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        StaticLevel.Build(Statics);
        var random = new Random(7);
        m_origins = new Vector3[Casts];
        // The fixed seed gives the same points on each run: x and z from −50 up to 50, y from 1 up
        // to 4.
        for (int i = 0; i < Casts; i++)
            m_origins[i] = new Vector3(random.NextSingle() * 100f - 50f, 1f + random.NextSingle() * 3f, random.NextSingle() * 100f - 50f);
        m_movers = new CharacterController[Movers];
        for (int i = 0; i < Movers; i++)
        {
            var go = new GameObject("Mover" + i);
            // Ten by ten grid, 10 units apart: mover 37 stands at x = −45 + 70 = 25, z = −45 + 30
            // = −15.
            go.transform.position = new Vector3(-45f + (i % 10) * 10f, 1.1f, -45f + (i / 10) * 10f);
            CharacterController cc = go.AddComponent<CharacterController>();
            cc.skinWidth = 0.005f;
            cc.minMoveDistance = 0f;
            m_movers[i] = cc;
        }
        FrameLoop.Run(3, 1f / 60f);
        // Pushes the movers down before timing, so the measured moves don't begin with the drop
        // from the spawn height.
        foreach (CharacterController cc in m_movers) cc.Move(new Vector3(0f, -1f, 0f));
    }

    [Benchmark(OperationsPerInvoke = Casts)]
    public int SphereCast()
    {
        int hits = 0;
        for (int i = 0; i < Casts; i++)
        {
            Vector3 o = m_origins[i];
            // Directions repeat every four casts: even i goes straight down, i = 1 slants towards
            // −z and i = 3 towards +z, since (i & 2) − 1 is −1 or 1.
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

    /// <summary>
    /// The divisor must match the loop count, or the time per query comes out wrong.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Overlaps)]
    public int ComputePenetration()
    {
        int n = 0;
        CharacterController cc = m_movers[0];
        for (int i = 0; i < Overlaps; i++)
        {
            Vector3 o = m_origins[i];
            int count = PhysicsApi.OverlapCapsuleNonAlloc(o + new Vector3(0f, 0.5f, 0f), o - new Vector3(0f, 0.5f, 0f), 0.4f, m_buffer);
            // Only the first collider found is tested, with the shape of mover 0 posed at o
            // instead of where it stands. Points that overlap nothing cost the overlap query
            // alone.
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
        // Opposite directions on alternate calls keep the movers near their grid places however
        // many invocations run.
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
        // With no OperationsPerInvoke the figure is for the whole frame: 100 moves, then Casts /
        // Movers = 10 sphere casts and 10 overlaps for each mover.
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
