using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Hurts the player on touch: a solid hazard through the entity contact, a trigger hazard while the
/// player stays inside it; optionally only when the player lands or stands on top of it.
/// </summary>
public class Hazard : MonoBehaviour, IEntityContact
{
    /// <summary>A solid obstacle rather than a trigger volume.</summary>
    public bool isSolid;
    public bool damageOnlyFromAbove;
    public int damage = 1;

    protected Collider m_collider;

    protected override void Awake()
    {
        tag = GameTags.Hazard;
        m_collider = GetComponent<Collider>()!;
        if (m_collider == null)
        {
            Debug.LogWarning($"Hazard on '{name}' has no collider and hurts nobody.");
            return;
        }
        m_collider.isTrigger = !isSolid;
    }

    protected virtual void TryToApplyDamageTo(Player player)
    {
        if (damageOnlyFromAbove && !(player.velocity.Y <= 0f && player.IsPointUnderStep(m_collider.bounds.max))) return;
        player.ApplyDamage(damage);
    }

    public virtual void OnEntityContact(Entity entity)
    {
        if (!isSolid) return;
        if (entity is Player player) TryToApplyDamageTo(player);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (isSolid || m_collider == null) return;
        if (other.CompareTag(GameTags.Player) && other.TryGetComponent(out Player player)) TryToApplyDamageTo(player);
    }
}
