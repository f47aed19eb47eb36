using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>A volume that kills the player outright (a pit, deep water) and then asks for an interstitial advert.</summary>
public class KillZone : MonoBehaviour
{
    protected Collider m_collider;

    protected override void Start()
    {
        m_collider = GetComponent<Collider>()!;
        if (m_collider == null)
        {
            Debug.LogWarning($"KillZone on '{name}' has no collider and kills nobody.");
            return;
        }
        m_collider.isTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Player) || !other.TryGetComponent(out Player player)) return;
        player.Die();
        Advertising.ShowInterstitial();
    }
}
