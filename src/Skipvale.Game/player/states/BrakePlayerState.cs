/*
 * Slows the player until no lateral speed is left, then goes idle, unless a jump, a fall or a
 * backflip comes first.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Braking after a sharp reversal of the stick; runs until the player stands still.</summary>
public class BrakePlayerState : PlayerState
{
    protected override void OnEnter(Player player) { }

    protected override void OnExit(Player player) { }

    protected override void OnStep(Player player)
    {
        Vector3 direction = player.inputs.GetMovementCameraDirection();
        PlayerStats stats = player.stats.current;

        // GetJumpDown comes last because it uses up the buffered press. Asked earlier, it would
        // take the press away from player.Jump() below even when the input does not point behind
        // the player.
        if (stats.canBackflip && Vector3.Dot(direction, player.transform.forward) < 0f && player.inputs.GetJumpDown())
        {
            player.Backflip(stats.backflipBackwardTurnForce);
            return;
        }

        player.SnapToGround();
        player.Jump();
        player.Fall();
        player.Decelerate();

        if (player.lateralVelocity.sqrMagnitude <= 0f)
            player.states.Change<IdlePlayerState>();
    }

    public override void OnContact(Player player, Collider other) { }
}
