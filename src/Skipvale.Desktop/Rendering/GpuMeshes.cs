/*
 * Keeps one uploaded copy per engine mesh, keyed by object identity and stamped with the mesh's
 * version. TryGet returns the cached copy while the version matches; otherwise it frees the old
 * one and has Upload build another in the library's mirrored space. The copies belong to this
 * cache, so callers must not unload them or hold on to them past a change of the source.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Skipvale.Engine.Mesh;

namespace Skipvale.Desktop.Rendering;

/// <summary>Engine meshes uploaded to the graphics card, converted to its space; re-uploaded when a mesh changes.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private readonly Dictionary<EngineMesh, (Mesh mesh, int version)> m_meshes = new(ReferenceEqualityComparer.Instance);

    public bool TryGet(EngineMesh source, out Mesh mesh)
    {
        if (m_meshes.TryGetValue(source, out (Mesh mesh, int version) entry) && entry.version == source.version)
        {
            mesh = entry.mesh;
            // A mesh with nothing to draw is cached as well, with zero vertices, so it answers
            // false without being built again until its version changes.
            return mesh.VertexCount > 0;
        }
        if (m_meshes.ContainsKey(source)) Raylib.UnloadMesh(entry.mesh);
        mesh = Upload(source);
        m_meshes[source] = (mesh, source.version);
        return mesh.VertexCount > 0;
    }

    private static Mesh Upload(EngineMesh source)
    {
        Vector3[] vertices = source.vertices;
        int[] triangles = source.triangles;
        Vector3[] normals = source.normals;
        Vector2[] uv = source.uv;
        var mesh = new Mesh();
        if (vertices.Length == 0 || triangles.Length < 3) return mesh;
        // Indices are 16-bit on the card, so up to 65535 vertices can be shared. Beyond that the
        // triangles are written out corner by corner: 100000 triangles become 300000 vertices and
        // no indices.
        bool indexed = vertices.Length <= ushort.MaxValue;
        // Whole triangles only: 7 indices make 2 triangles and the last index is ignored.
        int triangleCount = triangles.Length / 3;
        int vertexCount = indexed ? vertices.Length : triangleCount * 3;
        mesh.VertexCount = vertexCount;
        mesh.TriangleCount = triangleCount;
        // Taken from the library's own allocator because UnloadMesh later frees these arrays with
        // it.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));

        void Put(int target, int from)
        {
            Vector3 p = GraphicsSpace.ToGraphics(vertices[from]);
            Vector3 n = from < normals.Length ? GraphicsSpace.ToGraphics(normals[from]) : Vector3.UnitY;
            // Engine texture coordinates start at the bottom of the picture; the card's at its first (top) row.
            Vector2 t = from < uv.Length ? new Vector2(uv[from].X, 1f - uv[from].Y) : Vector2.Zero;
            mesh.Vertices[target * 3] = p.X;
            mesh.Vertices[target * 3 + 1] = p.Y;
            mesh.Vertices[target * 3 + 2] = p.Z;
            mesh.Normals[target * 3] = n.X;
            mesh.Normals[target * 3 + 1] = n.Y;
            mesh.Normals[target * 3 + 2] = n.Z;
            mesh.TexCoords[target * 2] = t.X;
            mesh.TexCoords[target * 2 + 1] = t.Y;
        }

        if (indexed)
        {
            for (int i = 0; i < vertices.Length; i++) Put(i, i);
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(triangleCount * 3 * sizeof(ushort)));
            for (int t = 0; t < triangleCount; t++)
            {
                // Mirroring z turns the winding around: swap two corners.
                mesh.Indices[t * 3] = (ushort)triangles[t * 3];
                mesh.Indices[t * 3 + 1] = (ushort)triangles[t * 3 + 2];
                mesh.Indices[t * 3 + 2] = (ushort)triangles[t * 3 + 1];
            }
        }
        else
        {
            for (int t = 0; t < triangleCount; t++)
            {
                // The same corner swap as in the indexed case, made here by the order of writing.
                Put(t * 3, triangles[t * 3]);
                Put(t * 3 + 1, triangles[t * 3 + 2]);
                Put(t * 3 + 2, triangles[t * 3 + 1]);
            }
        }
        // Writes the buffer ids into the struct, so it must run before the mesh is returned and
        // stored.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach ((Mesh mesh, int _) in m_meshes.Values)
            if (mesh.VertexCount > 0) Raylib.UnloadMesh(mesh);
        m_meshes.Clear();
    }
}
