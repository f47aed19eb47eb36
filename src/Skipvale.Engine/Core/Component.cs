/*
 * Forwards a component's name, tag and lookups to the game object holding it, so components on one
 * object share them. Nearly everything goes through gameObject and so needs m_gameObject set
 * first; name is the exception. The empty virtual hooks let subclasses react without having to
 * call a base version.
 */
namespace Skipvale.Engine;

/// <summary>A part of a game object. Components are made with <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Null until attached; Behaviour.enabled checks it, so a change made earlier only stores the
    /// flag.
    /// </summary>
    internal GameObject? m_gameObject;

    /// <summary>
    /// The ?? operator tests the reference, not EngineObject's overloaded ==, so a destroyed object
    /// is still returned and only a missing one throws.
    /// </summary>
    public GameObject gameObject => m_gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform transform => gameObject.transform;

    public override string name
    {
        // Empty instead of throwing when unattached, which keeps EngineObject.ToString usable.
        get => m_gameObject?.name ?? "";
        // Renames the whole object; before attachment the value is silently dropped.
        set { if (m_gameObject is not null) m_gameObject.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string tagName) => gameObject.CompareTag(tagName);

    /// <summary>
    /// While unattached, these lookups throw rather than return null or false.
    /// </summary>
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInChildren<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class =>
        gameObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>Called when the component is created, before any lifecycle message.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the component is destroyed, after its behaviour messages.</summary>
    internal virtual void OnDetached() { }

    /// <summary>Called when the owning object's active-in-hierarchy state changes.</summary>
    internal virtual void OnActiveChanged() { }
}
