/*
 * Holds the player to the ground and offers the moves possible from standing, then decides whether
 * to walk or crouch.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Standing still on the ground.</summary>
public class IdlePlayerState : PlayerState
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
        player.RegularSlopeFactor();

        // Leftover speed counts like input, so a player set sliding goes to walking with the stick
        // centred. Crouching is considered only when both are zero.
        if (player.inputs.GetMovementDirection().sqrMagnitude > 0f || player.lateralVelocity.sqrMagnitude > 0f)
            player.states.Change<WalkPlayerState>();
        else if (player.inputs.GetCrouchAndCraw())
            player.states.Change<CrouchPlayerState>();
    }

    public override void OnContact(Player player, Collider other) { }
}
