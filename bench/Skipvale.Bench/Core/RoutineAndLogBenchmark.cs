using System.Collections;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Skipvale.Engine;

namespace Skipvale.Bench.Core;

/// <summary>
/// What steady play does over and over: start a timed routine and see it through (a route's switch at
/// every point reached), and log a line (past the log's capacity, so the oldest line goes). A routine
/// method's iterator is made anew for every start; a repeatable routine is not. The goal is 0 B for the
/// repeatable routine and for the log line.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RuntimeMoniker.Net10_0, warmupCount: 3, iterationCount: 10)]
public class RoutineAndLogBenchmark
{
    private Host m_host = null!;
    private Switch m_switch = null!;

    private sealed class Host : MonoBehaviour { }

    /// <summary>Waits a frame's worth of game time, then counts: a route's switch in small.</summary>
    private sealed class Switch : RepeatableRoutine
    {
        private readonly WaitForSeconds m_wait = new(0.01f);
        public int done;

        public override bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    Current = m_wait;
                    return true;
                case 1:
                    done++;
                    return false;
                default:
                    return false;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        FrameLoop.Reset();
        Debug.echoToConsole = false;
        m_host = new GameObject("Host").AddComponent<Host>();
        m_switch = new Switch();
        for (int i = 0; i < Debug.capacity + 10; i++) Debug.Log("warm");
        FrameLoop.Run(3);
    }

    [Benchmark(Baseline = true)]
    public void RoutineMethod()
    {
        m_host.StartCoroutine(Wait());
        FrameLoop.Step(1f / 60f);
    }

    [Benchmark]
    public void RepeatableRoutine()
    {
        m_host.StartCoroutine(m_switch);
        FrameLoop.Step(1f / 60f);
    }

    [Benchmark]
    public void LogLine() => Debug.Log("'Player' fell into the kill zone.");

    private static IEnumerator Wait()
    {
        yield return new WaitForSeconds(0.01f);
    }
}
