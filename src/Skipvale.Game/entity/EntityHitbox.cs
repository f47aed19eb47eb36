using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// An attack volume of an entity (on the entity's object or a child). Another entity that enters it
/// is damaged, and the owner may bounce up and be pushed back; a breakable object that enters it may
/// be broken. Where hitboxes sit and when they are switched on is up to the scene.
/// </summary>
public class EntityHitbox : MonoBehaviour
{
    public bool breakObjects;
    public int damage = 1;

    /// <summary>Bounce the owner up after hitting an entity.</summary>
    public bool rebound;
    public float reboundMinForce = 10f;
    public float reboundMaxForce = 25f;

    /// <summary>Push the owner back, against the hitbox's forward axis, after hitting an entity.</summary>
    public bool pushBack;
    public float pushBackMinMagnitude = 5f;
    public float pushBackMaxMagnitude = 10f;

    /// <summary>The owner; when not set, the nearest entity on this object or above it.</summary>
    [SerializeField]
    protected Entity? m_entity;

    protected Collider m_collider;

    public Entity? entity => m_entity;

    protected virtual void InitializeEntity()
    {
        if (!m_entity) m_entity = GetComponentInParent<Entity>();
        if (!m_entity) Debug.LogWarning($"EntityHitbox on '{name}' has no entity on its object or above it; it hits nothing.");
    }

    protected virtual void InitializeCollider()
    {
        m_collider = GetComponent<Collider>()!;
        if (m_collider) m_collider.isTrigger = true;
    }

    protected virtual void HandleCollision(Collider other)
    {
        // The owner's own capsule (or anything else on the owner's object) is never hit.
        if (other.gameObject == m_entity!.gameObject) return;

        if (other.TryGetComponent(out Entity target))
        {
            HandleEntityAttack(target);
            HandleRebound();
            HandlePushBack();
        }
        else if (other.TryGetComponent(out Breakable breakable))
        {
            HandleBreakableObject(breakable);
        }
    }

    /// <summary>Whether the target takes the damage (cool-down, already dead) is the target's business.</summary>
    protected virtual void HandleEntityAttack(Entity other) => other.ApplyDamage(damage);

    protected virtual void HandleBreakableObject(Breakable breakable)
    {
        if (breakObjects) breakable.Break();
    }

    /// <summary>A falling owner bounces up with the speed it fell at, kept between the two rebound forces.</summary>
    protected virtual void HandleRebound()
    {
        if (!rebound) return;
        float y = Mathf.Clamp(-m_entity!.velocity.Y, reboundMinForce, reboundMaxForce);
        m_entity.verticalVelocity = new System.Numerics.Vector3(0f, y, 0f);
    }

    /// <summary>The owner's lateral speed, kept between the two push-back magnitudes, turned to point out of the hitbox's back.</summary>
    protected virtual void HandlePushBack()
    {
        if (!pushBack) return;
        float speed = Mathf.Clamp(m_entity!.lateralVelocity.Length(), pushBackMinMagnitude, pushBackMaxMagnitude);
        m_entity.lateralVelocity = -transform.forward * speed;
    }

    /// <summary>Called after every entry, for subclasses.</summary>
    protected virtual void HandleCustomCollision(Collider other) { }

    protected override void Start()
    {
        InitializeEntity();
        InitializeCollider();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!m_entity) return;
        HandleCollision(other);
        HandleCustomCollision(other);
    }
}
