/*
 * Sets sideways and vertical velocity from the input, then pulls the position back onto a circle
 * around the pole whose radius was measured on entry.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Climbing a vertical pole: up, down and around it while facing it, and jumping off.</summary>
public class PoleClimbingPlayerState : PlayerState
{
    private float m_collisionRadius;

    protected override void OnEnter(Player player)
    {
        player.ResetJumps();
        player.ResetAirSpins();
        player.ResetAirDash();
        player.velocity = Vector3.zero;
        player.pole!.GetDirectionToPole(player.transform, out m_collisionRadius);
        PlayerSkin.Shift(player, player.stats.current.poleClimbSkinOffset);
    }

    protected override void OnExit(Player player) => PlayerSkin.Unshift(player, player.stats.current.poleClimbSkinOffset);

    protected override void OnStep(Player player)
    {
        PlayerStats stats = player.stats.current;
        Pole pole = player.pole!;
        Vector3 toPole = pole.GetDirectionToPole(player.transform);
        Vector3 move = player.inputs.GetMovementDirection();

        player.FaceDirection(toPole);
        player.lateralVelocity = player.transform.right * move.X * stats.climbRotationSpeed;

        // Only the sign of the input counts: 0.1 climbs as fast as 1, and zero holds the height.
        float climb = move.Z > 0f ? stats.climbUpSpeed : move.Z < 0f ? -stats.climbDownSpeed : 0f;
        player.verticalVelocity = new Vector3(0f, climb, 0f);

        if (player.inputs.GetJumpDown())
        {
            player.FaceDirection(-toPole);
            player.DirectionalJump(-toPole, stats.poleJumpHeight, stats.poleJumpDistance);
            player.states.Change<FallPlayerState>();
        }

        if (player.isGrounded)
            player.states.Change<IdlePlayerState>();

        // Neither state change above returns, so the position is still corrected in the step that
        // leaves the pole.
        Vector3 center = pole.center;
        float offset = player.height * 0.5f + player.center.Y;
        // Sideways velocity follows a tangent and would drift outwards, so X and Z are recomputed
        // each step: centre X 5, toPole X 1 and radius 0.5 give 4.5.
        var onCircle = new Vector3(center.X - toPole.X * m_collisionRadius, player.transform.position.Y,
            center.Z - toPole.Z * m_collisionRadius);
        player.transform.position = pole.ClampPointToPoleHeight(onCircle, offset);
    }

    public override void OnContact(Player player, Collider other) { }
}
