/*
 * Start subscribes to one manager's events, and the two handlers pass on, without the type, those
 * whose state name is listed.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Raises its own events when the manager enters or leaves one of the listed states (short class names).</summary>
public class EntityStateManagerListener : MonoBehaviour
{
    public GameEvent onEnter = new();
    public GameEvent onExit = new();
    public List<string> states = new();

    [SerializeField]
    protected EntityStateManager m_manager;

    protected override void Start()
    {
        if (!m_manager) m_manager = GetComponentInParent<EntityStateManager>()!;
        if (!m_manager)
        {
            Debug.LogWarning($"{name}: no state manager on this object or above it to listen to.");
            return;
        }
        // The manager sets its first state without raising events, so only later changes arrive
        // here.
        m_manager.events.onEnter.AddListener(OnEnter);
        m_manager.events.onExit.AddListener(OnExit);
    }

    protected virtual void OnEnter(Type state)
    {
        // Compares the exact, case-sensitive Type.Name, so a namespace-qualified entry or a base
        // class's name does not match.
        if (states.Contains(StateNames.Of(state))) onEnter.Invoke();
    }

    protected virtual void OnExit(Type state)
    {
        if (states.Contains(StateNames.Of(state))) onExit.Invoke();
    }
}
