using Skipvale.Engine;

namespace Tarnwick.Skipvale.Tests.Players;

/// <summary>A state for the tests that steps the player the way the idle and fall states do.</summary>
public class DriverPlayerState : PlayerState
{
    public Action<Player>? before;
    public bool jumps = true;

    /// <summary>Runs only <see cref="before"/>: no gravity, snapping or jumping.</summary>
    public bool still;

    protected override void OnEnter(Player player) { }

    protected override void OnExit(Player player) { }

    protected override void OnStep(Player player)
    {
        before?.Invoke(player);
        if (still) return;
        player.Gravity();
        player.SnapToGround();
        if (jumps) player.Jump();
    }

    public override void OnContact(Player player, Collider other) { }
}
