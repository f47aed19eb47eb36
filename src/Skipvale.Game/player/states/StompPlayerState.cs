/*
 * Runs a stomp in phases driven by two timers and two flags, raising an event as each phase begins
 * and another on leaving the state.
 */
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>A ground pound: hang still, plunge ever faster, wait on the ground, then leap.</summary>
public class StompPlayerState : PlayerState
{
    private float m_airTimer;
    private float m_groundTimer;
    private bool m_falling;
    private bool m_landed;

    protected override void OnEnter(Player player)
    {
        // All four fields carry over between stomps unless cleared; a stale air timer would cut
        // the hang short and a stale m_landed would silence the landing event.
        m_falling = false;
        m_landed = false;
        m_airTimer = 0f;
        m_groundTimer = 0f;
        player.velocity = Vector3.zero;
        player.playerEvents.OnStompStarted.Invoke();
    }

    protected override void OnExit(Player player) => player.playerEvents.OnStompEnding.Invoke();

    protected override void OnStep(Player player)
    {
        PlayerStats stats = player.stats.current;

        if (m_falling)
        {
            // Added per step, not per second: the plunge gains speed every frame.
            player.velocity = player.velocity with { Y = player.velocity.Y - stats.stompDownwardForce };
        }
        else
        {
            m_airTimer += Time.deltaTime;
            if (m_airTimer >= stats.stompAirTime)
            {
                m_falling = true;
                player.playerEvents.OnStompFalling.Invoke();
            }
        }

        if (player.isGrounded)
        {
            if (!m_landed)
            {
                m_landed = true;
                player.playerEvents.OnStompLanding.Invoke();
            }

            // Tested before the timer grows, so the leap comes a step after the time is reached:
            // with 0.5 and steps of 0.25, the third grounded step leaps.
            if (m_groundTimer >= stats.stompGroundTime)
            {
                // The value goes straight into the velocity, so it acts as a speed despite its
                // name. Assigning it also discards the downward speed built up by the plunge.
                player.velocity = player.velocity with { Y = stats.stompGroundLeapHeight };
                player.states.Change<FallPlayerState>();
            }
            else
            {
                m_groundTimer += Time.deltaTime;
            }
        }
    }

    public override void OnContact(Player player, Collider other) { }
}
