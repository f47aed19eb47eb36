using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A volume that pushes the player along its own up axis for as long as the player stays inside:
/// a vertical one is an updraft that lifts a grounded player off at once, a tilted one pushes sideways too.
/// </summary>
public class GravityField : MonoBehaviour
{
    /// <summary>Acceleration along the field's up axis, in units per second squared.</summary>
    public float force = 75f;

    protected Collider m_collider;

    protected override void Start()
    {
        m_collider = GetComponent<Collider>()!;
        if (m_collider) m_collider.isTrigger = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(GameTags.Player) || !other.TryGetComponent(out Player player)) return;
        if (player.isGrounded) player.verticalVelocity = Vector3.Zero;
        player.velocity += transform.up * (force * Time.deltaTime);
    }
}
