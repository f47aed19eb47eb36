using System.Collections;
using System.Numerics;
using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A platform that drops away after the player has stood on it: it waits <see cref="fallDelay"/>
/// seconds (shaking in the second half), turns into a trigger volume and drops at a constant speed,
/// and, with <see cref="autoReset"/>, comes back solid to its place <see cref="resetDelay"/> seconds later.
/// It carries what stands on it through its <see cref="GameTags.Platform"/> tag.
/// </summary>
public class FallingPlatform : MonoBehaviour, IEntityContact
{
    public bool autoReset = true;
    public float fallDelay = 2f;
    public float resetDelay = 5f;

    /// <summary>Speed of the fall in units per second (constant, not an acceleration).</summary>
    public float fallGravity = 40f;

    public bool shake = true;

    /// <summary>Angular frequency of the shake, in radians per second.</summary>
    public float speed = 45f;

    /// <summary>Amplitude of the shake.</summary>
    public float height = 0.1f;

    protected Collider m_collider;
    protected Vector3 m_initialPosition;

    /// <summary>The fall sequence has started.</summary>
    public bool activated { get; protected set; }

    /// <summary>It is dropping.</summary>
    public bool falling { get; protected set; }

    protected override void Start()
    {
        m_collider = GetComponent<Collider>()!;
        m_initialPosition = transform.position;
        tag = GameTags.Platform;
    }

    /// <summary>A player standing on top starts the sequence; touching it from the side or below does nothing.</summary>
    public virtual void OnEntityContact(Entity entity)
    {
        if (entity is not Player player || activated || !m_collider) return;
        if (!player.IsPointUnderStep(m_collider.bounds.max)) return;
        activated = true;
        StartCoroutine(Routine());
    }

    /// <summary>The timed sequence: delay (shaking in its second half), fall, and the optional return.</summary>
    protected virtual IEnumerator Routine()
    {
        float timer = fallDelay;
        while (timer >= 0f)
        {
            if (shake && timer <= fallDelay * 0.5f)
                transform.position = m_initialPosition + Vector3.up * (MathF.Sin(Time.time * speed) * height);
            timer -= Time.deltaTime;
            yield return null;
        }

        Fall();

        if (!autoReset) yield break;
        yield return new WaitForSeconds(resetDelay);
        Restart();
    }

    /// <summary>Becomes a trigger volume, so nothing stands on it or bumps into it, and starts dropping.</summary>
    public virtual void Fall()
    {
        falling = true;
        if (m_collider) m_collider.isTrigger = true;
    }

    /// <summary>Back at its place, solid and waiting for the next step on it.</summary>
    public virtual void Restart()
    {
        activated = false;
        falling = false;
        transform.position = m_initialPosition;
        if (m_collider) m_collider.isTrigger = false;
    }

    protected override void Update()
    {
        if (falling) transform.position += Vector3.down * (fallGravity * Time.deltaTime);
    }
}
