using System.Collections;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A route of scene points. A walker goes to <see cref="current"/> and calls <see cref="Next"/> on
/// arrival; the route waits <see cref="waitTime"/> seconds of game time and then switches to the next
/// point, ignoring further requests while it waits.
/// </summary>
public class WaypointManager : MonoBehaviour
{
    public WaypointMode mode = WaypointMode.Loop;
    public float waitTime;
    public List<Transform> waypoints = new();

    protected Transform? m_current;
    protected bool m_pong;
    protected bool m_changing;
    private bool m_reportedEmpty;

    /// <summary>The point to walk to; the first point until another is chosen. Null only for a route without points.</summary>
    public Transform? current
    {
        get
        {
            if (m_current == null)
            {
                m_current = FirstPoint();
            }
            return m_current;
        }
        private set => m_current = value;
    }

    /// <summary>The position of <see cref="current"/> in <see cref="waypoints"/>, or −1 for a route without points.</summary>
    public int index
    {
        get
        {
            Transform? point = current;
            return point is null ? -1 : waypoints.IndexOf(point);
        }
    }

    /// <summary>Whether a switch to the next point is waiting.</summary>
    public bool changing => m_changing;

    public virtual void Next()
    {
        if (m_changing) return;
        int n = waypoints.Count;
        if (n == 0) return;
        int i = index;
        int to;
        switch (mode)
        {
            case WaypointMode.Once:
                if (i + 1 >= n) return;
                to = i + 1;
                break;
            case WaypointMode.PingPong:
                m_pong = m_pong ? i - 1 >= 0 : i + 1 == n;
                to = m_pong ? i - 1 : i + 1;
                break;
            default:
                to = i + 1 < n ? i + 1 : 0;
                break;
        }
        // A one-point ping-pong route asks for a neighbour it does not have: it stays on its point.
        to = Mathf.Clamp(to, 0, n - 1);
        StartCoroutine(Change(to));
    }

    /// <summary>The switch routine: waits <see cref="waitTime"/>, then makes point <paramref name="to"/> current.</summary>
    private IEnumerator Change(int to)
    {
        m_change ??= new ChangeRoutine(this);
        m_change.to = to;
        return m_change;
    }

    // Kept and started again at every point reached, so that walking a route allocates nothing.
    private ChangeRoutine? m_change;

    protected override void Awake() => m_change = new ChangeRoutine(this);

    private sealed class ChangeRoutine(WaypointManager route) : RepeatableRoutine
    {
        public int to;
        private WaitForSeconds? m_wait = new(route.waitTime);

        public override bool MoveNext()
        {
            switch (step++)
            {
                case 0:
                    route.m_changing = true;
                    if (m_wait is null || m_wait.seconds != route.waitTime) m_wait = new WaitForSeconds(route.waitTime);
                    Current = m_wait;
                    return true;
                case 1:
                    if (to < route.waypoints.Count) route.current = route.waypoints[to];
                    route.m_changing = false;
                    return false;
                default:
                    return false;
            }
        }
    }

    private Transform? FirstPoint()
    {
        if (waypoints.Count > 0) return waypoints[0];
        if (!m_reportedEmpty)
        {
            m_reportedEmpty = true;
            Debug.LogWarning($"WaypointManager on '{name}' has no waypoints.");
        }
        return null;
    }
}
