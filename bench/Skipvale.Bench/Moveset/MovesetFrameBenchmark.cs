using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skipvale.Engine;
using Tarnwick.Skipvale;

namespace Skipvale.Bench.Moveset;

/// <summary>
/// One engine frame of a player running circles on a floor among walls, jumping now and then:
/// state steps, movement, ground probe, contacts and penetration. The goal is no managed allocation.
/// </summary>
[MemoryDiagnoser]
public class MovesetFrameBenchmark
{
    private Transform m_camera;

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        m_camera = new GameObject("Main Camera") { tag = "MainCamera" }.transform;
        Box(new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Box(new Vector3(MathF.Cos(a) * 9f, 1.5f, MathF.Sin(a) * 9f), new Vector3(2f, 3f, 2f));
        }

        GameObject body = BenchPlayer.Create(new Vector3(0f, 1.02f, 0f));
        body.SetActive(true);

        BenchPlayer.RunInCircles();
        FrameLoop.Run(120);
    }

    [Benchmark]
    public void Frame()
    {
        m_camera.Rotate(0f, 1.5f, 0f);
        FrameLoop.Step(1f / 60f);
    }

    private static void Box(Vector3 center, Vector3 size)
    {
        var box = new GameObject("Box");
        box.transform.position = center;
        box.AddComponent<BoxCollider>().size = size;
    }
}
