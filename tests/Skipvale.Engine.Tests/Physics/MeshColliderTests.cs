/*
 * Checks mesh colliders through penetration and ray queries: depth and direction, a rotated and
 * scaled transform, and a mesh with a bad index. Ground builds the collider for each test, after
 * Reset has emptied the world.
 */
using System.Numerics;
using Skipvale.Engine;
using Skipvale.Tests;
using static Skipvale.Engine.Tests.Physics.PhysicsScene;
using PhysicsApi = Skipvale.Engine.Physics;

namespace Skipvale.Engine.Tests.Physics;

public class MeshColliderTests
{
    private static MeshCollider Ground(Mesh mesh, Vector3 position)
    {
        var go = new GameObject("Ground");
        go.transform.position = position;
        MeshCollider mc = go.AddComponent<MeshCollider>();
        mc.sharedMesh = mesh;
        // Brings the physics up to date with the new object before the test goes on.
        PhysicsApi.SyncTransforms();
        return mc;
    }

    [Fact]
    public void PenetrationIntoAMeshFloorPointsUpByTheDepth()
    {
        Reset();
        MeshCollider ground = Ground(TestMeshes.Grid(8, 16f), new Vector3(0f, 2f, 0f));
        // The mover's own place is not used; the query takes the pose passed to it, whose bottom
        // is at 2.8 - 1 = 1.8.
        CharacterController cc = Mover(new Vector3(0.3f, 0f, 0.7f));
        // Capsule bottom 0.2 below the mesh surface at y = 2.
        Vector3 pose = new(0.3f, 2f + 1f - 0.2f, 0.7f);
        Assert.True(PhysicsApi.ComputePenetration(cc, pose, Quaternion.Identity, ground, ground.transform.position,
            Quaternion.Identity, out Vector3 direction, out float distance));
        Assert.Equal(1f, direction.Y, 1e-2f);
        Assert.Equal(0.2f, distance, 1e-2f);
    }

    [Fact]
    public void RotatedAndScaledMeshFollowsItsTransform()
    {
        Reset();
        MeshCollider ground = Ground(TestMeshes.Grid(2, 2f), new Vector3(10f, 0f, 0f));
        ground.transform.localScale = new Vector3(4f, 1f, 4f);
        ground.transform.rotation = Quaternion.Euler(0f, 0f, 180f);
        // Upside down: the front faces down now, so a ray from below hits it.
        Assert.True(PhysicsApi.Raycast(new Vector3(13f, -5f, 3f), Vector3.up, out RaycastHit hit));
        Assert.Equal(5f, hit.distance, 1e-3f);
        Assert.Equal(-1f, hit.normal.Y, 1e-3f);
        Assert.False(PhysicsApi.Raycast(new Vector3(13f, 5f, 3f), Vector3.down, out _));
    }

    [Fact]
    public void BrokenMeshIsReportedAndLeftEmpty()
    {
        Reset();
        // The error is expected, so the console echo is off while the mesh is assigned. Index 7 is
        // out of range for three vertices, and the whole collider must stay empty: no hit and
        // bounds of zero width.
        Debug.echoToConsole = false;
        var mesh = new Mesh("Broken") { vertices = [Vector3.zero, Vector3.right, Vector3.forward], triangles = [0, 1, 7] };
        MeshCollider mc = Ground(mesh, Vector3.zero);
        Debug.echoToConsole = true;
        Assert.Contains(Debug.entries, e => e.type == LogType.Error && e.message.Contains("Broken"));
        Assert.False(PhysicsApi.Raycast(new Vector3(0.2f, 1f, 0.2f), Vector3.down, out _));
        Assert.Equal(0f, mc.bounds.size.X);
    }
}
