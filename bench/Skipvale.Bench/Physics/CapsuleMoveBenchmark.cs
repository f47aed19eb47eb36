using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Skipvale.Engine;
using PhysicsApi = Skipvale.Engine.Physics;

namespace Skipvale.Bench.Physics;

/// <summary>
/// One capsule move on open ground, as a walking entity makes it every frame (along the ground and a
/// little down, grounded), in a world of a floor and a few hundred colliders elsewhere; beside it one
/// capsule sweep of the physics library, the unit a move is built from. The goal is at most 6 µs a move.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 5, iterationCount: 15)]
public class CapsuleMoveBenchmark
{
    private CharacterController m_mover = null!;
    private int m_frame;

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.transform.localScale = new Vector3(400f, 1f, 400f);
        floor.AddComponent<BoxCollider>();
        // Scenery far from the walk, so that the tree is not trivially small.
        var random = new Random(5);
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject("Rock" + i);
            go.transform.position = new Vector3(60f + random.NextSingle() * 100f, 0.5f, random.NextSingle() * 100f - 50f);
            go.AddComponent<BoxCollider>();
        }
        var body = new GameObject("Mover");
        body.transform.position = new Vector3(0f, 1.02f, 0f);
        m_mover = body.AddComponent<CharacterController>();
        FrameLoop.Run(3);
        m_mover.Move(new Vector3(0f, -0.1f, 0f));
    }

    /// <summary>Walks to and fro along x at 6 units a second with gravity's pull, as an entity on the ground does.</summary>
    [Benchmark]
    public CollisionFlags Move()
    {
        float sign = (m_frame++ / 300 & 1) == 0 ? 1f : -1f;
        return m_mover.Move(new Vector3(0.1f * sign, -0.05f, 0.02f * sign));
    }

    [Benchmark]
    public bool CapsuleSweep() =>
        PhysicsApi.CapsuleCast(new Vector3(0f, 1.52f, 0f), new Vector3(0f, 0.52f, 0f), 0.5f, Vector3.UnitX, out _, 0.1f,
            PhysicsApi.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
}
