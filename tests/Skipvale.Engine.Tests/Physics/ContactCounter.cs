/*
 * Records physics messages in public fields for tests to read, and moves a capsule from inside the
 * physics step. The counters are never reset here, so a test compares running totals.
 */
using Skipvale.Engine;

namespace Skipvale.Engine.Tests.Physics;

/// <summary>Counts the trigger and collision messages its object receives.</summary>
public sealed class ContactCounter : MonoBehaviour
{
    public int triggerEnter, triggerStay, triggerExit;
    public int collisionEnter, collisionStay, collisionExit;
    public Collider? lastTriggerOther;
    public Collision? lastCollision;
    public System.Numerics.Vector3 enterNormal;
    public System.Numerics.Vector3 enterRelativeVelocity;
    public int enterContactCount;
    /// <summary>
    /// Makes both enter handlers throw. They do so as their last act, so the count and the other
    /// recorded values are already set when the exception leaves.
    /// </summary>
    public bool throwOnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        triggerEnter++;
        lastTriggerOther = other;
        if (throwOnEnter) throw new InvalidOperationException("boom");
    }

    protected internal override void OnTriggerStay(Collider other) => triggerStay++;

    protected internal override void OnTriggerExit(Collider other)
    {
        triggerExit++;
        lastTriggerOther = other;
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        collisionEnter++;
        lastCollision = collision;
        enterContactCount = collision.contactCount;
        // A collision without contacts leaves the normal of an earlier one in place, so read it
        // together with enterContactCount.
        if (collision.contactCount > 0) enterNormal = collision.GetContact(0).normal;
        enterRelativeVelocity = collision.relativeVelocity;
        if (throwOnEnter) throw new InvalidOperationException("boom");
    }

    protected internal override void OnCollisionStay(Collision collision) => collisionStay++;

    protected internal override void OnCollisionExit(Collision collision) => collisionExit++;
}

/// <summary>Walks a capsule mover along +z each physics step.</summary>
public sealed class Walker : MonoBehaviour
{
    public float stepLength = 0.1f;
    private CharacterController? m_cc;

    /// <summary>
    /// Looked up once, so the controller must be on the object by the time Awake runs; FixedUpdate
    /// uses it without a null check.
    /// </summary>
    protected internal override void Awake() => m_cc = GetComponent<CharacterController>();

    protected internal override void FixedUpdate() => m_cc!.Move(new System.Numerics.Vector3(0f, -0.01f, stepLength));
}
