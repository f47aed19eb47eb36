using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>One state of an entity's state machine: enter, exit, per-frame step and contact.</summary>
public abstract class EntityState<T> where T : Entity<T>
{
    /// <summary>Optional hook raised on entering; absent unless code assigns it.</summary>
    public GameEvent? onEnter;

    /// <summary>Optional hook raised on exiting; absent unless code assigns it.</summary>
    public GameEvent? onExit;

    /// <summary>Seconds spent in the state since it was last entered.</summary>
    public float timeSinceEntered { get; private set; }

    public void Enter(T entity)
    {
        timeSinceEntered = 0f;
        onEnter?.Invoke();
        OnEnter(entity);
    }

    public void Exit(T entity)
    {
        onExit?.Invoke();
        OnExit(entity);
    }

    public void Step(T entity)
    {
        OnStep(entity);
        timeSinceEntered += Time.deltaTime;
    }

    protected abstract void OnEnter(T entity);

    protected abstract void OnExit(T entity);

    protected abstract void OnStep(T entity);

    /// <summary>Called for each solid collider the entity's capsule touches.</summary>
    public abstract void OnContact(T entity, Collider other);

    /// <summary>
    /// A new state of the class with this full name (namespace, a dot, the class name).
    /// Throws <see cref="ArgumentException"/> when no such state class of this entity kind exists.
    /// </summary>
    public static EntityState<T> CreateFromString(string typeName)
    {
        object? created = EntityStateRegistry.Create(typeName);
        if (created is null)
            throw new ArgumentException($"No state class named \"{typeName}\" is known.", nameof(typeName));
        if (created is not EntityState<T> state)
            throw new ArgumentException($"\"{typeName}\" is not a state of {typeof(T).Name}.", nameof(typeName));
        return state;
    }

    public static List<EntityState<T>> CreateListFromStringArray(string[] array)
    {
        var list = new List<EntityState<T>>(array.Length);
        foreach (string name in array) list.Add(CreateFromString(name));
        return list;
    }
}
