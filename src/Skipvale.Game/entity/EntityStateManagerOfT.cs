using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The state machine of an entity of type <typeparamref name="T"/>: builds its states from the
/// scene's list at start, steps the current one, and carries out every change.
/// </summary>
public abstract class EntityStateManager<T> : EntityStateManager where T : Entity<T>
{
    protected List<EntityState<T>> m_list = new();
    protected Dictionary<Type, EntityState<T>> m_states = new();

    public EntityState<T>? current { get; private set; }

    /// <summary>The state active before the last change.</summary>
    public EntityState<T>? last { get; private set; }

    public T entity { get; private set; }

    /// <summary>Position of the current state in the scene's list, or -1.</summary>
    public int index => current is null ? -1 : m_list.IndexOf(current);

    /// <summary>Position of the previous state in the scene's list, or -1.</summary>
    public int lastIndex => last is null ? -1 : m_list.IndexOf(last);

    /// <summary>The freshly built states, in scene order.</summary>
    protected abstract List<EntityState<T>> GetStateList();

    protected virtual void InitializeEntity() => entity = GetComponent<T>()!;

    protected virtual void InitializeStates()
    {
        List<EntityState<T>> list;
        try
        {
            list = GetStateList();
        }
        catch (ArgumentException e)
        {
            Debug.LogError($"{name}: the state list could not be built: {e.Message}");
            return;
        }

        m_list = list;
        foreach (EntityState<T> state in m_list)
            m_states.TryAdd(state.GetType(), state);

        if (m_list.Count > 0) current = m_list[0];
    }

    public virtual void Change(int to)
    {
        if (to >= 0 && to < m_list.Count) Change(m_list[to]);
    }

    public virtual void Change<TState>() where TState : EntityState<T>
    {
        if (m_states.TryGetValue(typeof(TState), out EntityState<T>? state)) Change(state);
    }

    /// <summary>The one place where states change; dropped while the game is paused.</summary>
    public virtual void Change(EntityState<T>? to)
    {
        if (to is null || !(Time.timeScale > 0f)) return;

        if (current is not null)
        {
            current.Exit(entity);
            events.onExit.Invoke(current.GetType());
            last = current;
        }

        current = to;
        current.Enter(entity);
        events.onEnter.Invoke(current.GetType());
        events.onChange.Invoke();
    }

    /// <summary>Whether the current state is exactly of class <paramref name="type"/> (no subclass match).</summary>
    public virtual bool IsCurrentOfType(Type type) => current is not null && current.GetType() == type;

    public virtual bool ContainsStateOfType(Type type) => m_states.ContainsKey(type);

    public virtual void Step()
    {
        if (current is not null && Time.timeScale > 0f) current.Step(entity);
    }

    public virtual void OnContact(Collider other)
    {
        if (current is not null && Time.timeScale > 0f) current.OnContact(entity, other);
    }

    protected override void Start()
    {
        InitializeEntity();
        InitializeStates();
    }
}
