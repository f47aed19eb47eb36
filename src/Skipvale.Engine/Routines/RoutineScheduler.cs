using System.Collections;

namespace Skipvale.Engine;

/// <summary>
/// Runs routines: steps them when their wait is over, in the order they were started. A stopped
/// routine never resumes; routines of destroyed or deactivated objects stop. A
/// <see cref="RepeatableRoutine"/> runs on its own handle again each time it starts.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly List<Coroutine> m_running = new(64);
    private bool m_compactNeeded;

    public int count => m_running.Count;

    public Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Coroutine coroutine = HandleFor(routine);
        coroutine.Begin(owner, routine);
        if (!owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Routine not started: '{owner.gameObject.name}' is inactive.");
            coroutine.m_stopped = true;
            coroutine.Release();
            return coroutine;
        }
        coroutine.m_listed = true;
        m_running.Add(coroutine);
        Step(coroutine);
        return coroutine;
    }

    /// <summary>
    /// A new handle, or for a repeatable routine its own. A run of it still going is stopped. A handle
    /// still on the list (its run ended or was stopped this very pass) leaves a stand-in that is done
    /// at its place there, so that the new run goes to the end of the list as a new routine would;
    /// only a handle in the middle of its own step is not taken over: the routine gets a new one.
    /// </summary>
    private Coroutine HandleFor(IEnumerator routine)
    {
        if (routine is not RepeatableRoutine repeatable) return new Coroutine();
        routine.Reset();
        Coroutine? handle = repeatable.m_handle;
        if (handle is not null && !handle.m_listed) return handle;
        if (handle is not null)
        {
            handle.m_stopped = true;
            m_compactNeeded = true;
            int at = handle.m_stepping ? -1 : m_running.LastIndexOf(handle);
            if (at >= 0)
            {
                m_running[at] = s_vacated;
                handle.m_listed = false;
                handle.Release();
                return handle;
            }
        }
        return repeatable.m_handle = new Coroutine();
    }

    // Holds the place of a handle taken over for a new run until the list is compacted.
    private static readonly Coroutine s_vacated = new() { m_stopped = true };

    public void Stop(Coroutine coroutine)
    {
        coroutine.m_stopped = true;
        m_compactNeeded = true;
    }

    public void StopAll(MonoBehaviour owner)
    {
        foreach (Coroutine c in m_running)
            if (ReferenceEquals(c.m_owner, owner)) c.m_stopped = true;
        m_compactNeeded = true;
    }

    public void StopAllOn(GameObject gameObject)
    {
        foreach (Coroutine c in m_running)
            if (c.m_owner is not null && ReferenceEquals(c.m_owner.m_gameObject, gameObject)) c.m_stopped = true;
        m_compactNeeded = true;
    }

    /// <summary>Resumes every routine whose wait of the given kind is over.</summary>
    public void Resume(RoutinePhase phase)
    {
        int n = m_running.Count;
        for (int i = 0; i < n; i++)
        {
            Coroutine c = m_running[i];
            if (c.m_stopped || c.m_finished) continue;
            if (c.m_owner is null || c.m_owner.m_destroyed || !c.m_owner.gameObject.activeInHierarchy)
            {
                c.m_stopped = true;
                m_compactNeeded = true;
                continue;
            }
            if (IsReady(c, phase)) Step(c);
        }
        if (m_compactNeeded) Compact();
    }

    private static bool IsReady(Coroutine c, RoutinePhase phase)
    {
        switch (c.m_wait)
        {
            case RoutineWait.NextFrame:
                return phase == RoutinePhase.AfterUpdate && c.m_yieldFrame < Time.frameCount;
            case RoutineWait.GameTime:
                return phase == RoutinePhase.AfterUpdate && c.m_yieldFrame < Time.frameCount && Time.s_time >= c.m_resumeAt;
            case RoutineWait.RealTime:
                return phase == RoutinePhase.AfterUpdate && c.m_yieldFrame < Time.frameCount &&
                       Time.s_unscaledTime >= c.m_resumeAt;
            case RoutineWait.FixedStep:
                return phase == RoutinePhase.AfterFixedStep;
            case RoutineWait.EndOfFrame:
                return phase == RoutinePhase.EndOfFrame;
            case RoutineWait.Custom:
                return phase == RoutinePhase.AfterUpdate && !((CustomYieldInstruction)c.m_waitObject!).keepWaiting;
            case RoutineWait.Routine:
                return phase == RoutinePhase.AfterUpdate && ((Coroutine)c.m_waitObject!).isDone;
            case RoutineWait.Operation:
                return phase == RoutinePhase.AfterUpdate && ((AsyncOperation)c.m_waitObject!).isDone;
            default:
                return false;
        }
    }

    /// <summary>Runs the routine until its next wait, descending into nested routines.</summary>
    private void Step(Coroutine c)
    {
        while (true)
        {
            if (c.m_stopped) return;
            if (c.m_top is not { } top)
            {
                c.m_finished = true;
                m_compactNeeded = true;
                return;
            }
            bool more;
            c.m_stepping = true;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                c.m_stopped = true;
                m_compactNeeded = true;
                return;
            }
            finally
            {
                c.m_stepping = false;
            }
            if (c.m_stopped) return;
            if (!more)
            {
                c.Pop();
                continue;
            }
            object? yielded = top.Current;
            c.m_waitObject = null;
            c.m_yieldFrame = Time.frameCount;
            switch (yielded)
            {
                case null:
                    c.m_wait = RoutineWait.NextFrame;
                    return;
                case WaitForSeconds w:
                    c.m_wait = RoutineWait.GameTime;
                    c.m_resumeAt = Time.s_time + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    c.m_wait = RoutineWait.RealTime;
                    c.m_resumeAt = Time.s_unscaledTime + w.seconds;
                    return;
                case WaitForFixedUpdate:
                    c.m_wait = RoutineWait.FixedStep;
                    return;
                case WaitForEndOfFrame:
                    c.m_wait = RoutineWait.EndOfFrame;
                    return;
                case CustomYieldInstruction custom:
                    if (!custom.keepWaiting) continue;
                    c.m_wait = RoutineWait.Custom;
                    c.m_waitObject = custom;
                    return;
                case Coroutine other:
                    if (other.isDone) continue;
                    c.m_wait = RoutineWait.Routine;
                    c.m_waitObject = other;
                    return;
                case AsyncOperation operation:
                    if (operation.isDone) continue;
                    c.m_wait = RoutineWait.Operation;
                    c.m_waitObject = operation;
                    return;
                case IEnumerator nested:
                    // A repeatable routine yielded from another runs whole, from its first step.
                    if (nested is RepeatableRoutine) nested.Reset();
                    c.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame, as a plain yield does.
                    c.m_wait = RoutineWait.NextFrame;
                    return;
            }
        }
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < m_running.Count; i++)
        {
            Coroutine c = m_running[i];
            if (c.m_stopped || c.m_finished)
            {
                c.m_listed = false;
                c.Release();
                continue;
            }
            m_running[kept++] = c;
        }
        m_running.RemoveRange(kept, m_running.Count - kept);
        m_compactNeeded = false;
    }

    public void Clear()
    {
        foreach (Coroutine c in m_running)
        {
            c.m_listed = false;
            c.m_stopped = true;
            c.Release();
        }
        m_running.Clear();
    }
}

internal enum RoutinePhase
{
    AfterFixedStep,
    AfterUpdate,
    EndOfFrame,
}
