using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Desktop.Rendering;

/// <summary>
/// The world poses of what is drawn (meshes and cameras) at the last two game frames, so that a
/// drawn frame between two game frames shows everything where it was at that moment. What moved
/// further than <see cref="k_snapDistance"/> in one game frame was put there (a respawn) and is
/// drawn where it is. Reads the scene; changes nothing in it.
/// </summary>
internal sealed class DrawPoses
{
    public const float k_snapDistance = 2f;

    private struct Record
    {
        public Vector3 previousPosition;
        public Quaternion previousRotation;
        public Vector3 position;
        public Quaternion rotation;
        public int frame;
    }

    private readonly Dictionary<Transform, Record> m_records = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> m_stale = new();
    private int m_frame;

    /// <summary>From 0 (the game frame before the last) to 1 (the last game frame).</summary>
    public float interpolation { get; set; } = 1f;

    /// <summary>Notes the poses after a game frame.</summary>
    public void Capture()
    {
        m_frame++;
        PresentationRegistry registry = World.current.presentation;
        List<MeshRenderer> renderers = registry.meshRenderers;
        for (int i = 0; i < renderers.Count; i++) Note(renderers[i].transform);
        List<Skipvale.Engine.Camera> cameras = registry.cameras;
        for (int i = 0; i < cameras.Count; i++) Note(cameras[i].transform);
        if (m_frame % 120 == 0) Forget();
    }

    /// <summary>Forgets every pose, after a scene change or an engine reset.</summary>
    public void Clear()
    {
        m_records.Clear();
        interpolation = 1f;
    }

    /// <summary>Where <paramref name="t"/> is drawn: its pose between the last two game frames.</summary>
    public void Pose(Transform t, out Vector3 position, out Quaternion rotation)
    {
        if (!TryBlend(t, out position, out rotation, out _))
        {
            position = t.position;
            rotation = t.rotation;
        }
    }

    /// <summary>The matrix <paramref name="t"/> is drawn with: its own, moved to its pose between the last two game frames.</summary>
    public Matrix4x4 WorldMatrix(Transform t)
    {
        Matrix4x4 matrix = t.localToWorldMatrix;
        if (!TryBlend(t, out Vector3 position, out Quaternion rotation, out Record record)) return matrix;
        // Take the pose of the last game frame off (keeping scale and shear), then put the blended one on.
        return matrix * Matrix4x4.CreateTranslation(-record.position) *
               Matrix4x4.CreateFromQuaternion(rotation * Quaternion.Inverse(record.rotation)) * Matrix4x4.CreateTranslation(position);
    }

    private bool TryBlend(Transform t, out Vector3 position, out Quaternion rotation, out Record record)
    {
        position = default;
        rotation = default;
        float blend = interpolation;
        if (blend >= 1f || !m_records.TryGetValue(t, out record) || record.frame != m_frame)
        {
            record = default;
            return false;
        }
        // Moved since the last game frame (outside the frames, or not noted at all): drawn where it is.
        if (t.position != record.position || t.rotation != record.rotation) return false;
        if (Vector3.DistanceSquared(record.previousPosition, record.position) > k_snapDistance * k_snapDistance) return false;
        position = Vector3.Lerp(record.previousPosition, record.position, blend);
        rotation = Quaternion.Slerp(record.previousRotation, record.rotation, blend);
        return true;
    }

    private void Note(Transform t)
    {
        Vector3 position = t.position;
        Quaternion rotation = t.rotation;
        if (m_records.TryGetValue(t, out Record record) && record.frame == m_frame - 1)
        {
            record.previousPosition = record.position;
            record.previousRotation = record.rotation;
        }
        else
        {
            record.previousPosition = position;
            record.previousRotation = rotation;
        }
        record.position = position;
        record.rotation = rotation;
        record.frame = m_frame;
        m_records[t] = record;
    }

    private void Forget()
    {
        m_stale.Clear();
        foreach ((Transform t, Record record) in m_records)
            if (record.frame != m_frame) m_stale.Add(t);
        for (int i = 0; i < m_stale.Count; i++) m_records.Remove(m_stale[i]);
        m_stale.Clear();
    }
}
