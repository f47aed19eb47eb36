using System.Numerics;

namespace Skipvale.Engine;

/// <summary>
/// Collects vertices and triangles; every triangle is wound so that its front faces along the
/// outward normal it is given, whatever order its corners come in.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> m_vertices = new();
    private readonly List<Vector3> m_normals = new();
    private readonly List<Vector2> m_uv = new();
    private readonly List<int> m_triangles = new();

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        m_vertices.Add(position);
        m_normals.Add(Vector3.Normalize(normal));
        m_uv.Add(uv);
        return m_vertices.Count - 1;
    }

    /// <summary>Adds a triangle facing the average normal of its corners.</summary>
    public void Triangle(int a, int b, int c)
    {
        Vector3 outward = m_normals[a] + m_normals[b] + m_normals[c];
        Vector3 face = Vector3.Cross(m_vertices[b] - m_vertices[a], m_vertices[c] - m_vertices[a]);
        if (face.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
        m_triangles.Add(a);
        m_triangles.Add(b);
        m_triangles.Add(c);
    }

    /// <summary>A flat four-cornered face; corners go round its edge in either direction.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        int a = Vertex(p0, normal, new Vector2(0f, 0f));
        int b = Vertex(p1, normal, new Vector2(1f, 0f));
        int c = Vertex(p2, normal, new Vector2(1f, 1f));
        int d = Vertex(p3, normal, new Vector2(0f, 1f));
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            vertices = m_vertices.ToArray(),
            normals = m_normals.ToArray(),
            uv = m_uv.ToArray(),
            triangles = m_triangles.ToArray(),
        };
        return mesh;
    }
}
