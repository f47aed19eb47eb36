using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Throws the player straight up when it comes down on top, counts the launch as its first jump and
/// gives back its air spins and dashes. The player never lands on a spring (its tag), so on it the
/// player is always airborne.
/// </summary>
public class Spring : MonoBehaviour, IEntityContact
{
    /// <summary>Upward speed given to the player, in units per second.</summary>
    public float force = 25f;

    public AudioClip? clip;

    protected AudioSource m_audio;
    protected Collider m_collider;

    protected override void Start()
    {
        tag = GameTags.Spring;
        m_collider = GetComponent<Collider>()!;
        m_audio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
    }

    /// <summary>Launches a player that is not already rising.</summary>
    public virtual void ApplyForce(Player player)
    {
        if (player.velocity.Y > 0f) return;
        m_audio.PlayOneShot(clip);
        player.verticalVelocity = Vector3.up * force;
    }

    public virtual void OnEntityContact(Entity entity)
    {
        if (entity is not Player player || !player.isAlive || !m_collider) return;
        if (!player.IsPointUnderStep(m_collider.bounds.max)) return;

        ApplyForce(player);
        player.SetJumps(1);
        player.ResetAirSpins();
        player.ResetAirDash();
        player.states.Change<FallPlayerState>();
    }
}
