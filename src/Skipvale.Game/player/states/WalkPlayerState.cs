/*
 * Applies the ground forces and offers the player's other moves each step, then lets the input
 * decide between accelerating, braking and slowing to idle.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Walking and running on the ground.</summary>
public class WalkPlayerState : PlayerState
{
    protected override void OnEnter(Player player) { }

    protected override void OnExit(Player player) { }

    protected override void OnStep(Player player)
    {
        player.Gravity();
        player.SnapToGround();
        player.Jump();
        player.Fall();
        player.Spin();
        player.PickAndThrow();
        player.Dash();
        player.RegularSlopeFactor();

        Vector3 direction = player.inputs.GetMovementCameraDirection();

        if (direction.sqrMagnitude > 0f)
        {
            // Compared with the velocity itself, not its direction: slow reversals turn instead of braking.
            float dot = Vector3.Dot(direction, player.lateralVelocity);
            // With a threshold of -0.8 and input straight against the motion, a speed of 0.5 gives
            // -0.5 and turns, while a speed of 4 gives -4 and brakes.
            if (dot >= player.stats.current.brakeThreshold)
            {
                player.Accelerate(direction);
                player.FaceDirectionSmooth(player.lateralVelocity);
            }
            else
            {
                player.states.Change<BrakePlayerState>();
            }
        }
        else
        {
            // Friction runs before the test, so the player goes idle in the same step that brings
            // the speed to zero.
            player.Friction();
            if (player.lateralVelocity.sqrMagnitude <= 0f)
                player.states.Change<IdlePlayerState>();
        }

        // Checked whichever branch ran above, so crouching works both with and without movement
        // input.
        if (player.inputs.GetCrouchAndCraw())
            player.states.Change<CrouchPlayerState>();
    }

    public override void OnContact(Player player, Collider other) => player.PushRigidbody(other);
}
