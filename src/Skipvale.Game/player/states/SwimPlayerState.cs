/*
 * Balances an upward push below the water's surface against the dive input, and lets the player
 * jump out only at the surface.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Swimming: rising to the surface, floating on it, diving, and jumping out.</summary>
public class SwimPlayerState : PlayerState
{
    protected override void OnEnter(Player player) => player.velocity *= player.stats.current.waterConversion;

    protected override void OnExit(Player player) { }

    protected override void OnStep(Player player)
    {
        // Comes first because the code below reads player.water, which it takes to be set while
        // onWater holds.
        if (!player.onWater)
        {
            player.states.Change<WalkPlayerState>();
            return;
        }

        PlayerStats stats = player.stats.current;
        float dt = Time.deltaTime;
        Vector3 direction = player.inputs.GetMovementCameraDirection();

        player.WaterAcceleration(direction);
        player.WaterFaceDirection(player.lateralVelocity);

        if (player.position.Y < player.water!.bounds.max.Y)
        {
            // Clears any downward speed on the bottom, so the upward push takes effect at once
            // instead of first working off the sinking.
            if (player.isGrounded)
                player.velocity = player.velocity with { Y = 0f };
            player.velocity = player.velocity with { Y = player.velocity.Y + stats.waterUpwardsForce * dt };
        }
        else
        {
            player.velocity = player.velocity with { Y = 0f };
            if (player.inputs.GetJumpDown())
            {
                player.Jump(stats.waterJumpHeight);
                player.states.Change<FallPlayerState>();
            }
        }

        // Applied after the surface branch zeroes the vertical speed, so a dive can start from
        // there. Under water the two forces add up: 10 up and 25 down over 0.02 seconds change the
        // speed by -0.3.
        if (!player.isGrounded && player.inputs.GetDive())
            player.velocity = player.velocity with { Y = player.velocity.Y - stats.swimDiveForce * dt };

        if (direction.sqrMagnitude <= 0f)
            player.Decelerate(stats.swimDeceleration);
    }

    public override void OnContact(Player player, Collider other) => player.PushRigidbody(other);
}
