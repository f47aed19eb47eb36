using Skipvale.Engine;

namespace Tarnwick.Skipvale;

/// <summary>
/// A trigger volume with sounds and events for whatever enters and leaves it (the player and any
/// other moving collider alike). A collider that is already entirely inside when first reported
/// (placed or created there) does not count as entering; one whose object is still inside the
/// volume's bounds when it is reported gone (switched off inside) does not count as leaving.
/// </summary>
public class Volume : MonoBehaviour
{
    public GameEvent onEnter = new();
    public GameEvent onExit = new();

    public AudioClip? enterClip;
    public AudioClip? exitClip;

    protected AudioSource m_audio;
    protected Collider m_collider;

    protected override void Start() => InitializeParts();

    protected virtual void InitializeParts()
    {
        m_collider = GetComponent<Collider>()!;
        if (m_collider) m_collider.isTrigger = true;
        m_audio = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        m_audio.spatialBlend = 0.5f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Switched on during a physics step, the volume may hear of contacts before its first frame.
        if (!m_audio) InitializeParts();
        Bounds volume = m_collider.bounds;
        Bounds entering = other.bounds;
        if (volume.Contains(entering.min) && volume.Contains(entering.max)) return;
        m_audio.PlayOneShot(enterClip);
        onEnter.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!m_audio) InitializeParts();
        if (m_collider.bounds.Contains(other.transform.position)) return;
        m_audio.PlayOneShot(exitClip);
        onExit.Invoke();
    }
}
