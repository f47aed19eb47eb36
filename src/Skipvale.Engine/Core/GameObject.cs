/*
 * Keeps an object's own state and answers component queries from it, while changes that concern
 * the rest of the program are handed to World.current. The hierarchy is not stored here: the
 * transforms hold parents and children, so searches up and down walk those links and come back to
 * each object through its gameObject. Queries read m_components directly and skip entries marked
 * destroyed, because a component can carry that mark while still in the list. Unless inactive
 * objects are asked for, the searches through parents and children also test activeInHierarchy.
 */
namespace Skipvale.Engine;

/// <summary>An object in a scene: a transform, a list of components, a tag, a layer and an active flag.</summary>
public sealed partial class GameObject : EngineObject
{
    /// <summary>
    /// The constructor adds the transform first. Lookups scan from the front, so with two
    /// components of one type GetComponent returns the earlier entry.
    /// </summary>
    internal readonly List<Component> m_components = new(4);
    internal bool m_activeSelf = true;
    /// <summary>
    /// A stored result that this class only reads; SetActive changes m_activeSelf and then calls
    /// World.RefreshActive. It starts false, so an object built with addToScene false reads as
    /// inactive until this is set.
    /// </summary>
    internal bool m_activeInHierarchy;
    // Equal to the interface's current layout mark while this object or one below it holds a layout component.
    internal int m_layoutMark;
    /// <summary>
    /// While this is null, the scene property answers with the world's active scene.
    /// </summary>
    internal Scene? m_scene;
    private string m_tag = "Untagged";
    private int m_layer;

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, true) { }

    public GameObject(string name, params Type[] components) : this(name, true)
    {
        foreach (Type type in components) AddComponent(type);
    }

    /// <summary>
    /// With addToScene false the object is complete but not a root, which lets ObjectCloner set it
    /// up before giving it a parent or adding it to the world. The transform is linked both ways
    /// before AddRoot, so the world never receives an object without one.
    /// </summary>
    internal GameObject(string name, bool addToScene)
    {
        this.name = name;
        transform = new Transform();
        transform.m_gameObject = this;
        m_components.Add(transform);
        if (addToScene) World.current.AddRoot(this);
    }

    public Transform transform { get; }

    public string tag
    {
        get => m_tag;
        // Null and empty both become "Untagged", so m_tag is never null or empty.
        set => m_tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>Physics layer, 0 to 31.</summary>
    public int layer
    {
        get => m_layer;
        set
        {
            // Checked before the write, so a refused value such as 32 leaves the old layer in
            // place.
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0 to 31.");
            m_layer = value;
        }
    }

    public bool activeSelf => m_activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool activeInHierarchy => m_activeInHierarchy && !m_destroyed;

    public Scene scene => m_scene ?? World.current.activeScene;

    public GameObject gameObject => this;

    /// <summary>
    /// Exact, case-sensitive comparison with the stored tag: after tag is set to null,
    /// CompareTag("Untagged") is true and CompareTag(null) is false.
    /// </summary>
    public bool CompareTag(string tagName) => m_tag == tagName;

    public void SetActive(bool value)
    {
        // Setting the value already held costs no refresh, and a destroyed object ignores the
        // call.
        if (m_activeSelf == value || m_destroyed) return;
        m_activeSelf = value;
        World.current.RefreshActive(this);
    }

    /// <summary>
    /// The new() constraint refuses at compile time what the Type overload checks at run time:
    /// abstract types, and Transform, whose constructor is internal.
    /// </summary>
    public T AddComponent<T>() where T : Component, new() => (T)World.current.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type.", nameof(type));
        if (type == typeof(Transform)) throw new ArgumentException("Every object already has one transform.", nameof(type));
        // Needs a public parameterless constructor; without one CreateInstance throws before
        // anything is attached.
        var component = (Component)Activator.CreateInstance(type)!;
        return World.current.AddComponent(this, component);
    }

    public T? GetComponent<T>() where T : class
    {
        List<Component> list = m_components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T match && !list[i].m_destroyed) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in m_components)
            if (type.IsInstanceOfType(c) && !c.m_destroyed) return c;
        return null;
    }

    /// <summary>
    /// On false, component is null even though its type says otherwise, so test the result first.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results.ToArray();
    }

    /// <summary>
    /// Empties the caller's list before filling it, so one list can be reused across calls without
    /// allocating an array.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (Component c in m_components)
            if (c is T match && !c.m_destroyed) results.Add(match);
    }

    /// <summary>
    /// Starts with this object itself. An inactive object is passed over without ending the climb:
    /// with active A above inactive B above C, a search from C skips C and B and still looks in A.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            GameObject go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchy) continue;
            T? found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Results run from this object up to the root, in list order within each object.
    /// </summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            GameObject go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchy) continue;
            foreach (Component c in go.m_components)
                if (c is T match && !c.m_destroyed) results.Add(match);
        }
        return results.ToArray();
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Stopping here drops the whole subtree, which loses nothing: below an inactive object no
        // descendant is active in the hierarchy.
        if (!includeInactive && !activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        // Each child's subtree is finished before the next sibling, so a deep match under the
        // first child wins over a direct match on the second.
        foreach (Transform child in transform.m_children)
        {
            T? found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>
    /// Fills one shared list through the whole recursion, own components before those of the
    /// children, so no level builds a list of its own.
    /// </summary>
    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (Component c in m_components)
            if (c is T match && !c.m_destroyed) results.Add(match);
        foreach (Transform child in transform.m_children) child.gameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>
    /// The active object with this name in the loaded scenes, or null. A name with slashes
    /// ("Level/Goal") is a path from a root object.
    /// </summary>
    public static GameObject? Find(string name) => World.current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => World.current.FindWithTag(tag);

    /// <summary>
    /// Same lookup as FindWithTag under a second name.
    /// </summary>
    public static GameObject? FindGameObjectWithTag(string tag) => World.current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.current.FindAllWithTag(tag);

    /// <summary>Calls the named operation on every behaviour of this object that has it.</summary>
    public void SendMessage(string methodName, object? value = null) => MessageSender.Send(this, methodName, value);
}
