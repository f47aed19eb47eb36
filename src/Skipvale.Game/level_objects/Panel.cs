using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A pressure plate. An entity coming down on top presses it (only the player with
/// <see cref="requirePlayer"/>, only a stomping player with <see cref="requireStomp"/>); without those
/// options any other solid object resting on it presses it too. It is active while what pressed it
/// still meets its top and, with <see cref="autoToggle"/>, turns inactive in the first frame nothing does.
/// </summary>
public class Panel : MonoBehaviour, IEntityContact
{
    public bool autoToggle;
    public bool requireStomp;
    public bool requirePlayer;

    public AudioClip? activateClip;
    public AudioClip? deactivateClip;

    public GameEvent OnActivate = new();
    public GameEvent OnDeactivate = new();

    protected Collider m_collider;
    protected Collider? m_entityActivator;
    protected Collider? m_otherActivator;
    protected AudioSource? m_audio;

    public bool activated { get; protected set; }

    protected override void Start()
    {
        tag = GameTags.Panel;
        m_collider = GetComponent<Collider>()!;
        m_audio = GetComponent<AudioSource>();
        if (!m_audio && (activateClip is not null || deactivateClip is not null))
            m_audio = gameObject.AddComponent<AudioSource>();
    }

    public virtual void OnEntityContact(Entity entity)
    {
        if (!m_collider || entity.velocity.Y > 0f || !entity.IsPointUnderStep(m_collider.bounds.max)) return;
        if ((requirePlayer || requireStomp) && entity is not Player) return;
        if (requireStomp && !((Player)entity).states.IsCurrentOfType(typeof(StompPlayerState))) return;
        m_entityActivator = entity.controller;
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (requirePlayer || requireStomp) return;
        Collider other = collision.collider;
        if (other && !other.CompareTag(GameTags.Player)) m_otherActivator = other;
    }

    public virtual void Activate()
    {
        if (activated) return;
        if (activateClip is not null) m_audio?.PlayOneShot(activateClip);
        activated = true;
        OnActivate.Invoke();
    }

    public virtual void Deactivate()
    {
        if (!activated) return;
        if (deactivateClip is not null) m_audio?.PlayOneShot(deactivateClip);
        activated = false;
        OnDeactivate.Invoke();
    }

    protected override void Update()
    {
        if (m_entityActivator is null && m_otherActivator is null) return;

        Bounds box = m_collider.bounds;
        box.size += new System.Numerics.Vector3(0f, Physics.defaultContactOffset + 0.1f, 0f);

        if (Presses(m_entityActivator, box) || Presses(m_otherActivator, box))
        {
            Activate();
            return;
        }

        m_entityActivator = null;
        m_otherActivator = null;
        if (autoToggle) Deactivate();
    }

    /// <summary>Whether a remembered activator still meets the panel's box; one that has gone (destroyed, switched off) does not.</summary>
    private static bool Presses(Collider? activator, Bounds box) =>
        activator is not null && activator.isActiveAndEnabled && activator.bounds.Intersects(box);
}
