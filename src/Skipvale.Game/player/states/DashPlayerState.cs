/*
 * Drives the player along its facing at a constant speed until the dash time is over, then changes
 * to walking or falling. Vertical speed is cleared once on entry and the step applies no gravity,
 * which keeps an air dash level.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>A short burst along the facing; in the air it flies level.</summary>
public class DashPlayerState : PlayerState
{
    protected override void OnEnter(Player player)
    {
        player.velocity = player.velocity with { Y = 0f };
        player.playerEvents.OnDashStarted.Invoke();
    }

    protected override void OnExit(Player player)
    {
        // Done on exit so that a dash cut short by a contact is slowed too: 25 drops to 6, while a
        // speed already below topSpeed is kept.
        player.lateralVelocity = Vector3.ClampMagnitude(player.lateralVelocity, player.stats.current.topSpeed);
        player.playerEvents.OnDashEnded.Invoke();
    }

    protected override void OnStep(Player player)
    {
        PlayerStats stats = player.stats.current;
        player.lateralVelocity = player.transform.forward * stats.dashForce;

        if (timeSinceEntered > stats.dashDuration)
        {
            if (player.isGrounded)
                player.states.Change<WalkPlayerState>();
            else
                player.states.Change<FallPlayerState>();
        }
    }

    public override void OnContact(Player player, Collider other)
    {
        player.PushRigidbody(other);
        player.WallDrag(other);
        player.GrabPole(other);
    }
}
