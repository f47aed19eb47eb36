using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skipvale.Bench.Shared;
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
        StaticLevel.Build(Statics);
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
}
