/*
 * Moves the player over a ledge with a coroutine that writes the position directly, while the
 * state's own step does nothing. Entering starts the routine, which works out its start, raised
 * and end points on its first run and then passes through the rising and forward phases. Leaving
 * the state restores the skin's parent and stops a routine that is still running.
 */
using System.Collections;
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>Climbing up over a ledge: the body rises by one capsule height, then moves forward by one capsule width.</summary>
public class LedgeClimbingPlayerState : PlayerState
{
    private Coroutine? m_routine;

    protected override void OnEnter(Player player) => m_routine = player.StartCoroutine(SetPositionRoutine(player));

    protected override void OnExit(Player player)
    {
        player.ResetSkinParent();
        if (m_routine is not null)
        {
            player.StopCoroutine(m_routine);
            m_routine = null;
        }
    }

    protected override void OnStep(Player player) { }

    public override void OnContact(Player player, Collider other) { }

    /// <summary>Raises the body by one capsule height over the first half of the climb, moves it on by one capsule width over the second, then goes idle.</summary>
    protected virtual IEnumerator SetPositionRoutine(Player player)
    {
        m_climb ??= new Climb(this);
        m_climb.player = player;
        return m_climb;
    }

    // Kept and started again at each climb, so that climbing allocates nothing.
    private Climb? m_climb;

    private sealed class Climb(LedgeClimbingPlayerState state) : RepeatableRoutine
    {
        private const int k_rising = 1;
        private const int k_forward = 2;

        /// <summary>
        /// Must be set before the routine starts, as the first MoveNext already reads its
        /// transform.
        /// </summary>
        public Player player = null!;
        private float m_elapsed;
        private float m_half;
        private Vector3 m_start;
        private Vector3 m_raised;
        private Vector3 m_end;

        public override bool MoveNext()
        {
            Transform transform = player.transform;
            if (step == 0)
            {
                Begin(transform);
                step = k_rising;
            }
            if (step == k_rising)
            {
                if (m_elapsed <= m_half)
                {
                    m_elapsed += Time.deltaTime;
                    // Time is added before it is used, so the ratio can pass 1: 0.49 plus a 0.02 s
                    // frame over a half of 0.5 gives 1.02. The cap keeps the body from
                    // overshooting.
                    transform.localPosition = m_start + (m_raised - m_start) * MathF.Min(m_elapsed / m_half, 1f);
                    Current = null;
                    return true;
                }
                // No return here: the forward phase begins in the same call, so the climb does not
                // pause for a frame between phases.
                m_elapsed = 0f;
                transform.localPosition = m_raised;
                step = k_forward;
            }
            if (step == k_forward)
            {
                if (m_elapsed <= m_half)
                {
                    m_elapsed += Time.deltaTime;
                    transform.localPosition = m_raised + (m_end - m_raised) * MathF.Min(m_elapsed / m_half, 1f);
                    Current = null;
                    return true;
                }
                step = -1;
                transform.localPosition = m_end;
                // Cleared before the state change so that OnExit finds no routine to stop while
                // this one is finishing.
                state.m_routine = null;
                player.states.Change<IdlePlayerState>();
            }
            return false;
        }

        private void Begin(Transform transform)
        {
            PlayerStats stats = player.stats.current;
            m_elapsed = 0f;
            m_half = stats.ledgeClimbingDuration * 0.5f;
            m_start = transform.localPosition;
            // The contact offset adds a small gap to the capsule height, and the end point
            // inherits it.
            m_raised = transform.position + Vector3.up * (player.height + Physics.defaultContactOffset);
            m_end = m_raised + transform.forward * player.radius * 2f;

            // Both targets were worked out in world space, but the routine writes localPosition.
            // Converting them to the parent's space lets the climb follow a parent that moves;
            // without a parent the two spaces are the same.
            Transform? parent = transform.parent;
            if (parent is not null)
            {
                m_raised = parent.InverseTransformPoint(m_raised);
                m_end = parent.InverseTransformPoint(m_end);
            }

            player.SetSkinParent(parent);
            PlayerSkin.Shift(player, stats.ledgeClimbingSkinOffset);
        }
    }
}
