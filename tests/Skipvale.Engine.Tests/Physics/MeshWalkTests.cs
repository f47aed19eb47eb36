/*
 * Walks a capsule over a flat triangle mesh, where inner edges could catch it or lift it, with a
 * thin skin, a thick skin and a second heading. Each move must stay grounded, and the whole walk
 * must keep its length and height.
 */
using System.Numerics;
using Skipvale.Engine;
using Skipvale.Tests;
using static Skipvale.Engine.Tests.Physics.PhysicsScene;
using PhysicsApi = Skipvale.Engine.Physics;

namespace Skipvale.Engine.Tests.Physics;

public class MeshWalkTests
{
    [Theory]
    [InlineData(0.005f, 0f)]
    [InlineData(0.08f, 0f)]
    [InlineData(0.005f, 37f)]
    public void WalksAcrossTriangleEdgesOfAFlatMeshWithoutSnagging(float skin, float heading)
    {
        Reset();
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshCollider>().sharedMesh = TestMeshes.Grid(16, 32f);
        CharacterController cc = Mover(new Vector3(-6f, 0f, -6f), skin);
        cc.Move(new Vector3(0f, -0.2f, 0f));
        Assert.True(cc.isGrounded);
        Vector3 direction = Quaternion.Euler(0f, 45f + heading, 0f) * Vector3.forward;
        Vector3 start = cc.transform.position;
        for (int i = 0; i < 120; i++)
        {
            cc.Move(direction * 0.1f + new Vector3(0f, -0.05f, 0f));
            Assert.True(cc.isGrounded, $"airborne at step {i}");
        }
        Vector3 moved = cc.transform.position - start;
        // 120 moves of 0.1 make 12 units. Measured along the heading, a snag or a sideways slip
        // shows up as lost distance.
        Assert.Equal(12f, Vector3.Dot(moved, direction), 0.05f);
        Assert.Equal(0f, moved.Y, 2e-3f);
        // Standing on the mesh, the ground probe of game code finds it right under the capsule.
        Assert.True(PhysicsApi.SphereCast(cc.transform.position, 0.5f, Vector3.down, out RaycastHit hit, 1.1f));
        // The sphere starts 0.5 above the lower cap, so it travels that far plus the skin gap.
        Assert.Equal(0.5f + skin, hit.distance, 3e-3f);
        Assert.Equal(1f, hit.normal.Y, 1e-3f);
    }
}
