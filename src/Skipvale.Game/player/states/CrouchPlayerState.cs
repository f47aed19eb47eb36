using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Crouching on a shrunk capsule; a jump press while still is a backflip.</summary>
public class CrouchPlayerState : PlayerState
{
    protected override void OnEnter(Player player) => player.ResizeCollider(player.stats.current.crouchHeight);

    protected override void OnExit(Player player) => player.ResizeCollider(player.originalHeight);

    protected override void OnStep(Player player)
    {
        PlayerStats stats = player.stats.current;

        player.Gravity();
        player.SnapToGround();
        player.Fall();
        player.Decelerate(stats.crouchFriction);

        var move = player.inputs.GetMovementDirection();

        if (player.inputs.GetCrouchAndCraw())
        {
            if (move.sqrMagnitude > 0f && !player.holding)
            {
                if (player.lateralVelocity.sqrMagnitude <= 0f)
                    player.states.Change<CrawlingPlayerState>();
            }
            else if (player.inputs.GetJumpDown() && player.canStandUp)
            {
                // Under a ceiling too low to stand, the backflip would grow the capsule into it.
                player.Backflip(stats.backflipBackwardForce);
            }
        }
        else if (player.canStandUp)
        {
            player.states.Change<IdlePlayerState>();
        }
        else if (move.sqrMagnitude > 0f && !player.holding && player.lateralVelocity.sqrMagnitude <= 0f)
        {
            // Under a ceiling too low to stand, the stick crawls as with crouch held: released, the
            // player could neither stand up nor move.
            player.states.Change<CrawlingPlayerState>();
        }
    }

    public override void OnContact(Player player, Collider other) { }
}
