using System.Numerics;
using Skipvale.Engine;

namespace Skipvale.Desktop.Rendering;

/// <summary>The camera's view volume, for skipping objects that cannot be seen (engine space, spheres around bounds).</summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 m_position;
    private readonly Quaternion m_inverseRotation;
    private readonly float m_tanX, m_tanY, m_secX, m_secY, m_near, m_far, m_halfHeight;

    /// <summary>The view of <paramref name="camera"/> from <paramref name="position"/>, turned by <paramref name="rotation"/>.</summary>
    public ViewFrustum(Skipvale.Engine.Camera camera, Vector3 position, Quaternion rotation, int width, int height)
    {
        m_position = position;
        m_inverseRotation = Quaternion.Inverse(rotation);
        m_tanY = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        m_tanX = m_tanY * width / Math.Max(1, height);
        m_secX = MathF.Sqrt(1f + m_tanX * m_tanX);
        m_secY = MathF.Sqrt(1f + m_tanY * m_tanY);
        m_near = camera.nearClipPlane;
        m_far = camera.farClipPlane;
        m_halfHeight = Math.Max(1, height) * 0.5f;
    }

    /// <summary>Whether the box can be in view; <paramref name="pixelRadius"/> is about how big it looks, in pixels.</summary>
    public bool Sees(Bounds bounds, out float pixelRadius)
    {
        float r = bounds.extents.Length();
        Vector3 v = m_inverseRotation * (bounds.center - m_position);
        pixelRadius = v.Z > r ? r / (v.Z * m_tanY) * m_halfHeight : float.MaxValue;
        if (v.Z + r < m_near || v.Z - r > m_far) return false;
        if (MathF.Abs(v.X) - r * m_secX > v.Z * m_tanX) return false;
        if (MathF.Abs(v.Y) - r * m_secY > v.Z * m_tanY) return false;
        return true;
    }
}
