/*
 * Applies gravity and air control, offers the moves available in the air, and only then checks for
 * landing or gliding.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Falling, and the rise of every ordinary jump.</summary>
public class FallPlayerState : PlayerState
{
    protected override void OnEnter(Player player) { }

    protected override void OnExit(Player player) { }

    protected override void OnStep(Player player)
    {
        player.Gravity();
        player.SnapToGround();
        player.FaceDirectionSmooth(player.lateralVelocity);
        player.AccelerateToInputDirection();
        player.Jump();
        player.Spin();
        player.PickAndThrow();
        player.AirDive();
        player.StompAttack();
        player.LedgeGrab();
        player.Dash();

        // Landing is tested first, so holding glide on the ground still leads to idle. Gliding
        // also needs a downward speed: at Y = 5 a held glide input has no effect yet, at Y = -0.1
        // it opens the glide.
        if (player.isGrounded)
            player.states.Change<IdlePlayerState>();
        else if (player.velocity.Y < 0f && player.inputs.GetGlide() && player.stats.current.canGlide)
            player.states.Change<GlidingPlayerState>();
    }

    public override void OnContact(Player player, Collider other)
    {
        player.PushRigidbody(other);
        player.WallDrag(other);
        player.GrabPole(other);
    }
}
