using System.Numerics;

namespace Skipvale.Engine;

/// <summary>What a collision message tells: the other collider, its object and body, the relative velocity and the contact points.</summary>
public sealed class Collision
{
    private ContactPoint[] m_contacts = [];
    private int m_contactCount;

    public Collider collider { get; internal set; } = null!;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>The other collider's rigid body, or null.</summary>
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>Velocity of the other body relative to this one.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    public int contactCount => m_contactCount;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)m_contactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return m_contacts[index];
    }

    /// <summary>A new array of the contact points (allocates; prefer <see cref="GetContact"/>).</summary>
    public ContactPoint[] contacts
    {
        get
        {
            var copy = new ContactPoint[m_contactCount];
            Array.Copy(m_contacts, copy, m_contactCount);
            return copy;
        }
    }

    internal void EnsureCapacity(int count)
    {
        if (m_contacts.Length < count) Array.Resize(ref m_contacts, Math.Max(4, count));
    }

    internal void SetContact(int index, ContactPoint point) => m_contacts[index] = point;

    internal void SetContactCount(int count) => m_contactCount = count;
}
