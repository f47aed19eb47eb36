using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Crawling on a shrunk capsule; ends only by standing up or jumping where there is room, or by falling.</summary>
public class CrawlingPlayerState : PlayerState
{
    protected override void OnEnter(Player player) => player.ResizeCollider(player.stats.current.crouchHeight);

    protected override void OnExit(Player player) => player.ResizeCollider(player.originalHeight);

    protected override void OnStep(Player player)
    {
        player.Gravity();
        player.SnapToGround();
        // Under a ceiling too low to stand, a jump would grow the capsule into it.
        if (player.canStandUp) player.Jump();
        player.Fall();

        Vector3 direction = player.inputs.GetMovementCameraDirection();

        if (!player.inputs.GetCrouchAndCraw() && player.canStandUp)
        {
            player.states.Change<IdlePlayerState>();
        }
        else if (direction.sqrMagnitude > 0f)
        {
            player.CrawlingAccelerate(direction);
            player.FaceDirectionSmooth(player.lateralVelocity);
        }
        else
        {
            player.Decelerate(player.stats.current.crawlingFriction);
        }
    }

    public override void OnContact(Player player, Collider other) { }
}
