using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A physical object the player can pick up, carry and throw. Resting and thrown it is a dynamic,
/// solid body; held it is kinematic, a trigger and a child of the holder's slot. Thrown fast into
/// an enemy it hurts it, and it can return to where it started when it falls too low or touches a
/// hazard.
/// </summary>
public class Pickable : MonoBehaviour, IEntityContact
{
    /// <summary>Local position inside the holding slot.</summary>
    public Vector3 offset;

    /// <summary>How far the object is moved along the throw direction when released.</summary>
    public float releaseOffset = 0.5f;

    /// <summary>Return to the start when fallen to <see cref="respawnHeightLimit"/> (and, with the next option, on a hazard).</summary>
    public bool autoRespawn;

    public bool respawnOnHitHazards;

    public float respawnHeightLimit = -100f;

    public bool attackEnemies = true;

    public int damage = 1;

    /// <summary>Speed above which the object hurts the enemies it touches.</summary>
    public float minDamageSpeed = 5f;

    public GameEvent onPicked = new();
    public GameEvent onReleased = new();
    public GameEvent onRespawn = new();

    // Both are required; a pickable set up without them still moves between hands, only without physics.
    protected Collider? m_collider;
    protected Rigidbody? m_rigidBody;
    protected Vector3 m_initialPosition;
    protected Quaternion m_initialRotation;
    protected Transform? m_initialParent;

    public bool beingHold { get; protected set; }

    protected override void Awake()
    {
        m_collider = GetComponent<Collider>();
        m_rigidBody = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        m_initialPosition = transform.localPosition;
        m_initialRotation = transform.localRotation;
        m_initialParent = transform.parent;
    }

    public virtual void PickUp(Transform slot)
    {
        if (beingHold) return;
        beingHold = true;
        transform.SetParent(slot, true);
        transform.localPosition = offset;
        transform.localRotation = Quaternion.identity;
        SetPhysics(kinematic: true);
        onPicked.Invoke();
    }

    public virtual void Release(Vector3 direction, float force)
    {
        if (!beingHold) return;
        transform.SetParent(null, true);
        transform.position += direction * releaseOffset;
        beingHold = false;
        SetPhysics(kinematic: false);
        if (m_rigidBody) m_rigidBody!.velocity = direction * force;
        onReleased.Invoke();
    }

    public virtual void Respawn()
    {
        if (m_rigidBody)
        {
            m_rigidBody!.velocity = Vector3.zero;
            m_rigidBody.angularVelocity = Vector3.zero;
        }
        transform.SetParent(m_initialParent, true);
        transform.localPosition = m_initialPosition;
        transform.localRotation = m_initialRotation;
        beingHold = false;
        SetPhysics(kinematic: false);
        onRespawn.Invoke();
    }

    public virtual void OnEntityContact(Entity entity)
    {
        if (attackEnemies && entity is Enemy && m_rigidBody && m_rigidBody!.velocity.magnitude > minDamageSpeed)
            entity.ApplyDamage(damage);
    }

    /// <summary>Returns to the start when the collider touched is a hazard and both respawn options are on.</summary>
    public virtual void EvaluateHazardRespawn(Collider other)
    {
        if (autoRespawn && respawnOnHitHazards && other && other.CompareTag(GameTags.Hazard)) Respawn();
    }

    /// <summary>Held: kinematic and a trigger; otherwise a dynamic, solid body.</summary>
    private void SetPhysics(bool kinematic)
    {
        if (m_rigidBody) m_rigidBody!.isKinematic = kinematic;
        if (m_collider) m_collider!.isTrigger = kinematic;
    }

    protected override void Update()
    {
        if (autoRespawn && transform.position.Y <= respawnHeightLimit) Respawn();
    }

    protected override void OnTriggerEnter(Collider other) => EvaluateHazardRespawn(other);

    protected override void OnCollisionEnter(Collision collision) => EvaluateHazardRespawn(collision.collider);
}
