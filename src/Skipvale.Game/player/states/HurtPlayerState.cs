/*
 * Applies gravity without reading input until the player lands, then chooses dying or idle by the
 * health left.
 */
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>The knock-back after damage: no control until the player lands.</summary>
public class HurtPlayerState : PlayerState
{
    protected override void OnEnter(Player player) { }

    protected override void OnExit(Player player) { }

    protected override void OnStep(Player player)
    {
        player.Gravity();

        // The speed test keeps the state going while the player still counts as grounded but is
        // already moving upward.
        if (player.isGrounded && player.velocity.Y <= 0f)
        {
            if (player.health.current <= 0)
                player.states.Change<DiePlayerState>();
            else
                player.states.Change<IdlePlayerState>();
        }
    }

    public override void OnContact(Player player, Collider other) { }
}
