/*
 * Times a fixed 1/60 s step of the frame loop over a crowd of objects carrying the same three
 * small behaviours. Setup resets the loop, builds the objects and runs some frames, so that the
 * measured method does nothing but step. The behaviours on an object share its transform: one
 * turns it, one sets its height, and one chases the resulting position.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skipvale.Engine;

namespace Skipvale.Bench.Core;

/// <summary>One engine frame over 1,000 objects with three behaviours each (3,000 behaviours).</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    [Params(1000)]
    public int objects;

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        for (int i = 0; i < objects; i++)
        {
            var go = new GameObject("Object " + i);
            // The grid has 32 objects to a row; integer division picks the row, so i = 33 lands at
            // X 1, Z 1.
            go.transform.position = new Vector3(i % 32, 0, i / 32);
            go.AddComponent<Spin>();
            go.AddComponent<Bob>();
            go.AddComponent<Follow>();
        }
        // Warm up: every Start has run and the behaviour lists are settled.
        FrameLoop.Run(10);
    }

    [Benchmark]
    public void Frame() => FrameLoop.Step(1f / 60f);

    public sealed class Spin : MonoBehaviour
    {
        public float speed = 90f;

        protected override void Update() => transform.Rotate(0f, speed * Time.deltaTime, 0f);
    }

    public sealed class Bob : MonoBehaviour
    {
        private float m_phase;

        protected override void FixedUpdate() => m_phase += Time.deltaTime;

        protected override void Update() =>
            transform.localPosition = new Vector3(transform.localPosition.X, MathF.Sin(m_phase) * 0.1f, transform.localPosition.Z);
    }

    public sealed class Follow : MonoBehaviour
    {
        public Vector3 target;
        private Vector3 m_velocity;

        protected override void LateUpdate() =>
            target = Vector3.SmoothDamp(target, transform.position, ref m_velocity, 0.2f, float.PositiveInfinity, Time.deltaTime);
    }
}
