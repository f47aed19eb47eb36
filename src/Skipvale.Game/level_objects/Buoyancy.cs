using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// Lets a rigid body float: while it is inside water (a trigger tagged
/// <see cref="GameTags.VolumeWater"/>) and below its surface, it is pushed up by
/// <see cref="force"/> × its depth, the depth counted up to one unit.
/// </summary>
public class Buoyancy : MonoBehaviour
{
    public float force = 10f;

    protected Rigidbody? m_rigidbody;

    protected override void Start()
    {
        m_rigidbody = GetComponent<Rigidbody>();
        if (!m_rigidbody) Debug.LogWarning($"Buoyancy on '{name}' has no Rigidbody beside it and does not float.");
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!m_rigidbody || !other.CompareTag(GameTags.VolumeWater)) return;
        float depth = other.bounds.max.Y - transform.position.Y;
        if (depth > 0f) m_rigidbody!.AddForce(Vector3.up * (force * MathF.Min(depth, 1f)), ForceMode.Force);
    }
}
