using System.Collections;

namespace Skipvale.Engine;

/// <summary>
/// A running routine. Yielding it from another routine waits until it ends. The runs of one
/// <see cref="RepeatableRoutine"/> share one handle: it stands for whichever run is the latest.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    // The iterator being stepped, and those it was yielded from (outermost first), made only for nesting.
    internal IEnumerator? m_top;
    internal List<IEnumerator>? m_outer;
    internal MonoBehaviour? m_owner;
    internal RoutineWait m_wait;
    internal double m_resumeAt;
    internal int m_yieldFrame;
    internal object? m_waitObject;
    internal bool m_stopped;
    internal bool m_finished;
    // On the scheduler's list of routines (until the list is compacted after the routine ended).
    internal bool m_listed;
    // Inside its routine's MoveNext.
    internal bool m_stepping;

    internal Coroutine() { }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool isDone => m_finished || m_stopped;

    /// <summary>Makes the handle new for a run of <paramref name="routine"/>.</summary>
    internal void Begin(MonoBehaviour owner, IEnumerator routine)
    {
        m_top = routine;
        m_outer?.Clear();
        m_owner = owner;
        m_wait = RoutineWait.NextFrame;
        m_resumeAt = 0;
        m_yieldFrame = 0;
        m_waitObject = null;
        m_stopped = false;
        m_finished = false;
    }

    internal void Push(IEnumerator nested)
    {
        (m_outer ??= new List<IEnumerator>(2)).Add(m_top!);
        m_top = nested;
    }

    /// <summary>Back to the routine that yielded the one that ended; false when the outermost ended.</summary>
    internal bool Pop()
    {
        if (m_outer is not { Count: > 0 } outer)
        {
            m_top = null;
            return false;
        }
        m_top = outer[^1];
        outer.RemoveAt(outer.Count - 1);
        return true;
    }

    /// <summary>Lets go of what the routine held once it has ended, so that it keeps nothing alive.</summary>
    internal void Release()
    {
        m_top = null;
        m_outer?.Clear();
        m_waitObject = null;
    }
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
