using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>The end of a life: the body falls, slides to a stop and stays until respawned.</summary>
public class DiePlayerState : PlayerState
{
    protected override void OnEnter(Player player) { }

    protected override void OnExit(Player player) { }

    protected override void OnStep(Player player)
    {
        player.Gravity();
        player.Friction();
        player.SnapToGround();
    }

    public override void OnContact(Player player, Collider other) { }
}
