/*
 * Sets a fixed forward speed on entry, then applies gravity, jumping and slope handling at each
 * step. While airborne the step returns there; on the ground it also steers and slows the slide.
 * Once a slide on flat ground has stopped, an upward speed and a change to FallPlayerState end the
 * dive.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>A forward dive from the air that turns into a steerable belly slide on landing.</summary>
public class AirDivePlayerState : PlayerState
{
    protected override void OnEnter(Player player)
    {
        player.velocity = player.velocity with { Y = 0f };
        player.lateralVelocity = player.transform.forward * player.stats.current.airDiveForwardForce;
    }

    protected override void OnExit(Player player) { }

    protected override void OnStep(Player player)
    {
        PlayerStats stats = player.stats.current;

        player.Gravity();
        player.Jump();
        player.SlopeFactor(stats.airDiveSlopeUpwardForce, stats.airDiveSlopeDownwardForce);
        player.FaceDirection(player.lateralVelocity);

        if (!player.isGrounded) return;

        Vector3 input = player.inputs.GetMovementCameraDirection();
        // In the player's own space X holds the sideways part of the input, so pushing forward or
        // back does not steer. With X at 0.5, 45 degrees per second and a 0.02 s step, the
        // velocity turns by 0.45 degrees.
        float sideways = player.transform.InverseTransformDirection(input).X;
        float degrees = sideways * stats.airDiveRotationSpeed * Time.deltaTime;
        player.lateralVelocity = Quaternion.AngleAxis(degrees, Vector3.up) * player.lateralVelocity;

        if (player.OnSlopingGround())
        {
            player.Decelerate(stats.airDiveSlopeFriction);
        }
        else
        {
            player.Decelerate(stats.airDiveFriction);
            if (player.lateralVelocity.sqrMagnitude <= 0f)
            {
                player.velocity = player.velocity with { Y = stats.airDiveGroundLeapHeight };
                player.states.Change<FallPlayerState>();
            }
        }
    }

    public override void OnContact(Player player, Collider other)
    {
        if (player.isGrounded) return;
        player.WallDrag(other);
        player.GrabPole(other);
    }
}
