/*
 * Each step probes the wall ahead and the ledge top again and places the player from the two hit
 * points, so the hold follows the surfaces as they are now. Losing either surface ends in the fall
 * state; otherwise release, jump and climb are tried in that order. Leaving starts a delayed
 * routine that clears the player's parent, entering again stops it, and m_keepParent makes it
 * leave the parent alone when the player climbs.
 */
using System.Collections;
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Hanging from a ledge, facing its wall, shuffling sideways while there is wall to the side.</summary>
public class LedgeHangingPlayerState : PlayerState
{
    public const float k_clearParentDelay = 0.25f;

    private bool m_keepParent;
    private Coroutine? m_clearParentRoutine;

    protected override void OnEnter(Player player)
    {
        // A routine from the previous let-go may still be waiting; left running, it would unparent
        // the player in the middle of the new hang.
        if (m_clearParentRoutine is not null)
        {
            player.StopCoroutine(m_clearParentRoutine);
            m_clearParentRoutine = null;
        }

        m_keepParent = false;
        PlayerSkin.Shift(player, player.stats.current.ledgeHangingSkinOffset);
        player.ResetJumps();
        player.ResetAirSpins();
        player.ResetAirDash();
    }

    protected override void OnExit(Player player)
    {
        m_clearParentRoutine = player.StartCoroutine(ClearParentRoutine(player));
        PlayerSkin.Unshift(player, player.stats.current.ledgeHangingSkinOffset);
    }

    protected override void OnStep(Player player)
    {
        PlayerStats stats = player.stats.current;
        float r = player.radius;
        float h = player.height;
        Vector3 p = player.position;
        Vector3 forward = player.transform.forward;
        Vector3 right = player.transform.right;

        Vector3 sphereOrigin = p + Vector3.up * (h * 0.5f - stats.ledgeSideHeightOffset);
        if (!Physics.SphereCast(sphereOrigin, stats.ledgeSideCollisionRadius, forward, out RaycastHit wall,
                r + stats.ledgeSideMaxDistance, stats.ledgeHangingLayers, QueryTriggerInteraction.Ignore))
        {
            player.states.Change<FallPlayerState>();
            return;
        }

        // The ray starts above and ahead of the body and looks straight down for the ledge top.
        // With height 2 and a downward distance of 0.5 it starts 1.5 above the position and ends
        // 0.5 below it.
        Vector3 ledgeOrigin = p + Vector3.up * (h * 0.5f + stats.ledgeMaxDownwardDistance) + forward * (r + stats.ledgeMaxForwardDistance);
        if (!Physics.Raycast(ledgeOrigin, Vector3.down, out RaycastHit ledge, h, stats.ledgeHangingLayers,
                QueryTriggerInteraction.Ignore))
        {
            player.states.Change<FallPlayerState>();
            return;
        }

        Vector3 move = player.inputs.GetMovementDirection();
        float side = move.X >= 0f ? 1f : -1f;

        // Dropping the vertical part keeps the player upright against a sloping wall.
        Vector3 normal = new Vector3(wall.normal.X, 0f, wall.normal.Z).normalized;
        player.FaceDirection(-normal);

        // Probes one radius out on the input side; with no wall there the sideways velocity is
        // zeroed, which stops the shuffle at the wall's end.
        if (Physics.Raycast(sphereOrigin + right * side * r, -normal, r + stats.ledgeSideMaxDistance,
                stats.ledgeHangingLayers, QueryTriggerInteraction.Ignore))
            player.lateralVelocity = player.transform.right * move.X * stats.ledgeMovementSpeed;
        else
            player.lateralVelocity = Vector3.zero;

        Vector3 c = player.center;
        // Holds the body one radius off the wall with its top level with the ledge: ledge height
        // 3, body height 2 and centre 0 give 3 - 1 - 0 = 2.
        player.transform.position = new Vector3(
            wall.point.X + normal.X * r - c.X,
            ledge.point.Y - h * 0.5f - c.Y,
            wall.point.Z + normal.Z * r - c.Z);

        if (player.inputs.GetReleaseLedgeDown())
        {
            player.FaceDirection(normal);
            player.states.Change<FallPlayerState>();
        }
        else if (player.inputs.GetJumpDown())
        {
            player.Jump(stats.maxJumpHeight);
            player.states.Change<FallPlayerState>();
        }
        else if (move.Z > 0f && stats.canClimbLedges && (stats.ledgeClimbingLayers & (1 << ledge.collider!.gameObject.layer)) != 0)
        {
            // Must be set before the change, because the routine started on exit reads it in its
            // first step.
            m_keepParent = true;
            player.states.Change<LedgeClimbingPlayerState>();
            player.playerEvents.OnLedgeClimbing.Invoke();
        }
    }

    public override void OnContact(Player player, Collider other) { }

    /// <summary>Unless the player climbs on, lets go of what it hung from <see cref="k_clearParentDelay"/> seconds after leaving.</summary>
    protected virtual IEnumerator ClearParentRoutine(Player player)
    {
        m_clearParent ??= new ClearParent(this);
        m_clearParent.player = player;
        return m_clearParent;
    }

    // Kept and started again at each let-go, so that hanging and letting go allocate nothing.
    private ClearParent? m_clearParent;
    private static readonly WaitForSeconds s_clearParentWait = new(k_clearParentDelay);

    private sealed class ClearParent(LedgeHangingPlayerState state) : RepeatableRoutine
    {
        public Player player = null!;

        public override bool MoveNext()
        {
            // The first call yields the wait and the second clears the parent, unless the first
            // already ended the routine for a climb.
            switch (step++)
            {
                case 0:
                    if (state.m_keepParent) return false;
                    Current = s_clearParentWait;
                    return true;
                case 1:
                    player.transform.SetParent(null);
                    return false;
                default:
                    return false;
            }
        }
    }
}
