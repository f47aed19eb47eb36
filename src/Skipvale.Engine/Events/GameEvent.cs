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
    // An invocation walks the list it started with; a change while one runs goes to a copy (see Changing).
    private List<Action> m_listeners = new(2);
    private int m_walkers;

    /// <summary>Bindings set up in the scene editor.</summary>
    public List<PersistentCall> persistentCalls { get; } = new(0);

    public int listenerCount => m_listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Changing().Add(listener);
    }

    public void RemoveListener(Action listener)
    {
        if (m_listeners.Contains(listener)) Changing().Remove(listener);
    }

    public void RemoveAllListeners()
    {
        if (m_listeners.Count > 0) Changing().Clear();
    }

    /// <summary>The list to change: a copy of it when an invocation is walking it, which goes on with the old one.</summary>
    private List<Action> Changing()
    {
        if (m_walkers == 0) return m_listeners;
        m_walkers = 0;
        return m_listeners = new List<Action>(m_listeners);
    }

    public void Invoke()
    {
        List<Action> listeners = m_listeners;
        m_walkers++;
        try
        {
            int calls = persistentCalls.Count;
            for (int i = 0; i < calls && i < persistentCalls.Count; i++) persistentCalls[i].Invoke(null, false);
            for (int i = 0; i < listeners.Count; i++)
            {
                Action listener = listeners[i];
                if (ListenerGuard.IsGone(listener.Target)) continue;
                ListenerGuard.Run(listener);
            }
        }
        finally
        {
            if (ReferenceEquals(listeners, m_listeners)) m_walkers--;
        }
    }
}

/// <summary>A multicast event with one argument; see <see cref="GameEvent"/>.</summary>
public class GameEvent<T> : IPersistentCalls
{
    // An invocation walks the list it started with; a change while one runs goes to a copy (see Changing).
    private List<Action<T>> m_listeners = new(2);
    private int m_walkers;

    /// <summary>Bindings set up in the scene editor; a dynamic binding receives the event's argument.</summary>
    public List<PersistentCall> persistentCalls { get; } = new(0);

    public int listenerCount => m_listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Changing().Add(listener);
    }

    public void RemoveListener(Action<T> listener)
    {
        if (m_listeners.Contains(listener)) Changing().Remove(listener);
    }

    public void RemoveAllListeners()
    {
        if (m_listeners.Count > 0) Changing().Clear();
    }

    /// <summary>The list to change: a copy of it when an invocation is walking it, which goes on with the old one.</summary>
    private List<Action<T>> Changing()
    {
        if (m_walkers == 0) return m_listeners;
        m_walkers = 0;
        return m_listeners = new List<Action<T>>(m_listeners);
    }

    public void Invoke(T argument)
    {
        List<Action<T>> listeners = m_listeners;
        m_walkers++;
        try
        {
            int calls = persistentCalls.Count;
            for (int i = 0; i < calls && i < persistentCalls.Count; i++) persistentCalls[i].Invoke(argument, true);
            for (int i = 0; i < listeners.Count; i++)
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
        finally
        {
            if (ReferenceEquals(listeners, m_listeners)) m_walkers--;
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
