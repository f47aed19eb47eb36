namespace Skipvale.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null and
/// converts to false, so code that still holds it (a listener, a cached singleton) sees it as gone.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;
    private readonly int m_id = Interlocked.Increment(ref s_nextId);
    private string m_name = "";

    internal bool m_destroyed;
    internal bool m_destroyPending;

    public virtual string name
    {
        get => m_name;
        set => m_name = value ?? "";
    }

    public int GetInstanceID() => m_id;

    public static implicit operator bool(EngineObject? o) => o is not null && !o.m_destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.m_destroyed;
        bool bGone = b is null || b.m_destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && m_destroyed;

    public override int GetHashCode() => m_id;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys the object (a game object with its children and components) at the end of the frame.</summary>
    public static void Destroy(EngineObject? target) => World.current.Destroy(target, 0f);

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? target, float delay) => World.current.Destroy(target, delay);

    /// <summary>Destroys the object at once, not at the end of the frame.</summary>
    public static void DestroyImmediate(EngineObject? target) => World.current.DestroyNow(target);

    /// <summary>Keeps a root object (moved to the root if needed) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target) => World.current.KeepAcrossLoads(target);

    public static T Instantiate<T>(T original) where T : EngineObject =>
        ObjectCloner.Instantiate(original, null, null, null, true);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, null, null, instantiateInWorldSpace);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        where T : EngineObject =>
        ObjectCloner.Instantiate(original, null, position, rotation, true);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation,
        Transform? parent) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, position, rotation, true);

    /// <summary>The first active component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        World.current.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        World.current.FindObjectsOfType<T>(includeInactive);

    public static T? FindFirstObjectByType<T>() where T : class => World.current.FindObjectOfType<T>(false);
}
