/*
 * Feeds a mesh to Jitter as one TriangleShape per kept triangle, with the object's scale baked
 * into the shared points. ConsumeSettingsChange compares the mesh with the one last recorded,
 * while CreateShapes reads sharedMesh afresh and adds nothing when the mesh is missing or
 * unusable.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skipvale.Engine;

/// <summary>
/// Static triangle geometry for levels. Its triangles face the side from which their corners run
/// clockwise; rays hit only their front, sweeps and overlaps both sides. A mesh collider keeps its
/// own static body even under a rigid body.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;

    private Mesh? m_appliedMesh;
    /// <summary>
    /// Matches the version used for a null mesh, so a collider that never had one reports no
    /// change.
    /// </summary>
    private int m_appliedMeshVersion = -1;
    private static bool s_warnedDegenerate;

    internal override bool canAttachToRigidbody => false;

    internal override bool TryGetConvex(Vector3 scale, out ConvexDesc desc)
    {
        desc = default;
        return false;
    }

    internal override bool ConsumeSettingsChange()
    {
        Mesh? mesh = sharedMesh;
        int version = mesh is null ? -1 : mesh.version;
        // The version catches edits to the same mesh; the reference catches a swap to another mesh
        // with an equal version.
        if (ReferenceEquals(mesh, m_appliedMesh) && version == m_appliedMeshVersion) return false;
        m_appliedMesh = mesh;
        m_appliedMeshVersion = version;
        return true;
    }

    internal override void CreateShapes(Vector3 scale, Vector3 framePosition, Quaternion frameRotation, List<RigidBodyShape> into)
    {
        Mesh? mesh = sharedMesh;
        if (mesh is null || !mesh) return;
        Vector3[] vertices = mesh.vertices;
        int[] triangles = mesh.triangles;
        // Drops a trailing partial triangle: 8 indices give 8 - 2 = 6, so two triangles.
        int count = triangles.Length - triangles.Length % 3;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            // The unsigned cast turns a negative index into a huge one, so one comparison covers
            // both ends.
            if ((uint)triangles[i] >= (uint)vertices.Length)
            {
                Debug.LogError($"MeshCollider on '{name}': mesh '{mesh.name}' has a triangle index {triangles[i]} outside its {vertices.Length} vertices; the collider is left empty.");
                return;
            }
        }
        var points = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) points[i] = (vertices[i] * scale).J();
        TriangleMesh triangleMesh;
        try
        {
            triangleMesh = new TriangleMesh(points, triangles.AsSpan(0, count), true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Debug.LogError($"MeshCollider on '{name}': mesh '{mesh.name}' cannot be used ({e.Message}); the collider is left empty.");
            return;
        }
        // With 9 indices, fewer than 3 resulting triangles means some were dropped. The flag is
        // static, so one warning serves all mesh colliders.
        if (triangleMesh.Indices.Length < count / 3 && !s_warnedDegenerate)
        {
            s_warnedDegenerate = true;
            Debug.LogWarning($"MeshCollider on '{name}': degenerate triangles of mesh '{mesh.name}' are left out.");
        }
        for (int i = 0; i < triangleMesh.Indices.Length; i++) into.Add(new TriangleShape(triangleMesh, i));
    }
}
