/*
 * Places objects at chosen heights, runs the frame loop and checks whether they are still active
 * afterwards. The objects come from the PhysicsScene helpers, and a WorldFloor component on a
 * separate object sets the height, except in the last test, which relies on the floor a scene has
 * without one. Each test resets the scene first, since the log and the world are shared engine
 * state.
 */
using System.Numerics;
using Skipvale.Engine;
using static Skipvale.Engine.Tests.Physics.PhysicsScene;

namespace Skipvale.Engine.Tests.Physics;

/// <summary>What falls below the scene's world floor is switched off, once, with one line in the log.</summary>
public class WorldFloorTests
{
    [Theory]
    [InlineData("mover", -50f, true)]
    [InlineData("mover", -45f, false)]
    [InlineData("body", -200f, true)]
    [InlineData("kinematic body", -200f, false)]
    [InlineData("static collider", -200f, false)]
    public void An_object_that_moves_is_switched_off_below_the_floor(string kind, float y, bool switchedOff)
    {
        Reset();
        new GameObject("Level").AddComponent<WorldFloor>().height = -48f;
        GameObject thing = kind switch
        {
            "mover" => Mover(new Vector3(0f, y, 0f)).gameObject,
            "static collider" => Box(new Vector3(0f, y, 0f), Vector3.one).gameObject,
            _ => Body(Box(new Vector3(0f, 0f, 0f), Vector3.one, "Crate")).gameObject,
        };
        // The suffix lets in "body" and "kinematic body" but not "static collider". Both crates
        // are built at the origin and then moved through their Rigidbody.
        if (kind.EndsWith("body", StringComparison.Ordinal))
        {
            Rigidbody rb = thing.GetComponent<Rigidbody>()!;
            rb.isKinematic = kind.StartsWith("kinematic", StringComparison.Ordinal);
            rb.position = new Vector3(0f, y, 0f);
        }
        FrameLoop.Run(30);

        Assert.Equal(!switchedOff, thing.activeSelf);
        // Thirty frames have run by now, so a floor that reported again on later frames would
        // leave more than one line here.
        LogEntry[] lines = Debug.entries.Where(e => e.message.Contains("world floor", StringComparison.Ordinal)).ToArray();
        Assert.Equal(switchedOff ? 1 : 0, lines.Length);
        if (switchedOff) Assert.Contains(thing.name, lines[0].message);
    }

    [Fact]
    public void A_body_falling_off_the_world_stops_at_the_floor_instead_of_falling_for_ever()
    {
        Reset();
        new GameObject("Level").AddComponent<WorldFloor>().height = -30f;
        Rigidbody rb = Body(Box(new Vector3(0f, 5f, 0f), Vector3.one, "Crate"));
        FrameLoop.Run(600);
        Assert.False(rb.gameObject.activeSelf);
        // Ten units of slack below the floor allow for the distance a fast body covers before it
        // is switched off.
        Assert.InRange(rb.transform.position.Y, -40f, -30f);
    }

    [Theory]
    [InlineData(-990f, true)]
    [InlineData(-1010f, false)]
    public void Without_a_floor_of_its_own_a_scene_has_one_far_down(float y, bool stays)
    {
        Reset();
        CharacterController cc = Mover(new Vector3(0f, y, 0f));
        FrameLoop.Run(2);
        Assert.Equal(stays, cc.gameObject.activeSelf);
    }
}
