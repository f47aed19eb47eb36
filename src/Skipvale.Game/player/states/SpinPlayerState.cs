/*
 * Runs ordinary movement each step until the spin's duration is up, then hands over to idle or
 * fall depending on the ground.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>A spin attack; started in the air it lifts the player.</summary>
public class SpinPlayerState : PlayerState
{
    protected override void OnEnter(Player player)
    {
        // The vertical speed is replaced, not added to, so a fast fall does not weaken the lift:
        // -8 with a force of 10 becomes 10, not 2.
        if (!player.isGrounded)
            player.velocity = player.velocity with { Y = player.stats.current.airSpinUpwardForce };
    }

    protected override void OnExit(Player player) { }

    protected override void OnStep(Player player)
    {
        player.Gravity();
        player.SnapToGround();
        player.AirDive();
        player.StompAttack();
        player.AccelerateToInputDirection();

        if (timeSinceEntered >= player.stats.current.spinDuration)
        {
            if (player.isGrounded)
                player.states.Change<IdlePlayerState>();
            else
                player.states.Change<FallPlayerState>();
        }
    }

    public override void OnContact(Player player, Collider other) { }
}
