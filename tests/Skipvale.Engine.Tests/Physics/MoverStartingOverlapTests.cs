using System.Numerics;
using Skipvale.Engine;
using static Skipvale.Engine.Tests.Physics.PhysicsScene;

namespace Skipvale.Engine.Tests.Physics;

/// <summary>
/// A mover that stands closer to a wall than its skin width (its grown capsule already in the wall)
/// does not move further in, moves away freely and slides along it, at every distance within the skin.
/// </summary>
public class MoverStartingOverlapTests
{
    [Theory]
    [InlineData(0.005f)]
    [InlineData(0.03f)]
    [InlineData(0.06f)]
    [InlineData(0.09f)]
    public void Within_skin_of_a_wall_it_keeps_out_moves_away_and_slides_along(float gap)
    {
        foreach ((Vector3 motion, Vector3 expected) in new[]
                 {
                     (new Vector3(0.3f, 0f, 0f), Vector3.Zero),
                     (new Vector3(-0.3f, 0f, 0f), new Vector3(-0.3f, 0f, 0f)),
                     (new Vector3(0f, 0f, 0.3f), new Vector3(0f, 0f, 0.3f)),
                     (new Vector3(0.3f, 0f, 0.3f), new Vector3(0f, 0f, 0.3f)),
                 })
        {
            Reset();
            Skipvale.Engine.Physics.gravity = Vector3.Zero;
            // The wall's face at x = 2; a mover of radius 0.5 and skin 0.1 hanging in the air.
            Box(new Vector3(2.5f, 1f, 0f), new Vector3(1f, 6f, 10f), "Wall");
            var go = new GameObject("Mover");
            go.transform.position = new Vector3(2f - 0.5f - gap, 1f, 0f);
            CharacterController cc = go.AddComponent<CharacterController>();
            cc.skinWidth = 0.1f;
            cc.minMoveDistance = 0f;
            Vector3 start = cc.transform.position;
            cc.Move(motion);
            Vector3 moved = cc.transform.position - start;
            Assert.True(Vector3.Distance(expected, moved) < 2e-3f, $"gap {gap}, motion {motion}: moved {moved}");
        }
    }
}
