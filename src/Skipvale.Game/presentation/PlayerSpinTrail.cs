using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>A trail on the player's hand, shown exactly while the player spins.</summary>
public class PlayerSpinTrail : MonoBehaviour
{
    /// <summary>The hand bone the trail follows.</summary>
    public Transform hand;

    protected Player m_player;
    protected TrailRenderer m_trail;

    protected virtual void InitializeTrail()
    {
        m_trail = GetComponent<TrailRenderer>()!;
        m_trail.enabled = false;
    }

    protected virtual void InitializeTransform()
    {
        transform.SetParent(hand, false);
        transform.localPosition = Vector3.zero;
    }

    protected virtual void InitializePlayer()
    {
        m_player = GetComponentInParent<Player>()!;
        // A figure shown on its own (a gallery) has no player: the trail just stays hidden.
        if (m_player) m_player.states.events.onChange.AddListener(HandleActive);
    }

    protected virtual void HandleActive() => m_trail.enabled = m_player.states.IsCurrentOfType(typeof(SpinPlayerState));

    protected override void Start()
    {
        InitializeTrail();
        InitializeTransform();
        InitializePlayer();
    }
}
