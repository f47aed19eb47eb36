/*
 * Turns the player's back to the wall on entry, then checks each step that the wall is still
 * behind while the downward speed builds up from zero.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Sliding down a wall with the back to it; a jump press leaps away from it.</summary>
public class WallDragPlayerState : PlayerState
{
    public const float k_wallJumpLockDuration = 0.25f;

    protected override void OnEnter(Player player)
    {
        player.ResetJumps();
        player.ResetAirSpins();
        player.ResetAirDash();
        player.velocity = Vector3.zero;
        // The vertical part of the normal is dropped so that a leaning wall does not tilt the
        // player.
        Vector3 away = new Vector3(player.lastWallNormal.X, 0f, player.lastWallNormal.Z).normalized;
        player.FaceDirection(away);
        // Must follow the turn, since the offset is rotated by the player's current facing.
        PlayerSkin.Shift(player, player.stats.current.wallDragSkinOffset);
    }

    protected override void OnExit(Player player) => PlayerSkin.Unshift(player, player.stats.current.wallDragSkinOffset);

    protected override void OnStep(Player player)
    {
        PlayerStats stats = player.stats.current;
        // Scaled by the frame time, so the slide gains speed evenly: a gravity of 12 adds 0.24
        // over a step of 0.02 seconds.
        player.velocity = player.velocity with { Y = player.velocity.Y - stats.wallDragGravity * Time.deltaTime };

        if (player.isGrounded)
        {
            // Ground is tested before the wall, so a jump press in the landing step does not
            // become a wall jump.
            player.states.Change<IdlePlayerState>();
        }
        else if (player.CapsuleCast(-player.transform.forward, player.radius, Physics.DefaultRaycastLayers,
                     QueryTriggerInteraction.Ignore))
        {
            if (player.inputs.GetJumpDown())
            {
                if (stats.wallJumpLockMovement)
                    player.inputs.LockMovementDirection(k_wallJumpLockDuration);
                // Forward points away from the wall since entry, so it serves as the leap's
                // direction.
                player.DirectionalJump(player.transform.forward, stats.wallJumpHeight, stats.wallJumpDistance);
                player.states.Change<FallPlayerState>();
            }
        }
        else
        {
            // The wall has ended; the idle step's fall check takes an airborne player on from there.
            player.states.Change<IdlePlayerState>();
        }
    }

    public override void OnContact(Player player, Collider other) { }
}
