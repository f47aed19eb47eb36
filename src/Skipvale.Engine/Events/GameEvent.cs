namespace Skipvale.Engine;

/// <summary>
/// A multicast event: everything bound to it runs synchronously in the order it was added. The
/// persistent bindings read from the scene file exist from the load, before any code can add a
/// listener, so they run first, in file order; then the callbacks, in the order they were added.
/// Callbacks whose owning object has been destroyed are skipped. Callbacks added or removed while
/// the event runs take part from the next invocation. Invoking an event with no listeners does nothing.
/// </summary>
public class GameEvent : IPersistentCalls
{
    private readonly List<Action> m_listeners = new(2);
    private Action[] m_snapshot = [];
    private bool m_snapshotStale;

    /// <summary>Bindings set up in the scene editor.</summary>
    public List<PersistentCall> persistentCalls { get; } = new(0);

    public int listenerCount => m_listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_listeners.Add(listener);
        m_snapshotStale = true;
    }

    public void RemoveListener(Action listener)
    {
        if (m_listeners.Remove(listener)) m_snapshotStale = true;
    }

    public void RemoveAllListeners()
    {
        m_listeners.Clear();
        m_snapshotStale = true;
    }

    public void Invoke()
    {
        if (m_snapshotStale)
        {
            m_snapshot = m_listeners.ToArray();
            m_snapshotStale = false;
        }
        Action[] listeners = m_snapshot;
        int calls = persistentCalls.Count;
        for (int i = 0; i < calls && i < persistentCalls.Count; i++) persistentCalls[i].Invoke(null, false);
        for (int i = 0; i < listeners.Length; i++)
        {
            Action listener = listeners[i];
            if (ListenerGuard.IsGone(listener.Target)) continue;
            ListenerGuard.Run(listener);
        }
    }
}

/// <summary>A multicast event with one argument; see <see cref="GameEvent"/>.</summary>
public class GameEvent<T> : IPersistentCalls
{
    private readonly List<Action<T>> m_listeners = new(2);
    private Action<T>[] m_snapshot = [];
    private bool m_snapshotStale;

    /// <summary>Bindings set up in the scene editor; a dynamic binding receives the event's argument.</summary>
    public List<PersistentCall> persistentCalls { get; } = new(0);

    public int listenerCount => m_listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_listeners.Add(listener);
        m_snapshotStale = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (m_listeners.Remove(listener)) m_snapshotStale = true;
    }

    public void RemoveAllListeners()
    {
        m_listeners.Clear();
        m_snapshotStale = true;
    }

    public void Invoke(T argument)
    {
        if (m_snapshotStale)
        {
            m_snapshot = m_listeners.ToArray();
            m_snapshotStale = false;
        }
        Action<T>[] listeners = m_snapshot;
        int calls = persistentCalls.Count;
        for (int i = 0; i < calls && i < persistentCalls.Count; i++) persistentCalls[i].Invoke(argument, true);
        for (int i = 0; i < listeners.Length; i++)
        {
            Action<T> listener = listeners[i];
            if (ListenerGuard.IsGone(listener.Target)) continue;
            try
            {
                listener(argument);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}

internal static class ListenerGuard
{
    public static bool IsGone(object? target) => target is EngineObject owner && owner.m_destroyed;

    public static void Run(Action listener)
    {
        try
        {
            listener();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
