using System.Numerics;
using Skipvale.Engine;
using static Skipvale.Engine.Tests.Physics.PhysicsScene;

namespace Skipvale.Engine.Tests.Physics;

/// <summary>
/// The table of shape pairs that may touch, which every physics step walks, fits the scene: small
/// for a scene of few bodies, larger while many bodies crowd together, small again once they are gone;
/// and the bodies rest and collide as they would with a table of any size.
/// </summary>
public class PairTableTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(40)]
    [InlineData(400)]
    public void A_pile_of_crates_rests_on_the_floor_and_the_table_fits_its_pairs(int crates)
    {
        Reset();
        Floor();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < crates; i++)
            bodies.Add(Body(Box(new Vector3(i % 10 * 1.5f - 7f, 0.5f + i / 100 * 1.05f, i / 10 % 10 * 1.5f - 7f), Vector3.one, "Crate")));
        Steps(120);

        foreach (Rigidbody rb in bodies)
        {
            Assert.InRange(rb.position.Y, 0.4f, 0.55f + (bodies.IndexOf(rb) / 100) * 1.05f);
            Assert.InRange(MathF.Abs(rb.position.X), 0f, 8f);
        }
        int slots = World.current.physics.pairSlots;
        // Each crate touches the floor and a few neighbours: a table of thousands of slots would be mostly empty.
        Assert.InRange(slots, 1, Math.Max(64, crates * 64));
        if (crates <= 3) Assert.Equal(64, slots);
    }

    [Fact]
    public void The_table_grows_for_a_crowd_and_shrinks_when_it_is_gone()
    {
        Reset();
        Floor();
        var crowd = new List<GameObject>();
        for (int i = 0; i < 300; i++) crowd.Add(Body(Box(new Vector3(i % 20 - 10f, 0.5f + i / 20 * 1.01f, 0f), Vector3.one, "Crate")).gameObject);
        Steps(5);
        int crowded = World.current.physics.pairSlots;
        Assert.True(crowded > 256, $"a crowd of 300 crates has a table of {crowded} slots");

        foreach (GameObject go in crowd) EngineObject.Destroy(go);
        Rigidbody last = Body(Box(new Vector3(0f, 3f, 0f), Vector3.one, "Last"));
        Steps(60);
        Assert.Equal(64, World.current.physics.pairSlots);
        Assert.InRange(last.position.Y, 0.45f, 0.55f);
    }
}
