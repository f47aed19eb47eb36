using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A platform that travels along the route of the <see cref="WaypointManager"/> on its object at a
/// constant speed, asking the route for its next point on each arrival. It carries what stands on it
/// through its <see cref="GameTags.Platform"/> tag.
/// </summary>
public class MovingPlatform : MonoBehaviour
{
    /// <summary>Speed along the route, in units per second.</summary>
    public float speed = 3f;

    public WaypointManager waypoints { get; protected set; }

    protected override void Awake()
    {
        tag = GameTags.Platform;
        waypoints = GetComponent<WaypointManager>()!;
        if (!waypoints) Debug.LogWarning($"MovingPlatform on '{name}' has no WaypointManager beside it and stays where it is.");
    }

    protected override void Update()
    {
        if (!waypoints) return;
        Transform? target = waypoints.current;
        if (target is null) return;

        Vector3 destination = target.position;
        transform.position = Vector3.MoveTowards(transform.position, destination, speed * Time.deltaTime);
        if (transform.position == destination) waypoints.Next();
    }
}
