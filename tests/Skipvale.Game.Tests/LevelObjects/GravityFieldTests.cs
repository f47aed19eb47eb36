using System.Numerics;
using Skipvale.Engine;
using Tarnwick.Skipvale.Tests.Moveset;

namespace Tarnwick.Skipvale.Tests.LevelObjects;

public sealed class GravityFieldTests
{
    /// <summary>A field 3 wide and deep and 8 high whose base sits on the floor at x = 3, turned <paramref name="roll"/> degrees about z.</summary>
    private static GravityField Field(float roll = 0f)
    {
        GravityField field = ObjectsWorld.Trigger<GravityField>(new Vector3(3f, 4f, 0f), new Vector3(3f, 8f, 3f));
        field.transform.rotation = Quaternion.Euler(0f, 0f, roll);
        return field;
    }

    // Walking in from a sweep of starting distances: the first physics step inside lifts the player off.
    [Theory]
    [InlineData(-1f)]
    [InlineData(-2.3f)]
    [InlineData(-4f)]
    public void A_grounded_player_stepping_into_an_updraft_leaves_the_ground_in_the_same_step_and_is_carried_up(float startX)
    {
        MovesetScene s = MovesetScene.Create(new Vector3(startX, 0f, 0f));
        Field();
        s.pad.Stick(1f, 0f);
        Assert.True(s.StepUntil(() => s.player.velocity.Y > 0f, 240), $"never lifted; at {s.feet}");
        Assert.False(s.player.isGrounded);
        s.pad.CenterStick();

        // Stronger than gravity, it lifts the player well above a jump's height.
        float peak = 0f;
        for (int i = 0; i < 120; i++)
        {
            s.Step();
            peak = MathF.Max(peak, s.feet.Y);
        }
        Assert.True(peak > 8f, $"rose to {peak}");
    }

    [Fact]
    public void A_tilted_field_pushes_sideways_along_its_axis_as_well()
    {
        MovesetScene s = MovesetScene.Create(new Vector3(3f, 0f, 0f));
        // Rolled −30° about z: its up axis leans toward +x.
        Field(roll: -30f);
        s.Step(10);
        Assert.True(s.player.velocity.X > 1f, $"velocity {s.player.velocity}");
        Assert.True(s.player.velocity.Y > 0f);
    }

    [Fact]
    public void Something_that_is_not_the_player_is_not_lifted()
    {
        MovesetScene s = MovesetScene.Create(new Vector3(-8f, 0f, 0f));
        Field();
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(3f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        s.Step(60);
        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
    }
}
