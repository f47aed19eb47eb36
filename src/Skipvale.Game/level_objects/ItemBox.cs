using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A block that hands out its <see cref="collectables"/>, one per hit from below by a rising player,
/// in list order: a hidden one shows itself above its place and counts at once, any other one comes
/// to life where it was put (thrown out, when it uses physics). Once the last is out the box shows
/// its empty material.
/// </summary>
public class ItemBox : MonoBehaviour, IEntityContact
{
    public List<Collectable> collectables = new();

    public MeshRenderer? itemBoxRenderer;

    public Material? emptyItemBoxMaterial;

    public GameEvent onCollect = new();
    public GameEvent onDisable = new();

    protected int m_index;
    protected bool m_enabled = true;
    protected BoxCollider? m_collider;

    /// <summary>Collectables handed out so far.</summary>
    public int index => m_index;

    /// <summary>Still has something to hand out.</summary>
    public bool isEnabled => m_enabled;

    /// <summary>Hidden collectables come out only through the box; the others wait switched off until handed out.</summary>
    protected virtual void InitializeCollectables()
    {
        foreach (Collectable collectable in collectables)
        {
            if (!collectable) continue;
            if (collectable.hidden) collectable.collectOnContact = false;
            else collectable.gameObject.SetActive(false);
        }
    }

    protected override void Start()
    {
        m_collider = GetComponent<BoxCollider>();
        if (!m_collider) Debug.LogWarning($"ItemBox on '{name}' has no BoxCollider and cannot be hit.");
        InitializeCollectables();
    }

    /// <summary>A player moving up with its middle below the box's bottom has hit it from below.</summary>
    public virtual void OnEntityContact(Entity entity)
    {
        if (entity is not Player player || !m_collider) return;
        if (player.velocity.Y > 0f && player.position.Y < m_collider!.bounds.min.Y) Collect(player);
    }

    public virtual void Collect(Player player)
    {
        if (!m_enabled) return;

        if (m_index < collectables.Count)
        {
            Collectable collectable = collectables[m_index];
            if (collectable)
            {
                if (collectable.hidden) collectable.Collect(player);
                else collectable.gameObject.SetActive(true);
            }
        }

        m_index = Mathf.Clamp(m_index + 1, 0, collectables.Count);
        onCollect.Invoke();
        if (m_index == collectables.Count) Disable();
    }

    public virtual void Disable()
    {
        if (!m_enabled) return;
        m_enabled = false;
        if (itemBoxRenderer) itemBoxRenderer!.sharedMaterial = emptyItemBoxMaterial;
        onDisable.Invoke();
    }
}
