using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// A ribbon behind a moving object: after each frame it records the object's position when it has
/// moved at least <see cref="minVertexDistance"/> from the last recorded point, and forgets points
/// older than <see cref="time"/> seconds of game time. The front draws the points and the object's
/// current position as a ribbon from <see cref="startWidth"/>/<see cref="startColor"/> at the
/// object to <see cref="endWidth"/>/<see cref="endColor"/> at the oldest point.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private Vector3[] m_points = new Vector3[64];
    private float[] m_times = new float[64];
    private int m_first;
    private int m_count;

    /// <summary>How long a point lives, in seconds.</summary>
    public float time = 0.5f;
    public float startWidth = 0.3f;
    public float endWidth;
    public Color startColor = Color.white;
    public Color endColor = new(1f, 1f, 1f, 0f);
    public float minVertexDistance = 0.1f;
    /// <summary>Whether new points are recorded; the ones already there still age out while false.</summary>
    public bool emitting = true;
    /// <summary>Destroys the object once it has stopped emitting and its last point has faded.</summary>
    public bool autodestruct;

    /// <summary>Recorded points, oldest first.</summary>
    public int positionCount => m_count;

    public Vector3 GetPosition(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, m_count);
        return m_points[(m_first + index) % m_points.Length];
    }

    /// <summary>Game time at which point <paramref name="index"/> was recorded.</summary>
    public float GetPointTime(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, m_count);
        return m_times[(m_first + index) % m_times.Length];
    }

    /// <summary>Copies the points, oldest first, into <paramref name="buffer"/>; returns how many.</summary>
    public int GetPositions(Vector3[] buffer)
    {
        int n = Math.Min(buffer.Length, m_count);
        for (int i = 0; i < n; i++) buffer[i] = m_points[(m_first + i) % m_points.Length];
        return n;
    }

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        m_first = 0;
        m_count = 0;
    }

    /// <summary>0 at the newest end of the trail, 1 at a point as old as <see cref="time"/>.</summary>
    public float AgeFraction(int index) => time > 0f ? Mathf.Clamp01((Time.time - GetPointTime(index)) / time) : 1f;

    public Color ColorAt(float fraction) => Color.Lerp(startColor, endColor, fraction);

    public float WidthAt(float fraction) => Mathf.Lerp(startWidth, endWidth, fraction);

    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, Vector3.Zero);
            for (int i = 0; i < m_count; i++) b.Encapsulate(GetPosition(i));
            return b;
        }
    }

    protected internal override void OnEnable()
    {
        PresentationRegistry.Add(World.current.presentation.trails, this);
    }

    protected internal override void OnDisable()
    {
        World.current.presentation.trails.Remove(this);
        Clear();
    }

    protected internal override void LateUpdate()
    {
        float now = (float)Time.time;
        while (m_count > 0 && now - m_times[m_first] > time)
        {
            m_first = (m_first + 1) % m_points.Length;
            m_count--;
        }
        Vector3 position = transform.position;
        if (emitting)
        {
            if (m_count == 0 || Vector3.DistanceSquared(position, m_points[(m_first + m_count - 1) % m_points.Length]) >=
                minVertexDistance * minVertexDistance)
                Add(position, now);
        }
        else if (autodestruct && m_count == 0)
        {
            Destroy(gameObject);
        }
    }

    private void Add(Vector3 position, float now)
    {
        if (m_count == m_points.Length) Grow();
        int at = (m_first + m_count) % m_points.Length;
        m_points[at] = position;
        m_times[at] = now;
        m_count++;
    }

    private void Grow()
    {
        var points = new Vector3[m_points.Length * 2];
        var times = new float[m_times.Length * 2];
        for (int i = 0; i < m_count; i++)
        {
            points[i] = m_points[(m_first + i) % m_points.Length];
            times[i] = m_times[(m_first + i) % m_times.Length];
        }
        m_points = points;
        m_times = times;
        m_first = 0;
    }
}
