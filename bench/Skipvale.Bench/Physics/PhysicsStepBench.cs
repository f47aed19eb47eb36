/*
 * Times single frame steps over a scene that Setup builds and lets settle for 200 steps. Before
 * each iteration Lift raises the bodies in m_falling that have come down, so the scene doesn't end
 * up wholly at rest. State carries over from step to step, so a measurement depends on the steps
 * before it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skipvale.Engine;

namespace Skipvale.Bench.Physics;

/// <summary>One frame of one physics step in a level with 500 static colliders, 50 resting and 50 falling bodies, 20 triggers and 10 movers.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsStepBench
{
    private readonly List<Rigidbody> m_falling = new();

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        var random = new Random(5);
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        for (int i = 0; i < 500; i++)
        {
            var go = new GameObject("Static" + i);
            go.transform.position = new Vector3(random.NextSingle() * 160f - 80f, 0.5f, random.NextSingle() * 160f - 80f);
            go.AddComponent<BoxCollider>();
        }
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("Body" + i);
            // Bodies 50 to 99 start 20 units above bodies 0 to 49: body 73 is at (−24, 21, −36),
            // right over body 23.
            go.transform.position = new Vector3(-60f + (i % 10) * 12f, 1f + (i / 50) * 20f, -60f + (i / 10 % 5) * 12f);
            go.AddComponent<BoxCollider>();
            Rigidbody rb = go.AddComponent<Rigidbody>();
            if (i >= 50) m_falling.Add(rb);
        }
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("Trigger" + i);
            go.transform.position = new Vector3(-60f + i * 6f, 5f, 0f);
            BoxCollider box = go.AddComponent<BoxCollider>();
            box.size = new Vector3(4f, 8f, 4f);
            box.isTrigger = true;
        }
        for (int i = 0; i < 10; i++)
        {
            var go = new GameObject("Mover" + i);
            go.transform.position = new Vector3(-60f + i * 12f, 1.1f, 3f);
            go.AddComponent<CharacterController>();
        }
        // Four simulated seconds, at the same step length as the benchmark.
        FrameLoop.Run(200, 0.02f);
    }

    [IterationSetup]
    public void Lift()
    {
        // Keep some bodies in the air so every step has falling, landing and trigger work.
        for (int i = 0; i < m_falling.Count; i++)
        {
            Rigidbody rb = m_falling[i];
            // Only bodies with their centre below 1 go back to 15, keeping x and z; one at 1.2,
            // perhaps lying on another, stays put. Velocity isn't reset here.
            if (rb.position.Y < 1f) rb.position = new Vector3(rb.position.X, 15f, rb.position.Z);
        }
    }

    [Benchmark]
    public void Step() => FrameLoop.Step(0.02f);
}
