/*
 * Applies the backflip's own gravity and air control until landing. Entry sets no velocity, so the
 * launch must come from the code that starts the flip.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>A high backward somersault; it ends with a dead stop on landing.</summary>
public class BackflipPlayerState : PlayerState
{
    public const float k_lockMovementDuration = 0.25f;

    protected override void OnEnter(Player player)
    {
        player.SetJumps(1);
        player.playerEvents.OnJump.Invoke();
        // While locked, the movement direction reads zero, so a stick still held from before the
        // flip cannot steer its beginning.
        if (player.stats.current.backflipLockMovement)
            player.inputs.LockMovementDirection(k_lockMovementDuration);
    }

    protected override void OnExit(Player player) { }

    protected override void OnStep(Player player)
    {
        player.Gravity(player.stats.current.backflipGravity);
        player.BackflipAcceleration();

        if (player.isGrounded)
        {
            player.lateralVelocity = Vector3.zero;
            player.states.Change<IdlePlayerState>();
        }
        else if (player.velocity.Y < 0f)
        {
            // Reached only with a downward speed, so a spin cannot interrupt the rise.
            player.Spin();
        }
    }

    public override void OnContact(Player player, Collider other)
    {
        player.PushRigidbody(other);
        player.WallDrag(other);
        player.GrabPole(other);
    }
}
