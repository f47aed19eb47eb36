using System.Collections;

namespace Skipvale.Engine;

/// <summary>
/// A routine that its behaviour keeps and starts again and again. A routine method's iterator is
/// made anew for every start; one of these is made once, and each start runs it from its first step
/// (<see cref="step"/> 0) and reuses its <see cref="Coroutine"/> handle, so that starting it allocates
/// nothing. Starting it while a run is still going stops that run first: one object is one run at a
/// time, and its handle always names the latest run. Write it as <see cref="MoveNext"/> doing the
/// work of the current <see cref="step"/>, setting <see cref="Current"/> to what to wait for (a kept
/// <see cref="WaitForSeconds"/>, null for a frame) and returning true, or returning false at the end.
/// </summary>
public abstract class RepeatableRoutine : IEnumerator
{
    // Made with the routine, so that its first start allocates nothing either.
    internal Coroutine? m_handle = new();

    /// <summary>Which step of the routine comes next: 0 when a run starts; <see cref="MoveNext"/> moves it on.</summary>
    protected int step { get; set; }

    /// <summary>Whether a run of it is going now (started, and neither ended nor stopped).</summary>
    public bool running => m_handle is { m_listed: true, isDone: false };

    /// <summary>What the routine waits for after the step just run.</summary>
    public object? Current { get; protected set; }

    /// <summary>Runs the next step; false when the routine has ended.</summary>
    public abstract bool MoveNext();

    /// <summary>Back to the first step; a start does this.</summary>
    public void Reset()
    {
        step = 0;
        Current = null;
    }
}
