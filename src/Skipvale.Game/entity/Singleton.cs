using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A scene-wide service of which one instance exists, found by a scene search on first use.
/// Later copies destroy their own scene object when created.
/// </summary>
public abstract class Singleton<T> : MonoBehaviour where T : Singleton<T>
{
    private static T? m_instance;

    /// <summary>The one instance of <typeparamref name="T"/>; null when no such service is loaded.</summary>
    public static T instance
    {
        get
        {
            if (!m_instance) m_instance = FindObjectOfType<T>();
            return m_instance!;
        }
    }

    protected override void Awake()
    {
        if (instance != this) Destroy(gameObject);
    }
}
