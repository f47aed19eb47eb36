using System.Collections;

namespace Skipvale.Engine;

/// <summary>A running routine. Yielding it from another routine waits until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> m_stack = new(2);
    internal MonoBehaviour? m_owner;
    internal RoutineWait m_wait;
    internal double m_resumeAt;
    internal int m_yieldFrame;
    internal object? m_waitObject;
    internal bool m_stopped;
    internal bool m_finished;

    internal Coroutine() { }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool isDone => m_finished || m_stopped;
}

internal enum RoutineWait
{
    NextFrame,
    GameTime,
    RealTime,
    FixedStep,
    EndOfFrame,
    Custom,
    Routine,
    Operation,
}
