/*
 * Checks how carrying an object limits the player's moves, how the object leaves the player's
 * hands, and how walking pushes a loose box. Most of the tests start from Carrying, which puts a
 * crate in front of the player, picks it up and verifies the hold, so they begin in a known state.
 * RecordingPickable stands in the player's slot and notes each Release call, which lets a test
 * tell a throw from an object that merely left the hands.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Moveset;

public class CarryAndPushTests
{
    /// <summary>Remembers how it was thrown; like any carried object it is no obstacle while held.</summary>
    private sealed class RecordingPickable : Pickable
    {
        public readonly List<(Vector3 direction, float force)> releases = new();

        public override void PickUp(Transform slot)
        {
            // As a trigger the collider no longer blocks, so the held crate cannot obstruct its
            // carrier. The object needs a Collider of its own for this.
            base.PickUp(slot);
            GetComponent<Collider>()!.isTrigger = true;
        }

        public override void Release(Vector3 direction, float force)
        {
            // The arguments are stored before the base class acts on them, so the list shows
            // exactly what the player passed.
            releases.Add((direction, force));
            base.Release(direction, force);
            GetComponent<Collider>()!.isTrigger = false;
        }
    }

    private static (MovesetScene s, RecordingPickable box) Carrying(PlayerStats? stats = null)
    {
        var s = MovesetScene.Create(Vector3.Zero, stats);
        GameObject go = MovesetScene.Box("Crate", new Vector3(0f, 0.5f, 1.2f), new Vector3(0.6f, 0.6f, 0.6f));
        var box = go.AddComponent<RecordingPickable>();
        s.Step();
        s.Tap("PickAndDrop");
        Assert.True(s.player.holding);
        Assert.Same(box, s.player.pickable);
        Assert.Same(s.player.pickableSlot, box.transform.parent);
        return (s, box);
    }

    [Fact]
    public void Picking_up_and_throwing_while_still_releases_forward_with_force_0()
    {
        var (s, box) = Carrying();
        int picks = 0, throws = 0;
        s.player.playerEvents.OnThrow.AddListener(() => throws++);
        // This listener is added after Carrying has already picked up the crate, so its count must
        // stay at 0; a throw must not report a second pick-up.
        s.player.playerEvents.OnPickUp.AddListener(() => picks++);
        s.Step(5);
        s.Tap("PickAndDrop");
        Assert.False(s.player.holding);
        Assert.Null(s.player.pickable);
        Assert.Equal((0, 1), (picks, throws));
        Assert.Single(box.releases);
        Assert.Equal(0f, box.releases[0].force);
        // The player faces +z, and a dot product above 0.999 allows less than 3 degrees of
        // deviation.
        Assert.True(Vector3.Dot(box.releases[0].direction, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void A_throw_on_the_move_uses_the_lateral_speed_times_15()
    {
        var (s, box) = Carrying();
        s.pad.Stick(0f, 1f);
        s.Seconds(0.8f);
        // The speed is read before the throwing step, as the force depends on it: a walk at 6
        // gives 6 · 1.5 = 9.
        float speed = s.player.lateralVelocity.Length();
        s.pad.Hold("PickAndDrop");
        s.Step();
        Assert.Equal(speed * 1.5f, box.releases[0].force, 1);
    }

    [Theory]
    [InlineData("Spin")]
    [InlineData("AirDive")]
    [InlineData("Stomp")]
    public void No_spin_air_dive_or_stomp_while_carrying(string action)
    {
        var (s, _) = Carrying();
        s.Tap("Jump");
        // The player must be in the air, where these actions work with empty hands, so that only
        // the carrying can refuse them.
        s.Step(5);
        s.Tap(action);
        Assert.True(s.Is<FallPlayerState>());
        Assert.True(s.player.holding);
    }

    [Fact]
    public void No_backflip_while_carrying_and_the_press_is_used_up()
    {
        var (s, _) = Carrying();
        s.pad.Hold("Crouch");
        s.Step(2);
        Assert.True(s.Is<CrouchPlayerState>());
        s.Tap("Jump");
        Assert.True(s.Is<CrouchPlayerState>());
        s.pad.Release("Crouch");
        // If the refused press were still pending, standing up would turn it into an ordinary
        // jump. Idle and a jump count of 0 show that it is gone.
        s.Step();
        Assert.True(s.Is<IdlePlayerState>());
        Assert.Equal(0, s.player.jumpCounter);
    }

    [Fact]
    public void A_dash_while_carrying_is_allowed()
    {
        var (s, _) = Carrying();
        s.pad.Stick(0f, 1f);
        s.Seconds(0.5f);
        s.Tap("Dash");
        Assert.True(s.Is<DashPlayerState>());
        Assert.True(s.player.holding);
    }

    [Fact]
    public void Entering_water_throws_the_carried_object_away()
    {
        var (s, box) = Carrying();
        // The water appears around the player after the pick-up and reaches from height 0 to 3.
        MovesetScene.Water(new Vector3(0f, 1.5f, 0f), new Vector3(6f, 3f, 6f));
        Assert.True(s.StepUntil<SwimPlayerState>(10));
        Assert.False(s.player.holding);
        Assert.Single(box.releases);
    }

    [Fact]
    public void A_held_object_that_respawns_leaves_the_players_hands()
    {
        var (s, box) = Carrying();
        box.onRespawn.Invoke();
        Assert.False(s.player.holding);
        Assert.Null(s.player.pickable);
        // An empty list shows that the hands were cleared without a throw.
        Assert.Empty(box.releases);
    }

    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(0.2f, false)]
    public void Walking_into_a_loose_box_pushes_it_unless_its_top_is_below_step_height(float size, bool pushed)
    {
        var s = MovesetScene.Create(Vector3.Zero);
        GameObject crate = MovesetScene.Box("Crate", new Vector3(0f, size * 0.5f + 0.01f, 2f), new Vector3(size, size, size));
        Rigidbody body = crate.AddComponent<Rigidbody>();
        // Gravity and contacts do not move a kinematic body, so forward velocity on it must come
        // from the player's push.
        body.isKinematic = true;
        s.pad.Stick(0f, 1f);
        bool touched = false;
        // The loop stops at the first push, so a velocity that lasts for one step only is not
        // missed.
        for (int i = 0; i < 60 && !touched; i++)
        {
            s.Step();
            touched = body.velocity.Z > 0f;
        }
        Assert.Equal(pushed, touched);
    }
}
