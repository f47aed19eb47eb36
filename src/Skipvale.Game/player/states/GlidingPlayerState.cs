/*
 * Replaces the usual gravity with a weaker, capped one and steers in the air until the player
 * lands or lets go of the glide input.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Gliding down slowly while the glide input is held.</summary>
public class GlidingPlayerState : PlayerState
{
    protected override void OnEnter(Player player)
    {
        // Lets the descent build up from level flight; a fall at -20 would otherwise jump straight
        // to the -2 cap.
        player.velocity = player.velocity with { Y = 0f };
        player.playerEvents.OnGlidingStart.Invoke();
    }

    protected override void OnExit(Player player) => player.playerEvents.OnGlidingStop.Invoke();

    protected override void OnStep(Player player)
    {
        PlayerStats stats = player.stats.current;
        Vector3 direction = player.inputs.GetMovementCameraDirection();

        HandleGlidingGravity(player);
        player.FaceDirection(player.lateralVelocity);
        player.Accelerate(direction, stats.glidingTurningDrag, stats.airAcceleration, stats.topSpeed);
        player.LedgeGrab();

        if (player.isGrounded)
            player.states.Change<IdlePlayerState>();
        else if (!player.inputs.GetGlide())
            player.states.Change<FallPlayerState>();
    }

    public override void OnContact(Player player, Collider other)
    {
        player.WallDrag(other);
        player.GrabPole(other);
    }

    protected virtual void HandleGlidingGravity(Player player)
    {
        PlayerStats stats = player.stats.current;
        // Falling speeds are negative, so the larger value is the slower fall. From 0, with
        // gravity 10 and steps of 0.02 s, Y goes to -0.2, then -0.4, and stays at -2 from the
        // tenth step.
        float y = MathF.Max(player.velocity.Y - stats.glidingGravity * Time.deltaTime, -stats.glidingMaxFallSpeed);
        player.velocity = player.velocity with { Y = y };
    }
}
