using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// Triangle geometry in local space: positions, optional normals, texture coordinates and
/// colours, and an index list of three per triangle (clockwise seen from the front, as the
/// left-handed engine space has it). Shared by renderers and mesh colliders.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] m_vertices = [];
    private int[] m_triangles = [];
    private int m_version;

    public Mesh() { }

    public Mesh(string name) => this.name = name;

    public Vector3[] vertices
    {
        get => m_vertices;
        set
        {
            m_vertices = value ?? [];
            Changed();
        }
    }

    public Vector3[] normals { get; set; } = [];

    public Vector2[] uv { get; set; } = [];

    public Color[] colors { get; set; } = [];

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles
    {
        get => m_triangles;
        set
        {
            m_triangles = value ?? [];
            Changed();
        }
    }

    public int vertexCount => m_vertices.Length;

    /// <summary>Local bounds of the vertices.</summary>
    public Bounds bounds { get; private set; }

    /// <summary>Changes with every change of the geometry; lets the front and physics rebuild lazily.</summary>
    public int version => m_version;

    /// <summary>Call after changing vertex or index arrays in place.</summary>
    public void MarkChanged() => Changed();

    public void RecalculateBounds()
    {
        if (m_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 min = m_vertices[0], max = m_vertices[0];
        foreach (Vector3 v in m_vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        bounds = b;
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[m_vertices.Length];
        for (int i = 0; i + 2 < m_triangles.Length; i += 3)
        {
            int a = m_triangles[i], b = m_triangles[i + 1], c = m_triangles[i + 2];
            // Clockwise winding in a left-handed space: (b - a) x (c - a) points out of the front face.
            Vector3 n = Vector3.Cross(m_vertices[b] - m_vertices[a], m_vertices[c] - m_vertices[a]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }
        for (int i = 0; i < result.Length; i++)
            result[i] = result[i].LengthSquared() > 0f ? Vector3.Normalize(result[i]) : Vector3.UnitY;
        normals = result;
        m_version++;
    }

    private void Changed()
    {
        m_version++;
        RecalculateBounds();
    }
}
