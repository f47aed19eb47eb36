using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// Walks its object over the navigation mesh to a destination. <see cref="SetDestination"/> asks
/// for a path, which is found in the agent's next frame step (<see cref="pathPending"/> until then).
/// Each frame step the agent speeds up by <see cref="acceleration"/> towards <see cref="speed"/>,
/// follows the path's corners, slows down in time to stop at <see cref="stoppingDistance"/> from
/// the end (with <see cref="autoBraking"/>), turns towards where it goes by at most
/// <see cref="angularSpeed"/> degrees a second, and stays on the walkable floor: the object's
/// position is the floor point plus <see cref="baseOffset"/> up. Moving the object from code puts
/// the agent where it was moved (onto the nearest floor) and finds its path again.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private NavMeshData? m_data;
    private int m_node = -1;
    private int m_meshVersion = -1;
    private Vector3 m_position;
    private Vector3 m_written;
    private bool m_hasDestination;
    private Vector3 m_destination;
    private int m_destinationNode = -1;
    private bool m_pathPending;
    private readonly NavMeshPath m_path = new();
    private int m_corner;
    private float m_speed;
    private Vector3 m_direction;
    private Vector3 m_moved;

    /// <summary>Top speed in units per second.</summary>
    public float speed = 3.5f;
    /// <summary>Fastest turn in degrees per second.</summary>
    public float angularSpeed = 120f;
    /// <summary>Speed gained or lost per second.</summary>
    public float acceleration = 8f;
    /// <summary>The agent stops this far (along the path) from its destination.</summary>
    public float stoppingDistance;
    /// <summary>Slow down before the end of the path so as to stop there, instead of stopping at full speed.</summary>
    public bool autoBraking = true;
    /// <summary>Height of the object's position above the floor.</summary>
    public float baseOffset;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Whether the agent moves its object; otherwise it only works out where the object should be (<see cref="nextPosition"/>).</summary>
    public bool updatePosition = true;
    /// <summary>Whether the agent turns its object towards where it goes.</summary>
    public bool updateRotation = true;

    /// <summary>While true the agent slows to a stop and keeps its path.</summary>
    public bool isStopped { get; set; }

    /// <summary>Whether the agent stands on a navigation mesh.</summary>
    public bool isOnNavMesh
    {
        get
        {
            Place();
            return m_node >= 0;
        }
    }

    /// <summary>The point on the mesh the agent is heading for (its own floor point before any destination is set).</summary>
    public Vector3 destination
    {
        get => m_hasDestination ? m_destination : m_position;
        set => SetDestination(value);
    }

    /// <summary>A path has been asked for and is not found yet.</summary>
    public bool pathPending => m_pathPending;

    /// <summary>The agent has a path (complete or partial) to follow.</summary>
    public bool hasPath => !m_pathPending && m_path.status != NavMeshPathStatus.PathInvalid && m_path.cornerCount > 1;

    public NavMeshPathStatus pathStatus => m_path.status;

    /// <summary>The current path (its first corner is where it was found from).</summary>
    public NavMeshPath path => m_path;

    /// <summary>Distance along the path still to go; infinite while the path is pending, 0 without a path.</summary>
    public float remainingDistance
    {
        get
        {
            if (m_pathPending) return float.PositiveInfinity;
            if (!hasPath) return 0f;
            List<Vector3> corners = m_path.m_corners;
            float total = Vector3.Distance(m_position, corners[m_corner]);
            for (int i = m_corner + 1; i < corners.Count; i++) total += Vector3.Distance(corners[i - 1], corners[i]);
            return total;
        }
    }

    /// <summary>How fast and where the agent moved in its last frame step; setting it sets the speed and direction it goes on with.</summary>
    public Vector3 velocity
    {
        get => m_moved;
        set
        {
            m_speed = value.Length();
            m_direction = m_speed > 1e-6f ? value / m_speed : m_direction;
        }
    }

    /// <summary>The corner the agent walks towards.</summary>
    public Vector3 steeringTarget => hasPath ? m_path.m_corners[m_corner] : m_position;

    /// <summary>Where the agent's object is placed (its floor point plus the base offset).</summary>
    public Vector3 nextPosition => m_position + new Vector3(0f, baseOffset, 0f);

    /// <summary>Asks for a path to the point of the mesh nearest to <paramref name="target"/>; false when the agent or the target is off the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        Place();
        if (m_data is null || m_node < 0) return false;
        float reach = MathF.Max(2f * height, 2f);
        if (!m_data.SamplePosition(target, reach, out Vector3 point, out int node)) return false;
        if (m_hasDestination && (m_pathPending || hasPath) && Vector3.DistanceSquared(point, m_destination) < 1e-8f) return true;
        m_hasDestination = true;
        m_destination = point;
        m_destinationNode = node;
        m_pathPending = true;
        return true;
    }

    /// <summary>Drops the path and the destination; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        m_path.ClearCorners();
        m_hasDestination = false;
        m_pathPending = false;
        m_corner = 0;
    }

    /// <summary>Puts the agent at the floor point nearest to <paramref name="position"/>, without a path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        m_speed = 0f;
        m_moved = Vector3.Zero;
        bool placed = PlaceAt(position);
        if (placed) Write();
        return placed;
    }

    /// <summary>Works out a path from the agent to <paramref name="target"/> without following it.</summary>
    public bool CalculatePath(Vector3 target, NavMeshPath result)
    {
        result.ClearCorners();
        Place();
        if (m_data is null || m_node < 0) return false;
        float reach = MathF.Max(2f * height, 2f);
        if (!m_data.SamplePosition(target, reach, out Vector3 point, out int node)) return false;
        result.status = m_data.CalculatePath(m_node, m_position, node, point, result.m_corners);
        return result.status != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Moves the agent by <paramref name="offset"/> along the floor, sliding along edges.</summary>
    public void Move(Vector3 offset)
    {
        Place();
        if (m_data is null || m_node < 0) return;
        m_position = m_data.MoveAlong(ref m_node, m_position, offset);
        Write();
    }

    protected internal override void OnEnable()
    {
        m_meshVersion = -1;
        m_speed = 0f;
    }

    protected internal override void Update()
    {
        Place();
        if (m_data is null || m_node < 0) return;
        if (m_pathPending) FindPath();
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        Vector3 before = m_position;
        Steer(dt);
        m_moved = (m_position - before) / dt;
        Write();
    }

    /// <summary>Finds the agent's place on the mesh when it has none, the meshes changed, or its object was moved from code.</summary>
    private void Place()
    {
        int version = World.current.navigation.version;
        Vector3 wanted = transform.position - new Vector3(0f, baseOffset, 0f);
        bool moved = m_node >= 0 && Vector3.DistanceSquared(transform.position, m_written) > 1e-8f;
        if (m_node >= 0 && version == m_meshVersion && !moved) return;
        m_meshVersion = version;
        if (!PlaceAt(wanted)) return;
        if (m_hasDestination && m_data is not null)
        {
            // The mesh may be another one now: find the destination on it again.
            if (m_data.SamplePosition(m_destination, MathF.Max(2f * height, 2f), out Vector3 point, out int node))
            {
                m_destination = point;
                m_destinationNode = node;
                m_pathPending = true;
            }
            else ResetPath();
        }
        // Until the next step writes the floor point, the object stays where the code put it.
        if (moved) m_written = transform.position;
    }

    private bool PlaceAt(Vector3 floorPoint)
    {
        float reach = MathF.Max(height, 1f);
        m_data = NavMesh.Nearest(floorPoint, reach, out Vector3 point, out int node);
        m_meshVersion = World.current.navigation.version;
        if (m_data is null)
        {
            m_node = -1;
            return false;
        }
        m_node = node;
        m_position = point;
        m_written = nextPosition;
        return true;
    }

    private void FindPath()
    {
        m_pathPending = false;
        m_corner = 0;
        m_path.ClearCorners();
        if (m_data is null || m_destinationNode < 0) return;
        m_path.status = m_data.CalculatePath(m_node, m_position, m_destinationNode, m_destination, m_path.m_corners);
        if (m_path.status == NavMeshPathStatus.PathInvalid) m_path.m_corners.Clear();
        if (m_path.cornerCount > 1) m_corner = 1;
    }

    private void Steer(float dt)
    {
        float wanted = 0f;
        float toStop = 0f;
        if (hasPath && !isStopped)
        {
            toStop = remainingDistance - MathF.Max(0f, stoppingDistance);
            if (toStop > 1e-4f)
            {
                wanted = speed;
                if (autoBraking) wanted = MathF.Min(wanted, MathF.Sqrt(2f * MathF.Max(acceleration, 1e-3f) * toStop));
            }
        }
        m_speed = Mathf.MoveTowards(m_speed, MathF.Max(0f, wanted), MathF.Max(0f, acceleration) * dt);
        if (acceleration <= 0f) m_speed = wanted;
        float distance = m_speed * dt;
        if (distance <= 0f) return;

        if (hasPath && !isStopped)
        {
            distance = MathF.Min(distance, MathF.Max(0f, toStop));
            FollowPath(distance);
        }
        else if (m_direction.LengthSquared() > 0f)
        {
            m_position = m_data!.MoveAlong(ref m_node, m_position, m_direction * distance);
        }
    }

    /// <summary>Goes <paramref name="distance"/> along the path's corners from where the agent is.</summary>
    private void FollowPath(float distance)
    {
        List<Vector3> corners = m_path.m_corners;
        Vector3 facing = m_direction;
        while (distance > 1e-6f && m_corner < corners.Count)
        {
            Vector3 corner = corners[m_corner];
            Vector3 flat = new(corner.X - m_position.X, 0f, corner.Z - m_position.Z);
            float length = flat.Length();
            if (length < 1e-5f)
            {
                if (m_corner == corners.Count - 1) break;
                m_corner++;
                continue;
            }
            Vector3 direction = flat / length;
            facing = direction;
            float step = MathF.Min(distance, length);
            m_position = m_data!.MoveAlong(ref m_node, m_position, direction * step);
            distance -= step;
            if (step >= length && m_corner < corners.Count - 1) m_corner++;
            else if (step >= length) break;
        }
        m_direction = facing;
    }

    private void Write()
    {
        Vector3 target = nextPosition;
        if (updatePosition) transform.position = target;
        if (updateRotation && m_speed > 1e-3f && m_direction.LengthSquared() > 0f)
        {
            Quaternion want = Quaternion.LookRotation(m_direction, Vector3.UnitY);
            float maxStep = MathF.Max(0f, angularSpeed) * Time.deltaTime;
            transform.rotation = Quaternion.RotateTowards(transform.rotation, want, maxStep);
        }
        m_written = transform.position;
    }
}
