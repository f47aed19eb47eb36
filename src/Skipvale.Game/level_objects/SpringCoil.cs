using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// The look of a spring: squashes the <see cref="coil"/> when a player comes down on top of the
/// spring beside it and lets it stretch back, so a launch reads at a glance. Presentation only.
/// </summary>
public class SpringCoil : MonoBehaviour, IEntityContact
{
    /// <summary>The visible part that is squashed (scaled along its own Y axis).</summary>
    public Transform coil;

    /// <summary>Scale along Y at the bottom of the squash, as a share of the rest scale.</summary>
    public float squash = 0.35f;

    /// <summary>Seconds to stretch back from the squash to the rest scale.</summary>
    public float recoverDuration = 0.35f;

    private const float k_retouch = 0.1f;

    protected Collider m_collider;
    protected Vector3 m_restScale;
    protected float m_elapsed = float.PositiveInfinity;

    protected override void Start()
    {
        m_collider = GetComponent<Collider>()!;
        if (coil) m_restScale = coil.localScale;
    }

    public virtual void OnEntityContact(Entity entity)
    {
        // The spring may already have launched the player this frame; a touch that lasts does not squash again.
        if (entity is not Player player || !m_collider || m_elapsed < k_retouch) return;
        if (player.IsPointUnderStep(m_collider.bounds.max)) m_elapsed = 0f;
    }

    protected override void LateUpdate()
    {
        if (!coil || m_elapsed > recoverDuration) return;
        m_elapsed += Time.deltaTime;
        float t = Mathf.Clamp01(m_elapsed / recoverDuration);
        // Squashed at once, then a springy stretch back that overshoots a little.
        float y = 1f - (1f - squash) * (1f - t) * (1f - t) * MathF.Cos(t * MathF.PI * 2.5f);
        coil.localScale = new Vector3(m_restScale.X, m_restScale.Y * y, m_restScale.Z);
        if (m_elapsed > recoverDuration) coil.localScale = m_restScale;
    }
}
